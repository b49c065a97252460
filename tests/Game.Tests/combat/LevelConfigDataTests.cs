/*
 * Loads level layouts through one shared Resources reader and checks that their values can be
 * played. The theory walks each numbered pool from 1 to its count, while the facts look at
 * hand-made levels 1 to 4 by path. No game world is built, so a failure points at the data or at
 * how it is read.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public class LevelConfigDataTests
{
    private static readonly Resources sResources = new(Resources.DefaultDataRoot());

    /// <summary>
    /// Each row is a path pattern and the number of assets checked under it, counted from 1. A
    /// newly added layout goes unchecked until its count is raised here.
    /// </summary>
    public static TheoryData<string, int> Pools => new()
    {
        { "LevelConfig/Normal/{0}", 40 },
        { "LevelConfig/Boss/{0}", 19 },
        { "LevelConfig/HardBoss/{0}", 1 },
        { "LevelConfig/SuperBoss/{0}", 1 },
        { "LevelConfig/TimeBoss/{0}", 16 },
    };

    [Theory]
    [MemberData(nameof(Pools))]
    public void Every_pool_entry_loads_and_is_playable(string pattern, int count)
    {
        for (int i = 1; i <= count; i++)
        {
            var cfg = sResources.Load<LevelConfig>(string.Format(System.Globalization.CultureInfo.InvariantCulture, pattern, i));
            Assert.NotNull(cfg);
            foreach (var s in cfg.Shieds)
            {
                Assert.True(s.Duration > 0, $"{pattern} {i}: a shield needs a positive sweep time");
                Assert.True(Enum.IsDefined(s.Size));
                Assert.NotEmpty(s.Curve.Keys);
            }
            // A negative Duration skips this check; from zero on, the size must be defined and Num
            // at least 1.
            if (cfg.SSConfig.Duration >= 0) Assert.True(Enum.IsDefined(cfg.SSConfig.Size) && cfg.SSConfig.Num >= 1);
            if (cfg.CounterAttackRate > 0) Assert.False(string.IsNullOrEmpty(cfg.CounterAttackTemplatePath));
        }
    }

    [Fact]
    public void First_levels_are_plain_and_shields_come_soon_after()
    {
        for (int l = 1; l <= 3; l++)
        {
            var cfg = sResources.Load<LevelConfig>($"LevelConfig/{l}")!;
            Assert.Empty(cfg.Shieds);
            Assert.True(cfg.CounterAttackRate <= 0);
        }
        Assert.NotEmpty(sResources.Load<LevelConfig>("LevelConfig/4")!.Shieds);
    }

    [Fact]
    public void Shield_curves_stay_within_their_sweep()
    {
        var ping = sResources.Load<LevelConfig>("LevelConfig/4")!.Shieds[0].Curve;
        Assert.Equal(0f, ping.Evaluate(0f), 3);
        Assert.Equal(1f, ping.Evaluate(0.5f), 3);
        Assert.Equal(0f, ping.Evaluate(1f), 3);
        // Samples between the three points above, with a hundredth of slack for overshoot between
        // the keys.
        for (float t = 0; t <= 1f; t += 0.05f) Assert.InRange(ping.Evaluate(t), -0.01f, 1.01f);
    }
}
