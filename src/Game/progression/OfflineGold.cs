using System.Collections;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Pays oranges for the time the player was away: at the first start-up check of a run, at least two minutes
/// after the player left, up to one hour's worth, offered in "PopupOfflineGold". The leave time is written
/// when the app loses focus or quits (before the quit save) and when the popup is offered.
/// </summary>
public sealed class OfflineGold : SingletonMono<OfflineGold>, ISaveRecord<OfflineGold.OfflineGoldSaveData>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private DailyQuestManager? mQuests;
    private RewardHooks? mRewards;
    private DailyRewardManager? mDailyRewards;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private DailyQuestManager Quests => mQuests ??= DailyQuestManager.Of(Scene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);
    private DailyRewardManager DailyRewards => mDailyRewards ??= DailyRewardManager.Of(Scene);

    public const string SAVE_KEY = "offlinegold";
    /// <summary>Seconds away before anything is paid.</summary>
    public const int sMinSeconds = 120;
    /// <summary>At most this many seconds are paid.</summary>
    public const int sMaxSeconds = 3600;
    /// <summary>The smallest payment.</summary>
    public const int sMinGold = 50;

    public sealed class OfflineGoldSaveData
    {
        /// <summary>When the player last left or collected, as <see cref="StoredDate"/> text.</summary>
        public string OfflineGoldDate = "";
        /// <summary>Seconds away already earned but not yet offered (the game closed before its popup could show); paid with the next return.</summary>
        public int PendingSeconds;
    }

    private OfflineGoldSaveData mData = new();
    private bool mInited;
    private Routine? mCheck;
    // The start's check has not offered its earnings yet; and the seconds it found due, once it looked (0 before).
    private bool mChecking;
    private int mDueSeconds;
    private DateTime mRunStart;

    /// <summary>The amount of the pending popup; 0 otherwise.</summary>
    public BigInteger OfflineGoldValue { get; private set; } = BigInteger.Zero;

    public OfflineGoldSaveData Data => mData;

    string ISaveRecord<OfflineGoldSaveData>.SaveKey => SAVE_KEY;

    bool ISaveRecord<OfflineGoldSaveData>.IsOptionalRecord => true;

    OfflineGoldSaveData ISaveRecord<OfflineGoldSaveData>.Record { get => mData; set => mData = value; }

    OfflineGoldSaveData ISaveRecord<OfflineGoldSaveData>.NewRecord() => new() { OfflineGoldDate = StoredDate.Write(Scene.Time.UtcNow) };

    void ISaveRecord<OfflineGoldSaveData>.OnRecordLoaded(OfflineGoldSaveData record) =>
        record.PendingSeconds = Math.Clamp(record.PendingSeconds, 0, sMaxSeconds);

    public void Init()
    {
        mInited = true;
        mRunStart = Scene.Time.UtcNow;
        CheckOfflineGold();
    }

    public void CheckOfflineGold()
    {
        if (mCheck is not null) StopCoroutine(mCheck);
        mChecking = true;
        mDueSeconds = 0;
        mCheck = StartCoroutine(CRCheckOfflineGold());
    }

    private void EndCheck()
    {
        mChecking = false;
        mDueSeconds = 0;
        mCheck = null;
    }

    /// <summary>The reference boss level for a level: the boss at the end of the next group of five levels.</summary>
    public static int ReferenceBossLevel(int level) => (int)Math.Ceiling((level + 5) / 5.0) * 5 - 1;

    /// <summary>Oranges for <paramref name="seconds"/> away: one reference boss reward per five minutes per stat level.</summary>
    public static BigInteger GetOfflineGoldNumber(int seconds, int level, double statValue) =>
        FormularManager.GetEnemyReward(ReferenceBossLevel(level), true) * (float)seconds / 300f * (float)statValue;

    public static BigInteger GetOfflineGoldNumber(int seconds) =>
        GetOfflineGoldNumber(seconds, GameManager.instance.CurrentLevel(), FormularManager.GetStatValue(eStat.OfflineGold));

    /// <summary>
    /// What a return pays, from the seconds away: nothing under two minutes, else the capped seconds' amount
    /// (at least <see cref="sMinGold"/>) and the whole quarter-hours of those seconds.
    /// </summary>
    public static bool TryComputeOffer(long elapsed, int level, double statValue, out BigInteger amount, out int quarters)
    {
        amount = BigInteger.Zero;
        quarters = 0;
        if (elapsed < sMinSeconds) return false;
        int s = (int)Math.Min(elapsed, sMaxSeconds);
        amount = GetOfflineGoldNumber(s, level, statValue);
        if (amount < sMinGold) amount = sMinGold;
        quarters = s / 900;
        return true;
    }

    private IEnumerator CRCheckOfflineGold()
    {
        if (Rewards.Boosters.GetUnlockedBooster() == 0 || !Rewards.IsTutorialComplete(1))
        {
            EndCheck();
            yield break;
        }
        yield return new WaitForSeconds(2f);
        yield return new WaitUntil(() => !CombatGate.IsTutorialRunning(Scene));
        if (string.IsNullOrEmpty(mData.OfflineGoldDate))
        {
            EndCheck();
            yield break;
        }
        // A return on a new day brings the new day's missions and its daily reward, which opens first.
        Quests.CheckNewDay();
        DailyRewards.CheckReward();
        var now = Scene.Time.UtcNow;
        // Earnings an earlier run found but could not offer come on top of this time away.
        long elapsed = StoredDate.ElapsedSeconds(StoredDate.Read(mData.OfflineGoldDate, now), now) + mData.PendingSeconds;
        if (!TryComputeOffer(elapsed, Game.CurrentLevel(), FormularManager.GetStatValue(eStat.OfflineGold), out var amount, out int quarters))
        {
            EndCheck();
            yield break;
        }
        OfflineGoldValue = amount;
        mDueSeconds = (int)Math.Min(elapsed, sMaxSeconds);
        yield return new WaitUntil(() => !GameHooks.Of(Scene).PopupOpener.HavePopup() && !GameHooks.Of(Scene).PopupOpener.HaveDelayedPopup());
        GameHooks.Of(Scene).PopupOpener.Push("PopupOfflineGold", [OfflineGoldValue, quarters]);
        mData.OfflineGoldDate = StoredDate.Write(Scene.Time.UtcNow);
        mData.PendingSeconds = 0;
        OfflineGoldValue = BigInteger.Zero;
        EndCheck();
    }

    /// <summary>
    /// The player leaves (focus lost or quitting): the leave time is now. The game manager calls this before its
    /// save. A clock set back never moves the stored time back, so setting it forward again pays nothing extra.
    /// While the start's check has not offered its earnings yet (another popup in front, a tutorial running),
    /// the time away it counts is kept as <see cref="OfflineGoldSaveData.PendingSeconds"/> for the next start.
    /// </summary>
    public void RecordLeaveTime()
    {
        if (!mInited) return;
        var now = Scene.Time.UtcNow;
        var stored = StoredDate.Read(mData.OfflineGoldDate, now);
        if (mChecking)
        {
            // Found and waiting for a free screen, or not looked at yet: the time away before this run began.
            long due = mDueSeconds > 0 ? mDueSeconds : StoredDate.ElapsedSeconds(stored, mRunStart) + mData.PendingSeconds;
            mData.PendingSeconds = (int)Math.Min(due, sMaxSeconds);
        }
        mData.OfflineGoldDate = StoredDate.Write(stored > now ? stored : now);
    }
}
