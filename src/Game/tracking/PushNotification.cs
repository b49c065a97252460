using Quenmarrow.Engine;
using Quenmarrow.Sdk.Notifications;

namespace Quenmarrow;

/// <summary>
/// Reminders while the player is away: every return to the game removes the pending ones, every departure
/// (pause or quit) schedules a fresh series from the texts and timing of the configuration, in the player's
/// language: a morning and an evening reminder on the day the series starts, then two a day.
/// </summary>
public class PushNotification : SingletonMono<PushNotification>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LocalizationManager? mTexts;
    private SdkServices? mServices;
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);
    private SdkServices Services => mServices ??= SdkServices.Of(Scene);

    public const string KEY_ALLOW_NOTIFICATION = "ALLOW_NOTIFICATION";

    /// <summary>The title of every reminder: the game's name.</summary>
    public const string PRODUCT_NAME = "Quenmarrow";

    /// <summary>How long the quit waits for the reminders to reach the desktop.</summary>
    public static readonly TimeSpan sQuitFlushTimeout = TimeSpan.FromSeconds(5);

    /// <summary>A reminder the game asked for, due <see cref="nextTime"/> after the series is scheduled.</summary>
    public struct NotifyData
    {
        public TimeSpan nextTime;
        public string title;
        public string content;
        public string deeplink;
    }

    /// <summary>One reminder of a series: id, delay from now in milliseconds, text.</summary>
    public readonly record struct Reminder(int Id, long DelayMs, string Text);

    public readonly List<NotifyData> scheduleNotifies = new();

    public PushNotificationConfig notificationConfig = new();

    /// <summary>The time zone the reminder hours are read in (the machine's own).</summary>
    public TimeZoneInfo TimeZone = TimeZoneInfo.Local;

    private readonly List<Reminder> mSeries = new(16);

    private ILocalNotifications Notifications => Services.Notifications;

    /// <summary>Takes the configuration, removes what the desktop still holds from an earlier run, and records the permission once.</summary>
    public void Init()
    {
        notificationConfig = ThirdPartyConfig.Ins?.pushNotiConfig ?? new PushNotificationConfig();
        Notifications.ClearAll();
        var prefs = Scene.Services.Preferences;
        if (prefs.GetInt(KEY_ALLOW_NOTIFICATION) != 1) prefs.SetInt(KEY_ALLOW_NOTIFICATION, 1);
    }

    /// <summary>Queues a reminder of the game's own <paramref name="time"/> after the next departure (a negative span becomes 5 s).</summary>
    public void AddNotify(TimeSpan time, string content, string title, string deeplink)
    {
        if (time < TimeSpan.Zero) time = TimeSpan.FromSeconds(5);
        scheduleNotifies.Add(new NotifyData { nextTime = time, content = content ?? "", title = title ?? "", deeplink = deeplink ?? "" });
    }

    /// <summary>Cancels reminders 1 to maxPush and removes every shown one.</summary>
    public void ClearNotify()
    {
        var n = Notifications;
        for (int id = 1; id <= notificationConfig.maxPush; id++) n.Cancel(id);
        n.ClearAll();
    }

    protected override void OnApplicationPause(bool paused)
    {
        ClearNotify();
        if (paused) ScheduleSeries();
    }

    protected override void OnApplicationQuit()
    {
        ScheduleSeries();
        if (!Notifications.Flush(sQuitFlushTimeout)) Log.Warning("Reminders were still being scheduled when the game closed.");
    }

    /// <summary>Builds the series for the current moment and hands each reminder to the desktop.</summary>
    public void ScheduleSeries()
    {
        var texts = notificationConfig.ContentsFor(Texts.CurrentLanguage);
        if (texts.Count == 0) return;
        var random = Scene.Services.Random;
        var nowLocal = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(Scene.Time.UtcNow, DateTimeKind.Utc), TimeZone);
        BuildSeries(nowLocal, notificationConfig, scheduleNotifies, () => texts[random.Next(texts.Count)], mSeries);
        var n = Notifications;
        foreach (var r in mSeries)
            n.Schedule(new LocalNotification(r.Id, TimeSpan.FromMilliseconds(r.DelayMs), PRODUCT_NAME, r.Text));
        Log.Info("Reminders scheduled: " + mSeries.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " (" + n.Kind + ").");
    }

    /// <summary>
    /// The reminder series for a departure at <paramref name="nowLocal"/>: the game's own reminders first (in time
    /// order, spaced by ingameDelay and kept out of the night), then a morning and an evening reminder on the day
    /// the last of them falls (those still ahead), then <c>days</c> pairs stepped by <c>interval</c> from there.
    /// Ids run from 1; none above maxPush. Nothing when there are no texts.
    /// </summary>
    public static void BuildSeries(DateTime nowLocal, PushNotificationConfig config, IReadOnlyList<NotifyData> requested, Func<string> pickText, List<Reminder> into)
    {
        into.Clear();
        int id = 1;
        void Add(long delayMs, string text)
        {
            if (id <= config.maxPush) into.Add(new Reminder(id, delayMs, text));
            id++;
        }
        static long WholeSecondsMs(TimeSpan span) => (long)span.TotalSeconds * 1000;

        // 1. The game's own reminders, in time order and spaced.
        var own = new List<NotifyData>(requested);
        own.Sort(static (a, b) => a.nextTime.CompareTo(b.nextTime));
        var gap = TimeSpan.FromMinutes(config.ingameDelay);
        for (int i = 1; i < own.Count; i++)
        {
            var cur = own[i];
            var prev = own[i - 1].nextTime;
            if (cur.nextTime < prev || cur.nextTime - prev < gap) cur.nextTime = prev + gap;
            var moment = nowLocal + cur.nextTime;
            if (moment.Hour >= 22) cur.nextTime = moment.Date.AddDays(1).AddHours(8) - nowLocal;
            else if (moment.Hour < 8) cur.nextTime = moment.Date.AddHours(8) - nowLocal;
            own[i] = cur;
        }
        var last = TimeSpan.Zero;
        foreach (var r in own)
        {
            Add(WholeSecondsMs(r.nextTime), r.content);
            if (r.nextTime > last) last = r.nextTime;
        }

        // 2-4. The morning and evening reminders of the day the series starts, while they are still ahead.
        var t0 = nowLocal + last;
        long baseMs = WholeSecondsMs(last);
        if (t0.Hour < config.hourToPush)
        {
            baseMs = WholeSecondsMs(t0.Date.AddHours(config.hourToPush) - nowLocal);
            Add(baseMs, pickText());
        }
        if (t0.Hour < config.hourToPush + 12)
        {
            baseMs = WholeSecondsMs(t0.Date.AddHours(config.hourToPush + 12) - nowLocal);
            Add(baseMs, pickText());
        }

        // 5. The periodic pairs.
        for (int d = 0; d < config.days; d++)
        {
            int n = id;
            Add(baseMs + (long)config.interval * n, pickText());
            Add(baseMs + (long)config.interval * (n + 1), pickText());
        }
    }
}
