namespace Quenmarrow;

/// <summary>The non-rewarded ad formats switched on or off together.</summary>
public partial class CoreLiteHelper
{
    private Func<bool>? mShouldShowBannerAction;

    /// <summary>Decides whether the non-rewarded ad formats may show; unset means yes.</summary>
    public static Func<bool>? ShouldShowBannerAction
    {
        get => instance.mShouldShowBannerAction;
        set => instance.mShouldShowBannerAction = value;
    }

    public static bool ShouldShowBanner => ShouldShowBannerAction?.Invoke() ?? true;

    /// <summary>
    /// Switches banners, interstitials, native ads and rewarded interstitials on or off together by
    /// <see cref="ShouldShowBanner"/> (rewarded videos stay as they are); off also hides a banner on screen.
    /// </summary>
    public static void UpdateBanner()
    {
        bool show = ShouldShowBanner;
        Ads.SetDisplayable(AdsType.BANNER, show);
        Ads.SetDisplayable(AdsType.INTERSTITIAL, show);
        Ads.SetDisplayable(AdsType.NATIVE, show);
        Ads.SetDisplayable(AdsType.RWD_INTER, show);
        if (!show) Ads.HideBanner();
    }
}
