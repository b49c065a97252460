/*
 * Assembles booster objects in code, as a node tree with components whose fields are filled in by
 * hand. BuildBooster makes one weapon: LookOf picks its trail, and a second switch picks the
 * controller that gives it its flight and cutting behaviour. BuildEffects registers the two effect
 * builders under their paths and then instantiates one of each through the resource service.
 * BuildManager stands apart and loads its own sprites from the manifest, while the other builders
 * get theirs through the sp lookup passed in. The class keeps no state, so whatever is built
 * belongs to the scene handed in.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The booster weapons' templates (picture, collider outline from the sprite list, trail, the rocket's flame),
/// their hit effects (the shuriken's sparks, the rocket's blast), and the booster manager with its icons and
/// its dimming overlay.
/// </summary>
public static class BoosterTemplates
{
    /// <summary>
    /// Used both to register the builder and to instantiate it, so the two calls in BuildEffects
    /// can't drift apart.
    /// </summary>
    public const string sShurikenFXPath = "FX/ShurikenFX";
    public const string sExplosionFXPath = "FX/ExplosionFX";

    /// <summary>The dimming overlay sits over the background and under the food, so the volley stands out.</summary>
    public const int sOrderBoosterFade = -2;

    /// <summary>
    /// A and B are the two start colours; Size, in world units, and Life, in seconds, are upper
    /// bounds that BuildBooster widens into ranges starting at 70 %.
    /// </summary>
    private readonly record struct TrailLook(Color A, Color B, float Size, float Rate, float Life, BlendMode Blend);

    /// <summary>
    /// Fork has no arm of its own and takes the default, as would a new kind. The controller switch
    /// in BuildBooster falls back the same way, so a new weapon needs an arm in both. Only the
    /// rocket blends with Alpha, which lets its grey smoke cover what is behind it; additive
    /// blending can only brighten.
    /// </summary>
    private static TrailLook LookOf(BoosterManager.eBoosterType kind) => kind switch
    {
        BoosterManager.eBoosterType.Rocket => new(new Color(200, 200, 210, 200), new Color(120, 120, 130, 160), 0.34f, 55f, 0.6f, BlendMode.Alpha),
        BoosterManager.eBoosterType.Shuriken => new(new Color(150, 170, 255, 220), new Color(230, 240, 255, 200), 0.22f, 60f, 0.25f, BlendMode.Additive),
        BoosterManager.eBoosterType.Saw => new(new Color(255, 200, 90, 230), new Color(255, 120, 40, 200), 0.14f, 70f, 0.3f, BlendMode.Additive),
        BoosterManager.eBoosterType.Scissor => new(new Color(255, 120, 190, 220), new Color(255, 220, 240, 200), 0.2f, 50f, 0.35f, BlendMode.Additive),
        BoosterManager.eBoosterType.BigKnife => new(new Color(120, 255, 140, 220), new Color(220, 255, 220, 200), 0.3f, 60f, 0.3f, BlendMode.Additive),
        _ => new(new Color(120, 220, 255, 220), new Color(230, 250, 255, 200), 0.2f, 45f, 0.3f, BlendMode.Additive),
    };

    /// <summary>One booster projectile: the weapon's behaviour on the root with its outline collider, the picture on a child.</summary>
    public static GameObject BuildBooster(Scene scene, Transform? parent, BoosterManager.eBoosterType kind, Sprite? sprite, Vector2[]? outline, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "Booster_" + kind, parent);
        go.Layer = Layers.Default;
        var graphic = new GameObject(scene, "Graphic", go.Transform);
        var sr = graphic.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        // Orders within one weapon: trail at sOrderKnife, rocket flame one above, picture two
        // above, so the particles stay behind the weapon.
        sr.SortingOrder = KnifeScene.sOrderKnife + 2;

        var pc = go.AddComponent<PolygonCollider>();
        // The order of the points matters: ForkController takes the last three points of its
        // outline as the tips of the tines.
        if (outline is { Length: >= 3 }) pc.SetPoints(outline);
        else
        {
            // Without its outline the picture's box stands in.
            var h = (sprite?.Size ?? new Vector2(0.6f, 1.6f)) * 0.5f;
            // Half extents around the origin: without a sprite the size is 0.6 by 1.6, so h is
            // (0.3, 0.8) and the box runs from (-0.3, -0.8) to (0.3, 0.8).
            pc.SetPoints([new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)]);
        }

        var look = LookOf(kind);
        var trail = new GameObject(scene, "Trail", go.Transform);
        // The cap of 48 must stay above rate times life, or the trail thins out. The rocket needs
        // the most: 55 a second for at most 0.6 s is 33 alive. Its puffs also grow to 2.2 times
        // their size, where the other trails shrink to a fifth.
        var ps = new ParticleLook
        {
            MaxParticles = 48, Burst = 0, RateOverTime = look.Rate, Duration = -1f, StartSpeed = new MinMax(0f, 0.3f),
            StartSize = new MinMax(look.Size * 0.7f, look.Size),
            StartLifetime = new MinMax(look.Life * 0.7f, look.Life), StartColor = look.A, StartColor2 = look.B,
            EndSizeFactor = kind == BoosterManager.eBoosterType.Rocket ? 2.2f : 0.2f, Blend = look.Blend,
        }.AddTo(trail, sp("Sprites/FX/SoftDisc"), KnifeScene.sOrderKnife);

        BoosterKnifeController k = kind switch
        {
            BoosterManager.eBoosterType.Rocket => go.AddComponent<ThreeKnifeController>(),
            BoosterManager.eBoosterType.Shuriken => go.AddComponent<ShurikenController>(),
            BoosterManager.eBoosterType.Saw => go.AddComponent<SawController>(),
            BoosterManager.eBoosterType.Scissor => go.AddComponent<ScissorController>(),
            BoosterManager.eBoosterType.BigKnife => go.AddComponent<BigKnifeController>(),
            _ => go.AddComponent<ForkController>(),
        };
        // These are set only after AddComponent has returned, so a controller can't count on them
        // in code that runs while it is being added.
        k.BoosterKind = kind;
        k.Graphic = graphic.Transform;
        k.TrailFX = ps;

        if (k is ThreeKnifeController rocket)
        {
            // The flame behind the tail.
            float tail = -(sprite?.Size.Y ?? 1.6f) * 0.5f;
            // The offset is half the picture's height downwards, -0.8 for the 1.6 fallback, so the
            // rocket picture has to point up with its origin in the middle. The negative start
            // speeds drive the particles against the cone's direction.
            var flame = new GameObject(scene, "PunchFX", go.Transform);
            flame.Transform.LocalPosition = new Vector3(0f, tail, 0f);
            var f = new ParticleLook
            {
                MaxParticles = 40, Burst = 0, RateOverTime = 80f, Duration = -1f, Shape = ParticleShape.Cone,
                ConeAngle = 20f, StartSpeed = new MinMax(-3f, -1.5f), StartSize = new MinMax(0.22f, 0.36f),
                StartLifetime = new MinMax(0.12f, 0.22f), StartColor = new Color(255, 230, 120),
                StartColor2 = new Color(255, 110, 30), EndSizeFactor = 0.2f, Blend = BlendMode.Additive,
            }.AddTo(flame, sp("Sprites/FX/SoftDisc"), KnifeScene.sOrderKnife + 1);
            rocket.PunchFX = f;
        }
        return go;
    }

    /// <summary>The booster hit effects, by <see cref="KnifeManager.eBoosterFX"/>.</summary>
    public static TimedFX?[] BuildEffects(Scene scene, GameObject holder, Func<string, Sprite?> sp)
    {
        var res = scene.Services.Resources;
        // The builders capture this scene and sp, so whatever is later instantiated from these
        // paths is built in the same scene. Registration has to come before the Instantiate calls
        // below.
        res.RegisterPrefab(sShurikenFXPath, parent => BuildShurikenFX(scene, parent, sp));
        res.RegisterPrefab(sExplosionFXPath, parent => BuildExplosion(scene, parent, sp));
        // Indexed by the enum's value. A slot stays null when its effect isn't filled here or
        // could not be instantiated, so readers must check for null.
        var fx = new TimedFX?[(int)KnifeManager.eBoosterFX.NUM];
        fx[(int)KnifeManager.eBoosterFX.Shuriken] = res.Instantiate(sShurikenFXPath, holder.Transform)?.GetComponent<TimedFX>();
        fx[(int)KnifeManager.eBoosterFX.Explosion] = res.Instantiate(sExplosionFXPath, holder.Transform)?.GetComponent<TimedFX>();
        return fx;
    }

    /// <summary>Steel sparks and a bright flash where a star or a blade bites.</summary>
    private static GameObject BuildShurikenFX(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "ShurikenFX", parent);
        int order = KnifeScene.sOrderSlash + 3;
        var flash = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(1.0f, 1.3f), EndSizeFactor = 0.3f,
            StartLifetime = new MinMax(0.12f, 0.16f), StartColor = new Color(220, 230, 255), Blend = BlendMode.Additive,
        }.AddChild(go, "Flash", sp("Sprites/FX/Spark"), order);
        var sparks = new ParticleLook
        {
            MaxParticles = 28, Burst = 20, StartSpeed = new MinMax(5f, 12f), StartSize = new MinMax(0.06f, 0.12f),
            VelocityStretch = 0.45f, Gravity = 12f, Damping = 0.08f, StartLifetime = new MinMax(0.2f, 0.5f),
            StartColor = new Color(255, 250, 220), StartColor2 = new Color(150, 180, 255), Blend = BlendMode.Additive,
        }.AddChild(go, "Sparks", sp("Sprites/FX/SparkStreak"), order);
        // Longer than the longest spark (0.5 s); keep it so when lengthening the particles.
        go.AddComponent<TimedFX>(t => t.Lifetime = 1.5f);
        return go;
    }

    /// <summary>The rocket's blast: a white flash, a ring, fire balls, smoke and flying embers.</summary>
    private static GameObject BuildExplosion(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "ExplosionFX", parent);
        // Smoke lies at the base order, ring and fire one above, flash and embers two above, so
        // the dark smoke doesn't hide the bright parts.
        int order = KnifeScene.sOrderSlash + 4;
        var flash = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(2.6f, 3.0f), EndSizeFactor = 1.3f,
            StartLifetime = new MinMax(0.16f, 0.18f), StartColor = new Color(255, 250, 220, 230),
            Blend = BlendMode.Additive,
        }.AddChild(go, "Flash", sp("Sprites/FX/SoftDisc"), order + 2);
        // Equal bounds leave no randomness: the ring goes from 0.8 to 3.2 in 0.35 s.
        var ring = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(0.8f, 0.8f), EndSizeFactor = 4f,
            StartLifetime = new MinMax(0.35f, 0.35f), StartColor = new Color(255, 200, 120), Blend = BlendMode.Additive,
        }.AddChild(go, "Ring", sp("Sprites/FX/TapRing"), order + 1);
        var fire = new ParticleLook
        {
            MaxParticles = 20, Burst = 14, ShapeRadius = 0.25f, StartSpeed = new MinMax(1.5f, 4.5f),
            StartSize = new MinMax(0.5f, 0.9f), Damping = 0.5f, StartLifetime = new MinMax(0.3f, 0.55f),
            StartColor = new Color(255, 210, 90), StartColor2 = new Color(255, 90, 30), EndSizeFactor = 1.4f,
            AngularVelocity = new MinMax(-180f, 180f), Blend = BlendMode.Additive,
        }.AddChild(go, "Fire", sp("Sprites/FX/Puff"), order + 1);
        // Negative gravity makes the smoke rise, while the embers fall with 14.
        var smoke = new ParticleLook
        {
            MaxParticles = 16, Burst = 10, ShapeRadius = 0.3f, StartSpeed = new MinMax(0.8f, 2.2f),
            StartSize = new MinMax(0.6f, 1.0f), Gravity = -1.5f, Damping = 0.6f, StartLifetime = new MinMax(0.8f, 1.4f),
            StartColor = new Color(90, 80, 80, 170), StartColor2 = new Color(140, 130, 125, 140), EndSizeFactor = 2f,
            AngularVelocity = new MinMax(-90f, 90f),
        }.AddChild(go, "Smoke", sp("Sprites/FX/Puff"), order);
        var embers = new ParticleLook
        {
            MaxParticles = 30, Burst = 22, StartSpeed = new MinMax(6f, 13f), StartSize = new MinMax(0.07f, 0.13f),
            VelocityStretch = 0.4f, Gravity = 14f, Damping = 0.06f, StartLifetime = new MinMax(0.3f, 0.7f),
            StartColor = new Color(255, 240, 170), StartColor2 = new Color(255, 140, 40), Blend = BlendMode.Additive,
        }.AddChild(go, "Embers", sp("Sprites/FX/SparkStreak"), order + 2);
        // Outlasts the smoke, whose puffs live up to 1.4 s.
        go.AddComponent<TimedFX>(t => t.Lifetime = 2f);
        return go;
    }

    /// <summary>The booster manager with its reward and interface icons and the dimming overlay.</summary>
    public static BoosterManager BuildManager(Scene scene)
    {
        var res = scene.Services.Resources;
        var manifest = SpriteManifest.Load(res);
        var fade = new GameObject(scene, "BoosterFadeFX");
        var sr = fade.AddComponent<SpriteRenderer>();
        sr.Sprite = manifest.LoadSprite(res, "Sprites/FX/White");
        // Alpha 0 keeps the overlay invisible until its colour is changed through the manager's
        // FadeFX.
        sr.Color = new Color(10, 8, 30, 0);
        sr.SortingOrder = sOrderBoosterFade;
        // Scales the picture to 40 world units wide: a 4 pixel one at 100 pixels per unit is 0.04
        // units, giving a scale of 1000. Only the width is measured, so the height matches only
        // for a square picture.
        float cover = sr.Sprite is { } s ? 40f / (s.Source.Width / s.PixelsPerUnit) : 1f;
        fade.Transform.LocalScale = new Vector3(cover, cover, 1f);

        // Filled from inside the callback, which must have run by the time AddComponent returns;
        // the null-forgiving return relies on it.
        BoosterManager? made = null;
        new GameObject(scene, "BoosterManager").AddComponent<BoosterManager>(m =>
        {
            for (int i = 0; i < BoosterManager.NUM; i++)
            {
                var kind = (BoosterManager.eBoosterType)i;
                // The enum member's name is the file name, so renaming a booster kind also means
                // renaming its picture. Both icon arrays share the one sprite.
                m.BoosterIcon[i] = manifest.LoadSprite(res, "Sprites/UI/Boosters/" + kind);
                m.UIBoosterIcon[i] = m.BoosterIcon[i];
            }
            m.FadeFX = sr;
            made = m;
        });
        // Not returned to the caller. The icon is set here because CooldownBoosterManager.Init
        // copies it onto the menu button, and leaves the button's picture alone when it is null.
        new GameObject(scene, "CooldownBoosterManager").AddComponent<CooldownBoosterManager>(c =>
            c.IconCooldownBooster = manifest.LoadSprite(res, "Sprites/UI/Icons/CooldownSkill"));
        return made!;
    }
}
