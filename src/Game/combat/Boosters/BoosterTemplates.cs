/*
 * Builds booster objects in code instead of loading ready-made ones. BuildBooster makes one
 * projectile per call, taking its trail settings from LookOf and its behaviour from a matching
 * switch on the same kind. BuildEffects registers the two hit-effect builders under their paths,
 * then instantiates one of each through the resources, so those private builders run by way of the
 * registry. BuildManager stands apart: it makes the overlay first, because the manager is handed
 * that renderer while it is being added. The class keeps no state of its own; sprites come from
 * the caller's lookup or the manifest and may be null.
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
    /// BuildEffects uses these two paths both to register a builder and to instantiate it, so the
    /// two uses must stay the same string.
    /// </summary>
    public const string sShurikenFXPath = "FX/ShurikenFX";
    public const string sExplosionFXPath = "FX/ExplosionFX";

    /// <summary>The dimming overlay sits over the background and under the food, so the volley stands out.</summary>
    public const int sOrderBoosterFade = -2;

    /// <summary>
    /// A and B become the two start colours. Size and Life are the upper ends of their ranges;
    /// BuildBooster takes 70% of each as the lower end.
    /// </summary>
    private readonly record struct TrailLook(Color A, Color B, float Size, float Rate, float Life, BlendMode Blend);

    /// <summary>
    /// The last arm serves the fork and any kind not listed, just as the controller switch in
    /// BuildBooster falls back to ForkController, so a new kind needs an arm in both. Rate times
    /// Life gives roughly the particles alive at once: the rocket's 55 × 0.6 = 33 is the highest
    /// here and stays under the trail's limit of 48.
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
        // The collider and controller go on this root and the picture on a child, so moving or
        // turning the child alone leaves the collider where it is.
        var go = new GameObject(scene, "Booster_" + kind, parent);
        go.Layer = Layers.Default;
        var graphic = new GameObject(scene, "Graphic", go.Transform);
        var sr = graphic.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = KnifeScene.sOrderKnife + 2;

        var pc = go.AddComponent<PolygonCollider>();
        // Fewer than three points enclose no area, so a null or too short outline takes the box
        // below.
        if (outline is { Length: >= 3 }) pc.SetPoints(outline);
        else
        {
            // Without its outline the picture's box stands in.
            var h = (sprite?.Size ?? new Vector2(0.6f, 1.6f)) * 0.5f;
            // The corners run counter-clockwise from the lower left. With no sprite the size is
            // 0.6 × 1.6, giving corners at ±0.3 and ±0.8 around the root's origin.
            pc.SetPoints([new(-h.X, -h.Y), new(h.X, -h.Y), new(h.X, h.Y), new(-h.X, h.Y)]);
        }

        var look = LookOf(kind);
        var trail = new GameObject(scene, "Trail", go.Transform);
        var ps = trail.AddComponent<ParticleSystem>();
        ps.Sprite = sp("Sprites/FX/SoftDisc");
        ps.SortingOrder = KnifeScene.sOrderKnife;
        ps.MaxParticles = 48;
        ps.Burst = 0;
        ps.RateOverTime = look.Rate;
        ps.Duration = -1f;
        ps.StartSpeed = new MinMax(0f, 0.3f);
        // For the rocket this gives sizes from 0.238 to 0.34.
        ps.StartSize = new MinMax(look.Size * 0.7f, look.Size);
        ps.StartLifetime = new MinMax(look.Life * 0.7f, look.Life);
        ps.StartColor = look.A;
        ps.StartColor2 = look.B;
        // The rocket's trail swells as it fades, up to 0.34 × 2.2 = 0.748, while the other kinds'
        // trails shrink to a fifth.
        ps.EndSizeFactor = kind == BoosterManager.eBoosterType.Rocket ? 2.2f : 0.2f;
        ps.Blend = look.Blend;

        BoosterKnifeController k = kind switch
        {
            BoosterManager.eBoosterType.Rocket => go.AddComponent<ThreeKnifeController>(),
            BoosterManager.eBoosterType.Shuriken => go.AddComponent<ShurikenController>(),
            BoosterManager.eBoosterType.Saw => go.AddComponent<SawController>(),
            BoosterManager.eBoosterType.Scissor => go.AddComponent<ScissorController>(),
            BoosterManager.eBoosterType.BigKnife => go.AddComponent<BigKnifeController>(),
            _ => go.AddComponent<ForkController>(),
        };
        // These are set after AddComponent has returned, so nothing the controller does while
        // being added can rely on them.
        k.BoosterKind = kind;
        k.Graphic = graphic.Transform;
        k.TrailFX = ps;

        if (k is ThreeKnifeController rocket)
        {
            // The flame behind the tail.
            float tail = -(sprite?.Size.Y ?? 1.6f) * 0.5f;
            // The tail is half the picture's height below the root's origin: -0.8 with the
            // fallback height of 1.6, the same height the collider's box falls back to.
            var flame = new GameObject(scene, "PunchFX", go.Transform);
            flame.Transform.LocalPosition = new Vector3(0f, tail, 0f);
            var f = flame.AddComponent<ParticleSystem>();
            f.Sprite = sp("Sprites/FX/SoftDisc");
            f.SortingOrder = KnifeScene.sOrderKnife + 1;
            f.MaxParticles = 40;
            f.Burst = 0;
            f.RateOverTime = 80f;
            f.Duration = -1f;
            f.Shape = ParticleShape.Cone;
            f.ConeAngle = 20f;
            // Negative speeds send the particles backwards along the cone's direction.
            f.StartSpeed = new MinMax(-3f, -1.5f);
            f.StartSize = new MinMax(0.22f, 0.36f);
            f.StartLifetime = new MinMax(0.12f, 0.22f);
            f.StartColor = new Color(255, 230, 120);
            f.StartColor2 = new Color(255, 110, 30);
            f.EndSizeFactor = 0.2f;
            f.Blend = BlendMode.Additive;
            rocket.PunchFX = f;
        }
        return go;
    }

    /// <summary>The booster hit effects, by <see cref="KnifeManager.eBoosterFX"/>.</summary>
    public static TimedFX?[] BuildEffects(Scene scene, GameObject holder, Func<string, Sprite?> sp)
    {
        var res = scene.Services.Resources;
        // Registration must come before the Instantiate calls below. The registered builder keeps
        // hold of the sprite lookup, so the lookup must still work whenever the path is
        // instantiated later.
        res.RegisterPrefab(sShurikenFXPath, parent => BuildShurikenFX(scene, parent, sp));
        res.RegisterPrefab(sExplosionFXPath, parent => BuildExplosion(scene, parent, sp));
        // A slot stays null when its effect can't be instantiated, has no TimedFX, or is not
        // filled here, so users of the array must check for null.
        var fx = new TimedFX?[(int)KnifeManager.eBoosterFX.NUM];
        fx[(int)KnifeManager.eBoosterFX.Shuriken] = res.Instantiate(sShurikenFXPath, holder.Transform)?.GetComponent<TimedFX>();
        fx[(int)KnifeManager.eBoosterFX.Explosion] = res.Instantiate(sExplosionFXPath, holder.Transform)?.GetComponent<TimedFX>();
        return fx;
    }

    /// <summary>
    /// Sets just the sprite and the sorting order; counts, speeds, sizes and colours are up to the
    /// caller.
    /// </summary>
    private static ParticleSystem Add(GameObject go, string name, Sprite? sprite, int order)
    {
        var child = new GameObject(go.Scene, name, go.Transform);
        var ps = child.AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.SortingOrder = order;
        return ps;
    }

    /// <summary>Steel sparks and a bright flash where a star or a blade bites.</summary>
    private static GameObject BuildShurikenFX(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "ShurikenFX", parent);
        int order = KnifeScene.sOrderSlash + 3;
        var flash = Add(go, "Flash", sp("Sprites/FX/Spark"), order);
        flash.MaxParticles = 2;
        flash.Burst = 1;
        flash.StartSpeed = 0;
        flash.StartSize = new MinMax(1.0f, 1.3f);
        flash.EndSizeFactor = 0.3f;
        flash.StartLifetime = new MinMax(0.12f, 0.16f);
        flash.StartColor = new Color(220, 230, 255);
        flash.Blend = BlendMode.Additive;
        var sparks = Add(go, "Sparks", sp("Sprites/FX/SparkStreak"), order);
        sparks.MaxParticles = 28;
        sparks.Burst = 20;
        sparks.StartSpeed = new MinMax(5f, 12f);
        sparks.StartSize = new MinMax(0.06f, 0.12f);
        sparks.VelocityStretch = 0.45f;
        sparks.Gravity = 12f;
        sparks.Damping = 0.08f;
        sparks.StartLifetime = new MinMax(0.2f, 0.5f);
        sparks.StartColor = new Color(255, 250, 220);
        sparks.StartColor2 = new Color(150, 180, 255);
        sparks.Blend = BlendMode.Additive;
        // The longest spark lives 0.5 s, well inside this lifetime; keep that margin when
        // lengthening the particles.
        go.AddComponent<TimedFX>(t => t.Lifetime = 1.5f);
        return go;
    }

    /// <summary>The rocket's blast: a white flash, a ring, fire balls, smoke and flying embers.</summary>
    private static GameObject BuildExplosion(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "ExplosionFX", parent);
        // Smoke takes this base order, the ring and fire one above, the flash and embers two
        // above, so the bright parts draw over the smoke.
        int order = KnifeScene.sOrderSlash + 4;
        var flash = Add(go, "Flash", sp("Sprites/FX/SoftDisc"), order + 2);
        flash.MaxParticles = 2;
        flash.Burst = 1;
        flash.StartSpeed = 0;
        flash.StartSize = new MinMax(2.6f, 3.0f);
        flash.EndSizeFactor = 1.3f;
        flash.StartLifetime = new MinMax(0.16f, 0.18f);
        flash.StartColor = new Color(255, 250, 220, 230);
        flash.Blend = BlendMode.Additive;
        var ring = Add(go, "Ring", sp("Sprites/FX/TapRing"), order + 1);
        ring.MaxParticles = 2;
        ring.Burst = 1;
        ring.StartSpeed = 0;
        // Equal ends fix the size, so the ring grows from 0.8 to 0.8 × 4 = 3.2 in exactly 0.35 s.
        ring.StartSize = new MinMax(0.8f, 0.8f);
        ring.EndSizeFactor = 4f;
        ring.StartLifetime = new MinMax(0.35f, 0.35f);
        ring.StartColor = new Color(255, 200, 120);
        ring.Blend = BlendMode.Additive;
        var fire = Add(go, "Fire", sp("Sprites/FX/Puff"), order + 1);
        fire.MaxParticles = 20;
        fire.Burst = 14;
        fire.ShapeRadius = 0.25f;
        fire.StartSpeed = new MinMax(1.5f, 4.5f);
        fire.StartSize = new MinMax(0.5f, 0.9f);
        fire.Damping = 0.5f;
        fire.StartLifetime = new MinMax(0.3f, 0.55f);
        fire.StartColor = new Color(255, 210, 90);
        fire.StartColor2 = new Color(255, 90, 30);
        fire.EndSizeFactor = 1.4f;
        fire.AngularVelocity = new MinMax(-180f, 180f);
        fire.Blend = BlendMode.Additive;
        var smoke = Add(go, "Smoke", sp("Sprites/FX/Puff"), order);
        smoke.MaxParticles = 16;
        smoke.Burst = 10;
        smoke.ShapeRadius = 0.3f;
        smoke.StartSpeed = new MinMax(0.8f, 2.2f);
        smoke.StartSize = new MinMax(0.6f, 1.0f);
        // Negative gravity makes the smoke rise, while the embers' positive gravity pulls them
        // down. Smoke is also the one layer here that leaves Blend at its default instead of
        // Additive.
        smoke.Gravity = -1.5f;
        smoke.Damping = 0.6f;
        smoke.StartLifetime = new MinMax(0.8f, 1.4f);
        smoke.StartColor = new Color(90, 80, 80, 170);
        smoke.StartColor2 = new Color(140, 130, 125, 140);
        smoke.EndSizeFactor = 2f;
        smoke.AngularVelocity = new MinMax(-90f, 90f);
        var embers = Add(go, "Embers", sp("Sprites/FX/SparkStreak"), order + 2);
        embers.MaxParticles = 30;
        embers.Burst = 22;
        embers.StartSpeed = new MinMax(6f, 13f);
        embers.StartSize = new MinMax(0.07f, 0.13f);
        embers.VelocityStretch = 0.4f;
        embers.Gravity = 14f;
        embers.Damping = 0.06f;
        embers.StartLifetime = new MinMax(0.3f, 0.7f);
        embers.StartColor = new Color(255, 240, 170);
        embers.StartColor2 = new Color(255, 140, 40);
        embers.Blend = BlendMode.Additive;
        // Has to outlast the smoke, whose particles live up to 1.4 s.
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
        // Scales the sprite to 40 units wide: 4 pixels at 100 per unit is 0.04 units, so the scale
        // is 1000. Height gets the same factor, so it reaches 40 only for a square picture.
        // Without a sprite the scale stays 1.
        float cover = sr.Sprite is { } s ? 40f / (s.Source.Width / s.PixelsPerUnit) : 1f;
        fade.Transform.LocalScale = new Vector3(cover, cover, 1f);

        // Filled by the callback below, which must run before AddComponent returns; otherwise the
        // method would hand back null despite its non-null return type.
        BoosterManager? made = null;
        new GameObject(scene, "BoosterManager").AddComponent<BoosterManager>(m =>
        {
            for (int i = 0; i < BoosterManager.NUM; i++)
            {
                var kind = (BoosterManager.eBoosterType)i;
                // The path ends in the enum member's name, so renaming a booster kind also means
                // renaming its picture.
                m.BoosterIcon[i] = manifest.LoadSprite(res, "Sprites/UI/Boosters/" + kind);
                m.UIBoosterIcon[i] = m.BoosterIcon[i];
            }
            m.FadeFX = sr;
            made = m;
        });
        // This second manager is not returned; it only lives in the scene.
        new GameObject(scene, "CooldownBoosterManager").AddComponent<CooldownBoosterManager>(c =>
            c.IconCooldownBooster = manifest.LoadSprite(res, "Sprites/UI/Icons/CooldownSkill"));
        return made!;
    }
}
