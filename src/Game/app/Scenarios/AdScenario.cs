/*
 * Lists the ad scenarios as named sequences of steps and supplies the steps that only they need. A
 * scenario first brings the game into the state an ad requires, then presses or calls what shows
 * it, and often ends by waiting until the ad is visible. Building the list touches nothing,
 * because each step holds a delegate that runs only when the step's enumerator is advanced. Steps
 * share no fields: they meet through the live game, reached by static accessors such as
 * Ads.Instance and GameManager.instance, so their order within a scenario matters.
 */
using System.Collections;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow;

/// <summary>One look at each ad format, asked for through the game's real call site where it has one.</summary>
internal sealed class AdScenarios : IScenarioSet
{
    /// <summary>
    /// Each read builds a new list. Waiting for an ad comes before the press that needs it, since a
    /// press with nothing loaded would bring up no ad. The no-fill scenario leaves that wait out:
    /// with nothing filled it could end only by running out its 20 s.
    /// </summary>
    public IEnumerable<Scenario> Scenarios =>
    [
        new("ad-interstitial", "a popup closes past the third level, after the start-up interval: the interstitial",
            ScenarioStep.StartAtLevel(4), AdStep.WaitForAd(AdsType.INTERSTITIAL), AdStep.SkipStartInterval(),
            ScenarioStep.OpenPopup(nameof(PopupLanguage)), ScenarioStep.Wait(0.6f), AdStep.ClosePopup(), AdStep.WaitForFullScreen()),
        new("ad-rewarded", "the first knife at its top level presses Evolve: the rewarded video with its countdown",
            AdStep.EvolveReady(), AdStep.WaitForAd(AdsType.REWARDED), AdStep.PressEvolve(), AdStep.WaitForFullScreen()),
        new("ad-rewarded-close", "the rewarded video's close button asks before the reward is given up",
            AdStep.EvolveReady(), AdStep.WaitForAd(AdsType.REWARDED), AdStep.PressEvolve(), AdStep.WaitForFullScreen(),
            AdStep.WaitRealtime(1f), AdStep.Do("press the close button", () => Ads.Instance?.Overlay?.PressClose())),
        new("ad-play-now", "Play now pressed on the rewarded video: a sample ad, the click counted and a note that nothing opens",
            AdStep.EvolveReady(), AdStep.WaitForAd(AdsType.REWARDED), AdStep.PressEvolve(), AdStep.WaitForFullScreen(),
            AdStep.WaitRealtime(1f), AdStep.Do("press Play now", () => Ads.Instance?.Overlay?.PlayNowButton.OnClick.Invoke()), AdStep.HoldNote()),
        new("ad-banner-click", "the banner pressed: a sample ad, the click counted and a note that nothing opens",
            AdStep.Until("the banner shows", () => Ads.Instance?.Overlay is { BannerVisible: true }),
            AdStep.Do("press the banner", () => Ads.Instance?.Overlay?.BannerButton.OnClick.Invoke()), AdStep.HoldNote()),
        new("ad-evolve-ready", "the first knife at its top level, Evolve waiting for a press",
            AdStep.EvolveReady(), AdStep.WaitForAd(AdsType.REWARDED)),
        new("ad-rewarded-interstitial", "the rewarded interstitial",
            AdStep.WaitForAd(AdsType.RWD_INTER), AdStep.Do("show the rewarded interstitial", () => Ads.ShowRewardInter(null)), AdStep.WaitForFullScreen()),
        new("ad-banner", "the banner along the bottom, the menu above it",
            AdStep.Until("the banner shows", () => Ads.Instance?.Overlay is { BannerVisible: true })),
        new("ad-native", "a popup with the small native ad card under it",
            ScenarioStep.OpenPopup(nameof(PopupExitGame)), ScenarioStep.Wait(0.3f), AdStep.Do("show the small native frame", () => PopupManager.instance.ShowSmallNative()),
            AdStep.Until("the native card shows", () => Ads.Instance?.Overlay?.IsNativeShowing((int)NativeAdsType.SMALL) == true)),
        new("ad-app-open", "the app-open ad",
            AdStep.Do("start the app-open ad", () => NativeAdmob.Ins?.Call("InitAppOpenAd", "qm-app-open")), AdStep.WaitForFullScreen()),
        new("ad-no-fill", "the networks fill nothing: Evolve says that no video is there and pays nothing",
            AdStep.FillNothing(), AdStep.EvolveReady(), AdStep.PressEvolve(),
            AdStep.Until("the note shows", () => Ads.Instance?.Overlay?.ToastText is not null)),
    ];
}

/// <summary>The ad scenarios' own steps. Waits for the networks run on real time, at most 20 s.</summary>
internal static class AdStep
{
    /// <summary>
    /// The action runs when the step does, not when the scenario is listed, so it may use objects
    /// that exist only once the game is built.
    /// </summary>
    public static ScenarioStep Do(string what, Action action) => new Step(what, _ => Once(action));

    /// <summary>
    /// The condition is asked again each frame, so it should be cheap and change nothing.
    /// </summary>
    public static ScenarioStep Until(string what, Func<bool> done) => new Step("wait until " + what, _ => WaitUntil(done));

    public static ScenarioStep WaitForAd(AdsType type) => Until("a " + type + " ad is ready", () => Ads.IsAvailable(type));

    /// <summary>The note a press brought up stays until the picture is taken, however slowly the frames come.</summary>
    public static ScenarioStep HoldNote() => Do("keep the note up for the picture", () =>
    {
        // The note's own text is shown again with a longer time. This step does not wait, so it
        // has to come straight after the press, while the note is up.
        if (Ads.Instance?.Overlay is { ToastText: { } text } overlay) overlay.ShowNote(text, 600f);
        else Log.Warning("Scenario: no note came up.");
    });

    /// <summary>
    /// A missing facade or overlay fails the pattern and counts as not yet, so the wait goes on
    /// instead of throwing.
    /// </summary>
    public static ScenarioStep WaitForFullScreen() => Until("a full-screen ad is up", () => Ads.Instance?.Overlay is { CoversScreen: true });

    /// <summary>Waits on real time: a full-screen ad holds the game's time still.</summary>
    public static ScenarioStep WaitRealtime(float seconds) =>
        new Step("wait " + seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s of real time", _ => Realtime(seconds));

    private static IEnumerator Realtime(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
    }

    public static ScenarioStep ClosePopup() => Do("close the popup", () => PopupManager.instance.PopTop());

    /// <summary>Moves the facade's clock past the interval in which no interstitial shows after start.</summary>
    public static ScenarioStep SkipStartInterval() => Do("move past the interstitial interval", () =>
    {
        // The present clock is wrapped, not replaced, so time keeps running from the moved point.
        // Running the step twice would wrap it twice and add the interval again.
        if (Ads.Instance is { } ads) ads.clock = new ShiftedClock(ads.clock, InterstitialController.INTERVAL);
    });

    public static ScenarioStep FillNothing() => Do("make the networks fill nothing", () =>
        Ads.Instance?.Environment?.ReplaceSettings(new AdNetworkSettings { Default = new AdFillSettings { FillRate = 0 } }));

    public static ScenarioStep EvolveReady() => Do("put the first knife at its top level", () =>
    {
        var gm = GameManager.instance;
        // This changes the live player record, so the next save of that record stores the level
        // too.
        gm.SaveData.KnivesLevel[0] = GameManager.KNIFE_RESET_LEVEL;
        // The formulas keep caches filled from the record, so they are refilled after the level
        // changes and before the row is set up again.
        FormularManager.Init();
        if (MainMenu.instance.KnifeRows.Count > 0) MainMenu.instance.KnifeRows[0].Init(gm.GetKnifeConfig(0)!, 0);
        Log.Info("Ad scenario ready: the first knife can evolve.");
    });

    public static ScenarioStep PressEvolve() => Do("press Evolve", () =>
    {
        // Goes through the row's own click handler, so the game's checks and its ad request run as
        // for a player. With no rows nothing is pressed.
        if (MainMenu.instance.KnifeRows.Count > 0) MainMenu.instance.KnifeRows[0].OnClickUpgrade();
    });

    /// <summary>
    /// As an iterator it runs the action on the first advance and then ends without yielding, so it
    /// asks for no frame of its own.
    /// </summary>
    private static IEnumerator Once(Action action)
    {
        action();
        yield break;
    }

    private static IEnumerator WaitUntil(Func<bool> done)
    {
        // The networks answer on the computer's time, which a headless run outpaces.
        long until = System.Environment.TickCount64 + 20000;
        // The condition is tested before the deadline: one already met ends the step without a
        // frame, and one met during a long frame still counts. Started at tick 1,000, the wait
        // gives up at the first failed test after tick 21,000.
        while (!done())
        {
            if (System.Environment.TickCount64 > until)
            {
                Log.Warning("The ad scenario gave up waiting: no answer from the networks.");
                // Giving up ends the step normally, without an exception, so the warning in the
                // log is what tells it from a met condition.
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Turns a description and a delegate into a step. Each run calls the delegate for a fresh
    /// enumerator, so no progress is left over from an earlier run.
    /// </summary>
    private sealed class Step(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }

    /// <summary>A clock a fixed amount ahead of another.</summary>
    private sealed class ShiftedClock(IAdsClock inner, double by) : IAdsClock
    {
        /// <summary>
        /// The shift is added at each read: with the inner clock at 5 and a shift of 30 it gives
        /// 35, and 36 one second later.
        /// </summary>
        public double Seconds => inner.Seconds + by;
    }
}
