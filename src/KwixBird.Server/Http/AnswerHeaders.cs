using Microsoft.Net.Http.Headers;

namespace KwixBird.Server.Http;

/// <summary>How an endpoint's answers may be kept by caches; endpoints without it leave caching to the defaults.</summary>
internal sealed record AnswerCaching(string CacheControl)
{
    /// <summary>Answers that carry tokens: kept by no cache at all.</summary>
    public static readonly AnswerCaching NotStored = new("no-store");

    /// <summary>Answers about the asking player: never kept, nor shared.</summary>
    public static readonly AnswerCaching Personal = new("private, no-store");
}

/// <summary>Endpoint builders' shorthand for <see cref="AnswerCaching"/>.</summary>
internal static class AnswerCachingExtensions
{
    public static TBuilder Caching<TBuilder>(this TBuilder builder, AnswerCaching caching)
        where TBuilder : IEndpointConventionBuilder => builder.WithMetadata(caching);
}

/// <summary>
/// Headers every answer carries: no content sniffing, the endpoint's caching, and the bearer challenge on a 401.
/// </summary>
internal sealed class AnswerHeaders(RequestDelegate next)
{
    public Task InvokeAsync(HttpContext context)
    {
        context.Response.OnStarting(static state =>
        {
            var context = (HttpContext)state;
            IHeaderDictionary headers = context.Response.Headers;
            headers[HeaderNames.XContentTypeOptions] = "nosniff";
            if (context.GetEndpoint()?.Metadata.GetMetadata<AnswerCaching>() is { } caching)
            {
                headers.CacheControl = caching.CacheControl;
            }
            if (context.Response.StatusCode == StatusCodes.Status401Unauthorized && !headers.ContainsKey(HeaderNames.WWWAuthenticate))
            {
                headers.WWWAuthenticate = "Bearer";
            }
            return Task.CompletedTask;
        }, context);
        return next(context);
    }
}
