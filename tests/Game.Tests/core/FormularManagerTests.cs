/*
 * Checks the number formulas of the game: enemy hit points and rewards, knife power and prices,
 * stat prices and values. FormularManager is static and is used in two ways here: methods that
 * compute a result from their arguments, and caches that Init fills from an IFormularProgress and
 * the Update methods then change. Evaluate maps a formula name to a call, so that tables of rows
 * can drive the first kind. The last tests go far beyond normal play to show that results stay
 * finite and keep growing.
 */
namespace Quenmarrow.Game.Tests;

public sealed class FormularManagerTests : IDisposable
{
    // The caches belong to a running scene.
    private readonly GameWorld mWorld = new(build: false);

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Player progress in plain fields, so that a test can set exactly the levels Init will read.
    /// The defaults describe one knife at level 1 among 18 kinds.
    /// </summary>
    private sealed class Progress : IFormularProgress
    {
        public int Level;
        public int[] Stats = [1, 1, 1, 1, 1, 1];
        public int[] KnifeLevels = [1];
        public int[] KnifeResets = [0];
        public int Total = 18;

        public int CurrentLevel() => Level;
        /// <summary>
        /// The enum value is the index, so the third entry of Stats is the level of CritChange.
        /// </summary>
        public int GetStatLevel(eStat stat) => Stats[(int)stat];
        /// <summary>
        /// A knife past the end of the array counts as not bought and has level 0; the evolution
        /// count below follows the same rule.
        /// </summary>
        public int GetKnifeLevel(int index) => index < KnifeLevels.Length ? KnifeLevels[index] : 0;
        public int GetKnifeReset(int index) => index < KnifeResets.Length ? KnifeResets[index] : 0;
        public int GetTotalNumKnife() => Total;
    }

    /// <summary>
    /// Works out m * 10^e as a double. That is enough for the tables, but a result above about
    /// 1e308 would become infinity, so the long knife test compares logarithms instead.
    /// </summary>
    private static double Value(BigInteger v) => v.m * Math.Pow(10, v.e);

    /// <summary>
    /// The meaning of a, b and c depends on the formula: an enemy formula reads only a as the
    /// level, a knife formula takes knife, level and evolutions, a stat formula takes stat and
    /// level. Unused arguments are 0 in the rows.
    /// </summary>
    private static double Evaluate(string formula, int a, int b, int c) => formula switch
    {
        "hp" => Value(FormularManager.GetEnemyHP(a)),
        "reward" => Value(FormularManager.GetEnemyReward(a, false)),
        "bossReward" => Value(FormularManager.GetEnemyReward(a, true)),
        "knifePower" => Value(FormularManager.CalcKnifePower(a, b, c)),
        "knifePrice" => Value(FormularManager.CalcKnifePrice(a, b, c)),
        "statPrice" => Value(FormularManager.CalcStatUpgradePrice((eStat)a, b)),
        "statValue" => StatValue((eStat)a, b),
        _ => throw new ArgumentException(formula),
    };

    /// <summary>
    /// Stat values are read through the cache, so the level has to be stored first. The cached
    /// value of that stat stays changed afterwards.
    /// </summary>
    private static double StatValue(eStat stat, int level)
    {
        FormularManager.UpdateStatValue(stat, level);
        return FormularManager.GetStatValue(stat);
    }

    /// <summary>formula, arguments (level / knife index, knife level or stat level, resets), expected value.</summary>
    public static TheoryData<string, int, int, int, double> Values => new()
    {
        { "hp", 0, 0, 0, 500 },
        { "hp", 1, 0, 0, 850 },
        { "hp", 2, 0, 0, 1445 },
        { "hp", 4, 0, 0, 500 * Math.Pow(1.7, 4) * 1.95 },
        { "hp", 5, 0, 0, 500 * Math.Pow(1.7, 5) },
        { "hp", 9, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 4) * 1.95 },
        { "hp", 29, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5) * Math.Pow(1.33, 9) * Math.Pow(1.3, 10) * 2.0 },
        { "hp", 58, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5) * Math.Pow(1.33, 9) * Math.Pow(1.3, 10) * Math.Pow(1.26, 29) },
        { "hp", 59, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5) * Math.Pow(1.33, 9) * Math.Pow(1.3, 10) * Math.Pow(1.26, 29) * 2.25 },
        // bands 6 and 7 reach their caps a level before the next band starts: 88 and 89, 208 and 209 differ only by the boss factor
        { "hp", 88, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5) * Math.Pow(1.33, 9) * Math.Pow(1.3, 10) * Math.Pow(1.26, 29) * Math.Pow(1.21, 29) },
        { "hp", 89, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5) * Math.Pow(1.33, 9) * Math.Pow(1.3, 10) * Math.Pow(1.26, 29) * Math.Pow(1.21, 29) * 2.5 },
        { "hp", 208, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5) * Math.Pow(1.33, 9) * Math.Pow(1.3, 10) * Math.Pow(1.26, 29) * Math.Pow(1.21, 29) * Math.Pow(1.15, 119) },
        { "hp", 209, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5) * Math.Pow(1.33, 9) * Math.Pow(1.3, 10) * Math.Pow(1.26, 29) * Math.Pow(1.21, 29) * Math.Pow(1.15, 119) * 2.25 },
        { "hp", 300, 0, 0, 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5) * Math.Pow(1.33, 9) * Math.Pow(1.3, 10) * Math.Pow(1.26, 29) * Math.Pow(1.21, 29) * Math.Pow(1.15, 119) * Math.Pow(1.12, 91) },
        { "reward", 0, 0, 0, 101 },
        { "reward", 1, 0, 0, 202 },
        { "reward", 4, 0, 0, 520 },
        { "bossReward", 4, 0, 0, 1041 },
        { "reward", 9, 0, 0, 1115 },
        { "bossReward", 9, 0, 0, 2509 },
        { "bossReward", 10, 0, 0, Math.Round(1100 + 0.0025 * 500 * Math.Pow(1.7, 5) * Math.Pow(1.35, 5)) }, // not a boss: no extra factor
        { "knifePower", 0, 1, 0, 10 },
        { "knifePrice", 0, 1, 0, 200 },
        // a stored level below 1 (a kind not bought yet) counts as level 1 in the formulas themselves
        { "knifePower", 0, 0, 0, 10 },
        { "knifePrice", 0, 0, 0, 200 },
        { "knifePower", 2, -3, 0, 10 * 35 * 35 },
        { "knifePower", 0, 1, 1, 12250 },
        { "knifePrice", 0, 1, 1, 2_250_000 },
        { "knifePower", 3, 25, 2, 10 * Math.Pow(35, 7) * Math.Pow(1.33, 24) },
        { "knifePrice", 3, 25, 2, 100 * Math.Pow(75, 7) * Math.Pow(1.4, 24) * 2 * 3 },
        { "statPrice", (int)eStat.Power, 1, 0, 10 },
        { "statPrice", (int)eStat.SpawnRate, 1, 0, 10 },
        { "statPrice", (int)eStat.CritChange, 1, 0, 16 },
        { "statPrice", (int)eStat.CritDamage, 1, 0, 8 },
        { "statPrice", (int)eStat.SpawnNum, 1, 0, 100_000 },
        { "statPrice", (int)eStat.OfflineGold, 1, 0, 8000 },
        { "statPrice", (int)eStat.Power, 10, 0, 2 * Math.Round(2.2 * Math.Pow(1.185, 10) + 2.5 * Math.Pow(1.1, 10)) },
        { "statPrice", (int)eStat.SpawnRate, 2, 0, 1e2 },
        { "statPrice", (int)eStat.SpawnRate, 3, 0, 1e4 },
        { "statPrice", (int)eStat.SpawnRate, 4, 0, 1e6 },
        { "statPrice", (int)eStat.SpawnRate, 5, 0, 1e10 },
        { "statPrice", (int)eStat.SpawnRate, 6, 0, 1e14 },
        { "statPrice", (int)eStat.SpawnRate, 7, 0, 1e18 },
        { "statPrice", (int)eStat.SpawnRate, 8, 0, 1e20 },
        { "statPrice", (int)eStat.CritChange, 3, 0, 2 * 2 * Math.Pow(2, 6) },
        { "statPrice", (int)eStat.SpawnNum, 3, 0, 2 * 5e13 },
        { "statPrice", (int)eStat.OfflineGold, 2, 0, 2 * 4e7 },
        { "statValue", (int)eStat.Power, 7, 0, 7 },
        { "statValue", (int)eStat.SpawnRate, 1, 0, 0 },
        { "statValue", (int)eStat.CritChange, 1, 0, 0.055 },
        { "statValue", (int)eStat.CritChange, 170, 0, 0.9 },
        { "statValue", (int)eStat.CritDamage, 1, 0, 2.15 },
        { "statValue", (int)eStat.SpawnNum, 3, 0, 3 },
        { "statValue", (int)eStat.OfflineGold, 0, 0, 1 },
    };

    /// <summary>
    /// The expected hit points are written as products of the growth of each level band. Level 5 is
    /// 500 * 1.7^5, about 7099; level 9 adds four steps of 1.35 and, as a boss level, a factor of
    /// 1.95.
    /// </summary>
    [Theory]
    [MemberData(nameof(Values))]
    public void Formula_values(string formula, int a, int b, int c, double expected)
    {
        double actual = Evaluate(formula, a, b, c);
        // The mantissa is a float with about seven digits, so the allowed error grows with the
        // value: 500 may be off by about 0.01. The small fixed part covers rows that expect 0,
        // where a relative limit would allow nothing.
        Assert.True(Math.Abs(actual - expected) <= Math.Abs(expected) * 2e-5 + 1e-6,
            $"{formula}({a}, {b}, {c}) = {actual}, expected {expected}");
    }

    /// <summary>Values quoted to a few digits (cut, not rounded): the value lies from the quote up to one unit of its last digit above.</summary>
    [Theory]
    [InlineData("hp", 4, 8143, 1)]
    [InlineData("hp", 5, 7099, 1)]
    [InlineData("hp", 9, 45_980, 10)]
    [InlineData("hp", 29, 11_420_000, 10_000)]
    [InlineData("reward", 9, 1110, 10)]
    [InlineData("bossReward", 9, 2500, 100)]
    public void Quoted_values_hold_to_their_digits(string formula, int level, double quoted, double unit)
    {
        // For hit points at level 9 the formula gives about 45981.6, which was cut to 45980 with a
        // unit of 10, so 45980 to 45990 is accepted, both ends included.
        double actual = Evaluate(formula, level, 0, 0);
        Assert.InRange(actual, quoted, quoted + unit);
    }

    [Fact]
    public void Time_boss_is_fifteen_levels_ahead()
    {
        // Equality is exact here, because both sides should come from the same formula: level 0
        // looks at level 15, and level 3 at level 18 with the boss reward.
        Assert.True(FormularManager.GetTimeBossHP(0).Equals(FormularManager.GetEnemyHP(15)));
        Assert.True(FormularManager.GetTimeBossReward(3).Equals(FormularManager.GetEnemyReward(18, true)));
    }

    [Fact]
    public void Init_fills_every_cache_and_level_ups_keep_the_last_rewards()
    {
        // The values differ from the defaults, so a cache that Init left alone would show. Knife 0
        // has level 25 with 1 evolution, knife 1 has level 4 with none, and the other knives are
        // not bought.
        var p = new Progress { Level = 3, Stats = [2, 1, 170, 1, 1, 1], KnifeLevels = [25, 4], KnifeResets = [1, 0] };
        FormularManager.Init(p);
        // Level 1 gives 0.055 in the table above and level 170 gives 0.9, which both lie on 0.05 +
        // 0.005 * level. Five decimals leave room for float rounding.
        Assert.Equal(0.9, FormularManager.GetStatValue(eStat.CritChange), 5);
        Assert.True(FormularManager.GetUpgradeRequire(eStat.SpawnNum).Equals(FormularManager.CalcStatUpgradePrice(eStat.SpawnNum, 1)));
        Assert.True(FormularManager.GetMaxHP().Equals(FormularManager.GetEnemyHP(3)));
        // No level has been finished since Init, so there is no last reward yet.
        Assert.Equal(0f, FormularManager.GetLastReward().m);
        Assert.True(FormularManager.GetKnifePower(0).Equals(FormularManager.CalcKnifePower(0, 25, 1)));
        Assert.True(FormularManager.GetKnifeUpdatePrice(1).Equals(FormularManager.CalcKnifePrice(1, 4, 0)));
        // a locked kind is priced at level 1: its unlock
        Assert.True(FormularManager.GetKnifeUpdatePrice(2).Equals(FormularManager.CalcKnifePrice(2, 1, 0)));

        // Moving to level 4 first keeps the rewards of level 3 as the last ones, then computes the
        // new ones: 1041 as a boss and 520 as a basic enemy. In the other order the last rewards
        // would already be those of level 4.
        FormularManager.UpdateEnemyHPAndReward(4);
        Assert.True(FormularManager.GetLastReward().Equals(FormularManager.GetEnemyReward(3, true)));
        Assert.True(FormularManager.GetLastBasicReward().Equals(FormularManager.GetEnemyReward(3, false)));
        Assert.Equal(1041f, FormularManager.GetReward().ToFloat());
        Assert.Equal(520f, FormularManager.GetBasicReward().ToFloat());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(18)]
    [InlineData(int.MaxValue)]
    public void Knife_indices_outside_the_tables_give_zero(int index)
    {
        // Progress reports 18 kinds, so 0 to 17 are valid and 18 is the first index past the end.
        FormularManager.Init(new Progress());
        // Must neither throw nor store anything. The reads below cover both the cached values and
        // the overload that computes from a given level.
        FormularManager.UpdateKnifeValue(index, 5, 0);
        Assert.Equal(0f, FormularManager.GetKnifePower(index).m);
        Assert.Equal(0f, FormularManager.GetKnifeUpdatePrice(index).m);
        Assert.Equal(0f, FormularManager.GetKnifePower(index, 3, 0).m);
    }

    [Fact]
    public void Knife_values_stay_finite_and_keep_growing_where_one_float_step_would_overflow()
    {
        // 75^(k + 2r) leaves the float mantissa's range above 44 and 35^(k + 2r) above 70.
        BigInteger lastPower = 0, lastPrice = 0;
        // Knife 17 is the last kind and 25 the last level before an evolution, so only the
        // evolution count moves the result.
        for (int reset = 0; reset <= 400; reset++)
        {
            var power = FormularManager.CalcKnifePower(17, 25, reset);
            var price = FormularManager.CalcKnifePrice(17, 25, reset);
            Assert.True(float.IsFinite(power.m) && float.IsFinite(price.m), $"reset {reset}");
            // Growth has to be strict: a mantissa or exponent that got stuck would give two equal
            // neighbours.
            Assert.True(power > lastPower && price > lastPrice, $"reset {reset}");
            lastPower = power;
            lastPrice = price;
        }
        // Power is 10 * 35^(k + 2r) * 1.33^(level - 1). With k = 17 and r = 400 the exponent is
        // 817, and the logarithm comes to about 1265.5, far beyond what a double could hold as a
        // plain number.
        Assert.Equal(1 + 817 * Math.Log10(35) + 24 * Math.Log10(1.33), Math.Log10(lastPower.m) + lastPower.e, 2);
    }

    [Fact]
    public void Enemy_hit_points_stay_finite_and_keep_growing()
    {
        // Starts at 208 because 209 is a boss, whose factor of 2.25 would make the next ordinary
        // level look like a drop.
        BigInteger last = FormularManager.GetEnemyHP(208);
        // Steps of five stay on ordinary levels, so the comparison sees only the growth of the
        // band.
        for (int level = 210; level <= 20000; level += 5) // the level after each boss
        {
            var hp = FormularManager.GetEnemyHP(level);
            Assert.True(float.IsFinite(hp.m) && hp > last, $"level {level}");
            Assert.True(FormularManager.GetEnemyReward(level, true) > 0);
            last = hp;
        }
    }

    [Fact]
    public void Stat_prices_stay_finite_at_high_levels()
    {
        // NUM comes after the last stat and serves as the count, so a stat added before it is
        // tested too.
        for (int s = 0; s < (int)eStat.NUM; s++)
        {
            BigInteger last = 0;
            for (int level = 1; level <= 400; level++)
            {
                // Levels start at 1, and the first price is compared with 0, so it must be above
                // zero. After that each level has to cost more than the one before.
                var price = FormularManager.CalcStatUpgradePrice((eStat)s, level);
                Assert.True(float.IsFinite(price.m) && price > last, $"{(eStat)s} level {level}");
                last = price;
            }
        }
    }
}
