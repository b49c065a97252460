using System.Collections;
using System.Globalization;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Starts the whole game in a fixed order and owns the player's record "game_data": oranges, diamonds, the
/// level, the stat levels, the knife lists, the bonus claims, the language and the ad flags. Everything else
/// reads the record through these operations and listens to the events. Also decides whether ads may show,
/// queues the level-driven popups, runs the two x2 boost timers and offers small shared utilities.
/// The knife roster operations live in GameManager.Knives.cs.
/// </summary>
/// <remarks>
/// Call sites of managers that are not in the game yet are kept in their fixed place as lines marked
/// "[owner]" (the manager's file to be): each goes live, unchanged in position, when its manager lands.
/// </remarks>
public partial class GameManager : SingletonMono<GameManager>, ISaveData
{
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

    /// <summary>The player record, stored under "game_data"; members in stored order.</summary>
    public class SaveGameData
    {
        /// <summary>Level per stat (eStat order); read through GetStatLevel, which never answers below 1.</summary>
        public int[] StatLevel = new int[STAT_COUNT];
        /// <summary>Oranges.</summary>
        public BigInteger SoftCurrency;
        /// <summary>Diamonds, never below 0.</summary>
        public int HardCurrency;
        /// <summary>Zero-based; the player sees GameLevel + 1.</summary>
        public int GameLevel;
        public bool ShowedRating;
        public bool RemovedAds;
        public bool PurchaseVIP;
        /// <summary>Level of each unlocked knife, by knife index.</summary>
        public List<int> KnivesLevel = new();
        /// <summary>Evolution count of each knife.</summary>
        public List<int> KnivesReset = new();
        /// <summary>UTC ticks of the last claim of each bonus offer, by eBonusType.</summary>
        public List<long> BonusClaim = new();
        /// <summary>Chosen language code; null until the localization picks one.</summary>
        public string? Language;
        /// <summary>A beaten level's reward not yet paid by its pickup or popup (0 when none).</summary>
        public BigInteger PendingLevelReward;
    }

    private SaveGameData mSaveData = new();

    /// <summary>Damage-text template, set in the scene (the floating text effect).</summary>
    public TextFX? TextFXTemplate;

    /// <summary>Pool of damage texts, made at start.</summary>
    public ObjectPool? TextFXPool;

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

    private readonly List<string> mLevelUpPopups = new(3);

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
        // 1. The run's log switch.
        GameObject.Scene.LogEnabled = isShowLog;
        // 2. The screen never dims or sleeps.
        Device.KeepScreenOn = true;
        // 3. The knife roster data "Config/KnivesConfig" (GameManager.Knives.cs).
        LoadKnivesConfig();
        // 4. "game_data" is the first registered key.
        RegisterSaveData();
        // 5. Services, in this order:
        FirebaseManager.Init();
        PushNotification.instance.Init();
        TrackingManager.Init();
        Ads.Init();
        // The social service starts with the others; a loaded profile comes back to this manager.
        FBHelper.LoadProfileSuccessCallback = OnLoadFBProfileSuccess;
        FBHelper.Init();
        // 6. No vertical sync count: the host paces frames at the target rate.
        Device.TargetFrameRate = 60;
    }

    /// <summary>Loads <c>KnivesConfig</c>; implemented with the knife roster.</summary>
    partial void LoadKnivesConfig();

    protected override void Start()
    {
        // 1. The other owners register their records, in this order:
        BoosterManager.instance.RegisterSaveData();
        OfflineGold.instance.RegisterSaveData();
        GameSetting.instance.RegisterSaveData();
        TutorialManager.instance.RegisterSaveData();
        AdsManager2.instance.RegisterSaveData();
        DailyRewardManager.instance.RegisterSaveData();
        AchievementManager.instance.RegisterSaveData();
        DailyQuestManager.instance.RegisterSaveData();
        CollectionManager.instance.RegisterSaveData();
        TimeBossManager.instance.RegisterSaveData();
        CooldownBoosterManager.instance.RegisterSaveData();
        PromotionTrigger.instance.RegisterSaveData();

        // 2. One load: every owner's SetData runs.
        SaveGameManager.instance.Load(true, true);
        mLoaded = true;
        // A save that fails is shown to the player, not only logged (the first one comes with the language below).
        SaveGameManager.instance.EventSaveProblemChanged += OnSaveProblemChanged;
        // 3. Migration of older records.
        SaveGameUpdate();
        PayPendingLevelReward();
        // 4. Every language change is stored at once.
        LocalizationManager.instance.EventOnLanguageChanged += OnLocalizationChanged;
        // 5. Starting the localization raises that change once, so every start-up stores the chosen language.
        LocalizationManager.instance.Init(mSaveData.Language);
        // 6. The balance formulas fill their caches from the loaded record.
        FormularManager.Init();
        // 7. Managers, in this order:
        LevelManager.instance.Init();
        KnifeManager.instance.Init();
        BoosterManager.instance.Init();
        OfflineGold.instance.Init();
        DailyRewardManager.instance.Init();
        AchievementManager.instance.Init();
        DailyQuestManager.instance.Init();
        CollectionManager.instance.Init();
        TimeBossManager.instance.Init();
        CooldownBoosterManager.instance.Init(DailyRewardManager.instance.Data.ClaimedDay > 0);
        MainMenu.instance.Init();
        // The shop's chests get their purchases once the menu's rows are there.
        ShopManager.instance.Init();
        // 8. The damage-text pool.
        CreateTextFXPool();
        // 9. Two one-second polls:
        StartCoroutine(CRUpdateAchievementNotify());
        StartCoroutine(CRCheckDailyQuestFinish());
        // 10. Music once past the first level:
        if (mSaveData.GameLevel > 0) SoundManager.instance.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        // 11. The bonus offers of this start.
        PromotionTrigger.instance.Init();
        // 12. Banner.
        CheckCanShowBanner();
    }

    private void CreateTextFXPool()
    {
        if (!TextFXTemplate.Alive())
        {
            Log.Warning("GameManager has no damage-text template; damage texts stay off.");
            return;
        }
        TextFXPool = ObjectPool.GetPool(TextFXTemplate);
        ObjectPool.CachePool(TextFXTemplate, 20);
    }

    private void OnLocalizationChanged() => OnLanguageChanged(LocalizationManager.instance.CurrentLanguage);

    /// <summary>Stores the language the localization switched to, at once.</summary>
    public void OnLanguageChanged(string language)
    {
        mSaveData.Language = language;
        SaveGameManager.instance.Save(true, true);
    }

    protected override void OnDestroy()
    {
        // The localization outlives this scene.
        LocalizationManager.instance.EventOnLanguageChanged -= OnLocalizationChanged;
    }

    private bool mToldSaveProblem;

    /// <summary>Progress stopped being saved: the player hears it once (again only after saving worked in between), with the folder.</summary>
    private void OnSaveProblemChanged()
    {
        if (SaveGameManager.instance.SaveProblem is null)
        {
            mToldSaveProblem = false;
            return;
        }
        if (mToldSaveProblem) return;
        mToldSaveProblem = true;
        PopupManager.instance.DelayPush(0.5f, nameof(PopupNotice), [eLocalizationID.SAVE_FAILED, Device.DataDirectory], waitUntilNopopup: true);
    }

    // ---- the record ----

    public object GetData() => mSaveData;

    public void SetData(string data)
    {
        SaveGameData? record = data.Length == 0 ? null : SaveGameManager.FromJson<SaveGameData>(data);
        // A new player (or a record that does not decode): six zero stat levels, no oranges, empty knife lists.
        record ??= new SaveGameData();
        if (record.StatLevel.Length < STAT_COUNT)
        {
            var grown = new int[STAT_COUNT];
            record.StatLevel.CopyTo(grown, 0);
            record.StatLevel = grown;
        }
        if (record.KnivesLevel.Count == 0) record.KnivesLevel.Add(1);
        else if (record.KnivesReset.Count == 0) record.KnivesReset.Add(0);
        mSaveData = record;
    }

    public void RegisterSaveData() => SaveGameManager.instance.RegisterMandatoryData(SAVE_KEY, this);

    /// <summary>Far above any level a player reaches, far below where level arithmetic would overflow.</summary>
    public const int MAX_STORED_LEVEL = 10_000_000;

    /// <summary>Far above any evolution count a player reaches.</summary>
    public const int MAX_STORED_RESETS = 10_000;

    /// <summary>Far above any diamonds a player collects.</summary>
    public const int MAX_STORED_DIAMONDS = 1_000_000_000;

    /// <summary>The power of ten of the most oranges a record may hold.</summary>
    public const int MAX_STORED_ORANGE_POWER = 100_000_000;

    // The members every version of the player record has; later ones (knife evolutions, claims, language) may be absent.
    private static readonly string[] sRequiredMembers = { "GameLevel", "SoftCurrency", "HardCurrency", "StatLevel", "KnivesLevel" };

    public string? CheckData(string? data) => CheckSaveData(data, GetTotalNumKnife());

    /// <summary>
    /// Why a stored player record is damaged, or null when it is sound: it must decode, hold the members every
    /// version has and no member it does not have, and every value must be one the game can have made (levels
    /// and counts from their minimum up to a bound no player reaches, finite amounts that are not negative, no
    /// list longer than the game has entries for, a language of the ten).
    /// </summary>
    internal static string? CheckSaveData(string? data, int knifeKinds)
    {
        string? damage = SaveGameManager.CheckRecord<SaveGameData>(data, sRequiredMembers, onlyKnownMembers: true, r => CheckRanges(r, knifeKinds));
        if (damage is not null || data is null) return damage;
        // The oranges are an object of their own: both parts, nothing else.
        using var doc = System.Text.Json.JsonDocument.Parse(data);
        var soft = doc.RootElement.GetProperty("SoftCurrency");
        if (soft.ValueKind != System.Text.Json.JsonValueKind.Object || SaveGameManager.HasRepeatedMember(soft)) return "SoftCurrency is not a number";
        int parts = 0;
        foreach (var p in soft.EnumerateObject())
        {
            if (p.Name is not ("e" or "m")) return $"SoftCurrency has a member {p.Name}";
            parts++;
        }
        return parts == 2 ? null : "SoftCurrency lacks a part";
    }

    private static string? CheckRanges(SaveGameData r, int knifeKinds)
    {
        if (r.GameLevel < 0 || r.GameLevel > MAX_STORED_LEVEL) return Invariant($"GameLevel {r.GameLevel}");
        var soft = r.SoftCurrency;
        if (!float.IsFinite(soft.m) || soft.m < 0 || soft.e < -64 || soft.e > MAX_STORED_ORANGE_POWER) return Invariant($"SoftCurrency {soft.m}e{soft.e}");
        if (r.HardCurrency < 0 || r.HardCurrency > MAX_STORED_DIAMONDS) return Invariant($"HardCurrency {r.HardCurrency}");
        if (r.StatLevel is null || r.StatLevel.Length > STAT_COUNT) return "StatLevel is not six levels";
        foreach (int level in r.StatLevel)
            if (level < 0 || level > MAX_STORED_LEVEL) return Invariant($"a stat level {level}");
        if (r.KnivesLevel is null || r.KnivesReset is null || r.BonusClaim is null) return "a list is null";
        // Before evolutions existed a knife's level ran on past 25; such a level still folds into evolutions.
        int maxKnifeLevel = KNIFE_RESET_LEVEL * (MAX_STORED_RESETS + 1) - 1;
        int kinds = knifeKinds > 0 ? knifeKinds : int.MaxValue;
        if (r.KnivesLevel.Count > kinds || r.KnivesReset.Count > kinds) return Invariant($"more knives than the roster's {knifeKinds}");
        foreach (int level in r.KnivesLevel)
            if (level < 1 || level > maxKnifeLevel) return Invariant($"a knife level {level}");
        foreach (int reset in r.KnivesReset)
            if (reset < 0 || reset > MAX_STORED_RESETS) return Invariant($"a knife evolution count {reset}");
        if (r.BonusClaim.Count > (int)eBonusType.NUM) return "more bonus claims than offers";
        foreach (long ticks in r.BonusClaim)
            if (ticks < 0 || ticks > DateTime.MaxValue.Ticks) return Invariant($"a bonus claim at {ticks}");
        if (!string.IsNullOrEmpty(r.Language) && !LocalizationManager.sLanguages.Contains(r.Language)) return "a language that is none of the ten";
        return null;
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>Runs once after every load: folds knife levels stored before evolution existed and pads the bonus claims.</summary>
    public void SaveGameUpdate()
    {
        var levels = mSaveData.KnivesLevel;
        var resets = mSaveData.KnivesReset;
        for (int i = 0; i < levels.Count; i++)
        {
            if (resets.Count == i) resets.Add(0);
            if (levels[i] > KNIFE_RESET_LEVEL)
            {
                resets[i] = levels[i] / KNIFE_RESET_LEVEL;
                levels[i] %= KNIFE_RESET_LEVEL;
            }
        }
        mSaveData.BonusClaim ??= new List<long>();
        long dayAgo = (Time.UtcNow - TimeSpan.FromDays(1)).Ticks;
        while (mSaveData.BonusClaim.Count < (int)eBonusType.NUM) mSaveData.BonusClaim.Add(dayAgo);
    }

    // ---- currencies ----

    public BigInteger GetSoftCurrency() => mSaveData.SoftCurrency;

    /// <summary>Every gain is at least 1 orange.</summary>
    public void AddSoftCurrency(BigInteger _number)
    {
        mSaveData.SoftCurrency += BigInteger.Max(BigInteger.One, BigInteger.RoundToInt(_number));
        EventSoftCurrencyChanged?.Invoke();
    }

    /// <summary>Spends oranges (the caller checked the price); never leaves a negative balance. Every spend is an upgrade.</summary>
    public void UseSoftCurrency(BigInteger _number)
    {
        mSaveData.SoftCurrency -= _number;
        if (mSaveData.SoftCurrency < BigInteger.Zero) mSaveData.SoftCurrency = BigInteger.Zero;
        EventSoftCurrencyChanged?.Invoke();
        StartCoroutine(AchievementManager.instance.CRCheckUpgradeRequirementProgress());
        DailyQuestManager.instance.AddProgress(eDailyQuestType.Upgrade, 1);
    }

    public int GetHardCurrency() => mSaveData.HardCurrency;

    public void AddHardCurrency(int _number)
    {
        mSaveData.HardCurrency += _number;
        EventOnHardCurrencyChanged?.Invoke();
    }

    public void UseHardCurrency(int _number)
    {
        mSaveData.HardCurrency -= _number;
        if (mSaveData.HardCurrency < 0) mSaveData.HardCurrency = 0;
        EventOnHardCurrencyChanged?.Invoke();
    }

    /// <summary>Raises <see cref="EventOnStatChanged"/>; the stat upgrades of the knife roster call it.</summary>
    internal void RaiseStatChanged() => EventOnStatChanged?.Invoke();

    // ---- level ----

    public int CurrentLevel() => mSaveData.GameLevel;

    /// <summary>The level's enemy is beaten: the level rises and is saved at once, then everything that counts levels hears it.</summary>
    public void LevelUp()
    {
        // 1-2. The new level is on disk before anyone reacts to it.
        mSaveData.GameLevel += 1;
        SaveGameManager.instance.Save(true, true);
        // 3. The formulas move to the new level.
        FormularManager.UpdateEnemyHPAndReward();
        // 4.
        EventOnLevelUp?.Invoke();
        TrackingManager.OnLevelEnd(mSaveData.GameLevel);
        // 5.
        BackgroudManager.instance.ChangeBG();
        // 6.
        BoosterManager.instance.CheckUnlock();
        // 7-9. Level-driven popups, shown one after another.
        mLevelUpPopups.Clear();
        CollectLevelUpPopups(mLevelUpPopups, mSaveData.GameLevel, IsSocialLoggedIn(), mSaveData.ShowedRating, IsCooldownBoosterUnlocked());
        for (int i = 0; i < mLevelUpPopups.Count; i++) QueuePopup(mLevelUpPopups[i]);
        // 10.
        CheckCanShowBanner();
        // 11. Music from the second level on:
        if (mSaveData.GameLevel == 1) SoundManager.instance.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        // 12.
        UpdateBonusState(eBonusType.NUM);
    }

    /// <summary>
    /// The popups a level-up to <paramref name="gameLevel"/> queues, in order: the rating prompt at 25, 50, 100,
    /// 125, ... (at multiples of 15 such as 75 only while logged in) until the player rated; the cooldown booster
    /// unlock past level 14 while it is locked; the daily reward at level 5.
    /// </summary>
    internal static void CollectLevelUpPopups(List<string> into, int gameLevel, bool socialLoggedIn, bool showedRating, bool cooldownUnlocked)
    {
        bool socialLevel = gameLevel % LEVEL_SHOW_SOCIAL == 0 && !socialLoggedIn;
        if (!socialLevel && gameLevel >= LEVEL_SHOW_RATING && gameLevel % LEVEL_SHOW_RATING == 0 && !showedRating) into.Add("PopupRating");
        if (gameLevel > 14 && !cooldownUnlocked) into.Add("PopupUnlockCooldownBooster");
        if (gameLevel == 5) into.Add("PopupDailyReward");
    }

    /// <summary>Queues a popup after 1 s, once no other popup is open.</summary>
    private static void QueuePopup(string popupName)
    {
        // Opens once the screen is free; a popup that is not in the game yet is skipped.
        var popups = PopupManager.instance;
        if (popups.Scene.Services.Resources.LoadPrefab(PopupManager.PathOf(popupName)) is null)
        {
            Log.Info("Level-up popup due: " + popupName);
            return;
        }
        popups.DelayPush(1f, popupName, null, true);
    }

    private static bool IsSocialLoggedIn() => FBHelper.IsLogin;

    internal static bool IsCooldownBoosterUnlocked()
    {
        return CooldownBoosterManager.instance.IsUnlocked();
    }

    // ---- bonus offers ----

    /// <summary>UTC ticks of the last claim of <paramref name="bonusType"/> (0 for a type without a claim).</summary>
    public long GetBonusClaim(eBonusType bonusType)
    {
        int i = (int)bonusType;
        var claims = mSaveData.BonusClaim;
        return i >= 0 && i < claims.Count ? claims[i] : 0;
    }

    /// <summary>The player took the offer: its claim time is now, saved at once.</summary>
    public void UpdateBonusClaim(eBonusType bonusType)
    {
        int i = (int)bonusType;
        var claims = mSaveData.BonusClaim;
        if (i < 0 || i >= (int)eBonusType.NUM) return;
        while (claims.Count <= i) claims.Add((Time.UtcNow - TimeSpan.FromDays(1)).Ticks);
        claims[i] = Time.UtcNow.Ticks;
        SaveGameManager.instance.Save(true, true);
        UpdateBonusState(bonusType);
    }

    /// <summary>Refreshes the countdown button of <paramref name="bonusType"/>, or every one for <see cref="eBonusType.NUM"/>.</summary>
    public void UpdateBonusState(eBonusType bonusType)
    {
        if (!MainMenu.IsInstanceValid()) return;
        var buttons = MainMenu.instance.BonusButtonList;
        for (int i = 0; i < buttons.Length; i++)
            if (bonusType == eBonusType.NUM || i == (int)bonusType) buttons[i]?.UpdateState();
    }

    // ---- boosts ----

    public void EnableX2Damage(float totalTime)
    {
        IsUsingX2Damage = totalTime;
        EventSoftCurrencyChanged?.Invoke();
    }

    public void EnableX2Speed(float totalTime)
    {
        IsUsingX2Speed = totalTime;
        EventSoftCurrencyChanged?.Invoke();
    }

    public void DisableX2Damage()
    {
        IsUsingX2Damage = BOOST_OFF;
        EventSoftCurrencyChanged?.Invoke();
    }

    public void DisableX2Speed()
    {
        IsUsingX2Speed = BOOST_OFF;
        EventSoftCurrencyChanged?.Invoke();
    }

    public float KnifeDamageMultiplier() => IsUsingX2Damage > 0 ? 4.0f : 1.0f;

    public float KnifeSpeedMultiplier() => IsUsingX2Speed > 0 ? 2.0f : 1.0f;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (IsUsingX2Speed > 0) IsUsingX2Speed -= dt;
        if (IsUsingX2Damage > 0) IsUsingX2Damage -= dt;
    }

    // ---- ads gating ----

    /// <summary>Shows the bottom banner unless ads are off for this player, and lays out the menu around it.</summary>
    public void CheckCanShowBanner()
    {
        bool hide = mSaveData.GameLevel < LEVEL_SHOW_BANNER || mSaveData.PurchaseVIP || mSaveData.RemovedAds;
        if (hide) Ads.HideBanner();
        else Ads.ShowBanner();
        TurnOnBanner(!hide);
    }

    /// <summary>
    /// Leaves room for the bottom banner in the main menu's root rectangle. On: size change (0, -120), lower-left
    /// offset (0, 120), upper-right offset (0, 0), anchored position (0, 60). Off: all four (0, 0).
    /// </summary>
    public void TurnOnBanner(bool turnOn)
    {
        var sizeDelta = turnOn ? new Vector2(0, -120) : Vector2.Zero;
        var offsetMin = turnOn ? new Vector2(0, 120) : Vector2.Zero;
        var anchored = turnOn ? new Vector2(0, 60) : Vector2.Zero;
        BannerLayout = new BannerRoomLayout(sizeDelta, offsetMin, Vector2.Zero, anchored);
        if (!MainMenu.IsInstanceValid() || MainMenu.instance.GetComponent<Engine.UI.RectTransform>() is not { } root) return;
        root.SizeDelta = sizeDelta;
        root.OffsetMin = offsetMin;
        root.OffsetMax = Vector2.Zero;
        root.AnchoredPosition = anchored;
    }

    /// <summary>The menu root layout that the banner asks for (what <see cref="TurnOnBanner"/> last chose).</summary>
    public BannerRoomLayout BannerLayout { get; private set; }

    public readonly record struct BannerRoomLayout(Vector2 SizeDelta, Vector2 OffsetMin, Vector2 OffsetMax, Vector2 AnchoredPosition);

    public bool CanShowNativeAds => mSaveData.GameLevel >= LEVEL_SHOW_BANNER && !mSaveData.PurchaseVIP && !mSaveData.RemovedAds;

    /// <summary>An interstitial may show once the player is past the third level, unless ads are off. <paramref name="force"/> changes nothing.</summary>
    public bool CanShowInter(bool force)
    {
        if (mSaveData.PurchaseVIP || mSaveData.RemovedAds) return false;
        return mSaveData.GameLevel > 2;
    }

    public bool IsRemoveAds() => mSaveData.RemovedAds;

    public bool IsVIPBenefit() => mSaveData.PurchaseVIP;

    // ---- other ----

    /// <summary>The player goes to the game's page from the rating popup (on the desktop, its web page in the browser).</summary>
    public void showRating()
    {
        mSaveData.ShowedRating = true;
        GamePage.Open();
    }

    public bool IsInternetAvailable() => Device.IsNetworkReachable;

    /// <summary>Bound to the login button of the scene.</summary>
    public void OnLoginFB_Clicked()
    {
        mLoginAsked = true;
        FBHelper.Login();
    }

    // The player asked to log in in this run: the profile that follows opens the leaderboard. A profile loaded
    // at start-up for a session kept from before opens nothing.
    private bool mLoginAsked;

    /// <summary>Bound to the social profile's success: opens the leaderboard with the displayed level.</summary>
    public void OnLoadFBProfileSuccess()
    {
        Log.Info("Social profile loaded: " + FBHelper.MyFBProfileData.Name);
        // The board takes the profile in every case; it opens only when the player has just logged in (a session
        // kept from before opens nothing).
        bool asked = mLoginAsked;
        mLoginAsked = false;
        LeaderboardManager.instance?.InitLeaderboard(mSaveData.GameLevel + 1, asked);
    }

    /// <summary>Calls <paramref name="delayFunction"/> one frame from now.</summary>
    public void RunFunctionWithDelay(Action delayFunction) => StartCoroutine(CRRunFunctionWithDelay(delayFunction));

    private static IEnumerator CRRunFunctionWithDelay(Action delayFunction)
    {
        yield return null;
        delayFunction();
    }

    /// <summary>A floating text from the pool at a world position, drawn above the play field.</summary>
    public void GenerateTextFX(string content, Vector3 pos, Color color, int fontSize)
    {
        var fx = TextFXPool?.GetObject();
        if (fx is null) return;
        var renderer = fx.GetComponentInChildren<Renderer>(true);
        if (renderer is not null) renderer.SortingOrder = 50;
        if (fx is TextFX text) text.Init(content, pos, color, fontSize);
    }

    /// <summary>"mm:ss", minutes not capped at 59.</summary>
    public string ToTimeStr(int second) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", second / 60, second % 60);

    /// <summary>"hh:mm:ss".</summary>
    public string ToTimeStrFull(int second) =>
        string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", second / 3600, second % 3600 / 60, second % 60);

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
        if (OfflineGold.IsInstanceValid()) OfflineGold.instance.RecordLeaveTime();
        SaveGameManager.instance.Save(true, true);
    }

    private static IEnumerator CRUpdateAchievementNotify()
    {
        while (true)
        {
            AchievementManager.instance.UpdateNotify();
            yield return new WaitForSeconds(1f);
        }
    }

    private static IEnumerator CRCheckDailyQuestFinish()
    {
        while (true)
        {
            DailyQuestManager.instance.CheckFinish();
            yield return new WaitForSeconds(1f);
        }
    }

    // ---- the level reward on its way ----

    /// <summary>The beaten level's reward, stored with the new level until its pickup (or popup) pays it.</summary>
    public void SetPendingLevelReward(BigInteger reward) => mSaveData.PendingLevelReward = reward;

    public void ClearPendingLevelReward() => mSaveData.PendingLevelReward = BigInteger.Zero;

    /// <summary>A reward still on its way when the game was left is paid at the next start.</summary>
    private void PayPendingLevelReward()
    {
        var pending = mSaveData.PendingLevelReward;
        if (pending <= BigInteger.Zero) return;
        mSaveData.PendingLevelReward = BigInteger.Zero;
        Log.Info("The last level's reward had not been paid when the game was left; it is paid now.");
        AddSoftCurrency(pending);
        SaveGameManager.instance.Save(true, true);
    }
}
