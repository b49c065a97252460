using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A wooden shield with hit points that orbits (or, full size, turns around) the enemy.</summary>
public class WoodShied : Component
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LevelManager? mLevel;
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);

    // The handlers live in the running scene: a new run (or a test) starts with none.
    private sealed class ShiedHPChanged : SceneEvent
    {
    }

    /// <summary>Raised after every hit on any wooden shield.</summary>
    public static event Action? EventShiedHPChanged
    {
        add => Scene.Current.State.Get<ShiedHPChanged>().Handlers += value;
        remove => Scene.Current.State.Get<ShiedHPChanged>().Handlers -= value;
    }

    /// <summary>The shield surrounds the enemy: it only turns and does not orbit.</summary>
    public bool IsFullSizeShied;

    private BigInteger mHP;
    private BigInteger mMaxHP;
    private Vector3 mEnemyPos;
    private ShiedConfig? mConfig;
    private float mCurrentAngle;
    private float mTimer;
    private SpriteRenderer? mGraphic;
    private SpriteRenderer? mFX;
    private Vector3 mGraphicScale = Vector3.One;
    private bool mSubscribed;

    // PERF: reused by every drop; per thread (scenes of parallel tests), empty between calls.
    [ThreadStatic] private static List<KnifeController>? tKnives;

    private static List<KnifeController> sKnives => tKnives ??= new(16);

    public BigInteger CurrentHP => mHP < BigInteger.Zero ? BigInteger.Zero : mHP;
    public BigInteger MaxHP => mMaxHP;
    public SpriteRenderer? Graphic => mGraphic;
    public ShiedConfig? Config => mConfig;
    public float CurrentAngle => mCurrentAngle;

    /// <summary>True once the shield's HP dropped below 0: it refuses every further hit.</summary>
    public bool IsSpent => mHP < BigInteger.Zero;

    /// <summary>The wooden shield template of a size.</summary>
    public static string ResourcePathFor(eShiedSize size) => size switch
    {
        eShiedSize.Full => "Shied/FullShied_0",
        eShiedSize.Half => "Shied/Half/Half",
        eShiedSize.Third => "Shied/FullShied",
        eShiedSize.Fourth => "Shied/Fourth/FourthShied_1",
        eShiedSize.Eighth => "Shied/Eighth/EighthShied_1",
        _ => "Shied/FullShied",
    };

    public void Init(ShiedConfig config, BigInteger maxHP)
    {
        mMaxHP = maxHP;
        mHP = maxHP;
        var lm = Level;
        mEnemyPos = lm.Transform.Position;
        mConfig = config;
        mTimer = 0f;
        mCurrentAngle = config.StartAngle;
        Place();
        FindGraphics();
        if (!mSubscribed)
        {
            lm.EventEnemyDestroyed += OnEnemyDestroyed;
            mSubscribed = true;
        }
    }

    private void FindGraphics()
    {
        var fx = Transform.Find("FX");
        mFX = fx?.GameObject.GetComponent<SpriteRenderer>();
        var g = Transform.Find("Graphic");
        mGraphic = g?.GameObject.GetComponent<SpriteRenderer>() ?? GetComponent<SpriteRenderer>();
        if (mGraphic is not null) mGraphicScale = mGraphic.Transform.LocalScale;
        if (mFX is not null) mFX.Color = Color.White.WithAlpha(0f);
    }

    private void Place()
    {
        float a = mCurrentAngle * MathF.PI / 180f;
        var orbit = IsFullSizeShied || mConfig is null ? Vector3.Zero : new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * mConfig.Distance;
        Transform.Position = mEnemyPos + orbit;
        Transform.Rotation = mCurrentAngle + 135f;
    }

    protected override void Update()
    {
        if (mConfig is null) return;
        float duration = mConfig.Duration > 0f ? mConfig.Duration : 1f;
        mTimer = (mTimer + Scene.Time.DeltaTime / duration) % 1f;
        float k = mConfig.Curve?.Evaluate(mTimer) ?? mTimer;
        mCurrentAngle = mConfig.StartAngle + (mConfig.EndAngle - mConfig.StartAngle) * k;
        Place();
        UpdateHitReaction(Scene.Time.DeltaTime);
    }

    /// <summary>A knife (or booster) hit; false when the shield was already spent.</summary>
    public bool OnKnifeHit(BigInteger dmg, Vector2 direction, bool isBooster, int numKnife, float minDmg)
    {
        if (mHP < BigInteger.Zero) return false;
        int n = Math.Max(1, numKnife);
        var floor = Level.GetMaxShiedHP() * minDmg;
        if (dmg * n < floor) dmg = floor / n;
        mHP -= dmg;
        if (mHP < BigInteger.Zero)
        {
            Unsubscribe();
            DestroyWoodShied();
        }
        SceneEvent.Raise<ShiedHPChanged>(GameObject.Scene);
        PlayHitReaction();
        return true;
    }

    private void PlayHitReaction()
    {
        if (!GameObject.Alive() || GameObject.IsDestroyPending) return;
        mHitTimer = 0f;
    }

    // PERF: the hit pulse and flash run on a timer, not on tweens: every knife on a shield would make new ones.
    private float mHitTimer = -1f;

    private void UpdateHitReaction(float dt)
    {
        if (mHitTimer < 0f) return;
        mHitTimer += dt;
        float t = mHitTimer;
        // scale 1 → 1.05 in 0.05 s, back in 0.1 s
        float pulse = t < 0.05f ? t / 0.05f : Math.Max(0f, 1f - (t - 0.05f) / 0.1f);
        float s = 1f + 0.05f * pulse;
        Transform.LocalScale = new Vector3(s, s, 1f);
        // the white flash: up in 0.05 s, held 0.05 s, down in 0.05 s
        float a = t < 0.05f ? t / 0.05f : t < 0.1f ? 1f : Math.Max(0f, 1f - (t - 0.1f) / 0.05f);
        if (mFX is not null) mFX.Color = Color.White.WithAlpha(a);
        if (t >= 0.15f)
        {
            mHitTimer = -1f;
            Transform.LocalScale = Vector3.One;
            if (mFX is not null) mFX.Color = Color.White.WithAlpha(0f);
        }
    }

    /// <summary>The shield breaks: every knife in it flies off towards the middle, then the shield goes.</summary>
    public void DestroyWoodShied()
    {
        sKnives.Clear();
        GameObject.GetComponentsInChildren(sKnives, true);
        float ownAngle = Transform.Rotation;
        var centre = mEnemyPos.AsVector2();
        for (int i = 0; i < sKnives.Count; i++)
        {
            var knife = sKnives[i];
            knife.Transform.SetParent(null, true);
            var towards = EnemyController.SafeNormalize(centre - knife.Transform.Position.AsVector2());
            knife.KnockAway(towards, 1f, ownAngle);
        }
        sKnives.Clear();
        if (WoodShiedFXTemplate() is { } fxPrefab)
        {
            var fx = fxPrefab.Instantiate();
            fx.Transform.Position = Transform.Position;
            fx.Transform.Rotation = Transform.Rotation;
        }
        GameObject.Destroy();
    }

    private Prefab? WoodShiedFXTemplate() => LevelManager.IsInstanceValid() ? Level.WoodShiedFX : null;

    public void OnEnemyDestroyed()
    {
        Unsubscribe();
        if (GameObject.Alive() && !GameObject.IsDestroyPending) DestroyWoodShied();
    }

    private void Unsubscribe()
    {
        if (!mSubscribed) return;
        mSubscribed = false;
        if (LevelManager.IsInstanceValid()) Level.EventEnemyDestroyed -= OnEnemyDestroyed;
    }

    protected override void OnDestroy() => Unsubscribe();
}
