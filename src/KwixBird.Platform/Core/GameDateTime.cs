using System.Globalization;

namespace KwixBird.Platform;

public static class GameDateTime
{
    public static DateTime UtcNow => Runtime.Current.DateTime.UtcNow;
    public static DateTime Now => Runtime.Current.DateTime.Now;

    /// <summary>The device culture's text form of a date-time.</summary>
    public static string ToCultureText(DateTime value) => value.ToString(CultureInfo.CurrentCulture);
}
