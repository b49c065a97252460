/*
 * Checks that reminders live in a file and not in one object: each new FileNotifications on the
 * same directory stands for another run and must see what the one before it left.
 */
using Quenmarrow.Sdk.Notifications;

namespace Quenmarrow.Game.Tests;

public sealed class FileNotificationsTests
{
    [Fact]
    public void Reminders_are_kept_in_a_file_that_the_next_run_reads_and_cancelling_removes_them()
    {
        string dir = GameWorld.NewDirectory();
        var now = new DateTime(2026, 3, 2, 21, 30, 0, DateTimeKind.Utc);
        var first = new FileNotifications(dir, () => now);
        first.Schedule(new LocalNotification(1, TimeSpan.FromHours(12), "Quenmarrow", "Ваши ножи наточены"));
        first.Schedule(new LocalNotification(2, TimeSpan.FromHours(24), "Quenmarrow", "b"));
        // Scheduling an id again replaces it: 21:30 plus 25 hours gives 22:30 the next day, and
        // the 24-hour entry is gone.
        first.Schedule(new LocalNotification(2, TimeSpan.FromHours(25), "Quenmarrow", "b again"));

        var second = new FileNotifications(dir, () => now);
        Assert.Equal(new[] { "1 2026-03-03T09:30:00Z Ваши ножи наточены", "2 2026-03-03T22:30:00Z b again" },
            second.Pending.Select(e => e.id + " " + e.due + " " + e.text));
        Assert.Contains("Ваши ножи наточены", File.ReadAllText(second.FilePath));
        second.Cancel(1);
        // Reading through a new instance proves that the cancel reached the file.
        Assert.Equal(new[] { 2 }, new FileNotifications(dir, () => now).Pending.Select(e => e.id));
        second.ClearAll();
        Assert.Empty(new FileNotifications(dir, () => now).Pending);
    }
}
