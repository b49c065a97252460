/*
 * Forwards ad events to the game-analytics service, turning the game's ad enums into the service's
 * own through two static mappings, and brackets the run with a "game" progression opened in Init
 * and completed on quit.
 */
using Quenmarrow.Sdk.Analytics;

namespace Quenmarrow;

/// <summary>The game-analytics service: only ad events, as its own ad events; the game's start and end as progression.</summary>
public class GATrackingVendor : TrackingVendor
{
    public GATrackingVendor()
    {
        // A missing configuration makes the comparison null == true, which is false, so nothing is
        // subscribed. As constructor code, this precedes Initialize in Init.
        if (ThirdPartyConfig.Ins?.IsAppLovinEnabled() == true) SdkServices.instance.GameAnalytics.SubscribeMediationImpressions();
    }

    public override void Init()
    {
        var sdk = SdkServices.instance.GameAnalytics;
        sdk.Initialize();
        sdk.AddProgressionEvent(GAProgressionStatus.Start, "game");
    }

    public override void OnEvent(TrackingEvent e)
    {
        // Both tests must pass: an event typed Ads but of another class is dropped silently.
        if (e.Type != EventType.Ads || e is not TrackingAdsEvent ad) return;
        SdkServices.instance.GameAnalytics.AddAdEvent(MapAction(ad.Action), MapType(ad.AdsType), ad.AdsNetwork, ad.Placement);
    }

    public override void OnApplicationQuit() => SdkServices.instance.GameAnalytics.AddProgressionEvent(GAProgressionStatus.Complete, "game");

    /// <summary>
    /// An unlisted action becomes Undefined, and OnEvent still sends it.
    /// </summary>
    public static GAAdAction MapAction(AdsAction action) => action switch
    {
        AdsAction.Show => GAAdAction.Show,
        AdsAction.RewardReceived => GAAdAction.RewardReceived,
        _ => GAAdAction.Undefined,
    };

    public static GAAdType MapType(AdsType type) => type switch
    {
        AdsType.BANNER => GAAdType.Banner,
        AdsType.INTERSTITIAL => GAAdType.Interstitial,
        AdsType.REWARDED => GAAdType.Interstitial,
        AdsType.NATIVE => GAAdType.OfferWall,
        _ => GAAdType.Undefined,
    };
}
