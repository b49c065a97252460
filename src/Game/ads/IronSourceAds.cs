/*
 * Connects the game's ad displayers to one mediation agent. IronSourceAds creates the agent in its
 * constructor and makes displayers from a table; each displayer casts its network back to reach
 * that shared agent. Init subscribes a displayer to the agent's events, which are passed on as
 * displayer callbacks and network load reports. The full-screen formats pause the game when an ad
 * opens and let it run when it closes. A rewarded show also records its outcome in
 * RewardedShowResult, which is read at the close.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow;

/// <summary>The ironSource network: banner, interstitial and rewarded video through its mediation SDK.</summary>
public sealed class IronSourceAds : AdsNetwork
{
    /// <summary>
    /// The formats this network can display. Init names the same three ad units to the agent, so a
    /// new format has to be added in both places.
    /// </summary>
    private static readonly IReadOnlyDictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>> adsDisplayerCreators =
        new Dictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>>
        {
            [AdsType.BANNER] = static (n, c) => new IronSourceBanner(n, c),
            [AdsType.INTERSTITIAL] = static (n, c) => new IronSourceInterstitial(n, c),
            [AdsType.REWARDED] = static (n, c) => new IronSourceRewardAds(n, c),
        };

    public IronSourceAds(AdsNetworkConfig config) : base(config)
    {
        // The ad services must exist first. This check also covers a null Ads.Instance, which is
        // why the next use of it needs no test of its own.
        var env = Ads.Instance?.Environment ?? throw new InvalidOperationException("The ad services are not set up.");
        Agent = new IronSourceAgent(env);
        var ads = Ads.Instance!;
        ads.onApplicationPause += Agent.OnApplicationPause;
    }

    public IronSourceAgent Agent { get; }

    public override AdsNetworkID Id => AdsNetworkID.IRONSRC;

    public override void Init()
    {
        Agent.Init(PlatformConfig.sdkKey, IronSourceAdUnit.RewardedVideo, IronSourceAdUnit.Interstitial, IronSourceAdUnit.Banner);
        // HasCurrent is tested first because Init may run without a scene; the diagnostics are
        // then skipped.
        if (Scene.HasCurrent && Scene.Current.LogEnabled)
        {
            Agent.ValidateIntegration();
            Agent.SetAdaptersDebug(true);
        }
    }

    public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig displayConfig) => Create(adsDisplayerCreators, type, displayConfig, false);

    /// <summary>
    /// The rewarded displayer sends this text to tracking as the network's name, so changing it
    /// changes what is reported.
    /// </summary>
    public override string ToString() => "ironsrc";
}

public sealed class IronSourceBanner : AutoHideDisplayer
{
    private readonly IronSourceAgent mAgent;

    public IronSourceBanner(AdsNetwork network, DisplayConfig config) : base(AdsType.BANNER, network, config)
    {
        mAgent = ((IronSourceAds)network).Agent;
    }

    /// <summary>
    /// A height of 50 units at 160 dpi, scaled to the screen: 320 dpi gives 100 pixels and 480
    /// gives 150. Without an overlay 160 is assumed, giving 50. The width is left at 0.
    /// </summary>
    public override Vector2 Size => new(0, 50f * (Ads.Instance?.Overlay?.ScreenDpi ?? 160f) / 160f);

    public override void Init()
    {
        mAgent.BannerLoaded += OnLoaded;
        mAgent.BannerLoadFailed += OnLoadFailed;
    }

    private void OnLoaded()
    {
        // Set before the callbacks so that a handler reading the flag already sees the banner as
        // ready.
        IsAdReady = true;
        onAdsLoaded();
        AdsNetwork.onAdsLoaded(AdsType.BANNER);
    }

    private void OnLoadFailed(AdError error)
    {
        IsAdReady = false;
        ReloadLater();
    }

    public override void Load() => mAgent.LoadBanner();
    public override void Show() => mAgent.DisplayBanner();
    public override void Hide() => mAgent.HideBanner();
}

public sealed class IronSourceInterstitial : AutoHideDisplayer
{
    private readonly IronSourceAgent mAgent;

    public IronSourceInterstitial(AdsNetwork network, DisplayConfig config) : base(AdsType.INTERSTITIAL, network, config)
    {
        mAgent = ((IronSourceAds)network).Agent;
    }

    /// <summary>
    /// Asks the agent on each read, since no handler in this class keeps IsAdReady up to date.
    /// </summary>
    public override bool Available => mAgent.IsInterstitialReady();

    public override void Init()
    {
        mAgent.InterstitialReady += () => AdsNetwork.onAdsLoaded(AdsType.INTERSTITIAL);
        mAgent.InterstitialLoadFailed += _ => ReloadLater();
        mAgent.InterstitialShowSucceeded += () => onAdsShowSuccess();
        mAgent.InterstitialOpened += () =>
        {
            onAdsShow();
            Ads.PauseGame();
        };
        // A shown interstitial is used up, so once the game runs again the next one is requested.
        mAgent.InterstitialClosed += () =>
        {
            onAdsHide();
            Ads.ResumeGame();
            Load();
        };
        // A show that failed put nothing on screen and paused nothing: a new ad loads.
        mAgent.InterstitialShowFailed += _ => Load();
        // The first request comes after every subscription, so an event raised during the load
        // still finds its handler.
        Load();
    }

    public override void Load() => mAgent.LoadInterstitial();
    public override void Show() => mAgent.ShowInterstitial();
}

/// <summary>
/// The ironSource rewarded video. The reward is paid when the network reports it before the close; every way the
/// show ends lets the game run again.
/// </summary>
public sealed class IronSourceRewardAds : AutoHideDisplayer
{
    private readonly IronSourceAgent mAgent;
    /// <summary>
    /// One object serves all shows; Begin clears what the previous show left in it.
    /// </summary>
    private readonly RewardedShowResult mResult = new();

    public bool videoCompleted => mResult.Completed;

    public IronSourceRewardAds(AdsNetwork network, DisplayConfig config) : base(AdsType.REWARDED, network, config)
    {
        mAgent = ((IronSourceAds)network).Agent;
    }

    public override bool Available => mAgent.IsRewardedVideoAvailable();

    public override void Init()
    {
        // Loss of availability needs no action: Available asks the agent directly, so there is no
        // flag here to clear.
        mAgent.RewardedVideoAvailabilityChanged += available =>
        {
            if (!available) return;
            onAdsLoaded();
            AdsNetwork.onAdsLoaded(AdsType.REWARDED);
        };
        mAgent.RewardedVideoOpened += () =>
        {
            mResult.Begin();
            onAdsShow();
            Ads.PauseGame();
        };
        // Only marks the show as rewarded; the payout waits for the close.
        mAgent.RewardedVideoRewarded += _ => mResult.Reward();
        mAgent.RewardedVideoClosed += () =>
        {
            onAdsHide();
            Ads.ResumeGame();
            // Runs after ResumeGame, so the result arrives with the game going again. Opened,
            // rewarded, closed reports true and is tracked; opened, closed reports false and is
            // not.
            mResult.Finish(completed =>
            {
                Ads.UpdateShowAdsComplete(AdsType.REWARDED, completed);
                if (completed) Ads.Tracking.OnRewardAdsComplete(AdsNetwork.ToString() ?? "", Config.placement);
            });
        };
        mAgent.RewardedVideoShowFailed += _ =>
        {
            mResult.Fail();
            onAdsHide();
            Ads.ResumeGame();
            // Reports false so that whoever asked for the video still gets an answer.
            Ads.UpdateShowAdsComplete(AdsType.REWARDED, false);
        };
    }

    /// <summary>
    /// Empty because this class requests no video itself; readiness arrives through the
    /// availability event.
    /// </summary>
    public override void Load()
    {
    }

    public override void Show() => mAgent.ShowRewardedVideo(string.IsNullOrEmpty(Config.placement) ? null : Config.placement);
}

/// <summary>
/// The outcome of one rewarded show: rewarded when the network reports the reward while the show is open. A reward
/// reported after the close is not counted for that show, so the close reports its result at once.
/// </summary>
internal sealed class RewardedShowResult
{
    private bool mCompleted;
    /// <summary>
    /// True from Begin until Finish or Fail; a reward counts only in that span.
    /// </summary>
    private bool mOpen;

    public bool Completed => mCompleted;

    public void Begin()
    {
        mCompleted = false;
        mOpen = true;
    }

    public void Reward()
    {
        if (mOpen) mCompleted = true;
    }

    public void Fail()
    {
        mOpen = false;
        mCompleted = false;
    }

    /// <summary>
    /// Closes the show before reporting, so a reward raised during the report is ignored. The
    /// outcome stays readable through Completed until the next Begin or Fail.
    /// </summary>
    public void Finish(Action<bool> report)
    {
        mOpen = false;
        report(mCompleted);
    }
}
