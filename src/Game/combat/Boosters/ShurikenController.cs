/*
 * Flies a star at the fruit, drives it in with one push and reports the booster done after a
 * pause. SliceEnemy starts the push, OnFlightEnd closes it, and OnPhase runs the hit and then the
 * fall on timers. mGrinding separates the end of the push from the end of a throw that started no
 * grind.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Spinning stars that grind a star-shaped hole into the fruit.</summary>
public sealed class ShurikenController : GrindingController
{
    private const int PHASE_HIT = 1;
    private const int PHASE_FALL = 2;

    private bool mGrinding;

    /// <summary>One full turn every 0.01 s.</summary>
    public const float sSpinSpeed = 36000f;

    protected override SoundManager.SOUND_SFX HardHitSound => SoundManager.SOUND_SFX.SHURIKEN_HIT;

    public override void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        Sfx(SoundManager.SOUND_SFX.SHURIKEN_SHOOT);
        mStartCutEnemy = false;
        // Cleared before the base throw, so that a flag left from an earlier throw is not taken
        // for a push of this one.
        mGrinding = false;
        base.Throw(direction, length, speed, minDmg, Ease.Linear);
        if (Direction == Vector2.Zero) return;
        BeginEvenBooster(BoosterManager.eBoosterType.Shuriken, 4);
        Spin(sSpinSpeed);
    }

    public override bool SliceEnemy()
    {
        Vibrate();
        if (StartGrinding())
        {
            mGrinding = true;
            Push(0.3f, 0.3f);
        }
        return false;
    }

    protected override void OnFlightEnd()
    {
        if (!mGrinding)
        {
            Despawn();
            return;
        }
        mGrinding = false;
        mStartCutEnemy = false;
        mMoveDone = true;
        // The hit comes 0.3 s after the push ends and the fall 0.7 s after that, which leaves the
        // 0.4 s turn time to finish.
        After(0.3f, PHASE_HIT);
    }

    protected override void OnPhase(int phase)
    {
        switch (phase)
        {
            case PHASE_HIT:
                Sfx(SoundManager.SOUND_SFX.SHURIKEN_HIT);
                TurnGraphic(180f, 0.4f);
                SendBoosterDone();
                After(0.7f, PHASE_FALL);
                break;
            case PHASE_FALL:
                FallOff(-4f * mDirection);
                break;
            default:
                base.OnPhase(phase);
                break;
        }
    }
}
