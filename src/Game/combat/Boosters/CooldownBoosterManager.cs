using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The special skill: once unlocked, every 20 seconds of play it throws a storm of 50 knives at no cost. Its
/// unlocked state is the "cooldown_booster" record; the timer starts again at every start of the game.
/// </summary>
public class CooldownBoosterManager : SingletonMono<CooldownBoosterManager>, ISaveRecord<CooldownBoosterManager.SaveData>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private KnifeManager? mKnives;
    private LocalizationManager? mTexts;
    private KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(Scene);
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);

    public const string SAVE_KEY = "cooldown_booster";

    /// <summary>Seconds between two storms.</summary>
    public const float sCooldown = 20f;

    public class SaveData
    {
        public bool IsUnlocked;
    }

    /// <summary>The button's picture.</summary>
    public Sprite? IconCooldownBooster;

    /// <summary>Seconds until the skill is ready (not kept).</summary>
    public float fTimer = sCooldown;

    private SaveData mSaveData = new();
    private Button? mButton;
    private Label? mText;
    private bool mShownReady;
    private int mShownSeconds = int.MinValue;

    /// <summary>The skill was fired.</summary>
    public event Action? EventOnPlaySkill;

    string ISaveRecord<SaveData>.SaveKey => SAVE_KEY;

    SaveData ISaveRecord<SaveData>.Record { get => mSaveData; set => mSaveData = value; }

    public bool IsUnlocked() => mSaveData.IsUnlocked;

    /// <summary>
    /// Unlocked already when the daily reward has been claimed once; the timer starts at 20 s; the menu's skill
    /// button fires it and shows only once the skill is unlocked.
    /// </summary>
    public void Init(bool dailyRewardClaimed = false)
    {
        if (dailyRewardClaimed) mSaveData.IsUnlocked = true;
        fTimer = sCooldown;
        {
            var menu = GameHooks.Of(Scene).Menu;
            mButton = menu.CooldownBoosterButton;
            mText = menu.CooldownBoosterText;
        }
        if (mButton is not null)
        {
            mButton.OnClick.AddListener(OnClickSkill);
            if (IconCooldownBooster is not null && mButton.GetComponentInChildren<Image>() is { } img && img.GameObject != mButton.GameObject)
            {
                img.Sprite = IconCooldownBooster;
                img.PreserveAspect = true;
            }
            mButton.GameObject.SetActive(mSaveData.IsUnlocked);
        }
        mShownSeconds = int.MinValue;
        Texts.EventOnLanguageChanged += OnLanguageChanged;
        mSubscribed = true;
        Refresh();
    }

    private bool mSubscribed;

    private void OnLanguageChanged()
    {
        mShownReady = false;
        mShownSeconds = int.MinValue;
        Refresh();
    }

    protected override void OnDestroy()
    {
        if (mSubscribed) Texts.EventOnLanguageChanged -= OnLanguageChanged;
    }

    private void OnClickSkill()
    {
        if (fTimer <= 0) PlaySkill();
    }

    /// <summary>Unlocks the skill and shows its button (the unlock popup and the daily reward call it).</summary>
    public void Unlock()
    {
        mSaveData.IsUnlocked = true;
        mButton?.GameObject.SetActive(true);
        Refresh();
    }

    /// <summary>Throws the storm when an enemy can be hit; the next one is 20 s away. False when nothing was thrown.</summary>
    public bool PlaySkill()
    {
        if (!mSaveData.IsUnlocked || fTimer > 0 || !BoosterManager.CanHitEnemy()) return false;
        fTimer = sCooldown;
        Knives.PlayCooldownBooster();
        if (mButton is not null) GameHooks.Of(Scene).Menu.SetButtonLook(mButton, false);
        if (mButton is not null) GameHooks.Of(Scene).Menu.Pop(mButton.Transform, 1.2f, 0.12f, 0.15f);
        EventOnPlaySkill?.Invoke();
        Refresh();
        return true;
    }

    protected override void Update()
    {
        // Space fires the skill when its button would take a click.
        if (Scene.Input.GetKeyDown(Key.Space) && mButton is not null && mButton.IsActiveAndEnabled && mButton.IsInteractable() && !CombatGate.IsPopupOpen(Scene))
        {
            Scene.Input.ConsumeKey(Key.Space);
            OnClickSkill();
        }
        if (fTimer < 0) return;
        fTimer -= Scene.Time.DeltaTime;
        Refresh();
    }

    /// <summary>Ready: the button takes clicks and reads READY; else it waits and shows the whole seconds left as "00:19".</summary>
    public void Refresh()
    {
        bool ready = fTimer <= 0;
        if (mButton is not null) GameHooks.Of(Scene).Menu.SetButtonLook(mButton, ready);
        if (mText is null) return;
        if (ready)
        {
            if (mShownReady) return;
            mShownReady = true;
            mShownSeconds = int.MinValue;
            mText.Text = Texts.GetString(eLocalizationID.READY, null);
            return;
        }
        int seconds = (int)fTimer;
        if (!mShownReady && seconds == mShownSeconds) return;
        mShownReady = false;
        mShownSeconds = seconds;
        mText.Text = GameHooks.Of(Scene).Menu.CooldownClock(seconds);
    }

    /// <summary>The text shown (for tests and the window checks).</summary>
    public string ButtonText => mText?.Text ?? "";
}
