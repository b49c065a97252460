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
        int thrownBefore = run.Thrown.Count;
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
        int throwCount = 0;
        var r2 = FormularManager.GetEnemyReward(2, true);
        foreach (var d in deltas)
        {
            if (MathF.Abs(d.ToFloat()) < 0.5f) continue; // a change event without a change (a refresh)
            if (d == r2) rewards.Add(d);
            else
            {
                Assert.True(d.ToFloat() > 0.5f && d < r2, "a throw pays its power ÷ 32, at least 1: " + d.ToDisplayString());
                throwCount++;
            }
        }
        Assert.Single(rewards);
        Assert.True(throwCount > 4);

        // The balance from what the knives were and the level's reward, computed apart from the currency's changes:
        // every knife thrown since the start pays its power (critical hits included) ÷ 32, at least 1.
        var paid = BigInteger.Zero;
        for (int i = thrownBefore; i < run.Thrown.Count; i++) paid += BigInteger.Max(BigInteger.One, run.Thrown[i].Power / 32);
        Assert.Equal(throwCount, run.Thrown.Count - thrownBefore);
        Assert.Equal(start + paid + FormularManager.GetEnemyReward(2, true), gm.GetSoftCurrency());
    }
}
