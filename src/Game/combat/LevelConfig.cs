using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Size of a wooden shield; decides which shield template is built.</summary>
public enum eShiedSize
{
    Full = 0,
    Half = 1,
    Third = 2,
    Fourth = 3,
    Eighth = 4,
}

/// <summary>Shape of a boss's indestructible special shield.</summary>
public enum eSpecialShiedSize
{
    HalfCircle = 0,
    FourthCircle = 1,
    Square = 2,
    Square_1 = 3,
    Fan = 4,
    Cover = 5,
    Cover_1 = 6,
    Fan_1 = 7,
    Circle = 8,
    Square_2 = 9,
    Rhombus = 10,
    Gear = 11,
    Gear_1 = 12,
    Barrier = 13,
    FourCircle = 14,
    ThreeCircle = 15,
    SixthCircle = 16,
}

/// <summary>One wooden shield around an enemy: it sweeps from start to end angle in Duration seconds, shaped by Curve.</summary>
[Serializable]
public sealed class ShiedConfig
{
    public eShiedSize Size;
    public float StartAngle;
    public float EndAngle;
    public float Duration = 4f;
    public float Distance = 2.3f;
    public AnimationCurve Curve = AnimationCurve.Linear();
}

/// <summary>The special shield of a boss level; a negative Duration means none.</summary>
[Serializable]
public sealed class SpecialShiedConfig
{
    public int Num = 1;
    public eSpecialShiedSize Size;
    public float Duration = -1f;
}

/// <summary>What one level is made of: the enemy, its shields, its special shield and its turret.</summary>
[Serializable]
public sealed class LevelConfig
{
    /// <summary>Resource path of the enemy; empty picks one from the level manager's lists.</summary>
    public string EnemyTemplatePath = "";
    public float CoreRadius;
    public ShiedConfig[] Shieds = [];
    public SpecialShiedConfig SSConfig = new();

    /// <summary>Turret reload time in seconds; 0 or less means no turret.</summary>
    public float CounterAttackRate;
    public float CounterAttackRange;
    public string CounterAttackTemplatePath = "";
    public string LevelName = "";
}
