using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The six player stats; the save record keeps one level per stat, indexed by this enum.</summary>
public enum eStat
{
    Power = 0,
    SpawnRate = 1,
    CritChange = 2,
    CritDamage = 3,
    SpawnNum = 4,
    OfflineGold = 5,
    NUM = 6,
}

/// <summary>What the balance curves read from the player's progress (the game manager provides it).</summary>
public interface IFormularProgress
{
    int CurrentLevel();
    int GetStatLevel(eStat stat);
    int GetKnifeLevel(int index);
    int GetKnifeReset(int index);
    int GetTotalNumKnife();
}

/// <summary>
/// Every balance curve of the economy: enemy hit points and rewards by level, knife power and prices, stat
/// values and prices. Results are cached in tables kept by the running scene, which the rest of the game reads through getters.
/// All big numbers are single-precision <see cref="BigInteger"/> products, multiplied in the order written
/// below (the order changes the float rounding, and so the numbers players see).
/// </summary>
public static partial class FormularManager
{
    private static readonly float[] sEnemyFactor = { 1.7f, 1.35f, 1.33f, 1.3f, 1.26f, 1.21f, 1.15f, 1.12f };

    // Growth bands of the enemy's hit points: the first level of each band and its cap on the exponent
    // (-1: no cap). Bands 5 to 7 reach their cap one level before the next band starts.
    private static readonly int[] sEnemyBandStart = { 0, 5, 10, 19, 29, 59, 89, 209 };
    private static readonly int[] sEnemyBandCap = { 5, 5, 9, 10, 29, 29, 119, -1 };

    private static readonly float[] sEarlyBossFactor = { 1.95f, 1.95f, 1.95f, 1.5f, 1.5f };
    private static readonly float[] sBossFactor = { 2.0f, 2.25f, 2.5f, 2.65f, 2.8f };
    private const int LastEarlyBossLevel = 27;

    private static readonly float sRewardFactor = 0.0025f;
    private static readonly int sRewardLevelFactor = 100;

    private static readonly int sKnifePowerBase = 10;
    private static readonly int sKnifePowerPow = 35;
    private static readonly float sKnifePowerFactor = 1.33f;
    private static readonly int sKnifeCostBase = 100;
    private static readonly int sKnifeCostPow = 75;
    private static readonly float sKnifeCostFactor = 1.4f;

    private static readonly float sBaseCrit = 0.05f;
    private static readonly int sBaseCritDmg = 2;

    /// <summary>Final factor of stat and knife prices.</summary>
    public const int BasePriceFactor = 2;

    /// <summary>The cached results of one run; the running scene keeps them, so a new scene starts with none.</summary>
    public sealed class Cache
    {
        public BigInteger MaxHP;
        public BigInteger Reward;
        public BigInteger BasicReward;
        public BigInteger LastReward;
        public BigInteger LastBasicReward;
        public readonly BigInteger[] UpgradePrice = new BigInteger[(int)eStat.NUM];
        public readonly double[] StatValue = new double[(int)eStat.NUM];
        public BigInteger KnifePowerValue;
        public BigInteger KnifePowerFactor = BigInteger.One;
        public BigInteger[] KnifePower = [];
        public BigInteger[] KnifeUpdatePrice = [];
    }

    /// <summary>The running scene's caches.</summary>
    public static Cache Caches => Scene.Current.State.Get<Cache>();

    /// <summary>
    /// Fills every cache from <paramref name="progress"/>: each stat's price then value, the enemy of the current
    /// level, then one power and price slot per knife kind.
    /// </summary>
    public static void Init(IFormularProgress progress)
    {
        var c = Caches;
        for (int s = 0; s < (int)eStat.NUM; s++)
        {
            var stat = (eStat)s;
            int level = progress.GetStatLevel(stat);
            UpdateStatUpgradePrice(stat, level);
            UpdateStatValue(stat, level);
        }
        c.LastReward = default;
        c.LastBasicReward = default;
        c.Reward = default;
        c.BasicReward = default;
        UpdateEnemyHPAndReward(progress.CurrentLevel());
        int num = Math.Max(0, progress.GetTotalNumKnife());
        c.KnifePower = new BigInteger[num];
        c.KnifeUpdatePrice = new BigInteger[num];
        for (int k = 0; k < num; k++) UpdateKnifeValue(k, progress.GetKnifeLevel(k), progress.GetKnifeReset(k));
    }

    // ---- from the game manager's record (the methods above take the same values explicitly) ----

    /// <summary>Fills every cache from the game manager's record; runs once at start-up, after the save is loaded.</summary>
    public static void Init() => Init(GameManager.instance);

    /// <summary>Moves the enemy caches to the game manager's current level (every level-up).</summary>
    public static void UpdateEnemyHPAndReward() => UpdateEnemyHPAndReward(GameManager.instance.CurrentLevel());

    public static void UpdateStatValue(eStat stat) => UpdateStatValue(stat, GameManager.instance.GetStatLevel(stat));

    public static void UpdateStatUpgradePrice(eStat stat) => UpdateStatUpgradePrice(stat, GameManager.instance.GetStatLevel(stat));

    /// <summary>Recomputes one knife's caches from its stored level and evolutions; an index outside the tables is ignored.</summary>
    public static void UpdateKnifeValue(int knifeIndex)
    {
        var gm = GameManager.instance;
        UpdateKnifeValue(knifeIndex, gm.GetKnifeLevel(knifeIndex), gm.GetKnifeReset(knifeIndex));
    }

    /// <summary>Power of a knife at <paramref name="level"/> with its current evolution count; 0 outside the tables.</summary>
    public static BigInteger GetKnifePower(int knifeIndex, int level) =>
        GetKnifePower(knifeIndex, level, GameManager.instance.GetKnifeReset(knifeIndex));

    // ---- enemies ------------------------------------------------------------------------------------------

    /// <summary>Hit points of the enemy at <paramref name="stageLv"/> (zero-based), boss factor included.</summary>
    public static BigInteger GetEnemyHP(int stageLv)
    {
        BigInteger hp = 500;
        for (int band = 0; band < sEnemyFactor.Length; band++)
        {
            int start = sEnemyBandStart[band];
            if (band > 0 && stageLv < start) break;
            int x = stageLv - start;
            int cap = sEnemyBandCap[band];
            if (cap >= 0 && x > cap) x = cap;
            hp = hp * BigInteger.Pow(sEnemyFactor[band], x);
        }
        if (IsBossLevel(stageLv))
        {
            var factors = stageLv <= LastEarlyBossLevel ? sEarlyBossFactor : sBossFactor;
            hp = hp * factors[BossFactorIndex(stageLv)];
        }
        return hp;
    }

    /// <summary>Oranges for the enemy at <paramref name="stageLv"/>; a boss pays its boss factor once more when asked.</summary>
    public static BigInteger GetEnemyReward(int stageLv, bool shouldAddBoss) => GetEnemyReward(GetEnemyHP(stageLv), stageLv, shouldAddBoss);

    private static BigInteger GetEnemyReward(BigInteger hp, int stageLv, bool shouldAddBoss)
    {
        BigInteger r = hp * sRewardFactor + (float)(sRewardLevelFactor * (stageLv + 1));
        // Always the late table, even on early bosses, on top of the factor already inside the hit points.
        if (shouldAddBoss && IsBossLevel(stageLv)) r = r * sBossFactor[BossFactorIndex(stageLv)];
        return BigInteger.RoundToInt(r);
    }

    private static bool IsBossLevel(int stageLv) => (stageLv + 1) % 5 == 0;

    private static int BossFactorIndex(int stageLv) => stageLv / 5 % 5;

    /// <summary>Moves the enemy caches to <paramref name="level"/>; the "last" values keep the previous level's rewards.</summary>
    public static void UpdateEnemyHPAndReward(int level)
    {
        var c = Caches;
        c.LastReward = c.Reward;
        c.LastBasicReward = c.BasicReward;
        // PERF: the hit points are computed once and shared by both rewards (same numbers as asking three times)
        c.MaxHP = GetEnemyHP(level);
        c.BasicReward = BigInteger.RoundToInt(GetEnemyReward(c.MaxHP, level, false));
        c.Reward = BigInteger.RoundToInt(GetEnemyReward(c.MaxHP, level, true));
    }

    public static BigInteger GetMaxHP() => Caches.MaxHP;
    public static BigInteger GetReward() => Caches.Reward;
    public static BigInteger GetLastReward() => Caches.LastReward;
    public static BigInteger GetBasicReward() => Caches.BasicReward;
    public static BigInteger GetLastBasicReward() => Caches.LastBasicReward;

    /// <summary>The time boss of <paramref name="level"/> is as strong as the enemy fifteen levels further on.</summary>
    public static BigInteger GetTimeBossHP(int level) => GetEnemyHP(level + 15);

    public static BigInteger GetTimeBossReward(int level) => GetEnemyReward(level + 15, true);

    // ---- stats --------------------------------------------------------------------------------------------

    /// <summary>Recomputes the value of <paramref name="stat"/> at stat level <paramref name="level"/> (at least 1).</summary>
    public static void UpdateStatValue(eStat stat, int level)
    {
        int l = Math.Max(1, level);
        double value = 0;
        switch (stat)
        {
            case eStat.Power:
                value = l;
                Caches.KnifePowerValue = KnifePowerValueAt(l);
                Caches.KnifePowerFactor = KnifePowerFactorAt(l);
                break;
            case eStat.SpawnRate:
                value = l - 1;
                break;
            case eStat.CritChange:
                value = sBaseCrit + 0.005f * l;
                break;
            case eStat.CritDamage:
                value = sBaseCritDmg + 0.15f * l;
                break;
            case eStat.SpawnNum:
            case eStat.OfflineGold:
                value = l;
                break;
        }
        if ((uint)stat < (uint)eStat.NUM) Caches.StatValue[(int)stat] = value;
    }

    /// <summary>The price of the next level of <paramref name="stat"/>, at stat level <paramref name="level"/> (at least 1).</summary>
    public static BigInteger CalcStatUpgradePrice(eStat stat, int level)
    {
        int l = Math.Max(1, level);
        BigInteger p;
        switch (stat)
        {
            case eStat.Power:
                p = BigInteger.RoundToInt(BigInteger.Max(l, 2.2f * BigInteger.Pow(1.185f, l) + 2.5f * BigInteger.Pow(1.1f, l)));
                break;
            case eStat.SpawnRate:
            {
                int x = 2 * l - 3;
                if (l >= 5) x += (l - 1) / 2;
                if (l >= 6) x += (l - 1) / 2;
                p = BigInteger.Max(new BigInteger(5f, x), 5);
                break;
            }
            case eStat.CritChange:
                p = BigInteger.RoundToInt(BigInteger.Max(1, 2 * BigInteger.Pow(2, (float)(2 * l))));
                break;
            case eStat.CritDamage:
                p = BigInteger.RoundToInt(BigInteger.Max(1, 2 * BigInteger.Pow(1.5f, (float)(2 * l))));
                break;
            case eStat.SpawnNum:
                p = new BigInteger(5f, 4 * l + (l > 2 ? l / 2 : 0));
                break;
            case eStat.OfflineGold:
                p = new BigInteger(4f, 4 * l - 3) * 100;
                break;
            default:
                return default;
        }
        return p * BasePriceFactor;
    }

    public static void UpdateStatUpgradePrice(eStat stat, int level)
    {
        if ((uint)stat < (uint)eStat.NUM) Caches.UpgradePrice[(int)stat] = CalcStatUpgradePrice(stat, level);
    }

    public static double GetStatValue(eStat stat) => (uint)stat < (uint)eStat.NUM ? Caches.StatValue[(int)stat] : 0;

    public static BigInteger GetUpgradeRequire(eStat stat) => (uint)stat < (uint)eStat.NUM ? Caches.UpgradePrice[(int)stat] : default;

    /// <summary>Multiplier of the <see cref="eStat.Power"/> stat.</summary>
    public static BigInteger GetKnifePower() => Caches.KnifePowerValue;

    /// <summary>The <see cref="eStat.Power"/> multiplier at a stat level (at least 1).</summary>
    public static BigInteger KnifePowerValueAt(int level)
    {
        int l = Math.Max(1, level);
        return BigInteger.RoundToInt(BigInteger.Max(l, 1.5f * BigInteger.Pow(1.17f, l)));
    }

    /// <summary>The <see cref="eStat.Power"/> curve before its rounding: max(l, 1.5 × 1.17^l), rising at every level.</summary>
    private static BigInteger KnifePowerCurveAt(int level)
    {
        int l = Math.Max(1, level);
        return BigInteger.Max(l, 1.5f * BigInteger.Pow(1.17f, l));
    }

    /// <summary>
    /// What the <see cref="eStat.Power"/> stat does to knife damage at a stat level: its curve relative to the first
    /// level's, so level 1 deals the knives' own power and every level after it more (×1.17 at level 2, ×1.71 at 3).
    /// The curve is taken unrounded: rounded to whole numbers, level 2 would equal level 1 and be paid for nothing.
    /// </summary>
    public static BigInteger KnifePowerFactorAt(int level) => KnifePowerCurveAt(level) / KnifePowerCurveAt(1);

    /// <summary>The current <see cref="KnifePowerFactorAt"/> (1 before the caches are filled).</summary>
    public static BigInteger GetKnifePowerFactor() => Caches.KnifePowerFactor;

    /// <summary>Each <see cref="eStat.SpawnRate"/> level past the first throws the knives this much more often.</summary>
    public const float sSpawnRateStep = 0.25f;

    /// <summary>
    /// What the <see cref="eStat.SpawnRate"/> stat does to the automatic throw rate at a stat value (level - 1):
    /// a quarter more per level, so level 1 throws at the knives' own rate.
    /// </summary>
    public static float SpawnRateFactorAt(double value) => 1f + sSpawnRateStep * (float)Math.Max(0, value);

    public static float GetSpawnRateFactor() => SpawnRateFactorAt(GetStatValue(eStat.SpawnRate));

    /// <summary>Multi Throw stops at this level: six knives a tap.</summary>
    public const int sMaxSpawnNumLevel = 6;

    /// <summary>
    /// What the <see cref="eStat.SpawnNum"/> stat (Multi Throw) does at a stat level: every tap throws one knife per
    /// level, up to six.
    /// </summary>
    public static int KnivesPerTapAt(int level) => Math.Clamp(level, 1, sMaxSpawnNumLevel);

    /// <summary>Knives one tap throws now (one before the caches are filled).</summary>
    public static int GetKnivesPerTap() => KnivesPerTapAt((int)GetStatValue(eStat.SpawnNum));

    // ---- knives -------------------------------------------------------------------------------------------

    /// <summary>
    /// Power of knife kind <paramref name="knifeIndex"/> at <paramref name="level"/> after <paramref name="reset"/>
    /// evolutions: 10 × 35^(k + 2r) × 1.33^(n − 1). Each evolution counts as two kinds up the ladder. A stored
    /// level below 1 (a kind not bought yet) counts as level 1.
    /// </summary>
    public static BigInteger CalcKnifePower(int knifeIndex, int level, int reset) =>
        (BigInteger)sKnifePowerBase
        * BigInteger.Pow(sKnifePowerPow, knifeIndex + 2 * reset)
        * BigInteger.Pow(sKnifePowerFactor, Math.Max(1, level) - 1);

    /// <summary>Price of the next level: 100 × 75^(k + 2r) × 1.4^(n − 1) × 2 × (r + 1), a level below 1 counting as 1.</summary>
    public static BigInteger CalcKnifePrice(int knifeIndex, int level, int reset) =>
        (BigInteger)sKnifeCostBase
        * BigInteger.Pow(sKnifeCostPow, knifeIndex + 2 * reset)
        * BigInteger.Pow(sKnifeCostFactor, Math.Max(1, level) - 1)
        * BasePriceFactor
        * (reset + 1);

    /// <summary>Recomputes the cached power and next price of one knife; an index outside the tables is ignored.</summary>
    public static void UpdateKnifeValue(int knifeIndex, int level, int reset)
    {
        var c = Caches;
        if ((uint)knifeIndex >= (uint)c.KnifePower.Length) return;
        int n = Math.Max(1, level);
        c.KnifePower[knifeIndex] = CalcKnifePower(knifeIndex, n, reset);
        c.KnifeUpdatePrice[knifeIndex] = CalcKnifePrice(knifeIndex, n, reset);
    }

    /// <summary>Cached power of a knife at its current level and evolution; 0 outside the tables.</summary>
    public static BigInteger GetKnifePower(int knifeIndex)
    {
        var power = Caches.KnifePower;
        return (uint)knifeIndex < (uint)power.Length ? power[knifeIndex] : default;
    }

    /// <summary>Cached price of the next level of a knife (its unlock for a locked kind); 0 outside the tables.</summary>
    public static BigInteger GetKnifeUpdatePrice(int knifeIndex)
    {
        var price = Caches.KnifeUpdatePrice;
        return (uint)knifeIndex < (uint)price.Length ? price[knifeIndex] : default;
    }

    /// <summary>Power of a knife at another level with the given evolution count; 0 outside the tables.</summary>
    public static BigInteger GetKnifePower(int knifeIndex, int level, int reset) =>
        (uint)knifeIndex < (uint)Caches.KnifePower.Length ? CalcKnifePower(knifeIndex, level, reset) : default;
}
