/*
 * Checks the upgrade rows of the menu: what a row writes, when its button can be pressed, and what
 * a press or a hold buys. The knife tests set a fake UTC clock and ask the row to refresh, which
 * moves a cycle of price, video offer and price again; the stat tests write a level into the save
 * and recompute the cached values. Some tests call OnClickUpgrade directly to pass by the button's
 * own lock, while others hold the pointer on the screen to exercise the repeat. A row must be
 * restarted with FreshCycle before offer times are measured.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

/// <summary>
/// Follows one knife row through its offer cycle, its purchases and its evolution at level 25.
/// </summary>
public sealed class KnifeRowTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance of the class for each test, so each has its own
    /// world and clock.
    /// </summary>
    private readonly GameWorld mW = new(frames: 3);

    public void Dispose() => mW.Dispose();

    private KnifeContent Row(int index) => mW.Menu.KnifeRows[index];

    /// <summary>The row's caption <paramref name="seconds"/> after its cycle began (the fixed step is not run: the clock alone moves).</summary>
    private string CaptionAt(KnifeContent row, double seconds)
    {
        // The time is set from the start and not added to the last call: asking for 9.9 and then
        // 10.5 puts the clock at 10.5 seconds, not at 20.4.
        mW.Clock.UtcNow = mW.Clock.UtcNow.Date + (GameWorld.Start - GameWorld.Start.Date) + TimeSpan.FromSeconds(seconds);
        row.UpdateUpgradeText();
        return row.PriceText!.Text;
    }

    /// <summary>A row whose offer cycle starts at the world's start time.</summary>
    private KnifeContent FreshCycle(int index)
    {
        // The clock goes back before Init, because Init takes the current time as the beginning of
        // the cycle.
        mW.Clock.UtcNow = GameWorld.Start;
        var row = Row(index);
        row.Init(mW.GM.GetKnifeConfig(index)!, index);
        return row;
    }

    [Fact]
    public void An_unaffordable_owned_knife_shows_its_price_then_counts_an_offer_down_and_starts_again()
    {
        // Without money the price stands for ten seconds, then the offer appears. The number is 20
        // minus the elapsed seconds with the fraction cut: 9.5 gives 9 at 10.5 s, 5.8 gives 5 at
        // 14.2 s and 1.5 gives 1 at 18.5 s.
        mW.Give(0);
        var row = FreshCycle(0);
        string price = mW.GM.GetKnifeUpgradePrice(0).ToDisplayString(true);

        Assert.Equal(price, CaptionAt(row, 0));
        Assert.Equal(price, CaptionAt(row, 9.9));
        Assert.False(row.UpgradeButton!.Interactable);
        Assert.Equal("Ads (9)", CaptionAt(row, 10.5));
        Assert.True(row.IsShowingAdsBtn);
        Assert.True(row.UpgradeButton.Interactable);
        Assert.Same(CanvasManager.instance.AdsIcon, row.CurrencyImage!.Sprite);
        Assert.Equal("Ads (5)", CaptionAt(row, 14.2));
        Assert.Equal("Ads (1)", CaptionAt(row, 18.5));
        // N truncates toward zero: 0 from 19 s to 21 s, then -1 starts a new cycle.
        Assert.Equal(price, CaptionAt(row, 19.5));
        Assert.Equal(price, CaptionAt(row, 20.5));
        Assert.False(row.IsShowingAdsBtn);
        Assert.Equal(price, CaptionAt(row, 21.5));
        // The new cycle begins at the refresh that noticed the end, 21.5, and not at 21. That is
        // why 31.0 is still within the price time and 32.0, which is 10.5 seconds in, shows 9.
        Assert.Equal(GameWorld.Start.AddSeconds(21.5), row.LastTimeShowAdsBtn);
        Assert.Equal(price, CaptionAt(row, 31.0));
        Assert.Equal("Ads (9)", CaptionAt(row, 32.0));
    }

    /// <summary>The price and the video offer never swap under the pointer, nor within half a second of a press on the button.</summary>
    [Fact]
    public void The_button_keeps_its_meaning_under_the_pointer_and_just_after_a_press()
    {
        mW.Give(0);
        var row = FreshCycle(0);
        var button = row.UpgradeButton!;
        var over = RectTransform.Of(button.GameObject).ScreenRect.Center;
        var away = new Vector2(5, 480);
        // The pointer rests on the button without pressing; a frame is needed before the button
        // knows it.
        mW.Host.SetPointer(over, false);
        mW.Step();
        Assert.True(button.IsPointerInside);

        // The offer is due at 10.5 seconds, but a swap now would turn a click meant for the price
        // into a request for a video.
        CaptionAt(row, 10.5);
        Assert.False(row.IsShowingAdsBtn);
        mW.Host.SetPointer(away, false);
        mW.Step();
        CaptionAt(row, 10.6);
        Assert.True(row.IsShowingAdsBtn);

        // Under the pointer the offer outlasts its end; once the pointer has gone it ends and a new cycle begins.
        mW.Host.SetPointer(over, false);
        mW.Step();
        // By the clock the offer is over at 21.5, yet it stays for as long as the pointer does.
        CaptionAt(row, 21.5);
        Assert.True(row.IsShowingAdsBtn);
        mW.Host.SetPointer(away, false);
        mW.Step();
        // This refresh starts the next cycle at 21.6, so another offer falls due ten seconds
        // later.
        CaptionAt(row, 21.6);
        Assert.False(row.IsShowingAdsBtn);

        // A press on the price (it cannot be bought), then the pointer leaves at once: the offer waits half a second.
        mW.Host.Click(over);
        mW.Host.SetPointer(away, false);
        mW.Step();
        // It is 10.4 seconds into the cycle and the offer is due, but the press was a moment ago.
        CaptionAt(row, 32.0);
        Assert.False(row.IsShowingAdsBtn);
        // Forty frames are two thirds of a second, just past the half second for which a press
        // holds the swap back.
        mW.Step(40);
        CaptionAt(row, 32.1);
        Assert.True(row.IsShowingAdsBtn);
    }

    [Fact]
    public void Time_an_offer_stood_still_under_a_popup_is_not_carried_into_the_next_cycle()
    {
        mW.Give(0);
        var row = FreshCycle(0);
        mW.Clock.UtcNow = GameWorld.Start.AddSeconds(12);
        row.UpdateUpgradeText();
        Assert.True(row.IsShowingAdsBtn);
        PopupManager.instance.Push("PopupSetting", null);
        // Two seconds of frames under the popup add up in ExtraPausedTime, which lengthens the
        // running offer.
        mW.Step(120);
        Assert.True(row.ExtraPausedTime > 1f);
        PopupManager.instance.PopTop();
        mW.Step(30);

        // The video was watched: the next cycle starts now and counts down from 9 as every cycle does.
        row.UpgradeWithAds(true);
        Assert.Equal(0f, row.ExtraPausedTime);
        // The new cycle starts at 12, so these are 10.2 and 18.5 seconds in and give 9 and 1. Had
        // the two paused seconds been carried over, the first would read 11.
        Assert.Equal("Ads (9)", CaptionAt(row, 12 + 10.2));
        Assert.Equal("Ads (1)", CaptionAt(row, 12 + 18.5));
    }

    [Fact]
    public void The_row_of_the_next_knife_and_an_affordable_knife_never_offer_a_video()
    {
        mW.Give(0);
        // Knife 1 is the next to unlock. Fifteen seconds is the middle of the time in which an
        // owned knife that cannot be paid for would show its offer.
        var unlock = FreshCycle(1);
        Assert.Equal(mW.GM.GetKnifeUpgradePrice(1).ToDisplayString(true), CaptionAt(unlock, 15));
        Assert.False(unlock.IsShowingAdsBtn);
        Assert.False(unlock.UpgradeButton!.Interactable);

        // With this much money the price can be paid, so the row keeps it and the button stays
        // open.
        mW.Give(BigInteger.Parse("1e30"));
        var owned = FreshCycle(0);
        Assert.Equal(mW.GM.GetKnifeUpgradePrice(0).ToDisplayString(true), CaptionAt(owned, 15));
        Assert.False(owned.IsShowingAdsBtn);
        Assert.True(owned.UpgradeButton!.Interactable);

        // Two knives past the owned ones: neither a price nor an offer can be taken.
        var far = FreshCycle(2);
        CaptionAt(far, 15);
        Assert.False(far.UpgradeButton!.Interactable);
    }

    [Fact]
    public void An_offer_stands_still_while_a_popup_covers_it()
    {
        mW.Give(0);
        var row = FreshCycle(0);
        Assert.Equal("Ads (9)", CaptionAt(row, 10.5));
        PopupManager.instance.Push(nameof(PopupExitGame), null);
        Assert.True(PopupManager.instance.HavePopup());
        mW.Host.Step(150); // 2.5 s of fixed steps under the popup, the wall clock standing still
        // The pause is counted in steps and not by the clock, with a small range for the frames in
        // which the popup opens.
        Assert.InRange(row.ExtraPausedTime, 2.3f, 2.7f);
        // The pause is added to the remaining time: 20 plus about 2.5 minus 17.9 is about 4.6,
        // shown as 4. Without it the row would say 2.
        Assert.Equal("Ads (4)", CaptionAt(row, 17.9));
    }

    [Fact]
    public void Buying_a_level_pays_for_it_refreshes_the_row_and_restarts_the_cycle()
    {
        var price = mW.GM.GetKnifeUpgradePrice(0);
        // Three times the price, so that exactly two prices must be left after one purchase.
        mW.Give(price * 3);
        var row = FreshCycle(0);
        mW.Clock.UtcNow = GameWorld.Start.AddSeconds(5);

        row.UpgradeButton!.OnClick.Invoke();

        Assert.Equal(2, mW.GM.GetKnifeLevel(0));
        Assert.Equal(price * 2, mW.GM.GetSoftCurrency());
        Assert.Contains("2", row.LevelText!.Text);
        Assert.Equal(mW.GM.GetKnifeDamage(0).ToDisplayString(true), row.DescriptionText!.Text);
        // The purchase at five seconds restarts the cycle, so the ten seconds of price run again
        // from there.
        Assert.Equal(GameWorld.Start.AddSeconds(5), row.LastTimeShowAdsBtn);
        Assert.False(mW.Logged(LogLevel.Error, KnifeContent.POPUP_UNLOCK_NEW_KNIFE));
    }

    [Fact]
    public void AClickThatCannotPayChangesNothing()
    {
        mW.Give(0);
        var row = FreshCycle(0);
        // Called directly, since the button is locked without money; the method itself has to
        // refuse as well.
        row.OnClickUpgrade();
        Assert.Equal(1, mW.GM.GetKnifeLevel(0));
        Assert.Equal(BigInteger.Zero, mW.GM.GetSoftCurrency());
    }

    [Fact]
    public void Unlocking_a_new_knife_opens_its_popup_but_reaching_level_one_after_an_evolution_does_not()
    {
        var price = mW.GM.GetKnifeUpgradePrice(1);
        // Exactly the price of knife 1, which is still locked: its icon is grey and its level line
        // says so.
        mW.Give(price);
        var row = FreshCycle(1);
        Assert.Equal(LocalizationManager.instance.GetString(eLocalizationID.LOCKED), row.LevelText!.Text);
        Assert.True(row.IconImage!.Grey);

        row.OnClickUpgrade();

        Assert.Equal(1, mW.GM.GetKnifeLevel(1));
        Assert.False(row.IconImage.Grey);
        // It names the knife as its row does.
        var popup = Assert.IsType<PopupUnlockNewKnife>(mW.Popups.TopPopup);
        Assert.Equal(row.KnifeNameText!.Text, popup.NameText!.TextComponent!.Text);
        Assert.Equal("Bullseye", row.KnifeNameText.Text);

        // A second world gives the evolution its own popups and save. The finally block ends it
        // even when an assertion fails, before the class disposes of the first.
        var w2 = new GameWorld(frames: 3);
        try
        {
            w2.SetKnife(0, 25);
            w2.GM.SaveData.PurchaseVIP = true;
            var top = w2.Menu.KnifeRows[0];
            // The VIP flag was written straight into the save, so the row is told to redraw before
            // its texts are read.
            top.UpdateUI();
            top.UpdateUpgradeText();
            Assert.Equal("Lv MAX - " + w2.GM.GetKnifePerSecond(0) + " Knife/s", top.LevelText!.Text);
            Assert.Equal(KnifeContent.TEXT_VIP_EVOLVE, top.PriceText!.Text);
            top.OnClickUpgrade();
            // Evolving brings the knife back to level 1 with one reset counted. Level 1 alone
            // therefore does not mean a new knife, and the unlock popup must stay away.
            Assert.Equal(1, w2.GM.GetKnifeLevel(0));
            Assert.Equal(1, w2.GM.GetKnifeReset(0));
            Assert.IsNotType<PopupUnlockNewKnife>(w2.Popups.TopPopup);
        }
        finally
        {
            w2.Dispose();
        }
    }

    [Theory]
    [InlineData(24, false)]
    [InlineData(25, true)]
    public void Level_twenty_four_still_buys_level_twenty_five_offers_the_evolution(int level, bool evolve)
    {
        mW.SetKnife(0, level);
        // There is no money in either case, yet at 25 the button is open: the evolution is offered
        // for a video and not for a price.
        mW.Give(0);
        var row = FreshCycle(0);
        if (evolve)
        {
            Assert.True(row.IsReset);
            Assert.Equal(KnifeContent.TEXT_EVOLVE, row.PriceText!.Text);
            Assert.Same(CanvasManager.instance.AdsIcon, row.CurrencyImage!.Sprite);
            Assert.True(row.UpgradeButton!.Interactable);
        }
        else
        {
            Assert.False(row.IsReset);
            // At 24 the row still has the ordinary level line, with the level and the knives per
            // second.
            Assert.Equal(LocalizationManager.instance.GetString(eLocalizationID.LV_KNIFE, [24, mW.GM.GetKnifePerSecond(0)]), row.LevelText!.Text);
        }
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void The_video_offer_upgrades_only_when_the_video_was_watched(bool watched, int levelAfter)
    {
        var video = new TestRewardedVideo { Watched = watched };
        mW.Hooks.RewardedVideo = video;
        mW.Give(0);
        var row = FreshCycle(0);
        // Twelve seconds in, the offer has replaced the price, so the click asks for a video.
        CaptionAt(row, 12);
        Assert.True(row.IsShowingAdsBtn);

        row.OnClickUpgrade();

        Assert.Equal(1, video.Requests);
        Assert.Equal(levelAfter, mW.GM.GetKnifeLevel(0));
        // The balance is zero in both cases: a watched video stands in for the payment, and an
        // unwatched one gives nothing.
        Assert.Equal(BigInteger.Zero, mW.GM.GetSoftCurrency());
    }

    [Fact]
    public void Without_a_video_ready_the_evolution_asks_nothing_and_says_so()
    {
        mW.SetKnife(0, 25);
        // With rewarded videos marked as unavailable the click must leave the level at 25 and
        // write the reason to the log.
        Ads.SetDisplayable(AdsType.REWARDED, false);
        var row = FreshCycle(0);
        row.OnClickUpgrade();
        Assert.Equal(25, mW.GM.GetKnifeLevel(0));
        Assert.True(mW.Logged(LogLevel.Info, "none is ready"));
    }

    /// <summary>Holds the pointer on the row's button for <paramref name="seconds"/>, then lets go.</summary>
    private void Hold(KnifeContent row, float seconds)
    {
        var at = row.UpgradeButton!.GetComponent<RectTransform>()!.ScreenRect.Center;
        mW.Host.SetPointer(at, true);
        // Sixty steps a second, so a hold of one second is 60 frames and one of 0.05 is 3.
        for (int i = 0; i < (int)(seconds * 60); i++) mW.Host.Step();
        mW.Host.SetPointer(at, false);
        // The release needs a frame of its own, otherwise the next hold could run on from this one
        // instead of counting as a new press.
        mW.Host.Step();
    }

    [Fact]
    public void Holding_the_button_on_a_video_offer_asks_for_one_video_per_press()
    {
        var video = new TestRewardedVideo();
        mW.Hooks.RewardedVideo = video;
        mW.Give(0);
        // Hold aims at the button's place on the screen, so the tabs must have come to rest before
        // that place is read.
        mW.SettleTabs();
        var row = FreshCycle(0);
        mW.Clock.UtcNow = GameWorld.Start.AddSeconds(12);
        // One ordinary step is enough for the row to refresh itself and show the offer, without a
        // call from the test.
        mW.Host.Step();
        Assert.True(row.IsShowingAdsBtn);

        Hold(row, 1f);

        // A hold repeats purchases on a price, but on an offer each repeat would ask for another
        // video, so one press may ask once.
        Assert.Equal(1, video.Requests);
    }

    [Fact]
    public void Holding_the_button_on_an_evolution_asks_once()
    {
        var video = new TestRewardedVideo();
        mW.Hooks.RewardedVideo = video;
        // At level 25 the button offers the evolution from the start, so no clock needs moving.
        mW.SetKnife(0, 25);
        mW.SettleTabs();
        var row = FreshCycle(0);
        mW.Host.Step();

        Hold(row, 1f);

        Assert.Equal(1, video.Requests);
    }

    [Fact]
    public void AHoldThatBuysUpToTheEvolutionStopsThereAndTheNextPressAsksOnce()
    {
        var video = new TestRewardedVideo();
        mW.Hooks.RewardedVideo = video;
        // Three purchases lead from 22 to 25. A second of holding buys five or six levels on a
        // price, so repeats are still coming when the evolution appears.
        mW.SetKnife(0, 22);
        mW.Give(BigInteger.Parse("1e30"));
        mW.SettleTabs();
        var row = FreshCycle(0);
        mW.Host.Step();

        Hold(row, 1f);

        Assert.Equal(GameManager.KNIFE_RESET_LEVEL, mW.GM.GetKnifeLevel(0));
        Assert.True(row.IsReset);
        // The repeats left over after 25 must not ask for a video, since the player pressed to buy
        // and not to evolve.
        Assert.Equal(0, video.Requests);

        // The button was let go in between, so this short press is a new one and may ask.
        Hold(row, 0.05f);
        Assert.Equal(1, video.Requests);
    }

    [Fact]
    public void Holding_the_button_on_a_price_keeps_buying()
    {
        mW.Give(BigInteger.Parse("1e30"));
        mW.SettleTabs();
        var row = FreshCycle(0);
        mW.Host.Step();

        Hold(row, 1f);

        // From level 1 this means five or six purchases in one second; the range leaves room for
        // the frame on which a repeat falls.
        Assert.InRange(mW.GM.GetKnifeLevel(0), 6, 7);
    }

    [Fact]
    public void TheEvolutionPopupShowsTheDamageTheKnifeRowShowsKnifePowerIncluded()
    {
        // A raised power stat makes its factor differ from 1, so a popup that left it out would
        // show other numbers than the row.
        mW.GM.SaveData.StatLevel[(int)eStat.Power] = 12;
        FormularManager.UpdateStatValue(eStat.Power);
        mW.SetKnife(0, 25);
        // Read before the evolution, because afterwards the same call gives the new damage.
        var before = mW.GM.GetKnifeDamage(0).ToDisplayString(true);
        mW.GM.UpgradeKnife(0, true, true);
        var row = Row(0);
        row.Redraw();
        mW.Step(30);

        var popup = Assert.IsType<PopupKnifeEvolution>(mW.Popups.TopPopup);
        Assert.Equal(before + "/HIT", popup.DamageOld!.Text);
        Assert.Equal(row.DescriptionText!.Text + "/HIT", popup.DamageNew!.Text);
    }

    [Theory]
    [InlineData(24, 0)] // the next level is bought
    [InlineData(25, 0)] // the next step is the evolution: level 1 with one more evolution
    [InlineData(25, 2)]
    public void The_next_damage_on_the_row_is_what_the_button_gives(int level, int resets)
    {
        mW.SetKnife(0, level, resets);
        var row = FreshCycle(0);
        // The promise is read before the upgrade and compared afterwards with the damage the knife
        // really has.
        var shown = row.DescriptionTextNext!.Text;

        if (level == 25)
        {
            mW.GM.UpgradeKnife(0, true, true);
            mW.Step(30);
            var popup = Assert.IsType<PopupKnifeEvolution>(mW.Popups.TopPopup);
            Assert.Equal(shown + "/HIT", popup.DamageNew!.Text);
        }
        else
        {
            // Enough money for the purchase from 24 to 25, which is paid for; the evolution above
            // needs none.
            mW.Give(BigInteger.Pow(10, 40));
            Assert.True(mW.GM.UpgradeKnife(0, false, false));
        }
        Assert.Equal(shown, mW.GM.GetKnifeDamage(0).ToDisplayString(true));
    }

    [Theory]
    [InlineData(0.05f)]
    [InlineData(0.2f)] // an ordinary click
    [InlineData(0.35f)]
    public void AClickBuysOneLevel(float seconds)
    {
        mW.Give(BigInteger.Parse("1e30"));
        mW.SettleTabs();
        var row = FreshCycle(0);
        mW.Host.Step();

        Hold(row, seconds);

        // Even a hold of 0.35 seconds must end before the repeat sets in, so a slow click takes
        // the knife from level 1 to 2 and no further.
        Assert.Equal(2, mW.GM.GetKnifeLevel(0));
    }
}

/// <summary>
/// Checks the stat rows: the effect of a level on the game, the text that states it, and the levels
/// at which a stat can go no higher.
/// </summary>
public sealed class StatRowTests : IDisposable
{
    private readonly GameWorld mW = new(frames: 3);

    public void Dispose() => mW.Dispose();

    private UpgradeContent Row(eStat stat)
    {
        var rows = new List<UpgradeContent>();
        mW.Menu.GameObject.GetComponentsInChildren(rows, true);
        return rows.Single(r => r.StatType == stat);
    }

    private void SetStat(eStat stat, int level)
    {
        // The level goes straight into the save, so the value and then the price are recomputed
        // from it. Adding zero currency leaves the balance alone but makes the rows refresh, which
        // the callers rely on when they read the texts.
        mW.GM.SaveData.StatLevel[(int)stat] = level;
        FormularManager.UpdateStatValue(stat);
        FormularManager.UpdateStatUpgradePrice(stat);
        mW.GM.AddSoftCurrency(0);
    }

    [Theory]
    [InlineData(1, 1f, "Knife damage x1 (next level: x1.17)")]
    [InlineData(2, 1.17f, "Knife damage x1.17 (next level: x1.71)")]
    [InlineData(10, 5.698f, "Knife damage x5.7 (next level: x6.27)")]
    [InlineData(60, 10543.5f, "Knife damage x10.54K (next level: x12.33K)")]
    public void Knife_power_multiplies_every_knifes_damage_and_its_row_says_by_how_much(int level, float factor, string says)
    {
        // Taken while the stat is at level 1, where its factor is 1, so it is the knife's damage
        // without the stat.
        var own = mW.GM.GetKnifeDamage(0);
        SetStat(eStat.Power, level);
        // Dividing by the expected factor compares the ratio with 1, so a factor of 10543.5 is
        // held to the same relative precision as one of 1.17.
        Assert.Equal(1, (mW.GM.GetKnifeDamage(0) / own).ToFloat() / factor, 3);
        Assert.Equal(1, (mW.GM.GetKnifeDamage(0, 5) / FormularManager.GetKnifePower(0, 5)).ToFloat() / factor, 3);
        Assert.Equal(says, Row(eStat.Power).DescriptionText!.Text);
    }

    [Fact]
    public void EveryKnifePowerLevelAddsDamage()
    {
        // Compares neighbours from 1 and 2 up to 399 and 400. Equal values fail as well, since a
        // level that adds nothing would take money for no effect.
        for (int level = 1; level < 400; level++)
            Assert.True(FormularManager.KnifePowerFactorAt(level + 1) > FormularManager.KnifePowerFactorAt(level), $"level {level}");
    }

    [Theory]
    [InlineData(1, 1f, "Throw rate x1 (next level: x1.25)")]
    [InlineData(2, 1.25f, "Throw rate x1.25 (next level: x1.5)")]
    [InlineData(5, 2f, "Throw rate x2 (next level: x2.25)")]
    public void Throw_speed_shortens_the_wait_between_automatic_throws_and_its_row_says_by_how_much(int level, float factor, string says)
    {
        // The wait at level 1 is one over the knives per second. Each level adds a quarter to the
        // rate, so level 5 has factor 2 and half the wait.
        float own = 1f / mW.GM.GetKnifePerSecond(0);
        SetStat(eStat.SpawnRate, level);
        Assert.Equal(own / factor, mW.GM.GetKnifeReloadTime(0), 5);
        Assert.Equal(says, Row(eStat.SpawnRate).DescriptionText!.Text);
    }

    [Fact]
    public void Throw_speed_throws_more_knives_in_a_minute()
    {
        int Throws(int level)
        {
            using var w = new GameWorld("throws", frames: 3);
            w.GM.SaveData.StatLevel[(int)eStat.SpawnRate] = level;
            FormularManager.UpdateStatValue(eStat.SpawnRate);
            // Knives thrown during the first frames were thrown before the stat was set and must
            // not be counted.
            w.Thrown.Clear();
            // 3600 steps are one minute of play.
            w.Step(60 * 60);
            return w.Thrown.Count;
        }
        int slow = Throws(1), fast = Throws(5);
        Assert.True(slow > 20, $"only {slow} throws at level 1");
        // Level 5 doubles the rate, so about twice the throws are expected; the margin of a fifth
        // either way absorbs what does not follow the rate exactly. The check before it makes sure
        // there are enough throws to compare.
        Assert.InRange(fast, slow * 1.6, slow * 2.4);
    }

    [Fact]
    public void Every_stat_has_one_row_with_its_title_level_and_price()
    {
        // NUM is left out because it has no row, and the lookup would throw on it.
        foreach (var stat in Enum.GetValues<eStat>().Where(s => s != eStat.NUM))
        {
            var row = Row(stat);
            Assert.False(string.IsNullOrEmpty(row.TitleText!.Text), stat.ToString());
            Assert.Equal(LocalizationManager.instance.GetString(eLocalizationID.LEVEL, [1]), row.LevelText!.Text);
            Assert.Equal(FormularManager.GetUpgradeRequire(stat).ToDisplayString(true), row.PriceText!.Text);
        }
        Assert.Equal(LocalizationManager.instance.GetString(eLocalizationID.CRIT_CHANCE), Row(eStat.CritChange).TitleText!.Text);
    }

    [Fact]
    public void Buying_a_stat_pays_raises_the_level_and_dims_the_price_when_the_rest_cannot_pay()
    {
        var row = Row(eStat.Power);
        var price = FormularManager.GetUpgradeRequire(eStat.Power);
        // Exactly one price, so the purchase leaves zero and the row must lock itself and dim its
        // price to an alpha of 128.
        mW.GM.AddSoftCurrency(price);
        Assert.True(row.UpgradeButton!.Interactable);
        Assert.Equal(Color.White, row.PriceText!.Color);

        row.UpgradeButton.OnClick.Invoke();

        Assert.Equal(2, mW.GM.GetStatLevel(eStat.Power));
        Assert.Equal(BigInteger.Zero, mW.GM.GetSoftCurrency());
        Assert.Equal(LocalizationManager.instance.GetString(eLocalizationID.LEVEL, [2]), row.LevelText!.Text);
        Assert.Equal(FormularManager.GetUpgradeRequire(eStat.Power).ToDisplayString(true), row.PriceText.Text);
        Assert.False(row.UpgradeButton.Interactable);
        Assert.Equal(128, row.PriceText.Color.A);

        // A direct call passes by the locked button, and the level must still stay at 2.
        row.OnClickUpgrade();
        Assert.Equal(2, mW.GM.GetStatLevel(eStat.Power));
    }

    [Theory]
    [InlineData(1, 2, "Knives per tap: 2 (next level: 3)")]
    [InlineData(4, 5, "Knives per tap: 5 (next level: 6)")]
    [InlineData(5, 6, "Knives per tap: 6")]
    public void AMultiThrowLevelAddsAKnifeToEveryTapAndUnlocksNoKnife(int levelBefore, int knives, string says)
    {
        SetStat(eStat.SpawnNum, levelBefore);
        // The price is asked for after the level has been set, because it depends on that level.
        mW.GM.AddSoftCurrency(FormularManager.GetUpgradeRequire(eStat.SpawnNum));
        var row = Row(eStat.SpawnNum);
        row.OnClickUpgrade();
        Assert.Equal(levelBefore + 1, mW.GM.GetStatLevel(eStat.SpawnNum));
        // Knives per tap equal the level: buying from 4 gives level 5 and five knives. At 6, the
        // top, the text no longer names a next level.
        Assert.Equal(knives, FormularManager.GetKnivesPerTap());
        Assert.Equal(says, row.DescriptionText!.Text);
        Assert.False(mW.Popups.HavePopup());
        // The stat adds knives to a tap, not kinds of knife, so the number unlocked stays at one
        // and no popup opens.
        Assert.Equal(1, mW.GM.GetNumUnlockedKnife());
    }

    [Theory]
    [InlineData(eStat.CritChange, 200, true)]
    [InlineData(eStat.CritDamage, 200, true)]
    [InlineData(eStat.SpawnNum, 6, true)]
    [InlineData(eStat.SpawnNum, 5, false)]
    [InlineData(eStat.Power, 200, false)]
    public void Crit_chance_at_ninety_percent_crit_damage_at_level_two_hundred_and_multi_throw_at_six_are_at_the_top(eStat stat, int level, bool max)
    {
        SetStat(stat, level);
        // With money out of the question, a locked button can only mean that the stat is at its
        // top.
        mW.GM.AddSoftCurrency(BigInteger.Parse("1e300"));
        var row = Row(stat);
        row.UpdateUI();

        Assert.Equal(max, row.IsAtMax);
        if (max)
        {
            Assert.Equal(LocalizationManager.instance.GetString(eLocalizationID.LV_MAX), row.LevelText!.Text);
            Assert.Equal(UpgradeContent.TEXT_MAX_LV, row.PriceText!.Text);
            Assert.False(row.UpgradeButton!.Interactable);
            // The first child of the price label is hidden at the top, where the label carries the
            // maximum text in place of an amount.
            Assert.False(row.PriceText.Transform.GetChild(0).GameObject.ActiveSelf);
            if (stat == eStat.CritChange)
                Assert.Equal(LocalizationManager.instance.GetString(eLocalizationID.CRIT_CHANCE_DESCRIPTION, [90]), row.DescriptionText!.Text);
        }
        else
        {
            Assert.True(row.UpgradeButton!.Interactable);
        }
        // A press at the top (a held button still repeating) buys nothing.
        var oranges = mW.GM.GetSoftCurrency();
        // Called directly because the button is locked at the top. Multi-throw at 5 still goes to
        // 6, while at 6 neither the level nor the balance may move.
        row.OnClickUpgrade();
        Assert.Equal(max ? level : level + 1, mW.GM.GetStatLevel(stat));
        if (max) Assert.Equal(oranges, mW.GM.GetSoftCurrency());
    }

    [Fact]
    public void Crit_chance_just_below_ninety_percent_still_buys()
    {
        // 0.005 per level: find the last level below 90 % whatever the base.
        int level = 1;
        while (true)
        {
            SetStat(eStat.CritChange, level + 1);
            // The percentage is cut to a whole number, so 89.9 counts as 89 and is still below the
            // top.
            if ((int)(FormularManager.GetStatValue(eStat.CritChange) * 100) >= 90) break;
            level++;
        }
        // The loop ends with the stat one level too high, on the first that reaches 90, so it is
        // set back to the last one below.
        SetStat(eStat.CritChange, level);
        var row = Row(eStat.CritChange);
        row.UpdateUI();
        Assert.False(row.IsAtMax);
        Assert.Equal(LocalizationManager.instance.GetString(eLocalizationID.LEVEL, [level]), row.LevelText!.Text);
    }
}
