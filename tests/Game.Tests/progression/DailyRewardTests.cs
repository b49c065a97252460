/*
 * Checks the daily reward calendar and, in a second class, the collection of foods and knives. The
 * reward tests start a GameWorld at a fixed moment, move its clock and ask the static manager
 * whether a day is due, what a claim pays and what the popups show. The collection tests unlock
 * foods by their picture and work the collection book through clicks and drags. Popups open and
 * close over several steps, so the tests step the world until one appears before touching it.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class DailyRewardTests
{
    /// <summary>
    /// Noon puts midnight exactly half a day away: 0.49 days later is still 1 March, 0.5 days later
    /// is 2 March.
    /// </summary>
    private static readonly DateTime sDay0 = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private static DailyRewardManager DR => DailyRewardManager.instance;

    /// <summary>Steps until the calendar is on screen; the popup, or null when none came.</summary>
    private static PopupDailyReward? WaitForCalendar(GameWorld w)
    {
        // The result of the wait is dropped, because the cast below already yields null when 120
        // steps pass without a calendar.
        w.StepUntil(() => w.Popups.TopPopup is PopupDailyReward, 120);
        return w.Popups.TopPopup as PopupDailyReward;
    }

    [Fact]
    public void A_new_player_is_offered_nothing_on_the_first_day_and_the_first_reward_the_next_day()
    {
        // Both worlds share this directory, so the second start finds the record left by the
        // first.
        string dir = GameWorld.NewDirectory();
        using (var w = new GameWorld(dataDir: dir, start: sDay0))
        {
            Assert.Null(WaitForCalendar(w));
            Assert.False(DR.IsNewDay());
            w.Scene.Quit();
        }
        // This is 2 March at 01:00, 13 hours after the first start. The reward is due because the
        // date changed, not because a full day went by.
        using (var w = new GameWorld(dataDir: dir, start: sDay0.AddDays(1).AddHours(-11)))
        {
            var calendar = WaitForCalendar(w);
            Assert.NotNull(calendar);
            // No day is claimed yet, so box 0 carries today's colour.
            Assert.Equal(0, DR.GetClaimedDay());
            Assert.Equal(PopupDailyReward.sTodayColor, calendar!.RewardDay[0].Background!.Color);
            Assert.Equal(PopupDailyReward.sOtherColor, calendar.RewardDay[1].Background!.Color);
        }
    }

    /// <summary>
    /// Offsets in days from noon on 1 March 2026. The 365 row lands on 1 March 2027, the same day
    /// number in another year, so it pays only if the year is compared too; 731 days lead to 1
    /// March 2028.
    /// </summary>
    public static TheoryData<double, bool> ClockMoves => new()
    {
        { 0, false },          // the same day
        { 0.49, false },       // later the same day (23:45)
        { 0.5, true },         // just past midnight
        { 1, true },           // the next day
        { -1, false },         // a day back
        { -400, false },       // more than a year back
        { 365, true },         // the same day of the year, a year later
        { 366 + 365, true },
    };

    [Theory]
    [MemberData(nameof(ClockMoves))]
    public void A_new_day_is_a_later_calendar_date_than_the_last_claim(double days, bool due)
    {
        using var w = new GameWorld(start: sDay0);
        // The clock moves without a step, so IsNewDay has to read it at the moment of the call.
        // The day of the first start counts like a claim.
        w.Clock.UtcNow = sDay0.AddDays(days);
        Assert.Equal(due, DR.IsNewDay());
    }

    [Fact]
    public void Moving_the_clock_back_and_forth_after_a_claim_pays_nothing_until_a_later_day()
    {
        using var w = new GameWorld(start: sDay0);
        w.Clock.UtcNow = sDay0.AddDays(1);
        // The claim falls on 2 March, and that date becomes the one later days are measured
        // against.
        DR.ClaimReward();
        Assert.Equal(1, DR.GetClaimedDay());
        // Jumps to before, on and after the claim, none of them past its date: 1.4 days is 2 March
        // at 21:36. Going back must not lower the remembered date, or the return to 2 March would
        // pay again.
        foreach (double d in new[] { -1.0, 0.0, 1.0, -5.0, 1.4 })
        {
            w.Clock.UtcNow = sDay0.AddDays(d);
            Assert.False(DR.IsNewDay(), "day " + d);
        }
        w.Clock.UtcNow = sDay0.AddDays(2);
        Assert.True(DR.IsNewDay());
    }

    [Theory]
    // ad-free, VIP, multiplier
    [InlineData(false, false, 1)]
    [InlineData(true, false, 2)]
    [InlineData(false, true, 2)]
    public void Gold_and_diamonds_pay_the_amount_times_the_ad_free_or_vip_multiplier(bool removedAds, bool vip, int a)
    {
        using var w = new GameWorld(start: sDay0);
        w.GM.SaveData.RemovedAds = removedAds;
        w.GM.SaveData.PurchaseVIP = vip;
        var before = w.GM.GetSoftCurrency();
        // ClaimedDay chooses the reward of the next claim, so setting it picks the day under test.
        DR.Data.ClaimedDay = 0; // 3 x the basic reward
        // ClaimReward pays without asking whether a day is due: the clock still stands on the
        // first day here, and the second claim below pays too. Callers have to check IsNewDay
        // first.
        DR.ClaimReward();
        Assert.Equal((before + FormularManager.GetBasicReward() * 3 * a).ToString(), w.GM.GetSoftCurrency().ToString());
        Assert.IsType<PopupOrangeDailyReward>(w.Popups.TopPopup);
        w.Step(5);
        // The gold is already in the balance, but the menu's counter still shows the old amount
        // five steps later, with the reward popup open.
        Assert.Equal(before.ToDisplayString(true), w.Menu.SoftCurrencyText!.Text);

        int diamonds = w.GM.GetHardCurrency();
        DR.Data.ClaimedDay = 6; // day 7: 30 diamonds
        DR.ClaimReward();
        // 30 diamonds without a multiplier, 60 with one.
        Assert.Equal(diamonds + 30 * a, w.GM.GetHardCurrency());
        Assert.Equal(0, DR.GetClaimedDay()); // after the last day the cycle starts again
    }

    [Fact]
    public void Day_seven_shows_the_week_claimed_and_its_diamonds_count_into_the_counter()
    {
        using var w = new GameWorld(start: sDay0);
        // Six days claimed makes day seven, at index 6, the next to collect.
        DR.Data.ClaimedDay = 6;
        w.Clock.UtcNow = sDay0.AddDays(1);
        // Nothing was due when the world started, so the check is called by hand after the clock
        // has moved.
        DR.CheckReward();
        var calendar = WaitForCalendar(w)!;
        Assert.Equal(PopupDailyReward.sTodayColor, calendar.RewardDay[6].Background!.Color);
        Assert.True(calendar.RewardDay[0].ClaimedMark!.ActiveSelf);
        Assert.False(calendar.RewardDay[6].ClaimedMark!.ActiveSelf);

        int before = w.GM.GetHardCurrency();
        w.Click(calendar.ClaimButton!);
        Assert.True(w.StepUntil(() => w.Popups.TopPopup is PopupDiamondDailyReward, 60));
        // The diamonds are in the balance as soon as their popup is up; the counter catches up
        // afterwards.
        Assert.Equal(before + 30, w.GM.GetHardCurrency());
        // The counter counts up coin by coin and ends on the new balance; the popup then closes itself.
        Assert.True(w.StepUntil(() => w.Popups.TopPopup is null, 600));
        Assert.Equal((before + 30).ToString(System.Globalization.CultureInfo.InvariantCulture), w.Menu.HardCurrencyText!.Text);
        Assert.False(DR.IsNewDay());
    }

    [Fact]
    public void The_back_key_claims_too()
    {
        using var w = new GameWorld(start: sDay0);
        w.Clock.UtcNow = sDay0.AddDays(1);
        DR.CheckReward();
        Assert.NotNull(WaitForCalendar(w));
        // Going back from the calendar takes the reward rather than dropping it, and IsClaiming
        // must be down again once the claim is through.
        w.Back();
        w.Step(3);
        Assert.Equal(1, DR.GetClaimedDay());
        Assert.False(DR.IsClaiming);
    }

    /// <summary>
    /// 1 March 2026 is day 60, so 60 is today and 59 is the day before. Day 365 is still ahead this
    /// year and reads as the end of 2025. Day 366 exists only in leap years, so the search goes
    /// back to 2024.
    /// </summary>
    [Theory]
    // stored day of the year, today, the date it reads as
    [InlineData(60, "2026-03-01", "2026-03-01")]
    [InlineData(59, "2026-03-01", "2026-02-28")]
    [InlineData(365, "2026-03-01", "2025-12-31")]
    [InlineData(366, "2026-03-01", "2024-12-31")]
    public void A_record_of_the_older_version_reads_its_day_of_the_year_as_the_latest_such_date(int dayOfYear, string today, string expected)
    {
        // Both styles are needed to keep the date in UTC; otherwise parsing would give a time that
        // is not marked as UTC.
        var t = DateTime.ParseExact(today, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal);
        Assert.Equal(expected, DailyRewardManager.DateOfDayOfYear(dayOfYear, t).ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));
        // The world starts at the given day, which the manager made below takes as today when it
        // turns the old day number into a date.
        using var w = new GameWorld(build: false, start: t);
        var m = new DailyRewardManager();
        ((ISaveData)m).SetData("{\"SAVE_VERSION\":1,\"ClaimedDay\":2,\"LastClaimDay\":" + dayOfYear.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");
        Assert.Equal(expected, m.Data.LastClaimDate);
        Assert.Equal(2, m.Data.ClaimedDay);
    }
}

/// <summary>
/// Food flags are kept by position in the configured list, while a kill is matched to foods by its
/// picture. These tests cover that link, the popup it opens and the book that shows the result.
/// </summary>
public sealed class CollectionTests
{
    [Fact]
    public void The_food_list_shares_its_pictures_with_the_enemies_so_a_kill_unlocks_the_food_once()
    {
        using var w = new GameWorld();
        Assert.True(w.StepUntilReady());
        var cm = CollectionManager.instance;
        var sprite = w.LM.CurrentEnemySprite;
        Assert.NotNull(sprite);
        // Compares by reference, so it finds the food only if the enemy and the list hold the very
        // same picture object; an equal copy would give -1.
        int index = Array.FindIndex(cm.Food1ConfigData, f => ReferenceEquals(f.IconSprite, sprite));
        Assert.True(index >= 0, "the enemy's picture is one of the foods");
        Assert.False(cm.IsFoodUnlocked(index));

        cm.CheckNewFoodCollection(sprite);
        Assert.True(cm.IsFoodUnlocked(index));
        Assert.True(w.StepUntil(() => w.Popups.TopPopup is PopupCollectFood, 200));
        var popup = (PopupCollectFood)w.Popups.TopPopup!;
        Assert.Equal("Progress: 1/" + cm.Food1ConfigData.Length, popup.ProgressText!.TextComponent!.Text);
        popup.OkButton!.OnClick.Invoke();
        w.Step(30);

        // The same picture again must neither raise the count nor open a popup, and 120 steps
        // leave time for one to appear.
        cm.CheckNewFoodCollection(sprite);
        w.Step(120);
        Assert.Null(w.Popups.TopPopup);
        Assert.Equal(1, cm.CollectedCount());
    }

    [Fact]
    public void Two_foods_with_one_picture_unlock_together_and_a_grown_list_keeps_its_flags()
    {
        using var w = new GameWorld();
        var res = w.Services.Resources;
        var cm = CollectionManager.instance;
        var config = new CollectionConfig
        {
            Food_Collection = [new() { _IconSprite = "Sprites/Enemies/Apple" }, new() { _IconSprite = "Sprites/Enemies/Kiwi" }, new() { _IconSprite = "Sprites/Enemies/Apple" }],
        };
        cm.Init(config);
        // Loaded by the same path as the list entries, so it matches both apples at positions 0
        // and 2.
        var apple = SpriteManifest.Load(res).LoadSprite(res, "Sprites/Enemies/Apple");
        cm.CheckNewFoodCollection(apple);
        Assert.Equal([true, false, true], cm.GetFood1UnlockData());
        Assert.True(w.StepUntil(() => w.Popups.TopPopup is PopupCollectFood, 200));
        // One kill sets two flags but opens one popup; the extra steps would bring up a second if
        // one were waiting.
        w.Step(120);
        Assert.Equal(1, w.Scene.CountObjectsOfType<PopupCollectFood>());

        // The new food goes at the end, so the old flags keep their positions and the new one
        // starts locked.
        config.Food_Collection = [.. config.Food_Collection, new() { _IconSprite = "Sprites/Enemies/Pizza" }];
        cm.Init(config);
        Assert.Equal([true, false, true, false], cm.GetFood1UnlockData());
    }

    [Fact]
    public void The_book_opens_the_collection_with_found_pictures_clickable_and_the_others_locked()
    {
        using var w = new GameWorld();
        // Three knives unlocked means indices 0 to 2 are found and index 3 is the first locked
        // one, the pair checked on either side of the border.
        w.Unlock(3);
        w.Click(w.Menu.CollectionButton!);
        Assert.True(w.StepUntil(() => w.Popups.TopPopup is PopupCollection, 30));
        var popup = (PopupCollection)w.Popups.TopPopup!;
        w.Step(20);
        var knives = new List<CollectionElement>();
        popup.mPages[0].GameObject.GetComponentsInChildren(knives);
        // Locked knives get an element too, so the page holds as many as the game has knives.
        Assert.Equal(w.GM.GetTotalNumKnife(), knives.Count);
        Assert.True(knives[2].Button!.Interactable);
        Assert.False(knives[3].Button!.Interactable);
        Assert.True(knives[3].LockMark!.ActiveSelf);
        Assert.Equal(CollectionPage.sSilhouette, knives[3].Icon!.Color);

        w.Click(knives[0].Button!);
        Assert.True(w.StepUntil(() => w.Popups.TopPopup is PopupViewCollectionItem, 30));
    }

    [Fact]
    public void On_the_knife_list_an_upright_drag_scrolls_it_and_a_sideways_one_turns_to_the_foods()
    {
        using var w = new GameWorld();
        w.Click(w.Menu.CollectionButton!);
        Assert.True(w.StepUntil(() => w.Popups.TopPopup is PopupCollection, 30));
        var popup = (PopupCollection)w.Popups.TopPopup!;
        w.Step(30);
        var list = popup.mPages[0].Scroll!;
        var centre = list.RectTransform.ScreenRect.Center;

        // The larger part of the movement decides: 4 across and 60 upright stays on the knives,
        // while 120 to the left with 8 upright turns to page 1.
        w.Drag(centre, new Vector2(4, -60));
        Assert.Equal(0, popup.CurrentPage);
        w.Drag(centre, new Vector2(-120, 8));
        Assert.Equal(1, popup.CurrentPage);
        // The tab of the open page cannot be pressed; the other one can.
        Assert.True(popup.TabButtons[0].Interactable);
        Assert.False(popup.TabButtons[1].Interactable);
        w.Drag(centre, new Vector2(120, 0));
        Assert.Equal(0, popup.CurrentPage);
    }
}
