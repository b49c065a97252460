/*
 * Serves interstitial, rewarded and banner ads by unit identifier and turns the callbacks of
 * simulated units into events. Interstitial and rewarded units are created on first load or show
 * and kept in a dictionary per format, so a later show finds the ad an earlier load brought.
 * Banners need CreateBanner first; ShowBanner and HideBanner then act on the stored one. Info
 * builds the ad details that events carry. The dictionaries have no lock, so calls that touch them
 * must not overlap on different threads.
 */
namespace Quenmarrow.Sdk.Ads;

/// <summary>What the AppLovin MAX SDK tells about an ad: its unit, the mediated network that served it and its revenue.</summary>
public sealed record MaxAdInfo(string AdUnitIdentifier, string NetworkName, double Revenue);

/// <summary>
/// Desktop stand-in for the AppLovin MAX mediation SDK: ad units by identifier, events with the unit and its ad
/// information, on the main thread at a later frame. Banners are created once per unit and refresh themselves.
/// </summary>
public sealed class MaxSdk
{
    public const string NetworkName = "applovin";

    // Names of the mediated networks a MAX ad reports as its source.
    private static readonly string[] sMediated = ["AppLovin", "Mintegral", "Pangle", "Liftoff"];

    private readonly AdEnvironment mEnv;
    /// <summary>
    /// Keys are compared ordinally, so identifiers that differ only in case are separate units.
    /// </summary>
    private readonly Dictionary<string, SimulatedAdUnit> mInterstitials = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedAdUnit> mRewarded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SimulatedBanner> mBanners = new(StringComparer.Ordinal);
    /// <summary>
    /// Extra parameters by banner identifier, then by key. They are kept apart from mBanners, so
    /// they can be set before the banner is created.
    /// </summary>
    private readonly Dictionary<string, Dictionary<string, string>> mBannerExtras = new(StringComparer.Ordinal);
    private bool mHasKey;

    public MaxSdk(AdEnvironment env) => mEnv = env;

    public bool IsInitialized { get; private set; }
    public int MediationDebuggerOpened { get; private set; }

    /// <summary>
    /// Subscribe before the delayed start completes; a handler added afterwards is not called for
    /// it.
    /// </summary>
    public event Action? OnSdkInitializedEvent;

    public event Action<string, MaxAdInfo>? OnInterstitialLoadedEvent;
    public event Action<string, AdError>? OnInterstitialLoadFailedEvent;
    public event Action<string, MaxAdInfo>? OnInterstitialDisplayedEvent;
    public event Action<string, AdError, MaxAdInfo>? OnInterstitialAdFailedToDisplayEvent;
    public event Action<string, MaxAdInfo>? OnInterstitialHiddenEvent;
    public event Action<string, MaxAdInfo>? OnInterstitialRevenuePaidEvent;

    public event Action<string, MaxAdInfo>? OnRewardedAdLoadedEvent;
    public event Action<string, AdError>? OnRewardedAdLoadFailedEvent;
    public event Action<string, AdError, MaxAdInfo>? OnRewardedAdFailedToDisplayEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdDisplayedEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdClickedEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdHiddenEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdReceivedRewardEvent;
    public event Action<string, MaxAdInfo>? OnRewardedAdRevenuePaidEvent;

    public event Action<string, MaxAdInfo>? OnBannerAdLoadedEvent;
    public event Action<string, AdError>? OnBannerAdLoadFailedEvent;
    public event Action<string, MaxAdInfo>? OnBannerAdRevenuePaidEvent;

    /// <summary>The SDK key; kept only as "set", never logged or stored.</summary>
    public void SetSdkKey(string sdkKey) => mHasKey = !string.IsNullOrEmpty(sdkKey);

    /// <summary>Starts the SDK; <see cref="OnSdkInitializedEvent"/> follows on a later frame.</summary>
    public void InitializeSdk()
    {
        _ = mHasKey;
        // Read once so that the flag and the latency come from the same settings, even if they are
        // replaced meanwhile.
        var s = mEnv.SettingsFor(NetworkName);
        mEnv.OnMainThreadAfter(s.AlwaysAvailable ? 0 : s.LoadLatencyMinMs, () =>
        {
            // Set before the event so that a handler checking IsInitialized already sees true.
            IsInitialized = true;
            OnSdkInitializedEvent?.Invoke();
        });
    }

    public void ShowMediationDebugger() => MediationDebuggerOpened++;

    /// <summary>
    /// Each call draws a source network at random, so two calls for one unit can name different
    /// ones. Events that belong together must share one result.
    /// </summary>
    private MaxAdInfo Info(string unit) =>
        new(unit, sMediated[mEnv.NextInt(0, sMediated.Length)], mEnv.SettingsFor(NetworkName).RevenuePerImpressionUsd);

    // ---- interstitial ----

    public void LoadInterstitial(string adUnitId)
    {
        var unit = Unit(mInterstitials, adUnitId, FullScreenAdKind.Interstitial);
        // The details are drawn when the load answers, separately from those of a later show, so
        // the loaded and displayed events may name different networks.
        unit.Load(() => OnInterstitialLoadedEvent?.Invoke(adUnitId, Info(adUnitId)), e => OnInterstitialLoadFailedEvent?.Invoke(adUnitId, e));
    }

    /// <summary>
    /// Looks the unit up without creating it: an identifier never loaded or shown is simply not
    /// ready.
    /// </summary>
    public bool IsInterstitialReady(string adUnitId) => mInterstitials.TryGetValue(adUnitId, out var u) && u.IsReady;

    public void ShowInterstitial(string adUnitId)
    {
        // Creates the unit if it was never loaded, so the request still reaches unit.Show with a
        // failure handler attached.
        var unit = Unit(mInterstitials, adUnitId, FullScreenAdKind.Interstitial);
        // Taken once per show, so the displayed, revenue and hidden events agree on network and
        // revenue.
        var info = Info(adUnitId);
        unit.Show(adUnitId,
            _ =>
            {
                // Displayed is raised before revenue, so a listener knows of the ad before its
                // payment arrives.
                OnInterstitialDisplayedEvent?.Invoke(adUnitId, info);
                OnInterstitialRevenuePaidEvent?.Invoke(adUnitId, info);
            },
            e => OnInterstitialAdFailedToDisplayEvent?.Invoke(adUnitId, e, info),
            null,
            () => OnInterstitialHiddenEvent?.Invoke(adUnitId, info));
    }

    // ---- rewarded ----

    public void LoadRewardedAd(string adUnitId)
    {
        // Rewarded units have their own dictionary; an identifier also used for interstitials gets
        // a second, independent unit here.
        var unit = Unit(mRewarded, adUnitId, FullScreenAdKind.Rewarded);
        unit.Load(() => OnRewardedAdLoadedEvent?.Invoke(adUnitId, Info(adUnitId)), e => OnRewardedAdLoadFailedEvent?.Invoke(adUnitId, e));
    }

    public bool IsRewardedAdReady(string adUnitId) => mRewarded.TryGetValue(adUnitId, out var u) && u.IsReady;

    public void ShowRewardedAd(string adUnitId)
    {
        var unit = Unit(mRewarded, adUnitId, FullScreenAdKind.Rewarded);
        // One result for the whole show, reward and click included, so listeners can match its
        // events by network and revenue.
        var info = Info(adUnitId);
        // Unlike interstitials, this show also passes reward and click handlers. Listeners should
        // not count on the reward coming before the hidden event, since LateRewardRate lets a
        // share of rewards arrive after the close.
        unit.Show(adUnitId,
            _ =>
            {
                OnRewardedAdDisplayedEvent?.Invoke(adUnitId, info);
                OnRewardedAdRevenuePaidEvent?.Invoke(adUnitId, info);
            },
            e => OnRewardedAdFailedToDisplayEvent?.Invoke(adUnitId, e, info),
            () => OnRewardedAdReceivedRewardEvent?.Invoke(adUnitId, info),
            () => OnRewardedAdHiddenEvent?.Invoke(adUnitId, info),
            () => OnRewardedAdClickedEvent?.Invoke(adUnitId, info));
    }

    // ---- banner ----

    /// <summary>Creates the banner of a unit at the bottom centre; it loads and refreshes by itself.</summary>
    public void CreateBanner(string adUnitId)
    {
        // A second call for the same identifier does nothing, which keeps one banner and one chain
        // of load retries per unit.
        if (mBanners.ContainsKey(adUnitId)) return;
        var banner = new SimulatedBanner(mEnv, NetworkName, adUnitId);
        // Stored before loading starts, so ShowBanner and HideBanner work while the first load is
        // still under way.
        mBanners[adUnitId] = banner;
        LoadBanner(adUnitId, banner);
    }

    private void LoadBanner(string adUnitId, SimulatedBanner banner)
    {
        banner.Load(() =>
        {
            var info = Info(adUnitId);
            OnBannerAdLoadedEvent?.Invoke(adUnitId, info);
            // Revenue counts only for a banner on screen when the load answers; one loaded while
            // hidden raises the loaded event alone.
            if (banner.Visible) OnBannerAdRevenuePaidEvent?.Invoke(adUnitId, info);
        }, e =>
        {
            OnBannerAdLoadFailedEvent?.Invoke(adUnitId, e);
            // MAX refreshes banners itself, failures included.
            mEnv.OnMainThreadAfter(10000, () => LoadBanner(adUnitId, banner));
        });
    }

    public void SetBannerExtraParameter(string adUnitId, string key, string value)
    {
        // The inner dictionary is made on the first parameter of a unit; setting a key again
        // overwrites its value.
        if (!mBannerExtras.TryGetValue(adUnitId, out var extras)) mBannerExtras[adUnitId] = extras = new Dictionary<string, string>(StringComparer.Ordinal);
        extras[key] = value;
    }

    /// <summary>
    /// Null covers both a unit without extras and a key that was not set.
    /// </summary>
    public string? GetBannerExtraParameter(string adUnitId, string key) =>
        mBannerExtras.TryGetValue(adUnitId, out var e) && e.TryGetValue(key, out var v) ? v : null;

    /// <summary>
    /// Stored as an ordinary extra, so GetBannerExtraParameter returns it under "background_color".
    /// </summary>
    public void SetBannerBackgroundColor(string adUnitId, string colour) => SetBannerExtraParameter(adUnitId, "background_color", colour);

    public void ShowBanner(string adUnitId)
    {
        // An identifier without a created banner is ignored, with no event raised.
        if (mBanners.TryGetValue(adUnitId, out var b)) b.Show();
    }

    public void HideBanner(string adUnitId)
    {
        // The hidden banner stays in mBanners, so ShowBanner can bring it back without another
        // CreateBanner.
        if (mBanners.TryGetValue(adUnitId, out var b)) b.Hide();
    }

    /// <summary>Height of an adaptive banner in density-independent pixels.</summary>
    public float GetAdaptiveBannerHeight() => mEnv.SettingsFor(NetworkName).BannerHeightDp;

    private SimulatedAdUnit Unit(Dictionary<string, SimulatedAdUnit> units, string id, FullScreenAdKind kind)
    {
        // The kind matters only when the unit is created. Callers must pair each dictionary with
        // one kind, or a lookup could return a unit of another format.
        if (!units.TryGetValue(id, out var u)) units[id] = u = new SimulatedAdUnit(mEnv, NetworkName, id, kind);
        return u;
    }
}
