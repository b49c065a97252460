using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The combat half of the scene: the level manager, background and touch area, and every enemy, shield, turret and pickup template.</summary>
public static partial class CombatScene
{
    /// <summary>Where the enemy sits: the middle of the play field, between the top bar and the bottom panel.</summary>
    public static readonly Vector3 EnemyPosition = new(0f, 1.2f, 0f);

    public static void Build(Scene scene)
    {
        new GameObject(scene, "Background").AddComponent<BackgroudManager>();
        var lm = new GameObject(scene, "LevelManager");
        lm.Transform.Position = EnemyPosition;
        lm.AddComponent<LevelManager>();
        new GameObject(scene, "TouchBox").AddComponent<TouchBox>();
    }
}
