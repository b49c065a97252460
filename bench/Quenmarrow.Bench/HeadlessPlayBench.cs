using System.Diagnostics;
using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>
/// Headless play as the desktop's --headless runs it: the whole game stepped at 60 frames a second of game time,
/// once from a new game and once from a level-40 save with every knife kind unlocked, as a player past the
/// tutorials who closes every popup that opens (a second after it opened). Reports microseconds a frame, the
/// speed-up over real time and bytes allocated a frame.
/// </summary>
public static class HeadlessPlayBench
{
    public static void Measure(int frames = 36000)
    {
        Run("new game", frames, null);
        Run("level-40 save", frames, LevelForty);
    }

    private static void LevelForty(Scene scene)
    {
        var gm = GameManager.instance;
        var data = gm.SaveData;
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
        for (int i = 0; i < gm.GetTotalNumKnife(); i++)
        {
            data.KnivesLevel.Add(10 + i % 15);
            data.KnivesReset.Add(i % 3);
            FormularManager.UpdateKnifeValue(i);
        }
        LevelManager.instance.DebugJumpToLevel(39);
    }

    /// <summary>Steps the game, closing the front popup once it has been open a second.</summary>
    private static void Play(HeadlessHost host, int frames)
    {
        var popups = PopupManager.instance;
        int openFor = 0;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            openFor = popups.HavePopup() ? openFor + 1 : 0;
            if (openFor >= 60 && !popups.IsAnyPopupClosing)
            {
                popups.PopTop();
                openFor = 0;
            }
        }
    }

    private static void Run(string name, int frames, Action<Scene>? setup)
    {
        var host = BenchGame.Start("quenmarrow-bench-play");
        setup?.Invoke(host.Scene);
        // Warm-up: the first seconds JIT the frame loop and fill the pools.
        Play(host, 600);
        GC.Collect();
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Play(host, frames);
        long t1 = Stopwatch.GetTimestamp();
        long b1 = GC.GetAllocatedBytesForCurrentThread();
        double seconds = (t1 - t0) / (double)Stopwatch.Frequency;
        double usPerFrame = seconds * 1e6 / frames;
        double speedUp = frames / 60.0 / seconds;
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(ci, "headless play, {0}: {1} frames ({2:F0} s of game time) in {3:F2} s: {4:F1} us a frame, {5:F0}x real time, {6:F1} B a frame, level {7}",
            name, frames, frames / 60.0, seconds, usPerFrame, speedUp, (double)(b1 - b0) / frames, GameManager.instance.CurrentLevel() + 1));
        host.Scene.Quit();
    }
}
