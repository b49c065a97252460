/*
 * Registers the prefabs of the play field with the scene's resources: enemies, bosses, shields,
 * the turret's bullet, pickups and effects. Each Register method loads its pictures and manifest
 * entries once, then hands over a factory that captures them and builds a new object tree under
 * the given parent at each instantiation. Nothing stands in the scene until a path is
 * instantiated, so registration has to come before the first request for that path. The ORDER_
 * constants decide what is drawn over what, and a small component at the end removes effects that
 * play once.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

public static partial class CombatScene
{
    /// <summary>The picture of an enemy template: "Enemy/Apple" shows "Sprites/Enemies/Apple".</summary>
    public static string EnemySpritePath(string enemyPath) => "Sprites/Enemies/" + enemyPath[(enemyPath.LastIndexOf('/') + 1)..];

    /// <summary>
    /// Boss paths are registered twice. The plain path builds a CoconutController and the one with
    /// TIME_BOSS_PREFIX a TimeBossController, so the two kinds share pictures without sharing a
    /// key.
    /// </summary>
    private static void RegisterEnemies(Scene scene, SpriteManifest manifest)
    {
        foreach (var path in LevelManager.sEnemyTemplatePath) RegisterEnemy(scene, manifest, path, boss: false);
        foreach (var path in LevelManager.sBossTemplatePath) RegisterEnemy(scene, manifest, path, boss: true);
        // The time boss wears the boss pictures with its own countdown behaviour.
        foreach (var path in LevelManager.sBossTemplatePath) RegisterEnemy(scene, manifest, path, boss: true, timeBoss: true);
    }

    /// <summary>
    /// Work that is the same for each copy (sprite, outline, texture coordinates, area) is done
    /// here once; the factory only builds objects and passes the results on.
    /// </summary>
    private static void RegisterEnemy(Scene scene, SpriteManifest manifest, string path, bool boss, bool timeBoss = false)
    {
        var res = scene.Services.Resources;
        string spritePath = EnemySpritePath(path);
        var entry = manifest.Find(spritePath);
        var sprite = manifest.LoadSprite(res, spritePath);
        // Fewer than three points enclose no area to cut or hit. Returning here leaves the path
        // unregistered, while the other enemies still load.
        if (entry is null || sprite is null || entry.Outline.Length < 3)
        {
            Log.Error("Enemy '" + path + "' has no picture or outline; it is left out.");
            return;
        }
        var outline = entry.OutlinePoints();
        var fxColor = entry.FX;
        // Measured on the whole outline before any cut, so each enemy of this kind starts with the
        // same FullArea.
        float fullArea = PolygonMath.Area(outline);
        // Every enemy of this kind, and every piece made from one before it adopts its own outline, shows the same
        // outline: it is made once here and shared.
        var shared = outline.ToArray();
        // Coordinate i belongs to outline point i. The winding step below takes both arrays so
        // that the pairs stay together if the order is reversed. Writing into either array later
        // would change each enemy that still shares them.
        var sharedUvs = new Vector2[shared.Length];
        Slicer.MapOntoSprite(shared, sprite, sharedUvs);
        PolygonMath.EnsureCounterClockwise(shared, sharedUvs);
        // Stays null for a fruit or for a boss without a damaged picture; CoconutController then
        // keeps its first picture below half HP.
        Sprite? damaged = boss && !string.IsNullOrEmpty(entry.DamagedPath) ? manifest.LoadSprite(res, entry.DamagedPath) : null;
        // The part after the last slash: "Enemy/Apple" gives "Apple". Without a slash LastIndexOf
        // answers -1, so the cut starts at 0 and keeps the whole path.
        string name = path[(path.LastIndexOf('/') + 1)..];
        res.RegisterPrefab(timeBoss ? LevelManager.TIME_BOSS_PREFIX + path : path, parent =>
        {
            var go = new GameObject(scene, name, parent) { Layer = GameLayers.Enemy };
            var mesh = go.AddComponent<MeshRenderer>();
            mesh.SortingOrder = ORDER_ENEMY;
            go.AddComponent<PolygonCollider>();
            var sl = go.AddComponent<Sliceable>();
            sl.Renderer.Texture = sprite.Texture;
            sl.ShareOutline(shared, sharedUvs);
            if (boss)
            {
                // A boss is not cut by knives; only its death bursts it.
                sl.Enabled = false;
                // The variable takes the common type of both branches, so TimeBossController has
                // to stay a CoconutController for the shared assignments below.
                var c = timeBoss ? go.AddComponent<TimeBossController>() : go.AddComponent<CoconutController>();
                c.FXColor = fxColor;
                c.Sprite = sprite;
                c.DamagedSprite = damaged;
                c.FullArea = fullArea;
            }
            else
            {
                var e = go.AddComponent<EnemyController>();
                e.FXColor = fxColor;
                e.Sprite = sprite;
                e.FullArea = fullArea;
            }
            return go;
        });
    }

    /// <summary>
    /// Path is the key the shield is instantiated by, Art its picture in the manifest, and Full
    /// goes to WoodShied.IsFullSizeShied. A new shield needs a row here and a second picture named
    /// Art + "_FX" for its flash.
    /// </summary>
    private static readonly (string Path, string Art, bool Full)[] sWoodShields =
    [
        ("Shied/FullShied_0", "Sprites/Shields/Wood_Full", true),
        ("Shied/Half/Half", "Sprites/Shields/Wood_Half", false),
        ("Shied/FullShied", "Sprites/Shields/Wood_Third", false),
        ("Shied/Fourth/FourthShied_1", "Sprites/Shields/Wood_Fourth", false),
        ("Shied/Eighth/EighthShied_1", "Sprites/Shields/Wood_Eighth", false),
    ];

    /// <summary>The resource paths of the five wooden shields.</summary>
    public static IEnumerable<string> WoodShieldPaths()
    {
        foreach (var s in sWoodShields) yield return s.Path;
    }

    /// <summary>The arc pictures bulge towards +y; turned by 135 degrees they face away from the enemy at angle + 135.</summary>
    public const float WOOD_ARC_TURN = 135f;

    /// <summary>
    /// The root keeps its own rotation free for whoever places the shield; the fixed turn of the
    /// arc sits on the two children, which therefore have to use the same angle to stay aligned.
    /// </summary>
    private static void RegisterWoodShields(Scene scene, SpriteManifest manifest)
    {
        var res = scene.Services.Resources;
        foreach (var (path, art, full) in sWoodShields)
        {
            var entry = manifest.Find(art);
            var picture = manifest.LoadSprite(res, art);
            var flash = manifest.LoadSprite(res, art + "_FX");
            var parts = entry?.Colliders ?? [];
            string name = path[(path.LastIndexOf('/') + 1)..];
            res.RegisterPrefab(path, parent =>
            {
                var go = new GameObject(scene, name, parent) { Layer = GameLayers.Shied };
                var graphic = new GameObject(scene, "Graphic", go.Transform) { Layer = GameLayers.Shied };
                graphic.Transform.LocalRotation = WOOD_ARC_TURN;
                AddSprite(graphic, picture, ORDER_SHIELD);
                // The colliders sit on the turned child and not on the root, so they follow the
                // picture. One shield may have several parts, each with a collider of its own.
                foreach (var part in parts) graphic.AddComponent<PolygonCollider>().SetPoints(Points(part));
                var fx = new GameObject(scene, "FX", go.Transform);
                fx.Transform.LocalRotation = WOOD_ARC_TURN;
                // Drawn one step above the shield and fully transparent, so it stays unseen until
                // its alpha is raised.
                AddSprite(fx, flash, ORDER_SHIELD + 1, Color.White.WithAlpha(0f));
                var shied = go.AddComponent<WoodShied>();
                shied.IsFullSizeShied = full;
                return go;
            });
        }
    }

    /// <summary>The picture of each special shield size.</summary>
    public static string SpecialShieldArt(eSpecialShiedSize size) => size switch
    {
        eSpecialShiedSize.SixthCircle => "Sprites/Shields/Special_SixthCircle",
        _ => "Sprites/Shields/Special_" + size,
    };

    /// <summary>
    /// Walks the sizes by number from 0 to SixthCircle, so a size numbered above SixthCircle would
    /// not be registered. CoconutController.GenerateSpecialShield instantiates by the path that
    /// Describe gives, which is why the key is taken from the same call here.
    /// </summary>
    private static void RegisterSpecialShields(Scene scene, SpriteManifest manifest)
    {
        var res = scene.Services.Resources;
        for (int i = 0; i <= (int)eSpecialShiedSize.SixthCircle; i++)
        {
            var size = (eSpecialShiedSize)i;
            // Only the path is used here, so a count of 1 will do; the real number of copies comes
            // from the level's config when the boss is made.
            var shape = SpecialShield.Describe(size, 1);
            if (shape.Path is null) continue;
            string art = SpecialShieldArt(size);
            var entry = manifest.Find(art);
            var picture = manifest.LoadSprite(res, art);
            var parts = entry?.Colliders ?? [];
            // Distance of the picture from the root. At 0 it is centred; at r it starts at (0, r),
            // and a half turn of the root carries it to (0, -r). Three copies turned by 0, 120 and
            // 240 degrees are thus spread evenly round the boss.
            float orbit = entry?.OrbitRadius ?? 0f;
            string name = shape.Path[(shape.Path.LastIndexOf('/') + 1)..];
            res.RegisterPrefab(shape.Path, parent =>
            {
                var go = new GameObject(scene, name, parent) { Layer = GameLayers.SpecialShield };
                var graphic = new GameObject(scene, "Graphic", go.Transform) { Layer = GameLayers.SpecialShield };
                // The three-circle shield is a ball on an orbit; the others are drawn around the boss.
                graphic.Transform.LocalPosition = new Vector3(0f, orbit, 0f);
                AddSprite(graphic, picture, ORDER_SHIELD);
                foreach (var part in parts) graphic.AddComponent<PolygonCollider>().SetPoints(Points(part));
                go.AddComponent<SpecialShield>().Size = size;
                return go;
            });
        }
    }

    /// <summary>
    /// The streak is drawn below the bullet and the muzzle flash above it. The three children are
    /// made before CounterBullet is added, so they exist when that component begins its work.
    /// </summary>
    private static void RegisterTurret(Scene scene, SpriteManifest manifest)
    {
        var res = scene.Services.Resources;
        var bullet = manifest.LoadSprite(res, "Sprites/Turret/Bullet");
        var muzzle = manifest.LoadSprite(res, "Sprites/Turret/MuzzleFlash");
        var streak = manifest.LoadSprite(res, "Sprites/FX/SparkStreak");
        res.RegisterPrefab(BULLET_TEMPLATE, parent =>
        {
            var go = new GameObject(scene, "CounterBullet", parent);
            AddSprite(new GameObject(scene, "Bullet", go.Transform), bullet, ORDER_SHOT);
            AddSprite(new GameObject(scene, "Muzzle", go.Transform), muzzle, ORDER_SHOT + 1);
            AddSprite(new GameObject(scene, "Streak", go.Transform), streak, ORDER_SHOT - 1, new Color(255, 214, 120));
            go.AddComponent<CounterBullet>();
            return go;
        });
    }

    /// <summary>The turret's picture, on the enemy; it turns to the knife it shoots.</summary>
    internal static Sprite? TurretSprite(Scene scene) => SpriteManifest.Load(scene.Services.Resources).LoadSprite(scene.Services.Resources, "Sprites/Turret/Turret");

    /// <summary>Grey until the pickup is collected.</summary>
    public static readonly Color sRewardGrey = new(150, 150, 150);

    private static void RegisterPickups(Scene scene, SpriteManifest manifest)
    {
        var res = scene.Services.Resources;
        var oranges = manifest.LoadSprite(res, LevelManager.REWARD_SPRITE_PATH);
        // Both keys build the same grey object; what a pickup is worth is not set here.
        foreach (var path in new[] { REWARD_TEMPLATE, REWARD_BOOSTER_TEMPLATE })
        {
            res.RegisterPrefab(path, parent =>
            {
                var go = new GameObject(scene, "Reward", parent);
                AddSprite(new GameObject(scene, "Graphic", go.Transform), oranges, ORDER_REWARD, sRewardGrey);
                go.AddComponent<RewardPickup>();
                return go;
            });
        }
    }

    /// <summary>
    /// The pictures are loaded once and shared by the factories below.
    /// </summary>
    private static void RegisterEffects(Scene scene, SpriteManifest manifest)
    {
        var res = scene.Services.Resources;
        var spark = manifest.LoadSprite(res, "Sprites/FX/Spark");
        var rays = manifest.LoadSprite(res, "Sprites/FX/GlowRays");
        var puff = manifest.LoadSprite(res, "Sprites/FX/Puff");
        var banner = manifest.LoadSprite(res, "Sprites/FX/BossBanner");
        var emblem = manifest.LoadSprite(res, "Sprites/FX/BossEmblem");
        var white = manifest.LoadSprite(res, "Sprites/FX/White");

        res.RegisterPrefab(REWARD_FX_TEMPLATE, parent =>
        {
            var go = new GameObject(scene, "RewardFX", parent);
            var glow = new GameObject(scene, "Rays", go.Transform);
            AddSprite(glow, rays, ORDER_REWARD - 1, new Color(255, 230, 140, 200));
            glow.Transform.LocalScale = new Vector3(1.6f, 1.6f, 1f);
            // One relative turn of 360 degrees in 4 s, repeated without end, is a steady 90
            // degrees a second. Linear easing avoids a slowdown at each loop, and SetUpdate(true)
            // keeps the rays turning when game time is scaled or stopped.
            glow.Transform.DOLocalRotate(360f, 4f).SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
            var ps = new ParticleLook
            {
                Burst = 14, RateOverTime = 10f, Duration = -1f, StartSpeed = new MinMax(0.6f, 1.8f),
                StartSize = new MinMax(0.15f, 0.35f), StartLifetime = new MinMax(0.5f, 0.9f),
                StartColor = new Color(255, 240, 160), StartColor2 = new Color(255, 170, 60),
                Blend = BlendMode.Additive,
            }.AddTo(go, spark, ORDER_REWARD + 1);
            ps.PlayOnEnable = true;
            return go;
        });

        res.RegisterPrefab(WOOD_SHIED_FX_TEMPLATE, parent =>
        {
            var go = new GameObject(scene, "WoodShiedFX", parent);
            var ps = new ParticleLook
            {
                Burst = 18, StartSpeed = new MinMax(2f, 6f), StartSize = new MinMax(0.2f, 0.45f),
                StartLifetime = new MinMax(0.4f, 0.8f), StartColor = new Color(196, 140, 82),
                StartColor2 = new Color(120, 78, 40), Gravity = 12f, AngularVelocity = new MinMax(-400f, 400f),
            }.AddTo(go, puff, ORDER_SHIELD + 2);
            ps.PlayOnEnable = true;
            // The chips of the burst live 0.8 s at most, so 1.2 s lets the last of them vanish
            // before the object goes.
            go.AddComponent<SelfDestruct>().Seconds = 1.2f;
            return go;
        });

        // Layers from back to front: dim band, rays, emblem, banner, text. The band and the rays
        // start with alpha 0, so at first only the emblem, the banner and its text can be seen.
        res.RegisterPrefab(FIGHT_BOSS_TEMPLATE, parent =>
        {
            var go = new GameObject(scene, "FightBossFX", parent);
            var dim = new GameObject(scene, "Dim", go.Transform);
            var dimSr = AddSprite(dim, white, ORDER_BANNER - 1, Color.Black.WithAlpha(0f));
            // Scale that makes the band 40 units wide whatever the picture's size: 100 pixels at
            // 100 per unit are 1 unit, giving a scale of 40. Without a picture it stays 1.
            float cover = white is { } w ? 40f / (w.Source.Width / w.PixelsPerUnit) : 1f;
            dim.Transform.LocalScale = new Vector3(cover, 2.6f / (white?.Size.Y ?? 1f), 1f);
            var glow = new GameObject(scene, "Rays", go.Transform);
            AddSprite(glow, rays, ORDER_BANNER, new Color(255, 120, 90, 0));
            glow.Transform.LocalScale = new Vector3(2.2f, 2.2f, 1f);
            var emb = new GameObject(scene, "Emblem", go.Transform);
            AddSprite(emb, emblem, ORDER_BANNER + 1);
            emb.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            var ban = new GameObject(scene, "Banner", go.Transform);
            AddSprite(ban, banner, ORDER_BANNER + 2);
            // A child of the banner, so it moves and scales with it.
            var text = new GameObject(scene, "Text", ban.Transform).AddComponent<TextRenderer>();
            text.Text = "BOSS FIGHT!";
            text.Size = 0.95f;
            text.Color = new Color(255, 244, 214);
            text.Outline = new Color(90, 14, 14, 255);
            text.SortingOrder = ORDER_BANNER + 3;
            text.Transform.LocalPosition = new Vector3(0f, 0.05f, 0f);
            var fx = go.AddComponent<FightBossFX>();
            // Hands over the band's renderer, whose alpha is still 0 at this point.
            fx.Dim = dimSr;
            return go;
        });
    }
}

/// <summary>Removes its object after a time (effects that play once).</summary>
public class SelfDestruct : Component
{
    /// <summary>
    /// Read once, in Start, so it has to be set right after the component is added; a later change
    /// no longer moves the removal.
    /// </summary>
    public float Seconds = 1f;

    protected override void Start() => GameObject.Destroy(Seconds);
}
