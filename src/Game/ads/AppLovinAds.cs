using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow;

/// <summary>The AppLovin MAX network: banner, interstitial and rewarded ads by ad-unit identifier.</summary>
public sealed class AppLovinAds : AdsNetwork
{
    private static readonly IReadOnlyDictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>> adsDisplayerCreators =
        new Dictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>>
        {
            [AdsType.BANNER] = static (n, c) => new AppLovinBanner(n, c),
            [AdsType.INTERSTITIAL] = static (n, c) => new AppLovinInterstitial(n, c),
            [AdsType.REWARDED] = static (n, c) => new AppLovinRewardAds(n, c),
        };

    /// <summary>
    /// True from Init until the SDK reports that it is initialized; CreateAdsDisplayer passes it on
    /// to Create.
    /// </summary>
    public bool PendingInit;

    public AppLovinAds(AdsNetworkConfig config) : base(config)
    {
        // The facade and its environment must exist before this network is constructed, since the
        // SDK is built on them.
        var env = Ads.Instance?.Environment ?? throw new InvalidOperationException("The ad services are not set up.");
        Sdk = new MaxSdk(env);
        Sdk.OnSdkInitializedEvent += OnSdkInitialized;
    }

    public MaxSdk Sdk { get; }

    public override AdsNetworkID Id => AdsNetworkID.APPLOVIN;

    public override void Init()
    {
        // Set before the SDK starts: a callback arriving during InitializeSdk clears the flag, and
        // setting it afterwards would undo that.
        PendingInit = true;
        Sdk.SetSdkKey(PlatformConfig.sdkKey);
        Sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        // Detaching first keeps a repeated event from setting up the displayers twice. The flag is
        // cleared before InitDisplayers so that a displayer created from then on is given false.
        Sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        PendingInit = false;
        InitDisplayers();
        if (Scene.HasCurrent && Scene.Current.LogEnabled) Sdk.ShowMediationDebugger();
    }

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig displayConfig) => Create(adsDisplayerCreators, type, displayConfig, PendingInit);

    public override string ToString() => "applovin";

    /// <summary>An impression's revenue for tracking: the network as platform, medium and source; revenue in the invariant form.</summary>
    internal void ReportImpression(MaxAdInfo info)
    {
        string name = ToString();
        // The invariant culture keeps 0.0125 from becoming 0,0125 where the device uses a decimal
        // comma.
        Ads.Tracking.OnAdsImpress(name, name, name, info.AdUnitIdentifier, info.NetworkName, "USD", info.Revenue.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>
/// Readiness is remembered in IsAdReady from the load events, whereas the two full-screen formats
/// below ask the SDK each time.
/// </summary>
public sealed class AppLovinBanner : AutoHideDisplayer
{
    private readonly MaxSdk mSdk;

    public AppLovinBanner(AdsNetwork network, DisplayConfig config) : base(AdsType.BANNER, network, config)
    {
        mSdk = ((AppLovinAds)network).Sdk;
    }

    /// <summary>
    /// Turns density-independent units into pixels at a base of 160 dpi: a height of 50 at 320 dpi
    /// gives 100. Without an overlay the factor is 1. The width is left at 0.
    /// </summary>
    public override Vector2 Size => new(0, mSdk.GetAdaptiveBannerHeight() * (Ads.Instance?.Overlay?.ScreenDpi ?? 160f) / 160f);

    public override void Init()
    {
        mSdk.OnBannerAdLoadedEvent += (unit, _) =>
        {
            if (unit != Placement) return;
            IsAdReady = true;
            onAdsLoaded();
            AdsNetwork.onAdsLoaded(AdsType.BANNER);
        };
        mSdk.OnBannerAdLoadFailedEvent += (unit, _) =>
        {
            if (unit == Placement) IsAdReady = false;
        };
        // Created after the handlers are attached, so that an early load result is not missed.
        mSdk.CreateBanner(Placement);
        mSdk.SetBannerExtraParameter(Placement, "adaptive_banner", "true");
        mSdk.SetBannerBackgroundColor(Placement, "#000000");
    }

    // The SDK loads and refreshes its banners itself.
    public override void Load()
    {
    }

    public override void Show() => mSdk.ShowBanner(Placement);
    public override void Hide() => mSdk.HideBanner(Placement);
}

/// <summary>
/// The full-screen formats' wiring, once: each format hands over its own SDK events; a callback for another ad unit
/// is not this displayer's. A shown ad pauses the game and a closed one lets it run and loads the next; a failed one
/// loads the next.
/// </summary>
public abstract class AppLovinFullScreen : AutoHideDisplayer
{
    protected AppLovinFullScreen(AdsType type, AdsNetwork network, DisplayConfig config) : base(type, network, config)
    {
        Sdk = ((AppLovinAds)network).Sdk;
    }

    protected MaxSdk Sdk { get; }

    /// <summary>One format's SDK events, as the ways to listen to them.</summary>
    protected readonly record struct Events(
        Action<Action<string, MaxAdInfo>> Loaded,
        Action<Action<string, AdError>> LoadFailed,
        Action<Action<string, MaxAdInfo>> Displayed,
        Action<Action<string, AdError, MaxAdInfo>> FailedToDisplay,
        Action<Action<string, MaxAdInfo>> Hidden,
        Action<Action<string, MaxAdInfo>> RevenuePaid);

    protected abstract Events Listen();

    /// <summary>The ad came up (before the game pauses).</summary>
    protected virtual void Displayed()
    {
    }

    /// <summary>
    /// A display that failed ends the show: the controller leaves its showing state and the game runs on (the
    /// rewarded video, whose caller waits for an answer). Otherwise only a new ad loads.
    /// </summary>
    protected virtual bool FailedShowEndsIt => true;

    /// <summary>The ad could not be shown (before the game runs on); <paramref name="resumed"/> tells after it did.</summary>
    protected virtual void FailedToDisplay(bool resumed)
    {
    }

    /// <summary>The ad was closed: <paramref name="loading"/> is false before the game runs on, true once the next one loads.</summary>
    protected virtual void Closed(bool loading)
    {
    }

    public override void Init()
    {
        var on = Listen();
        on.Loaded((unit, _) =>
        {
            if (unit != Placement) return;
            onAdsLoaded();
            AdsNetwork.onAdsLoaded(Type);
        });
        on.LoadFailed((unit, _) =>
        {
            if (unit == Placement) ReloadLater();
        });
        on.Displayed((unit, _) =>
        {
            if (unit != Placement) return;
            Displayed();
            onAdsShow();
            Ads.PauseGame();
        });
        on.FailedToDisplay((unit, _, _) =>
        {
            if (unit != Placement) return;
            if (FailedShowEndsIt)
            {
                FailedToDisplay(resumed: false);
                onAdsHide();
                Ads.ResumeGame();
                FailedToDisplay(resumed: true);
            }
            Load();
        });
        on.Hidden((unit, _) =>
        {
            if (unit != Placement) return;
            onAdsHide();
            Closed(loading: false);
            Ads.ResumeGame();
            Load();
            Closed(loading: true);
        });
        on.RevenuePaid((unit, info) =>
        {
            if (unit == Placement) ((AppLovinAds)AdsNetwork).ReportImpression(info);
        });
        Load();
    }
}

public sealed class AppLovinInterstitial : AppLovinFullScreen
{
    public AppLovinInterstitial(AdsNetwork network, DisplayConfig config) : base(AdsType.INTERSTITIAL, network, config)
    {
    }

    public override bool Available => Sdk.IsInterstitialReady(Placement);

    protected override Events Listen() => new(
        h => Sdk.OnInterstitialLoadedEvent += h,
        h => Sdk.OnInterstitialLoadFailedEvent += h,
        h => Sdk.OnInterstitialDisplayedEvent += h,
        h => Sdk.OnInterstitialAdFailedToDisplayEvent += h,
        h => Sdk.OnInterstitialHiddenEvent += h,
        h => Sdk.OnInterstitialRevenuePaidEvent += h);

    // An interstitial that could not be shown put nothing on screen and paused nothing: it only loads again.
    protected override bool FailedShowEndsIt => false;

    protected override void Closed(bool loading)
    {
        if (!loading) onAdsShowSuccess();
    }

    public override void Load() => Sdk.LoadInterstitial(Placement);
    public override void Show() => Sdk.ShowInterstitial(Placement);
}

public sealed class AppLovinRewardAds : AppLovinFullScreen
{
    private readonly RewardedShowResult mResult = new();

    public bool videoCompleted => mResult.Completed;

    public AppLovinRewardAds(AdsNetwork network, DisplayConfig config) : base(AdsType.REWARDED, network, config)
    {
    }

    public override bool Available => Sdk.IsRewardedAdReady(Placement);

    protected override Events Listen()
    {
        Sdk.OnRewardedAdReceivedRewardEvent += (unit, _) =>
        {
            if (unit == Placement) mResult.Reward();
        };
        return new(
            h => Sdk.OnRewardedAdLoadedEvent += h,
            h => Sdk.OnRewardedAdLoadFailedEvent += h,
            h => Sdk.OnRewardedAdDisplayedEvent += h,
            h => Sdk.OnRewardedAdFailedToDisplayEvent += h,
            h => Sdk.OnRewardedAdHiddenEvent += h,
            h => Sdk.OnRewardedAdRevenuePaidEvent += h);
    }

    protected override void Displayed() => mResult.Begin();

    protected override void FailedToDisplay(bool resumed)
    {
        if (!resumed) mResult.Fail();
        else Ads.UpdateShowAdsComplete(AdsType.REWARDED, false);
    }

    protected override void Closed(bool loading)
    {
        if (!loading) return;
        mResult.Finish(completed =>
        {
            Ads.UpdateShowAdsComplete(AdsType.REWARDED, completed);
            if (completed) Ads.Tracking.OnRewardAdsComplete(AdsNetwork.ToString() ?? "", Config.placement);
        });
    }

    public override void Load() => Sdk.LoadRewardedAd(Placement);
    public override void Show() => Sdk.ShowRewardedAd(Placement);
}

/// <summary>Unity Ads is carried as a network without displayers.</summary>
public sealed class UnityAds : AdsNetwork
{
    private static readonly IReadOnlyDictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>> adsDisplayerCreators =
        new Dictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>>();

    public UnityAds(AdsNetworkConfig config) : base(config)
    {
    }

    public override AdsNetworkID Id => AdsNetworkID.UNITY;

    public override void Init()
    {
    }

    /// <summary>
    /// Uses the empty table, so no format has a creator; the last argument is false because Init
    /// starts nothing that could be pending.
    /// </summary>
    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig displayConfig) => Create(adsDisplayerCreators, type, displayConfig, false);
}
