/*
 * Forwards every call to the secure store of the current runtime and keeps no state, so
 * authentication, saving and failure results are the store's.
 */
namespace KwixBird.Platform;

/// <summary>The tamper-resistant preferences of the running program.</summary>
public static class ObscuredPrefs
{
    /// <summary>
    /// Looked up on each call, not cached, so a replaced current runtime is followed from the next
    /// call on.
    /// </summary>
    private static SecurePrefsStore Store => Runtime.Current.SecurePrefs;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string? GetString(string key, string? defaultValue = null) => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static bool SetString(string key, string value) => Store.SetString(key, value);
    public static bool SetInt(string key, int value) => Store.SetInt(key, value);
    public static bool DeleteKey(string key) => Store.DeleteKey(key);
    public static string? GetSecret(string key) => Store.GetSecret(key);
    public static bool SetSecret(string key, string secret) => Store.SetSecret(key, secret);
}
