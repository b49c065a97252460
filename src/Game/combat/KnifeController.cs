using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// One thrown knife: flies a straight line at constant speed, pays oranges the moment it leaves, rolls its
/// critical hit, and every physics step looks a little ahead for a special shield, a wooden shield or the
/// enemy. Booster projectiles derive from it and override its virtual operations.
/// </summary>
public class KnifeController : Component
{
    /// <summary>The knife kind's index in the roster (set on the template).</summary>
    public int KnifeIndex;

    protected Vector2 mDirection;
    protected bool mMoveDone;
    protected float mSpeed;
    protected bool mIsHitEnemy;
    protected bool mIsHitShied;
    protected float mCheckColliderDistance = 0.5f;
    protected BigInteger mPower = BigInteger.One;
    protected bool mIsCrited;
    protected int mNumKnife = 1;
    protected bool mDoneFX;

    /// <summary>Minimum damage share against bosses and wooden shields (0 = none).</summary>
    public float MinDMG;

    /// <summary>Unit flight direction; zero once the knife no longer flies.</summary>
    public Vector2 Direction => mDirection;

    /// <summary>The knife has stopped its own flight (stuck or knocked away).</summary>
    public bool IsMoveDone
    {
        get => mMoveDone;
        set => mMoveDone = value;
    }

    public float Speed => mSpeed;
    public BigInteger Power => mPower;
    public bool IsCrited => mIsCrited;
    public int NumKnife => mNumKnife;

    /// <summary>Starts the flight: <paramref name="length"/> units along <paramref name="direction"/> in length ÷ (3 × speed) seconds.</summary>
    public virtual void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
    }

    public virtual void AddOrangeWhenThrow()
    {
    }

    public virtual void CheckCounterAttack()
    {
    }

    public virtual void OnHitedSpecialShied()
    {
    }

    public virtual bool SliceEnemy() => false;

    public virtual void ProcessFruitPiece(GameObject piece, bool isMain)
    {
    }

    /// <summary>The turret's shot: knocked away forwards along <paramref name="dir"/> (turret towards the knife).</summary>
    public virtual void HitByBullet(Vector3 dir)
    {
    }

    /// <summary>The boss took this knife; plain knives do nothing more.</summary>
    public virtual void OnHitCoconut()
    {
    }

    /// <summary>
    /// The shared knock-away motion (shields, turret, a dead boss, a broken shield): detaches the knife keeping its
    /// world pose, moves it 10 units along <paramref name="sign"/> × (the base direction turned by a random whole
    /// angle in [-30, 30)) over 1.4..1.6 s with a sine ease-out, spins it from its own angle by ±180..360 degrees
    /// over 2 s, and destroys it when the move ends.
    /// </summary>
    public void KnockAway(Vector2 baseDirection, float sign) => KnockAway(baseDirection, sign, Transform.Rotation);

    /// <summary>As <see cref="KnockAway(Vector2, float)"/>, the spin ending at <paramref name="spinFromAngle"/> + ±180..360 degrees.</summary>
    public void KnockAway(Vector2 baseDirection, float sign, float spinFromAngle)
    {
    }

    /// <summary>The directions, in whole-degree steps either side of the centre line, that still meet the enemy from <paramref name="start"/>.</summary>
    public static bool FindDirection(Vector3 start, out Vector3 minDir, out Vector3 maxDir)
    {
        minDir = maxDir = Vector3.Zero;
        return false;
    }

    /// <summary>Moves a start point outward along <paramref name="dir"/> until a throw along <paramref name="throwDir"/> would miss the enemy.</summary>
    public static void FindStartPos(ref Vector3 start, Vector3 dir, Vector3 throwDir)
    {
    }
}
