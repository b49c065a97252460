using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The one door for analytics events: builds the catalogue events with their names, parameters and milestone
/// counters, and fans every event out to the configured vendors (the default ones, or for an event the
/// configuration routes, only the vendors named for it). Main thread only.
/// </summary>
public class TrackingManager : SingletonMono<TrackingManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private SdkServices? mServices;
    private SdkServices Services => mServices ??= SdkServices.Of(Scene);

    public const string KEY_PLAYED_DAY = "tolvascore_played_day";
    public const string KEY_MATCH_COUNT = "tolvascore_match_count";
    public const string KEY_MATCH_TYPE_FORMAT = "tolvascore_match_{0}_count";

    /// <summary>Every created vendor, in configuration order.</summary>
    public readonly List<TrackingVendor> vendors = new();

    /// <summary>The vendors that receive the events nobody routes.</summary>
    public readonly List<TrackingVendor> defaults = new();

    /// <summary>Routes by event name (keyed by the text itself).</summary>
    public readonly Dictionary<string, List<TrackingVendor>> customVendors = new(StringComparer.Ordinal);

    private static Preferences Prefs => Scene.Current.Services.Preferences;

    // ---- start ----

    /// <summary>Creates and starts the configured vendors; the game manager calls it once at its creation.</summary>
    public static void Init() => instance.InitVendors(ThirdPartyConfig.Ins?.trackingConfig ?? new TrackingConfig());

    internal void InitVendors(TrackingConfig config)
    {
        vendors.Clear();
        defaults.Clear();
        customVendors.Clear();
        foreach (var entry in config.vendors)
        {
            if (entry is null || !entry.enabled) continue;
            TrackingVendor? vendor;
            try
            {
                vendor = TrackingVendor.Create(TrackingVendor.CLASS_PREFIX + entry.className);
            }
            catch (Exception e)
            {
                Log.Error("Tracking vendor '" + entry.className + "' could not be created: " + e.Message);
                continue;
            }
            if (vendor is null)
            {
                Log.Error("Tracking vendor '" + entry.className + "' does not exist.");
                continue;
            }
            vendor.id = entry.id;
            vendors.Add(vendor);
            if (entry.asDefault) defaults.Add(vendor);
        }
        foreach (var route in config.customEvents)
        {
            if (route is null) continue;
            string name = route.name ?? "";
            if (!customVendors.TryGetValue(name, out var list)) customVendors[name] = list = new List<TrackingVendor>();
            foreach (var v in vendors)
            {
                if (route.vendorIds.Contains(v.id)) list.Add(v);
            }
        }
        foreach (var v in vendors)
        {
            try
            {
                v.Init();
            }
            catch (Exception e)
            {
                Log.Error("Tracking vendor " + v.GetType().Name + " failed to start: " + e.Message);
            }
        }
        Services.RuntimeAnalytics.Append("package_name", new KeyValuePair<string, object?>[] { new("package_name", GameManager.APP_PACKAGE_ID) });
        // Days played count from the first start of each calendar day.
        CoreLiteHelper.CheckAndSendFirstLoginOfDay();
    }

    /// <summary>
    /// Acts only on the return from a pause, and only once vendors exist; before InitVendors a day
    /// event would have nobody to go to.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        // Back after a night away: a new day played.
        if (!paused && vendors.Count > 0) CoreLiteHelper.CheckAndSendFirstLoginOfDay();
    }

    // ---- routing ----

    public static void SendEvent(TrackingEvent trackingEvent) => instance.Route(trackingEvent);

    public static void SendEvent(string name, Dictionary<string, object> contents) => SendEvent(TrackingEvent.Create(name, contents));

    internal void Route(TrackingEvent e)
    {
        // A route replaces the defaults, it does not add to them: a default vendor missing from an
        // event's route does not get that event. The match is on the exact name, case included.
        var targets = customVendors.TryGetValue(e.Name, out var routed) ? routed : defaults;
        for (int i = 0; i < targets.Count; i++)
        {
            try
            {
                targets[i].OnEvent(e);
            }
            catch (Exception ex)
            {
                Log.Error("Tracking vendor " + targets[i].GetType().Name + " failed on '" + e.Name + "': " + ex.Message);
            }
        }
    }

    public static void OnUserLogin(string authId)
    {
        foreach (var v in instance.defaults) v.OnUserLogin(authId);
    }

    protected override void OnApplicationQuit()
    {
        foreach (var v in defaults)
        {
            try
            {
                v.OnApplicationQuit();
            }
            catch (Exception e)
            {
                Log.Error("Tracking vendor " + v.GetType().Name + " failed at quit: " + e.Message);
            }
        }
    }

    // ---- the game's own events ----

    public const string kLevelEnd = "level_end";
    public const string kLevel = "level";

    /// <summary>
    /// A level was won: "level_end" with the number of the level the player saw (<paramref name="gameLevel"/> is
    /// the new zero-based level), and one more finished match for the milestone counter.
    /// </summary>
    public static void OnLevelEnd(int gameLevel)
    {
        SendEvent(TrackingEvent.Create(kLevelEnd, kLevel, gameLevel, TrackingConstants.kSuccess, true));
        OnMatchFinished();
    }

    // ---- the catalogue ----

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);

    public static void OnInterstitialShow(string adNetwork, string placement) =>
        SendEvent(TrackingAdsEvent.CreateAds(TrackingConstants.kInterstitial, AdsType.INTERSTITIAL, AdsAction.Show, adNetwork, placement));

    /// <summary>
    /// The count becomes part of the name, so a showCount of 3 sends "interstitial_3", and a route
    /// for "interstitial" does not catch it.
    /// </summary>
    public static void OnInterstitialShow(string adNetwork, string placement, int showCount) =>
        SendEvent(TrackingAdsEvent.CreateAds(TrackingConstants.kInterstitial + "_" + Num(showCount), AdsType.INTERSTITIAL, AdsAction.Show, adNetwork, placement));

    public static void OnInterstitialNoFill() => SendEvent(TrackingEvent.Create(TrackingConstants.kInterstitialNoFill));

    /// <summary>
    /// The int argument selects the Create overload that sets value, so the event carries 1 and no
    /// parameters; the interstitial no-fill event above has neither.
    /// </summary>
    public static void OnBannerShow() => SendEvent(TrackingEvent.Create(TrackingConstants.kBanner, 1));

    public static void OnBannerNoFill() => SendEvent(TrackingEvent.Create(TrackingConstants.kBannerNoFill, 1));

    public static void OnRewardAdsShow(string adNetwork, string placement) =>
        SendEvent(TrackingAdsEvent.CreateAds(TrackingConstants.kRewardAds, AdsType.REWARDED, AdsAction.Show, adNetwork, placement));

    public static void OnRewardAdsShow(string adNetwork, string placement, int showCount) =>
        SendEvent(TrackingAdsEvent.CreateAds(TrackingConstants.kRewardAds + "_" + Num(showCount), AdsType.REWARDED, AdsAction.Show, adNetwork, placement));

    public static void OnRewardAdsComplete(string adNetwork, string placement) =>
        SendEvent(TrackingAdsEvent.CreateAds(TrackingConstants.kRewardAdsComplete, AdsType.REWARDED, AdsAction.RewardReceived, adNetwork, placement));

    public static void OnRewardAdsNoFill() => SendEvent(TrackingEvent.Create(TrackingConstants.kRewardAdsNoFill));

    public static void OnNativeShow() => SendEvent(TrackingEvent.Create(TrackingConstants.kNative, 1));

    /// <summary>
    /// Built from a key/value list, so a null network or placement is logged and its pair left out,
    /// whereas the CreateAds events send an empty text in its place.
    /// </summary>
    public static void OnNativeNoFill(string adNetwork, string placement) =>
        SendEvent(TrackingEvent.Create(TrackingConstants.kNativeNoFill, TrackingConstants.kAdNetwork, adNetwork, TrackingConstants.kPlacement, placement));

    /// <summary>The player tapped an ad's offer: "ad_click" with the network and the format ("banner", "interstitial", ...).</summary>
    public static void OnAdClick(string adNetwork, string adFormat) =>
        SendEvent(TrackingEvent.Create(TrackingConstants.kAdClick, TrackingConstants.kAdNetwork, adNetwork, TrackingConstants.kAdFormat, adFormat));

    public static void OnAdsImpress(string adNetwork, string medium, string source, string adUnitName, string adFormat, string currency, string value) =>
        SendEvent(TrackingEvent.Create(TrackingConstants.kAdsImpression,
            "ad_platform", adNetwork, "medium", medium, "ad_source", source, "ad_unit_name", adUnitName, "ad_format", adFormat, "currency", currency, "value", value));

    /// <summary>Counts days played; "day_played_N" goes out for days 2 to 30.</summary>
    public static void OnFirstLoginDay()
    {
        // A stored 0 becomes 1 and nothing is sent; a stored 1 sends "day_played_2", 29 sends
        // "day_played_30", and from 30 on only the counter moves.
        int a = Prefs.GetInt(KEY_PLAYED_DAY);
        Prefs.SetInt(KEY_PLAYED_DAY, a + 1);
        if (a > 0 && a < 30) SendEvent(TrackingEvent.Create(string.Format(CultureInfo.InvariantCulture, TrackingConstants.kDayPlayed, a + 1)));
    }

    public static void OnTutorialCompleted() =>
        SendEvent(TrackingEvent.Create(TrackingConstants.kTutorialCompleted, TrackingConstants.kSuccess, true, TrackingConstants.kTutorialId, 1, TrackingConstants.kContent, "default"));

    public static void OnTutorialStepCompleted(int step) =>
        SendEvent(TrackingEvent.Create(string.Format(CultureInfo.InvariantCulture, TrackingConstants.kTutorialCompletedStep, step)));

    /// <summary>Counts finished matches; "match_finished_N" goes out at 10, 20, ... 70.</summary>
    public static void OnMatchFinished()
    {
        // The counter keeps rising after the last milestone: 70 sends "match_finished_70", while
        // 80 is a multiple of ten but fails the upper limit.
        int n = Prefs.GetInt(KEY_MATCH_COUNT) + 1;
        Prefs.SetInt(KEY_MATCH_COUNT, n);
        if (n <= 70 && n % 10 == 0) SendEvent(TrackingEvent.Create(string.Format(CultureInfo.InvariantCulture, TrackingConstants.kMatchFinished, n)));
    }

    public static void OnMatchFreeFinished() => OnMatchTypeFinished("free");

    public static void OnMatchRewardFinished() => OnMatchTypeFinished("reward");

    public static void OnMatchVipFinished() => OnMatchTypeFinished("vip");

    /// <summary>Counts finished matches of a type; events at 3, 5, 7, 9 and 10, 20, ... 70.</summary>
    public static void OnMatchTypeFinished(string type)
    {
        // The type goes into both the stored key and the event name: "free" counts under
        // "tolvascore_match_free_count" and sends names such as "match_finished_free_3".
        string key = string.Format(CultureInfo.InvariantCulture, KEY_MATCH_TYPE_FORMAT, type);
        int a = Prefs.GetInt(key);
        int b = a + 1;
        Prefs.SetInt(key, b);
        // a is b - 1, so the second test admits b from 3 to 9 and keeps the odd ones. With a = 0,
        // b = 1 is odd but outside that range and sends nothing; a = 9 gives b = 10, which passes
        // the first test.
        if ((b <= 70 && b % 10 == 0) || (a >= 2 && a <= 8 && b % 2 == 1))
            SendEvent(TrackingEvent.Create(string.Format(CultureInfo.InvariantCulture, TrackingConstants.kMatchTypeFinished, type, b)));
    }
}
