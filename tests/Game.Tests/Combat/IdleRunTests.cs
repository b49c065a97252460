using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The idle game on its own: the automatic knives beat the first levels and the oranges follow the formulas.</summary>
public sealed class IdleRunTests
{
    [Fact]
    public void The_automatic_knives_alone_beat_the_first_levels()
    {
        var run = new CombatRun("idle-device");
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
        const int limit = 60 * 60 * 4; // four minutes of play
        try
        {
            while (gm.CurrentLevel() < 4 && frames < limit)
            {
                run.Host.Step();
                frames++;
            }
            // the fourth level's pickup lands, the boss is announced and appears
            if (gm.CurrentLevel() >= 4) Assert.True(run.StepUntil(() => run.LM.CheckReadyEnemy(), 60 * 12));
        }
        finally
        {
            gm.EventSoftCurrencyChanged -= onChange;
        }
        Assert.True(gm.CurrentLevel() >= 4, $"only level {gm.CurrentLevel() + 1} after {frames} frames");
        Assert.IsType<CoconutController>(run.LM.CurrentEnemy);

        // Rewards are paid from the first booster unlock (the third level) on: one per level beaten since.
        var rewards = new List<BigInteger>();
        var throws = BigInteger.Zero;
        int throwCount = 0;
        var r2 = FormularManager.GetEnemyReward(2, true);
        var r3 = FormularManager.GetEnemyReward(3, true);
        foreach (var d in deltas)
        {
            if (MathF.Abs(d.ToFloat()) < 0.5f) continue; // a change event without a change (a refresh)
            if (d == r2 || d == r3) rewards.Add(d);
            else
            {
                Assert.True(d.ToFloat() > 0.5f && d < r2, "a throw pays its power ÷ 32, at least 1: " + d.ToDisplayString());
                throws += d;
                throwCount++;
            }
        }
        Assert.Equal(2, rewards.Count);
        Assert.True(rewards[0] == r2 && rewards[1] == r3);
        Assert.True(throwCount > 4);
        Assert.Equal((start + throws + r2 + r3).ToFloat(), gm.GetSoftCurrency().ToFloat(), 0);
    }
}
