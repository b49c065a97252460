/*
 * Builds a heavy boss fight and reports what one update of it costs in time and memory. The
 * constructor starts the game first, since everything after it goes through the managers' static
 * instances, then sets up the knives and the boss. From there Frame drives the scene: it closes
 * popups, trims stuck knives, fires the periodic volley and steps the host. Measure times Frame
 * call by call and prints launch frames apart from steady ones, while BoosterFrameBench hands the
 * same Frame to BenchmarkDotNet.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>
/// The booster stress scene, headless: a boss at level 155 that never falls with 60 knives stuck in it, all 18
/// knife kinds throwing, and every 4 seconds all six booster volleys fired in one frame together with the
/// 50-knife storm.
/// </summary>
public sealed class BoosterStressScene
{
    /// <summary>
    /// Looked up by name, so renaming mHP still compiles but leaves null here, and the constructor
    /// then throws at SetValue.
    /// </summary>
    private static readonly FieldInfo sHP = typeof(CoconutController).GetField("mHP", BindingFlags.NonPublic | BindingFlags.Instance)!;

    /// <summary>Frames between two volleys of everything (4 s at 60 frames a second).</summary>
    public const int VolleyEvery = 240;

    public const int StuckLimit = 60;

    private int mFrame;

    private readonly bool mBoosters;

    public BoosterStressScene(bool boosters = true)
    {
        mBoosters = boosters;
        Host = BenchGame.Start("quenmarrow-bench-boosters");

        var gm = GameManager.instance;
        var data = gm.SaveData;
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
        // Both lists were just cleared, so entry i belongs to knife kind i; it is added before the
        // update call for that kind.
        for (int i = 0; i < gm.GetTotalNumKnife(); i++)
        {
            data.KnivesLevel.Add(1);
            data.KnivesReset.Add(5);
            FormularManager.UpdateKnifeValue(i);
        }
        gm.EnableX2Speed(1e9f);
        KnifeManager.instance.EventKnifeThrown += k =>
        {
            if (k.IsBooster) BoostersThrown++;
            else KnivesThrown++;
        };

        var lm = LevelManager.instance;
        lm.DebugJumpToLevel(154);
        // Steps the host directly because Frame needs Boss, which is not set yet. The wait ends
        // after 900 frames at the latest, and the cast below then throws if no boss is there.
        for (int i = 0; i < 900 && !lm.CheckReadyEnemy(); i++) Host.Step();
        Boss = lm.CurrentEnemy as CoconutController ?? throw new InvalidOperationException("Level 155 has no boss.");
        // The level's maximum stays (so the volleys' 10 % floor is what it is in play); the hit points never run out.
        sHP.SetValue(Boss, new BigInteger(1f, 1_000_000));
        CooldownBoosterManager.instance.Unlock();
        // These frames count towards the volley cycle: mFrame leaves here at 120, so the first
        // volley comes on the 120th Frame call after construction.
        for (int i = 0; i < 120; i++) Frame();
    }

    public HeadlessHost Host { get; }

    public int BoostersThrown { get; private set; }
    public int KnivesThrown { get; private set; }

    public int StuckKnives
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Boss.Transform.ChildCount; i++)
                if (Boss.Transform.GetChild(i).GameObject.GetComponent<KnifeController>() is not null) n++;
            return n;
        }
    }
    public CoconutController Boss { get; }

    /// <summary>The frame that fires everything (the last one measured by <see cref="Frame"/>).</summary>
    public bool LastWasVolley { get; private set; }

    public void Frame()
    {
        BenchGame.CloseFrontPopup();
        TrimStuck();
        // The flag follows the frame count alone, so with boosters off the same frames are still
        // reported apart.
        LastWasVolley = ++mFrame % VolleyEvery == 0;
        if (LastWasVolley && mBoosters) FireEverything();
        Host.Step();
    }

    private static void FireEverything()
    {
        var bm = BoosterManager.instance;
        var data = bm.Data;
        // Cooldown and remaining count are rewritten before each launch, so earlier volleys leave
        // no limit behind. The cast relies on the booster types being numbered from 0 to NUM - 1.
        for (int i = 0; i < BoosterManager.NUM; i++)
        {
            data.Cooldown[i] = 0;
            data.Remain[i] = 99;
            bm.PlayBooster((BoosterManager.eBoosterType)i);
        }
        var cb = CooldownBoosterManager.instance;
        cb.fTimer = 0;
        cb.PlaySkill();
    }

    private void TrimStuck()
    {
        // PERF: the scene is the measured thing, so this walks the boss's children without allocating.
        var t = Boss.Transform;
        int stuck = 0;
        // Walks from the last child down, so a knife leaving the boss does not shift the indices
        // still to visit. The 60 knives at the highest indices stay: with 63 stuck, the three
        // lowest are dropped, each pushed towards its own side.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var knife = t.GetChild(i).GameObject.GetComponent<KnifeController>();
            if (knife is null) continue;
            if (++stuck > StuckLimit) knife.FallAway(new Vector3(knife.Transform.Position.X > 0 ? 0.5f : -0.5f, 0, 0));
        }
    }

    /// <summary>Runs <paramref name="warmup"/> frames, then measures <paramref name="frames"/> and prints the figures.</summary>
    public static void Measure(int warmup = 4800, int frames = 3600, bool boosters = true)
    {
        var s = new BoosterStressScene(boosters);
        for (int i = 0; i < warmup; i++) s.Frame();
        // The counters have run since construction, so the report subtracts these starting values.
        int boosters0 = s.BoostersThrown, knives0 = s.KnivesThrown;
        var times = new double[frames];
        var bytes = new long[frames];
        var volley = new bool[frames];
        GC.Collect();
        for (int i = 0; i < frames; i++)
        {
            // The byte counter is read outside the two timestamps, keeping its cost out of the
            // time. It covers this thread only.
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            s.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            bytes[i] = b1 - b0;
            volley[i] = s.LastWasVolley;
        }
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "booster stress scene: {0} frames after {1} warm-up frames, a volley of everything every {2} frames",
            frames, warmup, VolleyEvery));
        Console.WriteLine(string.Format(ci, "  thrown while measured: {0} booster projectiles, {1} knives; now {2} knives stuck in the boss, {3} booster projectiles in flight, boss alive {4}, tutorial {5}",
            s.BoostersThrown - boosters0, s.KnivesThrown - knives0, s.StuckKnives, BoosterManager.instance.PlayingBoosters, s.Boss.Alive(), CombatGate.GetRunningTutorial()));
        Print(ci, "all frames", times, bytes, _ => true);
        Print(ci, "steady frames (no launch)", times, bytes, i => !volley[i]);
        Print(ci, "launch frames (six volleys and the storm)", times, bytes, i => volley[i]);
        s.Host.Scene.Quit();
    }

    private static void Print(CultureInfo ci, string what, double[] times, long[] bytes, Func<int, bool> pick)
    {
        // Times and bytes are sorted separately, so one printed line can mix figures from
        // different frames. With the defaults, 15 of 3600 frames are launches: their median is
        // index 7 and their p99 index 14, which is also the maximum.
        var t = new List<double>();
        var b = new List<long>();
        int allocating = 0;
        long total = 0;
        for (int i = 0; i < times.Length; i++)
        {
            if (!pick(i)) continue;
            t.Add(times[i]);
            b.Add(bytes[i]);
            total += bytes[i];
            if (bytes[i] > 0) allocating++;
        }
        t.Sort();
        b.Sort();
        int n = t.Count;
        // An empty selection, such as launch frames in a very short run, prints nothing and avoids
        // dividing by zero.
        if (n == 0) return;
        Console.WriteLine(string.Format(ci, "  {0}: {1} frames; update median {2:F3} ms, p99 {3:F3} ms, max {4:F3} ms; allocated mean {5:F1} B, median {6} B, p99 {7} B, frames that allocated {8}",
            what, n, t[n / 2], t[Math.Min(n - 1, (int)(n * 0.99))], t[^1], (double)total / n, b[n / 2], b[Math.Min(n - 1, (int)(n * 0.99))], allocating));
    }
}

/// <summary>One frame of the booster stress scene (BenchmarkDotNet's view of the same load).</summary>
[MemoryDiagnoser]
public class BoosterFrameBench
{
    private BoosterStressScene mScene = null!;

    [GlobalSetup]
    public void Setup()
    {
        mScene = new BoosterStressScene();
        for (int i = 0; i < 1200; i++) mScene.Frame();
    }

    /// <summary>
    /// One call is one frame, so the reported mean blends steady frames with the one in 240 that
    /// launches; Measure shows them apart.
    /// </summary>
    [Benchmark]
    public void Frame() => mScene.Frame();

    [GlobalCleanup]
    public void Cleanup() => mScene.Host.Scene.Quit();
}
