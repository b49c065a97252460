using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class OfflineGoldTests
{
    /// <summary>
    /// Five minutes pay 2509 at level 2 with a stat of 1, and other times scale from that: 120
    /// seconds give 1003.6 and 900 give 7527. Time stops counting at 3600 seconds, so five hours
    /// pay the same twelve shares and four quarters as one hour. In the last row the sum is about
    /// 1, which the minimum lifts to 50.
    /// </summary>
    public static TheoryData<long, int, double, bool, float, int> Offers => new()
    {
        // seconds away, level, stat value → paid?, oranges, quarter-hours
        { 119, 2, 1, false, 0f, 0 },
        { 120, 2, 1, true, 2509f * 120f / 300f, 0 },
        { 900, 2, 1, true, 2509f * 3f, 1 },
        { 5 * 3600, 2, 1, true, 2509f * 12f, 4 },
        { 3600, 2, 3, true, 2509f * 12f * 3f, 4 },
        // a tiny reward is raised to the minimum
        { 120, 2, 0.001, true, 50f, 0 },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_return_pays_from_two_minutes_up_to_one_hour_at_the_reference_boss_reward(long seconds, int level, double stat, bool paid, float oranges, int quarters)
    {
        Assert.Equal(paid, OfflineGold.TryComputeOffer(seconds, level, stat, out var amount, out int q));
        // The tolerance is relative, so for the unpaid row it is zero and the amount must be
        // exactly 0.
        Assert.Equal(oranges, amount.ToFloat(), oranges * 1e-4f);
        Assert.Equal(quarters, q);
    }

    /// <summary>
    /// The result is 4 plus five for each group of five begun: level 0 gives 4, levels 1 to 5 give
    /// 9 and 6 to 10 give 14.
    /// </summary>
    [Theory]
    [InlineData(0, 4)]
    [InlineData(1, 9)]
    [InlineData(5, 9)]
    [InlineData(6, 14)]
    [InlineData(10, 14)]
    public void The_reference_is_the_boss_ending_the_next_group_of_five(int level, int boss) =>
        Assert.Equal(boss, OfflineGold.ReferenceBossLevel(level));

    /// <summary>
    /// The second row is a tick count written as digits. The last one has twenty digits, too many
    /// for a long, so it must fall back to now instead of throwing.
    /// </summary>
    public static TheoryData<string?, DateTime> Dates => new()
    {
        { "2026-06-10T08:00:00.0000000Z", new DateTime(2026, 6, 10, 8, 0, 0, DateTimeKind.Utc) },
        { new DateTime(2026, 6, 10, 8, 0, 0, DateTimeKind.Utc).Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture), new DateTime(2026, 6, 10, 8, 0, 0, DateTimeKind.Utc) },
        // text an older build wrote in the invariant culture
        { "06/10/2026 08:00:00", new DateTime(2026, 6, 10, 8, 0, 0, DateTimeKind.Utc) },
        // unreadable or empty counts as now: it pays nothing
        { "31.31.31 junk", RewardWorld.sStart },
        { "", RewardWorld.sStart },
        { null, RewardWorld.sStart },
        { "99999999999999999999", RewardWorld.sStart },
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void Stored_dates_read_leniently(string? text, DateTime expected)
    {
        var read = StoredDate.Read(text, RewardWorld.sStart);
        Assert.Equal(expected, read);
        Assert.Equal(DateTimeKind.Utc, read.Kind);
    }

    [Fact]
    public void Written_dates_come_back_whatever_the_culture()
    {
        var when = new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        var old = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // German and American formats swap day and month: 2 January written as 02.01.2026
            // could come back as 1 February. The fallback is DateTime.MinValue, so a failed read
            // cannot pass for a correct one.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            string text = StoredDate.Write(when);
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("en-US");
            Assert.Equal(when, StoredDate.Read(text, DateTime.MinValue));
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = old;
        }
        // a clock set back counts as no time away
        Assert.Equal(0, StoredDate.ElapsedSeconds(when, when.AddDays(-1)));
    }

    private static PopupOfflineGold? Offer(RewardWorld w) =>
        w.StepUntil(() => w.PM.TopPopup is PopupOfflineGold, 60 * 4) ? (PopupOfflineGold)w.PM.TopPopup! : null;

    [Fact]
    public void Eight_hours_away_pays_one_hour_once_and_the_clock_moved_back_and_forth_pays_nothing_more()
    {
        var w = new RewardWorld(level: 2);
        Assert.Null(Offer(w)); // just started: nothing
        w = w.Restart(TimeSpan.FromHours(8));
        var popup = Offer(w);
        Assert.NotNull(popup);
        Assert.Equal(OfflineGold.GetOfflineGoldNumber(3600).ToFloat(), popup.Reward.ToFloat(), 1f);
        Assert.Equal(4, popup.BoosterBonus);
        var before = w.GM.GetSoftCurrency();
        popup.ClaimButton!.OnClick.Invoke();
        // The second press comes before any step has run, so the popup itself must refuse to pay
        // twice.
        popup.ClaimButton!.OnClick.Invoke();
        Assert.Equal((before + popup.Reward).ToFloat(), w.GM.GetSoftCurrency().ToFloat(), 1f);

        // the clock goes a day back, then forward again to where it was: no second payment
        w = w.Restart(TimeSpan.FromDays(-1));
        Assert.Null(Offer(w));
        // The clock is back where the claim was made. Had the trip into the past moved the stored
        // time back, this return would look like a whole day away.
        w = w.Restart(TimeSpan.FromDays(1));
        Assert.Null(Offer(w));
    }

    [Fact]
    public void Closing_the_window_records_the_leave_time_before_the_save()
    {
        var w = new RewardWorld(level: 3);
        w.Clock.Advance(TimeSpan.FromHours(2)); // played for two hours
        // If the leave time still dated from the start of play, this would count as two hours and
        // one minute and bring up an offer.
        w = w.Restart(TimeSpan.FromMinutes(1)); // a minute away: nothing due
        Assert.Null(Offer(w));
    }

    [Theory]
    [InlineData(5)]    // the check found the earnings and waits for the screen to be free
    [InlineData(0)]    // quit before the check even looked
    public void Earnings_not_yet_offered_when_the_game_closes_are_offered_at_the_next_start(int secondsPlayed)
    {
        var w = new RewardWorld(level: 2);
        w = w.Restart(TimeSpan.FromHours(8));
        // Another popup stands in front of the offer the whole time.
        w.Open<PopupNoInternet>();
        w.Host.Step(secondsPlayed * 60);
        Assert.IsType<PopupNoInternet>(w.PM.TopPopup);

        w = w.Restart(TimeSpan.FromMinutes(1));
        var popup = Offer(w);
        Assert.NotNull(popup);
        Assert.Equal(OfflineGold.GetOfflineGoldNumber(3600).ToFloat(), popup.Reward.ToFloat(), 1f);

        // Offered once: the start after pays nothing more.
        popup.ClaimButton!.OnClick.Invoke();
        w = w.Restart(TimeSpan.FromMinutes(1));
        Assert.Null(Offer(w));
    }

    [Fact]
    public void Levels_without_a_booster_get_no_offline_gold()
    {
        var w = new RewardWorld(level: 1, unlockedBoosters: 0);
        // Three hours are far above the two-minute limit, so the missing booster alone keeps the
        // offer away.
        w = w.Restart(TimeSpan.FromHours(3));
        Assert.Null(Offer(w));
    }
}
