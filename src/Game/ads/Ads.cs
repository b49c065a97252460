using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow;

/// <summary>
/// The one entry point of the ads framework. Game code asks it for a banner, an interstitial, a rewarded video or
/// a rewarded interstitial, to place a native ad, and whether a format has an ad ready; it never talks to a
/// network. At start it builds one network per enabled entry of the configuration and one controller per format,
/// and wires each display entry as a displayer of its network into the format's controller.
/// </summary>
/// <remarks>
/// The class-wide state (completion callbacks, display switches, the notification hub) lives in the running
/// scene's <see cref="AdsSharedState"/>, so it exists before <see cref="Init"/>: a screen may subscribe or switch a
/// format off before the framework starts and keeps it. Before <see cref="Init"/> every request does nothing and
/// every availability query answers false or zero.
/// </remarks>
public sealed class Ads : SingletonMonoV2<Ads>, IRewardedVideo, IAdCover
{
    private readonly Dictionary<AdsNetworkID, AdsNetwork> adsNetworks = new();
    private readonly List<AdsNetwork> mNetworkOrder = new();
    private readonly Dictionary<AdsType, AdsController> adsControllers = new();
    private AdsConfig adsConfig = new();
    private bool mStarted;
    private bool mGamePaused;

    /// <summary>Called with true when the banner shows and false when it hides.</summary>
    public Action<bool> onBannerVisibiltyChanged = static _ => { };

    /// <summary>Network adapters hear here that the app was paused (true) or resumed (false).</summary>
    public Action<bool>? onApplicationPause;

    /// <summary>Where ad events go: the tracking manager.</summary>
    public IAdsTracking tracking = new TrackingManagerAdsTracking();

    /// <summary>The clock of the interstitial spacing.</summary>
    public IAdsClock clock = new SceneRealtimeClock();

    /// <summary>The facade of the running scene, or null before <see cref="Init"/> made it.</summary>
    public static Ads? Instance => SceneInstance.FindSlot<Ads>()?.Instance is { IsDestroyed: false } ads ? ads : null;

    /// <summary>The ad services of this run (the surface they draw on, their settings and the plugin bridge).</summary>
    public AdEnvironment? Environment { get; private set; }

    /// <summary>The in-window surface the ads are drawn on.</summary>
    public AdOverlay? Overlay { get; private set; }

    public static IAdsTracking Tracking => Instance?.tracking ?? sNoTracking;
    private static readonly IAdsTracking sNoTracking = new TrackingManagerAdsTracking();

    public static double ClockSeconds => Instance?.clock.Seconds ?? 0;

    // ---- start-up ----

    /// <summary>Starts the framework once: called by the game manager when it wakes.</summary>
    public static Ads? Init()
    {
        if (!GlobalSetting.instance.adsEnabled)
        {
            Shared.adsDisplayable = false;
            return Instance;
        }
        var ads = Ins;
        ads?.Begin(ThirdPartyConfig.Current.adsConfig);
        return ads;
    }

    private void Begin(AdsConfig config)
    {
        if (mStarted) return;
        mStarted = true;
        adsConfig = config;
        // The rows and popups that offer a video reach it through the scene's hook.
        GameHooks.Of(Scene).RewardedVideo = this;
        GameHooks.Of(Scene).AdCover = this;
        var services = Scene.Services;
        Overlay = AdOverlay.Create(Scene);
        // The popups' small native frame.
        GameHooks.Of(Scene).PopupOpener.AttachSmallNative(static canvas => UINativeAds.CreateSmallFrame(canvas).GameObject);
        var settings = AdNetworkSettings.Load(services.Device.DataDirectory, out var problem);
        if (problem is not null) Log.Warning(problem);
        Environment = new AdEnvironment(PostFor(Scene), Overlay, settings, unchecked(services.Seed * 31 + 7));

        foreach (var entry in config.networks)
        {
            if (entry is null || !entry.enabled || adsNetworks.ContainsKey(entry.id)) continue;
            try
            {
                var network = AdsFactory.CreateAdsNetwork(entry);
                adsNetworks[entry.id] = network;
                mNetworkOrder.Add(network);
            }
            catch (KeyNotFoundException e)
            {
                Log.Warning(e.Message);
            }
            catch (InvalidCastException e)
            {
                Log.Error(e.Message);
            }
        }
        foreach (var network in mNetworkOrder) network.Init();

        foreach (var format in config.android.formats)
        {
            if (format is null) continue;
            if (!adsControllers.TryGetValue(format.type, out var controller))
            {
                try
                {
                    controller = AdsFactory.CreateAdsController(format.type);
                }
                catch (KeyNotFoundException e)
                {
                    Log.Warning(e.Message);
                    continue;
                }
                catch (InvalidCastException e)
                {
                    Log.Error(e.Message);
                    continue;
                }
                adsControllers[format.type] = controller;
            }
            foreach (var display in format.displays)
            {
                if (display is null || !adsNetworks.TryGetValue(display.networkId, out var network)) continue;
                try
                {
                    controller.AddDisplayer(network.RegisterDisplayer(format.type, display));
                }
                catch (NullReferenceException e)
                {
                    Log.Error(e.Message);
                }
            }
        }
    }

    /// <summary>
    /// Posts network answers to the main-thread dispatcher. An answer that arrives after its scene stopped running
    /// (a load still in flight when a run ends) is dropped rather than run in the next scene.
    /// </summary>
    private static Action<Action> PostFor(Scene scene) => work => EnqueueFor(scene, work);

    /// <summary>Queues <paramref name="work"/> for the main thread while <paramref name="scene"/> runs. Any thread.</summary>
    internal static void EnqueueFor(Scene scene, Action work)
    {
        if (!IsRunning(scene)) return;
        MainThreadDispatcherV2.Enqueue(() =>
        {
            if (IsRunning(scene)) work();
        });
    }

    private static bool IsRunning(Scene scene) => Scene.HasCurrent && ReferenceEquals(Scene.Current, scene);

    // ---- show requests ----

    public static void ShowBanner() => Instance?.Request(AdsType.BANNER, null);

    public static void HideBanner() => GetAdsController(AdsType.BANNER)?.HideAds();

    public static void ShowInterstitial(bool force)
    {
        var ads = Instance;
        if (ads is null || !ads.MayShow(AdsType.INTERSTITIAL, out var controller)) return;
        if (controller is InterstitialController inter) inter.forceShow = force;
        try
        {
            controller.ShowAds();
        }
        finally
        {
            if (controller is InterstitialController i) i.forceShow = false;
        }
    }

    /// <summary>
    /// Shows a rewarded video; <paramref name="onCompleted"/> runs once on the main thread when it closes, with
    /// true when it was watched to the end. When no video starts (check <see cref="IsAvailable"/> first) it is not called.
    /// </summary>
    public static void ShowRewardAds(Action<bool>? onCompleted) => Instance?.Request(AdsType.REWARDED, onCompleted);

    public static void ShowRewardInter(Action<bool>? onCompleted) => Instance?.Request(AdsType.RWD_INTER, onCompleted);

    private void Request(AdsType type, Action<bool>? onCompleted)
    {
        if (!MayShow(type, out var controller)) return;
        var callbacks = Shared.showAdsCallbacks;
        if (onCompleted is null) callbacks.Remove(type);
        else callbacks[type] = onCompleted;
        controller.ShowAds();
    }

    private bool MayShow(AdsType type, out AdsController controller)
    {
        controller = null!;
        if (!GlobalSetting.instance.adsEnabled || !Shared.adsDisplayable || !IsDisplayable(type)) return false;
        if (!adsControllers.TryGetValue(type, out var c)) return false;
        controller = c;
        return true;
    }

    // ---- native ----

    public static void ShowNative(NativeAdsData data)
    {
        var ads = Instance;
        if (ads is null || !GlobalSetting.instance.adsEnabled || !Shared.adsDisplayable || !IsDisplayable(AdsType.NATIVE)) return;
        (GetAdsController(AdsType.NATIVE) as NativeAdsController)?.ShowAds(data);
    }

    public static void HideNative(NativeAdsData data) => (GetAdsController(AdsType.NATIVE) as NativeAdsController)?.HideAds(data);

    public static void LoadNative(NativeAdsType adsType) => (GetAdsController(AdsType.NATIVE) as NativeAdsController)?.LoadAds(adsType);

    public static bool IsNativeAdsReady(NativeAdsType adsType) =>
        GetAdsController(AdsType.NATIVE) is NativeAdsController native && native.IsAdReady(adsType);

    // ---- switches and queries ----

    /// <summary>The global display switch; kept when set before <see cref="Init"/>, and then nobody is notified.</summary>
    public static void SetDisplayable(bool displayable)
    {
        if (!GlobalSetting.instance.adsEnabled) return;
        var shared = Shared;
        shared.adsDisplayable = displayable;
        if (Instance is { } ads) shared.observerProvider.Notify(ads);
    }

    public static void SetDisplayable(AdsType adsType, bool displayable)
    {
        if (!GlobalSetting.instance.adsEnabled) return;
        Shared.adsDisplayables[adsType] = displayable;
        Notify(adsType);
    }

    public static bool IsDisplayable() => Shared.adsDisplayable;

    public static bool IsDisplayable(AdsType adsType) => !Shared.adsDisplayables.TryGetValue(adsType, out var on) || on;

    /// <summary>Height in screen pixels of the banner in use; 0 without one.</summary>
    public static float BannerSize => GetAdsController(AdsType.BANNER)?.DisplaySize.Y ?? 0f;

    public static bool IsAvailable(AdsType adsType) => GetAdsController(adsType)?.AdsAvailable ?? false;

    public static bool IsShowing(AdsType adsType) => GetAdsController(adsType)?.IsShowing ?? false;

    /// <summary>Subscribes to the global scope; a subscription made before <see cref="Init"/> is kept (and notified from then on).</summary>
    public static void Subscribe(Action<Ads> handler, bool notifyInstant)
    {
        var shared = Shared;
        shared.observerProvider.Subcribe(string.Empty, handler);
        if (notifyInstant && Instance is { } ads) shared.observerProvider.Notify(ads);
    }

    /// <summary>Subscribes to the scope of <paramref name="type"/>; before <see cref="Init"/> it subscribes and notifies nobody.</summary>
    public static void Subscribe(AdsType type, Action<Ads> handler, bool notifyInstant)
    {
        Shared.observerProvider.Subcribe(ScopeOf(type), handler);
        if (notifyInstant) Notify(type);
    }

    public static void Unsubscribe(Action<Ads> handler) => Shared.observerProvider.Unsubcribe(string.Empty, handler);

    public static void Unsubscribe(AdsType type, Action<Ads> handler) => Shared.observerProvider.Unsubcribe(ScopeOf(type), handler);

    // ---- for the framework's own classes ----

    public static float ReloadInterval => Instance?.adsConfig.adsReloadInterval ?? 3f;

    public static AdsNetwork? GetAdsNetwork(AdsNetworkID networkId) =>
        Instance is { } ads && ads.adsNetworks.TryGetValue(networkId, out var n) ? n : null;

    /// <summary>Puts a controller in for its format (tests that drive a controller with displayers of their own).</summary>
    internal void UseController(AdsController controller) => adsControllers[controller.Type] = controller;

    public static AdsController? GetAdsController(AdsType adsType) =>
        Instance is { } ads && ads.adsControllers.TryGetValue(adsType, out var c) ? c : null;

    /// <summary>Holds the game still while a full-screen ad covers it: no game time passes and game audio pauses. Any thread.</summary>
    public static void PauseGame()
    {
        var ads = Instance;
        if (ads is not null) MainThreadDispatcherV2.Enqueue(ads.DoPauseGame);
    }

    /// <summary>Lets the game run on at the time scale it had; harmless when the game is not paused. Any thread.</summary>
    public static void ResumeGame()
    {
        var ads = Instance;
        if (ads is not null) MainThreadDispatcherV2.Enqueue(ads.DoResumeGame);
    }

    private void DoPauseGame()
    {
        if (IsDestroyed) return;
        // A request of its own on the engine's scale: whatever else slowed or paused the game is kept as it was.
        Time.RequestScale(this, 0f);
        if (!mGamePaused && SoundManager.IsInstanceValid())
        {
            SoundManager.instance.PauseMusic();
            SoundManager.instance.StopSFX();
        }
        mGamePaused = true;
    }

    private void DoResumeGame()
    {
        if (IsDestroyed) return;
        Time.ReleaseScale(this);
        if (mGamePaused && SoundManager.IsInstanceValid()) SoundManager.instance.UnPauseMusic();
        mGamePaused = false;
    }

    /// <summary>The game is held by an ad.</summary>
    public bool IsGamePaused => mGamePaused;

    /// <summary>
    /// Hands the result of a rewarded format's show to the callback of its last request. The callback stays until
    /// the next request of the format replaces it, so a second report calls it again: screens that pay take their
    /// video through <see cref="RewardedVideo"/>, which pays one show once.
    /// </summary>
    public static void UpdateShowAdsComplete(AdsType adsType, bool completed)
    {
        if (Instance is null || !Shared.showAdsCallbacks.TryGetValue(adsType, out var callback)) return;
        try
        {
            callback(completed);
        }
        catch (Exception e)
        {
            Log.Error($"A {adsType} completion handler failed: {e}");
        }
    }

    public static void Notify(AdsType type)
    {
        if (Instance is { } ads) Shared.observerProvider.Notify(ads, ScopeOf(type));
    }

    /// <summary>The running scene's class-wide ads state (a throwaway one with no scene).</summary>
    private static AdsSharedState Shared => Scene.CurrentOrNull?.State.Get<AdsSharedState>() ?? new AdsSharedState();

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> seconds of real time (it runs while an ad pauses the game).</summary>
    public static Routine? CallDelay(float delay, Action action) => Instance?.StartCoroutine(CRCallDelay(delay, action));

    private static IEnumerator CRCallDelay(float delay, Action action)
    {
        yield return new WaitForSecondsRealtime(delay);
        action();
    }

    /// <summary>Platform UI-thread calls of the phone build; there is no such thread on the desktop.</summary>
    public static void CallJavaFunc(string func, params object[] obj) => Log.Debug("No platform UI thread for " + func);

    /// <summary>The scene hook: a video with the online and availability checks; false (the player told why) when none starts.</summary>
    bool IAdCover.CoversScreen => !IsDestroyed && Overlay is { CoversScreen: true };

    bool IRewardedVideo.ShowRewardAds(Action<bool> onCompleted) => RewardedVideo.Show(onCompleted) == eRewardedOffer.Started;

    internal static void RaiseBannerVisibility(bool visible) => Instance?.onBannerVisibiltyChanged(visible);

    protected override void OnApplicationPause(bool paused) => onApplicationPause?.Invoke(paused);

    protected override void OnDestroy()
    {
        Time.ReleaseScale(this);
        base.OnDestroy();
    }

    private static readonly string[] sScopes = Enum.GetNames<AdsType>();

    private static string ScopeOf(AdsType type) => (int)type < sScopes.Length ? sScopes[(int)type] : type.ToString();
}

/// <summary>
/// The ads framework's class-wide state for one run: the completion callback last given for each rewarded format,
/// the display switches and the availability hub. It belongs to the running scene and exists before the facade.
/// </summary>
public sealed class AdsSharedState
{
    internal readonly Dictionary<AdsType, Action<bool>> showAdsCallbacks = new();
    internal readonly Dictionary<AdsType, bool> adsDisplayables = new();
    internal readonly ObserverProviderV2<Ads> observerProvider = new();
    internal bool adsDisplayable = true;
}
