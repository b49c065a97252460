using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The idle game on its own: the automatic knives beat the first levels and the oranges follow the formulas.</summary>
public sealed class IdleRunTests
{
    [Fact]
    public void The_automatic_knives_alone_beat_the_first_levels()
    {
        using var run = GameWorld.Fighting("idle-device");
        var gm = run.GM;
        var deltas = new List<BigInteger>();
        var start = gm.GetSoftCurrency();
        var last = start;
        void onChange()
        {
            var now = gm.GetSoftCurrency();
            deltas.Add(now - last);
            last = now;
        }
        gm.EventSoftCurrencyChanged += onChange;
        int frames = 0;
        const int limit = 60 * 60 * 5; // five minutes of play (about three at one classic knife a second)
        try
        {
            while (gm.CurrentLevel() < 3 && frames < limit)
            {
                // The player only closes what opens (the rocket's unlock at the third level).
                if (run.Popups.HavePopup() && !run.Popups.IsAnyPopupClosing) run.Popups.PopTop();
                run.Host.Step();
                frames++;
            }
            // the third level's pickup lands and the fourth level's food appears
            if (gm.CurrentLevel() >= 3) Assert.True(run.StepUntil(() => run.LM.CheckReadyEnemy(), 60 * 10));
        }
        finally
        {
            gm.EventSoftCurrencyChanged -= onChange;
        }
        Assert.True(gm.CurrentLevel() >= 3, $"only level {gm.CurrentLevel() + 1} after {frames} frames");

        // Rewards are paid from the first booster unlock (the third level) on: the third level's reward once.
        var rewards = new List<BigInteger>();
        var throws = BigInteger.Zero;
        int throwCount = 0;
        var r2 = FormularManager.GetEnemyReward(2, true);
        foreach (var d in deltas)
        {
            if (MathF.Abs(d.ToFloat()) < 0.5f) continue; // a change event without a change (a refresh)
            if (d == r2) rewards.Add(d);
            else
            {
                Assert.True(d.ToFloat() > 0.5f && d < r2, "a throw pays its power ÷ 32, at least 1: " + d.ToDisplayString());
                throws += d;
                throwCount++;
            }
        }
        Assert.Single(rewards);
        Assert.True(throwCount > 4);
        Assert.Equal((start + throws + r2).ToFloat(), gm.GetSoftCurrency().ToFloat(), 0);
    }
}
