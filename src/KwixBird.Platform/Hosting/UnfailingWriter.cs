using System.Text;

namespace KwixBird.Platform;

/// <summary>
/// A console writer whose failures (output closed, full, or gone) are dropped: writing to the console never stops
/// the program.
/// </summary>
public sealed class UnfailingWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void Flush() => Try(inner.Flush);

    /// <summary>Writes a line to <paramref name="writer"/>, dropping any failure of the output.</summary>
    public static void WriteLine(TextWriter writer, string line) => Try(() => writer.WriteLine(line));

    private static void Try(Action write)
    {
        try
        {
            write();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }
}
