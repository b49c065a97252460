using System.Collections;
using Quenmarrow.Engine;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow;

/// <summary>
/// Screens to look at one ad format in the window: QUENMARROW_AD_SCENARIO names one, and shortly after start
/// the game asks for that format through its real call site where it has one. "ad-interstitial" (a popup
/// closes past the third level), "ad-rewarded" (the first knife at its top level presses "Evolve"),
/// "ad-evolve-ready" (the same knife, waiting for the player to press "Evolve"), "ad-rewarded-interstitial",
/// "ad-banner", "ad-native" (a popup with the small native card), "ad-app-open" and "ad-no-fill" (the networks
/// fill nothing; "Evolve" says so).
/// </summary>
public sealed class AdScenario : Component
{
    public const string VARIABLE = "QUENMARROW_AD_SCENARIO";

    public static readonly string[] Names =
        ["ad-interstitial", "ad-rewarded", "ad-evolve-ready", "ad-rewarded-interstitial", "ad-banner", "ad-native", "ad-app-open", "ad-no-fill"];

    public string ScenarioName = "";

    private static string? Requested()
    {
        var name = System.Environment.GetEnvironmentVariable(VARIABLE)?.Trim();
        return string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The networks' behaviour for the requested scenario: nothing fills for "ad-no-fill".</summary>
    internal static AdNetworkSettings Adjust(AdNetworkSettings settings)
    {
        if (Requested() != "ad-no-fill") return settings;
        return new AdNetworkSettings { Default = new AdFillSettings { FillRate = 0 } };
    }

    /// <summary>Starts the requested scenario in <paramref name="scene"/>, if one is named.</summary>
    public static void StartRequested(Scene scene)
    {
        var name = Requested();
        if (name is null) return;
        if (Array.IndexOf(Names, name) < 0)
        {
            Log.Warning(VARIABLE + " names no ad scenario: " + name);
            return;
        }
        new GameObject(scene, "AdScenario").AddComponent<AdScenario>(s => s.ScenarioName = name);
    }

    protected override void Start() => StartCoroutine(CRRun());

    private static IEnumerator WaitFor(AdsType type)
    {
        for (int i = 0; i < 600 && !Ads.IsAvailable(type); i++) yield return null;
    }

    private IEnumerator CRRun()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        // A look at an ad screen is not a first start: the guided tutorials are done.
        TutorialManager.instance.CompleteAll();
        var gm = GameManager.instance;
        switch (ScenarioName)
        {
            case "ad-interstitial":
                gm.SaveData.GameLevel = Math.Max(gm.SaveData.GameLevel, 3);
                yield return WaitFor(AdsType.INTERSTITIAL);
                // The start-up interval is over for this look.
                Ads.Instance!.clock = new ShiftedClock(Ads.Instance.clock, InterstitialController.INTERVAL);
                PopupManager.instance.Push(nameof(PopupLanguage), null);
                yield return new WaitForSecondsRealtime(0.6f);
                PopupManager.instance.PopTop();
                break;
            case "ad-rewarded":
            case "ad-evolve-ready":
            case "ad-no-fill":
                gm.SaveData.KnivesLevel[0] = GameManager.KNIFE_RESET_LEVEL;
                FormularManager.Init();
                var row = MainMenu.instance.KnifeRows.Count > 0 ? MainMenu.instance.KnifeRows[0] : null;
                if (row is null) break;
                row.Init(gm.GetKnifeConfig(0)!, 0);
                if (ScenarioName == "ad-no-fill") yield return new WaitForSecondsRealtime(1.5f);
                else yield return WaitFor(AdsType.REWARDED);
                Log.Info("Ad scenario ready: the first knife can evolve.");
                if (ScenarioName != "ad-evolve-ready") row.OnClickUpgrade();
                break;
            case "ad-rewarded-interstitial":
                yield return WaitFor(AdsType.RWD_INTER);
                Ads.ShowRewardInter(watched => Log.Info("Rewarded interstitial closed, watched: " + watched));
                break;
            case "ad-native":
                PopupManager.instance.Push(nameof(PopupExitGame), null);
                yield return new WaitForSecondsRealtime(0.3f);
                PopupManager.instance.ShowSmallNative();
                break;
            case "ad-app-open":
                NativeAdmob.Ins?.Call("InitAppOpenAd", "qm-app-open");
                break;
        }
    }

    /// <summary>A clock a fixed amount ahead of another.</summary>
    private sealed class ShiftedClock(IAdsClock inner, double by) : IAdsClock
    {
        /// <summary>
        /// Reads the inner clock each time: with a shift of 30, inner readings of 12 and 13 give 42
        /// and 43.
        /// </summary>
        public double Seconds => inner.Seconds + by;
    }
}
