using System.Text.Json;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Backend;
using Quenmarrow.Sdk.Notifications;

namespace Quenmarrow.Game.Tests;

/// <summary>Records what the game asks of the desktop's notifications.</summary>
internal sealed class FakeNotifications : ILocalNotifications
{
    public readonly List<string> Calls = new();
    public readonly List<LocalNotification> Scheduled = new();

    public string Kind => "fake";

    public void Schedule(LocalNotification n)
    {
        Calls.Add("schedule " + n.Id);
        Scheduled.Add(n);
    }

    public void Cancel(int id) => Calls.Add("cancel " + id);

    public void ClearAll() => Calls.Add("clear");

    public bool Flush(TimeSpan timeout)
    {
        Calls.Add("flush");
        return true;
    }
}

/// <summary>
/// A scene with the outside services of the game but not the game itself: a back end that answers within a
/// millisecond, analytics allowed, reminders recorded by <see cref="Notifications"/>.
/// </summary>
internal sealed class TrackingWorld : IDisposable
{
    public static readonly DateTime sStart = new(2026, 3, 2, 12, 0, 0, DateTimeKind.Utc);

    public TrackingWorld(BackendOptions? backend = null, bool? analyticsAllowed = true, string? dataDir = null)
    {
        World = new GameWorld("tracking-device", start: sStart, dataDir: dataDir, build: false);
        // Created on the main thread before any worker answers, as at start-up.
        Assert.NotNull(MainThreadDispatcherV2.Ins);
        World.Step(2); // whatever an earlier test left queued has run
        Sdk.BackendOptions = backend ?? new BackendOptions { readyDelayMs = 1, fetchDelayMs = 1, tokenDelayMs = 1 };
        if (analyticsAllowed is { } allowed) Sdk.Consent.Set(allowed);
        Sdk.Notifications = Notifications;
    }

    public ManualWallClock Clock => World.Clock;
    public GameWorld World { get; }
    public FakeNotifications Notifications { get; } = new();
    public SdkServices Sdk => SdkServices.instance;
    public string AnalyticsDir => Path.Combine(World.DataDir, SdkServices.ANALYTICS_FOLDER);

    /// <summary>
    /// Steps frames, letting worker threads run between them, until <paramref name="done"/> holds or
    /// <paramref name="maxFrames"/> frames and at least 20 s have passed (a busy machine answers late, never wrongly).
    /// </summary>
    public bool StepUntil(Func<bool> done, int maxFrames = 500)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < maxFrames || clock.Elapsed < TimeSpan.FromSeconds(20); i++)
        {
            if (done()) return true;
            World.Host.Step();
            Thread.Sleep(2);
        }
        return done();
    }

    /// <summary>The lines of analytics/<paramref name="vendor"/>.jsonl, parsed (none when the file is missing).</summary>
    public List<JsonElement> Lines(string vendor)
    {
        string path = Path.Combine(AnalyticsDir, vendor + ".jsonl");
        var lines = new List<JsonElement>();
        if (!File.Exists(path)) return lines;
        foreach (var line in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(line);
            lines.Add(doc.RootElement.Clone());
        }
        return lines;
    }

    /// <summary>A line as "event params" (params as written), with " sum=V" when the line has a value to sum.</summary>
    public static string Describe(JsonElement line)
    {
        string text = line.GetProperty("event").GetString() + " " + (line.TryGetProperty("params", out var p) ? p.GetRawText() : "-");
        if (line.TryGetProperty("valueToSum", out var sum)) text += " sum=" + sum.GetRawText();
        return text;
    }

    public void Dispose() => World.Dispose();
}
