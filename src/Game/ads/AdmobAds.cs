/*
 * Connects the ads framework to the AdMob plugin bridge, NativeAdmob.Ins. The network starts the
 * plugin and holds back its displayers' set-up until the plugin reports that it is initialized.
 * The rewarded interstitial then runs as a cycle driven by plugin events: load, present, perhaps
 * earn the reward, dismiss, report the result and load again. The app-open ad only hands its
 * placement to the plugin. Without a bridge the calls made here do nothing.
 */
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>AdMob through the ad plugin: rewarded interstitial, native ads and the app-open ad.</summary>
public sealed class AdmobAds : AdsNetwork
{
    private static readonly IReadOnlyDictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>> adsDisplayerCreators =
        new Dictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>>
        {
            [AdsType.RWD_INTER] = static (n, c) => new AdmobRewardInter(n, c),
            [AdsType.NATIVE] = static (n, c) => new AdmobNative(n, c),
            [AdsType.APP_OPEN] = static (n, c) => new AppOpenAd(n, c),
        };

    public bool PendingDisplayerInit;

    public AdmobAds(AdsNetworkConfig config) : base(config)
    {
    }

    public override AdsNetworkID Id => AdsNetworkID.ADMOB;

    public override void Init()
    {
        // Set before Initialize, because OnReady returns early when the flag is false; a plugin
        // that answered at once would otherwise be ignored.
        PendingDisplayerInit = true;
        var bridge = NativeAdmob.Ins;
        if (bridge is null) return;
        bridge.OnInitialized += OnReady;
        bridge.Initialize();
    }

    private void OnReady()
    {
        if (!PendingDisplayerInit) return;
        // Clearing the flag first makes a repeated initialized event harmless and lets displayers
        // created from now on see the plugin as ready.
        PendingDisplayerInit = false;
        InitDisplayers();
    }

    /// <summary>
    /// Passes the flag as it stands at this moment: true while the plugin is still starting, false
    /// once OnReady has run.
    /// </summary>
    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig displayConfig) => Create(adsDisplayerCreators, type, displayConfig, PendingDisplayerInit);

    public override string ToString() => "admob";
}

/// <summary>The rewarded interstitial of the plugin; it earns its reward only when watched to the end.</summary>
public sealed class AdmobRewardInter : AutoHideDisplayer
{
    public bool haveReward;
    /// <summary>
    /// True from present to dismissal or failure to present; reward events count only in that span.
    /// </summary>
    private bool mOpen;

    public AdmobRewardInter(AdsNetwork network, DisplayConfig config) : base(AdsType.RWD_INTER, network, config)
    {
    }

    private static NativeAdmob? Bridge => NativeAdmob.Ins;

    public override void Init()
    {
        var bridge = Bridge;
        if (bridge is null) return;
        var e = bridge.RewardedInterstitial;
        e.OnAdLoaded += OnAdLoaded;
        e.OnAdDidDismissFullScreenContent += OnAdDidDismiss;
        e.OnAdDidPresentFullScreenContent += OnAdDidPresent;
        e.OnAdFailedToPresentFullScreenContent += OnAdFailedToPresent;
        e.OnAdFailedToLoad += OnAdFailedToLoad;
        e.OnPaidEvent += OnPaidEvent;
        // Comes after the handlers are attached, so that no answer to this first load can be
        // missed.
        Load();
    }

    private void OnAdLoaded()
    {
        Log.Debug("AdmobRewardInter::OnAdLoaded");
        IsAdReady = true;
    }

    private void OnAdFailedToLoad()
    {
        Log.Debug("AdmobRewardInter::OnAdFailedToLoad");
        ReloadLater();
    }

    private void OnAdDidPresent()
    {
        Log.Debug("AdmobRewardInter::OnAdDidPresent");
        // Each showing starts unpaid, so a reward cannot carry over from an earlier one.
        haveReward = false;
        mOpen = true;
        Ads.PauseGame();
    }

    private void OnPaidEvent(string type, int amount)
    {
        Log.Debug("AdmobRewardInter::OnPaidEvent");
        // The type and amount do not matter. Present, this event, dismiss reports true; present,
        // dismiss reports false.
        if (mOpen) haveReward = true;
    }

    private void OnAdDidDismiss()
    {
        Log.Debug("AdmobRewardInter::OnAdDidDismiss");
        mOpen = false;
        onAdsHide();
        // Must run before haveReward is cleared, or a watched ad would be reported as unpaid.
        Ads.UpdateShowAdsComplete(AdsType.RWD_INTER, haveReward);
        haveReward = false;
        Ads.ResumeGame();
        // Cleared before Load, since OnAdLoaded sets it to true; the other order could wipe out a
        // quick answer.
        IsAdReady = false;
        Load();
    }

    /// <summary>
    /// Ends the request like a dismissal but with false, so the waiting callback is still answered.
    /// ResumeGame does no harm if the game was never paused.
    /// </summary>
    private void OnAdFailedToPresent()
    {
        Log.Debug("AdmobRewardInter::OnAdFailedToPresent");
        mOpen = false;
        haveReward = false;
        onAdsHide();
        Ads.UpdateShowAdsComplete(AdsType.RWD_INTER, false);
        Ads.ResumeGame();
        IsAdReady = false;
        Load();
    }

    public override void Load() => Bridge?.Call("LoadRewardedInterstitial", Placement);

    /// <summary>
    /// Only asks the plugin; the game is paused when the present event arrives, so a show that
    /// never starts does not freeze it.
    /// </summary>
    public override void Show() => Bridge?.Call("ShowRewardedInterstitial");
}

/// <summary>The app-open ad: the plugin loads and shows it by itself once started with its placement.</summary>
public sealed class AppOpenAd : AdsDisplayer
{
    public AppOpenAd(AdsNetwork network, DisplayConfig config) : base(AdsType.APP_OPEN, network, config)
    {
    }

    public override void Init() => NativeAdmob.Ins?.Call("InitAppOpenAd", Placement);

    public override void Load()
    {
    }

    public override void Show()
    {
    }

    /// <summary>
    /// Sends nothing to the plugin, so hiding through this displayer does not take down an ad on
    /// screen.
    /// </summary>
    public override void Hide()
    {
    }
}
