using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>One pair of scissors that cuts the fruit and flies on, turning back at it again and again.</summary>
public sealed class ScissorController : BoosterKnifeController
{
    private int mThrowRemain;
    private bool mSubscribed;
    private Action? mOnEnemyDestroyed;

    /// <summary>Flights left after the current one.</summary>
    public int ThrowRemain => mThrowRemain;

    /// <summary>Flights made so far.</summary>
    public int Flights { get; private set; }

    // A pair of scissors flies 2L + 3 legs of up to 0.75 s, which can outlast the knife's limit.
    protected override float SafetyLifetime => 40f;

    public override void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        base.Throw(direction, length, speed, minDmg, ease);
        if (Direction == Vector2.Zero) return;
        int level = CombatGate.GetBoosterLevel(Scene, BoosterManager.eBoosterType.Scissor);
        mThrowRemain = 2 * level + 2;
        Flights = 1;
        // The first leg: 7 units in 3.5 ÷ speed seconds.
        StartMove(Transform.Position.AsVector2() + mDirection * 7f, 3.5f / MathF.Max(0.01f, speed), Ease.OutQuad);
        BeginBooster(2 * level + 2, level + 3);
        mOnEnemyDestroyed ??= OnEnemyDestroyed;
        if (!mSubscribed)
        {
            Level.EventEnemyDestroyed += mOnEnemyDestroyed;
            mSubscribed = true;
        }
    }

    protected override void OnFlightEnd()
    {
        if (mThrowRemain <= 0)
        {
            Despawn();
            return;
        }
        mIsHitEnemy = false;
        mIsHitShied = false;
        mThrowRemain--;
        Flights++;
        mDirection = EdgeAim(0.2f);
        Transform.Rotation = UpAngleTo(mDirection);
        StartMove(Transform.Position.AsVector2() + mDirection * 10f, 0.75f, Ease.OutQuad);
    }

    public override void OnHitedShied(WoodShied shied, Vector2 knifeDir)
    {
        // It snips the shield and flies on; it may still cut the fruit on this leg.
        Sfx(SoundManager.SOUND_SFX.SCISSOR);
        Vibrate();
        mIsHitEnemy = false;
        ShurikenBurst();
    }

    public override void OnHitCoconut()
    {
        Sfx(SoundManager.SOUND_SFX.SCISSOR);
        Vibrate();
        // The whole booster damage in one bite.
        mPower *= new BigInteger(2 * mLevel + 2);
        SendBoosterDone();
        TrailFX?.Stop();
    }

    private void OnEnemyDestroyed()
    {
        if (this.Alive() && HasStarted) Despawn();
    }

    protected override void OnDespawn()
    {
        Unsubscribe();
        base.OnDespawn();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    private void Unsubscribe()
    {
        if (!mSubscribed) return;
        mSubscribed = false;
        if (LevelManager.IsInstanceValid() && mOnEnemyDestroyed is not null) Level.EventEnemyDestroyed -= mOnEnemyDestroyed;
    }
}
