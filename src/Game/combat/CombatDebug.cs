using System.Globalization;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A developer's start at a chosen level: the desktop program reads <see cref="START_LEVEL_VARIABLE"/> (the displayed
/// level, 1 and up) and the game jumps there once it has started. Nothing else reads it.
/// </summary>
public static class CombatDebug
{
    public const string START_LEVEL_VARIABLE = "QUENMARROW_START_LEVEL";

    /// <summary>Schedules the jump when <paramref name="displayedLevel"/> is a level number; anything else is ignored (logged).</summary>
    public static void StartAtLevel(Scene scene, string? displayedLevel)
    {
        if (string.IsNullOrWhiteSpace(displayedLevel)) return;
        if (!int.TryParse(displayedLevel, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1)
        {
            Log.Warning(START_LEVEL_VARIABLE + " is not a level number: " + displayedLevel);
            return;
        }
        new GameObject(scene, "DebugStartLevel").AddComponent<DebugStartLevel>().GameLevel = level - 1;
    }

    private sealed class DebugStartLevel : Component
    {
        public int GameLevel;

        protected override void Update()
        {
            // once the game manager has started and the first enemy stands
            if (!LevelManager.instance.CurrentEnemy.Alive()) return;
            Log.Info("Debug start at level " + (GameLevel + 1).ToString(CultureInfo.InvariantCulture));
            LevelManager.instance.DebugJumpToLevel(GameLevel);
            GameObject.Destroy();
        }
    }
}
