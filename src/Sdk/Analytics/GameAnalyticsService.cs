namespace Quenmarrow.Sdk.Analytics;

public enum GAProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

public enum GAAdAction
{
    Undefined = 0,
    Clicked = 1,
    Show = 2,
    FailedShow = 3,
    RewardReceived = 4,
}

public enum GAAdType
{
    Undefined = 0,
    Video = 1,
    RewardedVideo = 2,
    Playable = 3,
    Interstitial = 4,
    OfferWall = 5,
    Banner = 6,
}

/// <summary>
/// The game-analytics service: progression events and ad events, each a line in its analytics file once the
/// service is initialised (events before that are refused, as the real service refuses them).
/// </summary>
public sealed class GameAnalyticsService
{
    private readonly AnalyticsFile mFile;
    private volatile bool mInitialized;

    public GameAnalyticsService(AnalyticsFile file)
    {
        mFile = file;
    }

    public bool IsInitialized => mInitialized;

    /// <summary>True once the service records the ad mediation's impression revenue on its own.</summary>
    public bool RecordsMediationImpressions { get; private set; }

    public void Initialize() => mInitialized = true;

    public void SubscribeMediationImpressions() => RecordsMediationImpressions = true;

    public void AddProgressionEvent(GAProgressionStatus status, string progression01)
    {
        if (!mInitialized) return;
        mFile.Append("progression", new KeyValuePair<string, object?>[]
        {
            new("status", status.ToString()),
            new("progression01", progression01),
        });
    }

    public void AddAdEvent(GAAdAction action, GAAdType type, string sdkName, string placement)
    {
        if (!mInitialized) return;
        mFile.Append("ad", new KeyValuePair<string, object?>[]
        {
            new("action", action.ToString()),
            new("type", type.ToString()),
            new("sdk_name", sdkName),
            new("placement", placement),
        });
    }

    /// <summary>An impression of the ad mediation with its revenue; recorded only while subscribed.</summary>
    public void RecordMediationImpression(string network, string adUnit, string format, double revenue)
    {
        if (!mInitialized || !RecordsMediationImpressions) return;
        mFile.Append("impression", new KeyValuePair<string, object?>[]
        {
            new("network", network),
            new("ad_unit", adUnit),
            new("format", format),
            new("revenue", revenue),
        });
    }
}
