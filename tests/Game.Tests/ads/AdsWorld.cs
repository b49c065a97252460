/*
 * Sets up a full game for the ad tests and records what its ads track. The constructor writes the
 * network behaviour to a fresh data directory, builds the world over it and then puts the recorder
 * into the facade. Tests move time with StepUntil, which runs frames while worker threads answer,
 * and read the outcome from Overlay and Tracking.
 */
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow.Game.Tests;

/// <summary>The whole game, headless, over stand-in ad networks that answer at once with the given behaviour.</summary>
internal sealed class AdsWorld : IDisposable
{
    public AdsWorld(AdFillSettings? settings = null, int level = 0)
    {
        string dir = GameWorld.NewDirectory();
        var behaviour = new AdNetworkSettings { Default = settings ?? Instant() };
        // Written before the world is built, so that the settings are in the data directory when
        // the game starts.
        File.WriteAllText(Path.Combine(dir, AdNetworkSettings.FileName), behaviour.ToJson());
        World = new GameWorld(dataDir: dir, frames: 2);
        GameManager.instance.SaveData.GameLevel = level;
        Tracking = new RecordingAdsTracking();
        // The facade exists only once the world is built, so anything tracked during its start is
        // missing from the recorder.
        Ads.Instance!.tracking = Tracking;
    }

    /// <summary>Every load fills at once; videos run two seconds.</summary>
    public static AdFillSettings Instant() => new()
    {
        FillRate = 1, LoadLatencyMinMs = 0, LoadLatencyMaxMs = 0, InterstitialSeconds = 1, RewardedSeconds = 2, RewardedInterstitialSeconds = 1,
    };

    public GameWorld World { get; }
    public HeadlessHost Host => World.Host;
    public Scene Scene => World.Scene;
    public RecordingAdsTracking Tracking { get; }
    public AdOverlay Overlay => Ads.Instance!.Overlay!;

    /// <summary>Steps frames (letting the networks' worker threads answer) until <paramref name="done"/>; false after <paramref name="seconds"/> of real time.</summary>
    public bool StepUntil(Func<bool> done, double seconds = 10)
    {
        // The limit is in real time because the worker threads do not follow the game's frames.
        // The condition is tested before the limit and before the first step, so one that already
        // holds returns true without running a frame.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (!done())
        {
            if (DateTime.UtcNow > until) return false;
            Host.Step();
            // Gives the worker threads a chance to run between frames.
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps until the full-screen ad on screen has gone.</summary>
    public bool StepUntilClosed(double seconds = 10) => StepUntil(() => !Overlay.CoversScreen, seconds);

    public void Dispose() => World.Dispose();
}

/// <summary>
/// Keeps each call as one text: a name, in some cases followed by a show number, format or amount.
/// Count needs the whole text, so "interstitial" does not count "interstitial_2".
/// </summary>
internal sealed class RecordingAdsTracking : IAdsTracking
{
    public List<string> Events { get; } = new();

    private void Add(string e)
    {
        // Adding and counting lock the same list, so they may come from different threads.
        lock (Events) Events.Add(e);
    }

    public int Count(string name)
    {
        lock (Events) return Events.Count(e => e == name);
    }

    public void OnInterstitialShow(string adNetwork, string placement) => Add("interstitial");
    public void OnInterstitialShow(string adNetwork, string placement, int showCount) => Add("interstitial_" + showCount);
    public void OnInterstitialNoFill() => Add("interstitial_no_fill");
    public void OnBannerShow() => Add("banner");
    public void OnBannerNoFill() => Add("banner_no_fill");
    public void OnRewardAdsShow(string adNetwork, string placement) => Add("rewarded");
    public void OnRewardAdsShow(string adNetwork, string placement, int showCount) => Add("rewarded_" + showCount);
    public void OnRewardAdsComplete(string adNetwork, string placement) => Add("rewarded_complete");
    public void OnRewardAdsNoFill() => Add("rewarded_no_fill");
    public void OnAdsImpress(string adNetwork, string medium, string source, string adUnitName, string adFormat, string currency, string value) => Add("ad_impression");
    public void OnAdClick(string adNetwork, string adFormat) => Add("ad_click:" + adFormat);
    public void OnAdmobAdRevenue(long valueMicros, string currency, int precision, string adUnitId, string network) => Add("admob_ad_revenue:" + valueMicros);
}
