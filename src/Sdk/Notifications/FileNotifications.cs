/*
 * Holds reminders in a map by id and mirrors that map to a JSON file. The constructor loads the
 * file; scheduling, cancelling and clearing then change the map and rewrite the file under one
 * lock, before the call returns. No timer watches the due times, so an entry stays past its time
 * until it is replaced, cancelled or cleared.
 */
using System.Globalization;
using System.Text.Json;

namespace Quenmarrow.Sdk.Notifications;

/// <summary>
/// Where the desktop has no notification scheduler: pending reminders are kept in <c>notifications.json</c>
/// (id, due time in UTC, title, text) and each one is logged when scheduled. Nothing pops up by itself.
/// </summary>
public sealed class FileNotifications : ILocalNotifications
{
    public const string FileName = "notifications.json";

    private readonly object mLock = new();
    private readonly string mPath;
    private readonly Func<DateTime> mClock;
    private readonly SdkLogger mLog;
    private readonly SortedDictionary<int, Entry> mPending = new();

    // A file people read: texts in every language stay as they are.
    private static readonly JsonSerializerOptions sWriteOptions = new() { WriteIndented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>
    /// The property names are the JSON keys and match case-sensitively; after a rename, that field
    /// in existing files would load as its default.
    /// </summary>
    public sealed class Entry
    {
        public int id { get; set; }
        public string due { get; set; } = "";
        public string title { get; set; } = "";
        public string text { get; set; } = "";
    }

    public FileNotifications(string dataDirectory, Func<DateTime> utcClock, SdkLogger? log = null)
    {
        mPath = Path.Combine(dataDirectory, FileName);
        mClock = utcClock;
        mLog = log ?? SdkLoggers.Silent;
        // If the file repeats an id, the last entry wins.
        foreach (var e in Read()) mPending[e.id] = e;
    }

    public string Kind => "file " + mPath;

    public string FilePath => mPath;

    public IReadOnlyList<Entry> Pending
    {
        get
        {
            lock (mLock) return mPending.Values.ToArray();
        }
    }

    public void Schedule(LocalNotification n)
    {
        // The format below writes a literal Z, so the time must be UTC. With the clock at 10:00:00
        // UTC, a delay of 90 minutes is stored as 11:30:00Z; fractions of a second are cut off.
        var due = mClock().ToUniversalTime() + n.Delay;
        var entry = new Entry
        {
            id = n.Id,
            due = due.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture),
            title = n.Title,
            text = n.Text,
        };
        lock (mLock)
        {
            mPending[n.Id] = entry;
            Write();
        }
        // Logged even when the write failed; the entry then lives only in memory until a later
        // write succeeds.
        mLog(SdkLogLevel.Info, $"Reminder {n.Id.ToString(CultureInfo.InvariantCulture)} kept for {entry.due}: {n.Text}");
    }

    public void Cancel(int id)
    {
        lock (mLock)
        {
            if (mPending.Remove(id)) Write();
        }
    }

    public void ClearAll()
    {
        lock (mLock)
        {
            // An existing file is rewritten as an empty list even when nothing is pending in
            // memory.
            if (mPending.Count == 0 && !File.Exists(mPath)) return;
            mPending.Clear();
            Write();
        }
    }

    /// <summary>
    /// Requests finish inside their own calls, so there is nothing to wait for.
    /// </summary>
    public bool Flush(TimeSpan timeout) => true;

    private List<Entry> Read()
    {
        var kept = DataFile.ReadParsed(mPath, text => JsonSerializer.Deserialize<List<Entry>>(text), out string? problem);
        // A JSON list may contain null elements, which would break the constructor's use of the
        // id.
        if (kept is not null) return kept.Where(e => e is not null).ToList();
        if (problem is not null) mLog(SdkLogLevel.Warning, $"Kept reminders: {problem}; starting with none.");
        return new List<Entry>();
    }

    /// <summary>
    /// Callers must hold mLock, because the whole map is read here.
    /// </summary>
    private void Write()
    {
        string? problem = DataFile.TryWrite(mPath, JsonSerializer.Serialize(mPending.Values.ToArray(), sWriteOptions));
        // A full disk is said once, not for each of the reminders.
        if (DataFile.FailureIsNew(mPath, problem)) mLog(SdkLogLevel.Error, $"Reminders could not be kept in {mPath}: {problem}");
    }
}
