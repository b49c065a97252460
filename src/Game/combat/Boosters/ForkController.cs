using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Forks that stab the fruit and carry the piece between their tines away.</summary>
public sealed class ForkController : BoosterKnifeController
{
    private const int PHASE_FALL = 1;

    private Vector2 mCenterOfPolygon;
    private GameObject? mCarried;

    /// <summary>The centre of the tines (the mean of the outline's last three points) at the stab.</summary>
    public Vector2 CenterOfPolygon => mCenterOfPolygon;

    /// <summary>The piece the fork carries off, if any.</summary>
    public GameObject? Carried => mCarried;

    public override void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        Sfx(SoundManager.SOUND_SFX.KNIFE_THROW_4);
        mCarried = null;
        base.Throw(direction, length, speed, minDmg, Ease.Linear);
        if (Direction == Vector2.Zero) return;
        BeginEvenBooster(BoosterManager.eBoosterType.Fork, 3);
    }

    public override void OnHitedShied(WoodShied shied, Vector2 knifeDir) => BounceOffShield(SoundManager.SOUND_SFX.FORK);

    public override bool SliceEnemy()
    {
        Sfx(SoundManager.SOUND_SFX.FORK);
        mIsHitShied = true;
        SendBoosterDone();
        bool cut = false;
        if (Level.CheckReadyEnemy())
        {
            StopFlight();
            mMoveDone = true;
            var outline = ClosedOutline();
            if (outline.Length >= 4)
            {
                // The outline's last three points are the tips of the tines.
                int last = outline.Length - 2;
                mCenterOfPolygon = (outline[last] + outline[last - 1] + outline[last - 2]) / 3f;
                var r = GetComponentInChildren<Renderer>();
                if (r is not null) r.SortingOrder = 0;
                cut = CutAlongOutline();
            }
        }
        After(0.5f, PHASE_FALL);
        return cut;
    }

    protected override void OnPhase(int phase)
    {
        if (phase == PHASE_FALL) FallOff(-3f * mDirection);
    }

    /// <summary>The piece between the tines goes with the fork (the main body holds the fork where it is); the others fall.</summary>
    public override void ProcessFruitPiece(GameObject piece, bool isMain)
    {
        if (!piece.Alive()) return;
        var sl = piece.GetComponent<Sliceable>();
        bool holdsTines = sl is not null ? sl.ContainsWorldPoint(mCenterOfPolygon) : false;
        if (!holdsTines || isMain)
        {
            base.ProcessFruitPiece(piece, isMain);
            return;
        }
        // Off the enemy's layer and out of every later cut, then onto the fork.
        piece.Layer = Layers.Default;
        if (sl is not null) sl.Enabled = false;
        if (piece.GetComponent<PolygonCollider>() is { } pc) pc.Enabled = false;
        if (piece.GetComponent<EnemyController>() is { } e) e.Enabled = false;
        piece.Transform.SetParent(Transform, true);
        mCarried = piece;
    }

    protected override void DropCarried()
    {
        if (mCarried.Alive())
        {
            mCarried.Transform.SetParent(null, true);
            mCarried.Destroy();
        }
        mCarried = null;
    }

    public override void OnHitCoconut() => StuckInBoss(SoundManager.SOUND_SFX.FORK);
}
