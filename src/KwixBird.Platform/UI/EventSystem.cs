namespace KwixBird.Platform;

public static class EventSystem
{
    /// <summary>This frame's pointer press was taken by a widget.</summary>
    public static bool IsPointerOverGameObject() => Runtime.Current.Ui.PointerConsumed;
}
