/*
 * Checks the bot from its single decision up to a whole play-through. BotChoice.Pick is tried
 * first on hand-made offers, then on those that BotOffers.Collect draws from a prepared GameWorld;
 * a null pick means the bot waits. BotProgress is checked by reading back the file it writes. The
 * last test lets BotPlayer play from a first start until the tutorials are done.
 */
using System.Globalization;
using Quenmarrow.Tests;

namespace Quenmarrow.Game.Tests;

public sealed class BotChoiceTests
{
    private static BotOffer Offer(BotBuyKind kind, int index, double price, double gain) => new(kind, index, price, gain);

    // Knife 0's next level: 3 damage a second for 200 oranges (0.015 a orange); knife 1's unlock: 350 for 15,000 (0.023).
    private static readonly BotOffer sLevel = Offer(BotBuyKind.KnifeLevel, 0, 200, 3);
    private static readonly BotOffer sUnlock = Offer(BotBuyKind.KnifeUnlock, 1, 15_000, 350);
    /// <summary>
    /// At price 0 a gain per orange has no finite value, so a free offer needs a rule of its own:
    /// it wins even over the unlock's far larger gain.
    /// </summary>
    private static readonly BotOffer sEvolve = Offer(BotBuyKind.KnifeEvolve, 2, 0, 1);
    /// <summary>
    /// Cheap but with gain 0: being affordable must not be enough for a purchase.
    /// </summary>
    private static readonly BotOffer sDeadStat = Offer(BotBuyKind.Stat, (int)eStat.OfflineGold, 10, 0);

    /// <summary>
    /// With 10,000 oranges the unlock is 5,000 short. That is 25 times an income of 200, near
    /// enough to wait for, but 500 times an income of 10, so the bot takes the level instead.
    /// </summary>
    public static TheoryData<string, BotOffer[], double, double, BotOffer?> States => new()
    {
        { "the best value is affordable: bought", [sLevel, sUnlock], 20_000, 0, sUnlock },
        { "the best value comes within the save-up time: wait", [sLevel, sUnlock], 10_000, 200, null },
        { "the best value is far off: the best affordable instead", [sLevel, sUnlock], 10_000, 10, sLevel },
        { "a free evolution before anything paid", [sLevel, sUnlock, sEvolve], 1e9, 0, sEvolve },
        { "a stat nothing reads is never bought", [sDeadStat], 1e9, 0, null },
        { "nothing in reach: wait", [sLevel, sUnlock], 100, 1, null },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void The_bot_buys_the_most_damage_per_orange_it_can_reach(string state, BotOffer[] offers, double oranges, double income, BotOffer? expected)
    {
        // The static Equals below accepts null on either side, so a wait compares like a purchase.
        var pick = BotChoice.Pick(offers, oranges, income);
        Assert.True(Equals(expected, pick), $"{state}: {pick?.ToString() ?? "wait"}");
    }

    // Knife, its level, the Throw Speed and Knife Power levels, oranges, and the choice.
    public static TheoryData<string, int, int, int, int, double, BotBuyKind, int> GameStates => new()
    {
        { "a fresh game: a quarter more throws for ten oranges", 0, 1, 1, 1, 500, BotBuyKind.Stat, (int)eStat.SpawnRate },
        { "throw speed dear: a sixth more damage for ten oranges", 0, 1, 5, 1, 500, BotBuyKind.Stat, (int)eStat.Power },
        { "both stats dear: the knife's next level", 0, 1, 5, 20, 500, BotBuyKind.KnifeLevel, 0 },
        { "enough for the second kind: its unlock", 0, 1, 5, 20, 40_000, BotBuyKind.KnifeUnlock, 1 },
        { "a knife at the top level: its evolution", 1, 25, 5, 1, 0, BotBuyKind.KnifeEvolve, 1 },
    };

    [Theory]
    [MemberData(nameof(GameStates))]
    public void In_the_game_the_offers_rank_stats_levels_unlocks_and_evolutions(string state, int knife, int level, int throwSpeed, int knifePower, double oranges, BotBuyKind kind, int index)
    {
        using var w = new GameWorld();
        w.SetKnife(knife, level);
        w.GM.SaveData.StatLevel[(int)eStat.SpawnRate] = throwSpeed;
        w.GM.SaveData.StatLevel[(int)eStat.Power] = knifePower;
        // The levels above are written straight into the save data, so Init must come after them
        // and before the offers are collected.
        FormularManager.Init();
        w.Give(oranges);
        var offers = new List<BotOffer>();
        BotOffers.Collect(offers, w.GM, BoosterManager.instance, null);
        // With no income, saving up never reaches a dearer offer, so the pick comes from what the
        // oranges cover now. The evolution case has 0 oranges and so needs a free offer.
        var pick = BotChoice.Pick(offers, w.GM.GetSoftCurrency(), BigInteger.Zero);
        Assert.True(pick is { } p && p.Kind == kind && p.Index == index, $"{state}: {pick?.ToString() ?? "wait"}");
    }
}

public sealed class BotProgressTests
{
    [Fact]
    public void The_csv_has_the_columns_of_the_run_and_writes_big_amounts_as_powers_of_ten()
    {
        Assert.Equal(["game_seconds", "hours", "level", "oranges", "log10_oranges", "diamonds", "knives_owned", "total_power", "purchases"],
            BotProgress.Header.Split(','));
        var dir = TestFolders.New("bot-csv");
        // The "bot" folder is not made here, so BotProgress has to create it.
        var csv = Path.Combine(dir, "bot", "progress.csv");
        var p = new BotProgress(csv);
        // Seven values become nine columns: hours and log10_oranges are worked out from the
        // seconds and the oranges.
        p.Add(new BotSample(0, 0, BigInteger.Zero, 0, 1, 10, 0));
        p.Add(new BotSample(5400, 37, new BigInteger(2.5f, 60), 120, 4, 1234, 512));
        // Nothing is closed or flushed first, so each row must be in the file once Add returns.
        var lines = File.ReadAllLines(csv);
        Assert.Equal(BotProgress.Header, lines[0]);
        // Zero oranges have no logarithm; the column then holds 0.
        Assert.Equal("0,0,0,0,0,0,1,1e1,0", lines[1]);
        var cells = lines[2].Split(',');
        Assert.Equal(lines[0].Split(',').Length, cells.Length);
        // 5400 seconds ÷ 3600 = 1.5 hours.
        Assert.Equal("1.5", cells[1]);
        Assert.Equal("2.5e60", cells[3]);
        // log10 of 2.5e60 is 60 + 0.398. The invariant culture reads the decimal point the same on
        // each machine.
        Assert.Equal(60.398, double.Parse(cells[4], CultureInfo.InvariantCulture), 3);
        Assert.Equal("1.234e3", cells[7]);
        Directory.Delete(dir, true);
    }
}

public sealed class BotPlayTests
{
    [Fact]
    public void From_a_first_start_the_bot_passes_every_tutorial_through_the_input()
    {
        using var w = new GameWorld(tutorials: true);
        var bot = BotPlayer.Start(w.Scene);
        var tm = TutorialManager.instance;
        // At 60 steps a second, 120,000 steps are about 33 minutes of play; on failure the message
        // tells where the bot got stuck.
        Assert.True(w.StepUntil(() => tm.IsCompleteTutorial(LevelTutorials.COOLDOWN), 120_000), $"level {w.GM.CurrentLevel() + 1}, tutorial {tm.CurrentID}");
        // The last tutorial being complete does not prove the earlier ones are, so each id is
        // checked.
        for (int id = LevelTutorials.TAP; id <= LevelTutorials.COOLDOWN; id++) Assert.True(tm.IsCompleteTutorial(id), "tutorial " + id);
        // Its taps were the player's: the throws the field counts for a tap.
        Assert.True(w.KM.TapThrowCount > 0);
        Assert.True(bot.Taps > 0);
    }
}
