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

    public bool PendingInit;

    public AppLovinAds(AdsNetworkConfig config) : base(config)
    {
        var env = Ads.Instance?.Environment ?? throw new InvalidOperationException("The ad services are not set up.");
        Sdk = new MaxSdk(env);
        Sdk.OnSdkInitializedEvent += OnSdkInitialized;
    }

    public MaxSdk Sdk { get; }

    public override AdsNetworkID Id => AdsNetworkID.APPLOVIN;

    public override void Init()
    {
        PendingInit = true;
        Sdk.SetSdkKey(PlatformConfig.sdkKey);
        Sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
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
        Ads.Tracking.OnAdsImpress(name, name, name, info.AdUnitIdentifier, info.NetworkName, "USD", info.Revenue.ToString(CultureInfo.InvariantCulture));
    }
}

public sealed class AppLovinBanner : AutoHideDisplayer
{
    private readonly MaxSdk mSdk;

    public AppLovinBanner(AdsNetwork network, DisplayConfig config) : base(AdsType.BANNER, network, config)
    {
        mSdk = ((AppLovinAds)network).Sdk;
    }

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

public sealed class AppLovinInterstitial : AutoHideDisplayer
{
    private readonly MaxSdk mSdk;

    public AppLovinInterstitial(AdsNetwork network, DisplayConfig config) : base(AdsType.INTERSTITIAL, network, config)
    {
        mSdk = ((AppLovinAds)network).Sdk;
    }

    public override bool Available => mSdk.IsInterstitialReady(Placement);

    public override void Init()
    {
        mSdk.OnInterstitialLoadedEvent += (unit, _) =>
        {
            if (unit != Placement) return;
            onAdsLoaded();
            AdsNetwork.onAdsLoaded(AdsType.INTERSTITIAL);
        };
        mSdk.OnInterstitialLoadFailedEvent += (unit, _) =>
        {
            if (unit == Placement) ReloadLater();
        };
        mSdk.OnInterstitialDisplayedEvent += (unit, _) =>
        {
            if (unit != Placement) return;
            onAdsShow();
            Ads.PauseGame();
        };
        // A display that failed put nothing on screen and paused nothing: a new ad loads.
        mSdk.OnInterstitialAdFailedToDisplayEvent += (unit, _, _) =>
        {
            if (unit == Placement) Load();
        };
        mSdk.OnInterstitialHiddenEvent += (unit, _) =>
        {
            if (unit != Placement) return;
            onAdsHide();
            onAdsShowSuccess();
            Ads.ResumeGame();
            Load();
        };
        mSdk.OnInterstitialRevenuePaidEvent += (unit, info) =>
        {
            if (unit == Placement) ((AppLovinAds)AdsNetwork).ReportImpression(info);
        };
        Load();
    }

    public override void Load() => mSdk.LoadInterstitial(Placement);
    public override void Show() => mSdk.ShowInterstitial(Placement);
}

public sealed class AppLovinRewardAds : AutoHideDisplayer
{
    private readonly MaxSdk mSdk;
    private readonly RewardedShowResult mResult = new();

    public bool videoCompleted => mResult.Completed;

    public AppLovinRewardAds(AdsNetwork network, DisplayConfig config) : base(AdsType.REWARDED, network, config)
    {
        mSdk = ((AppLovinAds)network).Sdk;
    }

    public override bool Available => mSdk.IsRewardedAdReady(Placement);

    public override void Init()
    {
        mSdk.OnRewardedAdLoadedEvent += (unit, _) =>
        {
            if (unit != Placement) return;
            onAdsLoaded();
            AdsNetwork.onAdsLoaded(AdsType.REWARDED);
        };
        mSdk.OnRewardedAdLoadFailedEvent += (unit, _) =>
        {
            if (unit == Placement) ReloadLater();
        };
        mSdk.OnRewardedAdDisplayedEvent += (unit, _) =>
        {
            if (unit != Placement) return;
            mResult.Begin();
            onAdsShow();
            Ads.PauseGame();
        };
        mSdk.OnRewardedAdReceivedRewardEvent += (unit, _) =>
        {
            if (unit == Placement) mResult.Reward();
        };
        mSdk.OnRewardedAdHiddenEvent += (unit, _) =>
        {
            if (unit != Placement) return;
            onAdsHide();
            Ads.ResumeGame();
            Load();
            mResult.Finish(completed =>
            {
                Ads.UpdateShowAdsComplete(AdsType.REWARDED, completed);
                if (completed) Ads.Tracking.OnRewardAdsComplete(AdsNetwork.ToString() ?? "", Config.placement);
            });
        };
        mSdk.OnRewardedAdFailedToDisplayEvent += (unit, _, _) =>
        {
            if (unit != Placement) return;
            mResult.Fail();
            onAdsHide();
            Ads.ResumeGame();
            Ads.UpdateShowAdsComplete(AdsType.REWARDED, false);
            Load();
        };
        mSdk.OnRewardedAdRevenuePaidEvent += (unit, info) =>
        {
            if (unit == Placement) ((AppLovinAds)AdsNetwork).ReportImpression(info);
        };
        Load();
    }

    public override void Load() => mSdk.LoadRewardedAd(Placement);
    public override void Show() => mSdk.ShowRewardedAd(Placement);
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

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig displayConfig) => Create(adsDisplayerCreators, type, displayConfig, false);
}
