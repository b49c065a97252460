using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The attribution service: some event names and parameter keys have the service's own names.</summary>
public class AppFlyerTrackingVendor : TrackingVendor
{
    /// <summary>Keyed by the text itself (a text's runtime hash differs between runs).</summary>
    public readonly Dictionary<string, string> eventNameMap = new(StringComparer.Ordinal)
    {
        ["tutorial_completed"] = "af_tutorial_completion",
    };

    public readonly Dictionary<string, string> keyMap = new(StringComparer.Ordinal)
    {
        ["currency"] = "af_currency",
        ["success"] = "af_success",
        ["tutorial_id"] = "af_tutorial_id",
        ["content"] = "af_content",
    };

    public override void Init() => AppsFlyerTracking.instance.Init();

    public override void OnEvent(TrackingEvent e)
    {
        string name = eventNameMap.TryGetValue(e.Name, out var mapped) ? mapped : e.Name;
        var values = new Dictionary<string, string>(e.contents.Count, StringComparer.Ordinal);
        foreach (var kv in e.contents) values[keyMap.TryGetValue(kv.Key, out var key) ? key : kv.Key] = TrackingHelper.ToText(kv.Value);
        SdkServices.instance.Attribution.SendEvent(name, values);
    }
}

/// <summary>Starts the attribution service and is the object it calls back (it defines no callbacks of its own).</summary>
public class AppsFlyerTracking : SingletonMono<AppsFlyerTracking>
{
    public static string AppToken => ThirdPartyConfig.Ins?.trackingConfig.appFlyerKey ?? "";

    public void Init()
    {
        string token = AppToken;
        if (string.IsNullOrEmpty(token)) Log.Error("AppToken of AppsFlyer is empty!!");
        var sdk = SdkServices.instance.Attribution;
        sdk.InitSdk(token, ThirdPartyConfig.Ins?.trackingConfig.iosAppId ?? "", this);
        sdk.StartSdk();
    }
}
