using System.Security.Cryptography;
using System.Text;

namespace KwixBird.Server.Ads;

/// <summary>
/// The apps the ad network serves, each known by its name and its app key (48 lowercase hex digits). A key is
/// compared in constant time and never leaves this class: the store, the counts and the log know only the name.
/// </summary>
internal sealed class AdApps(ServerSettings settings)
{
    public const int KeyLength = 48;

    public static bool IsWellFormedKey(string? key) =>
        key is { Length: KeyLength } && key.All(c => c is >= '0' and <= '9' or >= 'a' and <= 'f');

    /// <summary>The name of the app with this key; null for a key the network does not know.</summary>
    public string? AppOf(string key)
    {
        byte[] given = Encoding.ASCII.GetBytes(key);
        string? found = null;
        foreach ((string app, string known) in settings.AdApps)
        {
            if (IsWellFormedKey(known) && CryptographicOperations.FixedTimeEquals(given, Encoding.ASCII.GetBytes(known)))
            {
                found = app;
            }
        }
        return found;
    }
}
