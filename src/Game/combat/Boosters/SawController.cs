/*
 * Flies a saw at the fruit and, once it bites, drives it in with three short pushes before it
 * drops away. SliceEnemy starts the grind; control then alternates between OnPhase, which starts a
 * push, and OnFlightEnd, which closes it and sets the timer for the next step. mPushing tells the
 * end of a push from the end of the throw.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Slow saw blades that grind their way into the fruit in three pushes.</summary>
public sealed class SawController : GrindingController
{
    private const int PHASE_PUSH = 1;
    private const int PHASE_PUSH_WAIT = 2;
    private const int PHASE_FALL = 3;

    /// <summary>
    /// Pushes left, counting the one under way: 3, 2, 1, and the wait that brings it to 0 ends the
    /// grind.
    /// </summary>
    private int mPushes;
    private bool mPushing;

    /// <summary>The blade turns for the look of it; the cut follows the collider, which does not turn.</summary>
    public const float sSpinSpeed = 900f;

    protected override SoundManager.SOUND_SFX HardHitSound => SoundManager.SOUND_SFX.SAW_HIT_HARD;

    public override void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        Sfx(SoundManager.SOUND_SFX.SAW);
        mStartCutEnemy = false;
        mPushing = false;
        base.Throw(direction, length, speed, minDmg, Ease.Linear);
        // A direction still zero after the base throw leaves no flight to set up, so the booster
        // and the spin are skipped.
        if (Direction == Vector2.Zero) return;
        BeginEvenBooster(BoosterManager.eBoosterType.Saw, 3);
        Spin(sSpinSpeed);
    }

    public override bool SliceEnemy()
    {
        Sfx(SoundManager.SOUND_SFX.SAW_HIT);
        Vibrate();
        if (StartGrinding())
        {
            mPushes = 3;
            After(0.1f, PHASE_PUSH);
        }
        return false;
    }

    protected override void OnPhase(int phase)
    {
        switch (phase)
        {
            case PHASE_PUSH:
                mPushing = true;
                Push(0.1f, 0.1f);
                break;
            case PHASE_PUSH_WAIT:
                if (--mPushes > 0)
                {
                    After(0f, PHASE_PUSH);
                    break;
                }
                mStartCutEnemy = false;
                Spin(0);
                SendBoosterDone();
                After(0.3f, PHASE_FALL);
                break;
            case PHASE_FALL:
                FallOff(-3f * mDirection);
                break;
            default:
                base.OnPhase(phase);
                break;
        }
    }

    protected override void OnFlightEnd()
    {
        // The throw itself ran out with no push under way, so there is no grind to finish.
        if (!mPushing)
        {
            Despawn();
            return;
        }
        mPushing = false;
        mMoveDone = true;
        After(0.1f, PHASE_PUSH_WAIT);
    }
}
