/*
 * Renders one promoted game as a self-contained HTML page, with every value that comes from its
 * arguments HTML-encoded before it enters the markup.
 */
using System.Net;

namespace KwixBird.Server.Catalogue;

/// <summary>The small store page of a promoted game, the page a banner tap opens.</summary>
internal static class StorePage
{
    public static string Html(PromotedGame game, string iconUrl)
    {
        string name = WebUtility.HtmlEncode(game.Name);
        // In this raw string a single brace opens an interpolation, so the literal braces of the
        // CSS rules are written as interpolated one-character strings.
        return $"""
            <!DOCTYPE html>
            <html lang="en">
            <head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1"><title>{name}</title>
            <style>body{"{"}font-family:sans-serif;background:#1B0F2E;color:#FFFBE0;text-align:center;padding:2em{"}"}img{"{"}width:128px;height:128px;image-rendering:pixelated{"}"}</style></head>
            <body>
            <img src="{WebUtility.HtmlEncode(iconUrl)}" alt="">
            <h1>{name}</h1>
            <p>{WebUtility.HtmlEncode(game.Pitch)}</p>
            <p><code>{WebUtility.HtmlEncode(game.PackageId)}</code></p>
            </body>
            </html>
            """;
    }
}
