using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Backend;

namespace Quenmarrow;

/// <summary>
/// The back end's analytics. Everything it receives waits until the back end reports that it is ready (on the
/// main thread, through the dispatcher), then goes out in arrival order. The wait is bounded: a back end that
/// never becomes ready keeps the first <see cref="MAX_PENDING"/> events and drops the rest, said once in the log.
/// </summary>
public class FirebaseTrackingVendor : TrackingVendor
{
    public const int MAX_PENDING = 500;

    /// <summary>Not read.</summary>
    public string Store = "gplay";

    public bool firebaseInitialized;

    public List<TrackingEvent> pendingEvents = new();

    private bool mReportedFull;
    private BackendAnalytics? mAnalytics;

    public override void Init()
    {
        firebaseInitialized = false;
        if (FirebaseManager.Initialized)
        {
            // The back end was ready before tracking started: nothing to wait for.
            OnFirebaseInitialized();
            return;
        }
        FirebaseManager.onInitialized += OnFirebaseInitialized;
    }

    private void OnFirebaseInitialized()
    {
        FirebaseManager.onInitialized -= OnFirebaseInitialized;
        mAnalytics = SdkServices.instance.Backend.Analytics;
        mAnalytics.SetAnalyticsCollectionEnabled(true);
        mAnalytics.SetUserProperty("store", "gplay");
        mAnalytics.SetSessionTimeoutDuration(TimeSpan.FromMinutes(30));
        firebaseInitialized = true;
        var queued = pendingEvents;
        pendingEvents = new List<TrackingEvent>();
        foreach (var e in queued) OnEvent(e);
    }

    public override void OnEvent(TrackingEvent e)
    {
        if (!firebaseInitialized || mAnalytics is null)
        {
            if (pendingEvents.Count < MAX_PENDING)
            {
                pendingEvents.Add(e);
            }
            else if (!mReportedFull)
            {
                mReportedFull = true;
                Log.Warning(string.Create(CultureInfo.InvariantCulture,
                    $"The back end is not ready and {MAX_PENDING} analytics events are waiting for it; later events are dropped."));
            }
            return;
        }
        if (e.value is { } value)
        {
            mAnalytics.LogEvent(e.Name, "value", value);
        }
        else if (e.contents.Count > 0)
        {
            var parameters = new List<KeyValuePair<string, string>>(e.contents.Count);
            foreach (var kv in e.contents) parameters.Add(new(kv.Key, TrackingHelper.ToText(kv.Value)));
            mAnalytics.LogEvent(e.Name, parameters);
        }
        else
        {
            mAnalytics.LogEvent(e.Name);
        }
    }
}
