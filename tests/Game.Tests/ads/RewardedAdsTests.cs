/*
 * Tests what a player gets from a rewarded video, from the request to the answer in the callback.
 * Requests go either through RewardedVideo.Show, the game's offer, which answers a request once,
 * or straight through Ads.ShowRewardAds, which passes on every report. Each test builds an
 * AdsWorld, usually waits until a video is available, then steps frames and presses the overlay's
 * buttons. Results are gathered in lists, so a missing or repeated callback is visible.
 */
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow.Game.Tests;

public sealed class RewardedAdsTests
{
    public enum Ending
    {
        WatchedToTheEnd,
        ClosedEarly,
        ShowFailed,
        RewardAfterClose,
    }

    public static TheoryData<Ending, bool> Endings => new()
    {
        { Ending.WatchedToTheEnd, true },
        { Ending.ClosedEarly, false },
        { Ending.ShowFailed, false },
        { Ending.RewardAfterClose, false },
    };

    /// <summary>
    /// However a video ends, the callback runs once with whether it was watched (a reward the network reports
    /// after the close does not count, and does not hold the answer back), a second report pays nothing, and the
    /// game runs on at the time scale it had.
    /// </summary>
    [Theory]
    [MemberData(nameof(Endings))]
    public void Each_ending_pays_at_most_once_and_lets_the_game_run_on(Ending ending, bool paid)
    {
        var behaviour = AdsWorld.Instant();
        // A rate of 1 makes the chosen ending certain: every show fails, or every reward comes
        // late.
        if (ending == Ending.ShowFailed) behaviour.ShowFailRate = 1;
        if (ending == Ending.RewardAfterClose) behaviour.LateRewardRate = 1;
        using var w = new AdsWorld(behaviour);
        // Differs from the normal scale of 1, so a game that resumed at 1 instead of its former
        // speed would fail the last check.
        Time.TimeScale = 0.8f;
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));

        var results = new List<bool>();
        Assert.Equal(eRewardedOffer.Started, RewardedVideo.Show(results.Add));
        // Show only starts the video; the callback must not run inside the call.
        Assert.Empty(results);
        if (ending == Ending.ClosedEarly)
        {
            // Waits for the game to stand still too, not just for the ad to cover the screen.
            Assert.True(w.StepUntil(() => w.Overlay.CoversScreen && Time.TimeScale == 0f));
            // Closing only asks. The first answer keeps the video on screen, the second gives it
            // up and ends it without pay.
            w.Overlay.PressClose();
            Assert.True(w.Overlay.IsConfirmingClose);
            w.Overlay.KeepWatchingButton.OnClick.Invoke();
            Assert.False(w.Overlay.IsConfirmingClose);
            Assert.True(w.Overlay.CoversScreen);
            w.Overlay.PressClose();
            w.Overlay.ForfeitButton.OnClick.Invoke();
        }
        // StepUntilClosed is true at once while no ad is up, so the ad has to appear first.
        if (ending is Ending.WatchedToTheEnd or Ending.RewardAfterClose) Assert.True(w.StepUntil(() => w.Overlay.CoversScreen));
        // A failed show may never cover the screen, so it is only awaited through its callback
        // below.
        if (ending != Ending.ShowFailed)
        {
            Assert.True(w.StepUntilClosed());
            // Three frames after the close the answer must be there, even when the network's
            // reward is still to come.
            w.Host.Step(3);
            Assert.Single(results);
        }
        Assert.True(w.StepUntil(() => results.Count > 0));
        // Leaves a second's worth of frames for a late reward or a second callback to turn up.
        w.Host.Step(60);

        Assert.Equal([paid], results);
        // A completion reported by hand after the end. It must reach neither the callback nor, as
        // the last line shows for unpaid endings, the tracking.
        Ads.UpdateShowAdsComplete(AdsType.REWARDED, true);
        Assert.Equal([paid], results);
        Assert.False(Ads.IsShowing(AdsType.REWARDED));
        Assert.False(w.Overlay.CoversScreen);
        Assert.Equal(0.8f, Time.TimeScale);
        Assert.Equal(paid ? 1 : 0, w.Tracking.Count("rewarded_complete"));
    }

    [Fact]
    public void The_video_holds_still_while_the_player_is_asked_whether_to_close_it_and_the_answer_decides()
    {
        using var w = new AdsWorld();
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));
        var results = new List<bool>();
        RewardedVideo.Show(results.Add);
        Assert.True(w.StepUntil(() => w.Overlay.CoversScreen));
        w.Host.Step(30);
        w.Overlay.PressClose();
        // Taken after the question opens, as the mark that Elapsed must keep while it is up and
        // pass once the video goes on.
        float asked = w.Overlay.Elapsed;

        // Longer than the whole video: it neither runs on nor pays while the question is up.
        w.Host.Step(240);
        Assert.True(w.Overlay.IsConfirmingClose);
        Assert.Equal(asked, w.Overlay.Elapsed);
        Assert.Empty(results);

        w.Overlay.KeepWatchingButton.OnClick.Invoke();
        w.Host.Step(2);
        Assert.True(w.Overlay.Elapsed > asked);
        Assert.True(w.StepUntil(() => results.Count > 0));
        Assert.Equal([true], results);
    }

    [Fact]
    public void The_facade_keeps_the_callback_until_the_next_request_and_the_games_offer_pays_once()
    {
        using var w = new AdsWorld();
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));
        var direct = new List<bool>();
        Ads.ShowRewardAds(direct.Add);
        Assert.True(w.StepUntilClosed());
        Assert.True(w.StepUntil(() => direct.Count > 0));
        // A second report for the same request reaches the same callback, so a direct caller hears
        // both true and false.
        Ads.UpdateShowAdsComplete(AdsType.REWARDED, false);
        Assert.Equal([true, false], direct);

        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));
        var offer = new List<bool>();
        RewardedVideo.Show(offer.Add);
        Assert.True(w.StepUntilClosed());
        Assert.True(w.StepUntil(() => offer.Count > 0));
        // The same kind of second report, but RewardedVideo has already answered, so the offer
        // stays at one result.
        Ads.UpdateShowAdsComplete(AdsType.REWARDED, true);
        Assert.Equal([true], offer);
        // The new request replaced the facade's callback, so the old list gained nothing.
        Assert.Equal(2, direct.Count);
    }

    [Fact]
    public void Play_now_and_the_banner_answer_a_click_as_a_sample_ad()
    {
        using var w = new AdsWorld(level: 3);
        Assert.True(w.StepUntil(() => w.Overlay.BannerVisible && Ads.IsAvailable(AdsType.REWARDED)));
        w.Overlay.BannerButton.OnClick.Invoke();
        Assert.Equal(1, w.Tracking.Count("ad_click:banner"));
        // A banner click is tracked by format and answered with a toast.
        Assert.Equal(AdTexts.Get("SampleAd"), w.Overlay.ToastText);

        var results = new List<bool>();
        RewardedVideo.Show(results.Add);
        Assert.True(w.StepUntil(() => w.Overlay.CoversScreen));
        w.Overlay.PlayNowButton.OnClick.Invoke();
        Assert.Equal(1, w.Tracking.Count("ad_click:rewarded"));
        // The click leaves the ad on screen and its reward as it was.
        Assert.True(w.Overlay.CoversScreen);
        Assert.True(w.StepUntil(() => results.Count > 0));
        Assert.Equal([true], results);
    }

    [Fact]
    public void ARequestWhileOneIsOnScreenStartsNothingAndTheShowReportsToTheNewCallback()
    {
        using var w = new AdsWorld();
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));
        var first = new List<bool>();
        var second = new List<bool>();
        Ads.ShowRewardAds(first.Add);
        Assert.True(w.StepUntil(() => w.Overlay.CoversScreen));
        // Replaces the callback without starting a video. The running one pays the second list,
        // the first stays empty and only one show is tracked.
        Ads.ShowRewardAds(second.Add);

        Assert.True(w.StepUntilClosed());
        Assert.True(w.StepUntil(() => second.Count > 0));
        Assert.Empty(first);
        Assert.Equal([true], second);
        Assert.Equal(1, w.Tracking.Count("rewarded"));
    }

    [Fact]
    public void With_nothing_filled_the_offer_says_so_and_nothing_is_paid()
    {
        using var w = new AdsWorld(new AdFillSettings { FillRate = 0, LoadLatencyMinMs = 0, LoadLatencyMaxMs = 0 });
        // No ad will ever fill, so there is no condition to wait for; a fixed run of frames gives
        // the loads time to fail.
        w.Host.Step(30);
        var results = new List<bool>();

        Assert.Equal(eRewardedOffer.NoVideo, RewardedVideo.Show(results.Add));
        Assert.Equal(AdTexts.Get("NoVideo"), w.Overlay.ToastText);

        // Without a video the facade does not call back at all, not even with false. The single
        // no-fill below is the total for both requests.
        Ads.ShowRewardAds(results.Add);
        w.Host.Step(30);
        Assert.Empty(results);
        Assert.Equal(1, w.Tracking.Count("rewarded_no_fill"));
    }

    [Fact]
    public void Offline_the_offer_opens_the_no_internet_popup()
    {
        using var w = new AdsWorld();
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));
        // Cut only after a video is ready, so the offer has to put the missing connection before
        // the available ad.
        w.Scene.Services.Device.IsNetworkReachable = false;

        Assert.Equal(eRewardedOffer.Offline, RewardedVideo.Show(_ => Assert.Fail("no video offline")));
        w.Host.Step(3);
        Assert.True(PopupManager.instance.HavePopup());
        Assert.False(w.Overlay.CoversScreen);
    }
}
