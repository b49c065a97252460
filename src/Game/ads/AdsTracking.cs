/*
 * Carries ad events from the controllers and displayers to analytics behind one interface, reached
 * through Ads.Tracking. The implementation keeps no state: it hands calls straight to the static
 * TrackingManager, except AdMob revenue, which it first packs into a parameter dictionary. Callers
 * decide when an event counts; nothing is filtered here.
 */
namespace Quenmarrow;

/// <summary>
/// Where the ads framework reports its events (shows, no-fills, rewarded completions, impressions, revenue).
/// By default they go to the tracking manager; a test can put its own on the facade.
/// </summary>
public interface IAdsTracking
{
    void OnInterstitialShow(string adNetwork, string placement);
    /// <summary>
    /// Sent in addition to the two-argument form, not in its place: the controller calls it only
    /// for saved counts 2 to 10, so show 1 gives one event, show 2 both, show 11 one again.
    /// </summary>
    void OnInterstitialShow(string adNetwork, string placement, int showCount);
    /// <summary>
    /// A show held back by the interval is not a no-fill; this reports a permitted show for which
    /// no displayer has an ad.
    /// </summary>
    void OnInterstitialNoFill();
    void OnBannerShow();
    void OnBannerNoFill();
    void OnRewardAdsShow(string adNetwork, string placement);
    void OnRewardAdsShow(string adNetwork, string placement, int showCount);
    void OnRewardAdsComplete(string adNetwork, string placement);
    void OnRewardAdsNoFill();
    void OnAdsImpress(string adNetwork, string medium, string source, string adUnitName, string adFormat, string currency, string value);
    void OnAdClick(string adNetwork, string adFormat);
    void OnAdmobAdRevenue(long valueMicros, string currency, int precision, string adUnitId, string network);
}

/// <summary>The ad events as the tracking manager's catalogue sends them to the analytics vendors.</summary>
public sealed class TrackingManagerAdsTracking : IAdsTracking
{
    public void OnInterstitialShow(string adNetwork, string placement) => TrackingManager.OnInterstitialShow(adNetwork, placement);
    public void OnInterstitialShow(string adNetwork, string placement, int showCount) => TrackingManager.OnInterstitialShow(adNetwork, placement, showCount);
    public void OnInterstitialNoFill() => TrackingManager.OnInterstitialNoFill();
    public void OnBannerShow() => TrackingManager.OnBannerShow();
    public void OnBannerNoFill() => TrackingManager.OnBannerNoFill();
    public void OnRewardAdsShow(string adNetwork, string placement) => TrackingManager.OnRewardAdsShow(adNetwork, placement);
    public void OnRewardAdsShow(string adNetwork, string placement, int showCount) => TrackingManager.OnRewardAdsShow(adNetwork, placement, showCount);
    public void OnRewardAdsComplete(string adNetwork, string placement) => TrackingManager.OnRewardAdsComplete(adNetwork, placement);
    public void OnRewardAdsNoFill() => TrackingManager.OnRewardAdsNoFill();

    public void OnAdsImpress(string adNetwork, string medium, string source, string adUnitName, string adFormat, string currency, string value) =>
        TrackingManager.OnAdsImpress(adNetwork, medium, source, adUnitName, adFormat, currency, value);

    public void OnAdClick(string adNetwork, string adFormat) => TrackingManager.OnAdClick(adNetwork, adFormat);

    /// <summary>
    /// The amount goes out unconverted, in millionths of a currency unit: 12500 is 0.0125. The keys
    /// are the event's parameter names, so renaming one changes what analytics receives.
    /// </summary>
    public void OnAdmobAdRevenue(long valueMicros, string currency, int precision, string adUnitId, string network) =>
        TrackingManager.SendEvent(TrackingConstants.kAdmobAdRevenue, new Dictionary<string, object>
        {
            ["valuemicros"] = valueMicros,
            ["currency"] = currency,
            ["precision"] = precision,
            ["adunitid"] = adUnitId,
            ["network"] = network,
        });
}
