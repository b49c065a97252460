namespace Quenmarrow;

/// <summary>The ads part of "GameAssets/ThirdPartyConfig": the integrations the build carries and the ads settings.</summary>
public partial class ThirdPartyConfig
{
    public bool useGoogleMobileAds;
    public bool useIronSrcAds;
    public bool useUnityAds;
    public bool useNativeAdmob;
    public bool useAppFlyer;
    public bool useAdjust;
    public bool useMaxSDK;
    public bool useFacebookSDK;
    public AdsConfig adsConfig = new();

    /// <summary>The authored asset, or an empty configuration (no networks, no formats) when it is missing.</summary>
    public static ThirdPartyConfig Current => Ins ?? new ThirdPartyConfig();

    partial void FindAppLovinEnabled(ref bool enabled) => enabled = adsConfig.FindAdsNetwork(AdsNetworkID.APPLOVIN)?.enabled ?? false;
}
