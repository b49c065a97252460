using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>How a knife moves once thrown: the straight flight, the knock-away, the fall, its trail and its end.</summary>
public partial class KnifeController
{
    private void StepFlight(float dt)
    {
        mFlightTime += dt;
        float t = mFlightDuration > 0 ? MathF.Min(1f, mFlightTime / mFlightDuration) : 1f;
        float k = Easing.Evaluate(mFlightEase, t);
        var pos = Vector2.Lerp(mFlightFrom, mFlightTo, k);
        Transform.Position = new Vector3(pos, Transform.Position.Z);
        if (t >= 1f || mAge > SafetyLifetime)
        {
            mFlying = false;
            OnFlightEnd();
        }
    }

    private void StepKnock(float dt)
    {
        mKnockTime += dt;
        float t = MathF.Min(1f, mKnockTime / mKnockDuration);
        var pos = Vector2.Lerp(mKnockFrom, mKnockTo, Easing.Evaluate(Ease.OutSine, t));
        Transform.Position = new Vector3(pos, Transform.Position.Z);
        float spin = MathF.Min(1f, mKnockTime / 2f);
        Transform.Rotation = mSpinFrom + mSpinBy * Easing.Evaluate(Ease.OutExpo, spin);
        if (t >= 1f)
        {
            mKnocking = false;
            Despawn();
        }
    }

    private void StepFall(float dt)
    {
        // The same motion as FallFX: tossed up, slowing sideways, spinning down, gone below y = -10.
        mFallVelocity.Y -= FallFX.sGravity * dt;
        float k = Math.Clamp(dt, 0f, 1f);
        mFallVelocity.X -= mFallVelocity.X * k;
        mFallVelocity.Y -= mFallVelocity.Y * k;
        mFallSpin -= mFallSpin * Math.Clamp(0.5f * dt, 0f, 1f);
        var t = Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X + mFallVelocity.X * dt, p.Y + mFallVelocity.Y * dt, p.Z);
        t.Rotation += mFallSpin * dt;
        if (t.Position.Y <= FallFX.sBottom)
        {
            mFalling = false;
            Despawn();
        }
    }

    /// <summary>
    /// The shared knock-away motion (shields, turret, a dead boss, a broken shield): detaches the knife keeping its
    /// world pose, moves it 10 units along <paramref name="sign"/> × (the base direction turned by a random whole
    /// angle in [-30, 30)) over 1.4..1.6 s with a sine ease-out, spins it from its own angle by ±180..360 degrees
    /// over 2 s with an exponential ease-out, and removes it when the move ends.
    /// </summary>
    public void KnockAway(Vector2 baseDirection, float sign) => KnockAway(baseDirection, sign, Transform.Rotation);

    /// <summary>As <see cref="KnockAway(Vector2, float)"/>, the spin ending at <paramref name="spinFromAngle"/> + ±180..360 degrees.</summary>
    public void KnockAway(Vector2 baseDirection, float sign, float spinFromAngle)
    {
        var rnd = Rnd;
        mFlying = false;
        mFalling = false;
        mMoveDone = true;
        Transform.DOKill();
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        var d = Rotate(SafeNormalize(baseDirection, Vector2.UnitY), rnd.Next(-30, 30));
        var p = Transform.Position;
        mKnockFrom = new Vector2(p.X, p.Y);
        mKnockTo = mKnockFrom + d * (10f * MathF.Sign(sign == 0 ? 1 : sign));
        mKnockDuration = Uniform(rnd, 1.4f, 1.6f);
        mKnockTime = 0;
        float s = rnd.Next(2) == 0 ? -1f : 1f;
        float currentAngle = Transform.Rotation;
        mSpinFrom = currentAngle;
        mSpinBy = spinFromAngle - currentAngle + s * Uniform(rnd, 180f, 360f);
        mKnocking = true;
        mThrown = true;
    }

    /// <summary>
    /// The knife has lost its hold (shaken off a boss): it stops being a knife that hits anything, is detached
    /// keeping its world pose, and falls as <see cref="FallFX"/> moves things, then goes back to the spawner.
    /// Use this rather than removing the knife's behaviour, so the knife can be thrown again.
    /// </summary>
    public void FallAway(Vector3 direction)
    {
        mFlying = false;
        mKnocking = false;
        mMoveDone = true;
        mDirection = Vector2.Zero;
        Transform.DOKill();
        if (Transform.Parent is not null) Transform.SetParent(null, true);
        GameObject.Layer = Layers.Default;
        mFallVelocity = new Vector3(direction.X, 10f, direction.Z);
        mFallSpin = 360f;
        mFalling = true;
        mThrown = true;
    }

    /// <summary>Attaches a trail from the spawner (a child named <see cref="TRAIL_NAME"/>).</summary>
    public void AttachTrail()
    {
        if (Transform.Find(TRAIL_NAME) is not null) return;
        Knives.AttachTrail(this);
    }

    /// <summary>Removes the trail child if there is one.</summary>
    public void RemoveTrail()
    {
        var t = Transform.Find(TRAIL_NAME);
        if (t is null) return;
        var pooled = t.GameObject.GetComponent<PooledObject>();
        if (pooled is not null && pooled.Pool.Alive())
        {
            t.SetParent(pooled.Pool.Transform, false);
            pooled.ReturnToPool();
        }
        else
        {
            t.GameObject.Destroy();
        }
    }

    /// <summary>Seconds a projectile may live in all before it is removed whatever it does.</summary>
    protected virtual float SafetyLifetime => sSafetyLifetime;

    /// <summary>The straight move has run its length; a knife is removed there.</summary>
    protected virtual void OnFlightEnd() => Despawn();

    /// <summary>The projectile is about to go (back to the pool or destroyed).</summary>
    protected virtual void OnDespawn()
    {
    }

    /// <summary>The straight move is running.</summary>
    protected bool IsFlying => mFlying;

    /// <summary>Stops the straight move where the projectile is.</summary>
    protected void StopFlight() => mFlying = false;

    /// <summary>A straight move from where the projectile is to <paramref name="to"/> over <paramref name="duration"/> seconds.</summary>
    protected void StartMove(Vector2 to, float duration, Ease ease)
    {
        var p = Transform.Position;
        mFlightFrom = new Vector2(p.X, p.Y);
        mFlightTo = to;
        mFlightDuration = MathF.Max(1e-4f, duration);
        mFlightTime = 0;
        mFlightEase = ease;
        mMoveDone = false;
        mFlying = true;
        mThrown = true;
    }

    /// <summary>The end of the knife: back to the spawner's pool, or destroyed when it came from none.</summary>
    public void Despawn()
    {
        OnDespawn();
        mFlying = false;
        mKnocking = false;
        mFalling = false;
        mThrown = false;
        RemoveTrail();
        if (Pool.Alive())
        {
            Transform.DOKill();
            Transform.SetParent(Pool.Transform, false);
            ReturnToPool();
            return;
        }
        GameObject.Destroy();
    }
}
