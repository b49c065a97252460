/*
 * Starts the whole game over a headless host, quits it and starts it again on one data directory,
 * to check what a player gets back. NewRun builds a host but steps nothing, so a test decides
 * whether a first frame happens before the quit. Run steps the given frames and then quits, and
 * after the next NewRun GameManager.instance answers for the new game.
 */
using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>The whole game over the headless host: start, play a little, quit, start again.</summary>
public sealed class HeadlessRunTests
{
    /// <summary>
    /// The same directory with the same device id is a restart of one installation; another id is a
    /// different device finding foreign files.
    /// </summary>
    private static HeadlessHost NewRun(string dataDir, string deviceId)
    {
        var services = EngineServices.CreateHeadless(dataDir, deviceId, "de-DE", new ManualWallClock(new DateTime(2026, 5, 2, 8, 0, 0, DateTimeKind.Utc)), log: new Logger { Console = false });
        var host = new HeadlessHost(services);
        GameBootstrap.Build(host.Scene);
        return host;
    }

    [Fact]
    public void A_run_that_quits_comes_back_with_the_same_state()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so numbers written or read with the thread's culture
        // would show up as a changed state. The finally block restores the culture for later tests
        // on this thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            string dir = GameWorld.NewDirectory();
            var first = NewRun(dir, "run-device");
            first.Step(5);
            var gm = GameManager.instance;
            gm.AddSoftCurrency(new BigInteger(1234.5));
            gm.AddHardCurrency(7);
            gm.LevelUp();
            gm.LevelUp();
            gm.SaveData.StatLevel[2] = 3;
            gm.SaveData.KnivesLevel.Add(4);
            gm.SaveData.KnivesReset.Add(1);
            // The knives pay oranges while it runs: the state to come back is the one it quit with.
            first.Run(30);
            // Taken from the object held since the first run, before the second host replaces the
            // instance.
            var expected = SaveGameManager.ToJson(gm.SaveData);
            Assert.True(File.Exists(Path.Combine(dir, "_" + SaveGameManager.MANDATORY_SAVE_NAME)));

            var second = NewRun(dir, "run-device");
            second.Step();
            var again = GameManager.instance;
            Assert.NotSame(gm, again);
            Assert.Equal(expected, SaveGameManager.ToJson(again.SaveData));
            Assert.Equal(gm.GetSoftCurrency(), again.GetSoftCurrency());
            // Two LevelUp calls from level 0 give 2.
            Assert.Equal(2, again.CurrentLevel());
            second.Run(1);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void A_run_on_another_device_id_starts_fresh_and_keeps_the_foreign_file()
    {
        string dir = GameWorld.NewDirectory();
        var first = NewRun(dir, "one");
        first.Step();
        GameManager.instance.AddHardCurrency(50);
        first.Run(2);

        var other = NewRun(dir, "two");
        other.Step();
        // The 50 saved under "one" must not appear under "two": the balance is 0, while the
        // unreadable file is kept under the damaged suffix.
        Assert.Equal(0, GameManager.instance.GetHardCurrency());
        Assert.True(File.Exists(Path.Combine(dir, SaveGameManager.MANDATORY_SAVE_NAME + SaveGameManager.DAMAGED_SUFFIX)));
        other.Run(1);
    }

    [Fact]
    public void Quitting_or_pausing_before_the_first_frame_leaves_the_stored_progress_alone()
    {
        string dir = GameWorld.NewDirectory();
        var first = NewRun(dir, "early");
        first.Step();
        GameManager.instance.AddHardCurrency(9);
        GameManager.instance.LevelUp();
        first.Run(1);

        // Twice: one early quit alone would still leave the progress in the backup.
        for (int i = 0; i < 2; i++)
        {
            var early = NewRun(dir, "early");
            // Paused and then run for zero frames, the game gets both chances to save before its
            // first step, when a save would hold empty progress.
            early.Scene.SetPaused(true);
            early.Run(0);
        }

        var again = NewRun(dir, "early");
        again.Step();
        Assert.Equal(1, GameManager.instance.CurrentLevel());
        Assert.Equal(9, GameManager.instance.GetHardCurrency());
        again.Run(1);
    }
}
