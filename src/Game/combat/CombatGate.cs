using Quenmarrow.Engine;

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

/// <summary>[progression] BoosterManager: booster levels and unlocks.</summary>
public interface IBoosterLevels
{
    int GetBoosterLevel(BoosterManager.eBoosterType type);

    /// <summary>The number of unlocked booster kinds.</summary>
    int GetUnlockedBooster();
}

/// <summary>[ads] the rewarded video.</summary>
public interface IRewardedVideo
{
    /// <summary>Shows a rewarded video and calls back with true when it was watched to the end; false when no video can be asked for.</summary>
    bool ShowRewardAds(Action<bool> onCompleted);
}

/// <summary>
/// The collaborators that other managers provide to the running scene. Each starts as the plain game's answer
/// (no tutorial, no time-boss mode, booster level 0 with the unlock table's count, no rewarded video); the real
/// manager puts itself in when it starts (<c>GameHooks.Of(GameObject.Scene).Boosters = this</c>), a test puts
/// in what it needs. The scene keeps them, so a new run starts with the defaults again.
/// </summary>
public sealed class GameHooks
{
    public ITutorialState Tutorial { get; set; } = PlainGame.Instance;
    public ITimeBossState TimeBoss { get; set; } = PlainGame.Instance;
    public IBoosterLevels Boosters { get; set; } = PlainGame.Instance;
    public IRewardedVideo RewardedVideo { get; set; } = PlainGame.Instance;

    /// <summary>The hooks of the running scene.</summary>
    public static GameHooks Current => Scene.Current.State.Get<GameHooks>();

    public static GameHooks Of(Scene scene) => scene.State.Get<GameHooks>();

    /// <summary>The answers of the game before the managers that provide them are in.</summary>
    private sealed class PlainGame : ITutorialState, ITimeBossState, IBoosterLevels, IRewardedVideo
    {
        public static readonly PlainGame Instance = new();

        public int GetRunningTutorial() => 0;

        public bool IsTimeBossMode() => false;

        public bool IsTimeBossLost() => false;

        public int GetBoosterLevel(BoosterManager.eBoosterType type) => 0;

        public int GetUnlockedBooster() => BoosterManager.UnlockedAt(GameManager.instance.CurrentLevel());

        public bool ShowRewardAds(Action<bool> onCompleted) => false;
    }
}

/// <summary>
/// What the throwers ask of other managers: an open popup, a running tutorial, the time-boss mode and the
/// booster levels, through the scene's <see cref="GameHooks"/>.
/// </summary>
public static class CombatGate
{
    /// <summary>The first tutorial, in which a touch throws at once and aims wider.</summary>
    public const int FIRST_TUTORIAL = 1;

    /// <summary>
    /// A popup is open, or a full-screen ad covers the game and takes every press and key (the popup manager is
    /// asked only when it exists; creating it here would build its canvas).
    /// </summary>
    public static bool IsPopupOpen() => (PopupManager.IsInstanceValid() && PopupManager.instance.HavePopup()) || AdOverlay.Covers(Scene.Current);

    public static int GetRunningTutorial() => GameHooks.Current.Tutorial.GetRunningTutorial();

    public static bool IsTutorialRunning() => GetRunningTutorial() != 0;

    public static bool IsFirstTutorial() => GetRunningTutorial() == FIRST_TUTORIAL;

    public static bool IsTimeBossMode() => GameHooks.Current.TimeBoss.IsTimeBossMode();

    public static bool IsTimeBossLost() => GameHooks.Current.TimeBoss.IsTimeBossLost();

    public static int GetBoosterLevel(BoosterManager.eBoosterType type) => GameHooks.Current.Boosters.GetBoosterLevel(type);
}
