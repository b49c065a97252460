using System.Collections.Immutable;
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// One level is one enemy: picks the level's configuration, creates the enemy, keeps what knives and boosters
/// need (the enemy, its shields, its turret, the ready flag), notices the win and runs the sequence between levels.
/// </summary>
public partial class LevelManager : SingletonMono<LevelManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private SoundManager? mSound;
    private HapticManager? mHaptics;
    private TimeBossManager? mTimeBoss;
    private RewardHooks? mRewards;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);
    private TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(Scene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    public static readonly ImmutableArray<string> sEnemyTemplatePath =
    [
        "Enemy/Apple", "Enemy/Coconut", "Enemy/Durian", "Enemy/Kiwi", "Enemy/Orange", "Enemy/PineApple", "Enemy/Watermelon",
        "Enemy/Mushroom", "Enemy/ENEMIES_01", "Enemy/ENEMIES_02", "Enemy/ENEMIES_03", "Enemy/ENEMIES_04", "Enemy/ENEMIES_06",
        "Enemy/ENEMIES_08", "Enemy/ENEMIES_09", "Enemy/ENEMIES_10", "Enemy/ENEMIES_11", "Enemy/ENEMIES_12", "Enemy/ENEMIES_13",
        "Enemy/ENEMIES_14", "Enemy/ENEMIES_23",
    ];

    public static readonly ImmutableArray<string> sBossTemplatePath =
    [
        "Enemy/Hamburger", "Enemy/Beef", "Enemy/Egg", "Enemy/Pizza", "Enemy/Donut", "Enemy/ENEMIES_05", "Enemy/ENEMIES_07",
        "Enemy/ENEMIES_15", "Enemy/ENEMIES_16", "Enemy/ENEMIES_17", "Enemy/ENEMIES_18", "Enemy/ENEMIES_19", "Enemy/ENEMIES_20",
        "Enemy/ENEMIES_21", "Enemy/ENEMIES_22", "Enemy/ENEMIES_24", "Enemy/ENEMIES_25", "Enemy/ENEMIES_26", "Enemy/ENEMIES_27",
        "Enemy/ENEMIES_28",
    ];

    public const int sNumNormalLvConfig = 40;
    public const int sNumBossLvConfig = 19;
    public const int sNumHardBossLvConfig = 1;
    public const int sNumSuperBossLvConfig = 1;

    /// <summary>Slow motion while an enemy bursts, released when the next level's sequence starts.</summary>
    public const float DEATH_TIME_SCALE = 0.4f;

    /// <summary>The picture of the oranges pickup.</summary>
    public const string REWARD_SPRITE_PATH = "Sprites/Pickups/CamReward";

    /// <summary>The flying pickup's place among the canvases: above the main menu (0), under the popups.</summary>
    public const int REWARD_FLIGHT_SORT_ORDER = IPopupOpener.CanvasSortOrder / 2;

    /// <summary>Full-screen dark overlay faded in on an enemy's death.</summary>
    public SpriteRenderer? FadeFX;
    public Prefab? FightBossFX;
    public Prefab? RewardTemplate;
    public Prefab? RewardBoosterTemplate;
    public Prefab? BubbleFX;
    public Prefab? RewardFX;
    public Prefab? WoodShiedFX;
    public Prefab? ShurikenFX;

    /// <summary>Where the oranges pickup flies when no main menu can say where its counter is: the counter at the top left.</summary>
    public Vector3 SoftCurrencyCounterPos = new(-3.3f, 7.25f, 0f);

    private EnemyController? mCurrentEnemy;
    private Sprite? mEnemySprite;
    public readonly List<WoodShied> mShieds;
    private LevelConfig? mCurrentConfig;
    private CounterAttack? mCounterAttack;
    private GameObject? mReward;
    // The booster kind the pickup shows on a boss level, -1 for oranges.
    private int mRewardBooster = -1;
    private bool mIsTimeBossMode;

    /// <summary>The owner of the death slow motion in the engine's time-scale requests.</summary>
    private static readonly object sDeathSlowMotion = new();

    public LevelManager()
    {
        mShieds = new List<WoodShied>();
    }

    /// <summary>The current enemy is gone (destroyed, or removed by a mode switch).</summary>
    public event Action? EventEnemyDestroyed;

    public EnemyController? CurrentEnemy => mCurrentEnemy;
    public bool IsReady { get; set; }
    public LevelConfig? CurrentLevelConfig => mCurrentConfig;
    public CounterAttack? CurrentCounterAttack { get => mCounterAttack; set => mCounterAttack = value; }
    public Sprite? CurrentEnemySprite => mEnemySprite;
    public GameObject? CurrentReward => mReward;

    /// <summary>True while the time-boss mode runs (set by its enter and leave handlers).</summary>
    public bool IsTimeBossMode => mIsTimeBossMode;

    /// <summary>The resource path of the configuration chosen last (for the log and tests).</summary>
    public string CurrentConfigPath { get; private set; } = "";

    /// <summary>The resource path of the current enemy's template.</summary>
    public string CurrentEnemyPath { get; private set; } = "";

    private Random Rng => Scene.Services.Random;

    private int GameLevel => Game.CurrentLevel();

    public void Init()
    {
        // the juice burst's template comes from the knife effects, registered after the combat templates
        BubbleFX ??= Scene.Services.Resources.LoadPrefab(CombatScene.BUBBLE_FX_TEMPLATE);
        IsReady = false;
        LoadLevelConfig();
        GenerateNewEnemy();
        TimeBoss.EventEnteredTimeBoss += OnEnteredTimeBoss;
        TimeBoss.EventLeavedTimeBoss += OnLeavedTimeBoss;
        GameHooks.Of(Scene).LevelTutorials.TriggerFirst(GameLevel);
    }

    /// <summary>A current enemy exists and may be hit.</summary>
    public bool CheckReadyEnemy() => mCurrentEnemy.Alive() && IsReady;

    /// <summary>Makes <paramref name="enemy"/> the level's enemy, ready to be hit (tests and benchmarks place their own).</summary>
    internal void UseEnemy(EnemyController enemy)
    {
        mCurrentEnemy = enemy;
        IsReady = true;
    }

    // ---- configuration ----

    public void LoadLevelConfig()
    {
        var res = Scene.Services.Resources;
        CurrentConfigPath = ChooseLevelConfigPath(GameLevel, Scene.Services.Device.DeviceId, res.Exists, Rng);
        mCurrentConfig = res.Load<LevelConfig>(CurrentConfigPath);
        if (mCurrentConfig is null) Log.Error("Level configuration '" + CurrentConfigPath + "' is missing; no enemy this level.");
    }

    /// <summary>
    /// The configuration of a level: a hand-made "LevelConfig/{L}" when one exists, else by the displayed level
    /// L = gameLevel + 1 a super boss (multiples of 50), hard boss (of 20), boss (of 5) or normal layout. A normal
    /// level's layout is drawn from a generator seeded by the device and the level, so it is the same on every run.
    /// </summary>
    public static string ChooseLevelConfigPath(int gameLevel, string deviceId, Func<string, string, bool> exists, Random r)
    {
        int l = gameLevel + 1;
        string handMade = "LevelConfig/" + l.ToString(CultureInfo.InvariantCulture);
        if (exists(handMade, ".json")) return handMade;
        if (l % 50 == 0) return Numbered("LevelConfig/SuperBoss/", r.Next(1, sNumSuperBossLvConfig + 1));
        if (l % 20 == 0) return Numbered("LevelConfig/HardBoss/", r.Next(1, sNumHardBossLvConfig + 1));
        if (l % 5 == 0) return Numbered("LevelConfig/Boss/", r.Next(1, sNumBossLvConfig + 1));
        // The seeded generator is a private one: the shared random sequence goes on unpredictably.
        var seeded = new Random(NormalLevelSeed(deviceId, gameLevel));
        return Numbered("LevelConfig/Normal/", seeded.Next(1, sNumNormalLvConfig + 1));
    }

    /// <summary>A seed that stays the same across runs: a fixed hash of the device id (FNV-1a), plus the level.</summary>
    public static int NormalLevelSeed(string deviceId, int gameLevel)
    {
        uint h = 2166136261u;
        foreach (char c in deviceId ?? "")
        {
            h ^= c;
            h *= 16777619u;
        }
        return unchecked((int)h + gameLevel);
    }

    private static string Numbered(string folder, int n) => folder + n.ToString(CultureInfo.InvariantCulture);

    public void LoadTimeBossLevelConfig()
    {
        CurrentConfigPath = TimeBoss.LayoutPath();
        mCurrentConfig = Scene.Services.Resources.Load<LevelConfig>(CurrentConfigPath);
    }

    /// <summary>True when the level is a boss level (every fifth displayed level).</summary>
    public static bool IsBossLevel(int gameLevel) => gameLevel % 5 == 4;

    /// <summary>How many entries of the enemy list a level draws from: the early levels only see the first ones.</summary>
    public static int EnemyPoolSize(int gameLevel, bool boss)
    {
        int n = boss
            ? (gameLevel >= 40 ? (gameLevel - 40) / 5 + 5 : 5)
            : (gameLevel >= 40 ? (gameLevel - 40) / 10 + 8 : 8);
        return Math.Min(n, boss ? sBossTemplatePath.Length : sEnemyTemplatePath.Length);
    }

    /// <summary>The enemy's resource path for a level: the configuration's own, else a random entry of the level's pool.</summary>
    public static string ChooseEnemyPath(LevelConfig config, int gameLevel, Random random)
    {
        if (!string.IsNullOrEmpty(config.EnemyTemplatePath)) return config.EnemyTemplatePath;
        bool boss = IsBossLevel(gameLevel);
        int n = EnemyPoolSize(gameLevel, boss);
        return (boss ? sBossTemplatePath : sEnemyTemplatePath)[random.Next(0, n)];
    }

    /// <summary>The time boss wears the boss pictures in turn, one per boss beaten.</summary>
    public const string TIME_BOSS_PREFIX = "TimeBoss/";

    public static string TimeBossEnemyPath(int bossesBeaten) =>
        TIME_BOSS_PREFIX + sBossTemplatePath[(int)((uint)bossesBeaten % (uint)sBossTemplatePath.Length)];

    // ---- the enemy ----

    public void GenerateNewEnemy()
    {
        if (mCurrentConfig is null) return;
        CurrentEnemyPath = mIsTimeBossMode
            ? TimeBossEnemyPath(TimeBoss.CurrentLevel())
            : ChooseEnemyPath(mCurrentConfig, GameLevel, Rng);
        var go = Scene.Services.Resources.Instantiate(CurrentEnemyPath);
        var enemy = go?.GetComponent<EnemyController>();
        if (go is null || enemy is null)
        {
            Log.Error("Enemy template '" + CurrentEnemyPath + "' is missing or has no enemy behaviour.");
            go?.Destroy();
            return;
        }
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = 0f;
        mCurrentEnemy = enemy;
        enemy.Init(mCurrentConfig);
        mEnemySprite = enemy.Sprite;
        if (GameHooks.Of(Scene).Menu is { IsShown: true } menu) menu.OnGenerateNewEnemy();
        StartLevelTutorials();

        if (GetUnlockedBoosterCount() > 0 && !mIsTimeBossMode) CreateRewardPickup();
    }

    /// <summary>The number of unlocked booster kinds: the level reward pickup appears from the first unlock on.</summary>
    private int GetUnlockedBoosterCount() => BoosterHooks.Of(Scene).Boosters.GetUnlockedBooster();

    private void StartLevelTutorials()
    {
        if (!mIsTimeBossMode) StartCoroutine(GameHooks.Of(Scene).LevelTutorials.CRCheck(GameLevel));
    }

    private void CreateRewardPickup()
    {
        if (mReward.Alive()) mReward.Destroy();
        mReward = null;
        bool boss = IsBossLevel(GameLevel);
        Sprite? picture = Scene.Services.Resources.LoadSprite(REWARD_SPRITE_PATH, 128f);
        var template = RewardTemplate;
        mRewardBooster = -1;
        if (boss && RewardBoosterTemplate is not null && Rewards.Boosters.GetRandomBooster(1) is { Count: > 0 } pick)
        {
            mRewardBooster = (int)pick[0];
            picture = Scene.Services.Resources.LoadSprite(BoosterManager.IconPath(pick[0]), 128f) ?? picture;
            template = RewardBoosterTemplate;
        }
        if (template is null) return;
        var go = template.Instantiate();
        var inside = RandomInsideUnitCircle(Rng);
        go.Transform.Position = Transform.Position + new Vector3(inside, 0f);
        go.Transform.LocalScale = Vector3.Zero;
        var sr = go.GetComponentInChildren<SpriteRenderer>();
        if (sr is not null)
        {
            sr.SortingOrder = 2;
            if (picture is not null) sr.Sprite = picture;
        }
        go.Transform.DOScale(0.5f, 0.1f).SetDelay(0.5f);
        mReward = go;
    }

    private static Vector2 RandomInsideUnitCircle(Random r)
    {
        float a = (float)(r.NextDouble() * Math.PI * 2);
        float d = MathF.Sqrt((float)r.NextDouble());
        return new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
    }

    // ---- the win ----

    protected override void Update()
    {
        if (mCurrentEnemy is null) return;
        if (mEnemyCutAway)
        {
            mEnemyCutAway = false;
        }
        else if (!mCurrentEnemy.Alive())
        {
            // The enemy object went away without a win (a cut that left no centre piece was mended in OnSliceFinish;
            // this is the last guard): the level must not hang.
            Log.Warning("The current enemy disappeared; the level ends.");
            EnemyController.PlayDeathFeedback(this, Transform.Position, Color.White);
        }
        else if (!mCurrentEnemy.CheckWin()) return;
        OnEnemyBeaten();
    }

    private void OnEnemyBeaten()
    {
        GameHooks.Of(Scene).Foods.CheckNewFoodCollection(mEnemySprite);
        ClearEnemy();
        if (mIsTimeBossMode)
        {
            TimeBoss.NextLevel();
            StartCoroutine(CRAfterTimeBoss());
            return;
        }
        // The level's reward is on disk with the new level, so a quit before the pickup pays loses nothing.
        if (mReward.Alive()) Game.SetPendingLevelReward(FormularManager.GetReward());
        LevelUp();
    }

    private void ClearEnemy()
    {
        mCurrentEnemy = null;
        mEnemySprite = null;
        mCounterAttack = null;
        EventEnemyDestroyed?.Invoke();
        mShieds.Clear();
    }

    public void LevelUp()
    {
        Game.LevelUp();
        LoadLevelConfig();
        StartCoroutine(CRGenerateNewEnemy());
    }

    /// <summary>The time boss burst: the slow motion and the fade end after the burst, as between levels.</summary>
    private IEnumerator CRAfterTimeBoss()
    {
        yield return new WaitForSecondsRealtime(2f);
        TurnOffFade();
        ReleaseDeathSlowMotion();
    }

    /// <summary>Slows the game to <see cref="DEATH_TIME_SCALE"/> while the enemy bursts.</summary>
    public static void RequestDeathSlowMotion() => Engine.Time.RequestScale(sDeathSlowMotion, DEATH_TIME_SCALE);

    /// <summary>Ends the death slow motion (the time boss calls this between its own levels).</summary>
    public static void ReleaseDeathSlowMotion() => Engine.Time.ReleaseScale(sDeathSlowMotion);

    /// <summary>The between-levels sequence, on real time since the game runs slowed.</summary>
    public IEnumerator CRGenerateNewEnemy()
    {
        GameHooks.Of(Scene).PopupOpener.Lock();
        yield return new WaitForSecondsRealtime(2f);
        TurnOffFade();
        ReleaseDeathSlowMotion();

        if (mReward.Alive())
        {
            var reward = mReward;
            if (RewardFX is not null) RewardFX.Instantiate(reward.Transform);
            int boosterIndex = mRewardBooster;
            Vector3 target = GetRewardTarget(boosterIndex);
            var from = reward.Transform.Position;
            var mid = (from + target) * 0.5f + new Vector3(Rng.Next(2) == 0 ? -1f : 1f, (float)(Rng.NextDouble() * 0.6 - 0.3), 0f);
            var sr = reward.GetComponentInChildren<SpriteRenderer>();
            sr?.DOColor(Color.White, 0.3f);
            var pickup = reward.GetComponent<RewardPickup>();
            if (pickup is not null) pickup.Animate = true;
            yield return new WaitForSecondsRealtime(1f);
            if (reward.Alive())
            {
                // On its way to the counter the pickup flies over the interface (under the popups).
                if (sr is not null)
                {
                    sr.OverInterface = true;
                    sr.SortingOrder = REWARD_FLIGHT_SORT_ORDER;
                }
                Vector3[] path = [reward.Transform.Position, mid, target];
                reward.Transform.DOPath(path, 1f, PathType.CatmullRom).OnComplete(() => CollectReward(reward, boosterIndex));
                reward.Transform.DOScale(0.3f, 0.5f);
            }
            yield return new WaitForSecondsRealtime(1.5f);
        }

        GameHooks.Of(Scene).PopupOpener.Unlock();
        yield return new WaitUntil(() => !IsPopupOpen());
        yield return new WaitForSecondsRealtime(1f);
        yield return new WaitUntil(() => !IsPopupOpen());

        if (mCurrentEnemy is null) yield return CRAnnounceAndGenerate();
    }

    /// <summary>A boss level is announced first (the sound and the banner, 2.5 s), then the enemy is made.</summary>
    private IEnumerator CRAnnounceAndGenerate()
    {
        if (IsBossLevel(GameLevel))
        {
            Sound.PlaySFX(SoundManager.SOUND_SFX.BOSS_FIGHT);
            if (FightBossFX is not null) FightBossFX.Instantiate().Destroy(5f);
            yield return new WaitForSecondsRealtime(2.5f);
        }
        if (mCurrentEnemy is null) GenerateNewEnemy();
    }

    private bool IsPopupOpen() => GameHooks.Of(Scene).PopupOpener.HavePopup();

    private Vector3 GetRewardTarget(int boosterIndex)
    {
        var menu = GameHooks.Of(Scene).Menu;
        if (menu.IsShown)
        {
            var p = boosterIndex < 0 ? menu.SoftCurrencyIconPosition : menu.FindBoosterButtonPos(boosterIndex);
            if (p != Vector3.Zero) return new Vector3(p.X, p.Y, 0f);
        }
        return SoftCurrencyCounterPos;
    }

    /// <summary>The pickup reached the counter: it pays the finished level's reward.</summary>
    private void CollectReward(GameObject reward, int boosterIndex)
    {
        if (reward.Alive()) reward.Destroy();
        if (ReferenceEquals(mReward, reward)) mReward = null;
        var reward0 = FormularManager.GetLastReward();
        var gm = Game;
        if (GameLevel % 5 != 0)
        {
            gm.ClearPendingLevelReward();
            Sound.PlaySFX(SoundManager.SOUND_SFX.ORANGE_GAIN);
            Haptics?.DoHaptic(HapticTypes.LightImpact);
            Game.AddSoftCurrency(reward0);
        }
        else if (boosterIndex < 0)
        {
            Sound.PlaySFX(SoundManager.SOUND_SFX.ORANGE_GAIN);
            Haptics?.DoHaptic(HapticTypes.LightImpact);
            // The popup pays the boss reward (with its ad offer); when it cannot open, the reward is paid at once so a
            // boss is never worth nothing.
            // The popup clears the pending reward when it pays; until then a quit pays it at the next start.
            if (!GameHooks.Of(Scene).PopupOpener.Push("PopupEnemyReward", [reward0, GameLevel - 1]))
            {
                gm.ClearPendingLevelReward();
                gm.AddSoftCurrency(reward0);
            }
            if (GameHooks.Of(Scene).Menu is { IsShown: true } menu) menu.SoftCurrencyFX(Transform.Position);
        }
        else
        {
            Sound.PlaySFX(SoundManager.SOUND_SFX.DIAMOND_GAIN_SINGLE);
            Haptics?.DoHaptic(HapticTypes.LightImpact);
            Rewards.Boosters.AddBooster((BoosterManager.eBoosterType)boosterIndex, 1);
            gm.ClearPendingLevelReward();
            Game.AddSoftCurrency(reward0);
            // The popup names the stage just beaten.
            GameHooks.Of(Scene).PopupOpener.Push("PopupReward", [(BoosterManager.eBoosterType)boosterIndex, GameLevel - 1]);
        }
    }

    // ---- cuts ----

    // OnSliceFinish lives beside the slicer's result types (LevelManager.Slice.cs).

    // ---- the time boss ----

    public void OnEnteredTimeBoss()
    {
        mIsTimeBossMode = true;
        if (mCurrentEnemy.Alive())
        {
            mCurrentEnemy.GameObject.Destroy();
            if (mReward.Alive()) mReward.Destroy();
            mReward = null;
            mCounterAttack = null;
            mCurrentEnemy = null;
            EventEnemyDestroyed?.Invoke();
            mShieds.Clear();
        }
        LoadTimeBossLevelConfig();
        GenerateNewEnemy();
    }

    public void OnLeavedTimeBoss()
    {
        mIsTimeBossMode = false;
        if (mCurrentEnemy.Alive())
        {
            mCurrentEnemy.GameObject.Destroy();
            mCounterAttack = null;
            mCurrentEnemy = null;
            EventEnemyDestroyed?.Invoke();
            mShieds.Clear();
        }
        LoadLevelConfig();
        StartCoroutine(CRGenerateNewEnemy());
    }

    // ---- shields ----

    public void AddShied(WoodShied shied) => mShieds.Add(shied);

    public BigInteger GetCurrentShiedHP()
    {
        BigInteger sum = BigInteger.Zero;
        for (int i = 0; i < mShieds.Count; i++) sum += mShieds[i].CurrentHP;
        return sum;
    }

    public BigInteger GetMaxShiedHP()
    {
        BigInteger sum = BigInteger.Zero;
        for (int i = 0; i < mShieds.Count; i++) sum += mShieds[i].MaxHP;
        return sum;
    }

    // ---- fades ----

    public void TurnOnFade()
    {
        if (FadeFX is null) return;
        FadeFX.DOKill();
        FadeFX.DOFade(0.5f, 0.02f);
    }

    public void TurnOffFade()
    {
        if (FadeFX is null) return;
        FadeFX.DOKill();
        FadeFX.DOFade(0f, 0.1f).SetDelay(0.5f);
    }
}
