using System.Text;

namespace KwixBird.Platform;

/// <summary>
/// A console writer whose failures (output closed, full, or gone) are dropped: writing to the console never stops
/// the program. It remembers that one happened, for a program whose output is its result.
/// </summary>
public sealed class UnfailingWriter(TextWriter inner) : TextWriter
{
    public override Encoding Encoding => inner.Encoding;

    /// <summary>The first failure of the output, if any (its message); null while everything was written.</summary>
    public string? Failure { get; private set; }

    public override void Write(char value) => Try(() => inner.Write(value));

    public override void Write(string? value) => Try(() => inner.Write(value));

    public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));

    public override void Flush() => Try(inner.Flush);

    /// <summary>Writes a line to <paramref name="writer"/>, dropping any failure of the output.</summary>
    public static void WriteLine(TextWriter writer, string line) => TryWrite(() => writer.WriteLine(line));

    private void Try(Action write)
    {
        string? failure = TryWrite(write);
        Failure ??= failure;
    }

    private static string? TryWrite(Action write)
    {
        try
        {
            write();
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            return ex.Message;
        }
    }
}
