/*
 * Yields either the parsed form or the problem to answer with, the other being null, so a caller
 * checks the problem first.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Net.Http.Headers;

namespace KwixBird.Server.Http;

/// <summary>Reads URL-encoded form bodies, answering a wrong content type or a malformed form with a 4xx problem.</summary>
internal static class FormBody
{
    public static async Task<(IFormCollection? Form, ProblemHttpResult? Problem)> ReadAsync(HttpRequest request)
    {
        // Parameters are ignored, so "application/x-www-form-urlencoded; charset=utf-8" passes; a
        // missing header fails to parse and gets 415, as does multipart, which ReadFormAsync would
        // otherwise accept.
        if (!MediaTypeHeaderValue.TryParse(request.ContentType, out MediaTypeHeaderValue? type)
            || !type.MediaType.Equals("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return (null, Problems.UnsupportedMediaType("a URL-encoded form"));
        }
        try
        {
            return (await request.ReadFormAsync(request.HttpContext.RequestAborted), null);
        }
        catch (InvalidDataException e)
        {
            return (null, Problems.BadRequest($"The form cannot be read: {e.Message}"));
        }
    }
}
