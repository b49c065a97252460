namespace Quenmarrow;

/// <summary>
/// What the throwers ask of other managers: an open popup, a running tutorial, the time-boss mode and the
/// booster levels. The managers that join the game later set their answer when they start;
/// until then the answer is the plain game's one (no tutorial, no time-boss mode, booster level 0).
/// </summary>
public static class CombatGate
{
    /// <summary>[ui] TutorialManager: the id of the tutorial that runs, 0 when none.</summary>
    public static Func<int>? RunningTutorial;

    /// <summary>[combat] TimeBossManager: the time-boss mode is on.</summary>
    public static Func<bool>? TimeBossMode;

    /// <summary>[combat] TimeBossManager: the time-boss mode is on and its time ran out.</summary>
    public static Func<bool>? TimeBossLost;

    /// <summary>[progression] BoosterManager.GetBoosterLevel.</summary>
    public static Func<BoosterManager.eBoosterType, int>? BoosterLevel;

    /// <summary>The first tutorial, in which a touch throws at once and aims wider.</summary>
    public const int FIRST_TUTORIAL = 1;

    /// <summary>A popup is open (the popup manager is asked only when it exists; creating it here would build its canvas).</summary>
    public static bool IsPopupOpen() => PopupManager.IsInstanceValid() && PopupManager.instance.HavePopup();

    public static int GetRunningTutorial() => RunningTutorial?.Invoke() ?? 0;

    public static bool IsTutorialRunning() => GetRunningTutorial() != 0;

    public static bool IsFirstTutorial() => GetRunningTutorial() == FIRST_TUTORIAL;

    public static bool IsTimeBossMode() => TimeBossMode?.Invoke() ?? false;

    public static bool IsTimeBossLost() => TimeBossLost?.Invoke() ?? false;

    public static int GetBoosterLevel(BoosterManager.eBoosterType type) => BoosterLevel?.Invoke(type) ?? 0;

    /// <summary>Back to the plain game (a new run, or a test).</summary>
    public static void Reset()
    {
        RunningTutorial = null;
        TimeBossMode = null;
        TimeBossLost = null;
        BoosterLevel = null;
    }
}
