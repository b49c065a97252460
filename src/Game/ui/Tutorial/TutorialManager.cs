using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Runs the data-driven tutorials: each darkens the screen around a highlighted hole (a named button, or an area
/// of the screen), points at it with a bobbing hand, says a line in a speech bubble, waits for the taps it needs
/// inside the hole (or for its time limit), then presses the target for the player and goes on. Tutorials are
/// queued by id and run one at a time; completed ids are kept in "tutorial_save". The mouse is the finger: a
/// click counts as a touch. While a tutorial shows, the overlay takes every press, so nothing under it is hit twice.
/// </summary>
public sealed class TutorialManager : SingletonMono<TutorialManager>, ISaveRecord<TutorialManager.TutorialSave>, ITutorialState
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private PopupManager? mPopups;
    private RewardHooks? mRewards;
    private PopupManager Popups => mPopups.Alive() ? mPopups : mPopups = PopupManager.Of(Scene);
    private RewardHooks Rewards => mRewards.Alive() ? mRewards : mRewards = RewardHooks.Of(Scene);

    public const string SAVE_KEY = "tutorial_save";
    public static readonly int CurrentSaveVersion = 2;

    /// <summary>The overlay draws above the menu and below the popups.</summary>
    public const int sCanvasSortOrder = 90;

    public enum ETutorialEventTrigger
    {
        StartTutorial = 0,
        CompleteTutorial = 1,
    }

    /// <summary>A queued tutorial.</summary>
    public sealed class Tutorial
    {
        public int ID;
        public Action? OnStartTutorialCallback;
        public Action? OnDoneTutorialCallback;
        public Action<Vector3>?[]? OnTouchTutorialCallback;
    }

    public sealed class TutorialSave
    {
        public int SaveVersion = CurrentSaveVersion;
        public List<int> CompleteTutorialIDs = new();
    }

    /// <summary>A tutorial started or completed: (id, what happened).</summary>
    public event Action<int, ETutorialEventTrigger>? OnTutorialEvent;

    public TutorialSave? Save;

    private TutorialConfig mTutorialConfigs = new();
    private TutorialOverlay? mTutorialFade;
    private bool mOnTutorial;
    private bool mCanContinue;
    private int mTutorialStep;
    private int mTapCounter;
    private int mNeededTap;
    private RectF mCanvasTouchRect;
    private bool mHasTouchRect;
    private GameObject? mTargetObject;
    private TutorialSubStep? mStep;
    private readonly Queue<Tutorial> mWaitingTutorialQueue = new();
    private Tutorial? mCurrentTutorial;
    private Action? OnDoneTutorial;
    private readonly List<TutorialButton> mButtons = new();

    public bool OnTutorial => mOnTutorial;

    /// <summary>The current tutorial's id, or 0.</summary>
    public int CurrentID => mCurrentTutorial?.ID ?? 0;

    public int CurrentStep => mTutorialStep;

    /// <summary>Where a tap counts for the current step, in screen pixels; false when no tap can count now.</summary>
    public bool TryGetTapArea(out RectF screenRect)
    {
        screenRect = mCanvasTouchRect;
        return mOnTutorial && mHasTouchRect;
    }

    /// <summary>Taps counted in the current step.</summary>
    public int TapCount => mTapCounter;

    public TutorialOverlay? Overlay => mTutorialFade;

    /// <summary>The loaded tutorials (tests add their own).</summary>
    internal TutorialConfig Configs => mTutorialConfigs;

    public int GetRunningTutorial() => mOnTutorial && mCurrentTutorial is { } t ? t.ID : 0;

    protected override void Awake()
    {
        GameHooks.Of(Scene).Tutorial = this;
        Rewards.TutorialComplete = IsCompleteTutorial;
        var canvas = GetComponent<Canvas>() ?? AddComponent<Canvas>();
        canvas.SortOrder = sCanvasSortOrder;
        mTutorialConfigs = Scene.Services.Resources.Load<TutorialConfig>(TutorialConfig.ResourcePath) ?? new TutorialConfig();
        mTutorialFade = TutorialOverlay.Build(Transform);
        mTutorialFade.GameObject.SetActive(false);
    }

    // ---- record ----

    string ISaveRecord<TutorialSave>.SaveKey => SAVE_KEY;

    TutorialSave ISaveRecord<TutorialSave>.Record { get => Save ?? new TutorialSave(); set => Save = value; }

    // Any stored text is taken: one that does not decode starts the tutorials again rather than the backup.
    string? ISaveData.CheckData(string? data) => null;

    void ISaveRecord<TutorialSave>.OnRecordLoaded(TutorialSave record) => record.CompleteTutorialIDs ??= new List<int>();

    // ---- queries ----

    public bool IsCompleteTutorial(int id) => Save is { } s && s.CompleteTutorialIDs.Contains(id);

    public bool IsOnTutorial(int id) => mCurrentTutorial is { } t && t.ID == id;

    public bool IsCompleteTutorialStep(int id, int step) => IsOnTutorial(id) && step < mTutorialStep;

    // ---- queue ----

    /// <summary>Queues a tutorial; the current one or one already queued is not queued again.</summary>
    public void TriggerTutorial(int _id, Action? _onStart = null, Action? _onDone = null, Action<Vector3>?[]? _onTouch = null)
    {
        if (IsOnTutorial(_id)) return;
        foreach (var q in mWaitingTutorialQueue)
            if (q.ID == _id) return;
        mWaitingTutorialQueue.Enqueue(new Tutorial { ID = _id, OnStartTutorialCallback = _onStart, OnDoneTutorialCallback = _onDone, OnTouchTutorialCallback = _onTouch });
    }

    public int QueuedCount => mWaitingTutorialQueue.Count;

    protected override void Update()
    {
        if (mCurrentTutorial is null && mWaitingTutorialQueue.Count > 0)
        {
            mCurrentTutorial = mWaitingTutorialQueue.Dequeue();
            var info = mTutorialConfigs.GetConfig(mCurrentTutorial.ID);
            if (info is null)
            {
                mCurrentTutorial = null;
                return;
            }
            StartCoroutine(CRStartTutorial(info, mCurrentTutorial.OnStartTutorialCallback, mCurrentTutorial.OnDoneTutorialCallback));
        }
        if (!mOnTutorial) return;
        var input = Scene.Input;
        // The mouse is the finger: a released click inside the hole counts as a tap.
        if (input.PointerUp && mHasTouchRect && mCanvasTouchRect.Contains(input.PointerPosition)) OnTouch(input.PointerPosition);
    }

    private void OnTouch(Vector2 screen)
    {
        if (mCurrentTutorial?.OnTouchTutorialCallback is { } touches && mTutorialStep < touches.Length && touches[mTutorialStep] is { } touch)
        {
            var world = Scene.Camera.ScreenToWorld(screen);
            touch(new Vector3(world.X, world.Y, 0f));
        }
        mTapCounter++;
        if (mTapCounter >= mNeededTap) mCanContinue = true;
    }

    private IEnumerator CRStartTutorial(TutorialInfo info, Action? onStart, Action? onDone)
    {
        if (info.delay > 0f) yield return new WaitForSecondsRealtime(info.delay);
        if (!info.disable_popup && !info.stay_popup)
            yield return new WaitUntil(() => !Popups.HavePopup());
        var tutorial = mCurrentTutorial;
        if (tutorial is null) yield break;

        mOnTutorial = true;
        Log.Info("Tutorial " + info.id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " started");
        OnTutorialEvent?.Invoke(info.id, ETutorialEventTrigger.StartTutorial);
        if (info.disable_popup) SetPopupsShown(false);
        var overlay = mTutorialFade!;
        overlay.GameObject.SetActive(true);
        if (info.time_scale >= 0f) Scene.Time.RequestScale(this, info.time_scale);
        onStart?.Invoke();
        mTutorialStep = 0;
        OnDoneTutorial = onDone;

        for (int i = 0; i < info.steps.Count; i++)
        {
            var step = info.steps[i];
            mStep = step;
            mTargetObject = null;
            mTutorialStep = i;
            mCanContinue = false;
            mTapCounter = 0;
            mNeededTap = Math.Max(1, step.needed_tap);
            mHasTouchRect = false;

            if (string.IsNullOrEmpty(step.button) && string.IsNullOrEmpty(step.button2))
            {
                if (step.area is { Length: >= 4 } a) overlay.ShowArea(a, step.show_hand);
                else overlay.HideHole();
            }
            else
            {
                var target = FindTarget(step.button, step.button2);
                if (target is null)
                {
                    Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                        "TutorialButton {0} not found, Tutorial ID: {1} Step {2}", step.button, info.id, i));
                    DoneTutorial(info.id, onDone);
                    yield break;
                }
                mTargetObject = target;
                overlay.HideHole();
            }
            overlay.SetStepLook(step.show_fade_bg, step.flip_hand_animation);
            overlay.ShowText(step.text, step.fairy_pos);

            if (step.delay > 0f) yield return new WaitForSeconds(step.delay);
            float started = Scene.Time.RealtimeSinceStartup;
            overlay.PopHole();
            while (!mCanContinue)
            {
                if (mCurrentTutorial is null) yield break;
                UpdateHole(step);
                if (step.duration > 0f && Scene.Time.RealtimeSinceStartup - started >= step.duration)
                {
                    if (step.continue_on_overtime) mCanContinue = true;
                    else
                    {
                        DoneTutorial(info.id, onDone);
                        yield break;
                    }
                }
                if (!mCanContinue) yield return null;
            }
            // The player's tap goes on to the real button.
            if (mTargetObject.Alive() && mTargetObject!.GetComponentInChildren<Button>() is { } button) button.OnClick.Invoke();
            if (step.delay_after > 0f) yield return new WaitForSeconds(step.delay_after);
            foreach (var command in step.on_done_commands) ProcessCommand(command);
        }
        DoneTutorial(info.id, onDone);
    }

    private void DoneTutorial(int id, Action? onDone)
    {
        ForceDoneTutorial(id);
        QuitTutorial(id);
        onDone?.Invoke();
        OnDoneTutorial = null;
    }

    /// <summary>The target named <paramref name="name"/> or <paramref name="name2"/>: a marked object, else a button by that name.</summary>
    private GameObject? FindTarget(string name, string name2)
    {
        mButtons.Clear();
        Scene.FindObjectsOfType(mButtons);
        foreach (var b in mButtons)
            if (b.GameObject.Name == name || (name2.Length > 0 && b.GameObject.Name == name2)) return b.GameObject;
        mButtons.Clear();
        // A button the menu builds later (the booster buttons) is marked the first time a step names it.
        mAnyButtons.Clear();
        Scene.FindObjectsOfType(mAnyButtons);
        foreach (var b in mAnyButtons)
        {
            if (b.GameObject.Name != name && (name2.Length == 0 || b.GameObject.Name != name2)) continue;
            mAnyButtons.Clear();
            b.GameObject.AddComponent<TutorialButton>();
            return b.GameObject;
        }
        mAnyButtons.Clear();
        return null;
    }

    private readonly List<Button> mAnyButtons = new();

    private void UpdateHole(TutorialSubStep step)
    {
        var overlay = mTutorialFade!;
        if (mTargetObject.Alive() && mTargetObject!.GetComponent<RectTransform>() is { } rect && mTargetObject.ActiveInHierarchy)
        {
            var screen = rect.ScreenRect;
            overlay.ShowScreenRect(screen, 1.5f, step.show_hand);
        }
        else if (mTargetObject is not null)
        {
            // The target is not on screen (yet): nothing to tap.
            overlay.HideHole();
            mHasTouchRect = false;
            return;
        }
        mCanvasTouchRect = overlay.HoleScreenRect;
        mHasTouchRect = overlay.HoleShown;
    }

    public void ProcessCommand(string command)
    {
        if (command == "POP_POPUP") Popups.PopTop();
    }

    public void QuitTutorial(int id)
    {
        SetPopupsShown(true);
        mTutorialFade?.GameObject.SetActive(false);
        Scene.Time.ReleaseScale(this);
        mCurrentTutorial = null;
        mOnTutorial = false;
        mHasTouchRect = false;
        mStep = null;
        Log.Info("Tutorial " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " ended");
        OnTutorialEvent?.Invoke(id, ETutorialEventTrigger.CompleteTutorial);
    }

    public void SkipTutorial()
    {
        if (mCurrentTutorial is not { } t) return;
        ForceDoneTutorial(t.ID);
        QuitTutorial(t.ID);
        var done = OnDoneTutorial;
        OnDoneTutorial = null;
        done?.Invoke();
    }

    /// <summary>Marks every tutorial done and drops what is queued or showing (tests and looks at later screens).</summary>
    public void CompleteAll()
    {
        for (int id = 1; id < mTutorialConfigs.ConfigInfos.Count; id++) MarkDone(id);
        mWaitingTutorialQueue.Clear();
        StopAllCoroutines();
        if (mCurrentTutorial is { } t) QuitTutorial(t.ID);
    }

    /// <summary>Records a tutorial as done without running it (one that can no longer come); what waits for its completion hears of it.</summary>
    public void MarkDone(int id)
    {
        if (IsCompleteTutorial(id)) return;
        ForceDoneTutorial(id);
        OnTutorialEvent?.Invoke(id, ETutorialEventTrigger.CompleteTutorial);
    }

    public void ForceDoneTutorial(int id)
    {
        Save ??= new TutorialSave();
        if (!Save.CompleteTutorialIDs.Contains(id)) Save.CompleteTutorialIDs.Add(id);
    }

    // The popups hide while a tutorial that asks for it runs; their routines (delayed popups) keep running.
    private void SetPopupsShown(bool shown)
    {
        if (!PopupManager.IsInstanceValid()) return;
        var canvas = Popups.Canvas;
        if (canvas.Enabled != shown) canvas.Enabled = shown;
    }

    /// <summary>The step that is showing, or null.</summary>
    public TutorialSubStep? ActiveStep => mStep;
}
