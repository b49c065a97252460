using System.Collections;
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

    /// <summary>
    /// A minimum, not a fixed count: Charge raises smaller stocks to it and leaves larger ones
    /// alone.
    /// </summary>
    public const int sCharges = 9;

    /// <summary>Seconds a shot scenario waits after firing before it ends the run.</summary>
    public const float sShotDelay = 0.6f;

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
            for (int i = 0; i < BoosterManager.NUM; i++)
            {
                var kind = (BoosterManager.eBoosterType)i;
                yield return new("shot-" + kind.ToString().ToLowerInvariant(), "the " + kind + " volley at the boss of level 155, " + sShotDelay + " s after firing; ends the run",
                    ScenarioStep.StartAtLevel(sAllBoostersLevel), ChargeAll(), Fire(kind.ToString(), () => BoosterManager.instance.PlayBooster(kind)), EndRun());
            }
            yield return new("shot-storm", "the storm on a food, " + sShotDelay + " s after it was thrown; ends the run",
                ScenarioStep.StartAtLevel(sStormLevel), ReadySkill(), Fire("the storm", () => CooldownBoosterManager.instance.PlaySkill()), EndRun());
        }
    }

    /// <summary>
    /// Wraps a coroutine factory. The delegate is called only from Run, so listing the scenarios
    /// builds steps without touching the game.
    /// </summary>
    private sealed class Step(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }

    private static ScenarioStep ChargeAll() => new Step("charge every booster", _ => Charge());

    private static IEnumerator Charge()
    {
        var bm = BoosterManager.instance;
        for (int i = 0; i < BoosterManager.NUM; i++)
        {
            bm.Data.Cooldown[i] = 0;
            // With 3 charges left this gives 9; with 12 it stays 12.
            bm.Data.Remain[i] = Math.Max(bm.Data.Remain[i], sCharges);
        }
        // Init clears its button list before collecting, so running it again leaves no duplicates
        // and binds button i to kind i afresh.
        bm.Init();
        if (MainMenu.IsInstanceValid()) MainMenu.instance.RefreshBoosterTab();
        yield break;
    }

    private static ScenarioStep ReadySkill() => new Step("unlock the cooldown skill and make it ready", _ => Ready());

    private static IEnumerator Ready()
    {
        var cb = CooldownBoosterManager.instance;
        cb.Unlock();
        cb.fTimer = 0;
        cb.Refresh();
        yield break;
    }

    private static ScenarioStep Fire(string what, Func<bool> fire) => new Step("fire " + what, _ => FireThen(fire));

    private static IEnumerator FireThen(Func<bool> fire)
    {
        if (!fire()) Log.Warning("Scenario: nothing was fired.");
        yield return new WaitForSecondsRealtime(sShotDelay);
    }

    /// <summary>
    /// Not an iterator: the quit flag is set as soon as Run is called, and the empty enumerator
    /// leaves nothing to step through.
    /// </summary>
    private static ScenarioStep EndRun() => new Step("end the run", scene =>
    {
        scene.QuitRequested = true;
        return Enumerable.Empty<object>().GetEnumerator();
    });
}
