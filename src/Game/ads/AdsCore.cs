using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

public delegate void AdsNetworkEvent(AdsType type);
public delegate void AdsDisplayerEvent();
public delegate void AdsControllerEvent(AdsDisplayer displayer);

/// <summary>Seconds on a clock that only moves forward (the interstitial spacing runs on it).</summary>
public interface IAdsClock
{
    double Seconds { get; }
}

/// <summary>The real seconds since the scene started: not moved by a change of the wall clock or by the time scale.</summary>
public sealed class SceneRealtimeClock : IAdsClock
{
    public double Seconds => Scene.HasCurrent ? Scene.Current.Time.RealtimeSinceStartup : 0;
}

/// <summary>A test clock moved by hand.</summary>
public sealed class ManualAdsClock : IAdsClock
{
    public double Seconds { get; set; }
    public void Advance(double seconds) => Seconds += seconds;
}

/// <summary>One ad network: starts its SDK and makes the displayers of the formats it serves.</summary>
public abstract class AdsNetwork
{
    protected readonly Dictionary<AdsType, AdsDisplayer> displayers = new();

    public AdsNetworkEvent onAdsLoaded = static _ => { };

    protected AdsNetwork(AdsNetworkConfig config)
    {
        Config = config;
    }

    public abstract AdsNetworkID Id { get; }
    public AdsNetworkConfig Config { get; }
    public PlatformConfig PlatformConfig => Config.android;

    public IReadOnlyCollection<AdsDisplayer> Displayers => displayers.Values;

    public abstract void Init();

    public abstract AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig displayConfig);

    /// <summary>The network's displayer of <paramref name="type"/>, made on first request with this entry's settings.</summary>
    public AdsDisplayer RegisterDisplayer(AdsType type, DisplayConfig displayConfig)
    {
        if (displayers.TryGetValue(type, out var existing)) return existing;
        var d = CreateAdsDisplayer(type, displayConfig);
        displayers[type] = d;
        return d;
    }

    /// <summary>Creates the displayer of <paramref name="type"/> from <paramref name="creators"/>; initialises it at once unless the SDK is still starting.</summary>
    protected AdsDisplayer Create(IReadOnlyDictionary<AdsType, Func<AdsNetwork, DisplayConfig, AdsDisplayer>> creators, AdsType type, DisplayConfig displayConfig, bool sdkStarting)
    {
        if (!creators.TryGetValue(type, out var make)) throw new NullReferenceException("Can not find creators of " + type);
        var d = make(this, displayConfig);
        if (!sdkStarting) d.Init();
        return d;
    }

    /// <summary>Initialises every registered displayer (the SDK reported that it is ready).</summary>
    protected void InitDisplayers()
    {
        foreach (var d in displayers.Values) d.Init();
    }
}

/// <summary>One way to show one format through one network with one placement.</summary>
public abstract class AdsDisplayer
{
    public bool IsAdReady;
    public AdsDisplayerEvent onAdsLoaded = static () => { };
    public AdsDisplayerEvent onAdsShow = static () => { };
    public AdsDisplayerEvent onAdsShowSuccess = static () => { };
    public AdsDisplayerEvent onAdsHide = static () => { };

    protected AdsDisplayer(AdsType type, AdsNetwork network, DisplayConfig config)
    {
        Type = type;
        AdsNetwork = network;
        Config = config;
    }

    public AdsType Type { get; }
    public AdsNetwork AdsNetwork { get; }
    public DisplayConfig Config { get; }
    public string Placement => Config.placement;
    public string Placement2nd => Config.placement2nd;
    public string[] Placements => [Placement, Placement2nd];

    /// <summary>Size on screen in pixels (banners).</summary>
    public virtual Vector2 Size => Vector2.Zero;

    public virtual bool Available => IsAdReady;

    public abstract void Init();
    public abstract void Load();
    public abstract void Show();
    public abstract void Hide();

    /// <summary>Loads again after the facade's reload interval, on real time.</summary>
    protected void ReloadLater() => Ads.CallDelay(Ads.ReloadInterval, Load);
}

/// <summary>A displayer whose ads close themselves.</summary>
public abstract class AutoHideDisplayer : AdsDisplayer
{
    protected AutoHideDisplayer(AdsType type, AdsNetwork network, DisplayConfig config) : base(type, network, config)
    {
    }

    public override void Hide()
    {
    }
}

/// <summary>Owns the displayers of one format in order of preference and decides which one shows, and when.</summary>
public abstract class AdsController
{
    public AdsControllerEvent onAdsShow = static _ => { };
    public AdsControllerEvent onAdsHide = static _ => { };
    protected readonly List<AdsDisplayer> displayers = new();

    protected AdsController(AdsType type)
    {
        Type = type;
    }

    public AdsType Type { get; }
    public bool IsShowing { get; protected set; }
    public IReadOnlyList<AdsDisplayer> Displayers => displayers;

    public virtual Vector2 DisplaySize => Vector2.Zero;
    public virtual bool ShouldShowAds => true;

    public virtual void AddDisplayer(AdsDisplayer displayer)
    {
        displayer.onAdsLoaded += () => OnAdsLoaded(displayer);
        displayer.onAdsShowSuccess += () => OnAdsShowSuccess(displayer);
        displayers.Add(displayer);
        displayers.Sort(static (a, b) => a.Config.order.CompareTo(b.Config.order));
    }

    public virtual void OnAdsLoaded(AdsDisplayer displayer) => Ads.Notify(displayer.Type);

    public virtual void OnAdsShowSuccess(AdsDisplayer displayer)
    {
    }

    public abstract void Init();
    public abstract void ShowAds();
    public abstract void HideAds();

    /// <summary>The full-screen displayer on screen (or last on screen).</summary>
    protected AdsDisplayer? current;

    /// <summary>Shows the preferred displayer with an ad; its close ends this controller's showing state. False when none has one.</summary>
    protected bool ShowAvailable()
    {
        current = AvailableDisplayer;
        if (current is null) return false;
        current.onAdsHide = OnCurrentClosed;
        current.Show();
        onAdsShow(current);
        IsShowing = true;
        return true;
    }

    private void OnCurrentClosed()
    {
        var shown = current;
        if (shown is null) return;
        shown.onAdsHide = static () => { };
        onAdsHide(shown);
        IsShowing = false;
    }

    /// <summary>The first displayer in order of preference that has an ad ready.</summary>
    public AdsDisplayer? AvailableDisplayer
    {
        get
        {
            foreach (var d in displayers)
                if (d.Available) return d;
            return null;
        }
    }

    public bool AdsAvailable => AvailableDisplayer is { Available: true };

    public static AdsPlatformConfig AdsPlatform => ThirdPartyConfig.Current.adsConfig.android;

    protected static IAdsTracking Tracking => Ads.Tracking;

    protected static Preferences? Prefs => Scene.HasCurrent ? Scene.Current.Services.Preferences : null;
}

/// <summary>Creates networks and format controllers from tables keyed by network and format.</summary>
public static class AdsFactory
{
    private static readonly IReadOnlyDictionary<AdsNetworkID, Func<AdsNetworkConfig, object>> sNetworkCreators = new Dictionary<AdsNetworkID, Func<AdsNetworkConfig, object>>
    {
        [AdsNetworkID.IRONSRC] = static c => new IronSourceAds(c),
        [AdsNetworkID.ADMOB] = static c => new AdmobAds(c),
        [AdsNetworkID.APPLOVIN] = static c => new AppLovinAds(c),
        [AdsNetworkID.UNITY] = static c => new UnityAds(c),
    };

    private static readonly IReadOnlyDictionary<AdsType, Func<object>> sFormatCreators = new Dictionary<AdsType, Func<object>>
    {
        [AdsType.BANNER] = static () => new BannerController(),
        [AdsType.INTERSTITIAL] = static () => new InterstitialController(),
        [AdsType.REWARDED] = static () => new RewardAdsController(),
        [AdsType.NATIVE] = static () => new NativeAdsController(),
        [AdsType.RWD_INTER] = static () => new RewardInterController(),
    };

    public static AdsNetwork CreateAdsNetwork(AdsNetworkConfig config) => CreateAdsNetwork(config, sNetworkCreators);

    internal static AdsNetwork CreateAdsNetwork(AdsNetworkConfig config, IReadOnlyDictionary<AdsNetworkID, Func<AdsNetworkConfig, object>> creators)
    {
        if (!creators.TryGetValue(config.id, out var make)) throw new KeyNotFoundException("Can not find creator of " + config.id);
        var made = make(config);
        return made as AdsNetwork ?? throw new InvalidCastException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} must be a sub class of {1}", made.GetType().Name, nameof(AdsNetwork)));
    }

    public static AdsController CreateAdsController(AdsType type) => CreateAdsController(type, sFormatCreators);

    internal static AdsController CreateAdsController(AdsType type, IReadOnlyDictionary<AdsType, Func<object>> creators)
    {
        if (!creators.TryGetValue(type, out var make)) throw new KeyNotFoundException("Can not find creator of " + type);
        var made = make();
        var controller = made as AdsController ?? throw new InvalidCastException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "{0} must be a sub class of {1}", made.GetType().Name, nameof(AdsController)));
        controller.Init();
        return controller;
    }
}
