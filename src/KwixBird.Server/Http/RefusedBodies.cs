namespace KwixBird.Server.Http;

/// <summary>
/// Answers a body the server will not read (too large, or arriving too slowly) with its problem document and one
/// warning line, instead of letting it reach the error handler as a failure of the server.
/// </summary>
internal sealed partial class RefusedBodies(RequestDelegate next, ILogger<RefusedBodies> logger)
{
    public async Task InvokeAsync(HttpContext context)
    {
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException refused) when (!context.Response.HasStarted)
        {
            BodyRefused(logger, context.Request.Method, context.Request.Path, refused.StatusCode, refused.Message);
            context.Response.Clear();
            await Results.Problem(refused.Message, statusCode: refused.StatusCode, title: "Bad request").ExecuteAsync(context);
        }
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "{Method} {Path}: body refused with {Status}: {Reason}")]
    private static partial void BodyRefused(ILogger logger, string method, PathString path, int status, string reason);
}
