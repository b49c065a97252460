using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

// One source for the engine and the service stand-ins, which share no assembly: the engine's copy is public, the
// stand-ins compile their own, internal one (SDK_COPY).
#if SDK_COPY
namespace Quenmarrow.Sdk;
#else
namespace Quenmarrow.Engine;
#endif

/// <summary>
/// The one way the game reads and writes its small files in the data directory (settings, preferences, window
/// place, service settings, reminders, analytics). Reading takes regular files only, whole, up to a size cap, and
/// never opens anything else: a pipe, a device or a socket reports no length and is never opened, so a read never
/// blocks. Writing is atomic (a temporary file flushed to disk, then renamed over the old one) or leaves the old
/// file as it was. Nothing here throws for a file's sake; callers get the outcome and say it once.
/// </summary>
#if SDK_COPY
internal
#else
public
#endif
static class DataFile
{
    /// <summary>The largest settings-like file read: far above any the game writes.</summary>
    public const int DefaultMaxBytes = 1024 * 1024;

    /// <summary>Suffix of a file kept aside because it could not be used.</summary>
    public const string KeptAsideSuffix = ".damaged";

    public enum Outcome
    {
        /// <summary>Nothing there.</summary>
        Missing,

        /// <summary>Read whole; <see cref="Read.Text"/> holds it.</summary>
        Read,

        /// <summary>Something there that cannot be used; <see cref="Read.Problem"/> says why.</summary>
        Unusable,
    }

    public readonly record struct Read(Outcome Outcome, string Text, string Problem)
    {
        public bool Ok => Outcome == Outcome.Read;
    }

    /// <summary>
    /// The text of a regular file (links followed) of 1 to <paramref name="maxBytes"/> bytes, as UTF-8. An empty
    /// file, a directory, a pipe, a device, a larger file or one that cannot be read is unusable, with why.
    /// </summary>
    public static Read ReadText(string path, int maxBytes = DefaultMaxBytes)
    {
        var bytes = ReadBytes(path, out var outcome, out string problem, maxBytes);
        if (outcome != Outcome.Read) return new Read(outcome, "", problem);
        try
        {
            return new Read(Outcome.Read, new UTF8Encoding(false, true).GetString(bytes).TrimStart('\uFEFF'), "");
        }
        catch (DecoderFallbackException)
        {
            return new Read(Outcome.Unusable, "", "not UTF-8 text");
        }
    }

    /// <summary>The bytes of a regular file as <see cref="ReadText"/> takes it; empty unless <paramref name="outcome"/> is <see cref="Outcome.Read"/>.</summary>
    public static byte[] ReadBytes(string path, out Outcome outcome, out string problem, int maxBytes = DefaultMaxBytes)
    {
        problem = "";
        outcome = Outcome.Unusable;
        try
        {
            if (Directory.Exists(path))
            {
                problem = "a directory";
                return Array.Empty<byte>();
            }
            var info = new FileInfo(path);
            if (info.LinkTarget is not null)
            {
                if (info.ResolveLinkTarget(returnFinalTarget: true) is not FileInfo target || !target.Exists)
                {
                    problem = "a link to nothing that is a file";
                    return Array.Empty<byte>();
                }
                info = target;
            }
            if (!info.Exists)
            {
                outcome = Outcome.Missing;
                return Array.Empty<byte>();
            }
            // PERF and safety: a pipe or a device has no length; it is never opened, so nothing waits on it.
            long length = info.Length;
            if (length == 0)
            {
                problem = "empty, or not a regular file";
                return Array.Empty<byte>();
            }
            if (length > maxBytes)
            {
                problem = string.Create(CultureInfo.InvariantCulture, $"{length} bytes, larger than such a file can be ({maxBytes})");
                return Array.Empty<byte>();
            }
            using var fs = new FileStream(info.FullName, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var buffer = new byte[length];
            int read = 0;
            while (read < buffer.Length)
            {
                int n = fs.Read(buffer, read, buffer.Length - read);
                if (n == 0) break;
                read += n;
            }
            outcome = Outcome.Read;
            return read == buffer.Length ? buffer : buffer.AsSpan(0, read).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = "it cannot be read (" + e.Message + ")";
            return Array.Empty<byte>();
        }
    }

    /// <summary>
    /// The text of a file that has defaults to fall back on: null when it is missing (no <paramref name="problem"/>)
    /// or cannot be used; then it is kept aside (<see cref="SetAside"/>) and <paramref name="problem"/> says so.
    /// </summary>
    public static string? ReadOrSetAside(string path, out string? problem, int maxBytes = DefaultMaxBytes)
    {
        problem = null;
        var read = ReadText(path, maxBytes);
        if (read.Ok) return read.Text;
        if (read.Outcome == Outcome.Unusable) problem = SetAside(path, read.Problem);
        return null;
    }

    /// <summary>
    /// The file as <paramref name="parse"/> makes it (it throws <see cref="System.Text.Json.JsonException"/> or
    /// <see cref="NotSupportedException"/> for text it cannot take, or gives null): null when the file is missing
    /// (no <paramref name="problem"/>) or cannot be used; then it is kept aside and <paramref name="problem"/> says so.
    /// </summary>
    public static T? ReadParsed<T>(string path, Func<string, T?> parse, out string? problem, int maxBytes = DefaultMaxBytes) where T : class
    {
        string? text = ReadOrSetAside(path, out problem, maxBytes);
        if (text is null) return null;
        try
        {
            if (parse(text) is { } value) return value;
            problem = SetAside(path, "null");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException)
        {
            problem = SetAside(path, Printable(e.Message, 160));
        }
        return null;
    }

    /// <summary>
    /// Keeps a file that cannot be used aside so that defaults can take its place; the log line that says it:
    /// the file, <paramref name="why"/> and where it went.
    /// </summary>
    public static string SetAside(string path, string why)
    {
        string? aside = KeepAside(path);
        return aside is null
            ? $"{path} cannot be used ({why}) and could not be moved aside"
            : $"{path} cannot be used ({why}); kept aside as {Path.GetFileName(aside)}";
    }

    /// <summary>
    /// Moves whatever stands at <paramref name="path"/> to a free name ending in <see cref="KeptAsideSuffix"/>, so
    /// that nothing of it is lost and defaults can take its place; the new name, or null when it could not move.
    /// </summary>
    public static string? KeepAside(string path) => KeepAside(path, out _);

    /// <summary>As <see cref="KeepAside(string)"/>; <paramref name="error"/> says why it could not move.</summary>
    public static string? KeepAside(string path, out string? error)
    {
        error = null;
        try
        {
            string target = path + KeptAsideSuffix;
            for (int n = 2; File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null; n++)
                target = path + KeptAsideSuffix + "-" + n.ToString(CultureInfo.InvariantCulture);
            if (Directory.Exists(path) && new FileInfo(path).LinkTarget is null) Directory.Move(path, target);
            else File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte-order mark) through <see cref="TryWrite(string, ReadOnlySpan{byte})"/>.</summary>
    public static string? TryWrite(string path, string text) => TryWrite(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Writes the whole file atomically: a temporary file beside it, flushed to disk, then renamed over it. Null
    /// when it worked; else why not, and the old file is as it was (the temporary file is removed).
    /// </summary>
    public static string? TryWrite(string path, ReadOnlySpan<byte> bytes)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (Directory.Exists(path)) return "a directory stands in its place";
            // Whatever a crash left under the temporary name goes first: opening a pipe there would wait forever.
            if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget is not null) File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(true);
            }
            File.Move(tmp, path, true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            try
            {
                if (File.Exists(tmp)) File.Delete(tmp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
            }
            return e.Message;
        }
    }

    /// <summary>
    /// Appends one whole record (a line) to a log-like file: either all of it is there afterwards or the file is
    /// cut back to where it was. Null when it worked, else why not.
    /// </summary>
    public static string? TryAppend(string path, ReadOnlySpan<byte> record)
    {
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null) Directory.CreateDirectory(dir);
            if (Directory.Exists(path)) return "a directory stands in its place";
            // An empty entry may be a pipe, which would block the open; empty, it holds nothing to lose.
            var info = new FileInfo(path);
            if (info.Exists && info.Length == 0) File.Delete(path);
            long start = -1;
            try
            {
                using var fs = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, bufferSize: 0);
                start = fs.Length;
                try
                {
                    fs.Write(record);
                }
                catch (IOException)
                {
                    fs.SetLength(start);
                    throw;
                }
                return null;
            }
            catch (IOException) when (start == 0)
            {
                // The file this append made holds nothing: it goes again.
                File.Delete(path);
                throw;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    // The files whose last write failed and was said: a file that keeps failing is said once, and again only
    // after a write of it worked in between.
    private static readonly ConcurrentDictionary<string, bool> sFailing = new(StringComparer.Ordinal);

    /// <summary>
    /// Notes the outcome of a write of <paramref name="path"/> (null: it worked); true when a failure is new and
    /// should be said, false for a failure already said and for a success.
    /// </summary>
    public static bool FailureIsNew(string path, string? problem)
    {
        string key = Path.GetFullPath(path);
        if (problem is null)
        {
            sFailing.TryRemove(key, out _);
            return false;
        }
        return sFailing.TryAdd(key, true);
    }

    /// <summary>Text from outside (a file, the network) made fit for one log line: control characters escaped, at most <paramref name="max"/> characters.</summary>
    public static string Printable(string? text, int max = 200)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var sb = new StringBuilder(Math.Min(text.Length, max) + 8);
        foreach (char c in text)
        {
            if (sb.Length >= max)
            {
                sb.Append('…');
                break;
            }
            if (c == '\\') sb.Append("\\\\");
            else if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }
}
