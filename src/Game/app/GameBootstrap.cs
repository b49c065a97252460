using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The composition root: builds the game's one scene and makes every manager into it, in this order, each kept in
/// the scene's state (<see cref="SceneManagers"/>), where its static accessor and the components of the scene find it:
/// <list type="number">
/// <item>The plain managers (objects, not components): <see cref="SdkServices"/> (the outside services'
/// stand-ins), <see cref="SaveGameManager"/>, <see cref="GameSetting"/>, <see cref="LocalizationManager"/>,
/// <see cref="GlobalSetting"/>, <see cref="RemoteConfig.State"/>, <see cref="AdsManager2"/>,
/// <see cref="DailyRewardManager"/>, <see cref="AchievementManager"/>, <see cref="DailyQuestManager"/>,
/// <see cref="CollectionManager"/>, <see cref="FBHelper"/>. None does anything when made.</item>
/// <item><see cref="MainThreadDispatcherV2"/>; the combat scene (<see cref="BackgroudManager"/>,
/// <see cref="LevelManager"/>, <see cref="TouchBox"/>, <see cref="KnifeManager"/>); <see cref="RewardHooks"/>;
/// the booster templates with <see cref="BoosterManager"/> and <see cref="CooldownBoosterManager"/>; the popup
/// templates and <see cref="PopupManager"/>; <see cref="FBManager"/>; <see cref="GameManager"/>.</item>
/// <item>Once the game manager woke, the outside services, each made and started in order (<see cref="StartServices"/>):
/// <see cref="FirebaseManager"/> and the remote values, <see cref="PushNotification"/>, <see cref="TrackingManager"/>
/// (its vendors, <see cref="AppsFlyerTracking"/> among them when the configuration names it), <see cref="Ads"/> when
/// <see cref="GlobalSetting"/> allows ads (its start makes <see cref="NativeAdmob"/> when <see cref="ThirdPartyConfig"/>
/// asks for the native formats), <see cref="FBHelper"/>. Nothing in the game asks for <see cref="AdsLoadListener"/>
/// or the ad framework's own login button (<see cref="tolva.FBManager"/>): they are not made.</item>
/// <item>The menu (<see cref="CanvasManager"/>, <see cref="MainMenu"/>, the leaderboard's
/// <see cref="LeaderboardManager"/>), then <see cref="OfflineGold"/>, <see cref="TutorialManager"/>,
/// <see cref="TimeBossManager"/>, <see cref="PromotionTrigger"/>, <see cref="ShopManager"/>, and last the managers
/// play reaches only later: <see cref="SoundManager"/>, <see cref="HapticManager"/>,
/// <see cref="InternetConntectionWatcher"/>, <see cref="CoreLiteHelper"/>.</item>
/// </list>
/// The game manager's <c>Start</c> (the first frame) then registers every save record, loads once and starts the
/// managers in its numbered order. After the build the scene is sealed: an accessor that finds no manager there
/// warns before it makes one.
/// </summary>
public static class GameBootstrap
{
    /// <summary>
    /// Puts into the scene's hooks what the lower folders reach of the higher ones through them: the popups they open
    /// by name and their kit's buttons, the menu the fight shows on (and the booster buttons it holds), the level tutorials and the food collection. Each goes to its manager
    /// through the manager's accessor, so it finds or makes it as a direct call would.
    /// </summary>
    public static void InstallHooks(Scene scene)
    {
        var hooks = GameHooks.Of(scene);
        hooks.PopupOpener = new PopupOpener(scene);
        hooks.PopupKit = PopupKit.Instance;
        var menu = new MenuView(scene);
        hooks.Menu = menu;
        hooks.LevelTutorials = new LevelTutorialsHook(scene);
        hooks.Foods = new FoodCollectionHook(scene);
        hooks.Notation = new NotationHook(scene);
        BoosterHooks.Of(scene).Collect = menu.GetBoosterButtons;
    }

    /// <summary>
    /// Populates <paramref name="scene"/> with the game. Hosts call this once after creating the scene; the game
    /// manager wakes here and starts everything else at the first frame.
    /// </summary>
    /// <param name="scene">The scene to fill.</param>
    /// <param name="isShowLog">The game manager's log switch (on unless the host asks for silence).</param>
    /// <param name="leaderboardAddress">The leaderboard server's base address from the command line, if given.</param>
    public static void Build(Scene scene, bool isShowLog = true, string? leaderboardAddress = null)
    {
        // What is built here, and what the caller does next, runs in this scene.
        scene.MakeCurrent();
        GameLayers.Name(scene);
        // A reset builds the game again with the same options.
        GameHooks.Of(scene).Rebuild = again => Build(again, isShowLog, leaderboardAddress);
        InstallHooks(scene);
        scene.Camera.OrthographicSize = 8f;
        scene.Camera.Background = new Color(255, 214, 140);

        // The plain managers first: making them does nothing else (a test world may have put its stand-ins in).
        SceneManagers.MakePlain<SdkServices>(scene);
        SceneManagers.MakePlain<SaveGameManager>(scene);
        SceneManagers.MakePlain<GameSetting>(scene);
        SceneManagers.MakePlain<LocalizationManager>(scene);
        SceneManagers.MakePlain<GlobalSetting>(scene);
        SceneManagers.MakePlain<RemoteConfig.State>(scene);
        SceneManagers.MakePlain<AdsManager2>(scene);
        SceneManagers.MakePlain<DailyRewardManager>(scene);
        SceneManagers.MakePlain<AchievementManager>(scene);
        SceneManagers.MakePlain<DailyQuestManager>(scene);
        SceneManagers.MakePlain<CollectionManager>(scene);
        SceneManagers.MakePlain<FBHelper>(scene);

        // The dispatcher exists before any service callback can arrive from another thread; its Update drains the queue.
        SceneManagers.Make<MainThreadDispatcherV2>(scene, MainThreadDispatcherV2.ObjectName);

        CombatScene.Build(scene);
        SceneManagers.Adopt<BackgroudManager>(scene);
        SceneManagers.Adopt<LevelManager>(scene);
        SceneManagers.Adopt<TouchBox>(scene);
        var textFX = KnifeScene.Build(scene);
        SceneManagers.Adopt<KnifeManager>(scene);
        // The booster manager hands itself to the reward hooks when it wakes.
        SceneManagers.Make<RewardHooks>(scene, RewardHooks.ObjectName);
        BoosterTemplates.BuildManager(scene);
        SceneManagers.Adopt<BoosterManager>(scene);
        SceneManagers.Adopt<CooldownBoosterManager>(scene);
        PopupTemplates.Register(scene);
        SceneManagers.Make<PopupManager>(scene, PopupManager.ObjectName);
        SceneManagers.Make<FBManager>(scene, "FBManager");

        var gm = SceneManagers.Make<GameManager>(scene, "GameManager", gm =>
        {
            gm.isShowLog = isShowLog;
            gm.TextFXTemplate = textFX;
        });
        StartServices(scene, gm);

        // The interface layer: the canvas and the main menu (the game manager initialises the menu last).
        var menu = MenuScene.Build(scene);
        SceneManagers.Adopt<CanvasManager>(scene);
        SceneManagers.Adopt<MainMenu>(scene);
        if (leaderboardAddress is not null && menu.leaderboardManager?.GetComponent<LeaderboardManager>() is { } board)
            board.ConfiguredAddress = leaderboardAddress;

        // The managers the game manager starts at the first frame, in the order it registers their records; the
        // shop last, once the menu's rows are there.
        SceneManagers.Make<OfflineGold>(scene, OfflineGold.ObjectName);
        SceneManagers.Make<TutorialManager>(scene, TutorialManager.ObjectName);
        SceneManagers.Make<TimeBossManager>(scene, TimeBossManager.ObjectName);
        SceneManagers.Make<PromotionTrigger>(scene, PromotionTrigger.ObjectName);
        SceneManagers.Make<ShopManager>(scene, ShopManager.ObjectName);
        // What play reaches later: the sounds (their players are made at the first frame), the vibrations, the
        // network flag and the daily login report.
        SceneManagers.Make<SoundManager>(scene, SoundManager.ObjectName);
        SceneManagers.Make<HapticManager>(scene, HapticManager.ObjectName);
        SceneManagers.Make<InternetConntectionWatcher>(scene, InternetConntectionWatcher.ObjectName);
        SceneManagers.Make<CoreLiteHelper>(scene, CoreLiteHelper.ObjectName);
        SceneManagers.Seal(scene);
    }

    /// <summary>
    /// The outside services, right after the game manager woke (its record is the first registered), in this
    /// order: the back end and the remote values it fetches once ready, reminders, tracking, ads, the social service
    /// (a loaded profile comes back to the game manager).
    /// </summary>
    private static void StartServices(Scene scene, GameManager gm)
    {
        SceneManagers.Make<FirebaseManager>(scene, FirebaseManager.ObjectName);
        FirebaseManager.Init();
        RemoteConfig.Init();
        SceneManagers.Make<PushNotification>(scene, PushNotification.ObjectName).Init();
        SceneManagers.Make<TrackingManager>(scene, TrackingManager.ObjectName);
        TrackingManager.Init();
        if (GlobalSetting.Of(scene).adsEnabled) SceneManagers.Make<Ads>(scene, Ads.ObjectName);
        Ads.Init();
        FBHelper.LoadProfileSuccessCallback = gm.OnLoadFBProfileSuccess;
        FBHelper.Init();
    }
}
