namespace KwixBird.Desktop.Cli;

/// <summary>A value from the command line as an error message repeats it: cut when it is long.</summary>
internal static class ShownValue
{
    public const int MaxLength = 60;

    public static string Of(string value) =>
        value.Length <= MaxLength ? value : $"{value[..MaxLength]}… ({value.Length} characters)";
}
