using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// What the throwers ask of other managers: an open popup or ad, a running tutorial, the time-boss mode and the
/// booster levels, through the scene's <see cref="GameHooks"/>.
/// </summary>
public static class CombatGate
{
    /// <summary>The first tutorial, in which a touch throws at once and aims wider.</summary>
    public const int FIRST_TUTORIAL = 1;

    /// <summary>A popup is open, or a full-screen ad covers the game and takes every press and key.</summary>
    public static bool IsPopupOpen()
    {
        var hooks = GameHooks.Current;
        return hooks.Popups.HavePopup() || hooks.AdCover.CoversScreen;
    }

    public static int GetRunningTutorial() => GameHooks.Current.Tutorial.GetRunningTutorial();

    public static bool IsTutorialRunning() => GetRunningTutorial() != 0;

    public static bool IsFirstTutorial() => GetRunningTutorial() == FIRST_TUTORIAL;

    public static bool IsTimeBossMode() => GameHooks.Current.TimeBoss.IsTimeBossMode();

    public static bool IsTimeBossLost() => GameHooks.Current.TimeBoss.IsTimeBossLost();

    public static int GetBoosterLevel(BoosterManager.eBoosterType type) => BoosterHooks.Current.Boosters.GetBoosterLevel(type);
}
