/*
 * Drives the game's own ad triggers (the evolve button, closing a popup, a direct interstitial
 * request) and the scripted ad scenarios through an AdsWorld. Loading, showing and closing take
 * frames, so the tests step until a state is reached instead of asserting at once. Progress is
 * read from the game in w.World, what is on screen from w.Overlay, and the ad state from the
 * static Ads.
 */
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow.Game.Tests;

/// <summary>The game's places that wait for ads, over the stand-in networks.</summary>
public sealed class AdCallSiteTests
{
    [Fact]
    public void Evolve_at_the_top_level_plays_a_video_and_evolves_once_when_it_ends()
    {
        using var w = new AdsWorld();
        w.World.SetKnife(0, 25);
        var row = w.World.Menu.KnifeRows[0];
        // Initialised again after SetKnife so that the row works from level 25, where the button
        // offers the evolution.
        row.Init(w.World.GM.GetKnifeConfig(0)!, 0);
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));

        row.OnClickUpgrade();
        Assert.True(w.StepUntil(() => w.Overlay.CoversScreen));
        // The video is still covering the screen, so nothing may be paid yet. After it closes the
        // evolutions go from 0 to 1 and the level falls from 25 to 1.
        Assert.Equal(0, w.World.GM.GetKnifeReset(0));
        Assert.True(w.StepUntilClosed());
        Assert.True(w.StepUntil(() => w.World.GM.GetKnifeReset(0) == 1));
        Assert.Equal(1, w.World.GM.GetKnifeLevel(0));

        // A stray second report of the same video pays nothing.
        Ads.UpdateShowAdsComplete(AdsType.REWARDED, true);
        w.World.Step(5);
        Assert.Equal((1, 1), (w.World.GM.GetKnifeReset(0), w.World.GM.GetKnifeLevel(0)));
    }

    [Fact]
    public void Once_the_ads_start_the_popups_have_their_small_native_frame_on_their_canvas()
    {
        using var w = new AdsWorld(level: 3);
        Assert.True(w.StepUntil(() => PopupManager.instance.AdsAdmobNative is not null));
        Assert.Same(PopupManager.instance.Canvas.Transform, PopupManager.instance.AdsAdmobNative!.Transform.Parent);
    }

    [Fact]
    public void The_ad_overlays_buttons_are_the_popups_kit_buttons()
    {
        using var w = new AdsWorld();
        foreach (var (button, colour) in new[] { (w.Overlay.PlayNowButton, ePopupButton.Green), (w.Overlay.KeepWatchingButton, ePopupButton.Green), (w.Overlay.ForfeitButton, ePopupButton.Red) })
        {
            // With the null-conditional access a button lacking the component fails the comparison
            // instead of throwing.
            Assert.Equal(colour, button.GetComponent<PopupKitButton>()?.Colour);
            Assert.NotNull(button.GetComponent<ButtonPressFX>()?.PressedSprite);
        }
    }

    [Fact]
    public void Closing_a_popup_past_the_third_level_offers_an_interstitial_and_the_banner_shows_at_start()
    {
        using var w = new AdsWorld(level: 3);
        Assert.True(w.StepUntil(() => w.Overlay.BannerVisible));
        Assert.True(Ads.IsShowing(AdsType.BANNER));
        Assert.True(Ads.BannerSize > 0);
        // An ad must be loaded before the first popup closes; otherwise the missing interstitial
        // below would prove nothing about the waiting time.
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.INTERSTITIAL)));

        var manager = PopupManager.instance;
        manager.Push("PopupLanguage", null);
        w.World.Step(30);
        manager.PopTop();
        w.World.Step(30);
        // The first 90 seconds after start pass without interstitials.
        Assert.False(w.Overlay.CoversScreen);

        var ads = Ads.Instance!;
        // Puts the ads' time at 1000 seconds, well past the 90, without stepping that many frames;
        // the same push and pop must now bring the ad.
        var clock = new ManualAdsClock { Seconds = 1000 };
        ads.clock = clock;
        manager.Push("PopupLanguage", null);
        w.World.Step(30);
        manager.PopTop();
        Assert.True(w.StepUntil(() => w.Overlay.CoversScreen));
        Assert.Equal(FullScreenAdKind.Interstitial, w.Overlay.CurrentAd!.Kind);
        // Waited for separately, because the pause need not fall in the same frame as the cover.
        Assert.True(w.StepUntil(() => Time.TimeScale == 0f));
        // Knives, boosters and the menu's keys wait while the ad covers the game.
        Assert.True(CombatGate.IsPopupOpen());
        Assert.True(w.StepUntilClosed());
        w.World.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void An_interstitial_that_fails_to_show_only_loads_again()
    {
        var behaviour = AdsWorld.Instant();
        // A rate of 1 makes every show fail, while loading still succeeds, as the wait for
        // availability below needs.
        behaviour.ShowFailRate = 1;
        using var w = new AdsWorld(behaviour, level: 3);
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.INTERSTITIAL)));
        int shows = 0, hides = 0;
        var controller = Ads.GetAdsController(AdsType.INTERSTITIAL)!;
        controller.onAdsShow += _ => shows++;
        controller.onAdsHide += _ => hides++;
        // Neither 0 (paused) nor 1 (resumed), so a pause or a resume that resets the scale would
        // be visible at the end.
        Time.TimeScale = 0.8f;

        Ads.ShowInterstitial(true);
        // Checked before any step: the show event is raised within the call itself, even though
        // the ad then fails.
        Assert.Equal(1, shows);
        w.World.Step(5);
        // Availability after the failed show means that a new ad was loaded.
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.INTERSTITIAL)));
        w.World.Step(5);
        // Nothing came on screen, so nothing is reported closed and the game was never paused or resumed.
        Assert.Equal(0, hides);
        Assert.False(w.Overlay.CoversScreen);
        Assert.Equal(0.8f, Time.TimeScale);
        Assert.Equal(0, w.Tracking.Count("interstitial"));
    }
}

public sealed class AdScenarioTests
{
    /// <summary>
    /// Taken from the scenario list itself, so a scenario added there gets its own test case.
    /// </summary>
    public static TheoryData<string> Names => new(new AdScenarios().Scenarios.Select(s => s.Name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Each_ad_scenario_runs_to_its_end(string name)
    {
        using var w = new AdsWorld();
        var runner = Scenario.Find(name)!.Start(w.Scene);
        Assert.True(w.StepUntil(() => runner.IsDone, 20), name + " did not finish");
        // A runner can be done although one of its waits timed out, so finishing is not enough;
        // the log must be free of that warning too.
        Assert.False(w.World.Logged(LogLevel.Warning, "gave up waiting"));
        bool paid = w.World.GM.GetKnifeReset(0) > 0;
        // Only the scenario without an ad is held to a result: one evolution there fails the test,
        // while for other names paid may be either.
        Assert.False(name == "ad-no-fill" && paid);
    }
}
