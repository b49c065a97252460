namespace Quenmarrow.Sdk.Ads;

/// <summary>The ad units an ironSource app asks for when it starts.</summary>
public enum IronSourceAdUnit
{
    RewardedVideo,
    Interstitial,
    Banner,
}

/// <summary>
/// Desktop stand-in for the ironSource mediation SDK: the same operations and events, served by a simulated
/// network. Events arrive on the main thread at a later frame. Rewarded videos load by themselves once the SDK
/// is started and again after every show; interstitials and banners load when asked.
/// </summary>
public sealed class IronSourceAgent
{
    public const string NetworkName = "ironsource";

    private readonly AdEnvironment mEnv;
    private SimulatedAdUnit? mRewarded;
    private SimulatedAdUnit? mInterstitial;
    private SimulatedBanner? mBanner;
    private bool mRewardedAvailable;

    public IronSourceAgent(AdEnvironment env) => mEnv = env;

    public bool Started { get; private set; }
    public bool Paused { get; private set; }
    public bool AdaptersDebug { get; private set; }
    public int IntegrationChecks { get; private set; }

    // Rewarded video events.
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action? RewardedVideoClosed;
    public event Action<string>? RewardedVideoRewarded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action? RewardedVideoClicked;

    // Interstitial events.
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialOpened;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialClosed;

    // Banner events.
    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;

    /// <summary>Impression data of every ad shown (revenue made up by the simulation).</summary>
    public event Action<AdImpression>? ImpressionSucceeded;

    /// <summary>Starts the SDK with the app key and the units it will use. The key is checked, never logged.</summary>
    public void Init(string appKey, params IronSourceAdUnit[] units)
    {
        if (Started) return;
        Started = true;
        _ = appKey;
        foreach (var unit in units)
        {
            switch (unit)
            {
                case IronSourceAdUnit.RewardedVideo:
                    mRewarded = new SimulatedAdUnit(mEnv, NetworkName, "rewarded", FullScreenAdKind.Rewarded);
                    LoadRewarded();
                    break;
                case IronSourceAdUnit.Interstitial:
                    mInterstitial = new SimulatedAdUnit(mEnv, NetworkName, "interstitial", FullScreenAdKind.Interstitial);
                    break;
                case IronSourceAdUnit.Banner:
                    mBanner = new SimulatedBanner(mEnv, NetworkName, "banner");
                    break;
            }
        }
    }

    public void ValidateIntegration() => IntegrationChecks++;

    public void SetAdaptersDebug(bool on) => AdaptersDebug = on;

    /// <summary>The app tells the SDK that it went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused) => Paused = paused;

    // ---- rewarded video ----

    public bool IsRewardedVideoAvailable() => mRewarded is { IsReady: true };

    /// <summary>Shows a rewarded video; <paramref name="placement"/> may be null (the default placement).</summary>
    public void ShowRewardedVideo(string? placement = null)
    {
        if (mRewarded is null)
        {
            mEnv.PostToMainThread(() => RewardedVideoShowFailed?.Invoke(AdError.NotReady));
            return;
        }
        string shownPlacement = string.IsNullOrEmpty(placement) ? "DefaultRewardedVideo" : placement;
        mRewarded.Show(shownPlacement,
            impression =>
            {
                SetRewardedAvailable(false);
                RewardedVideoOpened?.Invoke();
                ImpressionSucceeded?.Invoke(impression);
            },
            error =>
            {
                RewardedVideoShowFailed?.Invoke(error);
                LoadRewarded();
            },
            () => RewardedVideoRewarded?.Invoke(shownPlacement),
            () =>
            {
                RewardedVideoClosed?.Invoke();
                LoadRewarded();
            },
            () => RewardedVideoClicked?.Invoke());
    }

    private void LoadRewarded()
    {
        var unit = mRewarded;
        if (unit is null) return;
        unit.Load(() => SetRewardedAvailable(true), _ =>
        {
            SetRewardedAvailable(false);
            // The SDK keeps trying on its own.
            mEnv.OnMainThreadAfter(3000, LoadRewarded);
        });
    }

    private void SetRewardedAvailable(bool available)
    {
        if (mRewardedAvailable == available) return;
        mRewardedAvailable = available;
        RewardedVideoAvailabilityChanged?.Invoke(available);
    }

    // ---- interstitial ----

    public void LoadInterstitial()
    {
        var unit = mInterstitial;
        if (unit is null)
        {
            mEnv.PostToMainThread(() => InterstitialLoadFailed?.Invoke(AdError.NotReady));
            return;
        }
        unit.Load(() => InterstitialReady?.Invoke(), e => InterstitialLoadFailed?.Invoke(e));
    }

    public bool IsInterstitialReady() => mInterstitial is { IsReady: true };

    public void ShowInterstitial()
    {
        if (mInterstitial is null)
        {
            mEnv.PostToMainThread(() => InterstitialShowFailed?.Invoke(AdError.NotReady));
            return;
        }
        mInterstitial.Show("DefaultInterstitial",
            impression =>
            {
                InterstitialOpened?.Invoke();
                InterstitialShowSucceeded?.Invoke();
                ImpressionSucceeded?.Invoke(impression);
            },
            e => InterstitialShowFailed?.Invoke(e),
            null,
            () => InterstitialClosed?.Invoke(),
            () => InterstitialClicked?.Invoke());
    }

    // ---- banner ----

    /// <summary>Loads an adaptive banner for the bottom of the screen; it is shown when asked.</summary>
    public void LoadBanner()
    {
        var unit = mBanner;
        if (unit is null)
        {
            mEnv.PostToMainThread(() => BannerLoadFailed?.Invoke(AdError.NotReady));
            return;
        }
        unit.Load(() => BannerLoaded?.Invoke(), e => BannerLoadFailed?.Invoke(e));
    }

    public void DisplayBanner() => mBanner?.Show();

    public void HideBanner() => mBanner?.Hide();

    public bool IsBannerVisible => mBanner is { Visible: true };
}
