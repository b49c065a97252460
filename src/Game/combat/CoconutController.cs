using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A boss: not cut, knives stick in its rim and take hit points off; it is beaten at 0 HP.</summary>
public class CoconutController : EnemyController
{
    /// <summary>Radius at which knives stick.</summary>
    public const float sCoconutRadius = 1.72f;

    /// <summary>Raised after every hit on a boss.</summary>
    public static event Action? EventCoconutHPChanged;

    /// <summary>Picture shown below half HP; may be empty.</summary>
    public Sprite? DamagedSprite;

    protected BigInteger mHP;
    protected BigInteger mMaxHP;

    public BigInteger CurrentHP => mHP;
    public BigInteger MaxHP => mMaxHP;

    public override void Init(LevelConfig config) { }

    /// <summary>A knife or booster projectile reached the boss: it sticks and takes hit points off.</summary>
    public void OnKnifeHit(KnifeController knife) { }

    public void GenerateSpecialShield(SpecialShiedConfig config) { }

    public override bool CheckWin() => false;

    public override void OnWin() { }

    protected static void RaiseHPChanged() => EventCoconutHPChanged?.Invoke();
}
