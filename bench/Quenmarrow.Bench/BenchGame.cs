using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>The whole game headless for a benchmark, played as a player past the guided tutorials.</summary>
internal static class BenchGame
{
    /// <summary>A started game in a fresh data directory under <paramref name="folder"/> of the temporary folder.</summary>
    public static HeadlessHost Start(string folder)
    {
        // The game's lines stay off the terminal.
        using var quiet = Log.Use(new Logger { Console = false });
        string dir = Path.Combine(Path.GetTempPath(), folder, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var host = new HeadlessHost(EngineServices.CreateHeadless(dir, "bench", "en-US", new ManualWallClock(new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc))));
        GameBootstrap.Build(host.Scene, isShowLog: false);
        host.Step();
        // A player past the guided tutorials (they would hold the knives back).
        TutorialManager.instance.CompleteAll();
        return host;
    }

    /// <summary>The player closes whatever opens (a new food in the collection, a daily reward), as play goes on under none.</summary>
    public static void CloseFrontPopup()
    {
        var popups = PopupManager.instance;
        if (popups.HavePopup() && !popups.IsAnyPopupClosing) popups.PopTop();
    }

    /// <summary>
    /// Runs frames until the JIT has settled: chunks of <paramref name="chunk"/> frames, with a pause after each for
    /// the background compiler to catch up, until a chunk compiles almost nothing new (at least
    /// <paramref name="minFrames"/>, at most an hour of frames). Returns the frames run and the methods compiled.
    /// </summary>
    public static (int Frames, long Methods) WarmUp(Action<int> frames, int minFrames = 7200, int chunk = 1800)
    {
        const int maxFrames = 60 * 60 * 60;
        long m0 = System.Runtime.JitInfo.GetCompiledMethodCount();
        int done = 0;
        while (done < maxFrames)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            frames(chunk);
            done += chunk;
            // Tier-up waits for a quiet 100 ms after the last newly compiled method; give it that and its compile time.
            Thread.Sleep(250);
            long added = System.Runtime.JitInfo.GetCompiledMethodCount() - before;
            if (done >= minFrames && added <= 2) break;
        }
        return (done, System.Runtime.JitInfo.GetCompiledMethodCount() - m0);
    }
}
