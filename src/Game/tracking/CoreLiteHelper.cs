using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Small framework chores: the first login of each calendar day for analytics and a reachability check here;
/// switching the non-rewarded ad formats together beside the ads (CoreLiteHelper.Ads.cs).
/// </summary>
public partial class CoreLiteHelper : SingletonMono<CoreLiteHelper>
{
    public const string KEY_LAST_LOGIN = "tolvascore_last_login";

    /// <summary>
    /// Reports the first login of a calendar day (the machine's local date) to tracking, once per day: a clock set
    /// back reports nothing until the stored day has passed again.
    /// </summary>
    public static void CheckAndSendFirstLoginOfDay() => CheckAndSendFirstLoginOfDay(TimeZoneInfo.Local);

    public static void CheckAndSendFirstLoginOfDay(TimeZoneInfo zone)
    {
        var prefs = Scene.Current.Services.Preferences;
        var today = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(Engine.Time.UtcNow, DateTimeKind.Utc), zone).Date;
        var last = ReadDay(prefs.GetString(KEY_LAST_LOGIN)) ?? today.AddDays(-1);
        if (today <= last) return;
        TrackingManager.OnFirstLoginDay();
        prefs.SetString(KEY_LAST_LOGIN, today.Ticks.ToString(CultureInfo.InvariantCulture));
        prefs.Save();
    }

    /// <summary>The stored day: decimal ticks of a midnight, or (leniently) an ISO date; null when unreadable.</summary>
    private static DateTime? ReadDay(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks) && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks)
            return new DateTime(ticks).Date;
        if (DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date)) return date.Date;
        return null;
    }

    /// <summary>Calls <paramref name="cb"/> with whether the machine reaches a network.</summary>
    public static void CheckNetwork(Action<bool>? cb) => cb?.Invoke(Scene.Current.Services.Device.IsNetworkReachable);
}

/// <summary>Opens this game's page (on the desktop, its web page in the browser).</summary>
public static class GameRating
{
    public static Task<bool> Show() => GamePage.Open();
}
