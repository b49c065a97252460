/*
 * Runs the GameManager in a GameWorld whose scene is not built yet, so that a test can store a
 * record first or register an extra owner of save data. Start then builds the scene and makes one
 * step, in which the saved data is loaded and brought up to date. From there the tests change
 * currencies, levels, boosts and ads through the manager and look at its state, its events and the
 * main save file, which StoredMainFile decodes. The wall clock is a manual one, which makes time
 * stamps exact.
 */
using System.Globalization;
using System.Text;
using Quenmarrow.Engine;
using static Quenmarrow.GameManager;

namespace Quenmarrow.Game.Tests;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// Has to equal the time at which the world's wall clock begins, since the expected bonus
    /// stamps are worked out from it.
    /// </summary>
    private static readonly DateTime sStart = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly GameWorld mWorld;

    /// <summary>
    /// Runs before each test, as xUnit creates a new instance for each one, so no test sees
    /// another's world.
    /// </summary>
    public GameManagerTests()
    {
        mWorld = new GameWorld("gm-device", build: false);
    }

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// Build alone creates the manager but loads nothing; the step runs the start, with the load
    /// and the migration. A record must therefore be stored before this call.
    /// </summary>
    private GameManager Start(bool isShowLog = true)
    {
        GameBootstrap.Build(mWorld.Scene, isShowLog);
        mWorld.Host.Step();
        return GameManager.instance;
    }

    /// <summary>
    /// Reads the file as it is on disk at this moment, without waiting for background saves. The
    /// records inside are strings, so their quotes carry a backslash, and the tests search for
    /// \"GameLevel\":1 with those backslashes.
    /// </summary>
    private string StoredMainFile()
    {
        var bytes = File.ReadAllBytes(Path.Combine(mWorld.DataDir, SaveGameManager.MANDATORY_SAVE_NAME));
        // The same text as the device name given to the world; the bytes only become readable JSON
        // with that key.
        var key = Encoding.UTF8.GetBytes("gm-device");
        for (int i = 0; i < bytes.Length; i++) bytes[i] ^= key[i % key.Length];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Stores a player record of the given members over those every record has (a new player's values).</summary>
    private void StoreRecord(string json)
    {
        var record = System.Text.Json.Nodes.JsonNode.Parse(json)!.AsObject();
        var fresh = System.Text.Json.Nodes.JsonNode.Parse("{\"StatLevel\":[0,0,0,0,0,0],\"SoftCurrency\":{\"e\":0,\"m\":0},\"HardCurrency\":0,\"GameLevel\":0,\"KnivesLevel\":[1]}")!.AsObject();
        // Only missing members are filled in, so a short record passes as complete while the given
        // values stay. The clone is needed because a JsonNode can have only one parent.
        foreach (var (name, value) in fresh)
            if (!record.ContainsKey(name)) record[name] = value!.DeepClone();
        // A second manager on the same folder writes the file before the game is built, with the
        // same device name, so that the game can read it.
        var store = new SaveGameManager(mWorld.DataDir, "gm-device");
        store.RegisterMandatoryData(SAVE_KEY, new RawRecord(record.ToJsonString()));
        store.Save(true, false);
    }

    /// <summary>
    /// Hands a JSON text to the store as a parsed element, so it is written with exactly the
    /// members given and does not pass through the game's own record type. It only writes, so
    /// loading does nothing.
    /// </summary>
    private sealed class RawRecord(string json) : ISaveData
    {
        public object GetData() => System.Text.Json.JsonDocument.Parse(json).RootElement;
        public void SetData(string data) { }
        public void RegisterSaveData() { }
    }

    /// <summary>An owner registered at start, as the other managers do, noting what the game record looked like when it was loaded.</summary>
    private sealed class LoadWitness : ISaveData
    {
        public readonly List<string> Seen = new();
        public object GetData() => new SampleRecord();

        /// <summary>
        /// Called during the load. The text notes the knife levels and the number of bonus claims,
        /// so "1|0" means one knife at level 1 and claims not yet filled in.
        /// </summary>
        public void SetData(string data)
        {
            var gm = GameManager.instance.SaveData;
            Seen.Add(string.Join(",", gm.KnivesLevel) + "|" + gm.BonusClaim.Count);
        }

        /// <summary>
        /// Needs the SaveGameManager that Build creates, so it is called after Build and before the
        /// first step, or it would miss the load.
        /// </summary>
        public void RegisterSaveData() => SaveGameManager.instance.RegisterMandatoryData("witness", this);
    }

    [Fact]
    public void At_creation_the_game_registers_its_record_first_and_loads_nothing_until_start()
    {
        GameBootstrap.Build(mWorld.Scene, isShowLog: false);
        Assert.False(mWorld.Scene.LogEnabled);
        Assert.True(mWorld.Services.Device.KeepScreenOn);
        Assert.Equal(60, mWorld.Services.Device.TargetFrameRate);
        Assert.Equal(1, SaveGameManager.instance.MandatoryCount);
        Assert.NotNull(MainThreadDispatcherV2.Ins);
        // An empty list shows that nothing has been loaded: a loaded new player has one knife.
        Assert.Empty(GameManager.instance.SaveData.KnivesLevel);

        var witness = new LoadWitness();
        witness.RegisterSaveData();
        mWorld.Host.Step();

        // One load for every owner, the game record first, then the migration.
        Assert.Equal(new[] { "1|0" }, witness.Seen);
        // The witness saw 0 claims during the load, so these 6 were added afterwards.
        Assert.Equal(6, GameManager.instance.SaveData.BonusClaim.Count);
        GameManager.instance.LevelUp();
        // The owners registered at start follow these two, the boosters first.
        Assert.StartsWith("{\"_keys\":[\"game_data\",\"witness\",\"booster\"", StoredMainFile(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_new_player_starts_with_the_first_knife_and_every_bonus_claimed_a_day_ago()
    {
        var gm = Start();
        var d = gm.SaveData;
        Assert.Equal(new[] { 1 }, d.KnivesLevel);
        Assert.Equal(new[] { 0 }, d.KnivesReset);
        // The formulas read every stat level at start-up, and reading repairs a stored 0 to 1.
        Assert.Equal(new[] { 1, 1, 1, 1, 1, 1 }, d.StatLevel);
        Assert.Equal(BigInteger.Zero, gm.GetSoftCurrency());
        Assert.Equal(0, gm.GetHardCurrency());
        // Starting the localization picks the device's language and stores it: the save exists after the first start.
        Assert.Equal("EN", d.Language);
        // Read without a wait or a level-up: choosing the language during the start is enough to
        // bring the file into being.
        Assert.Contains("\\\"Language\\\":\\\"EN\\\"", StoredMainFile(), StringComparison.Ordinal);
        // A day back from the start for each of the six bonuses, so none of them looks freshly
        // claimed.
        Assert.Equal(Enumerable.Repeat(sStart.AddDays(-1).Ticks, 6), d.BonusClaim);
        Assert.Equal(BOOST_OFF, gm.IsUsingX2Speed);
        Assert.Equal(BOOST_OFF, gm.IsUsingX2Damage);
    }

    /// <summary>
    /// Levels above 25 are split into steps of 25, with 25 itself staying: 50 gives 25 with 1
    /// evolution, 51 gives 1 with 2. The evolutions found this way replace the stored count, so 60
    /// beside a stored 1 ends at 2 and not 3. Level 0 with 2 evolutions becomes 25 with 1, and an
    /// empty list gets the first knife.
    /// </summary>
    [Theory]
    [InlineData("{\"KnivesLevel\":[60]}", "10", "2")]
    [InlineData("{\"KnivesLevel\":[50]}", "25", "1")]
    [InlineData("{\"KnivesLevel\":[26]}", "1", "1")]
    [InlineData("{\"KnivesLevel\":[25],\"KnivesReset\":[3]}", "25", "3")]
    [InlineData("{\"KnivesLevel\":[60,51,7],\"KnivesReset\":[1]}", "10,1,7", "2,2,0")]
    [InlineData("{\"KnivesLevel\":[0,4],\"KnivesReset\":[2,1]}", "25,4", "1,1")]
    [InlineData("{\"KnivesLevel\":[]}", "1", "0")]
    public void Knife_levels_stored_before_evolution_are_folded_after_the_load(string stored, string levels, string resets)
    {
        // Has to come before Build, because the first step reads the file.
        StoreRecord(stored);
        var witness = new LoadWitness();
        GameBootstrap.Build(mWorld.Scene);
        witness.RegisterSaveData();
        mWorld.Host.Step();

        var d = GameManager.instance.SaveData;
        Assert.Equal(levels, string.Join(",", d.KnivesLevel));
        Assert.Equal(resets, string.Join(",", d.KnivesReset));
        // The folding runs after every owner was loaded.
        Assert.DoesNotContain("|6", witness.Seen[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_short_stored_record_is_padded_and_keeps_what_it_had()
    {
        // Three hours back differs from the day-old default, so a claim that was overwritten by
        // the padding would show.
        long claimed = sStart.AddHours(-3).Ticks;
        StoreRecord("{\"StatLevel\":[4,2],\"SoftCurrency\":{\"m\":1.5,\"e\":3},\"HardCurrency\":9,\"GameLevel\":7,\"BonusClaim\":[" + claimed + "],\"Language\":\"FR\"}");
        var gm = Start();
        var d = gm.SaveData;
        // The two missing stats end up as 1 and not 0, like those of a new player; 4 and 2 stay.
        Assert.Equal(new[] { 4, 2, 1, 1, 1, 1 }, d.StatLevel);
        Assert.Equal(new BigInteger(1500L), gm.GetSoftCurrency());
        Assert.Equal(9, gm.GetHardCurrency());
        Assert.Equal(7, gm.CurrentLevel());
        Assert.Equal("FR", d.Language);
        // The single stored claim belongs to the first bonus type, ORANGE; the types after it get
        // the default stamp.
        Assert.Equal(claimed, gm.GetBonusClaim(eBonusType.ORANGE));
        Assert.Equal(sStart.AddDays(-1).Ticks, gm.GetBonusClaim(eBonusType.X2));
    }

    /// <summary>
    /// The gain is rounded first and then raised to at least 1: 2.4 adds 2, 2.6 adds 3, and both 0
    /// and -5 add 1.
    /// </summary>
    [Theory]
    [InlineData(10, 0.0, 11)]
    [InlineData(10, 2.4, 12)]
    [InlineData(10, 2.6, 13)]
    [InlineData(10, -5.0, 11)]
    [InlineData(0, 1e12, 1e12)]
    public void Every_orange_gain_is_a_whole_number_of_at_least_one(double start, double gain, double expected)
    {
        var gm = Start();
        // Set directly on the record, which raises no event, so the count below belongs to
        // AddSoftCurrency alone.
        gm.SaveData.SoftCurrency = new BigInteger(start);
        int raised = 0;
        gm.EventSoftCurrencyChanged += () => raised++;
        gm.AddSoftCurrency(new BigInteger(gain));
        Assert.Equal(new BigInteger(expected), gm.GetSoftCurrency());
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// Spending more than there is empties the balance: 250 out of 100 leaves 0.
    /// </summary>
    [Theory]
    [InlineData(100, 40, 60)]
    [InlineData(100, 100, 0)]
    [InlineData(100, 250, 0)]
    public void Spending_never_leaves_a_negative_balance(int start, int spend, int expected)
    {
        var gm = Start();
        int soft = 0, hard = 0;
        gm.EventSoftCurrencyChanged += () => soft++;
        gm.EventOnHardCurrencyChanged += () => hard++;
        gm.AddSoftCurrency(start);
        gm.AddHardCurrency(start);
        gm.UseSoftCurrency(spend);
        gm.UseHardCurrency(spend);
        Assert.Equal(new BigInteger((long)expected), gm.GetSoftCurrency());
        Assert.Equal(expected, gm.GetHardCurrency());
        // One event for adding and one for spending in each currency, also when the spending was
        // cut short at 0.
        Assert.Equal((2, 2), (soft, hard));
    }

    [Fact]
    public void A_level_up_is_handed_to_the_writer_before_anyone_hears_of_it()
    {
        var gm = Start();
        string? storedWhenHeard = null;
        // Runs inside LevelUp. It waits for the writer and then reads the file, so the new level
        // is found only if the record was handed over before the event. With the order swapped
        // there would be nothing to wait for, and the file would still say 0.
        gm.EventOnLevelUp += () =>
        {
            mWorld.WaitForSaves();
            storedWhenHeard = StoredMainFile();
        };
        gm.LevelUp();
        Assert.Equal(1, gm.CurrentLevel());
        Assert.Contains("\\\"GameLevel\\\":1", storedWhenHeard, StringComparison.Ordinal);
    }

    /// <summary>
    /// The login flag matters at level 75, where the rating popup comes only with it, while at 100
    /// it comes without. A player who has rated gets none at 25. At level 50 two popups are due,
    /// and the rating comes before the cooldown booster.
    /// </summary>
    [Theory]
    [InlineData(1, false, false, false, "")]
    [InlineData(5, false, false, false, "PopupDailyReward")]
    [InlineData(15, false, false, false, "PopupUnlockCooldownBooster")]
    [InlineData(15, false, false, true, "")]
    [InlineData(25, false, false, true, "PopupRating")]
    [InlineData(25, false, true, true, "")]
    [InlineData(50, false, false, false, "PopupRating,PopupUnlockCooldownBooster")]
    [InlineData(75, false, false, true, "")]
    [InlineData(75, true, false, true, "PopupRating")]
    [InlineData(100, false, false, true, "PopupRating")]
    [InlineData(150, false, false, true, "")]
    [InlineData(30, true, false, true, "")]
    public void The_level_up_popup_list_names_the_rating_cooldown_and_daily_reward_popups_in_order(int level, bool loggedIn, bool rated, bool cooldownUnlocked, string expected)
    {
        // The list is filled by a static method from its arguments alone, so no game has to be
        // started.
        var popups = new List<string>();
        CollectLevelUpPopups(popups, level, loggedIn, rated, cooldownUnlocked);
        Assert.Equal(expected, string.Join(",", popups));
    }

    [Fact]
    public void A_level_up_opens_its_popups_a_second_later()
    {
        var gm = Start();
        // the start's own popups (a daily reward, offline gold) out of the way
        for (int i = 0; i < 10 && !mWorld.StepUntil(() => !mWorld.Popups.HavePopup(), 120); i++) mWorld.Popups.PopTop();
        Assert.False(mWorld.Popups.HavePopup());
        // One below 25, so the level-up lands on a level that asks for a rating.
        gm.SaveData.GameLevel = 24;
        gm.LevelUp(); // to 25: the rating prompt first

        // Thirty steps are half a second, too early for the popup. The 60 steps allowed after that
        // reach past the full second.
        mWorld.Step(30);
        Assert.False(mWorld.Popups.HavePopup());
        Assert.True(mWorld.StepUntil(() => mWorld.Popups.TopPopup?.PopupName == "PopupRating", 60));
    }

    /// <summary>
    /// Full-screen ads begin at level 3, native ads and the banner at once. Either VIP or removed
    /// ads turns off all three at level 9, where the level alone would allow them.
    /// </summary>
    [Theory]
    [InlineData(0, false, false, false, true, true)]
    [InlineData(2, false, false, false, true, true)]
    [InlineData(3, false, false, true, true, true)]
    [InlineData(9, true, false, false, false, false)]
    [InlineData(9, false, true, false, false, false)]
    public void Ads_show_only_for_players_who_did_not_turn_them_off(int level, bool vip, bool removed, bool inter, bool native, bool banner)
    {
        var gm = Start();
        gm.SaveData.GameLevel = level;
        gm.SaveData.PurchaseVIP = vip;
        gm.SaveData.RemovedAds = removed;
        Assert.Equal(inter, gm.CanShowInter(false));
        Assert.Equal(inter, gm.CanShowInter(true));
        Assert.Equal(native, gm.CanShowNativeAds);
        // The layout is only recomputed on this call, and it has to follow the changes made to the
        // record above. Without a banner the layout is the default one, which reserves no room.
        gm.CheckCanShowBanner();
        Assert.Equal(banner ? new BannerRoomLayout(new(0, -120), new(0, 120), default, new(0, 60)) : default, gm.BannerLayout);
    }

    [Fact]
    public void Boosts_run_down_on_game_time_and_announce_their_start_and_stop()
    {
        var gm = Start();
        int raised = 0;
        gm.EventSoftCurrencyChanged += () => raised++;
        // The durations differ so that one boost ends while the other still runs: 0.5 seconds for
        // damage, 2 for speed.
        gm.EnableX2Damage(0.5f);
        gm.EnableX2Speed(2f);
        Assert.Equal((4f, 2f), (gm.KnifeDamageMultiplier(), gm.KnifeSpeedMultiplier()));

        Assert.Equal(2, raised);
        // Forty steps at 60 a second are about 0.67 seconds: the damage boost is over, and the
        // speed boost has about 1.33 seconds left.
        mWorld.Host.Step(40);
        Assert.Equal((1f, 2f), (gm.KnifeDamageMultiplier(), gm.KnifeSpeedMultiplier()));
        Assert.InRange(gm.IsUsingX2Speed, 1.3f, 1.4f);

        // Meanwhile the knives paid oranges, which announces a change too.
        raised = 0;
        // Ends the boost early; the count was reset just before, so it shows the one announcement
        // made by the stop.
        gm.DisableX2Speed();
        Assert.Equal(BOOST_OFF, gm.IsUsingX2Speed);
        Assert.Equal(1f, gm.KnifeSpeedMultiplier());
        Assert.Equal(1, raised);
    }

    [Fact]
    public void A_bonus_claim_is_stamped_now_and_saved()
    {
        var gm = Start();
        var clock = (ManualWallClock)mWorld.Services.WallClock;
        // Moves the clock away from the start time, so the stamp cannot be mistaken for one made
        // when the game began.
        clock.Advance(TimeSpan.FromMinutes(5));
        gm.UpdateBonusClaim(eBonusType.X2);
        Assert.Equal(sStart.AddMinutes(5).Ticks, gm.GetBonusClaim(eBonusType.X2));
        // The save goes on in the background, so the file is read only after it is done.
        mWorld.WaitForSaves();
        Assert.Contains(sStart.AddMinutes(5).Ticks.ToString(CultureInfo.InvariantCulture), StoredMainFile(), StringComparison.Ordinal);
    }

    [Fact]
    public void Pausing_saves_and_resuming_does_not()
    {
        var gm = Start();
        string main = Path.Combine(mWorld.DataDir, SaveGameManager.MANDATORY_SAVE_NAME);
        gm.AddHardCurrency(3);
        mWorld.Scene.SetPaused(true);
        // No wait here: the pause has to finish its save before it returns, as the system may stop
        // a paused app at any time.
        Assert.Contains("\\\"HardCurrency\\\":3", StoredMainFile(), StringComparison.Ordinal);

        // Leaves an unsaved change behind, so a save on resuming would alter the bytes compared
        // below.
        gm.AddHardCurrency(4);
        var before = File.ReadAllBytes(main);
        mWorld.Scene.SetPaused(false);
        Assert.Equal(before, File.ReadAllBytes(main));
    }

    [Fact]
    public void Utilities_format_times_and_delay_by_one_frame()
    {
        var gm = Start();
        // 3725 seconds are 62 minutes and 5 seconds. The short form lets minutes run past 59, the
        // full one turns them into 1 hour and 2 minutes.
        Assert.Equal("62:05", gm.ToTimeStr(3725));
        Assert.Equal("01:02:05", gm.ToTimeStrFull(3725));
        Assert.Equal("00:00", gm.ToTimeStr(0));

        // No frame has the number -1, so it marks an action that has not run yet.
        int frameRan = -1;
        gm.RunFunctionWithDelay(() => frameRan = Time.FrameCount);
        int asked = Time.FrameCount;
        Assert.Equal(-1, frameRan);
        mWorld.Host.Step(3);
        // Three steps were made, but the action recorded the first of them. Running again on a
        // later frame would have left a higher number.
        Assert.Equal(asked + 1, frameRan);
    }

    [Fact]
    public void The_rating_link_opens_the_game_page_and_is_remembered()
    {
        var gm = Start();
        gm.showRating();
        Assert.True(gm.SaveData.ShowedRating);
        // Looks at the last address opened, so anything opened earlier does not matter.
        Assert.Equal(GamePage.sDefaultAddress, mWorld.Services.Device.OpenedUrls[^1]);
    }
}
