using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A boss: not cut, knives stick in its rim and take hit points off; it is beaten at 0 HP.</summary>
public class CoconutController : EnemyController
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private TimeBossManager? mTimeBoss;
    private protected TimeBossManager TimeBoss => mTimeBoss.Alive() ? mTimeBoss : mTimeBoss = TimeBossManager.Of(Scene);

    /// <summary>Radius at which knives stick.</summary>
    public const float sCoconutRadius = 1.72f;

    /// <summary>Past this many stuck knives the boss shakes some off.</summary>
    public const int MAX_STUCK_KNIVES = 60;

    // The handlers live in the running scene: a new run (or a test) starts with none.
    private sealed class CoconutHPChanged : SceneEvent
    {
    }

    /// <summary>Raised after every hit on a boss.</summary>
    public static event Action? EventCoconutHPChanged
    {
        add => Scene.Current.State.Get<CoconutHPChanged>().Handlers += value;
        remove => Scene.Current.State.Get<CoconutHPChanged>().Handlers -= value;
    }

    /// <summary>Picture shown below half HP; may be empty.</summary>
    public Sprite? DamagedSprite;

    protected BigInteger mHP;
    protected BigInteger mMaxHP;
    private bool mShowsDamaged;
    private readonly List<KnifeController> mStuck = new(64);
    private readonly List<SpecialShield> mSpecialShields = new(4);

    private static readonly Color sDamageTextColor = Color.FromFloats(0.7294f, 0.9216f, 0.7137f);

    public BigInteger CurrentHP => mHP;
    public BigInteger MaxHP => mMaxHP;

    /// <summary>Knives stuck in the boss now.</summary>
    public int StuckKnifeCount => mStuck.Count;

    /// <summary>The special shield copies made for this boss.</summary>
    public IReadOnlyList<SpecialShield> SpecialShields => mSpecialShields;

    public override void Init(LevelConfig config)
    {
        mLevelConfig = config;
        bool timeBoss = LM.IsTimeBossMode;
        mMaxHP = timeBoss ? FormularManager.GetTimeBossHP(TimeBoss.CurrentBossLevel() + 1) : FormularManager.GetMaxHP();
        mHP = mMaxHP;
        Appear();
        GenerateSpecialShield(config.SSConfig);
    }

    /// <summary>Sets the boss's hit points directly (the time boss and tests).</summary>
    public void SetMaxHP(BigInteger maxHP)
    {
        mMaxHP = maxHP;
        mHP = maxHP;
    }

    public void GenerateSpecialShield(SpecialShiedConfig? config)
    {
        if (config is null || config.Duration < 0f) return;
        var shape = SpecialShield.Describe(config.Size, config.Num);
        if (shape.Path is null) return;
        var res = Scene.Services.Resources;
        for (int i = 0; i < shape.Copies; i++)
        {
            var go = res.Instantiate(shape.Path);
            var shield = go?.GetComponent<SpecialShield>();
            if (go is null || shield is null)
            {
                go?.Destroy();
                continue;
            }
            if (shape.TurnCopies) go.Transform.Rotation = i * 360f / shape.Copies;
            shield.Init(config);
            mSpecialShields.Add(shield);
        }
        mMaxHP = SpecialShield.ApplyHPFactor(mMaxHP, config.Size, config.Num);
        mHP = mMaxHP;
    }

    /// <summary>A knife or booster projectile reached the boss: it sticks and takes hit points off.</summary>
    public void OnKnifeHit(KnifeController knife)
    {
        knife.RemoveTrail();
        knife.Transform.DOKill();
        knife.OnHitCoconut();

        // The check runs before the new knife sticks.
        if (!IsShaking && CountStuck() > MAX_STUCK_KNIVES) StartShake();

        Stick(knife);

        var d = MinimumDamage(knife.Power, knife.NumKnife, mMaxHP, IsBoosterProjectile(knife), knife.MinDMG);
        mHP -= d;
        if (mHP < BigInteger.Zero) mHP = BigInteger.Zero;
        if (mHP < mMaxHP / 2f && DamagedSprite is not null && !mShowsDamaged)
        {
            mShowsDamaged = true;
            mMaterial ??= GetComponent<MeshRenderer>();
            if (mMaterial is not null) mMaterial.Texture = DamagedSprite.Texture;
        }

        var rnd = Scene.Services.Random;
        var pos = knife.Transform.Position + new Vector3((float)(rnd.NextDouble() * 0.4 - 0.2), (float)(rnd.NextDouble() * 0.4 - 0.2), -1f);
        if (knife.IsCrited) Game.GenerateDamageTextFX(this, knife.Power, pos, true, Color.Red, 67);
        else Game.GenerateDamageTextFX(this, knife.Power, pos, false, sDamageTextColor, 54);

        OnKnifeHit(knife.Direction);
        SceneEvent.Raise<CoconutHPChanged>(GameObject.Scene);
    }

    /// <summary>
    /// The damage a hit does: the knife's power, raised so that a booster volley takes at least a tenth of the boss's
    /// maximum HP, and a tap volley with a minimum share m at least max HP × m ÷ 2.
    /// </summary>
    public static BigInteger MinimumDamage(BigInteger power, int numKnife, BigInteger maxHP, bool isBooster, float minDmg)
    {
        int n = Math.Max(1, numKnife);
        var d = power;
        if (isBooster)
        {
            var floor = maxHP * 0.1f;
            if (d * n < floor) d = floor / n;
        }
        else if (minDmg > 0f)
        {
            var floor = maxHP * minDmg / 2f;
            if (d * n < floor) d = floor / n;
        }
        return d;
    }

    /// <summary>Booster projectiles (big knife, fork, saw, scissor, shuriken, three-knife) are kinds of their own.</summary>
    private static bool IsBoosterProjectile(KnifeController knife) => knife.IsBooster;

    private int CountStuck()
    {
        for (int i = mStuck.Count - 1; i >= 0; i--)
            if (!mStuck[i].Alive() || mStuck[i].Transform.Parent != Transform) mStuck.RemoveAt(i);
        return mStuck.Count;
    }

    private void Stick(KnifeController knife)
    {
        knife.IsMoveDone = true;
        knife.Transform.SetParent(Transform, true);
        var r = knife.GetComponentInChildren<Renderer>();
        if (r is not null) r.SortingOrder = 0;
        float theta = knife.Transform.LocalRotation - 90f;
        float rad = sCoconutRadius * (0.95f + (float)Scene.Services.Random.NextDouble() * 0.1f);
        float a = theta * MathF.PI / 180f;
        knife.Transform.LocalPosition = new Vector3(rad * MathF.Cos(a), rad * MathF.Sin(a), 0f);
        mStuck.Add(knife);
    }

    private void StartShake()
    {
        mShakeHome = LM.Transform.Position;
        // PERF: the shake's callbacks are made once per boss, not once per shake.
        mDropStuckKnivesAction ??= DropStuckKnives;
        mShakeDoneAction ??= OnShakeDone;
        mCustomTransformTeen = Transform.DOShakePosition(1.2f, 0.5f, 20, 90f, true)
            .OnUpdate(mDropStuckKnivesAction)
            .OnComplete(mShakeDoneAction);
    }

    private Vector3 mShakeHome;
    private Action? mDropStuckKnivesAction;
    private Action? mShakeDoneAction;

    private void OnShakeDone()
    {
        mCustomTransformTeen = null;
        if (this.Alive()) Transform.Position = mShakeHome;
    }

    /// <summary>Every update of the shake frees up to two knives at random; they fall away from the centre.</summary>
    private void DropStuckKnives()
    {
        if (!this.Alive()) return;
        var rnd = Scene.Services.Random;
        var centre = LM.Transform.Position.AsVector2();
        for (int k = 0; k < 2 && CountStuck() > 0; k++)
        {
            int i = rnd.Next(mStuck.Count);
            var knife = mStuck[i];
            mStuck.RemoveAt(i);
            var away = knife.Transform.Position.AsVector2() - centre;
            if (away.X > 0.5f) away.X = 0.5f;
            // the knife stops being a knife that hits anything and falls (then goes back to the spawner)
            knife.FallAway(new Vector3(SafeNormalize(away), 0f));
        }
    }

    public override bool CheckWin()
    {
        // a lost time-boss fight is not won by a last knife
        if (LM.IsTimeBossMode && CombatGate.IsTimeBossLost(Scene)) return false;
        if (!LM.IsReady) return false;
        if (mHP <= BigInteger.Zero)
        {
            OnWin();
            return true;
        }
        return false;
    }

    public override bool IsBeaten() => mHP <= BigInteger.Zero;

    public override void OnWin()
    {
        PlayDeathFeedback(LM, Transform.Position, FXColor);
        if (mCustomTransformTeen is { } shake) shake.Kill();
        mCustomTransformTeen = null;
        // Every stuck knife flies off before the boss bursts (its children go with it).
        CountStuck();
        for (int i = 0; i < mStuck.Count; i++)
        {
            var knife = mStuck[i];
            knife.Transform.SetParent(null, true);
            var flight = knife.Direction == Vector2.Zero ? knife.Transform.Up : knife.Direction;
            knife.KnockAway(flight, -1f);
        }
        mStuck.Clear();
        if (LM.IsTimeBossMode) TimeBoss.PayWinAndShowReward();
        BurstIntoPieces(GameObject);
    }
}
