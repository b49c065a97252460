/*
 * Feeds stored text to each manager through ISaveData.SetData and compares what GetData returns,
 * written out by SaveGameManager.ToJson, with an exact JSON string. Cases names an owner by its
 * save key and sOwners turns that key into the live manager of the current world. Because whole
 * strings are compared, adding, renaming or reordering a field of a record means changing its
 * expected texts too. The last test checks that the save store knows the same managers under the
 * same keys.
 */
namespace Quenmarrow.Game.Tests;

/// <summary>
/// Every owner of a stored record reads a save of an older version (no record, an empty record, a record with
/// values out of range) into the same record as it always did, and sits in its file under its key.
/// </summary>
public sealed class SaveRecordOwnerTests : IDisposable
{
    /// <summary>
    /// Built before each test body runs, which is what makes the managers' instance properties
    /// usable there.
    /// </summary>
    private readonly GameWorld mWorld = new();

    public void Dispose() => mWorld.Dispose();

    /// <summary>
    /// The values are functions and not managers because this table is built once for the class,
    /// while each case gets a new world. Stored instances would belong to a different world from
    /// the one under test.
    /// </summary>
    private static readonly Dictionary<string, Func<ISaveData>> sOwners = new()
    {
        [GameManager.SAVE_KEY] = () => GameManager.instance,
        [BoosterManager.SAVE_KEY] = () => BoosterManager.instance,
        [OfflineGold.SAVE_KEY] = () => OfflineGold.instance,
        [GameSetting.SAVE_KEY] = () => GameSetting.instance,
        [TutorialManager.SAVE_KEY] = () => TutorialManager.instance,
        [AdsManager2.SAVE_KEY] = () => AdsManager2.instance,
        [DailyRewardManager.SAVE_KEY] = () => DailyRewardManager.instance,
        [AchievementManager.SAVE_KEY] = () => AchievementManager.instance,
        [DailyQuestManager.SAVE_KEY] = () => DailyQuestManager.instance,
        [CollectionManager.SAVE_KEY] = () => CollectionManager.instance,
        [TimeBossManager.SAVE_KEY] = () => TimeBossManager.instance,
        [CooldownBoosterManager.SAVE_KEY] = () => CooldownBoosterManager.instance,
        [PromotionTrigger.SAVE_KEY] = () => PromotionTrigger.instance,
    };

    // Stored text (none, an empty record, older or out-of-range values) and the record it reads into.
    public static TheoryData<string, string, string> Cases => new()
    {
        { GameManager.SAVE_KEY, "",
            """{"StatLevel":[0,0,0,0,0,0],"SoftCurrency":{"e":0,"m":0},"HardCurrency":0,"GameLevel":0,"ShowedRating":false,"RemovedAds":false,"PurchaseVIP":false,"KnivesLevel":[1],"KnivesReset":[],"BonusClaim":[],"Language":null,"PendingLevelReward":{"e":0,"m":0}}""" },
        { GameManager.SAVE_KEY, """{}""",
            """{"StatLevel":[0,0,0,0,0,0],"SoftCurrency":{"e":0,"m":0},"HardCurrency":0,"GameLevel":0,"ShowedRating":false,"RemovedAds":false,"PurchaseVIP":false,"KnivesLevel":[1],"KnivesReset":[],"BonusClaim":[],"Language":null,"PendingLevelReward":{"e":0,"m":0}}""" },
        { GameManager.SAVE_KEY, """{"StatLevel":[3],"KnivesLevel":[2],"GameLevel":7}""",
            """{"StatLevel":[3,0,0,0,0,0],"SoftCurrency":{"e":0,"m":0},"HardCurrency":0,"GameLevel":7,"ShowedRating":false,"RemovedAds":false,"PurchaseVIP":false,"KnivesLevel":[2],"KnivesReset":[0],"BonusClaim":[],"Language":null,"PendingLevelReward":{"e":0,"m":0}}""" },
        { BoosterManager.SAVE_KEY, "",
            """{"Cooldown":[0,0,0,0,0,0],"Level":[0,0,0,0,0,0],"Remain":[1,1,1,1,1,1]}""" },
        { BoosterManager.SAVE_KEY, """{}""",
            """{"Cooldown":[0,0,0,0,0,0],"Level":[0,0,0,0,0,0],"Remain":[1,1,1,1,1,1]}""" },
        { BoosterManager.SAVE_KEY, """{"Cooldown":[-1],"Level":[99999],"Remain":[-3,2]}""",
            """{"Cooldown":[0,0,0,0,0,0],"Level":[10,0,0,0,0,0],"Remain":[0,2,0,0,0,0]}""" },
        { OfflineGold.SAVE_KEY, "",
            """{"OfflineGoldDate":"2026-03-01T12:00:00.0000000Z","PendingSeconds":0}""" },
        { OfflineGold.SAVE_KEY, """{}""",
            """{"OfflineGoldDate":"","PendingSeconds":0}""" },
        { OfflineGold.SAVE_KEY, """{"PendingSeconds":-5}""",
            """{"OfflineGoldDate":"","PendingSeconds":0}""" },
        { GameSetting.SAVE_KEY, "",
            """{"SoundFXEnable":true,"MusicEnable":true,"VibrateEnable":true,"AnalyticsEnable":true,"NumberNotation":0}""" },
        { GameSetting.SAVE_KEY, """{}""",
            """{"SoundFXEnable":true,"MusicEnable":true,"VibrateEnable":true,"AnalyticsEnable":true,"NumberNotation":0}""" },
        { GameSetting.SAVE_KEY, """{"NumberNotation":99,"MusicEnable":false}""",
            """{"SoundFXEnable":true,"MusicEnable":false,"VibrateEnable":true,"AnalyticsEnable":true,"NumberNotation":0}""" },
        { TutorialManager.SAVE_KEY, "",
            """{"SaveVersion":2,"CompleteTutorialIDs":[]}""" },
        { TutorialManager.SAVE_KEY, """{}""",
            """{"SaveVersion":2,"CompleteTutorialIDs":[]}""" },
        { TutorialManager.SAVE_KEY, """{"CompleteTutorialIDs":null}""",
            """{"SaveVersion":2,"CompleteTutorialIDs":[]}""" },
        { AdsManager2.SAVE_KEY, "",
            """{"TotalAdsViewed":0,"LastTimeViewAds":639079632000000000,"LastTimeChangeAdsBanner":639079632000000000,"LastTimeViewAdsUpgrade":0}""" },
        { AdsManager2.SAVE_KEY, """{}""",
            """{"TotalAdsViewed":0,"LastTimeViewAds":0,"LastTimeChangeAdsBanner":0,"LastTimeViewAdsUpgrade":0}""" },
        { DailyRewardManager.SAVE_KEY, "",
            """{"SAVE_VERSION":2,"ClaimedDay":0,"LastClaimDay":60,"LastClaimDate":"2026-03-01"}""" },
        { DailyRewardManager.SAVE_KEY, """{}""",
            """{"SAVE_VERSION":2,"ClaimedDay":0,"LastClaimDay":60,"LastClaimDate":"2026-03-01"}""" },
        { DailyRewardManager.SAVE_KEY, """{"SAVE_VERSION":1,"ClaimedDay":-2,"LastClaimDay":10}""",
            """{"SAVE_VERSION":2,"ClaimedDay":0,"LastClaimDay":10,"LastClaimDate":"2026-01-10"}""" },
        { AchievementManager.SAVE_KEY, "",
            """{"SAVE_VERSION":1,"ProgressData":[0,0,0,0,0,0],"ClaimedData":[0,0,0,0,0,0]}""" },
        { AchievementManager.SAVE_KEY, """{}""",
            """{"SAVE_VERSION":1,"ProgressData":[0,0,0,0,0,0],"ClaimedData":[0,0,0,0,0,0]}""" },
        { AchievementManager.SAVE_KEY, """{"ProgressData":[5],"ClaimedData":[1,1,1,1,1,1,1,1]}""",
            """{"SAVE_VERSION":1,"ProgressData":[5,0,0,0,0,0],"ClaimedData":[1,1,1,1,1,1]}""" },
        { DailyQuestManager.SAVE_KEY, "",
            """{"SAVE_VERSION":1,"CurrentDay":-1,"CurrentDate":"","ProgressData":null,"ClaimedData":null,"Is5Quest":false}""" },
        { DailyQuestManager.SAVE_KEY, """{}""",
            """{"SAVE_VERSION":1,"CurrentDay":-1,"CurrentDate":"","ProgressData":[],"ClaimedData":[],"Is5Quest":false}""" },
        { CollectionManager.SAVE_KEY, "",
            """{"SAVE_VERSION":1,"Food1Unlocked":null,"Knife1Unlocked":null}""" },
        { CollectionManager.SAVE_KEY, """{}""",
            """{"SAVE_VERSION":1,"Food1Unlocked":[],"Knife1Unlocked":[]}""" },
        { TimeBossManager.SAVE_KEY, "",
            """{"CurrentLevel":0,"CurrentBossLevel":0,"LastPlayDay":"2026-02-28T12:00:00.0000000Z"}""" },
        { TimeBossManager.SAVE_KEY, """{}""",
            """{"CurrentLevel":0,"CurrentBossLevel":0,"LastPlayDay":""}""" },
        { CooldownBoosterManager.SAVE_KEY, "",
            """{"IsUnlocked":false}""" },
        { CooldownBoosterManager.SAVE_KEY, """{}""",
            """{"IsUnlocked":false}""" },
        { PromotionTrigger.SAVE_KEY, "",
            """{"PromotionTriggerDate":"2026-03-01T12:00:00.0000000Z"}""" },
        { PromotionTrigger.SAVE_KEY, """{}""",
            """{"PromotionTriggerDate":""}""" },
    };

    /// <summary>
    /// The cases pin how odd values are repaired. Short lists are padded: StatLevel [3] becomes
    /// [3,0,0,0,0,0], and KnivesReset grows to the length of KnivesLevel. Long ones are cut, as
    /// eight ClaimedData entries become six. Numbers are brought into range: a booster level of
    /// 99999 becomes 10, PendingSeconds -5 becomes 0, and an unknown NumberNotation of 99 falls
    /// back to 0. Missing booster Remain values are 1 when the whole list is absent, but 0 when a
    /// shorter list is padded.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void An_older_save_reads_into_the_same_record(string key, string stored, string expected)
    {
        // The owner is fetched here, after the world is up, and used through ISaveData as the save
        // store would use it.
        ISaveData owner = sOwners[key]();
        // Empty text and an empty record are different inputs. For OfflineGold, PromotionTrigger
        // and TimeBossManager, empty text yields a date taken from the clock, while {} leaves the
        // date an empty string. For the daily quests and the collection, empty text leaves the
        // lists null and {} makes them empty. DailyRewardManager treats both alike, and turns a
        // version 1 record's day number into a date: day 10 becomes the tenth of January.
        owner.SetData(stored);
        // The comparison is on text, so field order and number format count. The dates in the
        // expected records match only because the world's clock starts at a fixed moment.
        Assert.Equal(expected, SaveGameManager.ToJson(owner.GetData()));
    }

    [Fact]
    public void Every_owner_is_in_the_table_under_its_key()
    {
        var store = SaveGameManager.instance;
        foreach (var (key, owner) in sOwners)
        {
            // Two owners live in the optional file and the others of this table in the mandatory
            // one. An owner that moves between the files has to be moved in this condition as
            // well.
            string file = key is OfflineGold.SAVE_KEY or PromotionTrigger.SAVE_KEY
                ? SaveGameManager.OPTIONAL_SAVE_NAME
                : SaveGameManager.MANDATORY_SAVE_NAME;
            // Identity is asked for, not equality: the store must hold the very instance the game
            // uses, or it would save and load a record that nobody plays with.
            Assert.Same(owner(), store.RegisteredOwner(file, key));
        }
    }
}
