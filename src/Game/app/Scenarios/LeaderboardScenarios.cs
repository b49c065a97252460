namespace Quenmarrow;

/// <summary>The board's screen: opened by its podium button, at a level with some progress.</summary>
internal sealed class LeaderboardScenarios : IScenarioSet
{
    public IEnumerable<Scenario> Scenarios =>
    [
        new("leaderboard", "level 12: the board opened by the podium under the gear (made-up opponents without a server; --leaderboard URL for real ones)",
            ScenarioStep.StartAtLevel(12), ScenarioStep.Wait(1f), ScenarioStep.Click("Canvas/MainMenu/LeaderboardButton"), ScenarioStep.Wait(0.5f)),
    ];
}
