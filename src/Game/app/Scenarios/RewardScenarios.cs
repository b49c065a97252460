/*
 * Lists the reward, offline-earnings, time-boss and mission screens, each reached from the same
 * level-12 start. Most push a popup directly with made-up arguments instead of playing up to it;
 * the others change manager state through Act and let the game react. Push and Act both wrap their
 * work in a Step, and popup arguments are computed when that step runs. FillCounters is public and
 * static, and prepares the quest and achievement progress for the missions screen.
 */
using System.Collections;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The screens of the rewards and modes: each reward popup, a return after hours away, the time boss, the missions.</summary>
internal sealed class RewardScenarios : IScenarioSet
{
    private sealed class Step(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }

    /// <summary>
    /// Takes a function instead of an array so that the arguments are worked out after the level
    /// start: the orange offer, for example, reads the current level at that moment. A null result
    /// is passed on as no arguments.
    /// </summary>
    private static ScenarioStep Push(string name, Func<object[]?> args) => new Step("open " + name, _ => Open(name, args()));

    private static IEnumerator Open(string name, object[]? args)
    {
        PopupManager.instance.Push(name, args);
        // Gives the popup time to open before the next step or the end of the scenario.
        yield return new WaitForSecondsRealtime(0.6f);
    }

    /// <summary>
    /// For work that needs no wait of its own: the action runs once and the step then yields a
    /// single time, so the next step does not follow within the same advance.
    /// </summary>
    private static ScenarioStep Act(string what, Action act) => new Step(what, _ => Once(act));

    private static IEnumerator Once(Action act)
    {
        act();
        yield return null;
    }

    /// <summary>
    /// Makes a new List on each call, so no two popups share one. Called with no arguments it gives
    /// an empty list, which the flying-oranges scenario uses.
    /// </summary>
    private static List<BoosterManager.eBoosterType> Boosters(params BoosterManager.eBoosterType[] b) => [.. b];

    /// <summary>
    /// One step object shared by all the scenarios below, so it should carry no state from one run
    /// to the next.
    /// </summary>
    private static readonly ScenarioStep sAtLevel12 = ScenarioStep.StartAtLevel(12);

    public IEnumerable<Scenario> Scenarios =>
    [
        new("popup-orange-bonus", "the free oranges offer", sAtLevel12,
            Push(nameof(PopupOrangeBonus), () => [CountdownButton.OrangeOffer(GameManager.instance.CurrentLevel())])),
        new("popup-diamond-bonus", "the free diamonds offer", sAtLevel12, Push(nameof(PopupDiamondBonus), () => [new BigInteger(5)])),
        new("popup-upgrade-bonus", "the x4 damage offer", sAtLevel12, Push(nameof(PopupUpgradeBonus), () => null)),
        new("popup-x2-bonus", "the x2 speed offer", sAtLevel12, Push(nameof(PopupX2Bonus), () => null)),
        new("popup-booster-bonus", "the booster offer", sAtLevel12, Push(nameof(PopupBoosterBonus), () => [BoosterManager.eBoosterType.Shuriken, 3])),
        new("popup-reward", "a beaten boss with its booster", sAtLevel12, Push(nameof(PopupReward), () => [BoosterManager.eBoosterType.Rocket, 9])),
        new("popup-level-bonus", "the level bonus offer: Claim pays the booster, the video pays it twice, X declines",
            sAtLevel12, Push(nameof(PopupReward), () => [BoosterManager.eBoosterType.Rocket, 11, GameManager.eBonusType.LEVEL])),
        new("popup-enemy-reward", "a beaten boss with its oranges", sAtLevel12,
            Push(nameof(PopupEnemyReward), () => [FormularManager.GetEnemyReward(9, true), 9])),
        new("popup-offline-gold", "the offline earnings", sAtLevel12,
            Push(nameof(PopupOfflineGold), () => [OfflineGold.GetOfflineGoldNumber(3600), 4])),
        new("popup-unlock-booster", "a booster unlocked", sAtLevel12, Push(nameof(PopupUnlockBooster), () => [BoosterManager.eBoosterType.Shuriken])),
        new("popup-time-boss-reward", "a beaten time boss", sAtLevel12,
            Push(nameof(PopupTimeBossReward), () => [Boosters(BoosterManager.eBoosterType.Rocket, BoosterManager.eBoosterType.Shuriken, BoosterManager.eBoosterType.Rocket),
                FormularManager.GetTimeBossReward(12), TimeBossManager.sWinDiamonds])),
        new("popup-booster-reward", "boosters gained, popping in", sAtLevel12,
            Push(nameof(PopupBoosterReward), () => [Boosters(BoosterManager.eBoosterType.Rocket, BoosterManager.eBoosterType.Rocket, BoosterManager.eBoosterType.Shuriken)])),
        new("popup-ads-booster-reward", "oranges flying into the counter", sAtLevel12,
            Push(nameof(PopupAdsBoosterReward), () =>
            {
                var r = new BigInteger(25000);
                // The oranges are added before the popup is pushed, and the same 25000 goes into
                // its arguments, so the balance and the amount shown belong together.
                GameManager.instance.AddSoftCurrency(r);
                return [Boosters(), r];
            }), ScenarioStep.Wait(1.2f)),
        new("return-after-8-hours", "the game left for eight hours: the offline earnings on return", sAtLevel12,
            Act("leave eight hours ago", () =>
            {
                // The stored leaving time has to be moved back before the check, which works out
                // the time away from it. StoredDate.Write puts it in the form the save keeps.
                OfflineGold.instance.Data.OfflineGoldDate = StoredDate.Write(Time.UtcNow - TimeSpan.FromHours(8));
                OfflineGold.instance.CheckOfflineGold();
            }),
            new Step("wait for the offer", _ => WaitForPopup(nameof(PopupOfflineGold)))),
        new("time-boss-enter", "the time-boss question", sAtLevel12, Push(nameof(PopupConfirmEnterTimeBoss), () => null)),
        new("time-boss-fight", "a time-boss fight under way", sAtLevel12,
            Act("enter the time boss", () => TimeBossManager.instance.EnterTimeBoss(false)), ScenarioStep.Wait(4f)),
        new("time-boss-lost", "a time-boss fight lost", sAtLevel12, Push(nameof(PopupLoseTimeBoss), () => null)),
        new("quests-claimable", "the missions with every daily quest and achievement claimable", sAtLevel12,
            Act("fill every counter", FillCounters), Push(nameof(PopupAchievement), () => null)),
    ];

    private static IEnumerator WaitForPopup(string name)
    {
        // Waits for the named popup to be on top, so one that opens over it prolongs the wait; the
        // fixed pause after it covers the opening.
        yield return new WaitUntil(() => PopupManager.instance.TopPopup?.PopupName == name);
        yield return new WaitForSecondsRealtime(0.6f);
    }

    /// <summary>Every quest of today reaches its target and every achievement its next rung.</summary>
    public static void FillCounters()
    {
        var qm = DailyQuestManager.instance;
        // Adds only what is missing: progress 3 of 10 adds 7, and a quest already at its target is
        // left alone. Progress is read again for each quest, so two quests of one type with
        // targets 5 and 10 add 5 and then 5 more, not 15.
        foreach (var q in qm.ConfigData)
            if (qm.GetProgress(q.RequirementType) < q.RequirementValue) qm.AddProgress(q.RequirementType, q.RequirementValue - qm.GetProgress(q.RequirementType));
        // Runs after the whole loop, so the check sees every quest at its target.
        qm.CheckFinish();
        var am = AchievementManager.instance;
        // Walks the achievement types by number, which relies on the enum's values running from 0
        // to sTypeCount - 1.
        for (int t = 0; t < AchievementManager.sTypeCount; t++)
        {
            var type = (eAchievementType)t;
            long need = am.GetRequirement(type);
            // Sets the total instead of adding to it, and only upwards: 40 of 100 becomes 100,
            // while 120 stays as it is.
            if (am.GetProgress(type) < need) am.SetProgress(type, need);
        }
    }
}
