using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A boss's indestructible shield: it turns around the boss and plain knives bounce off it.</summary>
public class SpecialShield : Component
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LevelManager? mLevel;
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);

    /// <summary>What one size of special shield is: its template, how many copies, and whether the copies are turned apart.</summary>
    public readonly record struct ShieldShape(string? Path, int Copies, bool TurnCopies);

    public eSpecialShiedSize Size;

    private SpriteRenderer? mRenderer;
    private float mInitScale = 1f;
    private Tween? mScaleFX;

    private static readonly Color sHitColor = Color.FromFloats(1f, 1f, 1f, 0.784f);

    public static ShieldShape Describe(eSpecialShiedSize size, int num) => size switch
    {
        eSpecialShiedSize.HalfCircle => new("Shied/SpecialShield", 1, false),
        eSpecialShiedSize.FourthCircle => new("Shied/SpecialShield_Fourth", Math.Max(1, num), true),
        eSpecialShiedSize.Square => new("Shied/ShieldSquare", 1, false),
        eSpecialShiedSize.Square_1 => new("Shied/ShieldSquare_1", 1, false),
        eSpecialShiedSize.Fan => new("Shied/SpecialShield_Fan", 1, false),
        eSpecialShiedSize.Cover => new("Shied/ShieldCover", 1, false),
        eSpecialShiedSize.Cover_1 => new("Shied/ShieldCover_1", 1, false),
        eSpecialShiedSize.Fan_1 => new("Shied/SpecialShield_Fan_1", 1, false),
        eSpecialShiedSize.Circle => new("Shied/ShieldCircle", 1, false),
        eSpecialShiedSize.Square_2 => new("Shied/ShieldSquare_2", 1, false),
        eSpecialShiedSize.Rhombus => new("Shied/ShieldRhombus", 1, false),
        eSpecialShiedSize.Gear => new("Shied/ShieldGear", 1, false),
        eSpecialShiedSize.Gear_1 => new("Shied/ShieldGear_1", 1, false),
        eSpecialShiedSize.Barrier => new("Shied/ShieldBarrier", 1, false),
        eSpecialShiedSize.FourCircle => new("Shied/SpecialShield_FourCircle", 1, false),
        eSpecialShiedSize.ThreeCircle => new("Shied/SpecialShield_ThreeCircle", Math.Max(1, num), true),
        eSpecialShiedSize.SixthCircle => new("Shied/SpecialShield_Sixth", Math.Max(1, num), true),
        _ => new(null, 0, false),
    };

    /// <summary>The boss's maximum HP under a special shield: the more it covers, the less HP the boss has.</summary>
    public static BigInteger ApplyHPFactor(BigInteger maxHP, eSpecialShiedSize size, int num) => size switch
    {
        eSpecialShiedSize.HalfCircle => maxHP * 0.8f,
        eSpecialShiedSize.FourthCircle or eSpecialShiedSize.SixthCircle => maxHP / (1f + (num - 1) * 0.1f),
        eSpecialShiedSize.Square or eSpecialShiedSize.Cover or eSpecialShiedSize.Cover_1 => maxHP * 0.3f,
        eSpecialShiedSize.Square_1 or eSpecialShiedSize.Square_2 => maxHP * 0.4f,
        eSpecialShiedSize.Fan or eSpecialShiedSize.FourCircle or eSpecialShiedSize.ThreeCircle => maxHP * 0.7f,
        eSpecialShiedSize.Fan_1 or eSpecialShiedSize.Circle or eSpecialShiedSize.Rhombus or eSpecialShiedSize.Gear
            or eSpecialShiedSize.Gear_1 or eSpecialShiedSize.Barrier => maxHP * 0.5f,
        _ => maxHP,
    };

    /// <summary>Sizes that turn at an even pace; the others ease through each turn twice as fast.</summary>
    public static bool TurnsLinear(eSpecialShiedSize size) =>
        size is eSpecialShiedSize.Fan or eSpecialShiedSize.Fan_1 or eSpecialShiedSize.Barrier or eSpecialShiedSize.FourCircle or eSpecialShiedSize.ThreeCircle;

    public void Init(SpecialShiedConfig config)
    {
        var lm = Level;
        Transform.Position = lm.Transform.Position;
        Size = config.Size;
        mRenderer ??= GetComponentInChildren<SpriteRenderer>();
        if (config.Duration > 0f)
        {
            if (TurnsLinear(config.Size))
                Transform.DORotate(360f, config.Duration).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
            else
                Transform.DORotate(360f, config.Duration / 2f).SetRelative().SetEase(Tweens.DefaultEase).SetLoops(-1, LoopType.Incremental);
            if (config.Size == eSpecialShiedSize.ThreeCircle && Transform.Find("Graphic") is { } graphic)
                graphic.DOLocalRotate(-360f, config.Duration).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }
        lm.EventEnemyDestroyed += OnEnemyDestroyed;
        mInitScale = Transform.LocalScale.X;
        Transform.LocalScale = Vector3.Zero;
        mScaleFX = Transform.DOScale(new Vector3(mInitScale, mInitScale, 1f), 0.5f);
    }

    /// <summary>A knife bounced off: the shield pulses and takes no damage.</summary>
    public void OnKnifeHit(KnifeController knife)
    {
        // the grow-in of a new shield is cut short by a hit
        mScaleFX?.Kill();
        mScaleFX = null;
        mHitTimer = 0f;
    }

    // PERF: the hit pulse runs on a timer, not on tweens: knives bounce off a special shield many times a second.
    private float mHitTimer = -1f;

    protected override void Update()
    {
        if (mHitTimer < 0f) return;
        mHitTimer += Scene.Time.DeltaTime;
        float t = mHitTimer;
        // scale to 1.1 × in 0.05 s and back in 0.1 s; the picture dims to 78 % alpha and back with it
        float pulse = t < 0.05f ? t / 0.05f : Math.Max(0f, 1f - (t - 0.05f) / 0.1f);
        float s = mInitScale * (1f + 0.1f * pulse);
        Transform.LocalScale = new Vector3(s, s, 1f);
        if (mRenderer is not null) mRenderer.Color = Color.Lerp(Color.White, sHitColor, pulse);
        if (t >= 0.15f)
        {
            mHitTimer = -1f;
            Transform.LocalScale = new Vector3(mInitScale, mInitScale, 1f);
            if (mRenderer is not null) mRenderer.Color = Color.White;
        }
    }

    public void OnEnemyDestroyed()
    {
        if (LevelManager.IsInstanceValid()) Level.EventEnemyDestroyed -= OnEnemyDestroyed;
        if (GameObject.Alive()) GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (LevelManager.IsInstanceValid()) Level.EventEnemyDestroyed -= OnEnemyDestroyed;
    }
}
