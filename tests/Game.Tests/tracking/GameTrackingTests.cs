/*
 * Runs the whole game twice on one data directory to see what one run leaves for the next.
 * StartGame builds the game with file-backed reminders; a test then ends a level, quits, and
 * starts again on the same files. Quitting is a step of its own before disposal, because that is
 * when the reminders are scheduled.
 */
using Quenmarrow.Sdk.Notifications;

namespace Quenmarrow.Game.Tests;

/// <summary>The whole game with its services: what a level end records, what quitting leaves, what starting again clears.</summary>
public sealed class GameTrackingTests
{
    private static TrackingWorld StartGame(string dataDir, out FileNotifications reminders)
    {
        var world = new TrackingWorld(analyticsAllowed: null, dataDir: dataDir);
        var clock = world.Clock;
        reminders = new FileNotifications(dataDir, () => clock.UtcNow);
        // The replacement goes in before the game is built, so the start already clears reminders
        // through this file-backed object.
        world.Sdk.Notifications = reminders;
        GameBootstrap.Build(world.World.Scene, isShowLog: true);
        world.World.Host.Step();
        return world;
    }

    [Fact]
    public void A_level_end_reaches_the_analytics_files_quitting_keeps_the_reminders_and_the_next_start_clears_them()
    {
        string dir = GameWorld.NewDirectory();
        using (var first = StartGame(dir, out var reminders))
        {
            Assert.True(first.StepUntil(() => FirebaseManager.Initialized));
            GameManager.instance.LevelUp();
            // Both parameters are recorded as text, "1" and "true", not as a number and a flag.
            Assert.Contains(first.Lines("firebase"), l => TrackingWorld.Describe(l) == "level_end {\"level\":\"1\",\"success\":\"true\"}");
            Assert.Contains(first.Lines("appsflyer"), l => l.GetProperty("event").GetString() == "level_end");
            // Nothing is pending while the game runs; the fourteen reminders appear on quitting.
            Assert.Empty(reminders.Pending);
            first.World.Scene.Quit();
            Assert.Equal(Enumerable.Range(1, 14), reminders.Pending.Select(r => r.id));
        }
        using (var second = StartGame(dir, out var reminders))
        {
            Assert.Empty(reminders.Pending);
            // A fresh reader shows that the file was emptied too, not just the list in memory.
            Assert.Empty(new FileNotifications(dir, () => DateTime.UnixEpoch).Pending);
            second.World.Scene.Quit();
        }
    }

    [Fact]
    public void A_player_who_switched_analytics_off_records_nothing_from_the_first_frame_on()
    {
        string dir = GameWorld.NewDirectory();
        using (var first = StartGame(dir, out _))
        {
            GameSetting.instance.AnalyticsState = false;
            first.World.Scene.Quit();
        }
        // The first run may have written before the switch; removing its files means that anything
        // found later comes from the second run.
        foreach (var f in Directory.GetFiles(Path.Combine(dir, SdkServices.ANALYTICS_FOLDER))) File.Delete(f);
        using var second = StartGame(dir, out _);
        // Waiting for readiness makes sure the empty folder is not just the result of a back end
        // that had yet to start.
        Assert.True(second.StepUntil(() => FirebaseManager.Initialized));
        GameManager.instance.LevelUp();
        second.World.Scene.Quit();
        Assert.Empty(Directory.GetFiles(second.AnalyticsDir));
    }
}
