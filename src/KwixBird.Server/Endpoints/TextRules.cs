namespace KwixBird.Server.Endpoints;

/// <summary>The forms that client-made identifiers and tokens must take.</summary>
internal static class TextRules
{
    /// <summary>Letters, digits and the punctuation that push tokens and client ids use; nothing that needs escaping anywhere.</summary>
    public static bool IsSafeToken(string? text, int maxLength) =>
        !string.IsNullOrEmpty(text) && text.Length <= maxLength && text.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or ':' or '.');

    /// <summary>Printable text without control characters, up to a length.</summary>
    public static bool IsPlainText(string? text, int maxLength, bool allowEmpty = false) =>
        text is not null && (allowEmpty || text.Length > 0) && text.Length <= maxLength && !text.Any(char.IsControl);
}
