using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Http;

/// <summary>
/// Reads JSON request bodies into the contract's records: a wrong content type, bad JSON or a missing member each
/// gets its own 4xx answer. Answers are written with the same configuration.
/// </summary>
internal static class JsonBody
{
    /// <summary>The body as <typeparamref name="T"/>, or the problem to answer with instead.</summary>
    public static async Task<(T? Value, ProblemHttpResult? Problem)> ReadAsync<T>(HttpRequest request, JsonTypeInfo<T> type)
        where T : class
    {
        if (!request.HasJsonContentType())
        {
            return (null, Problems.UnsupportedMediaType("application/json"));
        }
        try
        {
            T? value = await JsonSerializer.DeserializeAsync(request.Body, type, request.HttpContext.RequestAborted);
            return value is null ? (null, Problems.BadRequest("The body must be a JSON object.")) : (value, null);
        }
        catch (JsonException e)
        {
            return (null, Problems.BadRequest($"The body is not valid JSON for this request (at {e.Path ?? "$"}, line {e.LineNumber + 1})."));
        }
    }

    public static JsonHttpResult<T> Answer<T>(T body, JsonTypeInfo<T> type) => TypedResults.Json(body, type);
}
