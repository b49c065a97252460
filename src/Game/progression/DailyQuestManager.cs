using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The counters the daily quests watch.</summary>
public enum eDailyQuestType
{
    Tap = 0,
    JoinTimeBoss = 1,
    CompleteLevel = 2,
    UseSkill = 3,
    Upgrade = 4,
    CompleteQuest = 5,
    NUM = 6,
}

/// <summary>One daily quest of a list; its id is its index in the list.</summary>
[Serializable]
public sealed class DailyQuestConfigData
{
    /// <summary>Title: a text key name (shown in the player's language) or plain text.</summary>
    public string _DailyQuestName = "";
    /// <summary>Description: a text key name whose {0} is the target, or plain text.</summary>
    public string _DailyQuestDescription = "";
    public eDailyQuestType _RequirementType;
    public long _RequirementValue;
    public DailyRewardManager.DailyRewardType _RewardType;
    public float _RewardAmount;

    public string DailyQuestName => _DailyQuestName;
    public string DailyQuestDescription => _DailyQuestDescription;
    public eDailyQuestType RequirementType => _RequirementType;
    public long RequirementValue => _RequirementValue;
    public DailyRewardManager.DailyRewardType RewardType => _RewardType;
    public float RewardAmount => _RewardAmount;
}

[Serializable]
public sealed class DailyQuestConfig
{
    public DailyQuestConfigData[] Record = [];
}

/// <summary>
/// Today's quests: four, or five once the time boss is unlocked. Counters grow from game events; a quest whose
/// counter reaches its target becomes claimable (checked every second) and its claim pays oranges, diamonds or
/// booster charges, doubled for players without ads. Everything resets on a later UTC calendar date.
/// </summary>
public sealed class DailyQuestManager : Singleton<DailyQuestManager>, ISaveRecord<DailyQuestManager.DailyQuestSaveData>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private KnifeManager? mKnives;
    private RewardHooks? mRewards;
    private SaveGameManager? mSaves;
    private TimeBossManager? mTimeBoss;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(OwnScene);
    private KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(OwnScene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(OwnScene);
    private SaveGameManager Saves => mSaves ??= SaveGameManager.Of(OwnScene);
    private TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(OwnScene);

    public const string SAVE_KEY = "dailyquest";
    public const string sConfig4Path = "Config/DailyQuestConfig";
    public const string sConfig5Path = "Config/DailyQuestConfig2";

    public sealed class DailyQuestSaveData
    {
        public int SAVE_VERSION = 1;
        /// <summary>UTC day of the year of the current set (kept for older builds, which read only this).</summary>
        public int CurrentDay = -1;
        /// <summary>UTC calendar date ("yyyy-MM-dd") of the current set; what decides a new day.</summary>
        public string CurrentDate = "";
        public long[]? ProgressData;
        public bool[]? ClaimedData;
        public bool Is5Quest;
    }

    private DailyQuestSaveData mData = new();
    private BoosterManager.eBoosterType[] mBoosterCache = [];
    private bool[] mCanClaim = [];
    private bool mInited;

    public DailyQuestConfig Daily4Config { get; private set; } = new();
    public DailyQuestConfig Daily5Config { get; private set; } = new();

    /// <summary>The quest list changed (a new day, a quest became claimable or was claimed).</summary>
    public event Action? EventQuestUpdated;

    public DailyQuestSaveData Data => mData;
    public bool Is5Daily => mData.Is5Quest;
    public DailyQuestConfig Config => mData.Is5Quest ? Daily5Config : Daily4Config;
    public DailyQuestConfigData[] ConfigData => Config.Record;
    public int QuestCount => ConfigData.Length;

    string ISaveRecord<DailyQuestSaveData>.SaveKey => SAVE_KEY;

    DailyQuestSaveData ISaveRecord<DailyQuestSaveData>.Record { get => mData; set => mData = value; }

    public void Init()
    {
        var res = OwnScene.Services.Resources;
        Daily4Config = res.Load<DailyQuestConfig>(sConfig4Path) ?? new DailyQuestConfig();
        Daily5Config = res.Load<DailyQuestConfig>(sConfig5Path) ?? new DailyQuestConfig();
        mData.ProgressData = Resized(mData.ProgressData, (int)eDailyQuestType.NUM);
        mData.ClaimedData = Resized(mData.ClaimedData, QuestCount);
        mCanClaim = new bool[QuestCount];
        if (!mInited)
        {
            mInited = true;
            Knives.EventOnTap += OnTap;
            TimeBoss.EventEnteredTimeBoss += OnJoinTimeBoss;
            Game.EventOnLevelUp += OnLevelUp;
            Rewards.EventOnUseBooster += OnUseBooster;
        }
        CheckNewDay();
        DrawBoosterCache();
    }

    private void OnTap() => AddProgress(eDailyQuestType.Tap, 1);
    private void OnJoinTimeBoss() => AddProgress(eDailyQuestType.JoinTimeBoss, 1);
    private void OnLevelUp() => AddProgress(eDailyQuestType.CompleteLevel, 1);
    private void OnUseBooster() => AddProgress(eDailyQuestType.UseSkill, 1);

    private static T[] Resized<T>(T[]? array, int length)
    {
        if (array is not null && array.Length == length) return array;
        var grown = new T[length];
        if (array is not null) Array.Copy(array, grown, Math.Min(array.Length, length));
        return grown;
    }

    /// <summary>One booster kind per quest of today's list (a booster quest pays that kind), drawn at every start.</summary>
    private void DrawBoosterCache()
    {
        var boosters = Rewards.Boosters;
        bool any = boosters.GetUnlockedBooster() > 0;
        mBoosterCache = new BoosterManager.eBoosterType[QuestCount];
        for (int i = 0; i < mBoosterCache.Length; i++)
        {
            var pick = any ? boosters.GetRandomBooster(1) : null;
            mBoosterCache[i] = pick is { Count: > 0 } ? pick[0] : BoosterManager.eBoosterType.Rocket;
        }
    }

    /// <summary>
    /// A later UTC calendar date than the current set's starts a fresh set: the five-quest set once the time boss
    /// is unlocked. An earlier date (a clock set back) changes nothing, so moving the clock back and forth never
    /// gives one day a second set. A record of an older build, which kept only the day of the year, counts that
    /// day as the latest date of that number not after today.
    /// </summary>
    public void CheckNewDay()
    {
        var today = OwnScene.Time.UtcNow.Date;
        if (SetDate() is { } current && today <= current) return;
        mData.Is5Quest = TimeBoss.IsTimeBossUnlock();
        mData.CurrentDay = today.DayOfYear;
        mData.CurrentDate = today.ToString(DATE_FORMAT, System.Globalization.CultureInfo.InvariantCulture);
        mData.ProgressData = new long[(int)eDailyQuestType.NUM];
        mData.ClaimedData = new bool[QuestCount];
        mCanClaim = new bool[QuestCount];
        DrawBoosterCache();
        EventQuestUpdated?.Invoke();
    }

    private const string DATE_FORMAT = "yyyy-MM-dd";

    /// <summary>The calendar date of the current set; null for a new record.</summary>
    private DateTime? SetDate()
    {
        if (DateTime.TryParseExact(mData.CurrentDate, DATE_FORMAT, System.Globalization.CultureInfo.InvariantCulture,
                System.Globalization.DateTimeStyles.AdjustToUniversal | System.Globalization.DateTimeStyles.AssumeUniversal, out var date))
            return date.Date;
        if (mData.CurrentDay is < 1 or > 366) return null;
        return DailyRewardManager.DateOfDayOfYear(mData.CurrentDay, OwnScene.Time.UtcNow.Date);
    }

    public long GetProgress(eDailyQuestType type)
    {
        var p = mData.ProgressData;
        return p is not null && (uint)type < (uint)eDailyQuestType.NUM && (int)type < p.Length ? p[(int)type] : 0;
    }

    public void AddProgress(eDailyQuestType type, long amount)
    {
        var p = mData.ProgressData;
        if (p is null || (uint)type >= (uint)eDailyQuestType.NUM || (int)type >= p.Length) return;
        p[(int)type] += amount;
    }

    private bool ValidId(int id) => id >= 0 && id < QuestCount;

    public long GetRequirement(int id) => ValidId(id) ? ConfigData[id].RequirementValue : 0;

    public bool IsClaimed(int id) => ValidId(id) && mData.ClaimedData is { } c && id < c.Length && c[id];

    public bool CanClaim(int id) => ValidId(id) && !IsClaimed(id) && id < mCanClaim.Length && mCanClaim[id];

    public BoosterManager.eBoosterType GetBoosterForQuest(int id) =>
        id >= 0 && id < mBoosterCache.Length ? mBoosterCache[id] : BoosterManager.eBoosterType.Rocket;

    /// <summary>Every second: quests whose counter reached the target become claimable.</summary>
    public void CheckFinish()
    {
        for (int id = 0; id < QuestCount && id < mCanClaim.Length; id++)
        {
            if (IsClaimed(id) || mCanClaim[id]) continue;
            var q = ConfigData[id];
            if (GetProgress(q.RequirementType) < q.RequirementValue) continue;
            mCanClaim[id] = true;
            EventQuestUpdated?.Invoke();
        }
    }

    /// <summary>The reward multiplier: players who removed ads or bought VIP get twice as much.</summary>
    public static int RewardMultiplier(GameManager.SaveGameData save) => save.RemovedAds || save.PurchaseVIP ? 2 : 1;

    public bool ClaimQuest(int id)
    {
        if (!CanClaim(id)) return false;
        mData.ClaimedData![id] = true;
        var q = ConfigData[id];
        var gm = Game;
        int a = RewardMultiplier(gm.SaveData);
        int n = (int)Math.Round(q.RewardAmount, MidpointRounding.ToEven);
        switch (q.RewardType)
        {
            case DailyRewardManager.DailyRewardType.Diamond:
                gm.AddHardCurrency(a * n);
                break;
            case DailyRewardManager.DailyRewardType.Gold:
                gm.AddSoftCurrency(FormularManager.GetReward() * q.RewardAmount * a);
                break;
            case DailyRewardManager.DailyRewardType.Booster:
                Rewards.Boosters.AddBooster(GetBoosterForQuest(id), a * n);
                break;
        }
        AddProgress(eDailyQuestType.CompleteQuest, 1);
        EventQuestUpdated?.Invoke();
        Saves.SaveInBackground(true, true);
        return true;
    }
}
