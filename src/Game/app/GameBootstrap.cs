using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The composition root: builds the game's one scene, every manager object and its tuning, then play starts.
/// The map of the managers, in the order they come:
/// <list type="number">
/// <item>Made here: <see cref="MainThreadDispatcherV2"/>; the combat scene (<see cref="BackgroudManager"/>,
/// <see cref="LevelManager"/>, <see cref="TouchBox"/>, <see cref="KnifeManager"/>); the knife and booster
/// templates with <see cref="BoosterManager"/>, <see cref="CooldownBoosterManager"/> and <see cref="RewardHooks"/>;
/// the popup templates with <see cref="PopupManager"/>; <see cref="FBManager"/>; <see cref="GameManager"/>.</item>
/// <item>The game manager's wake starts the outside services in order: <see cref="FirebaseManager"/>,
/// <see cref="PushNotification"/>, <see cref="TrackingManager"/> (its vendors, <see cref="AppsFlyerTracking"/>
/// among them), <see cref="Ads"/> (with <see cref="AdsLoadListener"/> and <see cref="NativeAdmob"/>, switched by
/// <see cref="GlobalSetting"/> and <see cref="ThirdPartyConfig"/>), <see cref="FBHelper"/>.</item>
/// <item>Made here after it: the menu (<see cref="CanvasManager"/>, <see cref="MainMenu"/>, the leaderboard's
/// <see cref="LeaderboardManager"/>), then <see cref="OfflineGold"/>, <see cref="TutorialManager"/>,
/// <see cref="TimeBossManager"/>, <see cref="PromotionTrigger"/>, <see cref="ShopManager"/>.</item>
/// <item>The scene's plain managers, made on first use and started in the game manager's numbered steps:
/// <see cref="SaveGameManager"/>, <see cref="GameSetting"/>, <see cref="AdsManager2"/>,
/// <see cref="DailyRewardManager"/>, <see cref="AchievementManager"/>, <see cref="DailyQuestManager"/>,
/// <see cref="CollectionManager"/>, <see cref="LocalizationManager"/>, <see cref="SoundManager"/>,
/// <see cref="SdkServices"/> (the outside services' stand-ins), <see cref="RemoteConfig.State"/>,
/// <see cref="CoreLiteHelper"/>, <see cref="InternetConntectionWatcher"/>, <see cref="HapticManager"/>.</item>
/// </list>
/// Each is reached through its static accessor, which hands out the one instance kept in the running scene's state.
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
        hooks.PopupOpener = PopupOpener.Instance;
        hooks.PopupKit = PopupKit.Instance;
        hooks.Menu = MenuView.Instance;
        hooks.LevelTutorials = LevelTutorialsHook.Instance;
        hooks.Foods = FoodCollectionHook.Instance;
        hooks.Notation = NotationHook.Instance;
        BoosterHooks.Of(scene).Collect = MenuView.GetBoosterButtons;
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

        // The dispatcher exists before any service callback can arrive from another thread; its Update drains the queue.
        _ = MainThreadDispatcherV2.Ins;

        CombatScene.Build(scene);
        var textFX = KnifeScene.Build(scene);
        BoosterTemplates.BuildManager(scene);
        PopupTemplates.Build(scene);
        new GameObject(scene, "FBManager").AddComponent<FBManager>();

        new GameObject(scene, "GameManager").AddComponent<GameManager>(gm =>
        {
            gm.isShowLog = isShowLog;
            gm.TextFXTemplate = textFX;
        });

        // The interface layer: the canvas and the main menu (the game manager initialises the menu last).
        var menu = MenuScene.Build(scene);
        if (leaderboardAddress is not null && menu.leaderboardManager?.GetComponent<LeaderboardManager>() is { } board)
            board.ConfiguredAddress = leaderboardAddress;

        // The managers the game manager starts at the first frame, in the order it registers their records; the
        // shop last, once the menu's rows are there.
        _ = OfflineGold.instance;
        _ = TutorialManager.instance;
        _ = TimeBossManager.instance;
        _ = PromotionTrigger.instance;
        _ = ShopManager.instance;
    }
}
