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

    public BoosterStressScene(bool boosters = true, float[]? replayScale = null)
    {
        mBoosters = boosters;
        ReplayScale = replayScale;
        Host = BenchGame.Start("quenmarrow-bench-boosters");

        var gm = GameManager.instance;
        var data = gm.SaveData;
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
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
        for (int i = 0; i < 900 && !lm.CheckReadyEnemy(); i++) Host.Step();
        Boss = lm.CurrentEnemy as CoconutController ?? throw new InvalidOperationException("Level 155 has no boss.");
        // The level's maximum stays (so the volleys' 10 % floor is what it is in play); the hit points never run out.
        sHP.SetValue(Boss, new BigInteger(1f, 1_000_000));
        CooldownBoosterManager.instance.Unlock();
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
        LastWasVolley = ++mFrame % VolleyEvery == 0;
        if (LastWasVolley && mBoosters) FireEverything();
        FollowScale();
        Host.Step();
        Scales.Add(Host.Scene.Time.TimeScale);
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

    /// <summary>
    /// When set, the time scale at each frame of the volley cycle, as another run of the scene had it on average:
    /// the run without the volleys then plays in the same slow motion as the run with them, so both throw about
    /// the same knives.
    /// </summary>
    public float[]? ReplayScale { get; }

    /// <summary>The time scale each frame ran at, from the first frame of the scene.</summary>
    public List<float> Scales { get; } = new(1 << 18);

    /// <summary>The mean time scale at each frame of the volley cycle over the last <paramref name="frames"/> frames.</summary>
    public float[] ScaleCycle(int frames)
    {
        var sum = new double[VolleyEvery];
        var count = new int[VolleyEvery];
        for (int i = Math.Max(0, Scales.Count - frames); i < Scales.Count; i++)
        {
            // Scales[i] is the frame whose number (from 1) is i + 1, as the volley count goes.
            int phase = (i + 1) % VolleyEvery;
            sum[phase] += Scales[i];
            count[phase]++;
        }
        var cycle = new float[VolleyEvery];
        for (int p = 0; p < VolleyEvery; p++) cycle[p] = count[p] > 0 ? (float)(sum[p] / count[p]) : 1f;
        return cycle;
    }

    private void FollowScale()
    {
        if (ReplayScale is not { } replay) return;
        var time = Host.Scene.Time;
        float scale = replay[mFrame % VolleyEvery];
        if (scale == 1f) time.ReleaseScale(this);
        else time.RequestScale(this, scale);
    }

    /// <summary>
    /// The scene with the volleys, then without them in the same slow motion, side by side: each warmed up until
    /// the JIT has settled, then <paramref name="frames"/> frames measured (100 volleys by default).
    /// </summary>
    public static void Measure(int frames = VolleyEvery * 100, bool withoutToo = true)
    {
        var ci = CultureInfo.InvariantCulture;
        var with = Run(ci, "with the volleys", frames, null, boosters: true);
        if (withoutToo) Run(ci, "without the volleys, the same slow motion", frames, with.ScaleCycle(frames), boosters: false);
    }

    private static BoosterStressScene Run(CultureInfo ci, string name, int frames, float[]? replay, bool boosters)
    {
        var s = new BoosterStressScene(boosters, replay);
        var (warmFrames, warmMethods) = BenchGame.WarmUp(n =>
        {
            for (int i = 0; i < n; i++) s.Frame();
        }, minFrames: VolleyEvery * 20, chunk: VolleyEvery * 5);
        int boosters0 = s.BoostersThrown, knives0 = s.KnivesThrown;
        var times = new double[frames];
        var bytes = new long[frames];
        var volley = new bool[frames];
        long methods0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        double slow = 0;
        GC.Collect();
        for (int i = 0; i < frames; i++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            s.Frame();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            times[i] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
            bytes[i] = b1 - b0;
            volley[i] = s.LastWasVolley;
            slow += 1 - s.Scales[^1];
        }
        Console.WriteLine(string.Format(ci, "booster stress scene, {0}: {1} frames after {2} warm-up frames ({3} methods compiled then, {4} while measured), a volley of everything every {5} frames",
            name, frames, warmFrames, warmMethods, System.Runtime.JitInfo.GetCompiledMethodCount() - methods0, VolleyEvery));
        Console.WriteLine(string.Format(ci, "  thrown while measured: {0} booster projectiles, {1} knives (the storm's 50 a volley among them); game time lost to slow motion {2:F0} %; now {3} knives stuck in the boss, {4} booster projectiles in flight, boss alive {5}, tutorial {6}",
            s.BoostersThrown - boosters0, s.KnivesThrown - knives0, 100 * slow / frames, s.StuckKnives, BoosterManager.instance.PlayingBoosters, s.Boss.Alive(), CombatGate.GetRunningTutorial()));
        Print(ci, "all frames", times, bytes, _ => true);
        Print(ci, "steady frames (no launch)", times, bytes, i => !volley[i]);
        if (boosters) Print(ci, "launch frames (six volleys and the storm)", times, bytes, i => volley[i]);
        s.Host.Scene.Quit();
        return s;
    }

    private static void Print(CultureInfo ci, string what, double[] times, long[] bytes, Func<int, bool> pick)
    {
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
        if (n == 0) return;
        // A p99 needs a hundred samples or more; below that the p90 is what can be told.
        bool p99 = n >= 100;
        double tail = t[Math.Min(n - 1, (int)(n * (p99 ? 0.99 : 0.9)))];
        Console.WriteLine(string.Format(ci, "  {0}: {1} frames; update median {2:F3} ms, {3} {4:F3} ms, max {5:F3} ms; allocated mean {6:F1} B, median {7} B, p99 {8} B, frames that allocated {9}",
            what, n, t[n / 2], p99 ? "p99" : "p90", tail, t[^1], (double)total / n, b[n / 2], b[Math.Min(n - 1, (int)(n * 0.99))], allocating));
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
