/*
 * Checks that a banner switch returning false, once applied, hides the banner and leaves rewarded
 * video as the one displayable format among those tested, and that clearing the switch brings
 * interstitials back.
 */
namespace Quenmarrow.Game.Tests;

public sealed class CoreLiteHelperTests
{
    [Fact]
    public void Switching_the_banner_formats_off_hides_the_banner_and_blocks_all_but_rewarded_videos()
    {
        using var ads = new AdsWorld();
        Assert.True(ads.StepUntil(() => ads.Overlay.BannerVisible));
        Assert.True(CoreLiteHelper.ShouldShowBanner);

        CoreLiteHelper.ShouldShowBannerAction = () => false;
        CoreLiteHelper.UpdateBanner();
        ads.Host.Step(3);
        Assert.False(Ads.IsShowing(AdsType.BANNER));
        Assert.False(ads.Overlay.BannerVisible);
        foreach (var type in new[] { AdsType.BANNER, AdsType.INTERSTITIAL, AdsType.NATIVE, AdsType.RWD_INTER })
            Assert.False(Ads.IsDisplayable(type), type + " still displayable");
        Assert.True(Ads.IsDisplayable(AdsType.REWARDED));

        // The delegate is static state, not held by this world; with null in place the default
        // applies again at the next UpdateBanner.
        CoreLiteHelper.ShouldShowBannerAction = null;
        CoreLiteHelper.UpdateBanner();
        Assert.True(Ads.IsDisplayable(AdsType.INTERSTITIAL));
    }
}
