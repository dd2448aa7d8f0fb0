using KwixBird.Server.Store;

namespace KwixBird.Server.Http;

/// <summary>
/// Resolves a bearer access token to its player before the rate limiter runs, so that limits can be kept per
/// player. Endpoints that need a player ask with <see cref="RequirePlayer"/>.
/// </summary>
internal sealed class PlayerAuthentication(RequestDelegate next)
{
    private const string PlayerKey = "kwixbird.player";
    private const string Scheme = "Bearer ";

    public async Task InvokeAsync(HttpContext context, Accounts accounts)
    {
        string? header = context.Request.Headers.Authorization;
        if (header is not null && header.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase) && header.Length > Scheme.Length && header.Length < 512)
        {
            if (await accounts.PlayerOfAsync(header[Scheme.Length..].Trim()) is long player)
            {
                context.Items[PlayerKey] = player;
            }
        }
        await next(context);
    }

    public static long? PlayerOf(HttpContext context) => context.Items.TryGetValue(PlayerKey, out object? player) ? (long?)player : null;
}

/// <summary>Turns away a request that carries no valid access token.</summary>
internal sealed class RequirePlayer : IEndpointFilter
{
    public ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next) =>
        PlayerAuthentication.PlayerOf(context.HttpContext) is null
            ? ValueTask.FromResult<object?>(Problems.Unauthorized("A valid bearer access token is needed; it may have expired (refresh it) or be unknown."))
            : next(context);
}
