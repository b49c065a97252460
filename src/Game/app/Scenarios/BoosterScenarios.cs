/*
 * Builds the scenarios that show the boosters and the cooldown skill, each a named list of steps.
 * A list starts at a level, brings the managers' data into the wanted state, then fires, waits or
 * opens a page. The factory methods wrap a small coroutine in a Step, and the coroutine looks up
 * the manager singletons only when its step runs, not when the list is built. Shot scenarios call
 * a firing delegate, leave the volley in flight for a set time and then ask the scene to quit.
 */
using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The boosters to look at: all six unlocked and charged at a boss level, the storm of the cooldown skill, and
/// one shot of each volley in flight (those end the run shortly after firing, so a screenshot shows the flight).
/// </summary>
internal sealed class BoosterScenarios : IScenarioSet
{
    /// <summary>The boss level (displayed 155) at which every booster is unlocked.</summary>
    public const int sAllBoostersLevel = 155;

    /// <summary>A normal level past the skill's unlock for the storm.</summary>
    public const int sStormLevel = 18;

    /// <summary>A boss past the skill's unlock, for the storm's damage numbers.</summary>
    public const int sStormBossLevel = 20;

    /// <summary>A food (not a boss) with every booster unlocked.</summary>
    public const int sFoodLevel = 152;

    /// <summary>
    /// A floor, not a fixed count: Charge raises a smaller stock to this number and leaves a larger
    /// one alone.
    /// </summary>
    public const int sCharges = 9;

    /// <summary>Seconds a shot scenario waits after firing before it ends the run (at a food, past its shields).</summary>
    public const float sShotDelay = 0.6f;
    /// <summary>
    /// Twice the boss delay; the food shots pass it to Fire explicitly, because Fire falls back to
    /// sShotDelay.
    /// </summary>
    public const float sFoodShotDelay = 1.2f;

    public IEnumerable<Scenario> Scenarios
    {
        get
        {
            yield return new("boosters", "level 155, a boss: all six boosters unlocked with 9 charges each (keys 1 to 6 fire them)",
                ScenarioStep.StartAtLevel(sAllBoostersLevel), ChargeAll());
            yield return new("booster-storm", "the cooldown skill unlocked and ready on a food (Space throws the storm)",
                ScenarioStep.StartAtLevel(sStormLevel), ReadySkill());
            yield return new("booster-tab", "the booster page with every booster unlocked and oranges to spend",
                ScenarioStep.StartAtLevel(sAllBoostersLevel), ChargeAll(), ScenarioStep.GiveOranges(new BigInteger(2f, 9)),
                ScenarioStep.SelectTab(MainMenu.eTab.Booster));
            // The order matters: the popup is awaited only after the knife has beaten the food,
            // since the win is what brings it up.
            yield return new("booster-unlock", "level 2 beaten: the rocket unlocks with its popup, its button and the booster tab",
                ScenarioStep.StartAtLevel(2), BeatTheFood(), UntilPopup(BoosterManager.POPUP_UNLOCK_BOOSTER));
            // Yields two scenarios for each booster, one at the boss and one at a food. The cast
            // below relies on the enum's values running from 0 to NUM - 1.
            for (int i = 0; i < BoosterManager.NUM; i++)
            {
                // Declared inside the loop so that each firing lambda captures its own kind.
                // Capturing i instead would let a lambda that runs later see the value the loop
                // had reached by then.
                var kind = (BoosterManager.eBoosterType)i;
                // The lower-case enum name becomes part of the scenario name, so Rocket gives
                // "shot-rocket" and "shot-rocket-food"; renaming an enum member renames its
                // scenarios.
                string name = kind.ToString().ToLowerInvariant();
                yield return new("shot-" + name, "the " + kind + " volley at the boss of level 155, " + sShotDelay + " s after firing; ends the run",
                    ScenarioStep.StartAtLevel(sAllBoostersLevel), ChargeAll(), Fire(kind.ToString(), () => BoosterManager.instance.PlayBooster(kind)), EndRun());
                yield return new("shot-" + name + "-food", "the " + kind + " volley at a food of level 152, " + sFoodShotDelay + " s after firing; ends the run",
                    ScenarioStep.StartAtLevel(sFoodLevel), ChargeAll(), Fire(kind.ToString(), () => BoosterManager.instance.PlayBooster(kind), sFoodShotDelay), EndRun());
            }
            yield return new("shot-storm", "the storm on a food, " + sShotDelay + " s after it was thrown; ends the run",
                ScenarioStep.StartAtLevel(sStormLevel), ReadySkill(), Fire("the storm", () => CooldownBoosterManager.instance.PlaySkill()), EndRun());
            yield return new("storm-numbers", "the storm at the boss of level " + sStormBossLevel + ", " + sShotDelay + " s after it was thrown: the hits on the boss add up in a few numbers; ends the run",
                ScenarioStep.StartAtLevel(sStormBossLevel), ReadySkill(), Fire("the storm", () => CooldownBoosterManager.instance.PlaySkill()), EndRun());
            // Has no EndRun step, so the opened board stays on view. The click finds its button by
            // path and depends on that place in the canvas hierarchy.
            yield return new("side-columns", "level 40 with every bonus offer, the special skill ready, the banner and the board open: nothing beside the field covers another button",
                ScenarioStep.StartAtLevel(40), ReadySkill(), ScenarioStep.Wait(1f), ScenarioStep.Click("Canvas/MainMenu/LeaderboardButton"), ScenarioStep.Wait(0.5f));
        }
    }

    private sealed class Step(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }

    private static ScenarioStep ChargeAll() => new Step("charge every booster", _ => Charge());

    /// <summary>
    /// Written as an iterator, so nothing is changed until the step is first advanced; the closing
    /// yield break is what makes it one, as there is nothing to wait for.
    /// </summary>
    private static IEnumerator Charge()
    {
        var bm = BoosterManager.instance;
        for (int i = 0; i < BoosterManager.NUM; i++)
        {
            bm.Data.Cooldown[i] = 0;
            // Takes the larger of stock and floor: 3 charges become 9, while 12 stay 12.
            bm.Data.Remain[i] = Math.Max(bm.Data.Remain[i], sCharges);
        }
        // Called once the loop has written all cooldowns and counts, so that the manager starts
        // from the new data; the menu tab is redrawn after it, and only if a menu exists.
        bm.Init();
        if (MainMenu.IsInstanceValid()) MainMenu.instance.RefreshBoosterTab();
        yield break;
    }

    private static ScenarioStep ReadySkill() => new Step("unlock the cooldown skill and make it ready", _ => Ready());

    private static IEnumerator Ready()
    {
        var cb = CooldownBoosterManager.instance;
        cb.Unlock();
        // Zeroed after Unlock, so whatever the unlock leaves in the timer does not count, and
        // before Refresh, so the refresh sees a skill that is ready.
        cb.fTimer = 0;
        cb.Refresh();
        yield break;
    }

    /// <summary>
    /// The delegate is passed on uncalled; it fires when the step runs, after the charging steps
    /// before it.
    /// </summary>
    private static ScenarioStep Fire(string what, Func<bool> fire, float then = sShotDelay) => new Step("fire " + what, _ => FireThen(fire, then));

    private static IEnumerator FireThen(Func<bool> fire, float then)
    {
        // A refused shot only logs a warning. The wait and the steps after it still run, so the
        // scenario ends in the usual way with an empty field.
        if (!fire()) Log.Warning("Scenario: nothing was fired.");
        yield return new WaitForSecondsRealtime(then);
    }

    private static ScenarioStep BeatTheFood() => new Step("beat the food", _ => Beat());

    private static IEnumerator Beat()
    {
        // A knife straight through the food's centre.
        var lm = LevelManager.instance;
        var c = lm.Transform.Position;
        // Starts 5 units below the level manager's position with the same X, so the upward throw
        // passes through that point.
        var knife = KnifeManager.instance.SpawnKnife(0, new Vector3(c.X, c.Y - 5f, 0f));
        knife?.Throw(new Vector3(0f, 1f, 0f), KnifeManager.sThrowLength, 4f, 0f, Ease.Linear);
        // Holds the next step back until the level manager no longer reports a ready enemy, which
        // is how the hit is noticed.
        yield return new WaitUntil(() => !lm.CheckReadyEnemy());
    }

    private static ScenarioStep UntilPopup(string name) => new Step("wait for " + name, _ => WaitPopup(name));

    private static IEnumerator WaitPopup(string name)
    {
        // Only the topmost popup is compared, so the wait goes on while another one covers the
        // named popup.
        yield return new WaitUntil(() => PopupManager.instance.TopPopup?.PopupName == name);
        // its opening animation
        yield return new WaitForSecondsRealtime(0.5f);
    }

    /// <summary>
    /// Not an iterator: the flag is set as soon as Run is called, and the empty enumerator gives
    /// the step nothing to wait for.
    /// </summary>
    private static ScenarioStep EndRun() => new Step("end the run", scene =>
    {
        scene.QuitRequested = true;
        return Enumerable.Empty<object>().GetEnumerator();
    });
}
