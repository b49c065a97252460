using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// One thrown knife: flies a straight line at constant speed, pays oranges the moment it leaves, rolls its
/// critical hit, and every physics step looks a little ahead for a special shield, a wooden shield or the
/// enemy. A special or wooden shield knocks it away, a normal enemy is cut along its line (the knife flies
/// on), a boss takes the damage and keeps the knife. Booster projectiles derive from it.
/// </summary>
public partial class KnifeController : PooledObject
{
    /// <summary>Name of the trail child, which is how it is found and removed.</summary>
    public const string TRAIL_NAME = "KnifeTrail(Clone)";

    /// <summary>No projectile lives longer than this once it flies free (seconds of game time).</summary>
    public const float sSafetyLifetime = 12f;

    private static readonly Color sNormalTextColor = Color.FromFloats(0.7294f, 0.9216f, 0.7137f);
    private static readonly Color sCritTextColor = new(255, 0, 0);
    private static readonly Color sBigKnifeSplash = new(0, 255, 0);

    // PERF: one list for every cut; LevelManager reads it during OnSliceFinish and does not keep it.
    // PERF: reused by every cut; per thread, as scenes of parallel tests cut at once, and empty between calls.
    [ThreadStatic] private static List<SliceResult>? tSliceResults;

    private static List<SliceResult> sSliceResults => tSliceResults ??= new(4);

    /// <summary>The knife kind's index in the roster (set on the template).</summary>
    public int KnifeIndex;

    /// <summary>The booster this projectile belongs to; null for a plain knife (set on the template).</summary>
    public BoosterManager.eBoosterType? BoosterKind;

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

    // The flight and the knock-away are moved here rather than by tweens: nothing is allocated per knife.
    private bool mFlying;
    private Vector2 mFlightFrom;
    private Vector2 mFlightTo;
    private float mFlightTime;
    private float mFlightDuration;
    private Ease mFlightEase;

    private bool mKnocking;
    private Vector2 mKnockFrom;
    private Vector2 mKnockTo;
    private float mKnockTime;
    private float mKnockDuration;
    private float mSpinFrom;
    private float mSpinBy;

    private bool mFalling;
    private Vector3 mFallVelocity;
    private float mFallSpin;

    private float mAge;
    private bool mThrown;

    /// <summary>Unit flight direction; zero once the knife no longer flies.</summary>
    public Vector2 Direction => mDirection;

    /// <summary>The knife has stopped its own flight (stuck or knocked away). Setting it stops the flight.</summary>
    public bool IsMoveDone
    {
        get => mMoveDone;
        set => mMoveDone = value;
    }

    public float Speed => mSpeed;
    public BigInteger Power => mPower;
    public bool IsCrited => mIsCrited;

    /// <summary>Projectiles in the volley this one belongs to; 1 for a knife.</summary>
    public int NumKnife
    {
        get => mNumKnife;
        set => mNumKnife = Math.Max(1, value);
    }

    public bool IsHitEnemy => mIsHitEnemy;
    public bool IsHitShied => mIsHitShied;

    /// <summary>A booster projectile (big knife, fork, saw, scissor, shuriken or three-knife): it passes special shields.</summary>
    public bool IsBooster => BoosterKind.HasValue;

    /// <summary>The knife is being knocked away (tumbling off, to be removed at the end of the move).</summary>
    public bool IsKnockedAway => mKnocking;

    /// <summary>The knife was shaken off and falls (see <see cref="FallAway"/>).</summary>
    public bool IsFalling => mFalling;

    /// <summary>Seconds since the throw.</summary>
    public float Age => mAge;

    private Random Rnd => Scene.Services.Random;

    // The managers of this knife's scene, looked up once (and again only if one is gone).
    private LevelManager? mLevel;
    private KnifeManager? mKnives;
    private GameManager? mGame;

    private protected LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);
    private protected KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(Scene);
    private protected GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);

    /// <summary>Back to the state of a fresh template copy (a knife taken from the pool).</summary>
    internal void ResetForThrow()
    {
        mDirection = Vector2.Zero;
        mMoveDone = false;
        mSpeed = 0;
        mIsHitEnemy = false;
        mIsHitShied = false;
        mPower = BigInteger.One;
        mIsCrited = false;
        mNumKnife = 1;
        mDoneFX = false;
        MinDMG = 0;
        mFlying = false;
        mKnocking = false;
        mFalling = false;
        mAge = 0;
        mThrown = false;
        RemoveTrail();
    }

    /// <summary>
    /// Starts the flight: <paramref name="length"/> units along <paramref name="direction"/> in
    /// length ÷ (3 × speed) seconds with <paramref name="ease"/>, then the knife is removed.
    /// </summary>
    public virtual void Throw(Vector3 direction, float length, float speed, float minDmg, Ease ease)
    {
        mThrown = true;
        mAge = 0;
        MinDMG = minDmg;
        var flat = new Vector2(direction.X, direction.Y);
        mDirection = SafeNormalize(flat, Vector2.Zero);
        mSpeed = 3f * speed;
        if (mDirection == Vector2.Zero || !(mSpeed > 0) || !(length > 0))
        {
            // A knife with nowhere to go would hang in the air for ever.
            mDirection = Vector2.Zero;
            Despawn();
            return;
        }

        mPower = Game.GetKnifeDamage(KnifeIndex);
        double r = Rnd.NextDouble();
        if (FormularManager.GetStatValue(eStat.CritChange) >= r)
        {
            mIsCrited = true;
            mPower *= FormularManager.GetStatValue(eStat.CritDamage);
        }

        Transform.Rotation = UpAngleTo(flat);
        var p = Transform.Position;
        mFlightFrom = new Vector2(p.X, p.Y);
        mFlightTo = mFlightFrom + flat * length;
        mFlightDuration = length / mSpeed;
        mFlightTime = 0;
        mFlightEase = ease;
        mFlying = true;

        if (!CombatGate.IsTimeBossMode(Scene)) AddOrangeWhenThrow();
        if (Knives.GetTapPower() > 1f) AttachTrail();
    }

    /// <summary>The knife's power ÷ 32 (at least 1) in oranges, paid as it leaves.</summary>
    public virtual void AddOrangeWhenThrow()
    {
        var amount = BigInteger.Max(BigInteger.One, mPower / 32);
        Game.AddSoftCurrency(amount);
        // The orange counter bumps (only when the menu is there; asking would build one).
        var menu = GameHooks.Of(Scene).Menu;
        if (menu.IsShown) menu.SoftCurrencyFX(Transform.Position);
    }

    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        mAge += dt;
        if (mKnocking)
        {
            StepKnock(dt);
            return;
        }
        if (mFalling)
        {
            StepFall(dt);
            return;
        }
        if (mFlying && !mMoveDone)
        {
            StepFlight(dt);
            return;
        }
        // A thrown knife that neither flies, tumbles nor hangs on something would stay for ever.
        if (mThrown && Transform.Parent is null && mAge > SafetyLifetime) Despawn();
    }

    protected override void FixedUpdate()
    {
        if (!mThrown || mMoveDone || mDirection == Vector2.Zero || (mIsHitShied && mIsHitEnemy)) return;
        var lm = Level;
        if (!lm.IsReady) return;
        CheckColliderThenSlide(lm);
        if (mMoveDone) return;
        CheckCounterAttack();
    }

    /// <summary>
    /// Three rays from 0.5 behind the knife to 0.5 ahead (half that ahead for a fork): a special shield
    /// (plain knives only), then a wooden shield, then the enemy.
    /// </summary>
    private void CheckColliderThenSlide(LevelManager lm)
    {
        var p = Transform.Position;
        var origin = new Vector2(p.X, p.Y) - mDirection * 0.5f;
        float f = BoosterKind == BoosterManager.eBoosterType.Fork ? 2f : 1f;
        float length = mCheckColliderDistance / f + 0.5f;

        if (!IsBooster)
        {
            var hitSS = Physics2D.Raycast(Scene, origin, mDirection, length, Layers.MaskOf(GameLayers.SpecialShield));
            if (hitSS.Hit && !mIsHitEnemy && hitSS.GameObject!.Layer == GameLayers.SpecialShield)
            {
                mIsHitEnemy = true;
                hitSS.GameObject.GetComponentInParent<SpecialShield>()?.OnKnifeHit(this);
                OnHitedSpecialShied();
                return;
            }
        }

        var hitShied = Physics2D.Raycast(Scene, origin, mDirection, length, Layers.MaskOf(GameLayers.Shied));
        if (hitShied.Hit && !mIsHitShied && hitShied.GameObject!.Layer == GameLayers.Shied)
        {
            mIsHitShied = true;
            var shied = hitShied.GameObject.GetComponentInParent<WoodShied>();
            if (shied is null || !shied.OnKnifeHit(mPower, mDirection, IsBooster, mNumKnife, MinDMG)) return;
            ShowDamageText(shied);
            OnHitedShied(shied, mDirection);
            return;
        }

        var hitEnemy = Physics2D.Raycast(Scene, origin, mDirection, length, Layers.MaskOf(GameLayers.Enemy));
        if (hitEnemy.Hit && !mIsHitEnemy && hitEnemy.GameObject!.Layer == GameLayers.Enemy)
        {
            mIsHitEnemy = true;
            var e = hitEnemy.GameObject.GetComponentInParent<EnemyController>();
            if (e is null) return;
            if (e is CoconutController boss)
            {
                boss.OnKnifeHit(this);
                OnHitEnemy(e.FXColor, false);
            }
            else
            {
                if (!SliceEnemy()) return;
                OnHitEnemy(e.FXColor, true);
            }
        }
    }

    /// <summary>"-{power}" above the knife for a hit on <paramref name="target"/>: red and larger for a critical hit.</summary>
    public void ShowDamageText(object target)
    {
        var rnd = Rnd;
        var p = Transform.Position;
        var at = new Vector3(p.X + Uniform(rnd, -0.2f, 0.2f), p.Y + Uniform(rnd, -0.2f, 0.2f), p.Z - 1f);
        Game.GenerateDamageTextFX(target, mPower, at, mIsCrited, mIsCrited ? sCritTextColor : sNormalTextColor, mIsCrited ? 67 : 54);
    }

    /// <summary>Cuts every sliceable object along the knife's whole line; the knife flies on.</summary>
    public virtual bool SliceEnemy()
    {
        var lm = Level;
        if (!lm.CheckReadyEnemy()) return false;
        var p = Transform.Position;
        var at = new Vector2(p.X, p.Y);
        sSliceResults.Clear();
        Slicing.SliceAll(at - mDirection * 10f, at + mDirection * 10f, sSliceResults, Layers.MaskOf(GameLayers.Enemy));
        if (sSliceResults.Count == 0) return false;
        lm.OnSliceFinish(sSliceResults, this);
        sSliceResults.Clear();
        return true;
    }

    /// <summary>Pieces other than the main one fall away along the knife's direction.</summary>
    public virtual void ProcessFruitPiece(GameObject piece, bool isMain)
    {
        if (isMain || !piece.Alive()) return;
        var fp = piece.GetComponent<FruitPiece>() ?? piece.AddComponent<FruitPiece>();
        fp.Init(mDirection);
    }

    /// <summary>The slash and the juice splash of a hit (effects only).</summary>
    protected virtual void OnHitEnemy(Color fxColor, bool isSlide)
    {
        var km = Knives;
        var p = Transform.Position;
        var slashAt = new Vector3(p.X, p.Y, p.Z - 1f);
        if (isSlide) slashAt += new Vector3(mDirection, 0);
        var slash = km.SpawnSlash(slashAt);
        if (slash is not null)
        {
            float rot = Transform.Rotation + (isSlide ? 0f : 180f);
            slash.Init(fxColor, rot, !isSlide, BoosterKind == BoosterManager.eBoosterType.BigKnife ? sBigKnifeSplash : Color.White);
        }

        var lp = Level.Transform.Position;
        var P = new Vector2(lp.X, lp.Y);
        var K = new Vector2(p.X, p.Y) + mDirection * 2f;
        float reach = Uniform(Rnd, 1.2f, 1.5f) * (isSlide ? 1f : -4.5f) * 1.7f;
        var splashAt = P + (K - P) * reach;
        km.SpawnPaint(new Vector3(splashAt, 9f), fxColor);
    }

    /// <summary>A turret within range may knock the knife away.</summary>
    public virtual void CheckCounterAttack()
    {
        var ca = Level.CurrentCounterAttack;
        if (!ca.Alive() || mIsHitEnemy) return;
        var a = Transform.Position;
        var b = ca.Transform.Position;
        if (Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) <= ca.Range) ca.KnifeOnRange(this);
    }

    /// <summary>A special shield took the knife: it bounces back.</summary>
    public virtual void OnHitedSpecialShied()
    {
        mIsHitEnemy = true;
        mMoveDone = true;
        RemoveTrail();
        KnockAway(mDirection, -1f);
    }

    /// <summary>A wooden shield took the knife: it bounces back with a spark.</summary>
    public virtual void OnHitedShied(WoodShied shied, Vector2 knifeDir)
    {
        mIsHitEnemy = true;
        mMoveDone = true;
        RemoveTrail();
        KnockAway(mDirection, -1f);
        var p = Transform.Position;
        Knives.SpawnHitSpark(p, UpAngleTo(knifeDir) + 240f);
    }

    /// <summary>The turret's shot: knocked away forwards along <paramref name="dir"/> (turret towards the knife). The trail stays.</summary>
    public virtual void HitByBullet(Vector3 dir)
    {
        mMoveDone = true;
        mDirection = Vector2.Zero;
        KnockAway(new Vector2(dir.X, dir.Y), 1f);
    }

    /// <summary>The boss took this knife; plain knives do nothing more.</summary>
    public virtual void OnHitCoconut()
    {
    }
}
