namespace Quenmarrow;

/// <summary>
/// The purchases on offer in the running game, each with what it adds to the damage per second of the automatic
/// knives: a kind's power times its knives per second, times the Knife Power and Throw Speed factors and the crit
/// factor 1 + chance × (damage − 1). Multi Throw counts as one more knife per tap at the bot's
/// pace; offline earnings add nothing to a fight, so the bot leaves them; a booster level counts as one volley of its damage a minute.
/// </summary>
public static class BotOffers
{
    /// <summary>A booster is fired about once a minute when its charges last; its damage is spread over that.</summary>
    public const float BoosterSecondsPerUse = 60f;

    /// <summary>Taps a second over a burst and its rest.</summary>
    public const float AverageTapsPerSecond = BotPlayer.TapsPerSecond * BotPlayer.BurstSeconds / (BotPlayer.BurstSeconds + BotPlayer.RestSeconds);

    /// <summary>A free level for a video is watched when it adds at least this share of the damage per second.</summary>
    public const double FreeLevelShare = 0.05;

    /// <summary>Damage per second of the automatic knives with the stats' factors, without crits and boosts.</summary>
    public static BigInteger BaseDamagePerSecond(GameManager gm) =>
        KnivesPerSecond(gm) * FormularManager.GetKnifePowerFactor() * FormularManager.GetSpawnRateFactor();

    /// <summary>The kinds' own power times their knives per second.</summary>
    private static BigInteger KnivesPerSecond(GameManager gm)
    {
        var total = BigInteger.Zero;
        int n = gm.GetNumUnlockedKnife();
        for (int i = 0; i < n; i++)
        {
            if (gm.GetKnifeLevel(i) <= 0) continue;
            total += FormularManager.GetKnifePower(i) * GameManager.KnifePerSecondAt(gm.GetKnifeReset(i), 1f);
        }
        return total;
    }

    /// <summary>Fills <paramref name="into"/> with every purchase the game offers now.</summary>
    public static void Collect(List<BotOffer> into, GameManager gm, BoosterManager? boosters, IReadOnlyList<KnifeContent>? knifeRows)
    {
        into.Clear();
        double chance = Math.Clamp(FormularManager.GetStatValue(eStat.CritChange), 0, 1);
        double critDamage = Math.Max(1, FormularManager.GetStatValue(eStat.CritDamage));
        var power = FormularManager.GetKnifePowerFactor();
        float speed = FormularManager.GetSpawnRateFactor();
        // What one unit of a kind's power times its rate is worth with every factor.
        BigInteger unit = power * speed * (1 + chance * (critDamage - 1));
        var raw = KnivesPerSecond(gm);
        var basePerSecond = raw * power * speed;

        int unlocked = gm.GetNumUnlockedKnife();
        for (int i = 0; i < unlocked; i++)
        {
            int level = gm.GetKnifeLevel(i);
            int reset = gm.GetKnifeReset(i);
            if (level <= 0) continue;
            int perSecond = GameManager.KnifePerSecondAt(reset, 1f);
            var now = FormularManager.CalcKnifePower(i, level, reset) * perSecond;
            if (gm.CanEvolveKnife(i))
            {
                var after = FormularManager.CalcKnifePower(i, 1, reset + 1) * GameManager.KnifePerSecondAt(reset + 1, 1f);
                into.Add(new BotOffer(BotBuyKind.KnifeEvolve, i, BigInteger.Zero, BigInteger.Max(after - now, BigInteger.One) * unit));
                continue;
            }
            var gain = (FormularManager.CalcKnifePower(i, level + 1, reset) * perSecond - now) * unit;
            // A row offering a free level for a video is taken before anything paid, when the level is worth the
            // video's quarter of a minute: a level adding a sliver of the damage is bought with oranges or left.
            bool free = knifeRows is not null && i < knifeRows.Count && knifeRows[i].IsShowingAdsBtn &&
                gain >= basePerSecond * (unit / (power * speed)) * FreeLevelShare;
            into.Add(new BotOffer(BotBuyKind.KnifeLevel, i, free ? BigInteger.Zero : gm.GetKnifeUpgradePrice(i), gain));
        }
        if (unlocked < gm.GetTotalNumKnife())
            into.Add(new BotOffer(BotBuyKind.KnifeUnlock, unlocked, gm.GetKnifeUpgradePrice(unlocked), FormularManager.CalcKnifePower(unlocked, 1, 0) * unit));

        int powerLevel = gm.GetStatLevel(eStat.Power);
        var nextPower = FormularManager.KnifePowerFactorAt(powerLevel + 1) - FormularManager.KnifePowerFactorAt(powerLevel);
        into.Add(new BotOffer(BotBuyKind.Stat, (int)eStat.Power, FormularManager.GetUpgradeRequire(eStat.Power), power > BigInteger.Zero ? basePerSecond * (nextPower / power) : BigInteger.Zero));
        into.Add(new BotOffer(BotBuyKind.Stat, (int)eStat.SpawnRate, FormularManager.GetUpgradeRequire(eStat.SpawnRate), basePerSecond * (FormularManager.sSpawnRateStep / speed)));

        // Multi Throw: one more knife with each tap, a kind in turn, at the bot's average taps a second.
        int spawnNum = gm.GetStatLevel(eStat.SpawnNum);
        if (spawnNum < FormularManager.sMaxSpawnNumLevel && unlocked > 0)
            into.Add(new BotOffer(BotBuyKind.Stat, (int)eStat.SpawnNum, FormularManager.GetUpgradeRequire(eStat.SpawnNum), raw / unlocked * unit * AverageTapsPerSecond));

        if ((int)(chance * 100.0) < UpgradeContent.sMaxCritChancePercent)
            into.Add(new BotOffer(BotBuyKind.Stat, (int)eStat.CritChange, FormularManager.GetUpgradeRequire(eStat.CritChange), basePerSecond * (0.005 * (critDamage - 1))));
        if (gm.GetStatLevel(eStat.CritDamage) < UpgradeContent.sMaxCritDamageLevel)
            into.Add(new BotOffer(BotBuyKind.Stat, (int)eStat.CritDamage, FormularManager.GetUpgradeRequire(eStat.CritDamage), basePerSecond * (chance * 0.15)));

        if (boosters is null) return;
        for (int t = 0; t < BoosterManager.NUM; t++)
        {
            var type = (BoosterManager.eBoosterType)t;
            int level = boosters.GetBoosterLevel(type);
            if (!boosters.IsUnlockedBooster(type) || level >= BoosterManager.sMaxLevel) continue;
            var gain = (BoosterManager.sDamageLv(level + 1) - BoosterManager.sDamageLv(level)) / BoosterSecondsPerUse;
            into.Add(new BotOffer(BotBuyKind.Booster, t, boosters.GetUpgradePrice(type), gain));
        }
    }
}
