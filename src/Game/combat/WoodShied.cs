using System.Numerics;
using Quenmarrow.Engine;

#pragma warning disable CS0169, CS0649, CS0414 // filled in as the pieces land

namespace Quenmarrow;

/// <summary>A wooden shield with hit points that orbits (or, full size, turns around) the enemy.</summary>
public class WoodShied : Component
{
    /// <summary>Raised after every hit on any wooden shield.</summary>
    public static event Action? EventShiedHPChanged;

    /// <summary>The shield surrounds the enemy: it only turns and does not orbit.</summary>
    public bool IsFullSizeShied;

    private BigInteger mHP;
    private BigInteger mMaxHP;
    private Vector3 mEnemyPos;
    private ShiedConfig? mConfig;
    private float mCurrentAngle;
    private float mTimer;
    private SpriteRenderer? mGraphic;
    private SpriteRenderer? mFX;

    public BigInteger CurrentHP => mHP < BigInteger.Zero ? BigInteger.Zero : mHP;
    public BigInteger MaxHP => mMaxHP;
    public SpriteRenderer? Graphic => mGraphic;
    public ShiedConfig? Config => mConfig;
    public float CurrentAngle => mCurrentAngle;
    public float Phase => mTimer;
    public Vector3 EnemyPos => mEnemyPos;
    public SpriteRenderer? FX => mFX;

    public void Init(ShiedConfig config, BigInteger maxHP)
    {
        mConfig = config;
        mMaxHP = maxHP;
        mHP = maxHP;
    }

    /// <summary>A knife (or booster) hit; false when the shield was already spent.</summary>
    public bool OnKnifeHit(BigInteger dmg, Vector2 direction, bool isBooster, int numKnife, float minDmg) => false;

    public void DestroyWoodShied() { }

    public void OnEnemyDestroyed() { }

    protected static void RaiseHPChanged() => EventShiedHPChanged?.Invoke();
}
