/*
 * Opens reward popups in the whole headless game, leaves them in different ways and checks what
 * was paid. A table row pairs an act with its expected payment: World prepares the save, Do
 * performs the act and gives the popup time to close, and the test compares balances with those
 * read before opening. Boss and offline oranges are paid even on a decline, while the orange offer
 * and the level bonus pay and record a claim only when taken. The later tests cover waits across
 * restarts, time text, booster counts and a reward interrupted by a quit.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class RewardPopupTests
{
    /// <summary>
    /// The VIP acts press the same buttons as Watched and Claim; what sets them apart is the save
    /// that World seeds for them, and that no video answer is given.
    /// </summary>
    public enum eAct { Claim, Close, Back, Watched, Skipped, NoVideo, OfflineThenClaim, VipAds, VipClaim }

    /// <summary>
    /// The oranges handed to the boss and offline popups. The tables count in multiples of it, so 1
    /// means 1000 oranges.
    /// </summary>
    private static readonly BigInteger sR = new(1000);

    /// <summary>Presses what <paramref name="act"/> names on an open popup, the video answering on a later frame.</summary>
    private static void Do(RewardWorld w, RewardPopupBase p, eAct act)
    {
        var device = w.World.Services.Device;
        // the popup has sprung open
        w.World.Step(30);
        // A popup lying in front would take the presses, so the one under test must be on top.
        Assert.Same(p, w.PM.TopPopup);
        switch (act)
        {
            case eAct.Claim: w.World.Click(p.ClaimButton!); break;
            case eAct.Close: w.World.Click(p.CloseButton!); break;
            case eAct.Back: w.BackKey(); break;
            // The press starts the video and the answer comes a frame later, so the popup has to
            // wait for it. Finish passes true for a watched video and false for a skipped one.
            case eAct.Watched or eAct.Skipped:
                w.World.Click(p.AdsButton!);
                Assert.True(w.Video.IsPlaying);
                w.World.Step();
                w.Video.Finish(act == eAct.Watched);
                break;
            case eAct.NoVideo:
                // The fake now refuses to show a video and never calls back, so the popup has to
                // settle the reward from the refusal alone.
                w.Video.Available = false;
                w.World.Click(p.AdsButton!);
                break;
            case eAct.OfflineThenClaim:
                // Without a network the ad press must neither start a video nor use up the popup.
                // It is pressed twice to show that a repeat changes nothing, and the notice then
                // lies on top.
                device.IsNetworkReachable = false;
                w.World.Click(p.AdsButton!);
                w.World.Click(p.AdsButton!);
                Assert.True(p.Alive() && !p.IsClosing);
                Assert.Equal(0, w.Video.Shown);
                Assert.IsType<PopupNoInternet>(w.PM.TopPopup);
                // The notice has to go before the claim button underneath can be pressed.
                w.PM.TopPopup!.Pop(false, false); // the notice goes
                w.World.Step();
                w.World.Click(p.ClaimButton!);
                break;
            // No video is finished here, so the reward has to follow from the press alone.
            case eAct.VipAds: w.World.Click(p.AdsButton!); break;
            case eAct.VipClaim: w.World.Click(p.ClaimButton!); break;
        }
        // Half a second of frames lets the popup close and the payment arrive before the caller
        // checks.
        w.World.Step(30);
    }

    /// <summary>
    /// VIP has to be in the stored record before the game starts, so it is seeded here and not
    /// switched on later.
    /// </summary>
    private static RewardWorld World(eAct act) =>
        new(level: 12, seed: act is eAct.VipAds or eAct.VipClaim ? s => s.PurchaseVIP = true : null);

    /// <summary>
    /// The oranges are owed in each row; the booster comes with a watched video or with VIP,
    /// whichever button a VIP presses.
    /// </summary>
    public static TheoryData<eAct, int, int> EnemyReward => new()
    {
        // what was done → oranges paid (in R), boosters added
        { eAct.Claim, 1, 0 }, { eAct.Close, 1, 0 }, { eAct.Back, 1, 0 },
        { eAct.Watched, 1, 1 }, { eAct.Skipped, 1, 0 }, { eAct.NoVideo, 1, 0 },
        { eAct.OfflineThenClaim, 1, 0 }, { eAct.VipAds, 1, 1 }, { eAct.VipClaim, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(EnemyReward))]
    public void A_beaten_boss_pays_its_oranges_exactly_once_whatever_happens(eAct act, int oranges, int boosters)
    {
        var w = World(act);
        var before = w.GM.GetSoftCurrency();
        int diamonds = w.GM.GetHardCurrency();
        var p = w.Open<PopupEnemyReward>(sR, 9);
        // The lucky diamonds are paid on opening. The same sum is checked again after the act, so
        // closing must not pay them twice.
        Assert.Equal(diamonds + p.LuckyDiamonds, w.GM.GetHardCurrency());
        Do(w, p, act);
        Assert.Equal((before + sR * oranges).ToFloat(), w.GM.GetSoftCurrency().ToFloat(), 0.5f);
        Assert.Equal(boosters, w.Boosters.Total);
        Assert.Equal(diamonds + p.LuckyDiamonds, w.GM.GetHardCurrency());
        Assert.False(w.PM.HavePopup() && w.PM.TopPopup is PopupEnemyReward);
    }

    /// <summary>
    /// The four boosters are the count the popup is opened with. They are added for a watched video
    /// or a VIP's ad press, and a skipped video still leaves the oranges paid.
    /// </summary>
    public static TheoryData<eAct, int, int> OfflineGold => new()
    {
        { eAct.Claim, 1, 0 }, { eAct.Close, 1, 0 }, { eAct.Back, 1, 0 },
        { eAct.Watched, 1, 4 }, { eAct.Skipped, 1, 0 }, { eAct.NoVideo, 1, 0 },
        { eAct.OfflineThenClaim, 1, 0 }, { eAct.VipAds, 1, 4 },
    };

    [Theory]
    [MemberData(nameof(OfflineGold))]
    public void The_offline_oranges_are_paid_once_even_when_the_video_is_cancelled(eAct act, int oranges, int boosters)
    {
        var w = World(act);
        var before = w.GM.GetSoftCurrency();
        var p = w.Open<PopupOfflineGold>(sR, 4);
        Do(w, p, act);
        Assert.Equal((before + sR * oranges).ToFloat(), w.GM.GetSoftCurrency().ToFloat(), 0.5f);
        Assert.Equal(boosters, w.Boosters.Total);
    }

    /// <summary>
    /// A missing video counts as taken and pays, while a skipped one does not. The popup closes in
    /// all of these rows, even when nothing was paid.
    /// </summary>
    public static TheoryData<eAct, bool, bool> OrangeOffer => new()
    {
        // → paid and the claim recorded, the offer still open
        { eAct.Watched, true, false }, { eAct.Skipped, false, false }, { eAct.NoVideo, true, false },
        { eAct.VipAds, true, false }, { eAct.Back, false, false },
    };

    [Theory]
    [MemberData(nameof(OrangeOffer))]
    public void The_orange_offer_pays_and_starts_its_wait_only_when_taken(eAct act, bool taken, bool open)
    {
        var w = World(act);
        // The stored claim value is kept to compare later: it must change when the offer is taken
        // and stay the same when it is declined.
        long claim = w.GM.GetBonusClaim(GameManager.eBonusType.ORANGE);
        var before = w.GM.GetSoftCurrency();
        // An offer of 5 is below the minimum, so the popup raises it to sMinReward, and that is
        // the sum paid.
        var p = w.Open<PopupOrangeBonus>(new BigInteger(5));
        Assert.False(p.ClaimButton!.GameObject.ActiveSelf); // the offer is taken through the ad button only
        Assert.Equal(PopupOrangeBonus.sMinReward, p.Reward.ToFloat());
        Do(w, p, act);
        Assert.Equal(taken ? (before + PopupOrangeBonus.sMinReward).ToFloat() : before.ToFloat(), w.GM.GetSoftCurrency().ToFloat(), 0.5f);
        Assert.Equal(taken, w.GM.GetBonusClaim(GameManager.eBonusType.ORANGE) != claim);
        Assert.Equal(open, p.Alive() && !p.IsClosing);
    }

    /// <summary>
    /// Unlike the orange offer, a missing video pays nothing here. A VIP gets the ad amount from
    /// either button.
    /// </summary>
    public static TheoryData<eAct, int> LevelBonus => new()
    {
        // what was done → boosters paid (0: declined, the offer stays claimable)
        { eAct.Claim, PopupReward.sBonusClaimBoosters }, { eAct.Close, 0 }, { eAct.Back, 0 },
        { eAct.Watched, PopupReward.sBonusAdBoosters }, { eAct.Skipped, 0 }, { eAct.NoVideo, 0 },
        { eAct.VipAds, PopupReward.sBonusAdBoosters }, { eAct.VipClaim, PopupReward.sBonusAdBoosters },
    };

    /// <summary>The level bonus pays what its buttons say and starts its wait only when taken; a decline keeps it claimable.</summary>
    [Theory]
    [MemberData(nameof(LevelBonus))]
    public void The_level_bonus_pays_its_buttons_and_records_the_claim_only_when_taken(eAct act, int boosters)
    {
        var w = World(act);
        // Opened through its main menu button, because that button also shows whether the bonus
        // can still be claimed.
        var button = w.World.Menu.BonusButtonList[(int)GameManager.eBonusType.LEVEL]!;
        Assert.True(button.IsClaimable);
        int diamonds = w.GM.GetHardCurrency();
        w.World.Click(button.Button!);
        var p = Assert.IsType<PopupReward>(w.PM.TopPopup);
        Assert.True(p.IsLevelBonus);
        // Opening pays no diamonds here, unlike the boss popup; they come with the boosters when
        // the bonus is taken.
        Assert.Equal(diamonds, w.GM.GetHardCurrency());
        Do(w, p, act);
        bool taken = boosters > 0;
        Assert.Equal(boosters, w.Boosters.Total);
        Assert.Equal(diamonds + (taken ? p.LuckyDiamonds : 0), w.GM.GetHardCurrency());
        // The button gets two frames to catch up with the recorded claim before it is read.
        w.World.Step(2);
        Assert.Equal(!taken, button.IsClaimable);
    }

    [Fact]
    public void A_claimed_level_bonus_waits_its_interval_across_restarts()
    {
        var w = new RewardWorld(level: 12);
        var button = w.World.Menu.BonusButtonList[(int)GameManager.eBonusType.LEVEL]!;
        w.World.Click(button.Button!);
        var p = Assert.IsType<PopupReward>(w.PM.TopPopup);
        w.World.Step(30);
        w.World.Click(p.ClaimButton!);
        w.World.Step(30);
        Assert.False(button.IsClaimable);
        // a restart does not make it claimable again before its wait
        w = w.Restart(TimeSpan.FromMinutes(1));
        Assert.False(w.World.Menu.BonusButtonList[(int)GameManager.eBonusType.LEVEL]!.IsClaimable);
        // This wait comes on top of the minute already spent away, so the full interval since the
        // claim has passed.
        w = w.Restart(TimeSpan.FromSeconds(CountdownButton.ValuesOf(GameManager.eBonusType.LEVEL).LifeInterval));
        Assert.True(w.World.Menu.BonusButtonList[(int)GameManager.eBonusType.LEVEL]!.IsClaimable);
    }

    [Fact]
    public void The_speed_bonus_lasts_its_life_time_across_a_restart_and_a_clock_set_back_adds_nothing()
    {
        var w = new RewardWorld(level: 12);
        float life = CountdownButton.ValuesOf(GameManager.eBonusType.X2).LifeTime;
        var p = w.Open<PopupX2Bonus>();
        Do(w, p, eAct.Watched);
        // Half a second of frames has run since the video ended, so the time left is just under
        // the full life time.
        Assert.InRange(w.GM.IsUsingX2Speed, life - 1f, life);
        w = w.Restart(TimeSpan.FromSeconds(30));
        // 30 seconds away come off the time left, with a second of slack either way for the frames
        // stepped.
        Assert.InRange(w.GM.IsUsingX2Speed, life - 31f, life - 29f);
        // With the clock a day back, the time left must stay within one life time and not grow by
        // that day.
        w = w.Restart(TimeSpan.FromDays(-1));
        Assert.InRange(w.GM.IsUsingX2Speed, 0f, life);
        // The day forward undoes the day back and the extra life time uses up the rest, so the
        // bonus reads as off.
        w = w.Restart(TimeSpan.FromDays(1) + TimeSpan.FromSeconds(life));
        Assert.Equal(GameManager.BOOST_OFF, w.GM.IsUsingX2Speed);
    }

    /// <summary>
    /// 299 seconds are 4 minutes 59, with the empty hours still shown as 00. 3661 is 3600 + 60 + 1,
    /// one in each field.
    /// </summary>
    [Theory]
    [InlineData(299, "00:04:59")]
    [InlineData(3661, "01:01:01")]
    public void The_countdown_shows_three_two_digit_fields(int seconds, string text) =>
        Assert.Equal(text, new GameManager().ToTimeStrFull(seconds));

    [Fact]
    public void A_grid_of_boosters_counts_kinds_in_order_of_first_appearance()
    {
        // CountKinds fills both lists in step, so counts[i] belongs to kinds[i]. Saw comes first
        // with 3, then Rocket with 2.
        var kinds = new List<BoosterManager.eBoosterType>();
        var counts = new List<int>();
        PopupBoosterReward.CountKinds([BoosterManager.eBoosterType.Saw, BoosterManager.eBoosterType.Rocket, BoosterManager.eBoosterType.Saw,
            BoosterManager.eBoosterType.Rocket, BoosterManager.eBoosterType.Saw], kinds, counts);
        Assert.Equal([BoosterManager.eBoosterType.Saw, BoosterManager.eBoosterType.Rocket], kinds);
        Assert.Equal([3, 2], counts);
    }

    [Fact]
    public void A_level_reward_still_on_its_way_at_a_quit_is_paid_at_the_next_start()
    {
        var w = new RewardWorld(level: 3);
        Assert.True(w.World.StepUntilReady());
        // Read before the win, while the level is still 3, because the win raises it to 4.
        var reward = FormularManager.GetReward();
        var before = w.GM.GetSoftCurrency();
        w.World.LM.CurrentEnemy!.OnWin();
        w.World.Step(3);
        Assert.Equal(4, w.GM.CurrentLevel());
        Assert.Equal(before.ToFloat(), w.GM.GetSoftCurrency().ToFloat(), 1f); // the pickup is still flying
        w = w.Restart(TimeSpan.FromSeconds(5));
        Assert.Equal(4, w.GM.CurrentLevel());
        // At least the reward, so that other gains at the start do not fail the test.
        Assert.True(w.GM.GetSoftCurrency() >= before + reward);
    }
}
