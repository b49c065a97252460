using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// A normal enemy: a food with no hit points. Every knife cuts it; the piece that holds the centre stays the
/// enemy, and it is beaten once a cut passes within 0.1 units of its centre.
/// </summary>
public class EnemyController : Component
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private LevelManager? mLevel;
    private protected GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private protected LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);

    /// <summary>How close to the centre a cut must come to beat a normal enemy.</summary>
    public const float WIN_RADIUS = 0.1f;

    /// <summary>Degrees a second the enemy turns.</summary>
    public const float SPIN_SPEED = 36f;

    /// <summary>Colour of the enemy's hit and death effects.</summary>
    public Color FXColor = Color.White;

    /// <summary>Picture of the food (also kept by the collection).</summary>
    public Sprite? Sprite;

    /// <summary>Area of the whole food's outline (its shadow shrinks as it is cut).</summary>
    public float FullArea;

    /// <summary>The enemy's drawing (the sliceable mesh), cached on the first hit.</summary>
    protected MeshRenderer? mMaterial;

    /// <summary>The running shake of a boss, or null.</summary>
    protected Tween? mCustomTransformTeen;

    // The hit flash and the knock-back run here rather than as tweens: many knives a second hit the enemy.
    private float mFlashTimer = -1f;
    private float mKnockTimer = -1f;
    private Vector2 mKnockDir;

    private const float FLASH_UP = 0.01f;
    private const float FLASH_DOWN = 0.1f;
    private static readonly Color sFlashColor = Color.FromFloats(0.4f, 0.4f, 0.4f, 1f);

    protected LevelManager LM => Level;

    /// <summary>True while a boss shake moves the enemy (the knock-back waits).</summary>
    protected bool IsShaking => mCustomTransformTeen is { IsActive: true };

    /// <summary>The level this enemy was made for.</summary>
    protected LevelConfig? mLevelConfig;

    public virtual void Init(LevelConfig config)
    {
        mLevelConfig = config;
        if (config.CounterAttackRate > 0f)
            GenerateCounterAttack(CounterAttackReload(Game.CurrentLevel(), config.CounterAttackRate), config.CounterAttackRange, config.CounterAttackTemplatePath);
        var shieds = config.Shieds ?? [];
        for (int i = 0; i < shieds.Length; i++) GenerateShield(shieds[i], shieds.Length);
        Appear();
    }

    /// <summary>The turret's reload time: the level's own rate below level 20, then ever faster.</summary>
    public static float CounterAttackReload(int gameLevel, float configRate) => gameLevel switch
    {
        >= 70 => 0.1f,
        >= 55 => 0.15f,
        >= 40 => 0.2f,
        >= 20 => 0.25f,
        _ => configRate,
    };

    /// <summary>Grows in from 0.2 with an overshoot; the enemy may be hit once it is full size.</summary>
    protected void Appear()
    {
        Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        Transform.DOScale(new Vector3(1f, 1f, 1f), 0.5f).SetEase(Ease.OutBack).OnComplete(OnAppeared);
    }

    /// <summary>Only the enemy that is still the level's enemy makes the level ready (not one removed while growing).</summary>
    private void OnAppeared()
    {
        if (this.Alive() && !GameObject.IsDestroyPending && ReferenceEquals(LM.CurrentEnemy, this)) LM.IsReady = true;
    }

    public virtual bool CheckWin()
    {
        if (!LM.IsReady || !IsBeaten()) return false;
        OnWin();
        return true;
    }

    /// <summary>The enemy has lost (its centre is no longer covered), asked without acting on it.</summary>
    public virtual bool IsBeaten()
    {
        var collider = GetComponent<PolygonCollider>();
        if (collider is null || collider.PointCount < 3) return false;
        return !IsCentreCovered(collider.WorldPoints, Transform.Position.AsVector2(), WIN_RADIUS);
    }

    /// <summary>All 20 points (every 18 degrees) at <paramref name="radius"/> from the centre lie inside the outline.</summary>
    public static bool IsCentreCovered(ReadOnlySpan<Vector2> worldPolygon, Vector2 centre, float radius)
    {
        // PERF: a centre inside with no edge within the radius (and a margin far above rounding) has every one of
        // the points inside: one test and one distance instead of twenty tests.
        float margin = 1e-4f + 1e-5f * (MathF.Abs(centre.X) + MathF.Abs(centre.Y) + MathF.Abs(radius));
        double clear = (double)MathF.Abs(radius) + margin;
        if (PolygonMath.Locate(worldPolygon, centre) == PointLocation.Inside && PolygonMath.DistanceSquaredToOutline(worldPolygon, centre) > clear * clear)
            return true;
        for (int i = 0; i < 20; i++)
        {
            float a = i * 18f * MathF.PI / 180f;
            var p = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            if (!PolygonMath.ContainsPoint(worldPolygon, p)) return false;
        }
        return true;
    }

    protected override void Update()
    {
        if (GetComponent<FruitPiece>() is not null) return;
        float dt = Scene.Time.DeltaTime;
        Transform.Rotation += SPIN_SPEED * dt;
        UpdateFlash(dt);
        UpdateKnock(dt);
    }

    /// <summary>Hit reaction: a brief flash and a small knock-back along the knife's direction.</summary>
    public void OnKnifeHit(Vector2 direction)
    {
        if (!LM.IsReady) return;
        mMaterial ??= GetComponent<MeshRenderer>();
        mFlashTimer = 0f;
        if (IsShaking) return;
        mKnockDir = SafeNormalize(direction);
        mKnockTimer = 0f;
        Transform.Position = LM.Transform.Position;
    }

    private void UpdateFlash(float dt)
    {
        if (mFlashTimer < 0f || mMaterial is null) return;
        mFlashTimer += dt;
        float k = mFlashTimer < FLASH_UP ? mFlashTimer / FLASH_UP : 1f - (mFlashTimer - FLASH_UP) / FLASH_DOWN;
        if (k <= 0f)
        {
            mFlashTimer = -1f;
            mMaterial.Flash = Color.Clear;
            return;
        }
        mMaterial.Flash = Color.Lerp(Color.Black, sFlashColor, k);
    }

    private void UpdateKnock(float dt)
    {
        if (mKnockTimer < 0f) return;
        if (IsShaking)
        {
            mKnockTimer = -1f;
            return;
        }
        mKnockTimer += dt;
        float out01 = mKnockTimer < 0.05f ? mKnockTimer / 0.05f : 1f - (mKnockTimer - 0.05f) / 0.1f;
        if (out01 <= 0f)
        {
            mKnockTimer = -1f;
            out01 = 0f;
        }
        var home = LM.Transform.Position;
        Transform.Position = home + new Vector3(mKnockDir * (0.05f * out01), 0f);
    }

    public virtual void OnWin()
    {
        PlayDeathFeedback(LM, Transform.Position, FXColor);
        BurstIntoPieces(GameObject);
    }

    /// <summary>The death of an enemy: sound, ready off, a heavy buzz, slow motion, the dark fade and the juice bubbles.</summary>
    public static void PlayDeathFeedback(LevelManager lm, Vector3 position, Color fxColor)
    {
        var scene = lm.Scene;
        SoundManager.Of(scene).PlaySFX(SoundManager.SOUND_SFX.BOSS_DIE);
        lm.IsReady = false;
        HapticManager.Of(scene)?.DoHaptic(HapticTypes.HeavyImpact);
        LevelManager.RequestDeathSlowMotion();
        lm.TurnOnFade();
        if (lm.BubbleFX is not null)
        {
            var fx = lm.BubbleFX.Instantiate();
            fx.Transform.Position = position;
            fx.GetComponent<BubbleFX>()?.Init(fxColor);
        }
    }

    /// <summary>Bursts the enemy around its centre into falling pieces; with no pieces the object simply goes.</summary>
    public static void BurstIntoPieces(GameObject enemy)
    {
        var sliceable = enemy.GetComponent<Sliceable>();
        SliceResult? result = null;
        if (sliceable is not null)
        {
            sliceable.Enabled = true;
            float start = (float)(enemy.Scene.Services.Random.NextDouble() * 360.0);
            result = Slicing.Burst(sliceable, enemy.Transform.Position.AsVector2(), 6, start);
        }
        if (result is null || result.Pieces.Count == 0)
        {
            enemy.Destroy();
            return;
        }
        var pieces = result.Pieces;
        for (int i = 0; i < pieces.Count; i++) MakeFruitPiece(pieces[i].GameObject, Vector2.Zero);
    }

    /// <summary>A piece stops being an enemy and falls away.</summary>
    public static void MakeFruitPiece(GameObject piece, Vector2 direction)
    {
        piece.Layer = Layers.Default;
        if (piece.GetComponent<Sliceable>() is { } sl)
        {
            sl.Enabled = false;
            Destroy(sl);
        }
        if (piece.GetComponent<EnemyController>() is { } ec)
        {
            ec.Enabled = false;
            Destroy(ec);
        }
        (piece.GetComponent<FruitPiece>() ?? piece.AddComponent<FruitPiece>()).Init(direction);
    }

    public void GenerateCounterAttack(float reloadTime, float range, string path)
    {
        var go = new GameObject(Scene, "CounterAttack");
        go.AddComponent<CounterAttack>().Init(reloadTime, range, path);
    }

    public void GenerateShield(ShiedConfig config, int numShied)
    {
        var go = Scene.Services.Resources.Instantiate(WoodShied.ResourcePathFor(config.Size));
        var shied = go?.GetComponent<WoodShied>();
        if (go is null || shied is null)
        {
            go?.Destroy();
            return;
        }
        LM.AddShied(shied);
        shied.Init(config, ShieldMaxHP(FormularManager.GetMaxHP(), numShied, (mLevelConfig ?? LM.CurrentLevelConfig) is { CounterAttackRate: > 0f }));
    }

    /// <summary>A wooden shield's hit points: the level's enemy HP shared among the shields, less again beside a turret.</summary>
    public static BigInteger ShieldMaxHP(BigInteger levelHP, int numShied, bool hasTurret)
    {
        var hp = levelHP / (1f + (numShied - 1) * 0.6f);
        if (hasTurret) hp /= 1.5f;
        return hp;
    }

    /// <summary>A unit vector, or zero for a zero (or broken) one: never NaN.</summary>
    public static Vector2 SafeNormalize(Vector2 v)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : Vector2.Zero;
    }
}

internal static class VectorExtensions
{
    public static Vector2 AsVector2(this Vector3 v) => new(v.X, v.Y);

    public static Vector3 AsVector3(this Vector2 v) => new(v.X, v.Y, 0f);
}
