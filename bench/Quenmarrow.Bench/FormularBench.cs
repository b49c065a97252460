using BenchmarkDotNet.Attributes;

namespace Quenmarrow.Bench;

/// <summary>The per-level balance work: the enemy caches on a level-up, and a knife's power and price.</summary>
[MemoryDiagnoser]
public class FormularBench
{
    [Params(1, 100, 1000, 10000)]
    public int Level { get; set; }

    [Benchmark]
    public BigInteger UpdateEnemyHPAndReward()
    {
        FormularManager.UpdateEnemyHPAndReward(Level);
        return FormularManager.GetReward();
    }

    /// <summary>Power and next price of the last knife kind; the level counts as evolutions past 25 levels.</summary>
    [Benchmark]
    public BigInteger KnifePowerAndPrice()
    {
        int reset = Level / 25;
        int level = Level % 25 + 1;
        return FormularManager.CalcKnifePower(17, level, reset) + FormularManager.CalcKnifePrice(17, level, reset);
    }
}
