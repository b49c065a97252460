using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The busiest screens, for measuring the window's frame: a long-played save with every knife kind at a boss that
/// never falls, and the same boss under every booster volley at once. Whatever opens (a quest done, an
/// achievement) is closed a second later, as a player would, so the field stays in view for the whole run.
/// </summary>
internal sealed class BusyScenarios : IScenarioSet
{
    /// <summary>The displayed level of the busy save.</summary>
    public const int sLevel = 40;

    /// <summary>The boss level with every booster unlocked.</summary>
    public const int sBoosterLevel = 155;

    public IEnumerable<Scenario> Scenarios =>
    [
        new("busy", "level 40 with every knife kind unlocked and levelled, some evolved, at a boss that never falls: the fullest play field",
            ScenarioStep.StartAtLevel(sLevel), new Step("unlock every knife kind", _ => UnlockAll(booster: false)), new Step("keep the field busy", _ => Keep(volleys: false))),
        new("booster-stress", "level 155, a boss that never falls, every knife kind at full rate, and every 4 s all six booster volleys and the storm at once",
            ScenarioStep.StartAtLevel(sBoosterLevel), new Step("unlock every knife kind at full rate", _ => UnlockAll(booster: true)),
            new Step("keep the field busy and fire everything every 4 s", _ => Keep(volleys: true))),
    ];

    private sealed class Step(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }

    private static IEnumerator UnlockAll(bool booster)
    {
        var gm = GameManager.instance;
        var data = gm.SaveData;
        data.KnivesLevel.Clear();
        data.KnivesReset.Clear();
        for (int i = 0; i < gm.GetTotalNumKnife(); i++)
        {
            // the booster scene throws at the highest rate (every kind evolved five times, doubled speed)
            data.KnivesLevel.Add(booster ? 1 : 10 + i % 15);
            data.KnivesReset.Add(booster ? 5 : i % 3);
            FormularManager.UpdateKnifeValue(i);
        }
        if (booster)
        {
            gm.EnableX2Speed(1e9f);
            CooldownBoosterManager.instance.Unlock();
        }
        yield break;
    }

    private static IEnumerator Keep(bool volleys)
    {
        if (LevelManager.instance.CurrentEnemy is CoconutController boss)
            new GameObject(boss.Scene, "Field keeper").AddComponent<FieldKeeper>(k =>
            {
                k.Boss = boss;
                k.Volleys = volleys;
            });
        else Log.Warning("Scenario: no boss to keep standing.");
        yield break;
    }
}

/// <summary>
/// Keeps a measuring scene as it is: the boss's hit points come back before they run out, a popup is closed a
/// second after it opened, and (with <see cref="Volleys"/>) every booster volley and the storm are fired every
/// four seconds of game time.
/// </summary>
internal sealed class FieldKeeper : Component
{
    public const float sVolleyEvery = 4f;
    public const float sPopupPatience = 1f;

    public CoconutController? Boss;
    public bool Volleys;

    private float mPopupOpen;
    private float mVolley;

    protected override void Start() => CoconutController.EventCoconutHPChanged += Refill;

    protected override void OnDestroy() => CoconutController.EventCoconutHPChanged -= Refill;

    // Right after each hit, so no frame's hits together bring the boss down.
    private void Refill()
    {
        if (Boss is { } boss && boss.Alive() && boss.CurrentHP < boss.MaxHP / 2f) boss.SetMaxHP(boss.MaxHP);
    }

    protected override void Update()
    {
        var popups = PopupManager.instance;
        mPopupOpen = popups.HavePopup() ? mPopupOpen + Time.UnscaledDeltaTime : 0f;
        if (mPopupOpen >= sPopupPatience && !popups.IsAnyPopupClosing)
        {
            popups.PopTop();
            mPopupOpen = 0f;
        }
        if (!Volleys) return;
        mVolley += Time.DeltaTime;
        if (mVolley < sVolleyEvery) return;
        mVolley = 0f;
        var bm = BoosterManager.instance;
        for (int i = 0; i < BoosterManager.NUM; i++)
        {
            bm.Data.Cooldown[i] = 0;
            bm.Data.Remain[i] = 99;
            bm.PlayBooster((BoosterManager.eBoosterType)i);
        }
        var cb = CooldownBoosterManager.instance;
        cb.fTimer = 0;
        cb.PlaySkill();
    }
}
