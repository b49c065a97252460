using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Quenmarrow.Sdk.Analytics;

/// <summary>
/// What one analytics service has recorded: one JSON object per line in <c>VENDOR.jsonl</c> ("time", "event",
/// "params" and the service's own fields). The file is kept under a size bound: when a line would pass it, the
/// file moves to <c>VENDOR.1.jsonl</c> (older ones shift up, the oldest goes) and a new one starts. Nothing is
/// written while the player refuses analytics; until the game knows the answer a bounded number of lines wait.
/// Any thread; a failing disk is logged once and never throws.
/// </summary>
public sealed class AnalyticsFile
{
    public const long DefaultMaxBytes = 1024 * 1024;
    public const int DefaultKeptFiles = 2;
    public const int MaxWaitingLines = 256;

    private readonly object mLock = new();
    private readonly AnalyticsConsent mConsent;
    private readonly Func<DateTime> mClock;
    private readonly SdkLogger mLog;
    private readonly long mMaxBytes;
    private readonly int mKeptFiles;
    private readonly Queue<byte[]> mWaiting = new();
    private readonly ArrayBufferWriter<byte> mBuffer = new(512);
    private bool mReportedFailure;
    private bool mReportedOverflow;

    public AnalyticsFile(string directory, string vendor, AnalyticsConsent consent, Func<DateTime> utcClock, SdkLogger? log = null,
        long maxBytes = DefaultMaxBytes, int keptFiles = DefaultKeptFiles)
    {
        Directory = directory;
        Vendor = vendor;
        Path = System.IO.Path.Combine(directory, vendor + ".jsonl");
        mConsent = consent;
        mClock = utcClock;
        mLog = log ?? SdkLoggers.Silent;
        mMaxBytes = Math.Max(256, maxBytes);
        mKeptFiles = Math.Max(0, keptFiles);
        consent.Changed += OnConsentChanged;
    }

    public string Directory { get; }
    public string Vendor { get; }
    public string Path { get; }

    /// <summary>Lines recorded since this object was made (after consent; tests and the status line read it).</summary>
    public int LinesWritten { get; private set; }

    /// <summary>Records one event. <paramref name="parameters"/> values may be text, numbers, bools or null.</summary>
    public void Append(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters = null, IEnumerable<KeyValuePair<string, object?>>? fields = null)
    {
        if (mConsent.Granted == false) return;
        lock (mLock)
        {
            byte[] line = Format(eventName, parameters, fields);
            switch (mConsent.Granted)
            {
                case true:
                    WriteLine(line);
                    break;
                case null:
                    Wait(line);
                    break;
            }
        }
    }

    private void Wait(byte[] line)
    {
        if (mWaiting.Count >= MaxWaitingLines)
        {
            mWaiting.Dequeue();
            if (!mReportedOverflow)
            {
                mReportedOverflow = true;
                mLog(SdkLogLevel.Warning, $"Analytics for {Vendor}: the player's choice is not known yet; only the last {MaxWaitingLines} events are kept.");
            }
        }
        mWaiting.Enqueue(line);
    }

    private void OnConsentChanged()
    {
        lock (mLock)
        {
            if (mConsent.Granted == true)
            {
                while (mWaiting.Count > 0) WriteLine(mWaiting.Dequeue());
            }
            else if (mConsent.Granted == false)
            {
                mWaiting.Clear();
            }
        }
    }

    private byte[] Format(string eventName, IEnumerable<KeyValuePair<string, object?>>? parameters, IEnumerable<KeyValuePair<string, object?>>? fields)
    {
        mBuffer.ResetWrittenCount();
        using (var w = new Utf8JsonWriter(mBuffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("time", mClock().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            if (parameters is not null)
            {
                w.WriteStartObject("params");
                foreach (var p in parameters) WriteValue(w, p.Key, p.Value);
                w.WriteEndObject();
            }
            if (fields is not null)
            {
                foreach (var f in fields) WriteValue(w, f.Key, f.Value);
            }
            w.WriteEndObject();
        }
        var line = new byte[mBuffer.WrittenCount + 1];
        mBuffer.WrittenSpan.CopyTo(line);
        line[^1] = (byte)'\n';
        return line;
    }

    private static void WriteValue(Utf8JsonWriter w, string key, object? value)
    {
        switch (value)
        {
            case null: w.WriteNull(key); break;
            case string s: w.WriteString(key, s); break;
            case bool b: w.WriteBoolean(key, b); break;
            case int i: w.WriteNumber(key, i); break;
            case long l: w.WriteNumber(key, l); break;
            case float f when float.IsFinite(f): w.WriteNumber(key, f); break;
            case double d when double.IsFinite(d): w.WriteNumber(key, d); break;
            case decimal m: w.WriteNumber(key, m); break;
            case IFormattable other: w.WriteString(key, other.ToString(null, CultureInfo.InvariantCulture)); break;
            default: w.WriteString(key, value.ToString()); break;
        }
    }

    private void WriteLine(byte[] line)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            var info = new FileInfo(Path);
            if (info.Exists && info.Length > 0 && info.Length + line.Length > mMaxBytes) Rotate();
            if (DataFile.TryAppend(Path, line) is { } problem) throw new IOException(problem);
            LinesWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (mReportedFailure) return;
            mReportedFailure = true;
            mLog(SdkLogLevel.Error, $"Analytics for {Vendor} cannot be written to {Path}: {e.Message}");
        }
    }

    /// <summary>VENDOR.jsonl becomes VENDOR.1.jsonl, VENDOR.1 becomes VENDOR.2 and so on; the oldest kept file goes.</summary>
    private void Rotate()
    {
        if (mKeptFiles == 0)
        {
            File.Delete(Path);
            return;
        }
        string Rotated(int n) => System.IO.Path.Combine(Directory, Vendor + "." + n.ToString(CultureInfo.InvariantCulture) + ".jsonl");
        File.Delete(Rotated(mKeptFiles));
        for (int n = mKeptFiles - 1; n >= 1; n--)
        {
            if (File.Exists(Rotated(n))) File.Move(Rotated(n), Rotated(n + 1), true);
        }
        File.Move(Path, Rotated(1), true);
    }
}
