using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>
/// Every timed rule with the wall clock moved forward and back by hours and days: what each move may pay. Nothing
/// pays twice for one period of its clock, no wait is negative or longer than the rule's own, and once the clock
/// is past where it was, waiting the rule's period pays again (no lock-out outlives the clock being wrong).
/// </summary>
public sealed class ClockMoveTests
{
    /// <summary>One timed rule: try to collect now (true when it paid), and the period after which it is due again.</summary>
    private sealed record Rule(Func<RewardWorld, bool> Collect, TimeSpan Period, Action<RewardWorld>? CheckWaits = null);

    private static readonly Dictionary<string, Rule> sRules = new()
    {
        ["quest"] = new(w =>
        {
            var dq = DailyQuestManager.instance;
            dq.CheckNewDay();
            var q = dq.ConfigData[0];
            dq.AddProgress(q.RequirementType, q.RequirementValue);
            dq.CheckFinish();
            return dq.ClaimQuest(0);
        }, TimeSpan.FromDays(1)),
        ["daily reward"] = new(w =>
        {
            var dr = DailyRewardManager.instance;
            if (!dr.IsNewDay()) return false;
            dr.ClaimReward();
            return true;
        }, TimeSpan.FromDays(1)),
        ["orange bonus"] = new(w =>
        {
            var button = MainMenu.instance.BonusButtonList[(int)GameManager.eBonusType.ORANGE]!;
            if (!button.IsDue(Time.UtcNow)) return false;
            w.GM.UpdateBonusClaim(GameManager.eBonusType.ORANGE);
            return true;
        }, TimeSpan.FromSeconds(CountdownButton.ValuesOf(GameManager.eBonusType.ORANGE).LifeInterval + 1)),
        ["time boss"] = new(w =>
        {
            var tb = TimeBossManager.instance;
            if (!tb.CanEnterTimeBoss()) return false;
            tb.OnWin();
            return true;
        }, TimeSpan.FromSeconds(TimeBossManager.sRefreshTime), _ => Assert.InRange(TimeBossManager.instance.GetRemainTime(), 0, TimeBossManager.sRefreshTime)),
        ["video upgrade"] = new(w =>
        {
            var ads = AdsManager2.instance;
            if (!ads.CanViewAdsToUpgrade()) return false;
            ads.UpdateLastTimeViewAdsUpgrade();
            return true;
        }, TimeSpan.FromSeconds(AdsManager2.ADS_REWARD_UPGRADE_SECOND + 1)),
    };

    private static TimeSpan Move(string text)
    {
        if (text == "0") return TimeSpan.Zero;
        double n = double.Parse(text[..^1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        return text[^1] switch
        {
            'm' => TimeSpan.FromMinutes(n),
            'h' => TimeSpan.FromHours(n),
            'd' => TimeSpan.FromDays(n),
            _ => throw new ArgumentException(text),
        };
    }

    [Theory]
    // rule, clock moves in turn (each followed by a try), what each try pays
    [InlineData("quest", "0,-1d,+1d,+1d", "1,0,0,1")]
    [InlineData("quest", "0,+1d,-1d,+1d", "1,1,0,0")]
    [InlineData("quest", "0,-1d,+1d,-1d,+1d", "1,0,0,0,0")]
    [InlineData("quest", "0,-3h,+3h,+2h", "1,0,0,0")]
    [InlineData("quest", "0,-3d,+5d", "1,0,1")]
    // (a new player's first daily reward comes the day after the first start)
    [InlineData("daily reward", "0,+1d,-1d,+1d,+1d", "0,1,0,0,1")]
    [InlineData("daily reward", "+1d,+1d,-1d,+1d", "1,1,0,0")]
    [InlineData("daily reward", "+1d,-3h,+3h,+2h", "1,0,0,0")]
    [InlineData("orange bonus", "0,-1h,+1h,+6m", "1,0,0,1")]
    [InlineData("orange bonus", "0,+1d,-1d,+1d", "1,1,0,0")]
    [InlineData("orange bonus", "0,+2m,-1d,+1d,+4m", "1,0,0,0,1")]
    [InlineData("time boss", "0,-1d,+1d,+11m", "1,0,0,1")]
    [InlineData("time boss", "0,+1h,-2h,+1h", "1,1,0,0")]
    [InlineData("time boss", "0,+5m,-1h,+1h,+6m", "1,0,0,0,1")]
    [InlineData("video upgrade", "0,-1h,+1h,+3m", "1,0,0,1")]
    [InlineData("video upgrade", "0,+1d,-1d,+1d", "1,1,0,0")]
    public void A_timed_rule_pays_at_most_once_a_period_whatever_the_clock_does(string rule, string moves, string pays)
    {
        var r = sRules[rule];
        var w = new RewardWorld(level: 12);
        w.World.Step(5);
        var seen = new List<string>();
        var latest = w.Clock.UtcNow;
        foreach (var move in moves.Split(','))
        {
            w.Clock.Advance(Move(move));
            if (w.Clock.UtcNow > latest) latest = w.Clock.UtcNow;
            w.World.Step();
            seen.Add(r.Collect(w) ? "1" : "0");
            r.CheckWaits?.Invoke(w);
        }
        Assert.Equal(pays, string.Join(",", seen));

        // The clock past the latest moment it showed, one period on: due again.
        w.Clock.UtcNow = latest + r.Period;
        w.World.Step();
        Assert.True(r.Collect(w), $"{rule}: locked out a period after the clock came back");
    }

    [Theory]
    [InlineData(0, false)]   // an older build's record of today's set: kept
    [InlineData(-1, true)]   // of yesterday's: a new set
    [InlineData(1, true)]    // of a day-of-year number still ahead: last year's, a new set
    public void A_quest_record_that_names_only_the_day_of_the_year_still_decides_the_day(int days, bool fresh)
    {
        var w = new RewardWorld(level: 12);
        var dq = DailyQuestManager.instance;
        dq.Data.CurrentDate = "";
        dq.Data.CurrentDay = Time.UtcNow.AddDays(days).DayOfYear;
        dq.AddProgress(eDailyQuestType.Tap, 5);
        dq.CheckNewDay();
        Assert.Equal(fresh ? 0 : 5, dq.GetProgress(eDailyQuestType.Tap));
        w.World.Dispose();
    }

    [Theory]
    // restarts after these times away, what each start offers
    [InlineData("+8h,-1d,+1d,+3h", "1,0,0,1")]
    [InlineData("+1m,-1h,+3h", "0,0,1")]
    [InlineData("+3h,+3h", "1,1")]
    public void Offline_gold_pays_only_for_time_away_that_was_not_paid(string moves, string pays)
    {
        var w = new RewardWorld(level: 2);
        var seen = new List<string>();
        foreach (var move in moves.Split(','))
        {
            w = w.Restart(Move(move));
            var popup = w.StepUntil(() => w.PM.TopPopup is PopupOfflineGold, 60 * 4) ? (PopupOfflineGold)w.PM.TopPopup! : null;
            seen.Add(popup is null ? "0" : "1");
            if (popup is not null)
            {
                // never more than the hour's worth
                Assert.True(popup.Reward.ToFloat() <= OfflineGold.GetOfflineGoldNumber(OfflineGold.sMaxSeconds).ToFloat() * 1.0001f);
                popup.ClaimButton!.OnClick.Invoke();
            }
        }
        Assert.Equal(pays, string.Join(",", seen));
    }
}
