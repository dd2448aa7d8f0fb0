namespace KwixBird.Services.Tests.KillTarget;

/// <summary>The entry point when this assembly is started as a child program (the test runner never calls it).</summary>
internal static class ChildProgram
{
    public static int Main(string[] args) => args switch
    {
        [PurchaseLoop.Command, string dataDirectory] => PurchaseLoop.Run(dataDirectory),
        _ => 2,
    };
}
