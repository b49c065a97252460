using System.Collections;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Starts the whole game in a fixed order and owns the player's record "game_data": oranges, diamonds, the
/// level, the stat levels, the knife lists, the bonus claims, the language and the ad flags. Everything else
/// reads the record through these operations and listens to the events. Also decides whether ads may show,
/// queues the level-driven popups, runs the two x2 boost timers and offers small shared utilities.
/// This file (app) holds the start-up and the save on leaving; each other job lies in the folder of what it uses:
/// the record and currencies and the knife roster in core (GameManager.Record.cs, GameManager.Knives.cs), the ad
/// policy in ads, the queued popups in ui/Popup, the social login in social, damage texts and time strings in
/// combat/Effects.
/// </summary>
/// <remarks>
/// Call sites of managers that are not in the game yet are kept in their fixed place as lines marked
/// "[owner]" (the manager's file to be): each goes live, unchanged in position, when its manager lands.
/// </remarks>
public partial class GameManager : SingletonMono<GameManager>, IPlayerLevel
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LevelManager? mLevel;
    private KnifeManager? mKnives;
    private SoundManager? mSound;
    private BoosterManager? mBoosters;
    private PopupManager? mPopups;
    private MainMenu? mMenu;
    private TimeBossManager? mTimeBoss;
    private LocalizationManager? mTexts;
    private GameSetting? mSettings;
    private DailyQuestManager? mQuests;
    private AchievementManager? mAchievements;
    private SaveGameManager? mSaves;
    private CooldownBoosterManager? mSkill;
    private TutorialManager? mTutorials;
    private OfflineGold? mOfflineEarnings;
    private PromotionTrigger? mPromotions;
    private DailyRewardManager? mDailyRewards;
    private CollectionManager? mCollection;
    private AdsManager2? mAdRecord;
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);
    private KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private BoosterManager Boosters => mBoosters.Alive() ? mBoosters : mBoosters = BoosterManager.Of(Scene);
    private PopupManager Popups => mPopups.Alive() ? mPopups : mPopups = PopupManager.Of(Scene);
    private MainMenu Menu => mMenu.Alive() ? mMenu : mMenu = MainMenu.Of(Scene);
    private TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(Scene);
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);
    private GameSetting Settings => mSettings ??= GameSetting.Of(Scene);
    private DailyQuestManager Quests => mQuests ??= DailyQuestManager.Of(Scene);
    private AchievementManager Achievements => mAchievements ??= AchievementManager.Of(Scene);
    private SaveGameManager Saves => mSaves ??= SaveGameManager.Of(Scene);
    private CooldownBoosterManager Skill => mSkill.Alive() ? mSkill : mSkill = CooldownBoosterManager.Of(Scene);
    private TutorialManager Tutorials => mTutorials.Alive() ? mTutorials : mTutorials = TutorialManager.Of(Scene);
    private OfflineGold OfflineEarnings => mOfflineEarnings.Alive() ? mOfflineEarnings : mOfflineEarnings = OfflineGold.Of(Scene);
    private PromotionTrigger Promotions => mPromotions.Alive() ? mPromotions : mPromotions = PromotionTrigger.Of(Scene);
    private DailyRewardManager DailyRewards => mDailyRewards ??= DailyRewardManager.Of(Scene);
    private CollectionManager Collection => mCollection ??= CollectionManager.Of(Scene);
    private AdsManager2 AdRecord => mAdRecord ??= AdsManager2.Of(Scene);

    public const int KNIFE_RESET_LEVEL = 25;
    public const int LEVEL_SHOW_RATING = 25;
    public const int LEVEL_SHOW_SOCIAL = 15;
    public const int LEVEL_SHOW_BANNER = 0;

    /// <summary>Key of the player record in the mandatory save file.</summary>
    public const string SAVE_KEY = "game_data";

    /// <summary>The app's package identifier, the "id" of its store page.</summary>
    public const string APP_PACKAGE_ID = "com.quenmarrow.knives";

    /// <summary>Value of a boost timer that is off.</summary>
    public const float BOOST_OFF = -999f;

    public const int STAT_COUNT = 6;

    /// <summary>The timed bonus offers; the index into <see cref="SaveGameData.BonusClaim"/> and the menu's bonus buttons.</summary>
    public enum eBonusType
    {
        ORANGE = 0,
        BOOSTER = 1,
        LEVEL = 2,
        DIAMOND = 3,
        UPGRADE = 4,
        X2 = 5,
        NUM = 6,
    }

    /// <summary>Scene value: switches the app's log output on or off when the game starts.</summary>
    public bool isShowLog = true;

    /// <summary>Oranges changed (also raised when an x2 boost starts or stops).</summary>
    public event Action? EventSoftCurrencyChanged;

    public event Action? EventOnHardCurrencyChanged;

    /// <summary>A stat level changed.</summary>
    public event Action? EventOnStatChanged;

    /// <summary>The game level rose.</summary>
    public event Action? EventOnLevelUp;

    /// <summary>Seconds left of the knife-speed boost; <see cref="BOOST_OFF"/> when off.</summary>
    public float IsUsingX2Speed;

    /// <summary>Seconds left of the knife-damage boost; <see cref="BOOST_OFF"/> when off.</summary>
    public float IsUsingX2Damage;

    // True once start-up has read the save files. Before that the records hold fresh defaults, and saving them
    // (a quit or pause before the first frame) would write a new player over the stored progress.
    private bool mLoaded;

    public GameManager()
    {
        IsUsingX2Speed = BOOST_OFF;
        IsUsingX2Damage = BOOST_OFF;
    }

    public SaveGameData SaveData => mSaveData;

    private Device Device => Scene.Services.Device;

    // ---- start-up ----

    protected override void Awake()
    {
        // 1. The run's log switch; the level is asked through the scene's hooks.
        GameObject.Scene.LogEnabled = isShowLog;
        GameHooks.Of(GameObject.Scene).Level = this;
        // 2. The screen never dims or sleeps.
        Device.KeepScreenOn = true;
        // 3. The knife roster data "Config/KnivesConfig" (GameManager.Knives.cs).
        LoadKnivesConfig();
        // 4. "game_data" is the first registered key.
        Register(this);
        // 5. No vertical sync count: the host paces frames at the target rate.
        Device.TargetFrameRate = 60;
        // The outside services start right after this wake, in the composition root (GameBootstrap.StartServices).
    }

    private static void Register(ISaveData owner) => owner.RegisterSaveData();

    /// <summary>Loads <c>KnivesConfig</c>; implemented with the knife roster.</summary>
    partial void LoadKnivesConfig();

    protected override void Start()
    {
        // 1. The other owners register their records, in this order:
        Register(Boosters);
        Register(OfflineEarnings);
        Register(Settings);
        Register(Tutorials);
        Register(AdRecord);
        Register(DailyRewards);
        Register(Achievements);
        Register(Quests);
        Register(Collection);
        Register(TimeBoss);
        Register(Skill);
        Register(Promotions);

        // 2. One load: every owner's SetData runs.
        Saves.Load(true, true);
        mLoaded = true;
        // A save that fails is shown to the player, not only logged (the first one comes with the language below).
        Saves.EventSaveProblemChanged += OnSaveProblemChanged;
        // 3. Migration of older records.
        SaveGameUpdate();
        PayPendingLevelReward();
        // 4. Every language change is stored at once.
        Texts.EventOnLanguageChanged += OnLocalizationChanged;
        // 5. Starting the localization raises that change once, so every start-up stores the chosen language.
        Texts.Init(mSaveData.Language);
        // 6. The balance formulas fill their caches from the loaded record.
        FormularManager.Init();
        // 7. Managers, in this order:
        Level.Init();
        Knives.Init();
        Boosters.Init();
        OfflineEarnings.Init();
        DailyRewards.Init();
        Achievements.Init();
        Quests.Init();
        Collection.Init();
        TimeBoss.Init();
        Skill.Init(DailyRewards.Data.ClaimedDay > 0);
        Menu.Init();
        // The shop's chests get their purchases once the menu's rows are there.
        ShopContent.WireAll(Scene);
        // 8. The damage-text pool.
        CreateTextFXPool();
        // 9. Two one-second polls:
        StartCoroutine(CRUpdateAchievementNotify());
        StartCoroutine(CRCheckDailyQuestFinish());
        // 10. Music once past the first level:
        if (mSaveData.GameLevel > 0) Sound.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        // 11. The bonus offers of this start.
        Promotions.Init();
        // 12. Banner.
        CheckCanShowBanner();
    }

    private void OnLocalizationChanged() => OnLanguageChanged(Texts.CurrentLanguage);

    /// <summary>Stores the language the localization switched to, at once.</summary>
    public void OnLanguageChanged(string language)
    {
        mSaveData.Language = language;
        Saves.Save(true, true);
    }

    protected override void OnDestroy()
    {
        // The localization outlives this scene.
        Texts.EventOnLanguageChanged -= OnLocalizationChanged;
    }

    // ---- saving ----

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveOnLeaving();
    }

    protected override void OnApplicationQuit() => SaveOnLeaving();

    /// <summary>The game is being reset: this run writes nothing more to the save files.</summary>
    public void ForgetProgress() => mLoaded = false;

    private void SaveOnLeaving()
    {
        if (!mLoaded)
        {
            Log.Info("Left before the save files were read; they stay as they are.");
            return;
        }
        // The leave time first: closing the window may come without a focus loss.
        if (OfflineGold.IsInstanceValid()) OfflineEarnings.RecordLeaveTime();
        Saves.Save(true, true);
    }

    private IEnumerator CRUpdateAchievementNotify()
    {
        while (true)
        {
            Achievements.UpdateNotify();
            yield return new WaitForSeconds(1f);
        }
    }

    private IEnumerator CRCheckDailyQuestFinish()
    {
        while (true)
        {
            Quests.CheckFinish();
            yield return new WaitForSeconds(1f);
        }
    }
}
