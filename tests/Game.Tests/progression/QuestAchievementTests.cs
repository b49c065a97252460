/*
 * Plays daily quests and achievements in the whole headless game, with counters raised by taps,
 * spending and level-ups or written directly. A counter moves at once, while a quest becomes
 * claimable when the manager's finish check runs, either after about a second of frames or through
 * a direct CheckFinish call. Claims pay into the game's currencies or the fake booster store,
 * where the tests read the result. The managers are reached through static instances, so they are
 * fetched again after a restart.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

public sealed class QuestAchievementTests
{
    /// <summary>
    /// Gives the quest's index in today's list, which the manager takes as its id. The list can
    /// hold four or five quests, so the place is looked up by type; it is -1 when no quest has that
    /// type.
    /// </summary>
    private static int QuestOf(DailyQuestManager qm, eDailyQuestType type) =>
        Array.FindIndex(qm.ConfigData, q => q.RequirementType == type);

    [Fact]
    public void Taps_fill_a_quest_that_becomes_claimable_within_a_second_and_pays_once()
    {
        var w = new RewardWorld(level: 3);
        var qm = DailyQuestManager.instance;
        Assert.False(qm.Is5Daily);
        Assert.Equal(4, qm.QuestCount);
        Assert.Equal(RewardWorld.sStart.DayOfYear, qm.Data.CurrentDay);
        int tap = QuestOf(qm, eDailyQuestType.Tap);
        long need = qm.GetRequirement(tap);
        // One tap short: with a requirement of 10 the loop would tap 9 times. The 70 frames that
        // follow are just over a second, so the refusal comes from the missing tap and not from a
        // check that has yet to run.
        for (long i = 0; i < need - 1; i++) w.World.KM.OnTouch(w.World.Centre, false);
        w.World.Step(70);
        Assert.False(qm.CanClaim(tap));
        Assert.False(qm.ClaimQuest(tap));
        w.World.KM.OnTouch(w.World.Centre, false);
        Assert.Equal(need, qm.GetProgress(eDailyQuestType.Tap));
        Assert.Equal(need, AchievementManager.instance.GetProgress(eAchievementType.Tap));
        // The counter is already full, but the one-second check has to pass before the quest is
        // marked claimable.
        w.World.Step(65);
        Assert.True(qm.CanClaim(tap));
        // the main-menu badge turns on for a quest alone, at its next one-second look
        w.World.Step(65);
        Assert.True(w.World.Menu.AchievementButtonNotify!.ActiveSelf);
        var before = w.GM.GetSoftCurrency();
        // Worked out before the claim as the level's reward times the quest's amount. The balances
        // are compared as floats, hence the tolerance of a thousandth of the payment.
        var gold = FormularManager.GetReward() * qm.ConfigData[tap].RewardAmount;
        Assert.True(qm.ClaimQuest(tap));
        Assert.False(qm.ClaimQuest(tap));
        Assert.Equal((before + gold).ToFloat(), w.GM.GetSoftCurrency().ToFloat(), gold.ToFloat() * 1e-3f);
        // The successful claim itself counts toward completing quests; the refused second one adds
        // nothing.
        Assert.Equal(1, qm.GetProgress(eDailyQuestType.CompleteQuest));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void Quest_rewards_double_without_ads_and_boosters_go_to_the_cached_kind(bool vip, int factor)
    {
        // The ad removal has to be in the stored record before the game starts. A null seed leaves
        // the plain level 3 save.
        var w = new RewardWorld(level: 3, seed: vip ? s => s.RemovedAds = true : null);
        var qm = DailyQuestManager.instance;
        int up = QuestOf(qm, eDailyQuestType.Upgrade);
        Assert.Equal(DailyRewardManager.DailyRewardType.Booster, qm.ConfigData[up].RewardType);
        // A spend of zero still counts as one upgrade, so the requirement is met without earning
        // gold first.
        for (int i = 0; i < qm.GetRequirement(up); i++) w.GM.UseSoftCurrency(BigInteger.Zero);
        qm.CheckFinish();
        Assert.True(qm.ClaimQuest(up));
        // Read after the payment: the fake store's random picks move on with each call, so the
        // match relies on the quest keeping the kind it picked.
        var kind = qm.GetBoosterForQuest(up);
        Assert.Equal(factor * (int)Math.Round(qm.ConfigData[up].RewardAmount), w.Boosters.Charges[(int)kind]);
    }

    [Fact]
    public void A_new_day_starts_fresh_quests_and_the_five_quest_set_once_the_time_boss_is_open()
    {
        var w = new RewardWorld(level: 10);
        var qm = DailyQuestManager.instance;
        // the first day of this save was already made at level 10: five quests
        Assert.True(qm.Is5Daily);
        Assert.Equal(5, qm.QuestCount);
        // 99 is enough for the requirement, and the check is run by hand instead of waiting a
        // second for it.
        qm.AddProgress(eDailyQuestType.CompleteLevel, 99);
        qm.CheckFinish();
        int level = QuestOf(qm, eDailyQuestType.CompleteLevel);
        Assert.True(qm.ClaimQuest(level));
        // the same day after a restart keeps today's state
        w = w.Restart(TimeSpan.FromHours(1));
        // The world starts at 09:00 UTC, so an hour away stays within the same day. The earlier
        // reference belongs to the closed world.
        qm = DailyQuestManager.instance;
        Assert.True(qm.IsClaimed(level));
        Assert.Equal(99, qm.GetProgress(eDailyQuestType.CompleteLevel));
        // the next UTC day: all counters and claims start again
        w = w.Restart(TimeSpan.FromDays(1));
        qm = DailyQuestManager.instance;
        Assert.False(qm.IsClaimed(level));
        Assert.Equal(0, qm.GetProgress(eDailyQuestType.CompleteLevel));
        // the booster kinds are cached for every quest of the list, five here
        for (int id = 0; id < qm.QuestCount; id++) _ = qm.GetBoosterForQuest(id);
        Assert.Equal(5, qm.Data.ClaimedData!.Length);
    }

    [Fact]
    public void Achievements_climb_rung_by_rung_and_pay_their_diamonds_then_stop_at_the_last()
    {
        var w = new RewardWorld(level: 3);
        var am = AchievementManager.instance;
        var tap = eAchievementType.Tap;
        // The two arrays run in step: claiming rung i needs Requirement[i] and pays Reward[i].
        var req = am.Config.Record[(int)tap].Requirement;
        var pay = am.Config.Record[(int)tap].Reward;
        // level-ups count as levels and kills
        w.GM.LevelUp();
        Assert.Equal(1, am.GetProgress(eAchievementType.CompleteLevel));
        Assert.Equal(1, am.GetProgress(eAchievementType.Kill));
        // Enough for two rungs and short of the third: the first claim moves the requirement to
        // req[1], the second succeeds and the third is refused.
        am.SetProgress(tap, req[1] + 1);
        int diamonds = w.GM.GetHardCurrency();
        Assert.True(am.ClaimReward(tap));
        Assert.Equal(req[1], am.GetRequirement(tap));
        Assert.True(am.ClaimReward(tap));
        Assert.False(am.ClaimReward(tap));
        Assert.Equal(diamonds + pay[0] + pay[1], w.GM.GetHardCurrency());
        // No requirement can exceed the largest long, so the loop ends when the last rung is paid.
        // After that the reward reads 0 and the requirement stays at the last rung.
        am.SetProgress(tap, long.MaxValue);
        while (am.ClaimReward(tap)) { }
        Assert.True(am.IsMaxClaim(tap));
        Assert.False(am.CanClaim(tap));
        Assert.Equal(0, am.GetCurrentReward(tap));
        Assert.Equal(req[^1], am.GetRequirement(tap));
        Assert.Equal(diamonds + pay.Sum(), w.GM.GetHardCurrency());
        // the claims are kept
        w = w.Restart(TimeSpan.FromMinutes(5));
        Assert.True(AchievementManager.instance.IsMaxClaim(tap));
    }

    [Fact]
    public void The_upgrade_counter_is_every_level_owned_less_one()
    {
        var w = new RewardWorld(level: 3);
        // Recounts from the levels owned: 0 for boosters, 6 for stats and 1 for the knife make 7,
        // less one is 6.
        AchievementManager.instance.CheckProgress();
        // boosters at level 0, six stats at level 1, one knife at level 1
        Assert.Equal(6, AchievementManager.instance.GetProgress(eAchievementType.Upgrade));
        w.Boosters.Levels[0] = 2;
        w.World.SetKnife(0, 4);
        AchievementManager.instance.CheckProgress();
        // 2 for the booster, 6 for the stats and 4 for the knife make 12, less one is 11.
        Assert.Equal(11, AchievementManager.instance.GetProgress(eAchievementType.Upgrade));
    }

    [Fact]
    public void The_missions_popup_lists_todays_quests_and_every_achievement_and_claims_from_its_rows()
    {
        var w = new RewardWorld(level: 3);
        RewardScenarios.FillCounters();
        w.World.Click(w.World.Menu.AchievementButton!);
        w.World.Step(30);
        var p = Assert.IsType<PopupAchievement>(w.PM.TopPopup);
        Assert.Equal(DailyQuestManager.instance.QuestCount, p.DailyElements.Count);
        Assert.Equal(AchievementManager.sTypeCount, p.AchievementElements.Count);
        int diamonds = w.GM.GetHardCurrency();
        // A diamond quest is picked because its payment shows in the hard currency. First throws
        // if today's list has none.
        var row = p.DailyElements.First(e => DailyQuestManager.instance.ConfigData[e.Id].RewardType == DailyRewardManager.DailyRewardType.Diamond);
        w.World.Click(row.ClaimButton!);
        Assert.True(DailyQuestManager.instance.IsClaimed(row.Id));
        Assert.True(w.GM.GetHardCurrency() > diamonds);
        Assert.Equal("Claimed", row.ClaimText!.Text);
        // the claimed row goes to the end of the list
        Assert.Equal(p.DailyElements.Count - 1, row.Transform.GetSiblingIndex());
        p.ShowPage(1);
        w.World.Step(2);
        var ach = p.AchievementElements[0];
        // Read again, since the quest claim has already raised it.
        diamonds = w.GM.GetHardCurrency();
        w.World.Click(ach.ClaimButton!);
        Assert.True(w.GM.GetHardCurrency() > diamonds);
    }

    [Fact]
    public void A_sideways_drag_turns_the_missions_page_and_its_tabs_follow()
    {
        var w = new RewardWorld(level: 3);
        w.World.Click(w.World.Menu.AchievementButton!);
        w.World.Step(30);
        var p = Assert.IsType<PopupAchievement>(w.PM.TopPopup);
        var centre = p.ScrollSnapHolder!.RectTransform.ScreenRect.Center;

        // The drag leans slightly off the horizontal and must still count as sideways. Moving left
        // turns to page 1, moving right turns back.
        w.World.Drag(centre, new Vector2(-120, 6));
        Assert.Equal(1, p.CurrentPage);
        // The open page's own tab is disabled, so the tab that can be pressed is the one leading
        // away.
        Assert.True(p.TabButton[0].Interactable);
        Assert.False(p.TabButton[1].Interactable);
        // The achievement rows are in view and answer a press.
        Assert.True(p.ScrollSnapHolder.RectTransform.ScreenRect.Contains(p.AchievementElements[0].ClaimButton!.GetComponent<RectTransform>()!.ScreenRect.Center));

        w.World.Drag(centre, new Vector2(120, -6));
        Assert.Equal(0, p.CurrentPage);
        w.World.Click(p.TabButton[1]);
        w.World.Step(30);
        Assert.Equal(1, p.CurrentPage);
    }
}
