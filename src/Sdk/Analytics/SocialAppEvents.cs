namespace Quenmarrow.Sdk.Analytics;

/// <summary>
/// The social network's app-event log. It accepts events only once the social service reports itself started
/// (<see cref="MarkInitialized"/>, called by the social login stand-in when its start completes); an event
/// logged before then is refused, as the real service refuses it.
/// </summary>
public sealed class SocialAppEvents
{
    private readonly AnalyticsFile mFile;
    private volatile bool mInitialized;

    public SocialAppEvents(AnalyticsFile file)
    {
        mFile = file;
    }

    public bool IsInitialized => mInitialized;

    public void MarkInitialized() => mInitialized = true;

    /// <summary>Returns false (and records nothing) while the service is not started.</summary>
    public bool LogAppEvent(string logEvent, float? valueToSum = null, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (!mInitialized) return false;
        List<KeyValuePair<string, object?>>? p = null;
        if (parameters is not null && parameters.Count > 0)
        {
            p = new List<KeyValuePair<string, object?>>(parameters.Count);
            foreach (var kv in parameters) p.Add(new(kv.Key, kv.Value));
        }
        KeyValuePair<string, object?>[]? fields = valueToSum is { } v ? new[] { new KeyValuePair<string, object?>("valueToSum", v) } : null;
        mFile.Append(logEvent, p, fields);
        return true;
    }
}
