using System.Collections;
using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The time-boss mode: from level 10 the player may leave the normal level for a rotating boss that must fall
/// within 60 s (120 s after a rewarded video). A win pays oranges, 5 diamonds and 3 boosters and starts a
/// 10-minute wait; a loss costs nothing. Owns the main-menu button, the record "timeboss" and the mode's popups.
/// The mode itself is never stored: every start of the game begins outside it.
/// </summary>
public sealed class TimeBossManager : SingletonMono<TimeBossManager>, ISaveRecord<TimeBossManager.SaveGameData>, ITimeBossState
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private LevelManager? mLevel;
    private SoundManager? mSound;
    private SaveGameManager? mSaves;
    private RewardHooks? mRewards;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private SaveGameManager Saves => mSaves ??= SaveGameManager.Of(Scene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    public const string SAVE_KEY = "timeboss";
    public const int sLimitLevel = 10;
    public const int sRefreshTime = 600;
    public const int sLayoutCount = 16;
    public const int sWinDiamonds = 5;
    public const int sWinBoosters = 3;

    public sealed class SaveGameData
    {
        /// <summary>Time bosses beaten; picks the layout.</summary>
        public int CurrentLevel;
        /// <summary>The game level that sets the boss's strength; 0 until a fight fixes it.</summary>
        public int CurrentBossLevel;
        /// <summary>When the last win was, as <see cref="StoredDate"/> text.</summary>
        public string LastPlayDay = "";
    }

    private SaveGameData mSaveData = new();
    private bool mOnTimeBossMode;
    private bool mIsLose;
    private bool mInited;
    // The seconds of the wait the label shows (0: no countdown shown), and the last win read once from the record.
    private int mShownSeconds;
    private DateTime? mLastWin;

    /// <summary>The current fight has double time (entered through a watched video).</summary>
    public bool IsDoubleTime { get; set; }

    public event Action? EventEnteredTimeBoss;
    public event Action? EventLeavedTimeBoss;

    /// <summary>A time boss was beaten and its reward shown (achievements count it).</summary>
    public event Action? EventOnCompleteTimeBoss;

    public void RaiseTimeBossCompleted() => EventOnCompleteTimeBoss?.Invoke();

    public SaveGameData Data => mSaveData;
    public bool OnTimeBoss => mOnTimeBossMode;
    public bool IsLose => mIsLose;

    /// <summary>Seconds a fight lasts now.</summary>
    public float FightTime => TimeBossController.sTimeBossMaxTime * (IsDoubleTime ? 2f : 1f);

    protected override void Awake()
    {
        base.Awake();
        GameHooks.Of(GameObject.Scene).TimeBoss = this;
    }

    public bool IsTimeBossMode() => mOnTimeBossMode;

    public bool IsTimeBossLost() => mOnTimeBossMode && mIsLose;

    string ISaveRecord<SaveGameData>.SaveKey => SAVE_KEY;

    SaveGameData ISaveRecord<SaveGameData>.Record { get => mSaveData; set => mSaveData = value; }

    // A new player may fight at once: the last win is a day ago.
    SaveGameData ISaveRecord<SaveGameData>.NewRecord() => new() { LastPlayDay = StoredDate.Write(Scene.Time.UtcNow - TimeSpan.FromDays(1)) };

    void ISaveRecord<SaveGameData>.OnRecordLoaded(SaveGameData record) => mLastWin = null;

    public void Init()
    {
        if (mInited) return;
        mInited = true;
        // The menu of the game's scene (found, not made, when it is there).
        if (GameHooks.Of(Scene).Menu.TimeBossButtonIn(Scene) is { } button) button.OnClick.AddListener(OnClickButton);
        Game.EventOnLevelUp += OnLevelUp;
        UpdateUI();
    }

    public bool IsTimeBossUnlock() => Game.CurrentLevel() >= sLimitLevel;

    /// <summary>Seconds of the wait after a win that are left; a clock set back never makes the wait longer than 600 s.</summary>
    public int GetRemainTime()
    {
        var now = Scene.Time.UtcNow;
        mLastWin ??= StoredDate.Read(mSaveData.LastPlayDay, now);
        long t = StoredDate.ElapsedSeconds(mLastWin.Value, now);
        return t >= sRefreshTime ? 0 : (int)(sRefreshTime - t);
    }

    public bool CanEnterTimeBoss() => IsTimeBossUnlock() && GetRemainTime() <= 0;

    public int CurrentBossLevel()
    {
        if (mSaveData.CurrentBossLevel == 0) mSaveData.CurrentBossLevel = Game.CurrentLevel();
        return mSaveData.CurrentBossLevel;
    }

    public int CurrentLevel() => mSaveData.CurrentLevel;

    /// <summary>The layout of the next boss: the sixteen in turn.</summary>
    public string LayoutPath() => "LevelConfig/TimeBoss/" + (mSaveData.CurrentLevel % sLayoutCount + 1).ToString(CultureInfo.InvariantCulture);

    private void OnClickButton()
    {
        if (!Level.CheckReadyEnemy() && !mOnTimeBossMode) return;
        Sound.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);
        if (mOnTimeBossMode) GameHooks.Of(Scene).PopupOpener.Push("PopupConfirmLeaveTimeBoss", null);
        else if (CanEnterTimeBoss()) GameHooks.Of(Scene).PopupOpener.Push("PopupConfirmEnterTimeBoss", null);
    }

    private void OnLevelUp()
    {
        UpdateUI();
        if (Game.CurrentLevel() == sLimitLevel) GameHooks.Of(Scene).PopupOpener.DelayPush(0.5f, "PopupUnlockTimeBoss", null, true);
    }

    public void EnterTimeBoss(bool isAds)
    {
        if (mOnTimeBossMode) return;
        Log.Info(isAds ? "Time boss: entered for double time." : "Time boss: entered.");
        if (mSaveData.CurrentBossLevel == 0) mSaveData.CurrentBossLevel = Game.CurrentLevel();
        mOnTimeBossMode = true;
        mIsLose = false;
        IsDoubleTime = isAds;
        UpdateUI();
        UpdateTimeBar(FightTime);
        EventEnteredTimeBoss?.Invoke();
    }

    public void LeaveTimeBoss()
    {
        if (!mOnTimeBossMode) return;
        mOnTimeBossMode = false;
        UpdateUI();
        EventLeavedTimeBoss?.Invoke();
    }

    /// <summary>The boss fell in time: the wait starts now.</summary>
    public void OnWin()
    {
        mLastWin = Scene.Time.UtcNow;
        mSaveData.LastPlayDay = StoredDate.Write(mLastWin.Value);
        Saves.SaveInBackground(true, true);
    }

    /// <summary>The level manager saw the boss destroyed in the mode: the next boss is the next layout, its strength fixed anew.</summary>
    public void NextLevel()
    {
        mSaveData.CurrentBossLevel = 0;
        mSaveData.CurrentLevel += 1;
        Saves.SaveInBackground(true, true);
    }

    /// <summary>The timer ran out: the boss stops, and a second later the mode ends with the loss popup.</summary>
    public void OnTimeOut()
    {
        if (mIsLose) return;
        Log.Info("Time boss: the time ran out.");
        mIsLose = true;
        IsDoubleTime = false;
        StartCoroutine(CRLose());
    }

    private IEnumerator CRLose()
    {
        yield return new WaitForSeconds(1f);
        LeaveTimeBoss();
        GameHooks.Of(Scene).PopupOpener.Push("PopupLoseTimeBoss", null);
    }

    /// <summary>The win's rewards: three random boosters now, the oranges and diamonds in the popup's claim.</summary>
    public void PayWinAndShowReward()
    {
        var boosters = Rewards.Boosters.AddRandomBooster(sWinBoosters);
        var oranges = FormularManager.GetTimeBossReward(CurrentBossLevel() + 1);
        if (!GameHooks.Of(Scene).PopupOpener.Push("PopupTimeBossReward", [boosters, oranges, sWinDiamonds]))
        {
            // No popup to claim through: pay at once, so a win is never worth nothing.
            Game.AddSoftCurrency(oranges);
            Game.AddHardCurrency(sWinDiamonds);
            LeaveTimeBoss();
        }
        OnWin();
    }

    public void UpdateTimeBar(float time)
    {
        var menu = GameHooks.Of(Scene).Menu;
        if (!menu.IsShown) return;
        menu.ShowTimeBossTime(time, time / FightTime);
    }

    /// <summary>The button: usable when it can enter or a fight runs; its label says why it cannot yet.</summary>
    public void UpdateUI()
    {
        var menu = GameHooks.Of(Scene).Menu;
        if (!menu.IsShown || menu.TimeBossButton is not { } button) return;
        bool canEnter = CanEnterTimeBoss();
        button.Interactable = canEnter || mOnTimeBossMode;
        menu.SetTimeBossButtonPress(canEnter);
        mShownSeconds = 0;
        if (mOnTimeBossMode) menu.SetTimeBossLabel(eLocalizationID.LEAVE, null);
        else if (!IsTimeBossUnlock()) menu.SetTimeBossLabel(eLocalizationID.STAGE, [sLimitLevel + 1]);
        else if (GetRemainTime() > 0) WriteCountdown();
        else menu.SetTimeBossLabel(eLocalizationID.TIME_BOSS, null);
    }

    private void WriteCountdown()
    {
        int r = GetRemainTime();
        if (r == mShownSeconds) return;
        mShownSeconds = r;
        GameHooks.Of(Scene).Menu.SetTimeBossText(Game.ToTimeStrFull(r));
    }

    protected override void Update()
    {
        if (!mInited || mOnTimeBossMode || !IsTimeBossUnlock() || !GameHooks.Of(Scene).Menu.IsShown) return;
        // The label changes once a second while a wait runs; when it ends the button becomes the way in again.
        int r = GetRemainTime();
        if (r == mShownSeconds) return;
        if (r > 0) WriteCountdown();
        else UpdateUI();
    }
}
