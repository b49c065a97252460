/*
 * Tests when the interstitial, rewarded and banner controllers show an ad, which displayer they
 * pick and what they count and track. Each test creates controllers through AdsFactory, hands them
 * to the facade with UseController, adds fake displayers and then calls the static Ads methods as
 * the game would. Nothing happens by itself: the test moves the clock, marks ads as ready and
 * reports their closing. A second class checks the state that Ads holds before its facade exists.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>Format controllers over displayers of the test's own, on a clock moved by hand.</summary>
public sealed class AdsControllerTests : IDisposable
{
    private readonly GameWorld mW = new(build: false);
    private readonly ManualAdsClock mClock = new();
    private readonly RecordingAdsTracking mTracking = new();
    private readonly Ads mAds;
    private readonly FakeNetwork mNetwork = new();

    public AdsControllerTests()
    {
        // Ins makes the facade, since the world was built without managers. Clock and tracking are
        // swapped here, before any test creates a controller.
        mAds = Ads.Ins!;
        mAds.clock = mClock;
        mAds.tracking = mTracking;
    }

    public void Dispose() => mW.Dispose();

    private sealed class FakeNetwork() : AdsNetwork(new AdsNetworkConfig())
    {
        public override AdsNetworkID Id => AdsNetworkID.APPLOVIN;
        public override void Init() { }
        public override AdsDisplayer CreateAdsDisplayer(AdsType type, DisplayConfig displayConfig) => new FakeDisplayer(type, this, displayConfig);
        public override string ToString() => "fake";
    }

    /// <summary>
    /// Load does nothing and Show leaves IsAdReady alone, so an ad is ready exactly when the test
    /// says so and one displayer can be shown many times. Show also raises no callback; a test ends
    /// the show with Closed or onAdsHide.
    /// </summary>
    private sealed class FakeDisplayer(AdsType type, AdsNetwork network, DisplayConfig config) : AdsDisplayer(type, network, config)
    {
        public int Shows;
        public bool Visible;
        public override void Init() { }
        public override void Load() { }
        public override void Show() { Shows++; Visible = true; }
        public override void Hide() => Visible = false;

        public void Loaded()
        {
            // Set before the callback, because the controller reacts to it by choosing among
            // displayers that are ready.
            IsAdReady = true;
            onAdsLoaded();
        }

        /// <summary>The network closed the ad after confirming its impression.</summary>
        public void Closed()
        {
            Visible = false;
            // The impression is confirmed before the hide, and it is this call that raises the
            // interstitial's show count.
            onAdsShowSuccess();
            onAdsHide();
        }
    }

    /// <summary>
    /// Adds a displayer to the controller. A lower order is preferred, and ready decides whether it
    /// has an ad from the start.
    /// </summary>
    private FakeDisplayer Displayer(AdsController controller, AdsType type, int order, bool ready = true)
    {
        var d = new FakeDisplayer(type, mNetwork, new DisplayConfig { order = order, placement = "p" + order }) { IsAdReady = ready };
        controller.AddDisplayer(d);
        return d;
    }

    private (InterstitialController Inter, RewardAdsController Rewarded) Formats()
    {
        var rewarded = (RewardAdsController)AdsFactory.CreateAdsController(AdsType.REWARDED);
        mAds.UseController(rewarded);
        var inter = (InterstitialController)AdsFactory.CreateAdsController(AdsType.INTERSTITIAL);
        mAds.UseController(inter);
        return (inter, rewarded);
    }

    [Fact]
    public void Interstitials_wait_the_first_interval_then_come_at_most_once_per_interval_and_a_rewarded_video_pushes_them_back()
    {
        var (inter, rewarded) = Formats();
        var shown = Displayer(inter, AdsType.INTERSTITIAL, 1);
        Displayer(rewarded, AdsType.REWARDED, 1);

        // One second short of the 90 second first interval. The refused request leaves no event,
        // not even a no-fill.
        mClock.Seconds = 89;
        Ads.ShowInterstitial(false);
        Assert.Equal(0, shown.Shows);
        Assert.Empty(mTracking.Events);

        // True forces the show past the interval. The force holds for one show: the flag is down
        // again once the ad has closed.
        Ads.ShowInterstitial(true);
        Assert.Equal(1, shown.Shows);
        shown.Closed();
        Assert.False(inter.forceShow);

        // The forced show at 89 restarted the interval. At 178 only 89 seconds have passed, so the
        // request is refused; at 179 it is the full 90.
        mClock.Seconds = 89 + 89;
        Ads.ShowInterstitial(false);
        Assert.Equal(1, shown.Shows);
        mClock.Seconds = 89 + 90;
        Ads.ShowInterstitial(false);
        Assert.Equal(2, shown.Shows);
        shown.Closed();

        // The last interstitial came at 179, so by its own interval one would be due at 489. It is
        // the rewarded video at 400 that blocks it until 490.
        mClock.Seconds = 400;
        Ads.ShowRewardAds(_ => { });
        mClock.Seconds = 489;
        Ads.ShowInterstitial(false);
        Assert.Equal(2, shown.Shows);
        mClock.Seconds = 490;
        Ads.ShowInterstitial(false);
        Assert.Equal(3, shown.Shows);
    }

    [Fact]
    public void The_wall_clock_moving_does_not_touch_the_spacing()
    {
        var (inter, _) = Formats();
        var shown = Displayer(inter, AdsType.INTERSTITIAL, 1);
        // Wall time jumps three days ahead and then to three days before the start, while the ads
        // clock only goes from 0 to 90. One show is expected in all.
        mW.AdvanceClock(TimeSpan.FromDays(3));
        Ads.ShowInterstitial(false);
        mW.Clock.UtcNow = GameWorld.Start.AddDays(-3);
        mClock.Seconds = 90;
        Ads.ShowInterstitial(false);
        Assert.Equal(1, shown.Shows);
    }

    [Fact]
    public void Show_counters_persist_and_number_the_second_to_tenth_show()
    {
        var (inter, rewarded) = Formats();
        var interAd = Displayer(inter, AdsType.INTERSTITIAL, 1);
        Displayer(rewarded, AdsType.REWARDED, 1);
        mClock.Seconds = 1000;
        // Eleven rounds go one past the last numbered show. All eleven give the plain event, but
        // only shows 2 to 10 also give a numbered one, nine in total.
        for (int i = 0; i < 11; i++)
        {
            Ads.ShowInterstitial(true);
            // The interstitial counts when the network confirms the impression, the rewarded video when it starts.
            Assert.Equal(i, inter.ShowCount);
            interAd.Closed();
            Ads.ShowRewardAds(_ => { });
            // Only the hide is reported, with no confirmed impression, and the rewarded count
            // still reaches 11 because it rose at the start of the show.
            rewarded.Displayers[0].onAdsHide();
        }

        var prefs = mW.Services.Preferences;
        Assert.Equal(11, prefs.GetInt(InterstitialController.SHOW_COUNT_KEY));
        Assert.Equal(11, prefs.GetInt(RewardAdsController.SHOW_COUNT_KEY));
        string[] numbered = ["_2", "_3", "_4", "_5", "_6", "_7", "_8", "_9", "_10"];
        Assert.Equal(numbered, Numbered("interstitial"));
        Assert.Equal(numbered, Numbered("rewarded"));
        Assert.Equal(11, mTracking.Count("interstitial"));
        Assert.Equal(11, mTracking.Count("rewarded"));
        // A newly created controller starts from the stored count, not from zero.
        Assert.Equal(11, ((InterstitialController)AdsFactory.CreateAdsController(AdsType.INTERSTITIAL)).ShowCount);
    }

    /// <summary>
    /// Picks the numbered events of one format and cuts off the name: "interstitial_2" gives "_2".
    /// The digit test drops entries such as "interstitial_no_fill".
    /// </summary>
    private string[] Numbered(string name) =>
        mTracking.Events.Where(e => e.StartsWith(name + "_", StringComparison.Ordinal) && char.IsDigit(e[name.Length + 1])).Select(e => e[name.Length..]).ToArray();

    [Fact]
    public void The_preferred_displayer_with_an_ad_shows_and_a_network_without_one_is_passed_over()
    {
        var (inter, _) = Formats();
        // The less preferred displayer is added first, so the choice has to follow order and not
        // the sequence of adding.
        var second = Displayer(inter, AdsType.INTERSTITIAL, 2);
        var first = Displayer(inter, AdsType.INTERSTITIAL, 1, ready: false);
        Assert.Same(second, inter.AvailableDisplayer);

        Ads.ShowInterstitial(true);
        Assert.Equal((0, 1), (first.Shows, second.Shows));
        second.Closed();

        first.IsAdReady = true;
        Ads.ShowInterstitial(true);
        Assert.Equal((1, 1), (first.Shows, second.Shows));
        first.Closed();

        // With no ad in either displayer even a forced request only tracks a no-fill, and the
        // format does not count as showing.
        first.IsAdReady = second.IsAdReady = false;
        Ads.ShowInterstitial(true);
        Assert.Equal(1, mTracking.Count("interstitial_no_fill"));
        Assert.False(Ads.IsShowing(AdsType.INTERSTITIAL));
    }

    [Fact]
    public void The_banner_switches_to_a_better_network_and_a_hide_without_a_banner_keeps_the_request()
    {
        var banner = (BannerController)AdsFactory.CreateAdsController(AdsType.BANNER);
        mAds.UseController(banner);
        var main = Displayer(banner, AdsType.BANNER, 1, ready: false);
        var backup = Displayer(banner, AdsType.BANNER, 2, ready: false);
        var visibility = new List<bool>();
        mAds.onBannerVisibiltyChanged += visibility.Add;

        // No banner is ready, so a no-fill is tracked, but the request stays open and the next
        // banner to load answers it.
        Ads.ShowBanner();
        Assert.Equal(1, mTracking.Count("banner_no_fill"));
        backup.Loaded();
        Assert.True(backup.Visible);
        // Order 1 beats the backup already on screen, so the controller shows this one and hides
        // the other.
        main.Loaded();
        Assert.True(main.Visible);
        Assert.False(backup.Visible);
        Assert.Same(main, banner.Current);

        Ads.HideBanner();
        Assert.False(main.Visible);
        // The two true values come from the backup and then the main banner being shown. Hiding
        // the backup during the switch reports no false; only HideBanner does.
        Assert.Equal([true, true, false], visibility);

        // A banner that loads while none is asked for is hidden at once.
        backup.Loaded();
        Assert.False(backup.Visible);
        Assert.False(Ads.IsShowing(AdsType.BANNER));

        // Hiding with no banner on screen does nothing: the request stays pending and shows when one loads.
        main.IsAdReady = backup.IsAdReady = false;
        Ads.ShowBanner();
        Ads.HideBanner();
        Assert.True(Ads.IsShowing(AdsType.BANNER));
        main.Loaded();
        Assert.True(main.Visible);
    }

    [Fact]
    public void ABannerSwitchedOffIsNotShownButIsStillHidden()
    {
        var banner = (BannerController)AdsFactory.CreateAdsController(AdsType.BANNER);
        mAds.UseController(banner);
        var shown = Displayer(banner, AdsType.BANNER, 1);
        Ads.ShowBanner();
        Ads.SetDisplayable(AdsType.BANNER, false);
        Ads.ShowBanner();
        // The count is still 1 from the first request: the switch stopped the second. HideBanner
        // ignores the switch, or the banner would be stuck on screen.
        Assert.Equal(1, shown.Shows);
        Ads.HideBanner();
        Assert.False(shown.Visible);
    }

}

/// <summary>The facade's class-wide state belongs to the run, not to the facade: it is there before it starts.</summary>
public sealed class AdsFacadeStateTests
{
    [Fact]
    public void Subscriptions_and_switches_made_before_the_facade_exists_are_kept()
    {
        using var w = new GameWorld(build: false);
        int heard = 0;
        Ads.Subscribe(AdsType.REWARDED, _ => heard++, true);
        Ads.SetDisplayable(AdsType.BANNER, false);
        // Instance only looks, while Ins makes the facade when there is none. Null here shows that
        // neither call above created it.
        Assert.Null(Ads.Instance);
        Assert.Equal(0, heard);

        Assert.NotNull(Ads.Ins);
        Ads.Notify(AdsType.REWARDED);
        Assert.Equal(1, heard);
        // The switch set earlier survived the creation of the facade. A format that was never
        // switched is displayable by default.
        Assert.False(Ads.IsDisplayable(AdsType.BANNER));
        Assert.True(Ads.IsDisplayable(AdsType.RWD_INTER));
    }
}
