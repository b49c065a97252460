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
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private SoundManager? mSound;
    private HapticManager? mHaptics;
    private BoosterManager? mBoosters;
    private protected SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private protected HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);
    private protected BoosterManager Boosters => mBoosters.Alive() ? mBoosters : mBoosters = BoosterManager.Of(Scene);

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

    protected BoosterManager BM => Boosters;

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
        mLevel = CombatGate.GetBoosterLevel(Scene, kind);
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

    /// <summary>A volley that splits its damage evenly: <paramref name="kind"/>'s level + <paramref name="extra"/> shares and projectiles.</summary>
    protected void BeginEvenBooster(BoosterManager.eBoosterType kind, int extra)
    {
        int n = CombatGate.GetBoosterLevel(Scene, kind) + extra;
        BeginBooster(n, n);
    }

    /// <summary>A shield stops the weapon: its sound, the bounce back, a shake, wood chips, and the weapon is done.</summary>
    protected void BounceOffShield(SoundManager.SOUND_SFX sound)
    {
        Sfx(sound);
        BounceBack();
        Vibrate();
        WoodChips();
        SendBoosterDone();
    }

    /// <summary>The boss holds the weapon: its sound, a shake, the weapon is done and its trail stops.</summary>
    protected void StuckInBoss(SoundManager.SOUND_SFX sound)
    {
        Sfx(sound);
        Vibrate();
        SendBoosterDone();
        TrailFX?.Stop();
    }

    /// <summary>Tells the booster manager this weapon is done, once.</summary>
    protected void SendBoosterDone()
    {
        if (!mStarted || mDoneFX) return;
        mDoneFX = true;
        if (BoosterManager.IsInstanceValid()) Boosters.OnBoosterDone();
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
        float dt = Scene.Time.DeltaTime;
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

    protected void Sfx(SoundManager.SOUND_SFX sfx) => Sound.PlaySFX(sfx);

    protected void Vibrate() => Haptics?.DoHaptic(HapticTypes.MediumImpact);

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
        Slicing.SliceAllAlongOutline(outline, sBoosterCuts, Layers.MaskOf(GameLayers.Enemy));
        if (sBoosterCuts.Count == 0) return false;
        Level.OnSliceFinish(sBoosterCuts, this);
        sBoosterCuts.Clear();
        return true;
    }

    /// <summary>The grinding weapons' sparks where they hit.</summary>
    protected void ShurikenBurst() => Knives.SpawnBoosterFX(KnifeManager.eBoosterFX.Shuriken, Transform.Position, Transform.Rotation);

    /// <summary>Wood chips off a shield.</summary>
    protected void WoodChips()
    {
        var lm = Level;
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
