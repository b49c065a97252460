using System.Collections;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Buttons that cannot do their work yet and say why: a locked tab or mode, a page no browser opened.</summary>
internal sealed class PressAnswerScenarios : IScenarioSet
{
    public IEnumerable<Scenario> Scenarios =>
    [
        new("locked-boosters", "the grey Boosters tab pressed before its stage: it says when boosters unlock",
            new PressLocked("the Boosters tab", () => MainMenu.instance.BoosterTabButton), ScenarioStep.Wait(0.5f)),
        new("locked-time-boss", "the grey time-boss button pressed before its stage: it says when the Time Boss unlocks",
            new PressLocked("the time-boss button", () => MainMenu.instance.TimeBossButton), ScenarioStep.Wait(0.5f)),
        new("rate-us-no-browser", "Rate us, Yes, on a desktop where no browser takes the game's page: the page's address instead",
            ScenarioStep.OpenPopup(nameof(PopupRating)), ScenarioStep.Wait(0.4f), new PressYes(), ScenarioStep.Wait(1.5f)),
    ];

    /// <summary>A press on a grey button, as the pointer gives it (its click list is silent while it is grey).</summary>
    private sealed class PressLocked(string what, Func<Button?> button) : ScenarioStep
    {
        public override string Describe() => "press " + what;

        public override IEnumerator Run(Scene scene)
        {
            if (button()?.GameObject.GetComponent<PointerTrigger>() is { } trigger) trigger.OnClick.Invoke(new PointerEventData());
            else Log.Warning("Scenario: nothing to press for " + what);
            yield return null;
        }
    }

    private sealed class PressYes : ScenarioStep
    {
        public override string Describe() => "press Yes";

        public override IEnumerator Run(Scene scene)
        {
            if (PopupManager.instance.TopPopup is PopupYesNo { YesButton: { } yes }) yes.OnClick.Invoke();
            else Log.Warning("Scenario: no Yes to press");
            yield return null;
        }
    }
}
