using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// What the throwers ask of other managers: an open popup or ad, a running tutorial, the time-boss mode and the
/// booster levels, through the scene's <see cref="GameHooks"/>. A component asks with its own scene; the forms
/// without one ask the running scene.
/// </summary>
public static class CombatGate
{
    /// <summary>The first tutorial, in which a touch throws at once and aims wider.</summary>
    public const int FIRST_TUTORIAL = 1;

    /// <summary>A popup is open, or a full-screen ad covers the game and takes every press and key.</summary>
    public static bool IsPopupOpen() => IsPopupOpen(Scene.Current);

    public static bool IsPopupOpen(Scene scene)
    {
        var hooks = GameHooks.Of(scene);
        return hooks.Popups.HavePopup() || hooks.AdCover.CoversScreen;
    }

    public static int GetRunningTutorial() => GetRunningTutorial(Scene.Current);

    public static int GetRunningTutorial(Scene scene) => GameHooks.Of(scene).Tutorial.GetRunningTutorial();

    public static bool IsTutorialRunning() => GetRunningTutorial() != 0;

    public static bool IsTutorialRunning(Scene scene) => GetRunningTutorial(scene) != 0;

    public static bool IsFirstTutorial() => GetRunningTutorial() == FIRST_TUTORIAL;

    public static bool IsFirstTutorial(Scene scene) => GetRunningTutorial(scene) == FIRST_TUTORIAL;

    public static bool IsTimeBossMode() => IsTimeBossMode(Scene.Current);

    public static bool IsTimeBossMode(Scene scene) => GameHooks.Of(scene).TimeBoss.IsTimeBossMode();

    public static bool IsTimeBossLost() => IsTimeBossLost(Scene.Current);

    public static bool IsTimeBossLost(Scene scene) => GameHooks.Of(scene).TimeBoss.IsTimeBossLost();

    public static int GetBoosterLevel(BoosterManager.eBoosterType type) => GetBoosterLevel(Scene.Current, type);

    public static int GetBoosterLevel(Scene scene, BoosterManager.eBoosterType type) => BoosterHooks.Of(scene).Boosters.GetBoosterLevel(type);
}
