/*
 * Plays scenarios in a headless GameWorld and checks where they end. Scenario.Find gives the
 * scenario, Start hands back a runner, and the world is stepped until the runner is done; then
 * ScenarioRunner.Summary is compared with the row in Expected. Two measuring scenes are also
 * watched for a while after their end, to show that their load stays steady. The same table serves
 * the completeness check, so a new scenario needs a row here or a name in AdScenarioTests.
 */
namespace Quenmarrow.Game.Tests;

/// <summary>Every named scenario runs headless to its end and leaves the screen it names.</summary>
public sealed class ScenarioTests
{
    /// <summary>
    /// Each row pairs a scenario's name with the exact line Summary must return, so a change to
    /// that line's wording touches the whole table. In these rows the levels divisible by five (5,
    /// 20, 40, 105, 155) show CoconutController without shields. A time-boss fight changes the
    /// enemy but not the level, which stays at 12, and "enemy none" appears where the unlock popup
    /// stands at level 3.
    /// </summary>
    public static TheoryData<string, string> Expected => new()
    {
        { "first-boss", "level 5, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "busy", "level 40, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "booster-stress", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "shielded", "level 7, enemy EnemyController, shields 2, tab Knife, popup none" },
        { "tab-knife", "level 1, enemy EnemyController, shields 0, tab Knife, popup none" },
        { "tab-upgrade", "level 1, enemy EnemyController, shields 0, tab Upgrade, popup none" },
        // The booster page opens with the booster manager; until then its tab is shut and the strip stays.
        { "tab-booster", "level 1, enemy EnemyController, shields 0, tab Knife, popup none" },
        { "leaderboard", "level 12, enemy EnemyController, shields 1, tab Knife, popup none" },
        { "leaderboard-offline", "level 12, enemy EnemyController, shields 1, tab Knife, popup none" },
        { "leaderboard-held", "level 12, enemy EnemyController, shields 1, tab Knife, popup none" },
        { "tab-shop", "level 1, enemy EnemyController, shields 0, tab Shop, popup none" },
        { "popup-exit-game", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupExitGame" },
        { "popup-language", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupLanguage" },
        { "boosters", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "booster-storm", "level 18, enemy EnemyController, shields 1, tab Knife, popup none" },
        { "booster-tab", "level 155, enemy CoconutController, shields 0, tab Booster, popup none" },
        { "shot-rocket", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "shot-shuriken", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "shot-saw", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "shot-scissor", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "shot-bigknife", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "shot-fork", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "booster-unlock", "level 3, enemy none, shields 0, tab Knife, popup PopupUnlockBooster" },
        { "shot-rocket-food", "level 152, enemy EnemyController, shields 2, tab Knife, popup none" },
        { "shot-shuriken-food", "level 152, enemy EnemyController, shields 2, tab Knife, popup none" },
        { "shot-saw-food", "level 152, enemy EnemyController, shields 2, tab Knife, popup none" },
        { "shot-scissor-food", "level 152, enemy EnemyController, shields 2, tab Knife, popup none" },
        { "shot-bigknife-food", "level 152, enemy EnemyController, shields 2, tab Knife, popup none" },
        { "shot-fork-food", "level 152, enemy EnemyController, shields 2, tab Knife, popup none" },
        { "shot-storm", "level 18, enemy EnemyController, shields 1, tab Knife, popup none" },
        // the rewards and modes, at level 12
        { "popup-orange-bonus", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupOrangeBonus" },
        { "popup-diamond-bonus", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupDiamondBonus" },
        { "popup-upgrade-bonus", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupUpgradeBonus" },
        { "popup-x2-bonus", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupX2Bonus" },
        { "popup-booster-bonus", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupBoosterBonus" },
        { "popup-reward", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupReward" },
        { "popup-level-bonus", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupReward" },
        { "locked-boosters", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupNotice" },
        { "locked-time-boss", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupNotice" },
        { "rate-us-no-browser", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupNotice" },
        { "storm-numbers", "level 20, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "side-columns", "level 40, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "popup-enemy-reward", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupEnemyReward" },
        { "popup-offline-gold", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupOfflineGold" },
        { "popup-unlock-booster", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupUnlockBooster" },
        { "popup-time-boss-reward", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupTimeBossReward" },
        { "popup-booster-reward", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupBoosterReward" },
        { "popup-ads-booster-reward", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupAdsBoosterReward" },
        { "return-after-8-hours", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupOfflineGold" },
        { "time-boss-enter", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupConfirmEnterTimeBoss" },
        { "time-boss-lost", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupLoseTimeBoss" },
        { "quests-claimable", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupAchievement" },
        { "time-boss-fight", "level 12, enemy TimeBossController, shields 0, tab Knife, popup none" },
        // the feature popups, at the first level
        { "popup-setting", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupSetting" },
        { "popup-confirm-reset", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupConfirmReset" },
        { "popup-social-login", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupSocialLogin" },
        { "popup-collection", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupCollection" },
        { "popup-collection-food", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupCollection" },
        { "collection-new-food", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupCollectFood" },
        { "popup-daily-reward", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupDailyReward" },
        { "daily-reward-day-7", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupDailyReward" },
        { "popup-knife-evolution", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupKnifeEvolution" },
        { "popup-unlock-new-knife", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupUnlockNewKnife" },
        { "popup-unlock-cooldown-booster", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupUnlockCooldownBooster" },
        { "popup-rating", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupRating" },
        { "popup-no-internet", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupNoInternet" },
        { "popup-notice", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupNotice" },
        { "first-start", "level 1, enemy EnemyController, shields 0, tab Knife, popup none" },
        { "multi-throw", "level 105, enemy CoconutController, shields 0, tab Upgrade, popup none" },
        { "knife-power", "level 1, enemy EnemyController, shields 0, tab Upgrade, popup none" },
        { "notation-scientific", "level 40, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "language-switch", "level 155, enemy CoconutController, shields 0, tab Knife, popup none" },
        { "after-reset", "level 1, enemy EnemyController, shields 0, tab Knife, popup none" },
        // The day's reward opens first; the offline earnings wait behind it.
        { "return-next-day", "level 12, enemy EnemyController, shields 1, tab Knife, popup PopupDailyReward" },
        { "shop-orange-chest", "level 1, enemy EnemyController, shields 0, tab Shop, popup PopupOpenOrangeChest" },
        { "shop-booster-chest", "level 12, enemy EnemyController, shields 1, tab Shop, popup PopupOpenBoosterChest" },
        // two time-boss questions that open on their own
        { "popup-unlock-time-boss", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupUnlockTimeBoss" },
        { "popup-confirm-leave-time-boss", "level 1, enemy EnemyController, shields 0, tab Knife, popup PopupConfirmLeaveTimeBoss" },
    };

    [Theory]
    [MemberData(nameof(Expected))]
    public void A_scenario_runs_to_its_end_and_shows_its_screen(string name, string expected)
    {
        // The fixed seed makes random choices repeat, so that the enemy and shield count in the
        // summary can be compared word for word.
        using var w = new GameWorld(seed: 1);
        var runner = Scenario.Find(name)!.Start(w.Scene);
        // The limit of 1200 frames, twenty seconds at sixty a second, turns a scenario that hangs
        // into a failure bearing its name instead of a test run that never ends.
        Assert.True(w.StepUntil(() => runner.IsDone, 1200), name + " did not finish");
        // Read at once, with no further step, because the fight goes on after the runner is done
        // and more frames could change the level, the enemy or the popup.
        Assert.Equal(expected, ScenarioRunner.Summary());
        // The runner logs the same summary when it finishes, so a run followed only through its
        // log shows the result too.
        Assert.True(w.Logged(Engine.LogLevel.Info, $"Scenario {name} done: {expected}"));
        // Every screen runs on the managers the composition root made.
        Assert.False(w.Logged(Engine.LogLevel.Warning, "[Managers]"), name + " asked for a manager the root did not make");
    }

    /// <summary>
    /// These scenes are only useful for measuring if the load does not change under the
    /// measurement: the same boss has to survive, the level has to stay, and no popup may hide the
    /// field for long.
    /// </summary>
    [Theory]
    [InlineData("busy")]
    [InlineData("booster-stress")]
    public void A_measuring_scene_keeps_its_boss_and_the_field_in_view(string name)
    {
        using var w = new GameWorld(seed: 1);
        var runner = Scenario.Find(name)!.Start(w.Scene);
        Assert.True(w.StepUntil(() => runner.IsDone, 1200), name + " did not finish");
        // Taken once the scenario has ended, this reference is the yardstick for the loop. A boss
        // that was beaten and replaced by another of the same type would still fail the identity
        // check.
        var boss = LevelManager.instance.CurrentEnemy;
        int level = GameManager.instance.CurrentLevel();
        // Twenty seconds of play: the knives (and the volleys) would have beaten the boss many times over.
        int covered = 0;
        for (int i = 0; i < 1200; i++)
        {
            w.Step();
            Assert.Same(boss, LevelManager.instance.CurrentEnemy);
            // Counts frames in a row with a popup open and falls back to 0 as soon as the field is
            // clear. A popup that comes and goes is accepted for up to 119 frames; at 120, two
            // seconds, the test fails. Separate short popups do not add up.
            covered = PopupManager.instance.HavePopup() ? covered + 1 : 0;
            Assert.True(covered < 120, "a popup stayed over the field");
        }
        // The level was noted before the loop, so this also catches a level-up that the enemy
        // check would not explain.
        Assert.Equal(level, GameManager.instance.CurrentLevel());
        // The pattern fails on null as well as on a destroyed object. That matters because two
        // null references would have passed the identity check in the loop.
        Assert.True(boss is { GameObject.IsDestroyed: false } && !boss.IsBeaten());
    }

    /// <summary>
    /// Guards the tables themselves: scenarios are looked up by name, so a name used twice would
    /// leave one of them out of reach, and a name in neither table would run without a check.
    /// </summary>
    [Fact]
    public void Every_scenario_has_a_unique_name_and_a_check_here()
    {
        var names = new List<string>();
        foreach (var s in Scenario.All()) names.Add(s.Name);
        // A set drops duplicates, so the counts differ as soon as two scenarios share a name:
        // three names with one repeated give 3 against 2.
        Assert.Equal(names.Count, new HashSet<string>(names).Count);
        var checkedNames = new HashSet<string>();
        // The first cell of a row is the scenario's name; the expected summary beside it is of no
        // use here.
        foreach (var row in Expected) checkedNames.Add((string)row[0]);
        // The ad scenarios wait for the stand-in networks on real time: AdScenarioTests runs them over instant ones.
        foreach (var name in AdScenarioTests.Names) checkedNames.Add((string)name);
        // The first argument is the larger set: each existing scenario must be among the checked
        // names. The comparison runs in that direction only, so a surplus checked name does not
        // fail here.
        Assert.Subset(checkedNames, new HashSet<string>(names));
    }

    /// <summary>
    /// Uses a scenario put together on the spot, so the two steps are tried without depending on
    /// any named scenario.
    /// </summary>
    [Fact]
    public void The_clock_step_moves_the_runs_wall_clock_and_a_click_presses_the_button()
    {
        using var w = new GameWorld();
        // Noted before the scenario starts, since the clock step may take effect as soon as frames
        // run.
        var before = w.Clock.UtcNow;
        // The path leads to no button on purpose. The click step then logs a warning and lets the
        // scenario finish, so a missing button cannot stall a run.
        var scenario = new Scenario("test", "", ScenarioStep.AdvanceClock(TimeSpan.FromDays(2)), ScenarioStep.Click("MainCanvas/Nothing/There"));
        var runner = scenario.Start(w.Scene);
        Assert.True(w.StepUntil(() => runner.IsDone, 600));
        // The equality is exact: the clock has moved by the two days of the step and by nothing
        // else, although frames were stepped in between.
        Assert.Equal(before.AddDays(2), w.Clock.UtcNow);
        Assert.True(w.Logged(Engine.LogLevel.Warning, "no button to click at MainCanvas/Nothing/There"));
    }
}
