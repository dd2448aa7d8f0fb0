using Microsoft.Extensions.Internal;

namespace KwixBird.Server.Store;

/// <summary>The server's clock, for the memory cache's expirations: they then agree with the times the store keeps.</summary>
internal sealed class CacheClock(TimeProvider time) : ISystemClock
{
    public DateTimeOffset UtcNow => time.GetUtcNow();
}
