/*
 * Builds in code the templates that KnifeManager throws and plays, plus a camera object with a
 * flash sprite and a shake. Build registers a builder function under a resource path, then
 * TemplateOf makes one copy from that path under an inactive holder. The copies are stored in the
 * fields of a new KnifeManager, whose Init turns them into pools, so a path must be registered
 * before its template is taken and the fields must be filled before Init runs. The damage-text
 * template goes back to the caller instead. The builders share the colours and drawing orders
 * declared at the top.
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
    /// Build uses these paths both to register a builder and to take a template from it, so the two
    /// uses must name the same constant.
    /// </summary>
    public const string sTapFXPath = "FX/TapFX";
    public const string sTextFXPath = "FX/TextFX";
    public const string sSlashFXPath = "FX/SlashFX";
    /// <summary>
    /// Build only registers this path: it takes no template from it and hands none to the spawner.
    /// </summary>
    public const string sBubbleFXPath = "FX/BubbleFX";
    public const string sPaintFXPath = "FX/PaintFX";
    public const string sKnifeHitFXPath = "FX/KnifeHitFX";
    public const string sKnifeTrailPath = "FX/KnifeTrail";

    // Drawing order of the play field (the enemy draws at 0, its shields above it).
    public const int sOrderPaint = -5;
    /// <summary>
    /// The trail draws one below this, at 19, so its streak and motes stay behind the blade.
    /// </summary>
    public const int sOrderKnife = 20;
    /// <summary>
    /// The slash layers spread from 29 (splat) to 32 (streak core) and the shield spark takes 33.
    /// An offset of 5 or more would reach the bubble's range.
    /// </summary>
    public const int sOrderSlash = 30;
    /// <summary>
    /// The bubble effect fills 35 to 37, which leaves 38 and 39 free below the tap burst.
    /// </summary>
    public const int sOrderBubble = 35;
    /// <summary>
    /// The tap burst fills 40 to 42: ring and glow at the bottom, sparks above them, stars on top.
    /// </summary>
    public const int sOrderTap = 40;
    public const int sOrderText = 50;
    public const int sOrderFlash = 1000;

    /// <summary>Thin box around the blade and handle of a knife picture (world units).</summary>
    public static readonly Vector2 sKnifeColliderSize = new(0.16f, 1.7f);

    /// <summary>
    /// Also colours the trail's motes, so a change here shows on powered-up knives as well as on
    /// taps.
    /// </summary>
    private static readonly Color sTapGold = new(255, 226, 120);
    private static readonly Color sTapWhite = new(255, 255, 240);
    private static readonly Color sSparkHot = new(255, 240, 170);
    private static readonly Color sSparkOrange = new(255, 150, 40);

    /// <summary>Builds the knife half of the scene; returns the damage-text template for the game manager.</summary>
    public static TextFX? Build(Scene scene)
    {
        var res = scene.Services.Resources;
        var manifest = SpriteManifest.Load(res);
        Sprite? Sp(string path) => manifest.LoadSprite(res, path);

        // Templates hang under this inactive object so that they exist to be copied but take no
        // part in play themselves.
        var holder = new GameObject(scene, "Templates");
        holder.SetActive(false);

        // ---- knives ----
        var roster = res.Load<KnivesConfig>(KnivesConfig.ResourcePath)?.Configs ?? [];
        // Positions follow the roster, because SpawnKnife indexes this array by knife kind. An
        // entry may stay null: SpawnKnife then logs a warning and returns null. A missing roster
        // gives an empty array.
        var knives = new KnifeController?[roster.Count];
        for (int i = 0; i < roster.Count; i++)
        {
            // The builder below may run again long after this loop, and a lambda would see the
            // loop variable's final value. With 18 kinds, capturing i directly would give later
            // copies index 18; this per-pass copy keeps the right one.
            int index = i;
            string name = roster[i].KnifeName;
            // A roster entry without a sprite path falls back on its name. The lookup happens once
            // here, outside the builder, so copies of this kind share the sprite.
            var sprite = Sp(string.IsNullOrEmpty(roster[i].KnifeSprite) ? "Sprites/Knives/" + name : roster[i].KnifeSprite);
            string path = Path(sKnifeTemplatePath, name);
            // The path comes from the knife's name, so two kinds need different names to keep
            // separate builders.
            res.RegisterPrefab(path, parent => BuildKnife(scene, parent, "Knife_" + name, sprite, index, null));
            knives[i] = TemplateOf<KnifeController>(res, path, holder);
        }

        // The array position is the numeric value of eBoosterType, which SpawnBooster uses as its
        // index. A new kind with value 6 would need a longer array here.
        var boosters = new KnifeController?[6];
        for (int i = 0; i < boosters.Length; i++)
        {
            var kind = (BoosterManager.eBoosterType)i;
            var sprite = Sp("Sprites/Boosters/" + kind.ToString());
            string path = Path(sBoosterTemplatePath, kind.ToString());
            // The outline comes from the manifest entry and is null when there is none;
            // BuildBooster receives it next to the sprite.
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

        // Runs after the registrations above because the effect templates are taken inside this
        // callback. Init sizes its pool arrays from these template arrays, so replacing them later
        // would leave its pools out of step.
        new GameObject(scene, "KnifeManager").AddComponent<KnifeManager>(m =>
        {
            m.KnifeTemplates = knives;
            m.BoosterKnifeTemplates = boosters;
            m.TapFXTemplate = TemplateOf<TapFX>(res, sTapFXPath, holder);
            m.SlashFXTemplate = TemplateOf<SlashFX>(res, sSlashFXPath, holder);
            m.PaintFX = TemplateOf<ParticleSystem>(res, sPaintFXPath, holder);
            // TimedFX is asked for because the effect has to return by itself: SpawnHitSpark
            // restarts that timer on each use.
            m.KnifeHitFX = TemplateOf<TimedFX>(res, sKnifeHitFXPath, holder);
            // The component found is the trail's TimedFX, which is what lets the trail be pooled.
            m.KnifeTrail = TemplateOf<PooledObject>(res, sKnifeTrailPath, holder);
            m.BoosterFXTemplates = BoosterTemplates.BuildEffects(scene, holder, Sp);
        });

        BuildCamera(scene, Sp("Sprites/FX/White"));
        return TemplateOf<TextFX>(res, sTextFXPath, holder);
    }

    /// <summary>
    /// Fills the single slot of a path format: "Knives/Booster/{0}" with "Rocket" gives
    /// "Knives/Booster/Rocket".
    /// </summary>
    private static string Path(string format, string name) => string.Format(System.Globalization.CultureInfo.InvariantCulture, format, name);

    /// <summary>A copy of the registered template kept under the inactive holder, to be copied again by the spawner and the pools.</summary>
    private static T? TemplateOf<T>(Resources res, string path, GameObject holder) where T : class
    {
        var go = res.Instantiate(path, holder.Transform);
        if (go is null) return null;
        // The root is searched before its children, so a component on the root wins over one of
        // the same type deeper down. Null comes back if neither has it, and the spawner's fields
        // accept that.
        return go.GetComponent<T>() ?? go.GetComponentInChildren<T>(true);
    }

    // ---- builders ----

    private static GameObject BuildKnife(Scene scene, Transform? parent, string name, Sprite? sprite, int index, BoosterManager.eBoosterType? kind)
    {
        // The index is the knife's roster position and the kind stays null for ordinary knives;
        // booster projectiles are built by BoosterTemplates.
        var go = new GameObject(scene, name, parent);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.SortingOrder = sOrderKnife;
        var box = go.AddComponent<BoxCollider>();
        // The width is 30% of the picture but at most 0.16, the height 90% of it. A picture of 0.4
        // by 2 gives 0.12 by 1.8; one 0.6 wide would give 0.18 and is cut to 0.16. The fixed
        // height of 1.7 counts only when there is no picture.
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

    private static GameObject BuildTapFX(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "TapFX", parent);
        var ring = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(0.35f, 0.4f), EndSizeFactor = 3.6f,
            StartLifetime = new MinMax(0.3f, 0.3f), StartColor = sTapWhite, Blend = BlendMode.Additive,
        }.AddChild(go, "Ring", sp("Sprites/FX/TapRing"), sOrderTap);

        var glow = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(0.9f, 1f), EndSizeFactor = 0.2f,
            StartLifetime = new MinMax(0.18f, 0.18f), StartColor = sTapGold with { A = 200 },
            Blend = BlendMode.Additive,
        }.AddChild(go, "Glow", sp("Sprites/FX/SoftDisc"), sOrderTap);

        // The burst of 10 stays below the limit of 16; raising Burst past MaxParticles needs both
        // numbers changed.
        var sparks = new ParticleLook
        {
            MaxParticles = 16, Burst = 10, StartSpeed = new MinMax(4f, 8f), StartSize = new MinMax(0.1f, 0.16f),
            VelocityStretch = 0.35f, Damping = 0.02f, StartLifetime = new MinMax(0.2f, 0.38f), StartColor = sTapWhite,
            StartColor2 = sTapGold, EndSizeFactor = 0.3f, Blend = BlendMode.Additive,
        }.AddChild(go, "Sparks", sp("Sprites/FX/SparkStreak"), sOrderTap + 1);

        var stars = new ParticleLook
        {
            MaxParticles = 6, Burst = 4, StartSpeed = new MinMax(1.5f, 3f), StartSize = new MinMax(0.18f, 0.3f),
            AngularVelocity = new MinMax(-360, 360), StartLifetime = new MinMax(0.35f, 0.55f), StartColor = sTapGold,
            Gravity = 3f, EndSizeFactor = 0.1f,
        }.AddChild(go, "Stars", sp("Sprites/FX/TapStar"), sOrderTap + 2);

        go.AddComponent<TapFX>();
        return go;
    }

    private static GameObject BuildTextFX(Scene scene, Transform? parent)
    {
        var go = new GameObject(scene, "TextFX", parent);
        var text = go.AddComponent<OutlinedText>();
        text.SortingOrder = sOrderText;
        go.AddComponent<TextFX>();
        return go;
    }

    private static GameObject BuildSlashFX(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "SlashFX", parent);

        // The bright streak along the cut.
        var streak = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(3.4f, 3.8f), EndSizeFactor = 1.15f,
            StartLifetime = new MinMax(0.22f, 0.26f), StartColor = Color.White, Blend = BlendMode.Additive,
        }.AddChild(go, "Streak", sp("Sprites/FX/Slash"), sOrderSlash + 1);
        var core = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(2.2f, 2.4f), EndSizeFactor = 0.6f,
            StartLifetime = new MinMax(0.12f, 0.14f), StartColor = Color.White,
        }.AddChild(go, "StreakCore", sp("Sprites/FX/Slash"), sOrderSlash + 2);

        // The juice: droplets sprayed forwards, a splat and a fine mist.
        var drops = new ParticleLook
        {
            MaxParticles = 16, Burst = 9, Shape = ParticleShape.Cone, ConeAngle = 55f, StartSpeed = new MinMax(3f, 8f),
            StartSize = new MinMax(0.14f, 0.3f), VelocityStretch = 0.12f, Gravity = 14f, Damping = 0.2f,
            StartLifetime = new MinMax(0.45f, 0.8f), EndSizeFactor = 0.5f, EndAlpha = 0.2f,
        }.AddChild(go, "Drops", sp("Sprites/FX/JuiceDrop"), sOrderSlash);
        var splat = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(0.9f, 1.2f), EndSizeFactor = 1.5f,
            StartLifetime = new MinMax(0.3f, 0.35f), StartColor = Color.White with { A = 230 },
        }.AddChild(go, "Splat", sp("Sprites/FX/JuiceSplash"), sOrderSlash - 1);
        var mist = new ParticleLook
        {
            MaxParticles = 10, Burst = 6, StartSpeed = new MinMax(1f, 4f), StartSize = new MinMax(0.08f, 0.18f),
            Gravity = 6f, StartLifetime = new MinMax(0.3f, 0.6f), StartColor = Color.White with { A = 210 },
        }.AddChild(go, "Mist", sp("Sprites/FX/SoftDisc"), sOrderSlash);

        // The layers are split by colour handling: streak and core keep their white, while drops,
        // splat and mist go in the list whose colour can be changed. A new juice layer belongs in
        // the second list.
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
        var flash = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(4.5f, 5f), EndSizeFactor = 1.4f,
            StartLifetime = new MinMax(0.25f, 0.25f), StartColor = Color.White with { A = 220 },
            Blend = BlendMode.Additive,
        }.AddChild(go, "Flash", sp("Sprites/FX/SoftDisc"), sOrderBubble + 2);
        var ring = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(1.5f, 1.5f), EndSizeFactor = 4.5f,
            StartLifetime = new MinMax(0.45f, 0.45f), StartColor = Color.White, Blend = BlendMode.Additive,
        }.AddChild(go, "Ring", sp("Sprites/FX/TapRing"), sOrderBubble + 1);

        var blobs = new ParticleLook
        {
            MaxParticles = 40, Burst = 28, ShapeRadius = 0.8f, StartSpeed = new MinMax(3f, 9f),
            StartSize = new MinMax(0.25f, 0.7f), Gravity = 9f, Damping = 0.15f, StartLifetime = new MinMax(0.7f, 1.4f),
            EndSizeFactor = 0.3f, StartColor = Color.White, StartColor2 = new Color(255, 255, 255, 200),
        }.AddChild(go, "Blobs", sp("Sprites/FX/Bubble"), sOrderBubble);
        var drops = new ParticleLook
        {
            MaxParticles = 40, Burst = 30, StartSpeed = new MinMax(5f, 13f), StartSize = new MinMax(0.15f, 0.35f),
            VelocityStretch = 0.1f, Gravity = 16f, Damping = 0.25f, StartLifetime = new MinMax(0.6f, 1.2f),
            EndSizeFactor = 0.4f, StartColor = Color.White,
        }.AddChild(go, "Drops", sp("Sprites/FX/JuiceDrop"), sOrderBubble);

        // Only the blobs and drops are listed for recolouring; flash and ring stay white.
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
        // AddTo puts the particle system on the root, not on a child, because SpawnPaint looks for
        // it there. SpawnPaint replaces the white with the juice colour but keeps this alpha of
        // 120, so the splash's opacity is set here.
        var ps = new ParticleLook
        {
            MaxParticles = 4, Burst = 2, ShapeRadius = 0.3f, StartSpeed = new MinMax(0.1f, 0.6f),
            StartSize = new MinMax(0.45f, 0.8f), Damping = 0.05f, StartLifetime = new MinMax(1.0f, 1.8f),
            EndSizeFactor = 1.15f, EndAlpha = 0f, StartColor = Color.White with { A = 120 },
        }.AddTo(go, sp("Sprites/FX/JuiceSplash"), sOrderPaint);
        // Must outlast the longest particle, 1.8 seconds, or splashes would vanish early.
        // SpawnPaint does not restart the timer with a value of its own.
        go.AddComponent<TimedFX>(t => t.Lifetime = 3f);
        return go;
    }

    private static GameObject BuildHitSpark(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, "KnifeHitFX", parent);
        var flash = new ParticleLook
        {
            MaxParticles = 2, Burst = 1, StartSpeed = 0, StartSize = new MinMax(0.9f, 1.1f), EndSizeFactor = 0.3f,
            StartLifetime = new MinMax(0.14f, 0.16f), StartColor = sSparkHot, Blend = BlendMode.Additive,
        }.AddChild(go, "Flash", sp("Sprites/FX/Spark"), sOrderSlash + 3);
        var sparks = new ParticleLook
        {
            MaxParticles = 20, Burst = 14, Shape = ParticleShape.Cone, ConeAngle = 70f,
            StartSpeed = new MinMax(4f, 10f), StartSize = new MinMax(0.06f, 0.12f), VelocityStretch = 0.4f,
            Gravity = 10f, Damping = 0.05f, StartLifetime = new MinMax(0.2f, 0.45f), StartColor = sSparkHot,
            StartColor2 = sSparkOrange, Blend = BlendMode.Additive,
        }.AddChild(go, "Sparks", sp("Sprites/FX/SparkStreak"), sOrderSlash + 3);
        // SpawnHitSpark restarts the timer with its own 1.5, so a longer effect needs both values
        // changed. The longest spark lives 0.45 seconds.
        go.AddComponent<TimedFX>(t => t.Lifetime = 1.5f);
        return go;
    }

    private static GameObject BuildTrail(Scene scene, Transform? parent, Func<string, Sprite?> sp)
    {
        var go = new GameObject(scene, KnifeController.TRAIL_NAME, parent);
        // A streak behind the handle (the knife points up along its flight) and a few glowing motes.
        var streak = new GameObject(scene, "Streak", go.Transform);
        var sr = streak.AddComponent<SpriteRenderer>();
        sr.Sprite = sp("Sprites/FX/KnifeTrail");
        sr.Color = new Color(255, 236, 170, 190);
        sr.SortingOrder = sOrderKnife - 1;
        // The height is needed to place the streak; 2.5 stands in when the picture is missing.
        float h = sr.Sprite?.Size.Y ?? 2.5f;
        // Moving down by half the height keeps the top of a centred picture at -0.55 whatever its
        // length: with h = 2.5 the centre lies at -1.8. The scale below leaves Y at 1, since
        // stretching it would push the top up into the knife.
        streak.Transform.LocalPosition = new Vector3(0, -0.55f - h * 0.5f, 0);
        streak.Transform.LocalScale = new Vector3(1.1f, 1f, 1f);
        // A steady stream instead of a burst: 40 motes a second living at most 0.35 seconds make
        // about 14 at once, well under the limit of 24.
        var motes = new ParticleLook
        {
            MaxParticles = 24, Burst = 0, RateOverTime = 40f, Duration = -1f, StartSpeed = new MinMax(0f, 0.4f),
            StartSize = new MinMax(0.12f, 0.22f), StartLifetime = new MinMax(0.2f, 0.35f),
            StartColor = sTapGold with { A = 200 }, Blend = BlendMode.Additive,
        }.AddChild(go, "Motes", sp("Sprites/FX/SoftDisc"), sOrderKnife - 1);
        // An infinite lifetime means the timer never ends the trail during a flight; the component
        // is here to make the root poolable.
        go.AddComponent<TimedFX>(t => t.Lifetime = float.PositiveInfinity);
        return go;
    }

    private static void BuildCamera(Scene scene, Sprite? white)
    {
        var cam = new GameObject(scene, "Main Camera");
        var flash = new GameObject(scene, "Flash", cam.Transform);
        var sr = flash.AddComponent<SpriteRenderer>();
        sr.Sprite = white;
        // Alpha 0 keeps the sheet invisible until something raises it; its order of 1000 puts it
        // above the other layers declared here.
        sr.Color = Color.White with { A = 0 };
        sr.SortingOrder = sOrderFlash;
        if (white is not null)
        {
            // Wide enough for any window shape the letterbox allows.
            float w = 2f * scene.Camera.OrthographicSize * 1.2f;
            // Dividing by the picture's size turns a wanted world size into a scale. With an
            // orthographic size of 5 and a picture of 2 by 2, the sheet is 12 by 11 units and the
            // scale 6 by 5.5.
            flash.Transform.LocalScale = new Vector3(w / white.Size.X, 2f * scene.Camera.OrthographicSize * 1.1f / white.Size.Y, 1f);
        }
        cam.AddComponent<CameraShake>();
    }
}
