/*
 * Answers settings by key from two in-memory layers: values loaded from a JSON file, and defaults
 * registered by the caller. A fetch waits, parses the file outside the lock, then swaps in the
 * whole active map under it; SetDefaultsAsync merges into the defaults under the same lock.
 * GetValue searches both layers and wraps the text it finds with its source. Text is converted
 * only when a typed property is read, so a wrongly typed value fails at that read and not during
 * the fetch. Both updates run on worker threads, so await them before reading values that depend
 * on them.
 */
using System.Globalization;
using System.Text.Json;

namespace Quenmarrow.Sdk.Backend;

public enum ValueSource
{
    StaticValue,
    DefaultValue,
    RemoteValue,
}

/// <summary>One remote-config value as text, read in the type asked for; a text that is not of that type throws <see cref="FormatException"/>.</summary>
public readonly struct ConfigValue(string text, ValueSource source)
{
    public ValueSource Source { get; } = source;
    public string StringValue { get; } = text ?? "";

    /// <summary>
    /// Empty text throws here, while BooleanValue reads it as false; a whole number beyond 64 bits
    /// throws OverflowException.
    /// </summary>
    public long LongValue => long.Parse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture);

    public double DoubleValue => double.Parse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture);

    public bool BooleanValue => StringValue.ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" or "" => false,
        _ => throw new FormatException($"'{StringValue}' is not a boolean."),
    };
}

/// <summary>
/// Remote configuration: a fetch reads the local JSON file that plays the server (an object of key to value)
/// on a worker thread and activates it; reads answer the activated value, else the registered default, else
/// an empty static value. Any thread.
/// </summary>
public sealed class BackendRemoteConfig
{
    private readonly string mPath;
    private readonly int mFetchDelayMs;
    private readonly SdkLogger mLog;
    private readonly object mLock = new();
    /// <summary>
    /// Replaced as a whole and not merged, so a key dropped from the file falls back to its default
    /// after the next successful fetch.
    /// </summary>
    private Dictionary<string, string> mActive = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> mDefaults = new(StringComparer.Ordinal);

    public BackendRemoteConfig(string path, int fetchDelayMs, SdkLogger log)
    {
        mPath = path;
        mFetchDelayMs = fetchDelayMs;
        mLog = log;
    }

    public int FetchCount { get; private set; }

    /// <summary>Fetches and activates; true when new values were activated (a missing or broken file activates nothing).</summary>
    public Task<bool> FetchAndActivateAsync() => Task.Run(async () =>
    {
        // The minimum of 1 also keeps negative settings from Task.Delay, which would wait forever
        // on -1 and throw on anything lower.
        await Task.Delay(Math.Max(1, mFetchDelayMs)).ConfigureAwait(false);
        var values = ReadFile();
        lock (mLock)
        {
            // Counts failed fetches too, since it runs before the null check.
            FetchCount++;
            if (values is null) return false;
            mActive = values;
            return true;
        }
    });

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults) => Task.Run(() =>
    {
        lock (mLock)
        {
            // Enumerated on the worker thread, so the caller must leave the dictionary unchanged
            // until the task completes. Keys registered earlier and absent here keep their values.
            foreach (var kv in defaults) mDefaults[kv.Key] = ToText(kv.Value);
        }
    });

    public ConfigValue GetValue(string key)
    {
        lock (mLock)
        {
            // Presence decides, not content: a JSON null activated as empty text still hides the
            // default.
            if (mActive.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
            if (mDefaults.TryGetValue(key, out var def)) return new ConfigValue(def, ValueSource.DefaultValue);
            return new ConfigValue("", ValueSource.StaticValue);
        }
    }

    private Dictionary<string, string>? ReadFile()
    {
        string? text = DataFile.ReadOrSetAside(mPath, out string? problem);
        if (problem is not null) mLog(SdkLogLevel.Warning, $"Remote configuration: {problem}; the values stay as they were.");
        if (text is null) return null;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the remote values are not an object");
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                // A repeated key keeps its last value. Numbers keep their spelling: 1e3 is stored
                // as "1e3", which DoubleValue reads as 1000 but LongValue rejects.
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Null => "",
                    _ => p.Value.GetRawText(),
                };
            }
            return values;
        }
        catch (JsonException e)
        {
            mLog(SdkLogLevel.Warning, $"Remote configuration: {DataFile.SetAside(mPath, DataFile.Printable(e.Message, 160))}; the values stay as they were.");
            return null;
        }
    }

    /// <summary>
    /// Invariant formatting matches the parsing in ConfigValue: 0.5 becomes "0.5" even where the
    /// system writes a decimal comma.
    /// </summary>
    private static string ToText(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };
}
