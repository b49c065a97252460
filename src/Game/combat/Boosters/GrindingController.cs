using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The two weapons that grind through the fruit: each frame while it cuts, it cuts the fruit along its own
/// outline and the bits it cuts out vanish (a hole is ground, not sliced off); a shield it snips and flies on;
/// on a boss it throws sparks four times.
/// </summary>
public abstract class GrindingController : BoosterKnifeController
{
    protected const int PHASE_BURST = 100;

    protected bool mStartCutEnemy;
    private int mBursts;

    public bool IsCutting => mStartCutEnemy;

    /// <summary>The sound of a shield or a boss.</summary>
    protected abstract SoundManager.SOUND_SFX HardHitSound { get; }

    public override void OnHitedShied(WoodShied shied, Vector2 knifeDir)
    {
        // It keeps flying: one shield is enough to bother it, and it can still reach the fruit.
        Sfx(HardHitSound);
        Vibrate();
        ShurikenBurst();
        SendBoosterDone();
    }

    protected override void Update()
    {
        if (mStartCutEnemy && Level.CheckReadyEnemy()) CutAlongOutline();
        base.Update();
    }

    public override void ProcessFruitPiece(GameObject piece, bool isMain)
    {
        if (!isMain && piece.Alive()) piece.Destroy();
    }

    public override void OnHitCoconut()
    {
        StuckInBoss(HardHitSound);
        mBursts = 4;
        After(0f, PHASE_BURST);
    }

    protected override void OnPhase(int phase)
    {
        if (phase != PHASE_BURST) return;
        ShurikenBurst();
        if (--mBursts > 0) After(0.1f, PHASE_BURST);
        else Spin(0);
    }

    /// <summary>Reached the fruit: the flight stops where it is and the grinding starts (false when the enemy cannot be hit).</summary>
    protected bool StartGrinding()
    {
        mMoveDone = true;
        mIsHitEnemy = true;
        mIsHitShied = true;
        if (!Level.CheckReadyEnemy()) return false;
        StopFlight();
        mStartCutEnemy = true;
        return true;
    }

    protected void Push(float distance, float duration)
    {
        var p = Transform.Position;
        StartMove(new Vector2(p.X, p.Y) + mDirection * distance, duration, Ease.OutSine);
    }
}
