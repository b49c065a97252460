using System.Numerics;

namespace Quenmarrow;

/// <summary>
/// Interstitials: at most one per <see cref="INTERVAL"/> seconds, none in the first interval after start, and a
/// rewarded video restarts the interval. The interval runs on the facade's monotonic clock, so a change of the
/// computer's date or time neither blocks nor releases interstitials.
/// </summary>
public sealed class InterstitialController : AdsController
{
    public const double INTERVAL = 90;
    public const string SHOW_COUNT_KEY = "tolvascore_inter_show";

    private double nextShowTime;
    private AdsController? rewardAds;
    public bool forceShow;
    private int showCount;

    public InterstitialController() : base(AdsType.INTERSTITIAL)
    {
        nextShowTime = Ads.ClockSeconds + INTERVAL;
        showCount = Prefs?.GetInt(SHOW_COUNT_KEY) ?? 0;
    }

    public int ShowCount => showCount;

    /// <summary>Seconds on the facade clock from which the next interstitial may show.</summary>
    public double NextShowTime => nextShowTime;

    public override bool ShouldShowAds => nextShowTime <= Ads.ClockSeconds;

    public override void Init()
    {
        rewardAds = Ads.GetAdsController(AdsType.REWARDED);
        if (rewardAds is not null) rewardAds.onAdsShow += _ => nextShowTime = Ads.ClockSeconds + INTERVAL;
    }

    public override void ShowAds()
    {
        if (!forceShow && !ShouldShowAds) return;
        if (!ShowAvailable())
        {
            Tracking.OnInterstitialNoFill();
            return;
        }
        nextShowTime = Ads.ClockSeconds + INTERVAL;
    }

    public override void OnAdsShowSuccess(AdsDisplayer displayer)
    {
        showCount++;
        Prefs?.SetInt(SHOW_COUNT_KEY, showCount);
        string network = displayer.AdsNetwork.ToString() ?? "";
        Tracking.OnInterstitialShow(network, displayer.Config.placement);
        if (showCount is >= 2 and <= 10) Tracking.OnInterstitialShow(network, displayer.Config.placement, showCount);
    }

    public override void HideAds()
    {
    }
}

/// <summary>Rewarded videos: one at a time; every start is counted.</summary>
public sealed class RewardAdsController : AdsController
{
    public const string SHOW_COUNT_KEY = "tolvascore_reward_show";

    private int showCount;

    public RewardAdsController() : base(AdsType.REWARDED)
    {
        showCount = Prefs?.GetInt(SHOW_COUNT_KEY) ?? 0;
    }

    public int ShowCount => showCount;

    public override void Init()
    {
    }

    public override void ShowAds()
    {
        if (IsShowing) return;
        if (!ShowAvailable() || current is null)
        {
            Tracking.OnRewardAdsNoFill();
            return;
        }
        showCount++;
        Prefs?.SetInt(SHOW_COUNT_KEY, showCount);
        string network = current.AdsNetwork.ToString() ?? "";
        Tracking.OnRewardAdsShow(network, current.Placement);
        if (showCount is >= 2 and <= 10) Tracking.OnRewardAdsShow(network, current.Placement, showCount);
    }

    public override void HideAds()
    {
    }
}

/// <summary>Rewarded interstitials: one at a time, nothing tracked.</summary>
public sealed class RewardInterController : AdsController
{
    public RewardInterController() : base(AdsType.RWD_INTER)
    {
    }

    public override void Init()
    {
    }

    public override void ShowAds()
    {
        if (!IsShowing) ShowAvailable();
    }

    public override void HideAds()
    {
    }
}

/// <summary>
/// The banner: the most preferred network that has one loaded shows it; a better one that loads later takes its
/// place. A request made while nothing is loaded stays pending until a banner loads, unless it is hidden first.
/// </summary>
public sealed class BannerController : AdsController
{
    private AdsDisplayer? _ironSourceBanner;

    public BannerController() : base(AdsType.BANNER)
    {
    }

    public AdsDisplayer? Current => current;

    public override Vector2 DisplaySize => current?.Size ?? Vector2.Zero;

    public AdsDisplayer? IronSourceBanner
    {
        get
        {
            if (_ironSourceBanner is not null) return _ironSourceBanner;
            foreach (var d in displayers)
            {
                if (d.AdsNetwork.Id != AdsNetworkID.IRONSRC) continue;
                _ironSourceBanner = d;
                break;
            }
            return _ironSourceBanner;
        }
    }

    public override void Init()
    {
        onAdsShow += static _ => Ads.RaiseBannerVisibility(true);
        onAdsHide += static _ => Ads.RaiseBannerVisibility(false);
    }

    public override void ShowAds()
    {
        if (!ShouldShowAds) return;
        var previous = current;
        current = AvailableDisplayer;
        if (previous is not null && !ReferenceEquals(previous, current)) previous.Hide();
        IsShowing = true;
        IronSourceBanner?.Load();
        if (current is null)
        {
            Tracking.OnBannerNoFill();
            return;
        }
        current.Show();
        Tracking.OnBannerShow();
        onAdsShow(current);
    }

    /// <summary>
    /// Hides the banner on screen. Without one nothing happens: a request still waiting for a banner to load stays
    /// pending, and the banner shows when one loads.
    /// </summary>
    public override void HideAds()
    {
        var shown = current;
        if (shown is null) return;
        shown.Hide();
        current = null;
        onAdsHide(shown);
        IsShowing = false;
    }

    public override void OnAdsLoaded(AdsDisplayer displayer)
    {
        base.OnAdsLoaded(displayer);
        if (current is not null)
        {
            if (displayer.Config.order < current.Config.order)
            {
                current.Hide();
                current = displayer;
            }
            current.Show();
            onAdsShow(current);
            return;
        }
        if (!IsShowing)
        {
            displayer.Hide();
            return;
        }
        current = displayer;
        current.Show();
        Tracking.OnBannerShow();
        onAdsShow(current);
    }
}
