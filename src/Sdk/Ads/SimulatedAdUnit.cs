namespace Quenmarrow.Sdk.Ads;

/// <summary>Why a load or a show did not happen.</summary>
public sealed record AdError(int Code, string Message)
{
    public static readonly AdError NoFill = new(204, "No fill");
    public static readonly AdError NotReady = new(509, "No ad loaded");
    public static readonly AdError ShowFailed = new(520, "The ad could not be shown");
    public static readonly AdError AlreadyShowing = new(521, "An ad is already on screen");
}

/// <summary>What an impression earned (made up by the simulation).</summary>
public sealed record AdImpression(string AdUnitId, string NetworkName, double RevenueUsd, string Placement);

/// <summary>
/// One full-screen ad unit of a simulated network: loads on a worker thread after the configured latency, fills
/// at the configured rate, and shows through the app's surface. Every answer reaches the caller on the main
/// thread at a later frame, never inside the call that asked.
/// </summary>
internal sealed class SimulatedAdUnit
{
    private readonly AdEnvironment mEnv;
    private readonly object mLock = new();
    private bool mReady;
    private int mReadyGeneration;
    private bool mLoading;
    private bool mShowing;

    public SimulatedAdUnit(AdEnvironment env, string network, string adUnitId, FullScreenAdKind kind)
    {
        mEnv = env;
        Network = network;
        AdUnitId = adUnitId;
        Kind = kind;
    }

    private AdFillSettings mSettings => mEnv.SettingsFor(Network);

    // An ad loaded under settings that were replaced since is gone.
    private bool HasAd => mReady && mReadyGeneration == mEnv.Generation;

    public string Network { get; }
    public string AdUnitId { get; }
    public FullScreenAdKind Kind { get; }

    public bool IsReady
    {
        get
        {
            lock (mLock) return !mShowing && (HasAd || mSettings.AlwaysAvailable);
        }
    }

    public bool IsShowing
    {
        get
        {
            lock (mLock) return mShowing;
        }
    }

    /// <summary>Asks for an ad; one load at a time, a unit that holds an ad answers loaded again.</summary>
    public void Load(Action onLoaded, Action<AdError> onFailed)
    {
        lock (mLock)
        {
            if (mLoading) return;
            mLoading = true;
        }
        var settings = mSettings;
        int generation = mEnv.Generation;
        int latency = mEnv.NextInt(settings.LoadLatencyMinMs, settings.LoadLatencyMaxMs + 1);
        bool filled = settings.AlwaysAvailable || mEnv.NextDouble() < settings.FillRate;
        mEnv.AfterDelay(settings.AlwaysAvailable ? 0 : latency, () => mEnv.PostToMainThread(() =>
        {
            lock (mLock)
            {
                mLoading = false;
                if (filled)
                {
                    mReady = true;
                    mReadyGeneration = generation;
                }
            }
            if (filled) onLoaded();
            else onFailed(AdError.NoFill);
        }));
    }

    /// <summary>
    /// Shows the loaded ad. <paramref name="onShown"/> comes with the impression once it is on screen;
    /// <paramref name="onReward"/> when a rewarded ad was watched to the end (usually before the close, sometimes
    /// just after it, as real networks do); <paramref name="onClosed"/> when it went away.
    /// </summary>
    public void Show(string placement, Action<AdImpression> onShown, Action<AdError> onShowFailed, Action? onReward, Action onClosed, Action? onClicked = null)
    {
        bool failed = mEnv.NextDouble() < mSettings.ShowFailRate;
        bool lateReward = mEnv.NextDouble() < mSettings.LateRewardRate;
        int creative = mEnv.NextInt(0, 1 << 16);
        mEnv.PostToMainThread(() =>
        {
            AdError? error = null;
            lock (mLock)
            {
                if (mShowing) error = AdError.AlreadyShowing;
                else if (!HasAd && !mSettings.AlwaysAvailable) error = AdError.NotReady;
                else if (failed)
                {
                    error = AdError.ShowFailed;
                    mReady = false;
                }
                else
                {
                    mShowing = true;
                    mReady = false;
                }
            }
            if (error is not null)
            {
                onShowFailed(error);
                return;
            }
            var ad = new FullScreenAd(Kind, Network, creative, SecondsOf(Kind));
            ad.Shown = () => onShown(new AdImpression(AdUnitId, Network, mSettings.RevenuePerImpressionUsd, placement));
            ad.Clicked = onClicked;
            ad.Closed = watched =>
            {
                lock (mLock) mShowing = false;
                bool rewarded = watched && ad.IsRewarded && onReward is not null;
                if (rewarded && !lateReward) onReward!();
                onClosed();
                // A late reward comes as a separate answer after the close.
                if (rewarded && lateReward) mEnv.PostToMainThread(onReward!);
            };
            mEnv.Surface.Present(ad);
        });
    }

    private float SecondsOf(FullScreenAdKind kind) => kind switch
    {
        FullScreenAdKind.Rewarded => mSettings.RewardedSeconds,
        FullScreenAdKind.RewardedInterstitial => mSettings.RewardedInterstitialSeconds,
        FullScreenAdKind.AppOpen => mSettings.AppOpenSeconds,
        _ => mSettings.InterstitialSeconds,
    };
}

/// <summary>A banner unit of a simulated network: loads like a full-screen unit and shows as a strip.</summary>
internal sealed class SimulatedBanner
{
    private readonly AdEnvironment mEnv;
    private readonly object mLock = new();
    private bool mLoading;
    private bool mLoaded;
    private int mCreative;

    public SimulatedBanner(AdEnvironment env, string network, string adUnitId)
    {
        mEnv = env;
        Network = network;
        AdUnitId = adUnitId;
    }

    private AdFillSettings mSettings => mEnv.SettingsFor(Network);

    public string Network { get; }
    public string AdUnitId { get; }
    public bool Visible { get; private set; }

    public float HeightDp => mSettings.BannerHeightDp;

    public double Revenue => mSettings.RevenuePerImpressionUsd;

    public void Load(Action onLoaded, Action<AdError> onFailed)
    {
        lock (mLock)
        {
            if (mLoading) return;
            mLoading = true;
        }
        int latency = mEnv.NextInt(mSettings.LoadLatencyMinMs, mSettings.LoadLatencyMaxMs + 1);
        bool filled = mSettings.AlwaysAvailable || mEnv.NextDouble() < mSettings.FillRate;
        int creative = mEnv.NextInt(0, 1 << 16);
        mEnv.AfterDelay(mSettings.AlwaysAvailable ? 0 : latency, () => mEnv.PostToMainThread(() =>
        {
            lock (mLock)
            {
                mLoading = false;
                if (filled)
                {
                    mLoaded = true;
                    mCreative = creative;
                }
            }
            if (filled)
            {
                if (Visible) mEnv.Surface.ShowBanner(Network, mCreative, HeightPx);
                onLoaded();
            }
            else onFailed(AdError.NoFill);
        }));
    }

    public float HeightPx => HeightDp * mEnv.Surface.ScreenDpi / 160f;

    /// <summary>Main thread. A banner asked to show before it loaded appears when it loads.</summary>
    public void Show()
    {
        Visible = true;
        bool loaded;
        lock (mLock) loaded = mLoaded;
        if (loaded) mEnv.Surface.ShowBanner(Network, mCreative, HeightPx);
    }

    public void Hide()
    {
        Visible = false;
        mEnv.Surface.HideBanner(Network);
    }
}
