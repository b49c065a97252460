using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow;

public delegate void AdsPaidListener(string adUnit, long valueMicros, string currencyCode, int precisionType);

/// <summary>
/// The scene object the ad plugin talks to. It calls the plugin's static methods by name and receives its string
/// messages, which may come on any thread: each is parsed where it arrives and only its event is handed to the
/// main-thread dispatcher, in arrival order. A message whose fields do not parse raises nothing.
/// </summary>
public sealed class NativeAdmob : SingletonMonoV2<NativeAdmob>
{
    public const string PLUGIN_CLASS = "com.tolvas.admob.AdmobAdsHelper";
    public const string OBJECT_NAME = "Tolva_NativeAdmob";

    /// <summary>Events of the native ads.</summary>
    public sealed class NativeAdsEvent
    {
        public Action<string> OnAdLoaded = static _ => { };
        public AdsPaidListener onAdsPaidEvent = static (_, _, _, _) => { };
    }

    /// <summary>Events of the rewarded interstitial.</summary>
    public sealed class RewardedInterstitialEvent
    {
        public Action OnAdLoaded = static () => { };
        public Action OnAdFailedToLoad = static () => { };
        public Action OnAdDidPresentFullScreenContent = static () => { };
        public Action OnAdFailedToPresentFullScreenContent = static () => { };
        public Action OnAdImpression = static () => { };
        public Action OnAdDidDismissFullScreenContent = static () => { };
        public Action<string, int> OnPaidEvent = static (_, _) => { };
    }

    public Action OnInitialized = static () => { };

    public readonly NativeAdsEvent Native = new();
    public readonly RewardedInterstitialEvent RewardedInterstitial = new();

    private PluginBridge? mBridge;
    private Action<string, string>? mReceiver;
    private Scene mScene = null!;

    /// <summary>The plugin bridge of this run's ad services.</summary>
    public PluginBridge? Bridge => mBridge ??= Ads.Instance?.Environment?.Plugins;

    protected override void Awake()
    {
        base.Awake();
        GameObject.Name = OBJECT_NAME;
        mScene = Scene;
        mReceiver = OnPluginMessage;
        Bridge?.RegisterReceiver(OBJECT_NAME, mReceiver);
    }

    protected override void OnDestroy()
    {
        if (mReceiver is not null) mBridge?.UnregisterReceiver(OBJECT_NAME, mReceiver);
        base.OnDestroy();
    }

    /// <summary>Starts the plugin; "OnInit" comes back when it is ready.</summary>
    public void Initialize() => Call("Init");

    /// <summary>Calls a static method of the plugin class; a missing plugin or method is logged once per call.</summary>
    public void Call(string method, params object[] args)
    {
        if (Bridge is not { } bridge || !bridge.CallStatic(PLUGIN_CLASS, method, args))
            Log.Warning("The ad plugin did not take the call " + method + ".");
    }

    /// <summary>A message from the plugin. Any thread: parses, then queues the event for the main thread.</summary>
    public void OnPluginMessage(string method, string message)
    {
        Action? work = Parse(method, message);
        if (work is not null) Ads.EnqueueFor(mScene, work);
    }

    /// <summary>The main-thread work of a plugin message, or null for a message that is unknown or does not parse.</summary>
    internal Action? Parse(string method, string message)
    {
        switch (method)
        {
            case "OnInit":
                return () => OnInitialized();
            case "OnNativeAdLoaded":
                return () => Native.OnAdLoaded(message);
            case "OnNativeAdPaid":
            {
                var f = message.Split('_');
                if (f.Length < 4 || !long.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long micros) ||
                    !int.TryParse(f[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int precision)) return null;
                string unit = f[0], currency = f[2];
                return () => Native.onAdsPaidEvent(unit, micros, currency, precision);
            }
            case "RewardedInterstitial_OnRewarded":
            {
                var f = message.Split('_');
                if (f.Length < 2 || !int.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount)) return null;
                string type = f[0];
                return () => RewardedInterstitial.OnPaidEvent(type, amount);
            }
            case "RewardedInterstitial_onAdLoaded":
                return () => RewardedInterstitial.OnAdLoaded();
            case "RewardedInterstitial_OnAdFailedToLoad":
                return () => RewardedInterstitial.OnAdFailedToLoad();
            case "RewardedInterstitial_onAdShowed":
                return () => RewardedInterstitial.OnAdDidPresentFullScreenContent();
            case "RewardedInterstitial_onAdFailedToShow":
                return () => RewardedInterstitial.OnAdFailedToPresentFullScreenContent();
            case "RewardedInterstitial_onAdImpression":
                return () => RewardedInterstitial.OnAdImpression();
            case "RewardedInterstitial_OnDismissed":
                return () => RewardedInterstitial.OnAdDidDismissFullScreenContent();
            default:
                return null;
        }
    }
}

/// <summary>One load listener of <see cref="AdsLoadListener"/>.</summary>
public interface IAdsLoadListener
{
    void UpdateAdLoaded(string key);
}

/// <summary>
/// Waits for the plugin's "OnAdLoaded" messages by key. Listeners are kept by the key itself (a string's hash code
/// differs between runs and can collide).
/// </summary>
public sealed class AdsLoadListener : SingletonMonoV2<AdsLoadListener>
{
    public const string OBJECT_NAME = "Tolva_AdsLoadListener";

    private readonly Dictionary<string, IAdsLoadListener> waitingAdsLoadDisplayers = new(StringComparer.Ordinal);
    private readonly object mLock = new();
    private Scene mScene = null!;

    protected override void Awake()
    {
        base.Awake();
        GameObject.Name = OBJECT_NAME;
        mScene = Scene;
    }

    public void AddListener(string key, IAdsLoadListener listener)
    {
        lock (mLock) waitingAdsLoadDisplayers[key] = listener;
    }

    /// <summary>The plugin's message. Any thread.</summary>
    public void OnAdLoaded(string key)
    {
        IAdsLoadListener? listener;
        lock (mLock)
        {
            if (!waitingAdsLoadDisplayers.Remove(key, out listener)) return;
        }
        Ads.EnqueueFor(mScene, () => listener.UpdateAdLoaded(key));
    }
}
