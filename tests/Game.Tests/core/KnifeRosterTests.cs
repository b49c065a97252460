/*
 * Checks GameManager's rules for buying, levelling and evolving knives and for buying stats, with
 * FormularManager as the yardstick for prices and power. The constructor puts a single GameManager
 * into an unbuilt world and loads an empty record, and xUnit repeats that for each case. A test
 * then sets levels with SetKnife and the balance with Give, calls an upgrade, and reads back
 * levels, evolutions and oranges. The last test leaves this fixture aside and starts a second
 * world through GameBootstrap, because it checks what start-up itself fills in.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class KnifeRosterTests : IDisposable
{
    /// <summary>
    /// The position in this list is the knife's index in GetKnifeConfig, so the order matters as
    /// much as the spelling. Each name also has to parse as an eLocalizationID and to be the file
    /// name of a picture under Sprites/Knives.
    /// </summary>
    private static readonly string[] sNames =
    [
        "CLASSIC", "HIT", "PARALLEL", "SLICE_FRUIT", "NINJA", "WIND", "HOOK", "HAMMER", "GOLDEN",
        "GIG", "SNAKE", "SPRINGS", "SEWING", "SAMURAI", "TORCH", "KING", "MOON", "FIRE",
    ];

    private readonly GameWorld mWorld = new(build: false);
    private readonly GameManager mGM;

    /// <summary>
    /// The field initialisers have already made the world, so the scene exists here. Loading empty
    /// text gives the new player's record, with one knife at level 1; FormularManager.Init runs
    /// only once the manager holds that record.
    /// </summary>
    public KnifeRosterTests()
    {
        mGM = new GameObject(mWorld.Scene, "GameManager").AddComponent<GameManager>();
        ((ISaveData)mGM).SetData("");
        mGM.SaveGameUpdate();
        FormularManager.Init();
    }

    public void Dispose() => mWorld.Dispose();

    // The world's helpers reach this scene's game manager.
    private void Give(BigInteger oranges) => mWorld.Give(oranges);

    private void SetKnife(int index, int level, int reset) => mWorld.SetKnife(index, level, reset);

    [Fact]
    public void The_roster_holds_eighteen_kinds_in_key_order_with_their_pictures()
    {
        Assert.Equal(18, mGM.GetTotalNumKnife());
        for (int i = 0; i < sNames.Length; i++)
        {
            var config = mGM.GetKnifeConfig(i)!;
            Assert.Equal(sNames[i], config.KnifeName);
            Assert.True(Enum.TryParse<eLocalizationID>(config.KnifeName, out _), config.KnifeName);
            Assert.Equal("Sprites/Knives/" + sNames[i], config.KnifeSprite);
            Assert.Equal("Sprites/Knives/" + sNames[i], config.KnifeUISprite);
            // The config holds the path without an extension, so the picture's existence is asked
            // for with ".png" beside it.
            Assert.True(mWorld.Services.Resources.Exists(config.KnifeSprite, ".png"), config.KnifeSprite);
        }
        // Indexes run from 0 to 17; the first one past the end yields null instead of throwing.
        Assert.Null(mGM.GetKnifeConfig(18));
    }

    [Fact]
    public void ANewPlayerHasTheFirstKnifeAndEveryStatAtLevelOne()
    {
        Assert.Equal(1, mGM.GetNumUnlockedKnife());
        Assert.True(mGM.IsKnifeUnlocked(0));
        Assert.False(mGM.IsKnifeUnlocked(1));
        // A kind that is still locked reads as level 0, although the record of a new player holds
        // an entry for the first knife only.
        Assert.Equal(0, mGM.GetKnifeLevel(5));
        // Zeroing the stored levels first shows that GetStatLevel does more than read: it lifts a
        // stored 0 to 1 and writes it back. The three asserts depend on their order, since the
        // getter in the middle changes what the last one sees.
        Array.Clear(mGM.SaveData.StatLevel);
        for (int s = 0; s < (int)eStat.NUM; s++)
        {
            Assert.Equal(0, mGM.SaveData.StatLevel[s]);
            Assert.Equal(1, mGM.GetStatLevel((eStat)s));
            Assert.Equal(1, mGM.SaveData.StatLevel[s]);
        }
    }

    [Fact]
    public void Buying_the_next_kind_unlocks_it_at_level_one_and_charges_its_unlock_price()
    {
        var price = mGM.GetKnifeUpgradePrice(1);
        Assert.True(price.Equals(FormularManager.CalcKnifePrice(1, 1, 0)));
        // Three unlock prices pay for the unlock, which leaves two, and then for level 2, which
        // costs the same again.
        Give(price * 3);
        Assert.True(mGM.UpgradeKnife(1, false, false));
        Assert.Equal(2, mGM.GetNumUnlockedKnife());
        Assert.Equal(1, mGM.GetKnifeLevel(1));
        Assert.Equal(0, mGM.GetKnifeReset(1));
        Assert.True(mGM.GetSoftCurrency() == price * 2);
        // the price of a level is that of the level the knife stands on: the unlock and level 2 cost the same
        Assert.True(mGM.GetKnifeUpgradePrice(1).Equals(FormularManager.CalcKnifePrice(1, 1, 0)));
        Assert.True(mGM.UpgradeKnife(1, false, false));
        Assert.Equal(2, mGM.GetKnifeLevel(1));
        Assert.True(mGM.GetKnifeUpgradePrice(1).Equals(FormularManager.CalcKnifePrice(1, 2, 0)));
    }

    [Fact]
    public void AVideoLevelIsFree()
    {
        // With nothing in the purse, the upgrade can succeed only because the second argument
        // marks it as paid by a video.
        Give(0);
        Assert.True(mGM.UpgradeKnife(0, true, false));
        Assert.Equal(2, mGM.GetKnifeLevel(0));
        Assert.Equal(0f, mGM.GetSoftCurrency().m);
    }

    /// <summary>
    /// Most rows give plenty of oranges, so that the refusal must come from the index or the level
    /// and not from the price. With one kind unlocked, index 1 is the next one for sale and index 2
    /// skips a kind. At level 25 oranges, a video alone and a reset alone are all refused; the
    /// evolution test shows that video and reset together pass.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, bool, bool> Refusals => new()
    {
        // case, unlocked kinds, level of the target, target index, isAds, isReset, enough oranges
        { "negative index", 1, 1, -1, false, false, true },
        { "two past the unlocked kinds", 1, 1, 2, false, false, true },
        { "two past the unlocked kinds, video", 1, 1, 2, true, false, true },
        { "past the roster's end", 18, 5, 18, false, false, true },
        { "past the roster's end, video", 18, 5, 18, true, false, true },
        { "past the roster's end, evolution", 18, 5, 18, true, true, true },
        { "oranges short", 1, 3, 0, false, false, false },
        { "oranges short for the next kind", 1, 1, 1, false, false, false },
        { "level 25 bought with oranges", 1, 25, 0, false, false, true },
        { "level 25 by video without evolving", 1, 25, 0, true, false, true },
        { "level 25 reset without a video", 1, 25, 0, false, true, true },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void Refused_upgrades_change_nothing(string name, int unlocked, int level, int index, bool isAds, bool isReset, bool enough)
    {
        // The level under test goes to the target itself, or to the nearest unlocked kind when the
        // target is not unlocked. Index 18 with 18 kinds gives 17, index 2 with one kind gives 0,
        // and index -1 is lifted to 0 by the next line.
        int last = Math.Min(index, unlocked - 1);
        if (last < 0) last = 0;
        for (int i = 0; i < unlocked; i++) SetKnife(i, i == last ? level : 1, 0);
        BigInteger oranges = enough ? new BigInteger(1f, 60) : 1;
        Give(oranges);
        // Joining the lists into text freezes their contents, so a later change in place shows up,
        // and so does an entry added by a wrongly granted unlock.
        string before = string.Join(",", mGM.SaveData.KnivesLevel) + "|" + string.Join(",", mGM.SaveData.KnivesReset);

        Assert.False(mGM.UpgradeKnife(index, isAds, isReset), name);

        Assert.Equal(before, string.Join(",", mGM.SaveData.KnivesLevel) + "|" + string.Join(",", mGM.SaveData.KnivesReset));
        Assert.True(mGM.GetSoftCurrency().Equals(oranges), name);
    }

    [Fact]
    public void Evolving_at_level_twenty_five_goes_back_to_level_one_with_one_more_evolution_for_free()
    {
        SetKnife(0, 25, 0);
        // The balance is there to be left alone: it must still be 1000 after the evolution.
        Give(1000);
        var powerBefore = mGM.GetKnifeDamage(0);
        Assert.True(mGM.CanEvolveKnife(0));

        Assert.True(mGM.UpgradeKnife(0, true, true));

        Assert.Equal(1, mGM.GetKnifeLevel(0));
        Assert.Equal(1, mGM.GetKnifeReset(0));
        Assert.True(mGM.GetSoftCurrency().Equals((BigInteger)1000));
        // The popup's template is not available in this bare world, so the logged error is the
        // trace that the evolution popup was asked for.
        Assert.True(mWorld.Logged(LogLevel.Error, "Missing popup template " + GameManager.POPUP_KNIFE_EVOLUTION));
        // one evolution counts as two kinds up the ladder: 35² at level 1 against 1.33^24 at level 25
        Assert.True(mGM.GetKnifeDamage(0).Equals(FormularManager.CalcKnifePower(0, 1, 1)));
        // 35² is 1225 while 1.33^24 is roughly 940, so the evolved knife hits harder at level 1
        // than it did at level 25.
        Assert.True(mGM.GetKnifeDamage(0) > powerBefore);
        Assert.Equal(2, mGM.GetKnifePerSecond(0));
    }

    /// <summary>
    /// Below level 25, a reset without a video is handled as an ordinary purchase: level 7 becomes
    /// 8, the price is charged and the evolution count stays. The popup is still asked for when the
    /// knife has evolved before (2), but not when it has not (0).
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void AResetWithoutAVideoBuysALevelButNoEvolution(int reset, bool popup)
    {
        SetKnife(0, 7, reset);
        var price = mGM.GetKnifeUpgradePrice(0);
        Give(price);
        Assert.True(mGM.UpgradeKnife(0, false, true));
        Assert.Equal(8, mGM.GetKnifeLevel(0));
        Assert.Equal(reset, mGM.GetKnifeReset(0));
        Assert.Equal(0f, mGM.GetSoftCurrency().m);
        Assert.Equal(popup, mWorld.Logged(LogLevel.Error, "Missing popup template " + GameManager.POPUP_KNIFE_EVOLUTION));
    }

    /// <summary>
    /// The rate is the evolution count plus one, held at 6, and the boost doubles it after that
    /// limit: 3 evolutions give 4, boosted 8, and 40 give 6, boosted 12.
    /// </summary>
    [Theory]
    [InlineData(0, false, 1)]
    [InlineData(1, false, 2)]
    [InlineData(4, false, 5)]
    [InlineData(5, false, 6)]
    [InlineData(9, false, 6)]
    [InlineData(0, true, 2)]
    [InlineData(3, true, 8)]
    [InlineData(5, true, 12)]
    [InlineData(40, true, 12)]
    public void Knives_per_second_follow_the_evolutions_and_the_speed_boost(int reset, bool boost, int perSecond)
    {
        SetKnife(0, 3, reset);
        if (boost) mGM.EnableX2Speed(30f);
        Assert.Equal(perSecond, mGM.GetKnifePerSecond(0));
        Assert.Equal(1f / perSecond, mGM.GetKnifeReloadTime(0), 5);
        // The unboosted rows come through here too, so switching off a boost that is not running
        // must leave the rate as it is. Boosted rates are even, so the halving below loses
        // nothing.
        mGM.DisableX2Speed();
        Assert.Equal(perSecond / (boost ? 2 : 1), mGM.GetKnifePerSecond(0));
    }

    [Fact]
    public void The_damage_boost_quadruples_knife_damage()
    {
        SetKnife(0, 4, 1);
        var plain = mGM.GetKnifeDamage(0);
        Assert.True(plain.Equals(FormularManager.CalcKnifePower(0, 4, 1)));
        // Passing a level asks for the damage at that level instead of the knife's own 4, while
        // the evolution count still comes from the knife.
        Assert.True(mGM.GetKnifeDamage(0, 5).Equals(FormularManager.CalcKnifePower(0, 5, 1)));
        // Despite the X2 in the method's name, the expected factor is 4, with or without an
        // explicit level.
        mGM.EnableX2Damage(10f);
        Assert.True(mGM.GetKnifeDamage(0).Equals(plain * 4));
        Assert.True(mGM.GetKnifeDamage(0, 5).Equals(FormularManager.CalcKnifePower(0, 5, 1) * 4));
    }

    /// <summary>
    /// The question is about the level to come: 9 and 19 stand one short of 10 and 20, while a
    /// knife already on 10 shows nothing.
    /// </summary>
    [Theory]
    [InlineData(9, true)]
    [InlineData(19, true)]
    [InlineData(10, false)]
    [InlineData(25, false)]
    public void The_extra_knife_line_shows_at_nineteen_and_friends(int level, bool shown)
    {
        SetKnife(0, level, 0);
        Assert.Equal(shown, mGM.CheckHasNewKnifeNextLevel(0));
    }

    [Fact]
    public void Buying_a_stat_charges_its_price_and_moves_its_value_and_price()
    {
        int changed = 0;
        mGM.EventOnStatChanged += () => changed++;
        var price = FormularManager.GetUpgradeRequire(eStat.CritChange);
        Assert.Equal(16f, price.ToFloat());
        // One orange short, 15 against 16: the purchase fails, the level stays and the event stays
        // silent.
        Give(price - 1);
        Assert.False(mGM.UpgradeStatLevel(eStat.CritChange));
        Assert.Equal(1, mGM.GetStatLevel(eStat.CritChange));
        Assert.Equal(0, changed);

        // Give sets the balance and does not add to it: 20 less the price of 16 leaves the 4
        // checked below, where adding to the earlier 15 would leave 19.
        Give(price + 4);
        Assert.True(mGM.UpgradeStatLevel(eStat.CritChange));
        Assert.Equal(2, mGM.GetStatLevel(eStat.CritChange));
        Assert.Equal(4f, mGM.GetSoftCurrency().ToFloat(), 4);
        Assert.Equal(0.06, FormularManager.GetStatValue(eStat.CritChange), 5);
        Assert.True(FormularManager.GetUpgradeRequire(eStat.CritChange).Equals(FormularManager.CalcStatUpgradePrice(eStat.CritChange, 2)));
        Assert.Equal(1, changed);
        Assert.False(mGM.UpgradeStatLevelCheckShowAdsPopup(eStat.Power));
    }

    /// <summary>
    /// NUM is the number of stats, so as an index it lies just past the last one, and -1 lies just
    /// before the first. The large balance rules out a shortage as the reason for refusing.
    /// </summary>
    [Fact]
    public void An_unknown_stat_is_never_sold()
    {
        Give(new BigInteger(1f, 30));
        Assert.False(mGM.UpgradeStatLevel(eStat.NUM));
        Assert.False(mGM.UpgradeStatLevel((eStat)(-1)));
        Assert.True(mGM.GetSoftCurrency().Equals(new BigInteger(1f, 30)));
    }

    [Fact]
    public void Start_up_fills_the_formula_caches_and_every_level_up_moves_them()
    {
        using var world = new GameWorld("roster-device", build: false);
        GameBootstrap.Build(world.Scene);
        world.Host.Step();
        // Read only after Build and one step, so that this is the manager of the world just
        // started and not the fixture's mGM.
        var gm = GameManager.instance;
        Assert.Equal(18, gm.GetTotalNumKnife());
        Assert.True(FormularManager.GetMaxHP().Equals(FormularManager.GetEnemyHP(0)));
        Assert.Equal(101f, FormularManager.GetReward().ToFloat(), 3);
        Assert.Equal(200f, gm.GetKnifeUpgradePrice(0).ToFloat(), 3);
        Assert.Equal(16f, FormularManager.GetUpgradeRequire(eStat.CritChange).ToFloat(), 3);

        for (int i = 0; i < 4; i++) gm.LevelUp();

        // Levels count from 0 here, so four level-ups lead from index 0 to 4. The last reward
        // belongs to index 3, the level just left.
        Assert.True(FormularManager.GetMaxHP().Equals(FormularManager.GetEnemyHP(4)));
        Assert.Equal(1041f, FormularManager.GetReward().ToFloat(), 2);
        Assert.Equal(520f, FormularManager.GetBasicReward().ToFloat(), 2);
        Assert.True(FormularManager.GetLastReward().Equals(FormularManager.GetEnemyReward(3, true)));
    }
}
