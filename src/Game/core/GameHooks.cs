using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>[ui] TutorialManager: which tutorial runs.</summary>
public interface ITutorialState
{
    /// <summary>The id of the tutorial that runs, 0 when none.</summary>
    int GetRunningTutorial();
}

/// <summary>[combat] TimeBossManager: the time-boss mode.</summary>
public interface ITimeBossState
{
    /// <summary>The time-boss mode is on.</summary>
    bool IsTimeBossMode();

    /// <summary>The time-boss mode is on and its time ran out.</summary>
    bool IsTimeBossLost();
}

/// <summary>[ui] PopupManager: whether a popup is open.</summary>
public interface IPopupState
{
    bool HavePopup();
}

/// <summary>[ui] PopupManager: opens popups by the names their templates are registered under.</summary>
public interface IPopupOpener : IPopupState
{
    /// <summary>The sort order of the popups' canvas; what flies over the game and under the popups sorts below it.</summary>
    const int CanvasSortOrder = 100;

    /// <summary>Opens the named popup now; false when it has no template.</summary>
    bool Push(string name, object[]? initParams);

    /// <summary>Opens the named popup after <paramref name="delay"/> seconds, once unlocked and, with <paramref name="waitUntilNopopup"/>, once no popup is open.</summary>
    void DelayPush(float delay, string name, object[]? initParams, bool waitUntilNopopup);

    /// <summary>A popup asked for with <see cref="DelayPush"/> still waits to open.</summary>
    bool HaveDelayedPopup();

    /// <summary>Holds back delayed popups until <see cref="Unlock"/>.</summary>
    void Lock();

    void Unlock();

    /// <summary>Gives the popups their small native ad frame, made by <paramref name="makeFrame"/> on their canvas, once (nothing while no popup manager is there).</summary>
    void AttachSmallNative(Func<Transform, GameObject> makeFrame);
}

/// <summary>[ui] the popups' kit, which the ad overlay builds its buttons with.</summary>
public interface IPopupKit
{
    /// <summary>A kit button of <paramref name="size"/> in <paramref name="colour"/>; its caption is the child label "Text" (<see cref="PanelLook.CaptionOf"/>).</summary>
    Button CreateButton(Transform parent, string name, ePopupButton colour, Vector2 size);
}

/// <summary>[ui] MainMenu: what the fight shows on the menu. Every call but <see cref="IsShown"/> and <see cref="TimeBossButtonIn"/> wants the menu shown.</summary>
public interface IMenuView
{
    /// <summary>The menu is there (asking never builds one).</summary>
    bool IsShown { get; }

    /// <summary>The menu's time-boss button, when <paramref name="scene"/> holds the menu (found, not made).</summary>
    Button? TimeBossButtonIn(Scene scene);

    /// <summary>The orange counter's icon, zero without one.</summary>
    Vector3 SoftCurrencyIconPosition { get; }

    /// <summary>The button of the booster kind <paramref name="index"/>, zero when it is not shown.</summary>
    Vector3 FindBoosterButtonPos(int index);

    /// <summary>Bumps the orange counter for oranges gained at <paramref name="startPos"/>.</summary>
    void SoftCurrencyFX(Vector3 startPos);

    /// <summary>A new enemy is on the board: the stage strip, the bars and the booster tab follow it.</summary>
    void OnGenerateNewEnemy();

    Button? TimeBossButton { get; }

    /// <summary>The time-boss fight's clock: seconds left and the bar's fill.</summary>
    void ShowTimeBossTime(float seconds, float fill);

    void SetTimeBossButtonPress(bool enabled);

    void SetTimeBossLabel(eLocalizationID key, object?[]? args);

    void SetTimeBossText(string text);

    /// <summary>Refreshes the countdown button of <paramref name="bonusType"/>, or every one for <c>NUM</c>.</summary>
    void UpdateBonusButtons(GameManager.eBonusType bonusType);

    /// <summary>The menu's root rectangle, which makes room for the bottom banner.</summary>
    RectTransform? Root { get; }

    /// <summary>The special skill's button and its text (the menu is made when there is none yet).</summary>
    Button? CooldownBoosterButton { get; }

    Label? CooldownBoosterText { get; }

    /// <summary>A menu row button's look: pressable, or grey.</summary>
    void SetButtonLook(Button? button, bool interactable);

    /// <summary>The menu's pop of a widget: up to <paramref name="peak"/> and back.</summary>
    void Pop(Transform t, float peak, float up, float down);

    /// <summary>Seconds as the booster buttons' clock ("00:19").</summary>
    string CooldownClock(int seconds);
}

/// <summary>[ui] the tutorials that levels start.</summary>
public interface ILevelTutorials
{
    /// <summary>At the first level of a new player, the tap tutorial; past it, marked done.</summary>
    void TriggerFirst(int gameLevel);

    /// <summary>The tutorial that the level <paramref name="gameLevel"/> starts, once the screen is free.</summary>
    IEnumerator CRCheck(int gameLevel);
}

/// <summary>[progression] CollectionManager: the foods collected.</summary>
public interface IFoodCollection
{
    /// <summary>An enemy of this picture was beaten: a food not seen before joins the collection.</summary>
    void CheckNewFoodCollection(Sprite? newSprite);
}

/// <summary>[ads] the full-screen ad that covers the game while it plays.</summary>
public interface IAdCover
{
    bool CoversScreen { get; }
}

/// <summary>[core] GameManager: the level the player is on.</summary>
public interface IPlayerLevel
{
    int CurrentLevel();
}

/// <summary>[ui] MainMenu: the part of the play field that its side columns leave in view.</summary>
public interface IPlayField
{
    /// <summary>The world x range between the side columns' inner edges; false before they are laid out.</summary>
    bool PlayFieldClearX(out float minX, out float maxX);
}

/// <summary>[ads] the rewarded video.</summary>
public interface IRewardedVideo
{
    /// <summary>Shows a rewarded video and calls back with true when it was watched to the end; false when no video can be asked for.</summary>
    bool ShowRewardAds(Action<bool> onCompleted);
}

/// <summary>
/// The collaborators that other managers provide to the running scene. Each starts as the plain game's answer
/// (no tutorial, no time-boss mode, no rewarded video, no popup open and none opened (as for a name without template), plain buttons for the kit's, no menu, no level tutorials, no food collection, no ad over the game, a new player's level 0 before the record is in, no side columns over the field, amounts in suffixes); the real
/// manager puts itself in when it starts (<c>GameHooks.Of(GameObject.Scene).TimeBoss = this</c>), a test puts
/// in what it needs. The scene keeps them, so a new run starts with the defaults again.
/// </summary>
public sealed class GameHooks
{
    public ITutorialState Tutorial { get; set; } = PlainGame.Instance;
    public ITimeBossState TimeBoss { get; set; } = PlainGame.Instance;
    public IRewardedVideo RewardedVideo { get; set; } = PlainGame.Instance;
    public IPopupState Popups { get; set; } = PlainGame.Instance;
    public IPopupOpener PopupOpener { get; set; } = PlainGame.Instance;
    public IPopupKit PopupKit { get; set; } = PlainGame.Instance;
    public IMenuView Menu { get; set; } = PlainGame.Instance;
    public ILevelTutorials LevelTutorials { get; set; } = PlainGame.Instance;
    public IFoodCollection Foods { get; set; } = PlainGame.Instance;
    public IAdCover AdCover { get; set; } = PlainGame.Instance;
    public IPlayerLevel Level { get; set; } = PlainGame.Instance;
    public INumberNotation Notation { get; set; } = PlainGame.Instance;

    /// <summary>Builds the game into the scene again with the options of its first build (a reset starts over with it).</summary>
    public Action<Scene> Rebuild { get; set; } = static _ => { };
    public IPlayField PlayField { get; set; } = PlainGame.Instance;

    /// <summary>The hooks of the running scene.</summary>
    public static GameHooks Current => Scene.Current.State.Get<GameHooks>();

    public static GameHooks Of(Scene scene) => scene.State.Get<GameHooks>();

    /// <summary>The answers of the game before the managers that provide them are in.</summary>
    private sealed class PlainGame : ITutorialState, ITimeBossState, IRewardedVideo, IPopupOpener, IPopupKit, IMenuView, ILevelTutorials, IFoodCollection, IAdCover, IPlayerLevel, IPlayField, INumberNotation
    {
        public static readonly PlainGame Instance = new();

        public eNumberNotation Notation => eNumberNotation.Suffix;

        public bool HavePopup() => false;

        public bool Push(string name, object[]? initParams) => false;

        public void DelayPush(float delay, string name, object[]? initParams, bool waitUntilNopopup) { }

        public bool HaveDelayedPopup() => false;

        public void Lock() { }

        public void Unlock() { }

        public void AttachSmallNative(Func<Transform, GameObject> makeFrame) { }

        public Button CreateButton(Transform parent, string name, ePopupButton colour, Vector2 size)
        {
            var button = Ui.CreateButton(name, parent, "", Color.White);
            RectTransform.Of(button.GameObject).SizeDelta = size;
            return button;
        }

        public bool IsShown => false;

        public Button? TimeBossButtonIn(Scene scene) => null;

        public Vector3 SoftCurrencyIconPosition => Vector3.Zero;

        public Vector3 FindBoosterButtonPos(int index) => Vector3.Zero;

        public void SoftCurrencyFX(Vector3 startPos) { }

        public void OnGenerateNewEnemy() { }

        public Button? TimeBossButton => null;

        public void ShowTimeBossTime(float seconds, float fill) { }

        public void SetTimeBossButtonPress(bool enabled) { }

        public void SetTimeBossLabel(eLocalizationID key, object?[]? args) { }

        public void SetTimeBossText(string text) { }

        public void UpdateBonusButtons(GameManager.eBonusType bonusType) { }

        public RectTransform? Root => null;

        public Button? CooldownBoosterButton => null;

        public Label? CooldownBoosterText => null;

        public void SetButtonLook(Button? button, bool interactable) { }

        public void Pop(Transform t, float peak, float up, float down) { }

        public string CooldownClock(int seconds) => "";

        public void TriggerFirst(int gameLevel) { }

        public IEnumerator CRCheck(int gameLevel)
        {
            yield break;
        }

        public void CheckNewFoodCollection(Sprite? newSprite) { }

        public bool CoversScreen => false;

        public int CurrentLevel() => 0;

        public int GetRunningTutorial() => 0;

        public bool IsTimeBossMode() => false;

        public bool IsTimeBossLost() => false;

        public bool ShowRewardAds(Action<bool> onCompleted) => false;

        public bool PlayFieldClearX(out float minX, out float maxX)
        {
            minX = maxX = 0f;
            return false;
        }
    }
}
