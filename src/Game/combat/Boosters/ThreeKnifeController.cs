using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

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
        BeginEvenBooster(BoosterManager.eBoosterType.Rocket, 4);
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
        var e = Level.Transform.Position.AsVector2();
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
        float dt = Scene.Time.DeltaTime;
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
        var lm = Level;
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
            Knives.SpawnBoosterFX(KnifeManager.eBoosterFX.Explosion, Transform.Position, 0f);
        }
        mOnPath = false;
        mEndTimer = -1;
        Despawn();
    }
}
