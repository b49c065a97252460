using System.Collections.Immutable;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The combat half of the scene: the level manager with its fade, background and touch area, and every enemy,
/// shield, turret, bullet, pickup and announcement template, registered by resource path.
/// </summary>
public static partial class CombatScene
{
    /// <summary>Where the enemy sits: the middle of the play field, between the top bar and the bottom panel.</summary>
    public static readonly Vector3 EnemyPosition = new(0f, 1.2f, 0f);

    // Drawing order of the play field, back to front.
    public const int ORDER_BACKGROUND = -100;
    public const int ORDER_SHADOW = -10;
    /// <summary>
    /// Above the background and the shadow but below rewards, enemy, shields and shots, so a dark
    /// fade leaves those bright.
    /// </summary>
    public const int ORDER_FADE = 1;
    public const int ORDER_REWARD = 2;
    public const int ORDER_ENEMY = 3;
    /// <summary>
    /// The free value 5 before the turret is taken by the wooden shield's flash at ORDER_SHIELD +
    /// 1; changing these numbers also moves whatever is placed by such offsets.
    /// </summary>
    public const int ORDER_SHIELD = 4;
    public const int ORDER_TURRET = 6;
    public const int ORDER_SHOT = 7;
    public const int ORDER_BANNER = 40;

    public const string REWARD_TEMPLATE = "Prefabs/Reward";
    public const string REWARD_BOOSTER_TEMPLATE = "Prefabs/RewardBooster";
    public const string REWARD_FX_TEMPLATE = "Prefabs/RewardFX";
    public const string FIGHT_BOSS_TEMPLATE = "Prefabs/FightBossFX";
    public const string WOOD_SHIED_FX_TEMPLATE = "Prefabs/WoodShiedFX";
    public const string BUBBLE_FX_TEMPLATE = "FX/BubbleFX";
    public const string BULLET_TEMPLATE = "Bullet/CounterBullet";

    /// <summary>The six background pictures.</summary>
    public static readonly ImmutableArray<string> sBackgroundPaths =
    [
        "Sprites/Backgrounds/BG_00", "Sprites/Backgrounds/BG_01", "Sprites/Backgrounds/BG_02",
        "Sprites/Backgrounds/BG_03", "Sprites/Backgrounds/BG_04", "Sprites/Backgrounds/BG_05",
    ];

    public static void Build(Scene scene)
    {
        var res = scene.Services.Resources;
        var manifest = SpriteManifest.Load(res);
        // Has to come before the LoadPrefab calls below, since the reward, boss banner and wood
        // shield effects get their paths here.
        RegisterTemplates(scene, manifest);

        BuildBackground(scene, manifest);

        var lmGo = new GameObject(scene, "LevelManager");
        // CounterAttack.Init copies this position for the turret, and the shadow hangs below it as
        // a child.
        lmGo.Transform.Position = EnemyPosition;
        var lm = lmGo.AddComponent<LevelManager>();
        lm.FadeFX = BuildFade(scene, manifest);
        lm.RewardTemplate = res.LoadPrefab(REWARD_TEMPLATE);
        lm.RewardBoosterTemplate = res.LoadPrefab(REWARD_BOOSTER_TEMPLATE);
        lm.RewardFX = res.LoadPrefab(REWARD_FX_TEMPLATE);
        lm.FightBossFX = res.LoadPrefab(FIGHT_BOSS_TEMPLATE);
        lm.WoodShiedFX = res.LoadPrefab(WOOD_SHIED_FX_TEMPLATE);
        lm.BubbleFX = res.LoadPrefab(BUBBLE_FX_TEMPLATE);
        BuildShadow(lmGo, manifest);

        new GameObject(scene, "TouchBox").AddComponent<TouchBox>();
    }

    /// <summary>Every template of the combat: foods, shields, the bullet, pickups and effects.</summary>
    public static void RegisterTemplates(Scene scene, SpriteManifest manifest)
    {
        RegisterEnemies(scene, manifest);
        RegisterWoodShields(scene, manifest);
        RegisterSpecialShields(scene, manifest);
        RegisterTurret(scene, manifest);
        RegisterPickups(scene, manifest);
        RegisterEffects(scene, manifest);
    }

    private static void BuildBackground(Scene scene, SpriteManifest manifest)
    {
        var res = scene.Services.Resources;
        var go = new GameObject(scene, "Background");
        var sprites = new List<Sprite>(sBackgroundPaths.Length);
        // Pictures that fail to load are skipped, so the array given to the background manager
        // holds no null.
        foreach (var p in sBackgroundPaths)
            if (manifest.LoadSprite(res, p) is { } s) sprites.Add(s);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingOrder = ORDER_BACKGROUND;
        var fade = new GameObject(scene, "FadeBG", go.Transform).AddComponent<SpriteRenderer>();
        fade.SortingOrder = ORDER_BACKGROUND + 1;
        fade.Color = Color.White.WithAlpha(0f);
        var bg = go.AddComponent<BackgroudManager>();
        bg.Sprites = sprites.ToArray();
        // The length check keeps the random index away from an empty array; with no pictures the
        // renderer simply has no sprite.
        if (bg.Sprites.Length > 0) sr.Sprite = bg.Sprites[scene.Services.Random.Next(bg.Sprites.Length)];
    }

    private static SpriteRenderer BuildFade(Scene scene, SpriteManifest manifest)
    {
        var go = new GameObject(scene, "FadeFX");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = manifest.LoadSprite(scene.Services.Resources, "Sprites/FX/White");
        sr.Color = Color.Black.WithAlpha(0f);
        sr.SortingOrder = ORDER_FADE;
        // The white square is 16 px at 128 a unit; this covers any window shape with room to spare.
        float cover = sr.Sprite is { } s ? 40f / (s.Source.Width / s.PixelsPerUnit) : 1f;
        // For the white square this is 40 / (16 / 128) = 320. The width alone is measured and used
        // for both axes, which relies on the picture being square.
        go.Transform.LocalScale = new Vector3(cover, cover, 1f);
        return sr;
    }

    private static void BuildShadow(GameObject levelManager, SpriteManifest manifest)
    {
        var go = new GameObject(levelManager.Scene, "FoodShadow", levelManager.Transform);
        // The same offset is added to the bounds centre in FoodShadow.Update; change both
        // together, or the shadow jumps once the enemy's outline places it.
        go.Transform.LocalPosition = new Vector3(0.12f, -0.28f, 0f);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = manifest.LoadSprite(levelManager.Scene.Services.Resources, "Sprites/FX/FoodShadow");
        sr.SortingOrder = ORDER_SHADOW;
        sr.Color = Color.White.WithAlpha(0f);
        go.AddComponent<FoodShadow>();
    }

    /// <summary>
    /// A null sprite is accepted: the renderer is still added with its order and colour, so later
    /// lookups of the component succeed. No colour means white.
    /// </summary>
    internal static SpriteRenderer AddSprite(GameObject go, Sprite? sprite, int order, Color? color = null)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = order;
        sr.Color = color ?? Color.White;
        return sr;
    }

    /// <summary>
    /// A row with fewer than two numbers becomes (0, 0) instead of being dropped, so count and
    /// order stay the same: [[1, 2], [3]] gives (1, 2), (0, 0). Numbers after the second are
    /// ignored.
    /// </summary>
    internal static Vector2[] Points(float[][] raw)
    {
        var pts = new Vector2[raw.Length];
        for (int i = 0; i < raw.Length; i++) pts[i] = raw[i].Length >= 2 ? new Vector2(raw[i][0], raw[i][1]) : Vector2.Zero;
        return pts;
    }
}

/// <summary>The soft shadow under the enemy: shown while an enemy stands there, sized to its picture.</summary>
public class FoodShadow : Component
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LevelManager? mLevel;
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);

    private SpriteRenderer? mRenderer;
    /// <summary>
    /// Progress of the fade from 0 to 1; the drawn alpha is 0.85 times this.
    /// </summary>
    private float mAlpha;

    protected override void Start() => mRenderer = GetComponent<SpriteRenderer>();

    protected override void Update()
    {
        if (mRenderer is null) return;
        var lm = Level;
        var enemy = lm.CurrentEnemy;
        bool show = enemy.Alive() && lm.IsReady;
        mAlpha = Math.Clamp(mAlpha + (show ? 4f : -6f) * Scene.Time.UnscaledDeltaTime, 0f, 1f);
        mRenderer.Color = Color.White.WithAlpha(mAlpha * 0.85f);
        if (enemy.Alive() && enemy.Sprite is { } s && mRenderer.Sprite is { } shadow)
        {
            float w = s.Source.Width / s.PixelsPerUnit;
            float sw = shadow.Source.Width / shadow.PixelsPerUnit;
            float k = w / sw * 1.02f * enemy.Transform.LocalScale.X;
            // a cut food casts a smaller shadow under what is left of it
            var sl = enemy.GetComponent<Sliceable>();
            if (sl is not null && enemy.FullArea > 0f)
            {
                k *= MathF.Sqrt(Math.Clamp(sl.LocalArea / enemy.FullArea, 0.05f, 1f));
                var b = sl.WorldBounds;
                Transform.Position = new Vector3(b.Center.X + 0.12f, b.Center.Y - 0.28f, 0f);
            }
            Transform.LocalScale = new Vector3(k, k, 1f);
        }
    }
}
