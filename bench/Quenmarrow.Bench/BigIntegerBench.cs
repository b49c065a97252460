/*
 * Runs each operation once on the game's BigInteger and once on a double holding the same amount,
 * in four categories. The double method is the baseline of its category, so BigInteger's ratio
 * there is its cost relative to plain arithmetic.
 */
using System.Globalization;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Quenmarrow.Bench;

/// <summary>The economy's number against a plain double, operation by operation (ratios per category).</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class BigIntegerBench
{
    /// <summary>
    /// Both forms hold the same two amounts, 1.2345e12 and 6.789e9; change them in pairs, or the
    /// ratios compare different work.
    /// </summary>
    private BigInteger mA = new(1.2345f, 12);
    private BigInteger mB = new(6.789f, 9);
    private double mDa = 1.2345e12;
    private double mDb = 6.789e9;

    [Benchmark(Baseline = true), BenchmarkCategory("Add")]
    public double AddDouble() => mDa + mDb;

    [Benchmark, BenchmarkCategory("Add")]
    public BigInteger AddBig() => mA + mB;

    [Benchmark(Baseline = true), BenchmarkCategory("Multiply")]
    public double MultiplyDouble() => mDa * mDb;

    [Benchmark, BenchmarkCategory("Multiply")]
    public BigInteger MultiplyBig() => mA * mB;

    [Benchmark(Baseline = true), BenchmarkCategory("Compare")]
    public bool CompareDouble() => mDa > mDb;

    [Benchmark, BenchmarkCategory("Compare")]
    public bool CompareBig() => mA > mB;

    [Benchmark(Baseline = true), BenchmarkCategory("Display")]
    public string DisplayDouble() => mDa.ToString("G4", CultureInfo.InvariantCulture);

    [Benchmark, BenchmarkCategory("Display")]
    public string DisplayBig() => mA.ToDisplayString(false);
}
