using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using BenchmarkDotNet.Attributes;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>
/// The combat stress scene, headless: all 18 knife kinds unlocked at 6 knives a second each, doubled by the speed
/// boost, taps at 15 a second, a boss that never dies with about 60 knives stuck in it, and 200 cut pieces falling.
/// </summary>
public sealed class CombatStressScene
{
    private static readonly FieldInfo sHP = typeof(CoconutController).GetField("mHP", BindingFlags.NonPublic | BindingFlags.Instance)!;

    public const int FallingPieces = 200;

    private readonly Vector2[] mTapPoints = new Vector2[8];
    private int mFrame;

    private readonly bool mTaps;

    public CombatStressScene(bool knives = true, bool taps = true, bool pieces = true)
    {
        mTaps = taps;
        Host = BenchGame.Start("quenmarrow-bench-combat");
        var scene = Host.Scene;

        var gm = GameManager.instance;
        var data = gm.SaveData;
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
        for (int i = 0; i < (knives ? gm.GetTotalNumKnife() : 1); i++)
        {
            data.KnivesLevel.Add(1);
            data.KnivesReset.Add(knives ? 5 : 0);
            FormularManager.UpdateKnifeValue(i);
        }
        gm.EnableX2Speed(1e9f);

        Boss = PlaceBoss(scene);
        var centre = LevelManager.instance.Transform.Position;
        for (int i = 0; i < mTapPoints.Length; i++)
        {
            float a = i * MathF.Tau / mTapPoints.Length;
            mTapPoints[i] = scene.Camera.WorldToScreenPoint(new Vector2(centre.X, centre.Y) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 3.2f);
        }
        if (!knives) KnifeManager.instance.Enabled = false;
        if (pieces) MakeFallingPieces(scene);
    }

    public HeadlessHost Host { get; }
    public CoconutController Boss { get; }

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

    /// <summary>Knives kept stuck in the boss: past this the oldest fall off, as the boss's shake drops them.</summary>
    public const int StuckLimit = 60;

    public void Frame()
    {
        BenchGame.CloseFrontPopup();
        TrimStuck();
        // A tap every 4th frame is 15 a second.
        if (++mFrame % 4 == 0 && mTaps) KnifeManager.instance.OnTouch(mTapPoints[(mFrame / 4) % mTapPoints.Length], false);
        Host.Step();
        // The boss never falls (its hit points are far beyond the knives' reach), so the load stays as it is.
    }

    private void TrimStuck()
    {
        // PERF: the scene is the measured thing, so this walks the boss's children without allocating.
        var t = Boss.Transform;
        int stuck = 0;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var knife = t.GetChild(i).GameObject.GetComponent<KnifeController>();
            if (knife is null) continue;
            if (++stuck > StuckLimit) knife.FallAway(new Vector3(knife.Transform.Position.X > 0 ? 0.5f : -0.5f, 0, 0));
        }
    }

    private CoconutController PlaceBoss(Scene scene)
    {
        // The first boss level (the fifth), then hit points no volley reaches; the maximum stays the level's, so
        // the minimum damage of taps and boosters stays what it is in play.
        var lm = LevelManager.instance;
        lm.DebugJumpToLevel(4);
        for (int i = 0; i < 600 && !lm.CheckReadyEnemy(); i++) Host.Step();
        var boss = lm.CurrentEnemy as CoconutController ?? throw new InvalidOperationException("Level 5 has no boss.");
        sHP.SetValue(boss, new BigInteger(1f, 1_000_000));
        return boss;
    }

    private static Vector2[] Circle(float r, int n)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++) p[i] = new Vector2(MathF.Cos(i * MathF.Tau / n), MathF.Sin(i * MathF.Tau / n)) * r;
        return p;
    }

    private static void MakeFallingPieces(Scene scene)
    {
        var res = scene.Services.Resources;
        var manifest = SpriteManifest.Load(res);
        var sprite = manifest.LoadSprite(res, "Sprites/Enemies/Apple");
        var outline = manifest.Find("Sprites/Enemies/Apple")?.OutlinePoints() ?? Circle(1.5f, 24);
        var rnd = new Random(7);
        for (int i = 0; i < FallingPieces; i++)
        {
            // A wedge of the apple, as a cut leaves it.
            var wedge = new List<Vector2> { Vector2.Zero };
            int start = rnd.Next(outline.Length), span = Math.Max(3, outline.Length / 4);
            for (int k = 0; k <= span; k++) wedge.Add(outline[(start + k) % outline.Length]);
            var go = new GameObject(scene, "Piece");
            go.Layer = Layers.Default;
            var sl = go.AddComponent<Sliceable>();
            if (sprite is not null) sl.SetOutline(wedge.ToArray(), sprite);
            else sl.SetOutline(wedge.ToArray(), new Vector2[wedge.Count]);
            sl.Enabled = false;
            go.Transform.Position = new Vector3(-4 + 8 * (float)rnd.NextDouble(), -8 + 17 * (float)rnd.NextDouble(), 0);
            go.AddComponent<FallFX>().Init(new Vector3(-3 + 6 * (float)rnd.NextDouble(), 0, 0));
            go.AddComponent<Relaunch>();
        }
    }

    /// <summary>Throws a falling piece up again before it leaves the screen, so 200 stay in the air.</summary>
    private sealed class Relaunch : Component
    {
        private FallFX mFall = null!;

        protected override void Start() => mFall = GetComponent<FallFX>()!;

        protected override void LateUpdate()
        {
            var p = Transform.Position;
            if (p.Y > -8f) return;
            Transform.Position = new Vector3(p.X * -0.5f, 2f, p.Z);
            mFall.Init(new Vector3(p.X > 0 ? -2.5f : 2.5f, 0, 0));
        }
    }

    /// <summary>Runs frames until the JIT has settled, then measures <paramref name="frames"/> and prints the figures.</summary>
    public static void Measure(int frames = 6000)
    {
        var s = new CombatStressScene();
        var (warmup, warmMethods) = BenchGame.WarmUp(n =>
        {
            for (int i = 0; i < n; i++) s.Frame();
        }, minFrames: 3600, chunk: 900);
        long methods0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        var times = new double[frames];
        var bytes = new long[frames];
        int allocatingFrames = 0;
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
            if (bytes[i] > 0) allocatingFrames++;
        }
        var sorted = (double[])times.Clone();
        Array.Sort(sorted);
        double median = sorted[frames / 2];
        double p99 = sorted[(int)(frames * 0.99)];
        long total = 0;
        foreach (var b in bytes) total += b;
        var sortedBytes = (long[])bytes.Clone();
        Array.Sort(sortedBytes);
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "combat stress scene: {0} frames after {1} warm-up frames ({2} methods compiled then, {3} while measured)",
            frames, warmup, warmMethods, System.Runtime.JitInfo.GetCompiledMethodCount() - methods0));
        Console.WriteLine(string.Format(ci, "  knives alive {0}, stuck in the boss {1}, falling pieces {2}, components {3}",
            s.Host.Scene.CountObjectsOfType<KnifeController>(), s.StuckKnives, FallingPieces, CountComponents(s.Host.Scene)));
        Console.WriteLine(string.Format(ci, "  update per frame: median {0:F3} ms, p99 {1:F3} ms, max {2:F3} ms", median, p99, sorted[^1]));
        Console.WriteLine(string.Format(ci, "  allocated per frame: mean {0:F1} B, median {1} B, p99 {2} B; frames that allocated {3} of {4}",
            (double)total / frames, sortedBytes[frames / 2], sortedBytes[(int)(frames * 0.99)], allocatingFrames, frames));
        s.Host.Scene.Quit();
    }

    private static int CountComponents(Scene scene) => scene.CountObjectsOfType<Component>();
}

/// <summary>One frame of the combat stress scene (BenchmarkDotNet's view of the same load).</summary>
[MemoryDiagnoser]
public class CombatFrameBench
{
    private CombatStressScene mScene = null!;

    [GlobalSetup]
    public void Setup()
    {
        mScene = new CombatStressScene();
        for (int i = 0; i < 900; i++) mScene.Frame();
    }

    [Benchmark]
    public void Frame() => mScene.Frame();

    [GlobalCleanup]
    public void Cleanup() => mScene.Host.Scene.Quit();
}
