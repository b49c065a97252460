using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// What the six booster weapons share beyond the knife's flight: their damage from the booster manager (split
/// over the volley), the slow-motion notices (start at the throw, done once at the first effective hit, the end
/// of the weapon's own routine, or its removal), no oranges, no counter-attack, no crits, a spinning picture,
/// a trail of its own, and a small timeline in place of timed routines so a volley allocates nothing.
/// </summary>
public abstract class BoosterKnifeController : KnifeController
{
    /// <summary>The picture (a child, so it can spin while the collider keeps facing the flight).</summary>
    public Transform? Graphic;

    /// <summary>The weapon's own trail, emitting while it flies.</summary>
    public ParticleSystem? TrailFX;

    // PERF: every cut of a volley reads these and does not keep them (one set per thread: scenes run in parallel).
    [ThreadStatic] private static List<SliceResult>? tBoosterCuts;
    [ThreadStatic] private static Vector2[]? tOutline;
    private static List<SliceResult> sBoosterCuts => tBoosterCuts ??= new(4);

    private bool mStarted;
    private float mSpinSpeed;
    private bool mTurning;
    private float mTurnFrom;
    private float mTurnTime;
    private float mTurnDuration;
    private float mTurnBy;
    private int mPhase;
    private float mWait;
    private bool mEnded;

    /// <summary>The booster level at the throw.</summary>
    protected int mLevel;

    /// <summary>The timeline step that runs next (0: none).</summary>
    protected int Phase => mPhase;

    public bool HasSentDone => mDoneFX;

    public bool HasStarted => mStarted;

    protected static BoosterManager BM => BoosterManager.instance;

    public override void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        ResetBooster();
        base.Throw(direction, length, speed, minDmg, ease);
        // The knife's tap trail is not a booster's: each weapon has its own.
        RemoveTrail();
    }

    private void ResetBooster()
    {
        mStarted = false;
        mDoneFX = false;
        mEnded = false;
        mPhase = 0;
        mWait = 0;
        mTurning = false;
        mSpinSpeed = 0;
        if (Graphic is not null) Graphic.LocalRotation = 0;
    }

    /// <summary>Sets the volley's damage split and tells the booster manager a weapon flies.</summary>
    protected void BeginBooster(int powerShares, int numKnife)
    {
        var kind = BoosterKind ?? BoosterManager.eBoosterType.Rocket;
        mLevel = CombatGate.GetBoosterLevel(kind);
        mPower = BoosterManager.sDamageLv(mLevel) / new BigInteger(Math.Max(1, powerShares));
        NumKnife = numKnife;
        mIsCrited = false;
        mStarted = true;
        BM.OnBoosterStart();
        if (TrailFX is not null)
        {
            TrailFX.Clear();
            TrailFX.Play();
        }
    }

    /// <summary>Tells the booster manager this weapon is done, once.</summary>
    protected void SendBoosterDone()
    {
        if (!mStarted || mDoneFX) return;
        mDoneFX = true;
        if (BoosterManager.IsInstanceValid()) BoosterManager.instance.OnBoosterDone();
    }

    // A booster throw pays no oranges, and the turret never shoots one down.
    public override void AddOrangeWhenThrow()
    {
    }

    public override void CheckCounterAttack()
    {
    }

    // Boosters fly through special shields: their ray test never looks for one.
    public override void OnHitedSpecialShied()
    {
    }

    protected override void OnDespawn()
    {
        if (mEnded) return;
        mEnded = true;
        SendBoosterDone();
        mStarted = false;
        mPhase = 0;
        mSpinSpeed = 0;
        mTurning = false;
        TrailFX?.Stop();
        DropCarried();
    }

    protected override void OnDestroy()
    {
        SendBoosterDone();
        base.OnDestroy();
    }

    /// <summary>Pieces a weapon carries go with it.</summary>
    protected virtual void DropCarried()
    {
    }

    // ---- the timeline ----

    /// <summary>Runs <see cref="OnPhase"/> with <paramref name="phase"/> after <paramref name="seconds"/> of game time.</summary>
    protected void After(float seconds, int phase)
    {
        mPhase = phase;
        mWait = seconds;
    }

    /// <summary>A step of the weapon's routine is due.</summary>
    protected virtual void OnPhase(int phase)
    {
    }

    protected void Spin(float degreesPerSecond) => mSpinSpeed = degreesPerSecond;

    /// <summary>Turns the picture by <paramref name="degrees"/> over <paramref name="duration"/> (ease out-sine).</summary>
    protected void TurnGraphic(float degrees, float duration)
    {
        if (Graphic is null) return;
        mSpinSpeed = 0;
        mTurning = true;
        mTurnFrom = Graphic.LocalRotation;
        mTurnBy = degrees;
        mTurnTime = 0;
        mTurnDuration = MathF.Max(1e-4f, duration);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (Graphic is not null)
        {
            if (mSpinSpeed != 0) Graphic.LocalRotation = (Graphic.LocalRotation + mSpinSpeed * dt) % 360f;
            else if (mTurning)
            {
                mTurnTime += dt;
                float t = MathF.Min(1f, mTurnTime / mTurnDuration);
                Graphic.LocalRotation = mTurnFrom + mTurnBy * Easing.Evaluate(Ease.OutSine, t);
                if (t >= 1f) mTurning = false;
            }
        }
        if (mPhase != 0)
        {
            mWait -= dt;
            if (mWait <= 0)
            {
                int phase = mPhase;
                mPhase = 0;
                OnPhase(phase);
            }
        }
        if (!IsActiveAndEnabled || !GameObject.ActiveSelf) return;
        base.Update();
    }

    // ---- shared pieces ----

    protected static void Sfx(SoundManager.SOUND_SFX sfx) => SoundManager.instance.PlaySFX(sfx);

    protected static void Vibrate() => HapticManager.Instance?.DoHaptic(HapticTypes.MediumImpact);

    /// <summary>The weapon's collider outline in world units, closed (its first point repeated), from point <paramref name="first"/>.</summary>
    protected ReadOnlySpan<Vector2> ClosedOutline(int first = 0)
    {
        var pc = GetComponent<PolygonCollider>();
        if (pc is null) return ReadOnlySpan<Vector2>.Empty;
        var world = pc.WorldPoints;
        first = Math.Clamp(first, 0, Math.Max(0, world.Length - 3));
        int n = world.Length - first;
        if (n < 3) return ReadOnlySpan<Vector2>.Empty;
        var buffer = tOutline;
        if (buffer is null || buffer.Length < n + 1) tOutline = buffer = new Vector2[Math.Max(80, n + 1)];
        world[first..].CopyTo(buffer);
        buffer[n] = world[first];
        return buffer.AsSpan(0, n + 1);
    }

    /// <summary>Cuts the enemy along the weapon's outline; true when something was cut (the level manager has the result).</summary>
    protected bool CutAlongOutline(int first = 0)
    {
        var outline = ClosedOutline(first);
        if (outline.Length < 4) return false;
        sBoosterCuts.Clear();
        Slicing.SliceAllAlongOutline(outline, sBoosterCuts, Layers.MaskOf(Layers.Enemy));
        if (sBoosterCuts.Count == 0) return false;
        LevelManager.instance.OnSliceFinish(sBoosterCuts, this);
        sBoosterCuts.Clear();
        return true;
    }

    /// <summary>The grinding weapons' sparks where they hit.</summary>
    protected void ShurikenBurst() => KnifeManager.instance.SpawnBoosterFX(KnifeManager.eBoosterFX.Shuriken, Transform.Position, Transform.Rotation);

    /// <summary>Wood chips off a shield.</summary>
    protected void WoodChips()
    {
        var lm = LevelManager.instance;
        if (lm.WoodShiedFX is null) return;
        var go = lm.WoodShiedFX.Instantiate();
        go.Transform.Position = Transform.Position;
        go.Transform.Rotation = UpAngleTo(mDirection);
    }

    /// <summary>The knife's bounce off a shield: back the way it came, tumbling, then gone.</summary>
    protected void BounceBack()
    {
        StopFlight();
        mIsHitEnemy = true;
        GameObject.Layer = Layers.Default;
        TrailFX?.Stop();
        KnockAway(mDirection, -1f);
    }

    /// <summary>Falls off the screen and goes, thrown the way of <paramref name="direction"/>.</summary>
    protected void FallOff(Vector2 direction)
    {
        TrailFX?.Stop();
        FallAway(new Vector3(direction, 0f));
    }

    /// <summary>The volley's direction 20 % (or, mirrored, 80 %) of the way between the enemy's edges from here.</summary>
    protected Vector2 EdgeAim(float t)
    {
        var p = Transform.Position;
        if (!FindDirection(p, out var minDir, out var maxDir)) return mDirection;
        var a = new Vector2(minDir.X, minDir.Y);
        var b = new Vector2(maxDir.X, maxDir.Y);
        return SafeNormalize(Vector2.Lerp(a, b, t), a);
    }
}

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
        if (mStartCutEnemy && LevelManager.instance.CheckReadyEnemy()) CutAlongOutline();
        base.Update();
    }

    public override void ProcessFruitPiece(GameObject piece, bool isMain)
    {
        if (!isMain && piece.Alive()) piece.Destroy();
    }

    public override void OnHitCoconut()
    {
        Sfx(HardHitSound);
        Vibrate();
        SendBoosterDone();
        TrailFX?.Stop();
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
        if (!LevelManager.instance.CheckReadyEnemy()) return false;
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
        mGrinding = false;
        base.Throw(direction, length, speed, minDmg, Ease.Linear);
        if (Direction == Vector2.Zero) return;
        int n = CombatGate.GetBoosterLevel(BoosterManager.eBoosterType.Shuriken) + 4;
        BeginBooster(n, n);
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

/// <summary>Slow saw blades that grind their way into the fruit in three pushes.</summary>
public sealed class SawController : GrindingController
{
    private const int PHASE_PUSH = 1;
    private const int PHASE_PUSH_WAIT = 2;
    private const int PHASE_FALL = 3;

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
        if (Direction == Vector2.Zero) return;
        int n = CombatGate.GetBoosterLevel(BoosterManager.eBoosterType.Saw) + 3;
        BeginBooster(n, n);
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
        int n = CombatGate.GetBoosterLevel(BoosterManager.eBoosterType.Fork) + 3;
        BeginBooster(n, n);
    }

    public override void OnHitedShied(WoodShied shied, Vector2 knifeDir)
    {
        Sfx(SoundManager.SOUND_SFX.FORK);
        BounceBack();
        Vibrate();
        WoodChips();
        SendBoosterDone();
    }

    public override bool SliceEnemy()
    {
        Sfx(SoundManager.SOUND_SFX.FORK);
        mIsHitShied = true;
        SendBoosterDone();
        bool cut = false;
        if (LevelManager.instance.CheckReadyEnemy())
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

    public override void OnHitCoconut()
    {
        Sfx(SoundManager.SOUND_SFX.FORK);
        Vibrate();
        SendBoosterDone();
        TrailFX?.Stop();
    }
}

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
        int level = CombatGate.GetBoosterLevel(BoosterManager.eBoosterType.Scissor);
        mThrowRemain = 2 * level + 2;
        Flights = 1;
        // The first leg: 7 units in 3.5 ÷ speed seconds.
        StartMove(Transform.Position.AsVector2() + mDirection * 7f, 3.5f / MathF.Max(0.01f, speed), Ease.OutQuad);
        BeginBooster(2 * level + 2, level + 3);
        mOnEnemyDestroyed ??= OnEnemyDestroyed;
        if (!mSubscribed)
        {
            LevelManager.instance.EventEnemyDestroyed += mOnEnemyDestroyed;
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
        if (LevelManager.IsInstanceValid() && mOnEnemyDestroyed is not null) LevelManager.instance.EventEnemyDestroyed -= mOnEnemyDestroyed;
    }
}

/// <summary>Heavy knives that cut straight through with a green splash.</summary>
public sealed class BigKnifeController : BoosterKnifeController
{
    public override void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        Sfx(SoundManager.SOUND_SFX.KNIFE_THROW_1);
        base.Throw(direction, length, speed, minDmg, Ease.Linear);
        if (Direction == Vector2.Zero) return;
        int n = CombatGate.GetBoosterLevel(BoosterManager.eBoosterType.BigKnife) + 3;
        BeginBooster(n, n);
    }

    public override void OnHitedShied(WoodShied shied, Vector2 knifeDir)
    {
        Sfx(SoundManager.SOUND_SFX.BIGKNIFE);
        BounceBack();
        Vibrate();
        WoodChips();
        SendBoosterDone();
    }

    public override bool SliceEnemy()
    {
        Sfx(SoundManager.SOUND_SFX.BIGKNIFE);
        Vibrate();
        SendBoosterDone();
        return base.SliceEnemy();
    }

    public override void OnHitCoconut()
    {
        Sfx(SoundManager.SOUND_SFX.BIGKNIFE);
        Vibrate();
        SendBoosterDone();
        TrailFX?.Stop();
    }
}

/// <summary>Homing rockets: each swings round the enemy on a smooth path, bites into it and explodes.</summary>
public sealed class ThreeKnifeController : BoosterKnifeController
{
    /// <summary>Points of the path: the start, five turning points, the enemy; sampled ten times a leg.</summary>
    private const int sPathPoints = 7;
    private const int sResolution = 10;
    private const int sSamples = (sPathPoints - 1) * sResolution + 1;

    /// <summary>Seconds the whole path takes.</summary>
    public const float sPathDuration = 2.5f;

    /// <summary>The flame shown while flying.</summary>
    public ParticleSystem? PunchFX;

    private readonly Vector2[] mPoints = new Vector2[sPathPoints];
    private readonly Vector2[] mSamples = new Vector2[sSamples];
    private readonly float[] mLengths = new float[sSamples];
    private bool mOnPath;
    private float mPathTime;
    private float mEndTimer;
    private bool mExploded;
    private bool mExplodeNext;

    public bool IsOnPath => mOnPath;

    public bool HasExploded => mExploded;

    /// <summary>The path's points (the start, five turns, the enemy's centre).</summary>
    public ReadOnlySpan<Vector2> PathPoints => mPoints;

    public override void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        mExploded = false;
        mExplodeNext = false;
        mOnPath = false;
        base.Throw(direction, length, speed, minDmg, Ease.Linear);
        if (Direction == Vector2.Zero) return;
        StopFlight();
        int n = CombatGate.GetBoosterLevel(BoosterManager.eBoosterType.Rocket) + 4;
        BeginBooster(n, n);
        Sfx(SoundManager.SOUND_SFX.ROCKET_SHOOT);
        if (PunchFX is not null)
        {
            PunchFX.GameObject.SetActive(true);
            PunchFX.Clear();
            PunchFX.Play();
        }
        BuildPath(Scene.Services.Random.Next(90, 180));
        mOnPath = true;
        mPathTime = 0;
        mEndTimer = -1;
    }

    /// <summary>The path for a swing of <paramref name="angle"/> degrees: three points at 2.5 turning by a ÷ 3, one at 2.8 and one at 3.2.</summary>
    private void BuildPath(int angle)
    {
        var e = LevelManager.instance.Transform.Position.AsVector2();
        var start = Transform.Position.AsVector2();
        var d = SafeNormalize(start - e, Vector2.UnitY);
        mPoints[0] = start;
        for (int i = 1; i <= 3; i++)
        {
            d = Rotate(d, angle / 3f);
            mPoints[i] = e + 2.5f * d;
        }
        mPoints[5] = e + 3.2f * d;
        d = Rotate(d, angle / 15f);
        mPoints[4] = e + 2.8f * d;
        mPoints[6] = e;
        CatmullRom.Sample(mPoints, sResolution, mSamples);
        mLengths[0] = 0;
        for (int i = 1; i < sSamples; i++) mLengths[i] = mLengths[i - 1] + Vector2.Distance(mSamples[i - 1], mSamples[i]);
    }

    /// <summary>The point at fraction <paramref name="t"/> of the path's length.</summary>
    private Vector2 At(float t)
    {
        float total = mLengths[sSamples - 1];
        if (total <= 0) return mSamples[sSamples - 1];
        float want = Math.Clamp(t, 0f, 1f) * total;
        int i = 1;
        while (i < sSamples - 1 && mLengths[i] < want) i++;
        float seg = mLengths[i] - mLengths[i - 1];
        float k = seg > 0 ? (want - mLengths[i - 1]) / seg : 0f;
        return Vector2.Lerp(mSamples[i - 1], mSamples[i], k);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (mExplodeNext)
        {
            mExplodeNext = false;
            Explode();
            return;
        }
        if (mOnPath && !mMoveDone)
        {
            mPathTime += dt;
            float t = MathF.Min(1f, mPathTime / sPathDuration);
            var pos = At(t);
            var ahead = t < 1f ? At(MathF.Min(1f, t + 0.1f)) : pos + mDirection;
            var dir = SafeNormalize(ahead - pos, mDirection);
            mDirection = dir;
            Transform.Position = new Vector3(pos, Transform.Position.Z);
            Transform.Rotation = UpAngleTo(dir);
            if (t >= 1f)
            {
                mOnPath = false;
                mEndTimer = 1f;
            }
        }
        if (mEndTimer > 0)
        {
            mEndTimer -= dt;
            if (mEndTimer <= 0) Explode();
        }
        base.Update();
    }

    public override void OnHitedShied(WoodShied shied, Vector2 knifeDir)
    {
        mOnPath = false;
        mMoveDone = true;
        GameObject.Layer = Layers.Default;
        WoodChips();
        Explode();
    }

    public override bool SliceEnemy()
    {
        mIsHitShied = true;
        bool cut = false;
        var lm = LevelManager.instance;
        if (lm.CheckReadyEnemy())
        {
            mOnPath = false;
            mMoveDone = true;
            var p = Transform.Position.AsVector2();
            var towards = SafeNormalize(lm.Transform.Position.AsVector2() - p, mDirection);
            Transform.Position = new Vector3(p + towards * 0.15f, Transform.Position.Z);
            // The nose of the outline (its first three points) is left out of the bite.
            cut = CutAlongOutline(3);
        }
        Explode();
        return cut;
    }

    public override void OnHitCoconut()
    {
        // The boss sticks the rocket first; it explodes on the next frame.
        mOnPath = false;
        mExplodeNext = true;
    }

    /// <summary>The flame goes out; the first time, the blast with its sound; then the rocket is gone.</summary>
    public void Explode()
    {
        if (PunchFX is not null)
        {
            PunchFX.Stop();
            PunchFX.Clear();
        }
        if (!mExploded)
        {
            mExploded = true;
            SendBoosterDone();
            Sfx(SoundManager.SOUND_SFX.ROCKET_EXPLODE);
            Vibrate();
            KnifeManager.instance.SpawnBoosterFX(KnifeManager.eBoosterFX.Explosion, Transform.Position, 0f);
        }
        mOnPath = false;
        mEndTimer = -1;
        Despawn();
    }
}

/// <summary>A smooth Catmull-Rom curve through points (the end points repeated as their own neighbours).</summary>
public static class CatmullRom
{
    /// <summary>Fills <paramref name="into"/> with (points − 1) × resolution + 1 samples along the curve.</summary>
    public static void Sample(ReadOnlySpan<Vector2> points, int resolution, Span<Vector2> into)
    {
        int n = points.Length;
        if (n == 0) return;
        int k = 0;
        for (int s = 0; s < n - 1; s++)
        {
            var p0 = points[Math.Max(0, s - 1)];
            var p1 = points[s];
            var p2 = points[s + 1];
            var p3 = points[Math.Min(n - 1, s + 2)];
            for (int j = 0; j < resolution && k < into.Length; j++) into[k++] = Point(p0, p1, p2, p3, j / (float)resolution);
        }
        if (k < into.Length) into[k] = points[n - 1];
    }

    public static Vector2 Point(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
