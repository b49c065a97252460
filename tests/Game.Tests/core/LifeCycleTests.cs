/*
 * Runs a fighting GameWorld frame by frame and checks what reaches the disk when the player
 * leaves, when time passes and when saves overlap. The tests change the hard currency, let a save
 * happen and look for the number in the file. StoredMainFile reads through a SaveGameManager of
 * its own, so it sees the stored bytes and not the running game's memory.
 */
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Notifications;

namespace Quenmarrow.Game.Tests;

/// <summary>The game through the host as the player leaves and comes back: what is saved, what is scheduled, what goes on.</summary>
public sealed class LifeCycleTests
{
    private static int Reminders(GameWorld w) => ((FileNotifications)SdkServices.instance.Notifications).Pending.Count;

    private static string StoredMainFile(GameWorld w)
    {
        var store = new SaveGameManager(w.DataDir, w.Services.Device.DeviceId);
        Assert.True(store.LoadFromFile(SaveGameManager.MANDATORY_SAVE_NAME, out var bytes, true));
        return System.Text.Encoding.UTF8.GetString(bytes);
    }

    [Fact]
    public void Leaving_saves_and_sets_the_reminders_the_game_earns_on_and_coming_back_clears_them()
    {
        using var w = GameWorld.Fighting("life-device");
        w.Step(60);
        Assert.Equal(0, Reminders(w));
        w.GM.AddHardCurrency(7);

        w.Host.Backgrounded = true;
        w.Step();
        Assert.True(w.Scene.IsPaused);
        // The record is kept as a JSON string inside the file's JSON, hence the backslashes before
        // the quotes in the text searched for.
        Assert.Contains("\\\"HardCurrency\\\":7", StoredMainFile(w), StringComparison.Ordinal);
        Assert.InRange(Reminders(w), 1, 14);

        // Away, the knives keep throwing and the oranges keep coming.
        var before = w.GM.GetSoftCurrency();
        w.Step(600);
        Assert.True(w.GM.GetSoftCurrency() > before);

        w.Host.Backgrounded = false;
        w.Step();
        Assert.False(w.Scene.IsPaused);
        Assert.Equal(0, Reminders(w));
    }

    [Fact]
    public void Whatever_changed_is_on_disk_within_a_few_seconds_without_a_pause_or_a_quit()
    {
        using var w = GameWorld.Fighting("autosave-device");
        w.GM.AddHardCurrency(41);
        // Sixty steps make a second; the two extra frames carry the run past the autosave moment.
        w.Step((int)(SaveGameManager.AUTO_SAVE_SECONDS * 60) + 2);
        w.WaitForSaves();
        // As after a hard kill: what the files hold, nothing flushed at exit.
        Assert.Contains("\\\"HardCurrency\\\":41", StoredMainFile(w), StringComparison.Ordinal);
    }

    [Fact]
    public void A_save_in_the_background_never_overwrites_a_later_one()
    {
        using var w = GameWorld.Fighting("order-device");
        var store = SaveGameManager.instance;
        for (int i = 1; i <= 20; i++)
        {
            w.GM.AddHardCurrency(1);
            store.SaveInBackground(true, true);
        }
        // Twenty single additions and this one make 120. A queued background save landing after
        // the direct one would put 20 or less back into the file.
        w.GM.AddHardCurrency(100);
        store.Save(true, true);
        w.WaitForSaves();
        Assert.Contains("\\\"HardCurrency\\\":120", StoredMainFile(w), StringComparison.Ordinal);
        Assert.Null(store.SaveProblem);
    }
}
