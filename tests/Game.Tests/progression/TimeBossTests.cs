/*
 * Runs the time-boss mode in a headless world, from its level lock through entry, fight, loss, win
 * and leaving. Fighting brings a world to the point where the boss stands ready, and MaxPulse
 * watches the menu button's scale to tell whether it invites a tap. Two times are in play: the
 * fight's clock runs with stepped frames, while the wait after a win is measured on the world's
 * adjustable clock. TimeBossManager.instance belongs to the latest world, so it is fetched again
 * after a new one is built.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class TimeBossTests
{
    /// <summary>
    /// Returns only once the boss is the current enemy and ready, so callers can cast CurrentEnemy
    /// and read its clock at once. Either wait running out fails the test here.
    /// </summary>
    private static RewardWorld Fighting(int level, bool isAds = false)
    {
        var w = new RewardWorld(level: level);
        Assert.True(w.World.StepUntilReady());
        TimeBossManager.instance.EnterTimeBoss(isAds);
        Assert.True(w.World.StepUntil(() => w.World.LM.CurrentEnemy is TimeBossController && w.World.LM.CheckReadyEnemy(), 600));
        return w;
    }

    [Fact]
    public void The_mode_opens_at_level_ten_and_a_new_player_may_enter_at_once()
    {
        var w = new RewardWorld(level: 9);
        var tb = TimeBossManager.instance;
        Assert.False(tb.IsTimeBossUnlock());
        Assert.False(tb.CanEnterTimeBoss());
        Assert.False(w.World.Menu.TimeBossButton!.Interactable);
        // Levels count from zero, so the unlocking level 10 is shown to the player as stage 11.
        Assert.Equal("Stage 11", w.World.Menu.TimeBossButtonText!.Text);
        // A largest scale of exactly 1 over three seconds means the locked button never grew.
        Assert.Equal(1f, MaxPulse(w, 3f));
        w = new RewardWorld(level: 10);
        Assert.True(TimeBossManager.instance.CanEnterTimeBoss());
        Assert.Equal(0, TimeBossManager.instance.GetRemainTime());
        Assert.True(w.World.Menu.TimeBossButton!.Interactable);
        Assert.True(MaxPulse(w, 3f) > 1.1f, "a ready time-boss button pulses");
    }

    /// <summary>The largest scale the time-boss button reaches over <paramref name="seconds"/>.</summary>
    private static float MaxPulse(RewardWorld w, float seconds)
    {
        var t = w.World.Menu.TimeBossButton!.Transform;
        float max = t.LocalScale.X;
        // Sixty steps make a second, so 3 seconds are 180 steps. The scale before the first step
        // counts too.
        for (int i = 0; i < seconds * 60f; i++)
        {
            w.World.Step();
            max = MathF.Max(max, t.LocalScale.X);
        }
        return max;
    }

    [Theory]
    [InlineData(false, 60f)]
    [InlineData(true, 120f)]
    public void A_fight_runs_its_clock_and_is_lost_when_it_ends_at_no_cost(bool isAds, float seconds)
    {
        var w = Fighting(30, isAds);
        var boss = (TimeBossController)w.World.LM.CurrentEnemy!;
        // the boss is as strong as the enemy sixteen levels on from where the fight was entered (less its shields' share)
        var ss = w.World.LM.CurrentLevelConfig!.SSConfig;
        // Entered at level 30, the boss takes the health of level 46, reduced by the shield factor
        // for this layout's shield size and number. The tolerance of 1 covers the float
        // conversion.
        Assert.Equal(SpecialShield.ApplyHPFactor(FormularManager.GetEnemyHP(46), ss.Size, ss.Num).ToFloat(), boss.MaxHP.ToFloat(), 1f);
        Assert.InRange(boss.RemainTime(), seconds - 1f, seconds);
        // The start-up offers come up over the fight and hold its clock until they are closed.
        w.StepClosingPopups(() => false, 60 * 10);
        Assert.True(TimeBossManager.instance.OnTimeBoss);
        // Ten seconds of play leave about 50 of 60, or 110 of 120, with one second of slack either
        // way.
        Assert.InRange(boss.RemainTime(), seconds - 11f, seconds - 9f);
        var oranges = w.GM.GetSoftCurrency();
        int diamonds = w.GM.GetHardCurrency();
        // The limit is the whole fight plus three seconds, though about ten seconds are already
        // spent, which leaves room for popups that hold the clock.
        Assert.True(w.StepClosingPopups(() => w.PM.TopPopup is PopupLoseTimeBoss, (int)(60 * (seconds + 3))));
        Assert.False(TimeBossManager.instance.OnTimeBoss);
        Assert.Equal(diamonds, w.GM.GetHardCurrency());
        // no wait after a loss, and the same strength next time
        Assert.True(TimeBossManager.instance.CanEnterTimeBoss());
        Assert.Equal(30, TimeBossManager.instance.CurrentBossLevel());
        // Only a drop would be a cost, so the balance may have risen.
        Assert.True(oranges <= w.GM.GetSoftCurrency());
    }

    [Theory]
    [InlineData(nameof(PopupExitGame))]
    [InlineData("PopupConfirmLeaveTimeBoss")]
    public void The_fights_clock_holds_under_a_question_and_runs_on_once_it_is_answered(string popup)
    {
        var w = Fighting(30);
        var boss = (TimeBossController)w.World.LM.CurrentEnemy!;
        w.StepClosingPopups(() => false, 60 * 8); // past the start-up offers
        Assert.NotNull(w.PM.Push(popup, null));
        w.World.Step(2);
        // Read after two frames with the question up. Exact equality six seconds later shows a
        // stopped clock, not a slow one.
        float held = boss.RemainTime();
        w.World.Step(60 * 6);
        Assert.Equal(held, boss.RemainTime());

        w.PM.PopTop();
        // Closing takes frames, so the two seconds of running are counted only from when no popup
        // is left.
        Assert.True(w.World.StepUntil(() => !w.PM.HavePopup(), 120));
        w.World.Step(60 * 2);
        Assert.True(TimeBossManager.instance.OnTimeBoss);
        Assert.InRange(boss.RemainTime(), held - 3f, held - 1f);
    }

    [Fact]
    public void A_win_pays_once_through_its_popup_even_by_the_back_key_then_waits_ten_minutes()
    {
        var w = Fighting(30);
        var tb = TimeBossManager.instance;
        var boss = (TimeBossController)w.World.LM.CurrentEnemy!;
        var oranges = w.GM.GetSoftCurrency();
        int diamonds = w.GM.GetHardCurrency();
        // Taken for 31, one above the level the fight was entered at.
        var expected = FormularManager.GetTimeBossReward(31);
        // Zero health ends the fight without playing it out.
        boss.SetMaxHP(BigInteger.Zero);
        Assert.True(w.StepUntil(() => w.PM.TopPopup is PopupTimeBossReward, 600));
        Assert.Equal(3, w.Boosters.Total);
        // The win is already counted while the reward popup is still open.
        Assert.Equal(1, tb.CurrentLevel());
        Assert.Equal(0, tb.Data.CurrentBossLevel);
        w.BackKey();
        // A second press straight after the first would show as a doubled reward if each press
        // paid.
        w.BackKey();
        // Large amounts are compared as floats, so a thousandth of the reward is allowed as error.
        Assert.Equal((oranges + expected).ToFloat(), w.GM.GetSoftCurrency().ToFloat(), expected.ToFloat() * 1e-3f);
        Assert.Equal(diamonds + TimeBossManager.sWinDiamonds, w.GM.GetHardCurrency());
        Assert.False(tb.OnTimeBoss);
        Assert.Equal(1, AchievementManager.instance.GetProgress(eAchievementType.KillTimeBoss));
        // the normal level comes back, and the button counts down from just under ten minutes
        Assert.True(w.StepClosingPopups(() => w.World.LM.CheckReadyEnemy() && w.World.LM.CurrentEnemy is not TimeBossController, 60 * 8));
        // Exactly 600 although many frames have passed: stepping frames does not use up the wait,
        // only the clock does.
        Assert.Equal(600, tb.GetRemainTime());
        Assert.False(tb.CanEnterTimeBoss());
        w.Clock.Advance(TimeSpan.FromSeconds(1));
        // The label needs a frame to redraw: 600 less 1 is 599 seconds, or 9 minutes 59.
        w.World.Step();
        Assert.Equal("00:09:59", w.World.Menu.TimeBossButtonText!.Text);
        Assert.Equal(1f, MaxPulse(w, 3f));
        // a clock set a day back does not make the wait longer
        w.Clock.Advance(TimeSpan.FromDays(-1));
        Assert.InRange(tb.GetRemainTime(), 0, 600);
        // The day undoes the step back, and the ten minutes bring the time since the win to 10:01,
        // past the wait.
        w.Clock.Advance(TimeSpan.FromDays(1) + TimeSpan.FromMinutes(10));
        Assert.True(tb.CanEnterTimeBoss());
        // the wait over, the button is the way in again and pulses
        Assert.True(MaxPulse(w, 3f) > 1.1f);
    }

    [Fact]
    public void Leaving_brings_the_level_back_and_sixteen_wins_come_round_to_the_first_layout()
    {
        var w = Fighting(12);
        var tb = TimeBossManager.instance;
        tb.LeaveTimeBoss();
        Assert.True(w.StepClosingPopups(() => w.World.LM.CheckReadyEnemy() && w.World.LM.CurrentEnemy is not TimeBossController, 60 * 8));
        // Leaving is not a win, so no wait begins.
        Assert.True(tb.CanEnterTimeBoss());
        // Sixteen steps from zero give layout 1 again and the next gives layout 2, so the layouts
        // repeat with a period of 16.
        for (int i = 0; i < 16; i++) tb.NextLevel();
        Assert.Equal("LevelConfig/TimeBoss/1", tb.LayoutPath());
        tb.NextLevel();
        Assert.Equal("LevelConfig/TimeBoss/2", tb.LayoutPath());
    }
}
