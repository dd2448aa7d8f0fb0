/*
 * Builds error results without sending them: the body readers hand them back beside a null value,
 * RequirePlayer returns one in place of calling the endpoint, and OperatorAccess, being
 * middleware, executes them on the context itself. The detail text reaches the client as given.
 */
using Microsoft.AspNetCore.Http.HttpResults;

namespace KwixBird.Server.Http;

/// <summary>The error answers, each a problem document (RFC 9457).</summary>
internal static class Problems
{
    public static ProblemHttpResult BadRequest(string detail) => TypedResults.Problem(detail, statusCode: StatusCodes.Status400BadRequest, title: "Bad request");

    public static ProblemHttpResult Unauthorized(string detail) => TypedResults.Problem(detail, statusCode: StatusCodes.Status401Unauthorized, title: "Not signed in");

    public static ProblemHttpResult NotFound(string detail) => TypedResults.Problem(detail, statusCode: StatusCodes.Status404NotFound, title: "Not found");

    public static ProblemHttpResult Conflict(string detail, string title) => TypedResults.Problem(detail, statusCode: StatusCodes.Status409Conflict, title: title);

    /// <summary>
    /// The argument completes the sentence, so pass a noun phrase: "a URL-encoded form" gives "The
    /// body must be a URL-encoded form."
    /// </summary>
    public static ProblemHttpResult UnsupportedMediaType(string expected) =>
        TypedResults.Problem($"The body must be {expected}.", statusCode: StatusCodes.Status415UnsupportedMediaType, title: "Unsupported media type");

    public static ProblemHttpResult Unprocessable(string detail) => TypedResults.Problem(detail, statusCode: StatusCodes.Status422UnprocessableEntity, title: "Refused");
}
