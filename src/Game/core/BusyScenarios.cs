using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The busiest ordinary screen, for measuring the window's frame: a long-played save with every knife kind, at a
/// boss that does not fall (its hit points are topped up), so the field stays busy and no reward popup covers it.
/// </summary>
internal sealed class BusyScenarios : IScenarioSet
{
    /// <summary>The displayed level of the busy save.</summary>
    public const int sLevel = 40;

    public IEnumerable<Scenario> Scenarios =>
    [
        new("busy", "level 40 with every knife kind unlocked and levelled, some evolved: the fullest play field",
            ScenarioStep.StartAtLevel(sLevel), new Step("keep the boss standing", scene =>
            {
                scene.FindObjectOfType<ScenarioRunner>()?.GameObject.AddComponent<BossKeeper>();
                return Nothing();
            }), new Step("unlock every knife kind", _ => UnlockAll())),
    ];

    private sealed class Step(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }

    /// <summary>Gives the boss hit points far beyond the knives' reach.</summary>
    private sealed class BossKeeper : Component
    {
        private CoconutController? mKept;

        protected override void Update()
        {
            if (!LevelManager.IsInstanceValid() || LevelManager.instance.CurrentEnemy is not CoconutController boss || !boss.Alive()) return;
            if (ReferenceEquals(mKept, boss)) return;
            mKept = boss;
            boss.HoldStanding(new BigInteger(1f, 1_000_000));
        }
    }

    private static IEnumerator Nothing()
    {
        yield break;
    }

    private static IEnumerator UnlockAll()
    {
        // An iterator body waits for its first advance, so the manager is looked up when the step
        // runs.
        var gm = GameManager.instance;
        var data = gm.SaveData;
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
        for (int i = 0; i < gm.GetTotalNumKnife(); i++)
        {
            // The lists start empty, so entry i describes kind i: kind 16 gets level 11 and 1
            // evolution.
            data.KnivesLevel.Add(10 + i % 15);
            data.KnivesReset.Add(i % 3);
            // Follows both adds because it reads the stored level and evolutions back.
            FormularManager.UpdateKnifeValue(i);
        }
        yield break;
    }
}
