using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>
/// Headless play as the desktop's <c>--bot --headless</c> runs it: the whole game stepped at 60 frames a second of
/// game time with the bot playing (taps, purchases, boosters, claims, videos, popups answered), from two saves
/// written by the game itself and read back through its loading path: a new game just past the tutorials, and the
/// save the bot left when it reached level 40. The JIT is given time to settle before anything is measured; the
/// frames that level up or save are reported apart from the steady ones. An empty scene on the same host is the
/// baseline, in the same run.
/// </summary>
public static class HeadlessPlayBench
{
    /// <summary>The displayed level of the second save.</summary>
    public const int LaterLevel = 40;

    private static readonly DateTime sStart = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
    private static readonly CultureInfo sCi = CultureInfo.InvariantCulture;

    public static void Measure(int frames = 36000)
    {
        // The game's lines stay off the terminal.
        using var quiet = Log.Use(new Logger { Console = false });
        string root = Path.Combine(Path.GetTempPath(), "quenmarrow-bench-play", Guid.NewGuid().ToString("N"));
        try
        {
            var watch = Stopwatch.StartNew();
            var (fresh, freshClock, later, laterClock) = MakeSaves(root);
            Console.WriteLine(string.Format(sCi, "saves written by the game in {0:F1} s: a new game past the tutorials, and level {1} reached by the bot after {2:F2} h of play",
                watch.Elapsed.TotalSeconds, LaterLevel, (laterClock - freshClock).TotalHours));
            Trivial(frames);
            Play("new-game save", fresh, freshClock, frames);
            Play("level-40 save", later, laterClock, frames);
        }
        finally
        {
            try
            {
                Directory.Delete(root, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>The baseline: the same host stepping a scene with nothing in it.</summary>
    private static void Trivial(int frames)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quenmarrow-bench-play", "empty-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(EngineServices.CreateHeadless(dir, "bench", "en-US", new ManualWallClock(sStart)));
        for (int i = 0; i < 20000; i++) host.Step();
        long t0 = Stopwatch.GetTimestamp();
        long c0 = ThreadCpu.Nanoseconds();
        for (int i = 0; i < frames; i++) host.Step();
        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / frames;
        double cpu = (ThreadCpu.Nanoseconds() - c0) / 1e3 / frames;
        Console.WriteLine(string.Format(sCi, "trivial frame (an empty scene on the headless host): {0:F2} us a frame, {1:F0}x real time; main-thread CPU {2}", us, 1e6 / 60 / us, CpuText(cpu)));
        host.Scene.Quit();
    }

    /// <summary>A started game on <paramref name="dir"/> (loaded from what is there) with the bot playing; the wall clock at <paramref name="now"/>.</summary>
    private static (HeadlessHost Host, ManualWallClock Clock, BotPlayer Bot) Open(string dir, DateTime now)
    {
        Directory.CreateDirectory(dir);
        BotPlayer.FillEveryAd(dir);
        var clock = new ManualWallClock(now);
        var host = new HeadlessHost(EngineServices.CreateHeadless(dir, "bench", "en-US", clock, seed: 7));
        GameBootstrap.Build(host.Scene, isShowLog: false);
        var bot = BotPlayer.Start(host.Scene, null, clock);
        host.Step();
        return (host, clock, bot);
    }

    /// <summary>
    /// Writes the two saves through the game's own quit path: a new game with the tutorials done, then the same
    /// save played by the bot until level <see cref="LaterLevel"/>.
    /// </summary>
    private static (string Fresh, DateTime FreshClock, string Later, DateTime LaterClock) MakeSaves(string root)
    {
        string fresh = Path.Combine(root, "new-game");
        var (host, clock, _) = Open(fresh, sStart);
        TutorialManager.instance.CompleteAll();
        host.Step(60);
        host.Scene.Quit();
        var freshClock = clock.UtcNow;

        string later = Path.Combine(root, "level-" + LaterLevel.ToString(sCi));
        CopyDirectory(fresh, later);
        (host, clock, _) = Open(later, freshClock);
        var gm = GameManager.instance;
        // The bot reaches level 40 in about an hour of play; ten hours is a hard stop.
        for (int i = 0; i < 60 * 3600 * 10 && gm.CurrentLevel() + 1 < LaterLevel; i++) host.Step();
        if (gm.CurrentLevel() + 1 < LaterLevel) throw new InvalidOperationException("The bot did not reach level " + LaterLevel + ".");
        host.Scene.Quit();
        return (fresh, freshClock, later, clock.UtcNow);
    }

    private static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), true);
        foreach (var sub in Directory.GetDirectories(from)) CopyDirectory(sub, Path.Combine(to, Path.GetFileName(sub)));
    }

    private static void Play(string name, string saveDir, DateTime clockAt, int frames)
    {
        string dir = saveDir + "-played-" + Guid.NewGuid().ToString("N");
        CopyDirectory(saveDir, dir);
        var (host, _, bot) = Open(dir, clockAt);
        var gm = GameManager.instance;
        int levelAtStart = gm.CurrentLevel() + 1;
        var (warmFrames, warmMethods) = BenchGame.WarmUp(n => host.Step(n));
        int levelFrom = gm.CurrentLevel() + 1;
        // A frame saves when it encodes a save's records (the writing itself may go on on a worker thread).
        var saves = SaveGameManager.instance;

        var us = new double[frames];
        var cpuUs = new double[frames];
        var botUs = new double[frames];
        var botBytes = new long[frames];
        var bytes = new long[frames];
        // What happened in the frame: 1 a level-up, 2 a save, 3 both.
        var kind = new byte[frames];
        var jitBefore = System.Runtime.JitInfo.GetCompilationTime();
        long methodsBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        int gcBefore = GC.CollectionCount(0);
        int taps0 = bot.Taps, purchases0 = bot.Purchases, videos0 = bot.VideosWatched;
        GC.Collect();
        GCSettings.LatencyMode = GCLatencyMode.SustainedLowLatency;
        long tAll = Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
        {
            int level = gm.CurrentLevel();
            long encoded = saves.WritesEncoded;
            long bot0 = bot.Ticks, botB0 = bot.AllocatedBytes;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long c0 = ThreadCpu.Nanoseconds();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long c1 = ThreadCpu.Nanoseconds();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            us[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            cpuUs[i] = (c1 - c0) / 1e3;
            bytes[i] = b1 - b0;
            botUs[i] = (bot.Ticks - bot0) * 1e6 / Stopwatch.Frequency;
            botBytes[i] = bot.AllocatedBytes - botB0;
            if (gm.CurrentLevel() != level) kind[i] |= 1;
            if (saves.WritesEncoded != encoded) kind[i] |= 2;
        }
        double wallAll = Stopwatch.GetElapsedTime(tAll).TotalSeconds;
        GCSettings.LatencyMode = GCLatencyMode.Interactive;
        var jit = System.Runtime.JitInfo.GetCompilationTime() - jitBefore;
        long methods = System.Runtime.JitInfo.GetCompiledMethodCount() - methodsBefore;

        double sumAll = 0, cpuAll = 0;
        foreach (var u in us) sumAll += u;
        foreach (var c in cpuUs) cpuAll += c;
        Console.WriteLine(string.Format(sCi, "headless play, {0} (level {1}): {2} frames ({3:F0} s of play) after {4} warm-up frames ({5} methods compiled in the warm-up); level {6} to {7}",
            name, levelAtStart, frames, frames / 60.0, warmFrames, warmMethods, levelFrom, gm.CurrentLevel() + 1));
        Console.WriteLine(string.Format(sCi, "  bot while measured: {0} taps, {1} purchases, {2} videos; JIT while measured: {3} methods, {4:F0} ms; gen-0 collections {5}",
            bot.Taps - taps0, bot.Purchases - purchases0, bot.VideosWatched - videos0, methods, jit.TotalMilliseconds, GC.CollectionCount(0) - gcBefore));
        Console.WriteLine(string.Format(sCi, "  all frames: {0:F1} us a frame, {1:F0}x real time (the loop with its checks: {2:F0}x); main-thread CPU {3}",
            sumAll / frames, frames / 60.0 / (sumAll / 1e6), frames / 60.0 / wallAll, CpuText(cpuAll / frames)));
        Print("steady frames (no level-up, no save)", us, bytes, kind, k => k == 0, cpuUs);
        // The bot's own part: its thinking and what its presses set off (purchases, claims, popups closing).
        var gameUs = new double[frames];
        var gameBytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            gameUs[i] = us[i] - botUs[i];
            gameBytes[i] = bytes[i] - botBytes[i];
        }
        Print("steady frames less the bot's frame", gameUs, gameBytes, kind, k => k == 0);
        Print("level-up frames", us, bytes, kind, k => (k & 1) != 0, cpuUs);
        Print("save frames without a level-up", us, bytes, kind, k => k == 2, cpuUs);
        host.Scene.Quit();
        try
        {
            Directory.Delete(dir, true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The main thread's CPU time a frame, with its speed-up over real time (what a busy machine leaves the wall time without).</summary>
    private static string CpuText(double us) =>
        ThreadCpu.Available ? string.Format(sCi, "{0:F1} us a frame ({1:F0}x real time)", us, 1e6 / 60 / Math.Max(us, 1e-3)) : "not measured here";

    private static void Print(string what, double[] us, long[] bytes, byte[] kind, Func<byte, bool> pick, double[]? cpuUs = null)
    {
        var t = new List<double>();
        var b = new List<long>();
        double sum = 0, cpu = 0;
        long total = 0;
        int allocating = 0;
        for (int i = 0; i < us.Length; i++)
        {
            if (!pick(kind[i])) continue;
            t.Add(us[i]);
            b.Add(bytes[i]);
            sum += us[i];
            if (cpuUs is not null) cpu += cpuUs[i];
            total += bytes[i];
            if (bytes[i] > 0) allocating++;
        }
        int n = t.Count;
        if (n == 0)
        {
            Console.WriteLine("  " + what + ": none");
            return;
        }
        t.Sort();
        b.Sort();
        Console.WriteLine(string.Format(sCi, "  {0}: {1} frames; mean {2:F1} us ({3:F0}x real time), median {4:F1} us, p99 {5:F1} us, max {6:F1} us; allocated mean {7:F1} B, median {8} B, max {9} B, {10} frames allocated",
            what, n, sum / n, n / 60.0 / (sum / 1e6), t[n / 2], t[Math.Min(n - 1, (int)(n * 0.99))], t[^1], (double)total / n, b[n / 2], b[^1], allocating)
            + (cpuUs is null ? "" : "; main-thread CPU " + CpuText(cpu / n)));
    }
}
