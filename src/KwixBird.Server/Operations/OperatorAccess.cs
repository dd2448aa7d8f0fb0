using System.Security.Cryptography;
using System.Text;
using KwixBird.Server.Http;

namespace KwixBird.Server.Operations;

/// <summary>Marks an endpoint as the operators' own: it answers only a request that carries the operator key.</summary>
internal sealed class OperatorOnly
{
    public static readonly OperatorOnly Instance = new();

    private OperatorOnly()
    {
    }
}

/// <summary>Gives operator endpoints the marker that <see cref="OperatorAccess"/> checks.</summary>
internal static class OperatorEndpointExtensions
{
    public static TBuilder RequireOperator<TBuilder>(this TBuilder builder) where TBuilder : IEndpointConventionBuilder =>
        builder.WithMetadata(OperatorOnly.Instance);
}

/// <summary>
/// Turns away requests to operator endpoints unless they carry the configured operator key, in the header
/// X-Operator-Key or as a bearer token (what Prometheus sends). Without a configured key the endpoints are shut;
/// with an operator port set, they are not found on any other port.
/// Keys are compared by their hashes in constant time and never logged.
/// </summary>
internal sealed class OperatorAccess(RequestDelegate next, ServerSettings settings)
{
    public const string Header = "X-Operator-Key";
    private const string Scheme = "Bearer ";

    private readonly byte[]? _keyHash = string.IsNullOrEmpty(settings.OperatorKey) ? null : SHA256.HashData(Encoding.UTF8.GetBytes(settings.OperatorKey));

    public Task InvokeAsync(HttpContext context)
    {
        if (context.GetEndpoint()?.Metadata.GetMetadata<OperatorOnly>() is null)
        {
            return next(context);
        }
        if (settings.OperatorPort != 0 && context.Connection.LocalPort != settings.OperatorPort)
        {
            return Problems.NotFound("Not found.").ExecuteAsync(context);
        }
        if (_keyHash is null)
        {
            return Results.Problem($"Operator endpoints are shut: no operator key is set ({ServerSettings.Section}:{nameof(ServerSettings.OperatorKey)}).",
                statusCode: StatusCodes.Status403Forbidden, title: "Forbidden").ExecuteAsync(context);
        }
        string? given = context.Request.Headers[Header];
        string? authorization = context.Request.Headers.Authorization;
        if (string.IsNullOrEmpty(given) && authorization is not null && authorization.StartsWith(Scheme, StringComparison.OrdinalIgnoreCase))
        {
            given = authorization[Scheme.Length..].Trim();
        }
        if (given is null || !CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), _keyHash))
        {
            return Problems.Unauthorized($"This endpoint needs the operator key in the header {Header}.").ExecuteAsync(context);
        }
        return next(context);
    }
}
