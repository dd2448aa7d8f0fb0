using KwixBird.Platform;

namespace KwixBird.Server.Http;

/// <summary>Every answer names the server's version, so that a client's report or an operator's probe says which build answered.</summary>
internal sealed class VersionHeader(RequestDelegate next)
{
    public const string Name = "KwixBird-Version";

    public Task InvokeAsync(HttpContext context)
    {
        // Set as the answer starts: an error page made further in clears the headers set before it.
        context.Response.OnStarting(() =>
        {
            context.Response.Headers[Name] = ProductVersion.Text;
            return Task.CompletedTask;
        });
        return next(context);
    }
}
