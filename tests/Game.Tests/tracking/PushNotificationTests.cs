/*
 * Checks the reminders set when the player leaves the game. The first class calls BuildSeries
 * directly with a departure time, a tweaked configuration and the game's own reminders, and
 * compares the resulting times as text. The second runs PushNotification in a world with a
 * recording notification service and compares the order of calls on pausing, returning and
 * quitting, as well as the choice of texts by language. Its Start method must come first, as it
 * fixes the language, clock and time zone.
 */
using System.Globalization;

namespace Quenmarrow.Game.Tests;

public sealed class PushNotificationSeriesTests
{
    private static readonly DateTime sDay = new(2026, 3, 2);

    /// <summary>
    /// Turns a text such as "hour=9 days=1" into a configuration. Keys not named keep the
    /// configuration's own defaults, and an unknown key is ignored.
    /// </summary>
    private static PushNotificationConfig Config(string tweak)
    {
        var c = new PushNotificationConfig { contents = { "text" } };
        foreach (var part in tweak.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var kv = part.Split('=');
            int v = int.Parse(kv[1], CultureInfo.InvariantCulture);
            switch (kv[0])
            {
                case "hour": c.hourToPush = v; break;
                case "days": c.days = v; break;
                case "interval": c.interval = v; break;
                case "max": c.maxPush = v; break;
                case "delay": c.ingameDelay = v; break;
            }
        }
        return c;
    }

    /// <summary>"id@dd HH:mm:ss" for each reminder, dd the day of the month it falls on.</summary>
    private static string Describe(DateTime now, List<PushNotification.Reminder> series) =>
        string.Join(" ", series.Select(r => r.Id.ToString(CultureInfo.InvariantCulture) + "@" + now.AddMilliseconds(r.DelayMs).ToString("dd HH:mm:ss", CultureInfo.InvariantCulture)));

    /// <summary>
    /// Builds the expected text for an evenly spaced run of ids, after an optional prefix for the
    /// irregular first ones. With first id 3 at 56 hours after midnight on the 2nd and a 12-hour
    /// step, id 3 is "04 08:00:00" and id 14, eleven steps on, is "09 20:00:00".
    /// </summary>
    private static string Expect(int firstId, DateTime first, TimeSpan step, int lastId, string prefix = "")
    {
        var parts = new List<string>();
        if (prefix.Length > 0) parts.Add(prefix);
        for (int id = firstId; id <= lastId; id++)
            parts.Add(id.ToString(CultureInfo.InvariantCulture) + "@" + (first + step * (id - firstId)).ToString("dd HH:mm:ss", CultureInfo.InvariantCulture));
        return string.Join(" ", parts);
    }

    /// <summary>
    /// Each row holds the time of leaving, the tweak and the expected series. With "hour=9 days=1"
    /// the evening reminder falls at 21:00 on the 2nd, and 36 hours later the next pair starts at
    /// 09:00 on the 4th. The interval is in milliseconds, so 3600000 is one hour, and "max" limits
    /// the highest id, so 0 leaves nothing.
    /// </summary>
    public static TheoryData<string, string, string> Departures => new()
    {
        // Before the morning hour: 08:00 and 20:00 today, then the pairs from 20:00 + 36 h on (the id times the step).
        { "07:00:00", "", Expect(3, sDay.AddHours(20 + 36), TimeSpan.FromHours(12), 14, "1@02 08:00:00 2@02 20:00:00") },
        // After the evening hour: every 12 hours from the moment of leaving.
        { "21:30:00", "", Expect(1, sDay.AddHours(21.5 + 12), TimeSpan.FromHours(12), 14) },
        // Between the two: the evening one today, then from 20:00 + 24 h.
        { "12:00:00", "", Expect(2, sDay.AddHours(20 + 24), TimeSpan.FromHours(12), 14, "1@02 20:00:00") },
        // Whole seconds: 30 s before a 09:00 morning reminder.
        { "08:59:30", "hour=9 days=1", "1@02 09:00:00 2@02 21:00:00 3@04 09:00:00 4@04 21:00:00" },
        { "07:00:00", "days=2", "1@02 08:00:00 2@02 20:00:00 3@04 08:00:00 4@04 20:00:00 5@05 08:00:00 6@05 20:00:00" },
        { "21:30:00", "max=3", "1@03 09:30:00 2@03 21:30:00 3@04 09:30:00" },
        { "21:30:00", "interval=3600000 days=1", "1@02 22:30:00 2@02 23:30:00" },
        { "21:30:00", "max=0", "" },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void The_series_follows_the_hour_days_interval_and_highest_id(string leftAt, string tweak, string expected)
    {
        var now = sDay + TimeSpan.Parse(leftAt, CultureInfo.InvariantCulture);
        var series = new List<PushNotification.Reminder>();
        // No reminders of the game's own are passed, so the series comes from the configuration
        // and the clock alone.
        PushNotification.BuildSeries(now, Config(tweak), Array.Empty<PushNotification.NotifyData>(), () => "text", series);
        Assert.Equal(expected, Describe(now, series));
    }

    /// <summary>
    /// Each row holds the time of leaving, the game's own delays and the expected series. In the
    /// first, 12:00 plus 01:01 is 13:01, just a minute after the one before, so it moves to 14:00.
    /// In the last, 21:00 plus three hours is midnight, which moves to 08:00, while 22:30 stays
    /// because it is the first.
    /// </summary>
    public static TheoryData<string, string[], string> GameReminders => new()
    {
        // Too close to the one before: moved to it plus the in-game delay (here 60 minutes).
        { "12:00:00", new[] { "01:00:00", "01:01:00" }, "1@02 13:00:00 2@02 14:00:00 3@02 20:00:00" },
        // Out of order: sorted first, then spaced.
        { "12:00:00", new[] { "03:00:00", "01:00:00" }, "1@02 13:00:00 2@02 15:00:00 3@02 20:00:00" },
        // After 22:00 to 08:00 the next day; the first one is never moved.
        { "21:00:00", new[] { "01:30:00", "03:00:00" }, "1@02 22:30:00 2@03 08:00:00 3@03 20:00:00" },
    };

    [Theory]
    [MemberData(nameof(GameReminders))]
    public void The_games_own_reminders_come_first_spaced_and_out_of_the_night(string leftAt, string[] dueIn, string expectedStart)
    {
        var now = sDay + TimeSpan.Parse(leftAt, CultureInfo.InvariantCulture);
        // The times are delays counted from the moment of leaving, not times of day.
        var own = dueIn.Select((d, i) => new PushNotification.NotifyData { nextTime = TimeSpan.Parse(d, CultureInfo.InvariantCulture), content = "own" + i }).ToList();
        var series = new List<PushNotification.Reminder>();
        // With "days=0" no later pairs follow, so a single evening reminder comes after the game's
        // own.
        PushNotification.BuildSeries(now, Config("delay=60 days=0"), own, () => "text", series);
        Assert.Equal(expectedStart, Describe(now, series));
        // The game's own reminder keeps its text; the supplier's "text" is for the regular ones.
        Assert.StartsWith("own", series[0].Text);
    }
}

public sealed class PushNotificationTests : IDisposable
{
    private readonly TrackingWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Sets everything the series depends on before Init. With the zone at UTC, leaving is at 21:30
    /// local time, after the evening hour, so the plain 12-hour series applies whatever zone the
    /// test machine is in.
    /// </summary>
    private PushNotification Start(string language)
    {
        LocalizationManager.instance.ChangeLanguage(language);
        mWorld.Clock.UtcNow = new DateTime(2026, 3, 2, 21, 30, 0, DateTimeKind.Utc);
        var push = PushNotification.instance;
        push.TimeZone = TimeZoneInfo.Utc;
        push.Init();
        return push;
    }

    [Fact]
    public void Leaving_schedules_the_series_in_the_players_language_and_returning_cancels_it()
    {
        var push = Start("RU");
        var calls = mWorld.Notifications.Calls;
        // Starting the game clears what an earlier run scheduled, and does no more than that.
        Assert.Equal(new[] { "clear" }, calls);
        Assert.Equal(1, mWorld.World.Services.Preferences.GetInt(PushNotification.KEY_ALLOW_NOTIFICATION));

        calls.Clear();
        mWorld.World.Scene.SetPaused(true);
        var cancels = Enumerable.Range(1, 14).Select(i => "cancel " + i);
        var schedules = Enumerable.Range(1, 14).Select(i => "schedule " + i);
        // Old reminders are cancelled by id and then cleared before new ones are added; in another
        // order the clear would wipe the new series.
        Assert.Equal(cancels.Append("clear").Concat(schedules), calls);
        var russian = push.notificationConfig.localizedContents["RU"];
        Assert.All(mWorld.Notifications.Scheduled, n =>
        {
            Assert.Equal("Quenmarrow", n.Title);
            // The test asks only that each text comes from the Russian list, not which one it is.
            Assert.Contains(n.Text, russian);
        });
        // After the evening hour the first reminder comes one whole interval after leaving.
        Assert.Equal(TimeSpan.FromHours(12), mWorld.Notifications.Scheduled[0].Delay);

        calls.Clear();
        mWorld.World.Scene.SetPaused(false);
        // Coming back cancels and clears but schedules nothing, so a player in the game is not
        // reminded.
        Assert.Equal(cancels.Append("clear"), calls);

        calls.Clear();
        mWorld.Notifications.Scheduled.Clear();
        mWorld.World.Scene.Quit();
        // Quitting schedules without cancelling first, and flushes last so that the flush covers
        // the whole series.
        Assert.Equal(schedules.Append("flush"), calls);
    }

    [Fact]
    public void Without_texts_nothing_is_scheduled_and_a_language_without_its_own_texts_uses_the_english_ones()
    {
        var push = Start("EN");
        // An empty configuration has no text to show, so the series is skipped entirely.
        push.notificationConfig = new PushNotificationConfig();
        push.ScheduleSeries();
        Assert.Empty(mWorld.Notifications.Scheduled);

        // The French list exists but is empty, which must count the same as having none.
        push.notificationConfig = new PushNotificationConfig { contents = { "come back" }, localizedContents = { ["FR"] = new List<string>() } };
        // The language changes after the start, so the texts have to be chosen when the series is
        // scheduled.
        LocalizationManager.instance.ChangeLanguage("FR");
        push.ScheduleSeries();
        Assert.Equal(14, mWorld.Notifications.Scheduled.Count);
        Assert.All(mWorld.Notifications.Scheduled, n => Assert.Equal("come back", n.Text));
    }

    [Fact]
    public void The_shipped_reminder_texts_exist_in_every_language_and_differ_from_the_english_ones()
    {
        var config = ThirdPartyConfig.Ins!.pushNotiConfig;
        Assert.NotEmpty(config.contents);
        foreach (var language in LocalizationManager.sLanguages)
        {
            var texts = config.ContentsFor(language);
            // Equal counts catch a language in which a text was left out.
            Assert.Equal(config.contents.Count, texts.Count);
            // A text shared with the English list would be one left untranslated; English itself
            // is skipped, as it would match in full.
            if (language != "EN") Assert.Empty(texts.Intersect(config.contents));
        }
    }
}
