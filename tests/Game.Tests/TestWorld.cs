/*
 * Wires a headless host over its own services and collects the log lines written while it lives.
 * Log.Written is a static event: the constructor subscribes and Dispose unsubscribes, so an
 * instance left undisposed goes on collecting the lines of later tests. Adding and searching share
 * one lock, which lets a line arrive from another thread during a search.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>A scene over a fresh temporary data directory, with log lines captured instead of printed.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly List<(LogLevel Level, string Text)> mLines = new();
    private readonly Action<LogLevel, string> mListener;

    public TestWorld(string deviceId = "test-device", string? dataDir = null, IWallClock? clock = null)
    {
        Log.Console = false;
        Log.Enabled = true;
        // Passing the directory of an earlier world lets this one open what that world left on
        // disk.
        DataDir = dataDir ?? NewDirectory();
        Services = EngineServices.CreateHeadless(DataDir, deviceId, "en-US", clock ?? new ManualWallClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc)));
        Host = new HeadlessHost(Services);
        mListener = (level, text) => { lock (mLines) mLines.Add((level, text)); };
        Log.Written += mListener;
    }

    public string DataDir { get; }
    public EngineServices Services { get; }
    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;

    public static string NewDirectory()
    {
        var dir = Path.Combine(Path.GetTempPath(), "quenmarrow-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public bool Logged(LogLevel level, string text)
    {
        lock (mLines)
        {
            foreach (var l in mLines)
                if (l.Level == level && l.Text.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Dispose() => Log.Written -= mListener;
}
