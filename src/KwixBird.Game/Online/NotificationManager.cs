using System.Collections;
using KwixBird.Platform;
using KwixBird.Protocol;
using KwixBird.Services.Notifications;

namespace KwixBird.Game;

/// <summary>Registers the device for push notifications and hands its token to the game server, once successfully per program run.</summary>
public sealed class NotificationManager : Component
{
    public const string RegisterPath = Routes.PushRegistration;

    private static bool _registered;

    static NotificationManager() => ProgramState.OnReset(static () => _registered = false);

    public NotificationType m_notificationType = NotificationType.Badge | NotificationType.Sound | NotificationType.Alert;

    /// <summary>Whether the server has accepted a token in this program run.</summary>
    public static bool Registered => _registered;

    protected override void OnEnable() => NotificationServices.RemoteRegistrationFinished += OnRegistrationFinished;

    protected override void OnDisable() => NotificationServices.RemoteRegistrationFinished -= OnRegistrationFinished;

    protected override void Start()
    {
        NotificationServices.RegisterForNotifications(m_notificationType);
        // Once the server has the token, or with no server to send it to, this run has nothing more to register.
        if (!_registered && Runtime.Current.Web.HasServer)
        {
            Invoke(nameof(RegisterDevice), 1f);
        }
    }

    private void RegisterDevice() => NotificationServices.RegisterForRemoteNotifications();

    private void OnRegistrationFinished(string _deviceToken, string _error)
    {
        if (_registered)
        {
            return;
        }
        if (string.IsNullOrEmpty(_error))
        {
            StartCoroutine(SendDeviceId(_deviceToken));
        }
    }

    private static IEnumerator SendDeviceId(string token)
    {
        WebRequest request = WebRequest.Post(RegisterPath, [new(FormFields.PushToken, token)]);
        yield return request;
        if (request.Error.Length == 0)
        {
            _registered = true;
        }
    }
}
