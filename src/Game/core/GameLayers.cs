using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The game's physics layers: the enemy, its wooden shields and the special shields.</summary>
public static class GameLayers
{
    public const int Enemy = 1;
    public const int Shied = 2;
    public const int SpecialShield = 3;

    /// <summary>Gives <paramref name="scene"/>'s layers the game's names.</summary>
    public static void Name(Scene scene)
    {
        var names = scene.LayerNames;
        names.Name(Enemy, "Enemy");
        names.Name(Shied, "Shied");
        names.Name(SpecialShield, "SpecialShield");
    }
}
