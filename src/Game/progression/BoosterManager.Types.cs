namespace Quenmarrow;

/// <summary>The booster weapons' kinds, shared by the booster buttons and the knife spawner's volleys.</summary>
public partial class BoosterManager
{
    /// <summary>The six booster weapons; the index into the spawner's booster templates.</summary>
    public enum eBoosterType
    {
        Rocket = 0,
        Shuriken = 1,
        Saw = 2,
        Scissor = 3,
        BigKnife = 4,
        Fork = 5,
    }
}
