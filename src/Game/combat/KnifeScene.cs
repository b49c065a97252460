/*
 * Registers a builder function for each knife, booster and effect under its resource path, then
 * instantiates most of those paths once under an inactive holder object to get templates. Build is
 * the only entry point and runs in a fixed order: load the sprites and roster, register the
 * builders, collect the templates into a KnifeManager, create the camera and return the text
 * template. A path has to be registered before TemplateOf asks for it. The private Build methods
 * each assemble one object tree in code, mostly as a root with child particle systems made by
 * AddSystem. The class keeps no mutable state of its own; results live in the scene, in the
 * resource registry and in the manager's fields.
 */
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The knife half of the scene: the knife spawner with its knife, booster and effect templates, the damage-text
/// template of the game manager, and the camera's shake and flash.
/// </summary>
public static class KnifeScene
{
    /// <summary>Resource path of a knife kind's template: "Knives/{NAME}".</summary>
    public const string sKnifeTemplatePath = "Knives/{0}";

    /// <summary>Resource path of a booster's projectile template: "Knives/Booster/{Kind}".</summary>
    public const string sBoosterTemplatePath = "Knives/Booster/{0}";

    /// <summary>
    /// These paths serve both as the key under which a builder is registered and as the key by
    /// which TemplateOf instantiates it, so both uses must go through the same constant.
    /// </summary>
    public const string sTapFXPath = "FX/TapFX";
    public const string sTextFXPath = "FX/TextFX";
    public const string sSlashFXPath = "FX/SlashFX";
    public const string sBubbleFXPath = "FX/BubbleFX";
    public const string sPaintFXPath = "FX/PaintFX";
    public const string sKnifeHitFXPath = "FX/KnifeHitFX";
    public const string sKnifeTrailPath = "FX/KnifeTrail";

    // Drawing order of the play field (the enemy draws at 0, its shields above it).
    public const int sOrderPaint = -5;
    public const int sOrderKnife = 20;
    /// <summary>
    /// Builders add small offsets to these bases: the slash and hit effects use 29 to 33, the
    /// bubble 35 to 37 and the tap 40 to 42. Keep the gaps when changing a base or adding a layer,
    /// or one effect will slide into the range of another.
    /// </summary>
    public const int sOrderSlash = 30;
    public const int sOrderBubble = 35;
    public const int sOrderTap = 40;
    public const int sOrderText = 50;
    /// <summary>
    /// Far above the other orders, so the full-screen flash covers the whole play field, damage
    /// text included.
    /// </summary>
    public const int sOrderFlash = 1000;

    /// <summary>Thin box around the blade and handle of a knife picture (world units).</summary>
    public static readonly Vector2 sKnifeColliderSize = new(0.16f, 1.7f);

    private static readonly Color sTapGold = new(255, 226, 120);
    private static readonly Color sTapWhite = new(255, 255, 240);
    private static readonly Color sSparkHot = new(255, 240, 170);
    private static readonly Color sSparkOrange = new(255, 150, 40);

    /// <summary>Builds the knife half of the scene; returns the damage-text template for the game manager.</summary>
    public static TextFX? Build(Scene scene)
    {
        var res = scene.Services.Resources;
        var manifest = SpriteManifest.Load(res);
        // Binds the manifest and resources once, so the builders only need a function from path to
        // sprite. The result may be null, and the builders accept that.
        Sprite? Sp(string path) => manifest.LoadSprite(res, path);

        var holder = new GameObject(scene, "Templates");
        // Switched off before anything is placed under it, so the templates are never active in
        // the scene while they wait to be copied.
        holder.SetActive(false);

        // ---- knives ----
        var roster = res.Load<KnivesConfig>(KnivesConfig.ResourcePath)?.Configs ?? [];
        // Runs parallel to the roster: slot i holds the template of roster entry i, or null if
        // none could be made. A missing or empty config gives an empty array and the loop is
        // skipped.
        var knives = new KnifeController?[roster.Count];
        for (int i = 0; i < roster.Count; i++)
        {
            // The builder lambda may run long after this loop. It captures variables, not values,
            // and a for loop shares one i across its passes, so a lambda using i directly would
            // later see roster.Count. The copy keeps each knife's own index.
            int index = i;
            string name = roster[i].KnifeName;
            // An explicit sprite path in the config wins. When it is null or empty, the path comes
            // from the knife's name, so a knife named "Axe" would look for "Sprites/Knives/Axe".
            var sprite = Sp(string.IsNullOrEmpty(roster[i].KnifeSprite) ? "Sprites/Knives/" + name : roster[i].KnifeSprite);
            string path = Path(sKnifeTemplatePath, name);
            res.RegisterPrefab(path, parent => BuildKnife(scene, parent, "Knife_" + name, sprite, index, null));
            // Must follow the registration above, because the template is made by instantiating
            // that same path.
            knives[i] = TemplateOf<KnifeController>(res, path, holder);
        }

        var boosters = new KnifeController?[6];
        for (int i = 0; i < boosters.Length; i++)
        {
            // The slot number is cast straight to the enum, so slot n belongs to the kind whose
            // value is n. The kind's name also forms the sprite and template paths, so renaming an
            // enum member means renaming its sprite entry as well.
            var kind = (BoosterManager.eBoosterType)i;
            var sprite = Sp("Sprites/Boosters/" + kind.ToString());
            string path = Path(sBoosterTemplatePath, kind.ToString());
            // Stays null when the manifest has no entry for this sprite, and is handed to the
            // booster builder as it is.
            var outline = manifest.Find("Sprites/Boosters/" + kind.ToString())?.OutlinePoints();
            res.RegisterPrefab(path, parent => BoosterTemplates.BuildBooster(scene, parent, kind, sprite, outline, Sp));
            boosters[i] = TemplateOf<KnifeController>(res, path, holder);
        }

        // ---- effects ----
        res.RegisterPrefab(sTapFXPath, parent => BuildTapFX(scene, parent, Sp));
        res.RegisterPrefab(sTextFXPath, parent => BuildTextFX(scene, parent));
        res.RegisterPrefab(sSlashFXPath, parent => BuildSlashFX(scene, parent, Sp));
        res.RegisterPrefab(sBubbleFXPath, parent => BuildBubbleFX(scene, parent, Sp));
        res.RegisterPrefab(sPaintFXPath, parent => BuildPaintFX(scene, parent, Sp));
        res.RegisterPrefab(sKnifeHitFXPath, parent => BuildHitSpark(scene, parent, Sp));
        res.RegisterPrefab(sKnifeTrailPath, parent => BuildTrail(scene, parent, Sp));

        new GameObject(scene, "KnifeManager").AddComponent<KnifeManager>(m =>
        {
            m.KnifeTemplates = knives;
            m.BoosterKnifeTemplates = boosters;
            m.TapFXTemplate = TemplateOf<TapFX>(res, sTapFXPath, holder);
            m.SlashFXTemplate = TemplateOf<SlashFX>(res, sSlashFXPath, holder);
            // Looks for a ParticleSystem where the other effects look for a script. This works
            // because BuildPaintFX puts its system on the root; for a tree with several child
            // systems the lookup would return just one of them.
            m.PaintFX = TemplateOf<ParticleSystem>(res, sPaintFXPath, holder);
            m.KnifeHitFX = TemplateOf<TimedFX>(res, sKnifeHitFXPath, holder);
            m.KnifeTrail = TemplateOf<PooledObject>(res, sKnifeTrailPath, holder);
            m.BoosterFXTemplates = BoosterTemplates.BuildEffects(scene, holder, Sp);
        });

        BuildCamera(scene, Sp("Sprites/FX/White"));
        return TemplateOf<TextFX>(res, sTextFXPath, holder);
    }

    private static string Path(string format, string name) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name);

    /// <summary>A copy of the registered template kept under the inactive holder, to be copied again by the spawner and the pools.</summary>
    private static T? TemplateOf<T>(Resources res, string path, GameObject holder) where T : class
    {
        // Parenting the copy to the holder keeps it inactive. A path that yields no object gives
        // null, which the caller stores or returns unchanged.
        var go = res.Instantiate(path, holder.Transform);
        if (go is null) return null;
        // The root is searched first, then its children. Passing true includes inactive objects,
        // which is needed because everything under the holder is inactive. If no component
        // matches, the result is null although the copy stays under the holder.
        return go.GetComponent<T>() ?? go.GetComponentInChildren<T>(true);
    }

    // ---- builders ----

    private static GameObject BuildKnife(Scene scene, Transform? parent, string name, Sprite? sprite, int index, BoosterManager.eBoosterType? kind)
    {
        var go = new GameObject(scene, name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = sOrderKnife;
        var box = go.AddComponent<BoxCollider>();
        // The box takes 30% of the picture's width, capped at 0.16, and 90% of its height. A
        // sprite of 0.4 by 2.0 gets a box of 0.12 by 1.8, while one wider than about 0.53 hits the
        // cap. Without a sprite the default size is used.
        box.Size = sprite is null ? sKnifeColliderSize : new Vector2(MathF.Min(sKnifeColliderSize.X, sprite.Size.X * 0.3f), sprite.Size.Y * 0.9f);
        // The knife's own box is not on a layer the knives, shields or enemy look for.
        go.Layer = Layers.Default;
        go.AddComponent<KnifeController>(k =>
        {
            k.KnifeIndex = index;
            k.BoosterKind = kind;
        });
        return go;
    }

    /// <summary>
    /// Gives each system its own child object, so one effect can layer several systems with
    /// different sprites and drawing orders. Only sprite and order are set here; whatever the
    /// caller leaves out keeps the engine's default.
    /// </summary>
    private static ParticleSystem AddSystem(GameObject go, string name, Sprite? sprite, int order)
    {
        var child = new GameObject(go.Scene, name, go.Transform);
        var ps = child.AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.SortingOrder = order;
        return ps;
    }

    private static GameObject BuildTapFX(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "TapFX", parent);
        var ring = AddSystem(go, "Ring", sp("Sprites/FX/TapRing"), sOrderTap);
        ring.MaxParticles = 2;
        ring.Burst = 1;
        // A plain number is accepted where other systems pass a MinMax range. Zero speed keeps the
        // ring centred on the tap, so its only motion is the growth set by EndSizeFactor.
        ring.StartSpeed = 0;
        ring.StartSize = new MinMax(0.35f, 0.4f);
        ring.EndSizeFactor = 3.6f;
        ring.StartLifetime = new MinMax(0.3f, 0.3f);
        ring.StartColor = sTapWhite;
        ring.Blend = BlendMode.Additive;

        var glow = AddSystem(go, "Glow", sp("Sprites/FX/SoftDisc"), sOrderTap);
        glow.MaxParticles = 2;
        glow.Burst = 1;
        glow.StartSpeed = 0;
        glow.StartSize = new MinMax(0.9f, 1f);
        glow.EndSizeFactor = 0.2f;
        glow.StartLifetime = new MinMax(0.18f, 0.18f);
        // The with expression makes a changed copy, so the shared static colour keeps its own
        // alpha.
        glow.StartColor = sTapGold with { A = 200 };
        glow.Blend = BlendMode.Additive;

        var sparks = AddSystem(go, "Sparks", sp("Sprites/FX/SparkStreak"), sOrderTap + 1);
        sparks.MaxParticles = 16;
        sparks.Burst = 10;
        sparks.StartSpeed = new MinMax(4f, 8f);
        sparks.StartSize = new MinMax(0.1f, 0.16f);
        sparks.VelocityStretch = 0.35f;
        sparks.Damping = 0.02f;
        sparks.StartLifetime = new MinMax(0.2f, 0.38f);
        sparks.StartColor = sTapWhite;
        sparks.StartColor2 = sTapGold;
        sparks.EndSizeFactor = 0.3f;
        sparks.Blend = BlendMode.Additive;

        var stars = AddSystem(go, "Stars", sp("Sprites/FX/TapStar"), sOrderTap + 2);
        stars.MaxParticles = 6;
        stars.Burst = 4;
        stars.StartSpeed = new MinMax(1.5f, 3f);
        stars.StartSize = new MinMax(0.18f, 0.3f);
        stars.AngularVelocity = new MinMax(-360, 360);
        stars.StartLifetime = new MinMax(0.35f, 0.55f);
        stars.StartColor = sTapGold;
        stars.Gravity = 3f;
        stars.EndSizeFactor = 0.1f;

        go.AddComponent<TapFX>();
        return go;
    }

    private static GameObject BuildTextFX(Scene scene, Transform? parent)
    {
        var go = new GameObject(scene, "TextFX", parent);
        // The text component goes on before TextFX, so it is already present on the object when
        // that script is attached.
        var text = go.AddComponent<OutlinedText>();
        text.SortingOrder = sOrderText;
        go.AddComponent<TextFX>();
        return go;
    }

    private static GameObject BuildSlashFX(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "SlashFX", parent);

        // The bright streak along the cut.
        var streak = AddSystem(go, "Streak", sp("Sprites/FX/Slash"), sOrderSlash + 1);
        streak.MaxParticles = 2;
        streak.Burst = 1;
        streak.StartSpeed = 0;
        streak.StartSize = new MinMax(3.4f, 3.8f);
        streak.EndSizeFactor = 1.15f;
        streak.StartLifetime = new MinMax(0.22f, 0.26f);
        streak.StartColor = Color.White;
        streak.Blend = BlendMode.Additive;
        var core = AddSystem(go, "StreakCore", sp("Sprites/FX/Slash"), sOrderSlash + 2);
        core.MaxParticles = 2;
        core.Burst = 1;
        core.StartSpeed = 0;
        core.StartSize = new MinMax(2.2f, 2.4f);
        core.EndSizeFactor = 0.6f;
        core.StartLifetime = new MinMax(0.12f, 0.14f);
        core.StartColor = Color.White;

        // The juice: droplets sprayed forwards, a splat and a fine mist.
        var drops = AddSystem(go, "Drops", sp("Sprites/FX/JuiceDrop"), sOrderSlash);
        drops.MaxParticles = 16;
        drops.Burst = 9;
        drops.Shape = ParticleShape.Cone;
        drops.ConeAngle = 55f;
        drops.StartSpeed = new MinMax(3f, 8f);
        drops.StartSize = new MinMax(0.14f, 0.3f);
        drops.VelocityStretch = 0.12f;
        drops.Gravity = 14f;
        drops.Damping = 0.2f;
        drops.StartLifetime = new MinMax(0.45f, 0.8f);
        drops.EndSizeFactor = 0.5f;
        drops.EndAlpha = 0.2f;
        var splat = AddSystem(go, "Splat", sp("Sprites/FX/JuiceSplash"), sOrderSlash - 1);
        splat.MaxParticles = 2;
        splat.Burst = 1;
        splat.StartSpeed = 0;
        splat.StartSize = new MinMax(0.9f, 1.2f);
        splat.EndSizeFactor = 1.5f;
        splat.StartLifetime = new MinMax(0.3f, 0.35f);
        splat.StartColor = Color.White with { A = 230 };
        var mist = AddSystem(go, "Mist", sp("Sprites/FX/SoftDisc"), sOrderSlash);
        mist.MaxParticles = 10;
        mist.Burst = 6;
        mist.StartSpeed = new MinMax(1f, 4f);
        mist.StartSize = new MinMax(0.08f, 0.18f);
        mist.Gravity = 6f;
        mist.StartLifetime = new MinMax(0.3f, 0.6f);
        mist.StartColor = Color.White with { A = 210 };

        // The systems are split into two lists: the white streaks go into Particles and the juice
        // into ChangeColorParticles. A new system has to be added to the fitting list here, as
        // creating the child alone does not make SlashFX aware of it.
        go.AddComponent<SlashFX>(s =>
        {
            s.Particles.Add(streak);
            s.Particles.Add(core);
            s.ChangeColorParticles.Add(drops);
            s.ChangeColorParticles.Add(splat);
            s.ChangeColorParticles.Add(mist);
        });
        return go;
    }

    private static GameObject BuildBubbleFX(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "BubbleFX", parent);
        var flash = AddSystem(go, "Flash", sp("Sprites/FX/SoftDisc"), sOrderBubble + 2);
        flash.MaxParticles = 2;
        flash.Burst = 1;
        flash.StartSpeed = 0;
        flash.StartSize = new MinMax(4.5f, 5f);
        flash.EndSizeFactor = 1.4f;
        flash.StartLifetime = new MinMax(0.25f, 0.25f);
        flash.StartColor = Color.White with { A = 220 };
        flash.Blend = BlendMode.Additive;
        var ring = AddSystem(go, "Ring", sp("Sprites/FX/TapRing"), sOrderBubble + 1);
        ring.MaxParticles = 2;
        ring.Burst = 1;
        ring.StartSpeed = 0;
        ring.StartSize = new MinMax(1.5f, 1.5f);
        ring.EndSizeFactor = 4.5f;
        ring.StartLifetime = new MinMax(0.45f, 0.45f);
        ring.StartColor = Color.White;
        ring.Blend = BlendMode.Additive;

        var blobs = AddSystem(go, "Blobs", sp("Sprites/FX/Bubble"), sOrderBubble);
        blobs.MaxParticles = 40;
        blobs.Burst = 28;
        blobs.ShapeRadius = 0.8f;
        blobs.StartSpeed = new MinMax(3f, 9f);
        blobs.StartSize = new MinMax(0.25f, 0.7f);
        blobs.Gravity = 9f;
        blobs.Damping = 0.15f;
        blobs.StartLifetime = new MinMax(0.7f, 1.4f);
        blobs.EndSizeFactor = 0.3f;
        blobs.StartColor = Color.White;
        blobs.StartColor2 = new Color(255, 255, 255, 200);
        var drops = AddSystem(go, "Drops", sp("Sprites/FX/JuiceDrop"), sOrderBubble);
        drops.MaxParticles = 40;
        drops.Burst = 30;
        drops.StartSpeed = new MinMax(5f, 13f);
        drops.StartSize = new MinMax(0.15f, 0.35f);
        drops.VelocityStretch = 0.1f;
        drops.Gravity = 16f;
        drops.Damping = 0.25f;
        drops.StartLifetime = new MinMax(0.6f, 1.2f);
        drops.EndSizeFactor = 0.4f;
        drops.StartColor = Color.White;

        // Only the blobs and drops are handed over for recolouring. Flash and ring are in no list,
        // so they keep the white set above.
        go.AddComponent<BubbleFX>(b =>
        {
            b.ChangeColorParticles.Add(blobs);
            b.ChangeColorParticles.Add(drops);
        });
        return go;
    }

    private static GameObject BuildPaintFX(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "PaintFX", parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.Sprite = sp("Sprites/FX/JuiceSplash");
        ps.SortingOrder = sOrderPaint;
        ps.MaxParticles = 4;
        ps.Burst = 2;
        ps.ShapeRadius = 0.3f;
        ps.StartSpeed = new MinMax(0.1f, 0.6f);
        ps.StartSize = new MinMax(0.45f, 0.8f);
        ps.Damping = 0.05f;
        ps.StartLifetime = new MinMax(1.0f, 1.8f);
        ps.EndSizeFactor = 1.15f;
        ps.EndAlpha = 0f;
        ps.StartColor = Color.White with { A = 120 };
        // Outlasts the longest particle lifetime of 1.8 seconds, so the stains have faded out
        // before the object's time is up. Raise this too if StartLifetime grows.
        go.AddComponent<TimedFX>(t => t.Lifetime = 3f);
        return go;
    }

    private static GameObject BuildHitSpark(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "KnifeHitFX", parent);
        var flash = AddSystem(go, "Flash", sp("Sprites/FX/Spark"), sOrderSlash + 3);
        flash.MaxParticles = 2;
        flash.Burst = 1;
        flash.StartSpeed = 0;
        flash.StartSize = new MinMax(0.9f, 1.1f);
        flash.EndSizeFactor = 0.3f;
        flash.StartLifetime = new MinMax(0.14f, 0.16f);
        flash.StartColor = sSparkHot;
        flash.Blend = BlendMode.Additive;
        var sparks = AddSystem(go, "Sparks", sp("Sprites/FX/SparkStreak"), sOrderSlash + 3);
        sparks.MaxParticles = 20;
        sparks.Burst = 14;
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 70f;
        sparks.StartSpeed = new MinMax(4f, 10f);
        sparks.StartSize = new MinMax(0.06f, 0.12f);
        sparks.VelocityStretch = 0.4f;
        sparks.Gravity = 10f;
        sparks.Damping = 0.05f;
        sparks.StartLifetime = new MinMax(0.2f, 0.45f);
        sparks.StartColor = sSparkHot;
        sparks.StartColor2 = sSparkOrange;
        sparks.Blend = BlendMode.Additive;
        // Well above the longest spark lifetime of 0.45 seconds, so the timer does not cut the
        // burst short.
        go.AddComponent<TimedFX>(t => t.Lifetime = 1.5f);
        return go;
    }

    private static GameObject BuildTrail(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        // The name comes from KnifeController rather than a literal, so both classes agree on what
        // the trail object is called.
        var go = new GameObject(scene, KnifeController.TRAIL_NAME, parent);
        // A streak behind the handle (the knife points up along its flight) and a few glowing motes.
        var streak = new GameObject(scene, "Streak", go.Transform);
        var sr = streak.AddComponent<SpriteRenderer>();
        sr.Sprite = sp("Sprites/FX/KnifeTrail");
        sr.Color = new Color(255, 236, 170, 190);
        sr.SortingOrder = sOrderKnife - 1;
        float h = sr.Sprite?.Size.Y ?? 2.5f;
        // Shifts the streak down by half its height plus 0.55, which puts the top edge of a
        // centred sprite at -0.55 whatever its length. With the fallback height of 2.5 the centre
        // lies at -1.8. The sum relies on the Y scale below staying 1.
        streak.Transform.LocalPosition = new Vector3(0, -0.55f - h * 0.5f, 0);
        streak.Transform.LocalScale = new Vector3(1.1f, 1f, 1f);
        var motes = AddSystem(go, "Motes", sp("Sprites/FX/SoftDisc"), sOrderKnife - 1);
        motes.MaxParticles = 24;
        motes.Burst = 0;
        // The motes come as a steady stream instead of a burst. At 40 per second and at most 0.35
        // seconds of life, about 14 exist at once, which stays under the cap of 24.
        motes.RateOverTime = 40f;
        motes.Duration = -1f;
        motes.StartSpeed = new MinMax(0f, 0.4f);
        motes.StartSize = new MinMax(0.12f, 0.22f);
        motes.StartLifetime = new MinMax(0.2f, 0.35f);
        motes.StartColor = sTapGold with { A = 200 };
        motes.Blend = BlendMode.Additive;
        // An infinite lifetime means the timer never ends the trail, so it lasts until other code
        // releases it.
        go.AddComponent<TimedFX>(t => t.Lifetime = float.PositiveInfinity);
        return go;
    }

    private static void BuildCamera(Scene scene, Sprite? white)
    {
        var cam = new GameObject(scene, "Main Camera");
        var flash = new GameObject(scene, "Flash", cam.Transform);
        var sr = flash.AddComponent<SpriteRenderer>();
        sr.Sprite = white;
        // Starts fully transparent, so the flash is present but invisible until something raises
        // its alpha.
        sr.Color = Color.White with { A = 0 };
        sr.SortingOrder = sOrderFlash;
        if (white is not null)
        {
            // Wide enough for any window shape the letterbox allows.
            float w = 2f * scene.Camera.OrthographicSize * 1.2f;
            // Dividing by the sprite's size turns the wanted world size into a scale. With an
            // orthographic size of 5 the flash covers 12 by 11 units, so a white sprite of 0.5 by
            // 0.5 is scaled by 24 and 22. This is computed once, so a later change of the camera
            // size is not followed.
            flash.Transform.LocalScale = new Vector3(w / white.Size.X, 2f * scene.Camera.OrthographicSize * 1.1f / white.Size.Y, 1f);
        }
        // Added last, when the flash child already exists under the camera object.
        cam.AddComponent<CameraShake>();
    }
}
