namespace Quenmarrow.Sdk.Analytics;

/// <summary>
/// The install-attribution service: started with a developer key and an application id, then told to track;
/// every event it receives (a name and text parameters) is recorded in its analytics file. Neither the key nor
/// the push token is ever written anywhere: the file gets events only.
/// </summary>
public sealed class AttributionService
{
    private readonly AnalyticsFile mFile;
    private readonly SdkLogger mLog;
    private readonly object mLock = new();
    private bool mHasKey;

    public AttributionService(AnalyticsFile file, SdkLogger? log = null)
    {
        mFile = file;
        mLog = log ?? SdkLoggers.Silent;
    }

    public bool Configured { get; private set; }
    public bool Tracking { get; private set; }

    /// <summary>True once the back end handed over a push token (for uninstall measurement).</summary>
    public bool HasUninstallToken { get; private set; }

    /// <summary>The object the service would call back with conversion data; kept, never called (it defines no callbacks).</summary>
    public object? CallbackObject { get; private set; }

    public void InitSdk(string devKey, string appId, object? callbackObject)
    {
        lock (mLock)
        {
            mHasKey = !string.IsNullOrEmpty(devKey);
            CallbackObject = callbackObject;
            Configured = true;
        }
    }

    public void StartSdk()
    {
        lock (mLock)
        {
            if (!Configured)
            {
                mLog(SdkLogLevel.Warning, "Attribution: start asked before the service was set up; nothing is tracked.");
                return;
            }
            if (!mHasKey) mLog(SdkLogLevel.Warning, "Attribution: started without a developer key; events are recorded locally only.");
            Tracking = true;
        }
    }

    public void SendEvent(string eventName, IReadOnlyDictionary<string, string> eventValues)
    {
        if (!Tracking) return;
        var parameters = new List<KeyValuePair<string, object?>>(eventValues.Count);
        foreach (var kv in eventValues) parameters.Add(new(kv.Key, kv.Value));
        mFile.Append(eventName, parameters);
    }

    public void UpdateServerUninstallToken(string token) => HasUninstallToken = !string.IsNullOrEmpty(token);
}
