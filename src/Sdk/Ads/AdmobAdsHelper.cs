/*
 * Answers plugin calls made by name for AdMob ads and reports back as string messages. Invoke
 * picks the operation; rewarded interstitial and app-open ads go through a SimulatedAdUnit, while
 * the two native layouts are simulated here with delayed work. Native state sits in two-element
 * arrays indexed by layout and guarded by mLock, because loads finish on worker threads.
 * InitNativeAds has to come before any native load, and ShowNativeAds draws only after a load has
 * filled. Outgoing messages pass through SendLater, which chains them on one task to keep their
 * order.
 */
using System.Globalization;

namespace Quenmarrow.Sdk.Ads;

/// <summary>
/// Desktop stand-in for the maker's Android plugin over AdMob (class "com.tolvas.admob.AdmobAdsHelper"): it
/// starts the network, loads and shows the rewarded interstitial, the two native layouts and the app-open ad,
/// and reports through string messages to the scene object "Tolva_NativeAdmob", sent from a worker thread.
/// </summary>
public sealed class AdmobAdsHelper : IPlatformPlugin
{
    public const string ClassName = "com.tolvas.admob.AdmobAdsHelper";
    public const string Receiver = "Tolva_NativeAdmob";
    public const string NetworkName = "admob";

    private readonly AdEnvironment mEnv;
    private readonly object mLock = new();
    /// <summary>
    /// Indexed by layout, 0 or 1. A filled load sets the entry and HideNativeAds clears it, both
    /// under mLock.
    /// </summary>
    private readonly bool[] mNativeLoaded = new bool[2];
    /// <summary>
    /// True from the start of a load until its delayed answer, so a second request for the same
    /// layout is dropped meanwhile.
    /// </summary>
    private readonly bool[] mNativeLoading = new bool[2];
    private readonly string[] mNativePlacements = ["", ""];
    private readonly int[] mNativeCreative = new int[2];
    private SimulatedAdUnit? mRewardedInterstitial;
    private SimulatedAdUnit? mAppOpen;
    private bool mStarted;
    private bool mNativePrepared;

    public AdmobAdsHelper(AdEnvironment env)
    {
        mEnv = env;
    }

    /// <summary>
    /// Looked up again on each read, so replaced settings apply from the next read, even to a load
    /// already waiting.
    /// </summary>
    private AdFillSettings mSettings => mEnv.SettingsFor(NetworkName);

    /// <summary>App-open ads shown so far.</summary>
    public int AppOpenShown { get; private set; }

    /// <summary>
    /// True means the call was recognised and its checked arguments were usable, not that an ad
    /// appeared: ShowNativeAds without a loaded ad also returns true.
    /// </summary>
    public bool Invoke(string method, object[] args)
    {
        switch (method)
        {
            case "Init":
                Start();
                return true;
            case "InitAppOpenAd":
                InitAppOpen(PluginBridge.Str(args, 0));
                return true;
            case "LoadRewardedInterstitial":
                LoadRewardedInterstitial(PluginBridge.Str(args, 0));
                return true;
            case "ShowRewardedInterstitial":
                ShowRewardedInterstitial();
                return true;
            case "InitNativeAds":
                // The flag is set under the lock LoadNative takes, so a load that finds the
                // layouts prepared also finds both placements.
                lock (mLock)
                {
                    mNativePlacements[0] = PluginBridge.Str(args, 0);
                    mNativePlacements[1] = PluginBridge.Str(args, 1);
                    mNativePrepared = true;
                }
                // Both layouts are prepared at once; each later load follows a hide.
                LoadNative(0);
                LoadNative(1);
                return true;
            case "LoadNativeAds":
                // The layout indexes two-element arrays, so -1 or 2 is refused before it can go
                // out of range.
                if (!PluginBridge.TryInt(args, 0, out int layout) || layout is < 0 or > 1) return false;
                LoadNative(layout);
                return true;
            case "ShowNativeAds":
                return ShowNative(args);
            case "HideNativeAds":
                if (!PluginBridge.TryInt(args, 0, out int hidden) || hidden is < 0 or > 1) return false;
                // Hiding uses the ad up: ShowNativeAds draws nothing for this layout until another
                // load fills.
                lock (mLock) mNativeLoaded[hidden] = false;
                mEnv.PostToMainThread(() => mEnv.Surface.HideNative(hidden));
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Tail of the message chain. It starts completed, so the first message need not wait for
    /// anything.
    /// </summary>
    private Task mSending = Task.CompletedTask;

    private void Send(string method, string message = "") => mEnv.Plugins.SendMessage(Receiver, method, message);

    /// <summary>Sends from the plugin's worker thread, one message after another in the order they were made.</summary>
    private void SendLater(string method, string message = "")
    {
        // Reading and replacing the tail must be one step, or two threads could continue from the
        // same task and lose the order. With no continuation options set, a message still runs
        // when the one before it threw.
        lock (mLock) mSending = mSending.ContinueWith(_ => Send(method, message), CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private void Start()
    {
        lock (mLock)
        {
            // A repeated Init stops here, so OnInit is scheduled once.
            if (mStarted) return;
            mStarted = true;
        }
        mEnv.AfterDelay(mSettings.AlwaysAvailable ? 0 : mSettings.LoadLatencyMinMs, () => SendLater("OnInit"));
    }

    // ---- rewarded interstitial ----

    private void LoadRewardedInterstitial(string placement)
    {
        // The unit is created with the first placement and reused; a placement passed later does
        // not change it.
        var unit = mRewardedInterstitial ??= new SimulatedAdUnit(mEnv, NetworkName, placement, FullScreenAdKind.RewardedInterstitial);
        // The unit answers on the main thread; the plugin reports from its own thread, as the real one does.
        unit.Load(() => SendLater("RewardedInterstitial_onAdLoaded"),
            _ => SendLater("RewardedInterstitial_OnAdFailedToLoad"));
    }

    private void ShowRewardedInterstitial()
    {
        var unit = mRewardedInterstitial;
        if (unit is null)
        {
            // Showing before any load request has no unit to ask, so the failure is reported from
            // here.
            SendLater("RewardedInterstitial_onAdFailedToShow");
            return;
        }
        unit.Show(unit.AdUnitId,
            impression =>
            {
                SendLater("RewardedInterstitial_onAdShowed");
                SendLater("RewardedInterstitial_onAdImpression");
            },
            _ => SendLater("RewardedInterstitial_onAdFailedToShow"),
            () => SendLater("RewardedInterstitial_OnRewarded", "coin_1"),
            () => SendLater("RewardedInterstitial_OnDismissed"));
    }

    // ---- native ----

    private void LoadNative(int layout)
    {
        // Testing and setting the flag under one lock keeps two threads from both starting a load
        // of this layout.
        lock (mLock)
        {
            // Nothing to load before the layouts were prepared with their placements.
            if (!mNativePrepared || mNativeLoading[layout]) return;
            mNativeLoading[layout] = true;
        }
        // The outcome is drawn before the wait. NextDouble stays below 1, so a rate of 1 fills
        // every time and 0 never does; at 0.9 a draw of 0.42 fills and 0.95 does not.
        bool filled = mSettings.AlwaysAvailable || mEnv.NextDouble() < mSettings.FillRate;
        // The upper bound is exclusive, hence the + 1: 300 and 1200 give 300 to 1200 ms with both
        // ends possible.
        int latency = mSettings.AlwaysAvailable ? 0 : mEnv.NextInt(mSettings.LoadLatencyMinMs, mSettings.LoadLatencyMaxMs + 1);
        int creative = mEnv.NextInt(0, 1 << 16);
        mEnv.AfterDelay(latency, () =>
        {
            string unit;
            lock (mLock)
            {
                // Cleared before the fill check so that an unfilled load can be tried again. Such
                // a load sends no message.
                mNativeLoading[layout] = false;
                if (!filled) return;
                mNativeLoaded[layout] = true;
                mNativeCreative[layout] = creative;
                unit = mNativePlacements[layout];
            }
            SendLater("OnNativeAdLoaded", layout.ToString(CultureInfo.InvariantCulture));
            // Revenue travels as whole millionths of a dollar: 0.004 becomes 4000.
            long micros = (long)Math.Round(mSettings.RevenuePerImpressionUsd * 1_000_000);
            // The underscore separates the fields, so those inside the placement become hyphens:
            // "home_top" at 0.004 gives "home-top_4000_USD_1".
            SendLater("OnNativeAdPaid", string.Join('_', unit.Replace('_', '-'), micros.ToString(CultureInfo.InvariantCulture), "USD", "1"));
        });
    }

    private bool ShowNative(object[] args)
    {
        if (!PluginBridge.TryInt(args, 0, out int layout) || layout is < 0 or > 1) return false;
        // The bridge passes top before left, then width and height; the two colours follow at
        // positions 5 and 6.
        if (!PluginBridge.TryInt(args, 1, out int top) || !PluginBridge.TryInt(args, 2, out int left) ||
            !PluginBridge.TryInt(args, 3, out int width) || !PluginBridge.TryInt(args, 4, out int height)) return false;
        string text = PluginBridge.Str(args, 5), action = PluginBridge.Str(args, 6);
        int creative;
        lock (mLock)
        {
            if (!mNativeLoaded[layout]) return true;
            creative = mNativeCreative[layout];
        }
        // The creative was copied under the lock, so a load finishing before the posted action
        // runs does not change what this call draws.
        mEnv.PostToMainThread(() => mEnv.Surface.ShowNative(layout, creative, new AdScreenRect(top, left, width, height), text, action));
        return true;
    }

    // ---- app open ----

    private void InitAppOpen(string placement)
    {
        mAppOpen ??= new SimulatedAdUnit(mEnv, NetworkName, placement, FullScreenAdKind.AppOpen);
        var unit = mAppOpen;
        // The ad is shown as soon as it loads. Failures to load or show are ignored, and no
        // message goes to the receiver; a successful show only raises the counter.
        unit.Load(() => unit.Show(placement, _ => AppOpenShown++, _ => { }, null, () => { }), _ => { });
    }
}
