using System.Security.Cryptography;
using System.Text;

namespace KwixBird.Server.Store;

/// <summary>Random tokens for clients, and the one-way hashes that are all the store keeps of secrets and tokens.</summary>
internal static class Secrets
{
    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    /// <summary>Secrets and tokens here are long random values, so a plain SHA-256 cannot be searched back.</summary>
    public static string Hash(string secret) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static bool SameHash(string a, string b) =>
        CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(a), Encoding.ASCII.GetBytes(b));

    /// <summary>A positive 63-bit id; made here, not by the database, so that no insert waits on a sequence.</summary>
    public static long NewId() => RandomNumberGenerator.GetInt32(1, int.MaxValue) * (long)int.MaxValue + RandomNumberGenerator.GetInt32(int.MaxValue);

    private static string Base64Url(byte[] bytes) => Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
