/*
 * Passes named events to the analytics file while its own switch is on; the file then applies the
 * player's consent separately. The switch starts off, so events logged before
 * SetAnalyticsCollectionEnabled(true) are dropped, not queued. User properties and the session
 * timeout stay in memory and are not added to the event lines.
 */
namespace Quenmarrow.Sdk.Backend;

/// <summary>The back end's analytics: events by name, with one integer parameter or with text parameters.</summary>
public sealed class BackendAnalytics
{
    private readonly Analytics.AnalyticsFile mFile;
    /// <summary>
    /// Locked on itself for reads and writes; names are case-sensitive, and setting one again
    /// replaces its value.
    /// </summary>
    private readonly Dictionary<string, string> mUserProperties = new(StringComparer.Ordinal);
    private volatile bool mCollectionEnabled;

    public BackendAnalytics(Analytics.AnalyticsFile file)
    {
        mFile = file;
    }

    public bool CollectionEnabled => mCollectionEnabled;

    public TimeSpan SessionTimeout { get; private set; } = TimeSpan.FromMinutes(30);

    public void SetAnalyticsCollectionEnabled(bool enabled) => mCollectionEnabled = enabled;

    public void SetUserProperty(string name, string value)
    {
        lock (mUserProperties) mUserProperties[name] = value;
    }

    public string? GetUserProperty(string name)
    {
        lock (mUserProperties) return mUserProperties.TryGetValue(name, out var v) ? v : null;
    }

    public void SetSessionTimeoutDuration(TimeSpan timeout) => SessionTimeout = timeout;

    public void LogEvent(string name)
    {
        // An empty array, unlike null, still gives the line an empty "params" object.
        if (mCollectionEnabled) mFile.Append(name, Array.Empty<KeyValuePair<string, object?>>());
    }

    public void LogEvent(string name, string parameterName, long parameterValue)
    {
        if (mCollectionEnabled) mFile.Append(name, new KeyValuePair<string, object?>[] { new(parameterName, parameterValue) });
    }

    public void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        if (!mCollectionEnabled) return;
        var p = new KeyValuePair<string, object?>[parameters.Count];
        // Pairs are structs, so string pairs do not convert to object pairs as a list; copying
        // keeps order and repeated keys.
        for (int i = 0; i < p.Length; i++) p[i] = new(parameters[i].Key, parameters[i].Value);
        mFile.Append(name, p);
    }
}
