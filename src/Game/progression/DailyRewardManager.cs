using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>One day of the reward cycle ("Config/DailyRewardConfig").</summary>
[Serializable]
public sealed class DailyRewardConfigData
{
    /// <summary>Its place in the cycle, set at start-up.</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public int DayIndex;

    /// <summary>Picture of the day's tile (a sprite path).</summary>
    public string Icon = "";

    public DailyRewardManager.DailyRewardType Reward;
    public int Amount;
}

[Serializable]
public sealed class DailyRewardConfig
{
    public const string ResourcePath = "Config/DailyRewardConfig";

    public List<DailyRewardConfigData> Record = new();
}

/// <summary>
/// Once a day the player is offered the next reward of a fixed cycle; claiming pays it (twice as much with the
/// ad-free or VIP benefit), shows what came, and moves the cycle on, back to the first day after the last. A new
/// day is a later UTC calendar date than the last claim's: moving the clock back never pays again, and a claim a
/// year later does pay.
/// </summary>
public partial class DailyRewardManager : Singleton<DailyRewardManager>, ISaveRecord<DailyRewardManager.DailyRewardSaveData>
{
    public const string SAVE_KEY = "dailyreward";
    public const int CURRENT_SAVE_VERSION = 2;
    public const string POPUP_NAME = "PopupDailyReward";

    public class DailyRewardSaveData
    {
        public int SAVE_VERSION = CURRENT_SAVE_VERSION;
        /// <summary>Index of the next reward in the cycle.</summary>
        public int ClaimedDay;
        /// <summary>UTC day of the year of the last claim (kept for older versions of the game).</summary>
        public int LastClaimDay = -1;
        /// <summary>UTC calendar date of the last claim, "yyyy-MM-dd"; empty in records older than the date.</summary>
        public string LastClaimDate = "";
    }

    public const string DATE_FORMAT = "yyyy-MM-dd";

    private DailyRewardSaveData mData = new();
    private bool mIsClaiming;

    public DailyRewardConfig Config { get; private set; } = new();

    public DailyRewardSaveData Data => mData;

    /// <summary>An offer is on screen and not yet claimed.</summary>
    public bool IsClaiming => mIsClaiming;

    private static DateTime Today => Time.UtcNow.Date;

    // ---- record ----

    string ISaveRecord<DailyRewardSaveData>.SaveKey => SAVE_KEY;

    DailyRewardSaveData ISaveRecord<DailyRewardSaveData>.Record { get => mData; set => mData = value; }

    // A new player is offered nothing on the first day.
    DailyRewardSaveData ISaveRecord<DailyRewardSaveData>.NewRecord()
    {
        var today = Today;
        return new() { LastClaimDay = today.DayOfYear, LastClaimDate = Format(today) };
    }

    void ISaveRecord<DailyRewardSaveData>.OnRecordLoaded(DailyRewardSaveData record)
    {
        var today = Today;
        if (!TryParse(record.LastClaimDate, out _))
        {
            // A record of the older version knows the day of the year only: that day in the last year it can be.
            if (record.LastClaimDay < 0) record.LastClaimDay = today.DayOfYear;
            record.LastClaimDate = Format(DateOfDayOfYear(record.LastClaimDay, today));
        }
        if (record.ClaimedDay < 0) record.ClaimedDay = 0;
        record.SAVE_VERSION = CURRENT_SAVE_VERSION;
    }

    /// <summary>The latest date not after <paramref name="today"/> whose day of the year is <paramref name="dayOfYear"/>.</summary>
    internal static DateTime DateOfDayOfYear(int dayOfYear, DateTime today)
    {
        for (int year = today.Year; year > today.Year - 8; year--)
        {
            int days = DateTime.IsLeapYear(year) ? 366 : 365;
            if (dayOfYear < 1 || dayOfYear > days) continue;
            var d = new DateTime(year, 1, 1, 0, 0, 0, DateTimeKind.Utc).AddDays(dayOfYear - 1);
            if (d <= today) return d;
        }
        return today;
    }

    private static string Format(DateTime d) => d.ToString(DATE_FORMAT, CultureInfo.InvariantCulture);

    private static bool TryParse(string? text, out DateTime date) =>
        DateTime.TryParseExact(text, DATE_FORMAT, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out date);

    // ---- cycle ----

    /// <summary>Loads the cycle and offers today's reward if it is due.</summary>
    public void Init()
    {
        Config = OwnScene.Services.Resources.Load<DailyRewardConfig>(DailyRewardConfig.ResourcePath) ?? new DailyRewardConfig();
        if (Config.Record.Count == 0) Log.Warning("The daily reward cycle is empty; no daily reward is offered.");
        for (int i = 0; i < Config.Record.Count; i++) Config.Record[i].DayIndex = i;
        if (mData.ClaimedDay >= Config.Record.Count) mData.ClaimedDay = 0;
        CheckReward();
    }

    /// <summary>True on a later calendar day than the last claim.</summary>
    public bool IsNewDay() => !TryParse(mData.LastClaimDate, out var last) || Today > last;

    /// <summary>Offers the reward when a new day has come and no offer is open.</summary>
    public void CheckReward()
    {
        if (mData.ClaimedDay >= Config.Record.Count) return;
        if (!IsNewDay() || mIsClaiming) return;
        mIsClaiming = true;
        GameHooks.Current.PopupOpener.DelayPush(0f, POPUP_NAME, [mData.ClaimedDay], true);
    }

    public int GetClaimedDay() => mData.ClaimedDay;

    public DailyRewardConfigData? GetReward() =>
        mData.ClaimedDay >= 0 && mData.ClaimedDay < Config.Record.Count ? Config.Record[mData.ClaimedDay] : null;

    /// <summary>Twice the reward with the ad-free or the VIP benefit.</summary>
    public static int RewardMultiplier()
    {
        var save = GameManager.instance.SaveData;
        return save.RemovedAds || save.PurchaseVIP ? 2 : 1;
    }

    /// <summary>Pays the current reward, shows it, and moves the cycle on.</summary>
    public void ClaimReward()
    {
        var record = GetReward();
        if (record is null) return;
        int a = RewardMultiplier();
        var gm = GameManager.instance;
        var popups = GameHooks.Current.PopupOpener;
        switch (record.Reward)
        {
            case DailyRewardType.Gold:
                {
                    var before = gm.GetSoftCurrency();
                    var gain = FormularManager.GetBasicReward() * record.Amount * a;
                    popups.Push("PopupOrangeDailyReward", [before, gain]);
                    gm.AddSoftCurrency(gain);
                    break;
                }
            case DailyRewardType.Diamond:
                {
                    int before = gm.GetHardCurrency();
                    int gain = record.Amount * a;
                    popups.Push("PopupDiamondDailyReward", [before, gain]);
                    gm.AddHardCurrency(gain);
                    break;
                }
            case DailyRewardType.Booster:
                popups.Push("PopupAdsBoosterReward", [BoosterPayout.AddRandom(a * record.Amount)]);
                break;
            case DailyRewardType.BoosterChest:
                popups.Push("PopupOpenBoosterChest", [BoosterPayout.AddRandom(a * 10)]);
                break;
            case DailyRewardType.Cooldown_Booster:
                popups.Push("PopupUnlockCooldownBooster", null);
                break;
            default:
                {
                    var type = BoosterOf(record.Reward);
                    int n = a * record.Amount;
                    BoosterPayout.Add(type, n);
                    var list = new List<BoosterManager.eBoosterType>(n);
                    for (int i = 0; i < n; i++) list.Add(type);
                    popups.Push("PopupAdsBoosterReward", [list]);
                    break;
                }
        }
        mData.LastClaimDay = Today.DayOfYear;
        mData.LastClaimDate = Format(Today);
        mData.ClaimedDay = mData.ClaimedDay + 1 >= Config.Record.Count ? 0 : mData.ClaimedDay + 1;
        mIsClaiming = false;
        SaveGameManager.instance.SaveInBackground(true, true);
    }

    /// <summary>The booster kind a Booster_N reward pays.</summary>
    public static BoosterManager.eBoosterType BoosterOf(DailyRewardType reward) => reward switch
    {
        DailyRewardType.Booster_1 => BoosterManager.eBoosterType.BigKnife,
        DailyRewardType.Booster_2 => BoosterManager.eBoosterType.Fork,
        DailyRewardType.Booster_3 => BoosterManager.eBoosterType.Saw,
        DailyRewardType.Booster_4 => BoosterManager.eBoosterType.Scissor,
        DailyRewardType.Booster_5 => BoosterManager.eBoosterType.Shuriken,
        _ => BoosterManager.eBoosterType.Rocket,
    };
}
