using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The settings: music, sound effects, vibration and analytics switches, the number notation, the language,
/// the social login and the reset of the game (after a confirmation). Every change is stored at once.
/// </summary>
public sealed class PopupSetting : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private SoundManager? mSound;
    private LocalizationManager? mTexts;
    private GameSetting? mSettings;
    private SaveGameManager? mSaves;
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);
    private GameSetting Settings => mSettings ??= GameSetting.Of(Scene);
    private SaveGameManager Saves => mSaves ??= SaveGameManager.Of(Scene);

    public ToggleButton? MusicButton;
    public ToggleButton? SoundButton;
    public ToggleButton? VibrateButton;
    public ToggleButton? AnalyticsButton;
    public GameObject? GoogleSignInRect;
    public Button? GoogleButton;
    public Button? ResetButton;
    public Button? CloseButton;
    public Button? FacebookButton;
    public Button? LanguageButton;
    public GameObject? FacebookObj;

    /// <summary>The two notation choices, in <see cref="eNumberNotation"/> order.</summary>
    public Button?[] NotationButtons = [];

    /// <summary>The language button's caption: the current language in its own words.</summary>
    public Label? LanguageText;

    /// <summary>Shown instead of the login button once logged in: the portrait and "Logged in as ...".</summary>
    public GameObject? ProfileObj;
    public Image? ProfileImage;
    public LocalizationText? ProfileText;

    /// <summary>The version of the game, small in the panel's corner.</summary>
    public Label? VersionText;

    public static readonly Color sChoiceOn = new(255, 196, 60);
    public static readonly Color sChoiceOff = new(214, 200, 180);

    /// <summary>
    /// Guards the wiring: a second += would run each handler twice for one change.
    /// </summary>
    private bool mWired;
    /// <summary>
    /// What the screen shows, not the login itself: true while the profile stands in place of the
    /// login button.
    /// </summary>
    private bool mShownLogin;
    /// <summary>
    /// ID of the profile on display, empty when none is. It lets a change of account be noticed
    /// while the login stays true.
    /// </summary>
    private string mShownProfileId = "";

    public override void Init(object[]? initParams)
    {
        var setting = Settings;
        if (!mWired)
        {
            mWired = true;
            if (CloseButton is not null) Bind(CloseButton, () => Pop(false, true));
            if (MusicButton is not null) MusicButton.OnStatusChange += OnMusicChanged;
            if (SoundButton is not null) SoundButton.OnStatusChange += OnSoundChanged;
            if (VibrateButton is not null) VibrateButton.OnStatusChange += OnVibrateChanged;
            if (AnalyticsButton is not null) AnalyticsButton.OnStatusChange += OnAnalyticsChanged;
            if (LanguageButton is not null) Bind(LanguageButton, () => Popups.Push(nameof(PopupLanguage), []));
            if (FacebookButton is not null) Bind(FacebookButton, OnLogin);
            if (ResetButton is not null) Bind(ResetButton, () => Popups.Push(nameof(PopupConfirmReset), null));
            for (int i = 0; i < NotationButtons.Length; i++)
            {
                var notation = (eNumberNotation)i;
                if (NotationButtons[i] is { } b) Bind(b, () => OnNotation(notation));
            }
            Texts.EventOnLanguageChanged += RefreshLanguage;
        }
        MusicButton?.Init(setting.MusicState);
        SoundButton?.Init(setting.SFXState);
        VibrateButton?.Init(setting.VibrateState);
        AnalyticsButton?.Init(setting.AnalyticsState);
        GoogleSignInRect?.SetActive(false);
        FacebookObj?.SetActive(false);
        RefreshNotation();
        RefreshLanguage();
        mShownProfileId = "";
        RefreshLogin();
    }

    protected override void OnDestroy() => Texts.EventOnLanguageChanged -= RefreshLanguage;

    protected override void Update() => RefreshLogin();

    private void OnMusicChanged(bool on)
    {
        // The track of the level keeps its place: switching on starts it again.
        Sound.SetMusicState(on);
        Save();
    }

    private void OnSoundChanged(bool on)
    {
        Sound.SetSFXState(on);
        Save();
    }

    private void OnVibrateChanged(bool on)
    {
        Settings.VibrateState = on;
        Save();
    }

    private void OnAnalyticsChanged(bool on)
    {
        Settings.AnalyticsState = on;
        Save();
    }

    private void OnNotation(eNumberNotation notation)
    {
        Settings.Notation = notation;
        RefreshNotation();
        Save();
    }

    private void OnLogin()
    {
        if (FBHelper.IsLogin) return;
        Game.OnLoginFB_Clicked();
    }

    private void Save() => Saves.SaveInBackground(true, true);

    private void RefreshNotation()
    {
        var current = Settings.Notation;
        for (int i = 0; i < NotationButtons.Length; i++)
        {
            if (NotationButtons[i]?.TargetGraphic is { } g) g.Color = (int)current == i ? sChoiceOn : sChoiceOff;
        }
    }

    private void RefreshLanguage()
    {
        if (LanguageText is null) return;
        var names = Scene.Services.Resources.Load<LanguageNames>(LanguageNames.ResourcePath) ?? new LanguageNames();
        LanguageText.Text = names.NameOf(Texts.CurrentLanguage);
    }

    // The login button works only while logged out; once the profile is in, the portrait and name show instead.
    private void RefreshLogin()
    {
        bool loggedIn = FBHelper.IsLogin;
        // Equal values mean the button is in the wrong state, as it should be clickable exactly
        // when logged out. Testing first avoids a write on each frame.
        if (FacebookButton is not null && FacebookButton.Interactable == loggedIn) FacebookButton.Interactable = !loggedIn;
        var profile = FBHelper.MyFBProfileData;
        // Between the login and the arrival of the profile this is false: the button stays in view
        // but cannot be clicked.
        bool showProfile = loggedIn && profile.IsLoaded;
        // Nothing to do when logged out before and now, or when the same profile is still shown. A
        // switch from profile A to B passes, because the IDs differ.
        if (mShownLogin == showProfile && (!showProfile || mShownProfileId == profile.ID)) return;
        mShownLogin = showProfile;
        mShownProfileId = showProfile ? profile.ID : "";
        FacebookButton?.GameObject.SetActive(!showProfile);
        ProfileObj?.SetActive(showProfile);
        if (!showProfile) return;
        ProfileText?.SetStringID(eLocalizationID.SOCIAL_LOGGED_IN, [profile.Name]);
        if (ProfileImage is not null)
        {
            ProfileImage.Sprite = profile.ProfileTexture;
            // The picture may arrive after the popup is gone, so the callback checks that the
            // image is still alive before setting it.
            if (profile.ProfileTexture is null)
                FBHelper.GetFBProfiePicWithID(profile.ID, s => { if (ProfileImage.Alive()) ProfileImage.Sprite = s; });
        }
    }
}
