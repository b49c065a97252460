using System.Collections;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The six lifetime counters of the achievements; arrays are sized by the number of names.</summary>
public enum eAchievementType
{
    CompleteLevel = 0,
    Tap = 1,
    UseSkill = 2,
    Upgrade = 3,
    Kill = 4,
    KillTimeBoss = 5,
}

/// <summary>One achievement: its counter, texts, icon and the ladder of targets with the diamonds of each rung.</summary>
[Serializable]
public sealed class AchievementConfigData
{
    public eAchievementType _AchievementType;
    /// <summary>Title: a text key name or plain text.</summary>
    public string _AchievementName = "";
    /// <summary>Description: a text key name whose {0} is the target, or plain text.</summary>
    public string _AchievementDescription = "";
    /// <summary>Resource path of the icon.</summary>
    public string _AchievementIcon = "";
    public long[] _Requirement = [];
    public int[] _Reward = [];

    public eAchievementType AchievementType => _AchievementType;
    public string AchievementName => _AchievementName;
    public string AchievementDescription => _AchievementDescription;
    public string AchievementIcon => _AchievementIcon;
    public long[] Requirement => _Requirement;
    public int[] Reward => _Reward;
}

[Serializable]
public sealed class AchievementConfig
{
    public AchievementConfigData[] Record = [];
}

/// <summary>
/// Lifetime counters with ladders of targets: reaching the next target makes an achievement claimable, and the
/// claim pays that rung's diamonds and moves to the next. Also tells the main menu when anything (an achievement
/// or a daily quest) can be claimed.
/// </summary>
public sealed class AchievementManager : Singleton<AchievementManager>, ISaveRecord<AchievementManager.AchievementSaveData>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private DailyQuestManager? mQuests;
    private GameManager? mGame;
    private KnifeManager? mKnives;
    private RewardHooks? mRewards;
    private SaveGameManager? mSaves;
    private TimeBossManager? mTimeBoss;
    private DailyQuestManager Quests => mQuests ??= DailyQuestManager.Of(OwnScene);
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(OwnScene);
    private KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(OwnScene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(OwnScene);
    private SaveGameManager Saves => mSaves ??= SaveGameManager.Of(OwnScene);
    private TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(OwnScene);

    public const string SAVE_KEY = "achievement";
    public const string sConfigPath = "Config/AchievementConfig";
    public static readonly int sTypeCount = Enum.GetNames<eAchievementType>().Length;

    public sealed class AchievementSaveData
    {
        public int SAVE_VERSION = 1;
        public long[] ProgressData = new long[sTypeCount];
        public int[] ClaimedData = new int[sTypeCount];
    }

    private AchievementSaveData mData = new();
    private bool mInited;

    public AchievementConfig Config { get; private set; } = new();

    /// <summary>Raised by <see cref="UpdateNotify"/>: is anything claimable.</summary>
    public event Action<bool>? EventOnAchievementStateChanged;

    public event Action? EventOnClaimed;

    public AchievementSaveData Data => mData;

    string ISaveRecord<AchievementSaveData>.SaveKey => SAVE_KEY;

    AchievementSaveData ISaveRecord<AchievementSaveData>.Record { get => mData; set => mData = value; }

    void ISaveRecord<AchievementSaveData>.OnRecordLoaded(AchievementSaveData record)
    {
        record.ProgressData = Fit(record.ProgressData);
        record.ClaimedData = Fit(record.ClaimedData);
    }

    private static T[] Fit<T>(T[]? a)
    {
        if (a is not null && a.Length == sTypeCount) return a;
        var b = new T[sTypeCount];
        if (a is not null) Array.Copy(a, b, Math.Min(a.Length, sTypeCount));
        return b;
    }

    public void Init()
    {
        Config = OwnScene.Services.Resources.Load<AchievementConfig>(sConfigPath) ?? new AchievementConfig();
        CheckProgress();
        if (mInited) return;
        mInited = true;
        Game.EventOnLevelUp += OnLevelUp;
        Knives.EventOnTap += OnTap;
        Rewards.EventOnUseBooster += OnUseBooster;
        TimeBoss.EventOnCompleteTimeBoss += OnCompleteTimeBoss;
    }

    private void OnLevelUp()
    {
        AddProgress(eAchievementType.CompleteLevel, 1);
        AddProgress(eAchievementType.Kill, 1);
    }

    private void OnTap() => AddProgress(eAchievementType.Tap, 1);

    private void OnUseBooster() => AddProgress(eAchievementType.UseSkill, 1);

    private void OnCompleteTimeBoss()
    {
        AddProgress(eAchievementType.KillTimeBoss, 1);
        AddProgress(eAchievementType.Kill, 1);
    }

    private static bool Valid(eAchievementType t) => (uint)t < (uint)sTypeCount;

    private AchievementConfigData? ConfigOf(eAchievementType t)
    {
        var r = Config.Record;
        for (int i = 0; i < r.Length; i++)
            if (r[i].AchievementType == t) return r[i];
        return null;
    }

    public long GetProgress(eAchievementType t) => Valid(t) ? mData.ProgressData[(int)t] : 0;

    public void SetProgress(eAchievementType t, long value)
    {
        if (Valid(t)) mData.ProgressData[(int)t] = value;
    }

    public void AddProgress(eAchievementType t, long amount)
    {
        if (Valid(t)) mData.ProgressData[(int)t] += amount;
    }

    public int GetClaimedLevel(eAchievementType t) => Valid(t) ? mData.ClaimedData[(int)t] : 0;

    public bool IsMaxClaim(eAchievementType t) => GetClaimedLevel(t) >= (ConfigOf(t)?.Requirement.Length ?? 0);

    /// <summary>The target of the next rung, or the last target once every rung is claimed.</summary>
    public long GetRequirement(eAchievementType t)
    {
        var req = ConfigOf(t)?.Requirement;
        if (req is null || req.Length == 0) return 0;
        return req[Math.Min(GetClaimedLevel(t), req.Length - 1)];
    }

    public bool CanClaim(eAchievementType t) => !IsMaxClaim(t) && GetProgress(t) >= GetRequirement(t);

    public int GetCurrentReward(eAchievementType t)
    {
        if (IsMaxClaim(t)) return 0;
        var reward = ConfigOf(t)?.Reward;
        int i = GetClaimedLevel(t);
        return reward is not null && i < reward.Length ? reward[i] : 0;
    }

    public bool ClaimReward(eAchievementType t)
    {
        if (!CanClaim(t)) return false;
        Game.AddHardCurrency(GetCurrentReward(t));
        mData.ClaimedData[(int)t] += 1;
        EventOnClaimed?.Invoke();
        Saves.SaveInBackground(true, true);
        return true;
    }

    /// <summary>Recomputes the upgrade counter one frame after a spend, when the spend's levels are in.</summary>
    public IEnumerator CRCheckUpgradeRequirementProgress()
    {
        yield return null;
        CheckProgress();
    }

    /// <summary>The upgrade counter: every booster, stat and unlocked knife level owned, less one.</summary>
    public void CheckProgress()
    {
        var gm = Game;
        var boosters = Rewards.Boosters;
        long sum = 0;
        for (int b = 0; b < 6; b++) sum += boosters.GetBoosterLevel((BoosterManager.eBoosterType)b);
        for (int s = 0; s < (int)eStat.NUM; s++) sum += gm.GetStatLevel((eStat)s);
        int knives = gm.GetNumUnlockedKnife();
        for (int k = 0; k < knives; k++) sum += gm.GetKnifeLevel(k);
        SetProgress(eAchievementType.Upgrade, sum - 1);
    }

    /// <summary>Every second: is anything claimable, an achievement or a daily quest.</summary>
    public void UpdateNotify()
    {
        if (EventOnAchievementStateChanged is null) return;
        EventOnAchievementStateChanged(AnythingClaimable());
    }

    public bool AnythingClaimable()
    {
        for (int t = 0; t < sTypeCount; t++)
            if (CanClaim((eAchievementType)t)) return true;
        var quests = Quests;
        for (int id = 0; id < quests.QuestCount; id++)
            if (quests.CanClaim(id)) return true;
        return false;
    }
}
