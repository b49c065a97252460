/*
 * Supplies five scenarios that write a chosen state straight into the running game and then leave
 * it on screen to be looked at. The scenario runner takes the steps in order and waits for each
 * step's routine to end, so every step builds on the state the ones before it left. Helpers that
 * change levels in the save data also recompute the derived values and redraw the menu rows,
 * because writing the data alone does neither.
 */
using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The menu's rows as a player sees them after a purchase or a setting: Multi Throw and Knife Power levels, the
/// other number notation, another language, and the game just after Reset Game.
/// </summary>
internal sealed class RowScenarios : IScenarioSet
{
    /// <summary>
    /// Each read builds a new list, but the bodies given to Act run only when the runner reaches
    /// them, so listing the scenarios needs no running game for those bodies.
    /// </summary>
    public IEnumerable<Scenario> Scenarios =>
    [
        new("multi-throw", "Multi Throw at level 4 at the boss of level 105: one tap throws four knives side by side; the upgrade page shows the row",
            ScenarioStep.StartAtLevel(105), ScenarioStep.GiveOranges(new BigInteger(1f, 30)), new Act("the first knife alone, Multi Throw level 4", _ =>
            {
                OwnKnives(1);
                SetStat(eStat.SpawnNum, 4);
                return Nothing();
            }), ScenarioStep.SelectTab(MainMenu.eTab.Upgrade), new Act("scroll to the Multi Throw row and tap above the food twice a second", KeepTapping)),
        new("knife-power", "Knife Power at level 3: the row names the damage factor now and at the next level",
            ScenarioStep.GiveOranges(new BigInteger(5f, 4)), new Act("Knife Power level 3", _ =>
            {
                SetStat(eStat.Power, 3);
                return Nothing();
            }), ScenarioStep.SelectTab(MainMenu.eTab.Upgrade)),
        new("notation-scientific", "level 40 with levelled knives in the 1.23e6 notation: every row, price, bar and damage number",
            ScenarioStep.StartAtLevel(BusyScenarios.sLevel), new Act("level the first knives", _ =>
            {
                OwnKnives(12, 9, 6);
                return Nothing();
            }), ScenarioStep.GiveOranges(new BigInteger(3f, 9)), new Act("switch to 1.23e6", _ =>
            {
                GameSetting.instance.Notation = eNumberNotation.Scientific;
                return Wait(1f);
            })),
        new("language-switch", "all six boosters with 9 charges, switched to German: the buttons keep their charges, the banner speaks German",
            ScenarioStep.StartAtLevel(BoosterScenarios.sAllBoostersLevel), new Act("charge every booster", _ =>
            {
                var bm = BoosterManager.instance;
                // Adds only the difference to the target: with a target of 9, a booster holding 2
                // gets 7 more.
                for (int i = 0; i < BoosterManager.NUM; i++)
                    bm.AddBooster((BoosterManager.eBoosterType)i, BoosterScenarios.sCharges - bm.GetRemainBooster((BoosterManager.eBoosterType)i));
                return Nothing();
            }), new Act("switch to German", _ =>
            {
                LocalizationManager.instance.ChangeLanguage("DE");
                return Wait(0.5f);
            })),
        new("after-reset", "level 12, then Reset Game: a fresh start with its tabs named and the banner back",
            ScenarioStep.StartAtLevel(12), new Act("reset the game", Reset)),
    ];

    /// <summary>Owns exactly the first knives, at these levels, none evolved.</summary>
    private static void OwnKnives(params int[] levels)
    {
        var data = GameManager.instance.SaveData;
        // Both lists share the knife index, so they are emptied and refilled together.
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
        for (int i = 0; i < levels.Length; i++)
        {
            data.KnivesLevel.Add(levels[i]);
            data.KnivesReset.Add(0);
            // Comes after both entries for i exist. OwnKnives(12, 9, 6) gives knives 0, 1 and 2
            // those levels, each with reset 0.
            FormularManager.UpdateKnifeValue(i);
        }
        MainMenu.instance.RedrawRows();
    }

    /// <summary>
    /// Sets the level without paying for it. The level must be stored first, since the value, the
    /// price and the rows are refreshed from it.
    /// </summary>
    private static void SetStat(eStat stat, int level)
    {
        GameManager.instance.SaveData.StatLevel[(int)stat] = level;
        FormularManager.UpdateStatValue(stat);
        FormularManager.UpdateStatUpgradePrice(stat);
        MainMenu.instance.RedrawRows();
    }

    /// <summary>
    /// The step ends after 0.15 s, but the Tapper stays on the runner's object and goes on tapping.
    /// </summary>
    private static IEnumerator KeepTapping(Scene scene)
    {
        var page = MainMenu.instance.TabContent[(int)MainMenu.eTab.Upgrade].GetComponentInChildren<Engine.UI.ScrollRect>();
        if (page is not null) page.VerticalNormalizedPosition = 0.2f;
        // A volley is in the air whenever the screen is looked at, for as long as the run lasts.
        scene.FindObjectOfType<ScenarioRunner>()?.GameObject.AddComponent<Tapper>();
        yield return new WaitForSecondsRealtime(0.15f);
    }

    /// <summary>Taps through the input above the food twice a second, where a player's finger lands.</summary>
    private sealed class Tapper : Component
    {
        private float mWait;

        protected override void Update()
        {
            // Unscaled time keeps the pace in slow motion. The wait keeps falling below zero while
            // no enemy lives, so the next living one is tapped at once.
            mWait -= Scene.Time.UnscaledDeltaTime;
            if (mWait > 0f || !LevelManager.IsInstanceValid() || LevelManager.instance.CurrentEnemy is not { } enemy || !enemy.Alive()) return;
            mWait = 0.5f;
            var food = enemy.Transform.Position;
            // With the food at Y 1, the tap lands at world Y 3.5, converted because the input
            // takes screen points.
            Scene.Input.QueueTap(Scene.Camera.WorldToScreenPoint(new Vector2(food.X, food.Y + 2.5f)));
        }
    }

    private static IEnumerator Reset(Scene scene)
    {
        var runner = scene.FindObjectOfType<ScenarioRunner>();
        GameReset.Run(scene, runner?.GameObject);
        // The condition below may still hold for the game as it was before the reset, so two
        // frames pass before it is tested.
        yield return null;
        yield return null;
        yield return new WaitUntil(static () => LevelManager.IsInstanceValid() && LevelManager.instance.CurrentEnemy.Alive()
            && MainMenu.IsInstanceValid() && MainMenu.instance.IsInited);
        // The runner completed the tutorials before the first step, thus before this reset, so it
        // is done again for the fresh game.
        TutorialManager.instance.CompleteAll();
        yield return new WaitForSecondsRealtime(1f);
    }

    /// <summary>
    /// Lets an Act that finishes its work at once still return a routine, one that ends
    /// immediately.
    /// </summary>
    private static IEnumerator Nothing()
    {
        yield break;
    }

    /// <summary>
    /// Counts real seconds, unlike ScenarioStep.Wait, which uses WaitForSeconds.
    /// </summary>
    private static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
    }

    private sealed class Act(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }
}
