using System.Collections;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A return on the next day: the day's reward is offered first, the offline earnings after it.</summary>
internal sealed class ReturnScenarios : IScenarioSet
{
    public IEnumerable<Scenario> Scenarios =>
    [
        new("return-next-day", "level 12, the first daily reward claimed, back a day later after 20 hours away: the daily reward opens before the offline earnings",
            ScenarioStep.StartAtLevel(12), new Act("claim day 1, leave 20 hours ago, come back a day later", Return)),
    ];

    private static IEnumerator Return(Scene scene)
    {
        var daily = DailyRewardManager.instance;
        // Claimed today (a new game's record says so), then a day passes.
        daily.Data.ClaimedDay = 1;
        if (scene.Services.WallClock is IMovableWallClock clock) clock.Advance(TimeSpan.FromDays(1));
        else Log.Warning("Scenario: this run's wall clock cannot be moved.");
        OfflineGold.instance.Data.OfflineGoldDate = StoredDate.Write(Time.UtcNow - TimeSpan.FromHours(20));
        OfflineGold.instance.CheckOfflineGold();
        yield return new WaitUntil(static () => PopupManager.instance.TopPopup is { PopupName: DailyRewardManager.POPUP_NAME });
        yield return new WaitForSecondsRealtime(0.6f);
    }

    private sealed class Act(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;
        public override IEnumerator Run(Scene scene) => run(scene);
    }
}
