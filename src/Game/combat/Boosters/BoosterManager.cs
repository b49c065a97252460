using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The six booster weapons: which are unlocked at the player's level, their charges, cooldowns and upgrade
/// levels (kept in the "booster" record), the buttons that fire them, and the slow motion with its dimming
/// overlay while any of their projectiles flies. The launch itself is the knife spawner's.
/// </summary>
public partial class BoosterManager : SingletonMono<BoosterManager>, ISaveRecord<BoosterManager.SaveData>, IBoosterLevels, IBoosterRewards
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private LevelManager? mLevel;
    private KnifeManager? mKnives;
    private RewardHooks? mRewards;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);
    private KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(Scene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    public const string SAVE_KEY = "booster";

    /// <summary>Popup pushed when a kind unlocks (argument: the kind).</summary>
    public const string POPUP_UNLOCK_BOOSTER = "PopupUnlockBooster";

    /// <summary>The interface picture of a booster kind (the reward popups, the boss's reward and the menu's booster buttons use it).</summary>
    public static string IconPath(eBoosterType type) => "Sprites/UI/Boosters/" + type;

    /// <summary>The six booster weapons; the index into the spawner's booster templates.</summary>
    public enum eBoosterType
    {
        None = -1,
        Rocket = 0,
        Shuriken = 1,
        Saw = 2,
        Scissor = 3,
        BigKnife = 4,
        Fork = 5,
        NUM = 6,
    }

    public const int NUM = (int)eBoosterType.NUM;

    /// <summary>Highest upgrade level; levels run 0 to 10.</summary>
    public const int sMaxLevel = 10;

    /// <summary>The game speed while a booster weapon flies.</summary>
    public const float sSlowMotionScale = 0.5f;

    /// <summary>Seconds of cooldown after a use, by kind.</summary>
    public static ReadOnlySpan<float> sBoosterCooldown => [3f, 3f, 5f, 10f, 5f, 5f];

    /// <summary>Game level from which a kind can be used, by kind (rising, so the unlocked kinds are a prefix).</summary>
    public static ReadOnlySpan<int> sBoosterUnlockLv => [2, 10, 30, 50, 100, 150];

    /// <summary>Weights of the random pick, by kind; they add up to 100.</summary>
    public static ReadOnlySpan<int> sBoosterRandomBooster => [32, 22, 7, 15, 7, 17];

    /// <summary>Powers of ten of the upgrade price by current level 0..10.</summary>
    private static ReadOnlySpan<int> sUpgradePricePow => [5, 9, 15, 25, 40, 60, 80, 105, 130, 160, 200];

    /// <summary>Powers of ten of the damage by level 0..11.</summary>
    private static ReadOnlySpan<int> sDamageLvPow => [3, 5, 9, 15, 25, 40, 60, 80, 105, 130, 160, 200];

    /// <summary>The upgrade price from <paramref name="level"/> to the next: 10^5 at level 0 up to 10^200 at level 10.</summary>
    public static BigInteger sUpgradePrice(int level) => new(1f, sUpgradePricePow[Math.Clamp(level, 0, sUpgradePricePow.Length - 1)]);

    /// <summary>The damage of a kind at <paramref name="level"/>: 10^3 at level 0 up to 10^200 at level 11.</summary>
    public static BigInteger sDamageLv(int level) => new(1f, sDamageLvPow[Math.Clamp(level, 0, sDamageLvPow.Length - 1)]);

    /// <summary>The stored record: per kind the cooldown left, the upgrade level and the charges.</summary>
    public class SaveData
    {
        public float[] Cooldown = new float[NUM];
        public int[] Level = new int[NUM];
        public int[] Remain = [1, 1, 1, 1, 1, 1];
    }

    /// <summary>Reward pictures per kind (an enemy's reward icon is matched against them).</summary>
    public Sprite?[] BoosterIcon = new Sprite?[NUM];

    /// <summary>Interface pictures per kind.</summary>
    public Sprite?[] UIBoosterIcon = new Sprite?[NUM];

    /// <summary>The full-screen dimming overlay shown while a booster flies.</summary>
    public SpriteRenderer? FadeFX;

    private SaveData mSaveData = new();
    private int mPlayerBooster;
    private readonly List<IBoosterButton> mButtons = new(NUM);

    /// <summary>A booster was fired (its kind).</summary>
    public event Action<eBoosterType>? EventOnUseBooster;

    /// <summary>A kind was unlocked by the level just reached.</summary>
    public event Action? EventOnBoosterUnlock;

    /// <summary>Booster projectiles in flight.</summary>
    public int PlayingBoosters => mPlayerBooster;

    public SaveData Data => mSaveData;

    public IReadOnlyList<IBoosterButton> Buttons => mButtons;

    private int GameLevel => Game.CurrentLevel();

    private static bool Valid(eBoosterType type) => (uint)type < (uint)NUM;

    // ---- record ----

    string ISaveRecord<SaveData>.SaveKey => SAVE_KEY;

    SaveData ISaveRecord<SaveData>.Record { get => mSaveData; set => mSaveData = value; }

    /// <summary>A missing or short array (an older save) is created or padded to six with 0; values out of range are put back.</summary>
    void ISaveRecord<SaveData>.OnRecordLoaded(SaveData read)
    {
        read.Cooldown = Pad(read.Cooldown);
        read.Level = Pad(read.Level);
        read.Remain = Pad(read.Remain);
        for (int i = 0; i < NUM; i++)
        {
            read.Level[i] = Math.Clamp(read.Level[i], 0, sMaxLevel);
            if (!float.IsFinite(read.Cooldown[i]) || read.Cooldown[i] < 0) read.Cooldown[i] = 0;
            if (read.Remain[i] < 0) read.Remain[i] = 0;
        }
    }

    private static T[] Pad<T>(T[]? values)
    {
        if (values is not null && values.Length >= NUM) return values;
        var padded = new T[NUM];
        values?.CopyTo(padded, 0);
        return padded;
    }

    // ---- start ----

    protected override void Awake()
    {
        base.Awake();
        // The throwers, the level pickups and the rewards ask this manager from now on.
        BoosterHooks.Of(GameObject.Scene).Boosters = this;
        Rewards.Boosters = this;
    }

    /// <summary>Gives each booster button of the play field its kind, button i with kind i.</summary>
    public void Init()
    {
        mButtons.Clear();
        BoosterHooks.Of(Scene).Collect(mButtons);
        for (int i = 0; i < mButtons.Count && i < NUM; i++) mButtons[i].Init((eBoosterType)i);
    }

    protected override void OnDestroy()
    {
        Scene.Time.ReleaseScale(this);
    }

    // ---- queries ----

    public int GetBoosterLevel(eBoosterType type) => Valid(type) ? mSaveData.Level[(int)type] : 0;

    public BigInteger GetBoosterDamage(eBoosterType type) => sDamageLv(GetBoosterLevel(type));

    public BigInteger GetUpgradePrice(eBoosterType type) => sUpgradePrice(GetBoosterLevel(type));

    public static int GetUnlockLV(eBoosterType type) => Valid(type) ? sBoosterUnlockLv[(int)type] : int.MaxValue;

    public bool IsUnlockedBooster(eBoosterType type) => Valid(type) && GameLevel >= sBoosterUnlockLv[(int)type];

    public bool IsReadyBooster(eBoosterType type) => Valid(type) && GetCooldown(type) <= 0 && GetRemainBooster(type) > 0;

    public float GetCooldown(eBoosterType type) => Valid(type) ? mSaveData.Cooldown[(int)type] : 0;

    public int GetRemainBooster(eBoosterType type) => Valid(type) ? mSaveData.Remain[(int)type] : 0;

    /// <summary>The number of kinds unlocked at the current level (a prefix of the kinds).</summary>
    public int GetUnlockedBooster() => UnlockedAt(GameLevel);

    /// <summary>The number of kinds unlocked at <paramref name="gameLevel"/>.</summary>
    public static int UnlockedAt(int gameLevel)
    {
        var lv = sBoosterUnlockLv;
        int n = 0;
        while (n < lv.Length && lv[n] <= gameLevel) n++;
        return n;
    }

    /// <summary>The kind whose reward picture is <paramref name="s"/>, or -1.</summary>
    public int FindBoosterBySprite(Sprite? s)
    {
        if (s is null) return -1;
        return Array.IndexOf(BoosterIcon, s);
    }

    // ---- changes ----

    /// <summary>Adds charges of a kind (any amount; a negative one takes charges but never below 0).</summary>
    public void AddBooster(eBoosterType type, int num)
    {
        if (!Valid(type)) return;
        long v = (long)mSaveData.Remain[(int)type] + num;
        mSaveData.Remain[(int)type] = (int)Math.Clamp(v, 0, int.MaxValue);
        RefreshButton(type);
    }

    /// <summary>Buys one level: false, with nothing changed, at the top level or when the oranges do not reach.</summary>
    public bool UpgradeBooster(eBoosterType type)
    {
        if (!Valid(type)) return false;
        int level = mSaveData.Level[(int)type];
        if (level >= sMaxLevel) return false;
        var price = GetUpgradePrice(type);
        var gm = Game;
        if (gm.GetSoftCurrency() < price) return false;
        gm.UseSoftCurrency(price);
        mSaveData.Level[(int)type] = level + 1;
        return true;
    }

    /// <summary>
    /// Fires a booster: refused (false, nothing changed) unless the kind is unlocked, ready and an enemy can be hit.
    /// The spawner launches the volley; then a charge goes, the cooldown starts and the use is announced.
    /// </summary>
    public bool PlayBooster(eBoosterType type)
    {
        if (!IsUnlockedBooster(type) || !IsReadyBooster(type) || !CanHitEnemy()) return false;
        // A volley of which nothing could leave keeps its charge.
        if (Knives.PlayBooster(type) <= 0) return false;
        mSaveData.Remain[(int)type] -= 1;
        mSaveData.Cooldown[(int)type] = sBoosterCooldown[(int)type];
        RefreshButton(type);
        EventOnUseBooster?.Invoke(type);
        Rewards.RaiseBoosterUsed();
        return true;
    }

    /// <summary>
    /// An enemy is there to be hit: ready, and not beaten in this very frame (a cut that took its centre ends the
    /// level on the next frame; a volley fired now would fly into nothing and cost a charge).
    /// </summary>
    public static bool CanHitEnemy()
    {
        var lm = LevelManager.instance;
        return lm.CheckReadyEnemy() && !lm.IsEnemyCutAway && !lm.CurrentEnemy!.IsBeaten();
    }

    /// <summary>A random pick for each of <paramref name="num"/> among the unlocked kinds, not granted.</summary>
    public List<eBoosterType> GetRandomBooster(int num)
    {
        var list = new List<eBoosterType>(Math.Max(0, num));
        int n = GetUnlockedBooster();
        if (n == 0 || num <= 0) return list;
        var rnd = Scene.Services.Random;
        for (int i = 0; i < num; i++) list.Add(PickByWeight(rnd.Next(100), n, rnd));
        return list;
    }

    /// <summary>As <see cref="GetRandomBooster"/>, each pick also adding one charge of its kind.</summary>
    public List<eBoosterType> AddRandomBooster(int num)
    {
        var list = GetRandomBooster(num);
        for (int i = 0; i < list.Count; i++) AddBooster(list[i], 1);
        return list;
    }

    /// <summary>
    /// The kind a roll <paramref name="r"/> of 0..99 picks among the first <paramref name="unlocked"/> kinds by
    /// their weights; a roll past them picks one of them uniformly.
    /// </summary>
    public static eBoosterType PickByWeight(int r, int unlocked, Random rnd)
    {
        var w = sBoosterRandomBooster;
        for (int k = 0; k < unlocked && k < NUM; k++)
        {
            if (r < w[k]) return (eBoosterType)k;
            r -= w[k];
        }
        return (eBoosterType)rnd.Next(Math.Clamp(unlocked, 1, NUM));
    }

    /// <summary>After a level-up: the kind whose unlock level was just reached is announced (popup once no other is open).</summary>
    public void CheckUnlock()
    {
        int n = GetUnlockedBooster();
        if (n <= 0 || GameLevel != sBoosterUnlockLv[n - 1]) return;
        GameHooks.Of(Scene).PopupOpener.DelayPush(1f, POPUP_UNLOCK_BOOSTER, [(eBoosterType)(n - 1)], true);
        EventOnBoosterUnlock?.Invoke();
        RefreshButtons();
    }

    // ---- slow motion ----

    /// <summary>A booster projectile left: the game runs at half speed behind the overlay until the last one is done.</summary>
    public void OnBoosterStart()
    {
        mPlayerBooster++;
        Scene.Time.RequestScale(this, sSlowMotionScale);
        Fade(0.5f, 0.1f, 0f);
    }

    /// <summary>A booster projectile is done; the last one ends the slow motion and lifts the overlay.</summary>
    public void OnBoosterDone()
    {
        bool last = mPlayerBooster <= 1;
        mPlayerBooster--;
        if (!last) return;
        mPlayerBooster = 0;
        Fade(0f, 0.1f, 0.5f);
        // Only this manager's own request goes: the death slow motion or a pause keep theirs.
        Scene.Time.ReleaseScale(this);
    }

    // PERF: the overlay's fade is stepped here rather than by a tween, so a volley makes no tween objects.
    private float mFadeFrom;
    private float mFadeTo;
    private float mFadeDelay;
    private float mFadeTime;
    private float mFadeDuration;
    private bool mFading;

    private void Fade(float alpha, float duration, float delay)
    {
        if (!FadeFX.Alive()) return;
        mFadeFrom = FadeFX.Color.A / 255f;
        mFadeTo = alpha;
        mFadeDelay = delay;
        mFadeTime = 0;
        mFadeDuration = MathF.Max(1e-4f, duration);
        mFading = true;
    }

    private void StepFade(float dt)
    {
        if (!mFading || !FadeFX.Alive()) return;
        if (mFadeDelay > 0)
        {
            mFadeDelay -= dt;
            if (mFadeDelay > 0) return;
            mFadeFrom = FadeFX.Color.A / 255f;
        }
        mFadeTime += dt;
        float t = MathF.Min(1f, mFadeTime / mFadeDuration);
        float a = mFadeFrom + (mFadeTo - mFadeFrom) * t;
        FadeFX.Color = FadeFX.Color.WithAlpha(a);
        if (t >= 1f) mFading = false;
    }

    // ---- every frame ----

    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        StepFade(dt);
        var cd = mSaveData.Cooldown;
        for (int i = 0; i < NUM; i++)
        {
            if (cd[i] > 0)
            {
                cd[i] -= dt;
                if (cd[i] < 0) cd[i] = 0;
            }
        }
        RefreshButtons();
    }

    private void RefreshButtons()
    {
        for (int i = 0; i < mButtons.Count; i++) mButtons[i].UpdateUI();
    }

    private void RefreshButton(eBoosterType type)
    {
        for (int i = 0; i < mButtons.Count; i++)
            if (mButtons[i].BoosterType == type) mButtons[i].UpdateUI();
    }
}
