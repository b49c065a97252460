/*
 * Checks the timed network watcher and the once-a-day login count, both driven by a clock that the
 * test moves by hand. Every test gets its own TrackingWorld, disposed afterwards.
 */
namespace Quenmarrow.Game.Tests;

public sealed class ConnectivityTests : IDisposable
{
    private readonly TrackingWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    [Fact]
    public void The_watcher_checks_at_creation_and_again_only_after_five_minutes_on_the_clock()
    {
        var device = mWorld.World.Services.Device;
        // Set before the watcher is first asked for, since its first check comes with its
        // creation.
        device.IsNetworkReachable = false;
        var watcher = InternetConntectionWatcher.instance;
        Assert.False(watcher.HasInternet);
        Assert.False(watcher.HasCheckNetworkDone);

        device.IsNetworkReachable = true;
        // 299 seconds fall one short of the 300 needed; two more make 301 and the next frame
        // checks again.
        mWorld.Clock.Advance(TimeSpan.FromSeconds(299));
        mWorld.World.Host.Step();
        Assert.False(watcher.HasInternet);
        mWorld.Clock.Advance(TimeSpan.FromSeconds(2));
        mWorld.World.Host.Step();
        Assert.True(watcher.HasInternet);

        device.IsNetworkReachable = false;
        bool? told = null;
        // The callback answers before the call returns, with no frame stepped.
        watcher.CheckInternetImmediatelyNoPing(has => told = has);
        Assert.Equal((false, false, true), (told, watcher.HasInternet, watcher.HasCheckNetworkDone));
    }

    [Fact]
    public void The_first_login_of_each_calendar_day_is_counted_once_and_a_clock_set_back_counts_nothing()
    {
        var rec = new RecordingVendor();
        TrackingManager.instance.defaults.Add(rec);
        var prefs = mWorld.World.Services.Preferences;
        // (move the clock by days, days played after the check)
        var steps = new (int Days, int Played)[] { (0, 1), (0, 1), (1, 2), (-1, 2), (1, 2), (1, 3), (3, 4) };
        // Going back a day and forward again lands on a day already counted, so the count stays at
        // 2. The jump of three days adds only one.
        foreach (var (days, played) in steps)
        {
            mWorld.Clock.Advance(TimeSpan.FromDays(days));
            CoreLiteHelper.CheckAndSendFirstLoginOfDay(TimeZoneInfo.Utc);
            Assert.Equal(played, prefs.GetInt(TrackingManager.KEY_PLAYED_DAY));
        }
        Assert.Equal(new[] { "day_played_2", "day_played_3", "day_played_4" }, rec.Names);
        // The moves add up to five days, and the last login is kept as the ticks of that day's
        // midnight.
        Assert.Equal(new DateTime(2026, 3, 7).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), prefs.GetString(CoreLiteHelper.KEY_LAST_LOGIN));
    }
}
