using KwixBird.Platform;
using KwixBird.Services.GameServices;

namespace KwixBird.Services.Notifications;

/// <summary>The kinds of notification a game asks to use.</summary>
[Flags]
public enum NotificationType
{
    None = 0,
    Badge = 1,
    Sound = 2,
    Alert = 4,
}

/// <summary>
/// The stand-in for the platform's notification service: it takes the kinds a game declares, and a registration
/// issues this install's device token (random, made once and kept) through the registration-finished event on the
/// main thread, at the start of the next frame.
/// </summary>
public static class NotificationServices
{
    public const string NoKindsError = "No notification kinds were declared";

    private const string TokenKey = "push_device_token";

    static NotificationServices() => ProgramState.OnReset(static () =>
    {
        DeclaredTypes = NotificationType.None;
        RemoteRegistrationFinished = null;
    });

    /// <summary>Raised on the main thread with the device token and an error text (empty on success).</summary>
    public static event Action<string, string>? RemoteRegistrationFinished;

    public static NotificationType DeclaredTypes { get; private set; }

    public static void RegisterForNotifications(NotificationType types) => DeclaredTypes = types;

    public static void RegisterForRemoteNotifications()
    {
        (string token, string error) = DeclaredTypes == NotificationType.None ? (string.Empty, NoKindsError) : (Token(), string.Empty);
        Runtime.Current.MainThread.Post(() => RemoteRegistrationFinished?.Invoke(token, error));
    }

    private static string Token()
    {
        if (ObscuredPrefs.GetString(TokenKey) is not { Length: > 0 } token)
        {
            token = DeviceCredentials.RandomToken(32);
            ObscuredPrefs.SetString(TokenKey, token);
        }
        return token;
    }
}
