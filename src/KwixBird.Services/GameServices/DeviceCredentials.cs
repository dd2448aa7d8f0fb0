using System.Security.Cryptography;
using KwixBird.Platform;

namespace KwixBird.Services.GameServices;

/// <summary>This install's device id and secret for signing in, made once and kept in the tamper-resistant store (the secret encrypted).</summary>
internal static class DeviceCredentials
{
    private const string IdKey = "gameservices_device_id";
    private const string SecretKey = "gameservices_device_secret";

    public static bool Exist => ObscuredPrefs.GetString(IdKey) is not null && ObscuredPrefs.GetSecret(SecretKey) is not null;

    public static (string Id, string Secret) Read() => (ObscuredPrefs.GetString(IdKey) ?? string.Empty, ObscuredPrefs.GetSecret(SecretKey) ?? string.Empty);

    public static void Create()
    {
        ObscuredPrefs.SetString(IdKey, RandomToken(16));
        ObscuredPrefs.SetSecret(SecretKey, RandomToken(32));
    }

    /// <summary>A random text from the URL-safe alphabet the server takes.</summary>
    public static string RandomToken(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
