using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow;

public enum EventType
{
    Normal = 0,
    Ads = 1,
}

public enum AdsAction
{
    None = 0,
    Show = 1,
    RewardReceived = 2,
}

/// <summary>
/// One analytics event as the game sends it: a name, and either a single numeric value or named parameters
/// (text, bool, int, 64-bit int or double). Vendors turn it into their service's own form.
/// </summary>
public class TrackingEvent
{
    /// <summary>Event name as sent to vendors.</summary>
    public string Name = "";

    /// <summary>A stable hash of <see cref="Name"/> (the same in every run); routes are keyed by the name itself.</summary>
    public int NameCode;

    public EventType Type = EventType.Normal;

    /// <summary>When present, vendors send the event with this value instead of parameters.</summary>
    public int? value;

    /// <summary>Named parameters, in the order they were added.</summary>
    public Dictionary<string, object> contents = new(StringComparer.Ordinal);

    protected TrackingEvent(string name)
    {
        Name = name ?? "";
        NameCode = StableHash(Name);
    }

    public static TrackingEvent Create(string name) => new(name);

    public static TrackingEvent Create(string name, int value) => new(name) { value = value };

    /// <summary>Parameters from an alternating key/value list ("a", 1, "b", true, ...).</summary>
    public static TrackingEvent Create(string name, params object?[] contents) => new(name) { contents = TrackingHelper.ParseParameters(contents) };

    /// <summary>Parameters from a map (used as it is).</summary>
    public static TrackingEvent Create(string name, Dictionary<string, object> contents) => new(name) { contents = contents ?? new(StringComparer.Ordinal) };

    /// <summary>FNV-1a over the UTF-16 code units: unlike string.GetHashCode, the same in every process.</summary>
    public static int StableHash(string text)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in text)
            {
                h = (h ^ c) * 16777619;
            }
            return (int)h;
        }
    }

    public override string ToString() => Name;
}

/// <summary>An ad event: which format, what happened, through which network and placement.</summary>
public class TrackingAdsEvent : TrackingEvent
{
    public AdsType AdsType;
    public AdsAction Action;
    public string AdsNetwork = "";
    public string Placement = "";

    private TrackingAdsEvent(string name) : base(name)
    {
        Type = EventType.Ads;
    }

    /// <summary>An ad event with the parameters "ad_network" and "placement".</summary>
    public static TrackingAdsEvent CreateAds(string name, AdsType adsType, AdsAction action, string adsNetwork, string placement)
    {
        var e = new TrackingAdsEvent(name)
        {
            AdsType = adsType,
            Action = action,
            AdsNetwork = adsNetwork ?? "",
            Placement = placement ?? "",
        };
        e.contents[TrackingConstants.kAdNetwork] = e.AdsNetwork;
        e.contents[TrackingConstants.kPlacement] = e.Placement;
        return e;
    }

    /// <summary>As above, then the pairs of <paramref name="contents"/> on top (later keys replace earlier ones).</summary>
    public static TrackingAdsEvent CreateAds(string name, AdsType adsType, AdsAction action, string adsNetwork, string placement, params object?[] contents)
    {
        var e = CreateAds(name, adsType, action, adsNetwork, placement);
        foreach (var kv in TrackingHelper.ParseParameters(contents)) e.contents[kv.Key] = kv.Value;
        return e;
    }
}

public static class TrackingHelper
{
    /// <summary>
    /// An alternating key/value list as a map: pairs from the start while a whole pair remains (an odd last
    /// element is ignored); a later equal key replaces the earlier value; a pair whose key is not text, or whose
    /// value is missing, is logged and skipped.
    /// </summary>
    public static Dictionary<string, object> ParseParameters(object?[]? parameters)
    {
        var map = new Dictionary<string, object>(StringComparer.Ordinal);
        if (parameters is null) return map;
        for (int i = 0; i + 1 < parameters.Length; i += 2)
        {
            if (parameters[i] is not string key)
            {
                Log.Error(string.Create(CultureInfo.InvariantCulture, $"Tracking parameter {i / 2}: the key is not text ({parameters[i]?.GetType().Name ?? "null"}); the pair is skipped."));
                continue;
            }
            if (parameters[i + 1] is not { } value)
            {
                Log.Error("Tracking parameter '" + key + "' has no value; the pair is skipped.");
                continue;
            }
            map[key] = value;
        }
        return map;
    }

    /// <summary>The text form of a parameter value, in the invariant culture.</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        string s => s,
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}

/// <summary>The names of the standard catalogue of events and parameters.</summary>
public static class TrackingConstants
{
    public const string kInterstitial = "interstitial";
    public const string kInterstitialNoFill = "interstitial_no_fill";
    public const string kBanner = "banner";
    public const string kBannerNoFill = "banner_no_fill";
    public const string kRewardAds = "rewarded";
    public const string kRewardAdsComplete = "rewarded_complete";
    public const string kRewardAdsNoFill = "rewarded_no_fill";
    public const string kNative = "native";
    public const string kNativeNoFill = "native_no_fill";
    public const string kAdsImpression = "ad_impression";
    public const string kAdClick = "ad_click";
    public const string kAdFormat = "ad_format";
    public const string kTutorialId = "tutorial_id";
    public const string kDayPlayed = "day_played_{0}";
    public const string kTutorialCompleted = "tutorial_completed";
    public const string kTutorialCompletedStep = "tutorial_completed_step_{0}";
    public const string kMatchFinished = "match_finished_{0}";
    public const string kMatchTypeFinished = "match_finished_{0}_{1}";
    public const string kAdNetwork = "ad_network";
    public const string kPlacement = "placement";
    public const string kAdmobAdRevenue = "admob_ad_revenue";
    public const string kCurrency = "currency";
    public const string kSuccess = "success";
    public const string kContent = "content";
}
