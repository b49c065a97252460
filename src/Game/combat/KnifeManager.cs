using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Makes every projectile that flies at the enemy and decides where it starts and where it goes: one timer per
/// unlocked knife kind (the idle damage), the player's taps and held finger (with the tap power that rises and
/// decays), and the shapes of the booster volleys and the 50-knife storm. A knife is aimed near one edge of the
/// enemy as seen from its start, so each one trims a slice off; on a boss knives fly at the centre.
/// </summary>
public class KnifeManager : SingletonMono<KnifeManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private LevelManager? mLevel;
    private SoundManager? mSound;
    private HapticManager? mHaptics;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);
    private SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    private HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);

    /// <summary>Tap throws per second at most.</summary>
    public static readonly float sMaxKnifePerSecond = 15f;

    /// <summary>Throws per second at most while the finger is held.</summary>
    public static readonly float sMaxKnifeByDrapPerSecond = 3f;

    /// <summary>Radius of the ring on which the automatic knives and the volleys start.</summary>
    public const float sSpawnRadius = 5f;

    /// <summary>Every throw of the spawner travels this far.</summary>
    public const float sThrowLength = 20f;

    /// <summary>Tap bursts made at start.</summary>
    public const int sTapFXPoolSize = 30;

    /// <summary>Spark shown when a knife bounces off a shield.</summary>
    public PooledObject? KnifeHitFX;

    /// <summary>Knife templates by roster index.</summary>
    public KnifeController?[] KnifeTemplates = [];

    /// <summary>Booster projectile templates by booster kind.</summary>
    public KnifeController?[] BoosterKnifeTemplates = [];

    public SlashFX? SlashFXTemplate;

    /// <summary>Juice splash on a cut (its object carries a <see cref="TimedFX"/> that returns it).</summary>
    public ParticleSystem? PaintFX;

    public TapFX? TapFXTemplate;

    /// <summary>Trail attached to knives while the tap power is above 1, and to the storm's knives.</summary>
    public PooledObject? KnifeTrail;

    /// <summary>The effects of the booster weapons' hits.</summary>
    public enum eBoosterFX
    {
        Shuriken = 0,
        Explosion = 1,
        NUM = 2,
    }

    /// <summary>Templates of the booster hit effects, by <see cref="eBoosterFX"/>.</summary>
    public TimedFX?[] BoosterFXTemplates = [];

    private bool mStartThrowKnife;
    private readonly List<float> mThrowTimer = new(18);
    private float mMutilRateByTap;
    private ObjectPool? mTapFXPool;

    /// <summary>Scene time of the last tap throw.</summary>
    public float fTapTimer = -999f;
    private bool mIsPointerDown;
    private Vector2 mTouchPos;
    private int mTapKnifeIndex;

    // PERF: the knives and the short effects are recycled rather than made per throw; one pool per template,
    // looked up once.
    private ObjectPool?[] mKnifePools = [];
    private ObjectPool?[] mBoosterPools = [];
    private ObjectPool? mSlashPool;
    private ObjectPool? mPaintPool;
    private ObjectPool? mHitSparkPool;
    private ObjectPool? mTrailPool;
    private ObjectPool?[] mBoosterFXPools = [];

    /// <summary>The tap power changed (the power gauge and the screen tint listen).</summary>
    public event Action<float>? EventTapPowerChanged;

    /// <summary>The player tapped (not raised for a held finger).</summary>
    public event Action? EventOnTap;

    /// <summary>A projectile of this spawner left (automatic, tap, volley or storm).</summary>
    public event Action<KnifeController>? EventKnifeThrown;

    public KnifeManager()
    {
        mMutilRateByTap = 1f;
    }

    /// <summary>Tap throws and held-finger throws so far (for the counters of the interface and the tests).</summary>
    public int TapThrowCount { get; private set; }

    public bool IsPointerDown => mIsPointerDown;
    public IReadOnlyList<float> ThrowTimers => mThrowTimer;
    public int TapKnifeIndex => mTapKnifeIndex;

    private Random Rnd => Scene.Services.Random;

    public void Init()
    {
        mStartThrowKnife = true;
        if (TapFXTemplate.Alive())
        {
            mTapFXPool = ObjectPool.GetPool(TapFXTemplate);
            ObjectPool.CachePool(TapFXTemplate, sTapFXPoolSize);
        }
        else
        {
            Log.Warning("KnifeManager has no tap burst template; taps show no burst.");
        }

        mThrowTimer.Clear();
        int total = Game.GetTotalNumKnife();
        var rnd = Rnd;
        for (int i = 0; i < total; i++) mThrowTimer.Add((float)rnd.NextDouble());

        mKnifePools = new ObjectPool?[KnifeTemplates.Length];
        for (int i = 0; i < KnifeTemplates.Length; i++) mKnifePools[i] = PoolOf(KnifeTemplates[i]);
        mBoosterPools = new ObjectPool?[BoosterKnifeTemplates.Length];
        for (int i = 0; i < BoosterKnifeTemplates.Length; i++) mBoosterPools[i] = PoolOf(BoosterKnifeTemplates[i]);
        mSlashPool = PoolOf(SlashFXTemplate);
        mPaintPool = PaintFX.Alive() ? PoolOf(PaintFX.GetComponent<PooledObject>()) : null;
        mHitSparkPool = PoolOf(KnifeHitFX);
        mTrailPool = PoolOf(KnifeTrail);
        mBoosterFXPools = new ObjectPool?[BoosterFXTemplates.Length];
        for (int i = 0; i < BoosterFXTemplates.Length; i++) mBoosterFXPools[i] = PoolOf(BoosterFXTemplates[i]);
    }

    private static ObjectPool? PoolOf(PooledObject? template) =>
        template.Alive() && template.GameObject.SourcePrefab is not null ? ObjectPool.GetPool(template) : null;

    public float GetTapPower() => mMutilRateByTap;

    protected override void Update()
    {
        // 1. The automatic knives, each on its own timer.
        if (mStartThrowKnife && CanThrow())
        {
            var gm = Game;
            float dt = Scene.Time.DeltaTime;
            for (int i = 0; i < mThrowTimer.Count; i++)
            {
                if (gm.GetKnifeLevel(i) <= 0) continue;
                float t = mThrowTimer[i] + dt;
                if (t >= gm.GetKnifeReloadTime(i))
                {
                    // The overshoot is dropped, so a kind fires on whole frames only.
                    mThrowTimer[i] = 0;
                    GenerateKnifeAndThrow(i);
                }
                else
                {
                    mThrowTimer[i] = t;
                }
            }
        }

        // 2. The tap power falls back towards 1.
        if (mMutilRateByTap > 1f)
        {
            mMutilRateByTap = MathF.Max(1f, mMutilRateByTap - 3f * Scene.Time.DeltaTime);
            EventTapPowerChanged?.Invoke(mMutilRateByTap);
        }

        // 3. A held finger keeps throwing.
        if (mIsPointerDown) OnTouch(mTouchPos, true);
    }

    /// <summary>The enemy is ready, no popup is open, no tutorial runs and the time-boss mode is not lost.</summary>
    private bool CanThrow() =>
        Level.CheckReadyEnemy() && !CombatGate.IsPopupOpen(Scene) && !CombatGate.IsTutorialRunning(Scene) && !CombatGate.IsTimeBossLost(Scene);

    // ---- touches ----

    /// <summary>A tap (or, every frame, a held finger): raises the tap power and throws, within the rate limits.</summary>
    public void OnTouch(Vector2 touchPos, bool byDrap)
    {
        mMutilRateByTap = MathF.Min(3f, mMutilRateByTap + 0.2f);
        EventTapPowerChanged?.Invoke(mMutilRateByTap);
        if (!byDrap) EventOnTap?.Invoke();

        bool firstTutorial = CombatGate.IsFirstTutorial(Scene);
        if (!Level.CheckReadyEnemy() || CombatGate.IsPopupOpen(Scene) ||
            (CombatGate.IsTutorialRunning(Scene) && !firstTutorial) || CombatGate.IsTimeBossLost(Scene)) return;

        float now = Scene.Time.Time;
        float wait = byDrap ? 1f / sMaxKnifeByDrapPerSecond : 1f / sMaxKnifePerSecond;
        if (!firstTutorial && now - fTapTimer < wait) return;
        fTapTimer = now;
        TapThrowCount++;
        GenerateKnifeAndThrowByTap(touchPos);

        if (mTapFXPool is not null)
        {
            var fx = mTapFXPool.GetObject();
            if (fx is not null)
            {
                var world = Scene.Camera.ScreenToWorld(touchPos);
                var off = RandomInsideCircle(Rnd) * 0.3f;
                fx.Transform.Position = new Vector3(world + off, -2f);
            }
        }
        Sound.PlaySFX(SoundManager.SOUND_SFX.KNIFE_THROW_6);
        Haptics?.DoHaptic(HapticTypes.LightImpact);
    }

    public void OnPointerDown(Vector2 touchPos)
    {
        mIsPointerDown = true;
        mTouchPos = touchPos;
    }

    public void OnPointerUp() => mIsPointerDown = false;

    public void OnDrag(Vector2 touchPos) => mTouchPos = touchPos;

    // ---- throws ----

    /// <summary>An automatic throw of one kind from a random point of the ring, trimming one edge of the enemy.</summary>
    public void GenerateKnifeAndThrow(int knifeIndex)
    {
        var centre = CentreOf();
        var u = RandomDirection(Rnd);
        var knife = SpawnKnife(knifeIndex, new Vector3(centre + u * sSpawnRadius, 0));
        if (knife is null) return;
        if (!KnifeController.FindDirection(Scene, knife.Transform.Position, out var minDir, out var maxDir))
        {
            // Every direction from here meets the enemy: the knife is not thrown, so it goes at once.
            knife.Despawn();
            return;
        }
        var dir = AimBetween(knife, minDir, maxDir, 0.1f, 0.9f);
        Launch(knife, new Vector3(dir, 0), 4f, 0f);
    }

    /// <summary>A tap's throw: inside the enemy it trims the touched edge (a boss: straight at it); outside, it aims near an edge.</summary>
    public void GenerateKnifeAndThrowByTap(Vector2 touchPos)
    {
        var lm = Level;
        var enemy = lm.CurrentEnemy;
        if (!enemy.Alive()) return;
        var T = Scene.Camera.ScreenToWorld(touchPos);
        var cp = enemy.Transform.Position;
        var c = new Vector2(cp.X, cp.Y);
        Vector2 throwDir;
        Vector3 start;

        if (ContainsPoint(enemy, T))
        {
            if (enemy is CoconutController)
            {
                var d = KnifeController.SafeNormalize(c - T, Vector2.UnitX);
                start = new Vector3(T - d * 7f, 0);
                throwDir = d;
            }
            else
            {
                // A touch on the very centre has no direction of its own: the right vector stands in.
                var d = KnifeController.SafeNormalize(c - T, Vector2.UnitX);
                throwDir = KnifeController.SafeNormalize(new Vector2(d.Y, -d.X), Vector2.UnitY);
                start = new Vector3(T - throwDir * 7f, 0);
                KnifeController.FindStartPos(ref start, new Vector3(-d, 0), new Vector3(throwDir, 0));
            }
        }
        else
        {
            if (!KnifeController.FindDirection(Scene, new Vector3(T, 0), out var minDir, out var maxDir)) return;
            float t = TapAim(Vector2.Distance(T, c), CombatGate.IsFirstTutorial(Scene));
            throwDir = KnifeController.SafeNormalize(Vector2.Lerp(Flat(minDir), Flat(maxDir), t), Flat(minDir));
            start = new Vector3(T - throwDir * 3f, 0);
        }

        // Multi Throw: the tap throws a volley side by side, each knife the next kind in turn.
        int count = FormularManager.GetKnivesPerTap();
        var side = new Vector2(throwDir.Y, -throwDir.X);
        int unlocked = Math.Max(1, Game.GetNumUnlockedKnife());
        for (int n = 0; n < count; n++)
        {
            if (mTapKnifeIndex >= unlocked) mTapKnifeIndex = 0;
            var at = start + new Vector3(side * ((n - (count - 1) * 0.5f) * sMultiThrowSpacing), 0);
            var knife = SpawnKnife(mTapKnifeIndex, at);
            mTapKnifeIndex = (mTapKnifeIndex + 1) % unlocked;
            if (knife is not null) Launch(knife, new Vector3(throwDir, 0), 4f, mMutilRateByTap * 0.002f);
        }
    }

    /// <summary>World units between two knives of one tap's volley.</summary>
    public const float sMultiThrowSpacing = 0.45f;

    /// <summary>
    /// Where between the two edges a tap outside the enemy aims: t0 (0.15 in the first tutorial, else 0.1) within
    /// distance 2 of the centre, t0 ÷ 2 beyond 3.5, linear between.
    /// </summary>
    public static float TapAim(float distance, bool firstTutorial)
    {
        float t0 = firstTutorial ? 0.15f : 0.1f;
        float k = Math.Clamp((distance - 2f) / 1.5f, 0f, 1f);
        return t0 + (t0 / 2f - t0) * k;
    }

    // ---- boosters ----

    /// <summary>A booster fired: the rocket ring, the shuriken ring, or one of the four other volleys. Returns the projectiles that left.</summary>
    public int PlayBooster(BoosterManager.eBoosterType type) => type switch
    {
        BoosterManager.eBoosterType.Rocket => GenerateAndThrowThreeKnife(),
        BoosterManager.eBoosterType.Shuriken => GenerateAndThrowShuriken(),
        _ => GenerateBoosterKnifeAndThrow(type),
    };

    private float BoosterFloor() => CombatGate.IsTimeBossMode(Scene) ? 0.05f : 0.1f;

    /// <summary>Saw and fork rings at the centre, big knives trimming the edges, one scissor.</summary>
    public int GenerateBoosterKnifeAndThrow(BoosterManager.eBoosterType type)
    {
        int n = type == BoosterManager.eBoosterType.Scissor ? 1 : CombatGate.GetBoosterLevel(Scene, type) + 3;
        if (n <= 0) return 0;
        int thrown = 0;
        float m = BoosterFloor();
        float minDmg = type == BoosterManager.eBoosterType.Scissor ? m : m / n;
        float speed = type == BoosterManager.eBoosterType.Saw ? 2f : 5f;
        var centre = CentreOf();
        var u = RandomDirection(Rnd);
        for (int k = 0; k < n; k++)
        {
            var start = centre + u * sSpawnRadius;
            var knife = SpawnBooster(type, new Vector3(start, 0));
            u = KnifeController.Rotate(u, 360f / n);
            if (knife is null) continue;
            knife.NumKnife = n;
            Vector2 dir;
            if (type is BoosterManager.eBoosterType.Saw or BoosterManager.eBoosterType.Fork)
            {
                dir = KnifeController.SafeNormalize(centre - start, Vector2.UnitY);
            }
            else
            {
                if (!KnifeController.FindDirection(Scene, knife.Transform.Position, out var minDir, out var maxDir))
                {
                    knife.Despawn();
                    continue;
                }
                dir = AimBetween(knife, minDir, maxDir, 0.2f, 0.8f);
            }
            if (Launch(knife, new Vector3(dir, 0), speed, minDmg)) thrown++;
        }
        return thrown;
    }

    /// <summary>The rocket ring: level + 4 projectiles at radius 4.3, each flying at the centre.</summary>
    public int GenerateAndThrowThreeKnife() => ThrowRing(BoosterManager.eBoosterType.Rocket, 4.3f);

    /// <summary>The shuriken ring: level + 4 projectiles at radius 5, each flying at the centre.</summary>
    public int GenerateAndThrowShuriken() => ThrowRing(BoosterManager.eBoosterType.Shuriken, sSpawnRadius);

    private int ThrowRing(BoosterManager.eBoosterType type, float radius)
    {
        int n = CombatGate.GetBoosterLevel(Scene, type) + 4;
        if (n <= 0) return 0;
        int thrown = 0;
        float minDmg = BoosterFloor() / n;
        int turn = 360 / n;
        var centre = CentreOf();
        var u = RandomDirection(Rnd);
        for (int k = 0; k < n; k++)
        {
            var knife = SpawnBooster(type, new Vector3(centre + u * radius, 0));
            var dir = -u;
            u = KnifeController.Rotate(u, turn);
            if (knife is null) continue;
            knife.NumKnife = n;
            if (Launch(knife, new Vector3(dir, 0), 3f, minDmg)) thrown++;
        }
        return thrown;
    }

    /// <summary>The cooldown skill: 50 knives of random unlocked kinds leave at once, fanned 7 degrees apart, with trails.</summary>
    public void PlayCooldownBooster()
    {
        Sound.PlaySFX(SoundManager.SOUND_SFX.SPECIAL_SKILL);
        var rnd = Rnd;
        var centre = CentreOf();
        var u = RandomDirection(rnd);
        int unlocked = Math.Max(1, Game.GetNumUnlockedKnife());
        float minDmg = CombatGate.IsTimeBossMode(Scene) ? 0.001f : 0.002f;
        for (int i = 0; i < 50; i++)
        {
            var knife = SpawnKnife(rnd.Next(unlocked), new Vector3(centre + u * sSpawnRadius, 0));
            u = KnifeController.Rotate(u, 7f);
            if (knife is null) continue;
            KnifeController.FindDirection(Scene, knife.Transform.Position, out var minDir, out var maxDir);
            var dir = Vector3.Lerp(minDir, maxDir, 0.1f);
            if (Launch(knife, dir, 2f, minDmg)) knife.AttachTrail();
        }
    }

    /// <summary>Every throw of this spawner: length 20, linear. False when the knife had nowhere to go and is gone.</summary>
    private bool Launch(KnifeController knife, Vector3 direction, float speed, float minDmg)
    {
        knife.Throw(direction, sThrowLength, speed, minDmg, Ease.Linear);
        if (!knife.IsActiveAndEnabled || knife.Direction == Vector2.Zero) return false;
        EventKnifeThrown?.Invoke(knife);
        return true;
    }

    // ---- making things ----

    /// <summary>A knife of the kind at <paramref name="position"/>, unrotated and unmirrored; null for a kind without a template.</summary>
    public KnifeController? SpawnKnife(int knifeIndex, Vector3 position)
    {
        if ((uint)knifeIndex >= (uint)KnifeTemplates.Length || !KnifeTemplates[knifeIndex].Alive())
        {
            Log.Warning("No knife template for kind " + knifeIndex.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".");
            return null;
        }
        var pool = knifeIndex < mKnifePools.Length ? mKnifePools[knifeIndex] : null;
        return Take(KnifeTemplates[knifeIndex]!, pool, position);
    }

    /// <summary>A booster projectile of the kind at <paramref name="position"/>; null when there is no template.</summary>
    public KnifeController? SpawnBooster(BoosterManager.eBoosterType type, Vector3 position)
    {
        int i = (int)type;
        if ((uint)i >= (uint)BoosterKnifeTemplates.Length || !BoosterKnifeTemplates[i].Alive())
        {
            Log.Warning("No booster template for " + type.ToString() + ".");
            return null;
        }
        var pool = i < mBoosterPools.Length ? mBoosterPools[i] : null;
        return Take(BoosterKnifeTemplates[i]!, pool, position);
    }

    private static KnifeController? Take(KnifeController template, ObjectPool? pool, Vector3 position)
    {
        KnifeController? knife;
        if (pool is not null)
        {
            knife = pool.GetObject() as KnifeController;
            if (knife is null) return null;
            knife.Transform.SetParent(null, false);
        }
        else
        {
            knife = Instantiate(template.GameObject).GetComponent<KnifeController>();
            if (knife is null) return null;
        }
        knife.ResetForThrow();
        var t = knife.Transform;
        t.LocalPosition = position;
        t.LocalRotation = 0;
        t.LocalScale = Vector3.One;
        return knife;
    }

    internal SlashFX? SpawnSlash(Vector3 position)
    {
        SlashFX? fx = mSlashPool?.GetObject() as SlashFX;
        if (fx is null && SlashFXTemplate.Alive()) fx = Instantiate(SlashFXTemplate.GameObject).GetComponent<SlashFX>();
        if (fx is null) return null;
        fx.Transform.LocalPosition = position;
        fx.Transform.LocalRotation = 0;
        return fx;
    }

    internal void SpawnPaint(Vector3 position, Color fxColor)
    {
        if (!PaintFX.Alive()) return;
        GameObject? go = mPaintPool?.GetObject()?.GameObject;
        go ??= Instantiate(PaintFX.GameObject);
        go.Transform.LocalPosition = position;
        var ps = go.GetComponent<ParticleSystem>();
        if (ps is null) return;
        // The template's own alpha with the enemy's juice colour.
        ps.StartColor = new Color(fxColor.R, fxColor.G, fxColor.B, PaintFX.StartColor.A);
        ps.Clear();
        ps.Play();
        if (go.GetComponent<TimedFX>() is null) go.Destroy(3f);
    }

    internal void SpawnHitSpark(Vector3 position, float rotation)
    {
        if (!KnifeHitFX.Alive()) return;
        GameObject? go = mHitSparkPool?.GetObject()?.GameObject;
        go ??= Instantiate(KnifeHitFX.GameObject);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        if (go.GetComponent<TimedFX>() is { } timed) timed.Restart(1.5f);
        else go.Destroy(1.5f);
    }

    /// <summary>A booster hit effect at <paramref name="position"/>, from its pool; it goes back by itself.</summary>
    internal void SpawnBoosterFX(eBoosterFX kind, Vector3 position, float rotation)
    {
        int i = (int)kind;
        if ((uint)i >= (uint)BoosterFXTemplates.Length || !BoosterFXTemplates[i].Alive()) return;
        var template = BoosterFXTemplates[i]!;
        var pool = i < mBoosterFXPools.Length ? mBoosterFXPools[i] : null;
        GameObject? go = pool?.GetObject()?.GameObject;
        go ??= Instantiate(template.GameObject);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        if (go.GetComponent<TimedFX>() is { } timed) timed.Restart(template.Lifetime);
        else go.Destroy(2f);
    }

    internal void AttachTrail(KnifeController knife)
    {
        if (!KnifeTrail.Alive()) return;
        GameObject? go = mTrailPool?.GetObject()?.GameObject;
        go ??= Instantiate(KnifeTrail.GameObject);
        go.Name = KnifeController.TRAIL_NAME;
        go.Transform.SetParent(knife.Transform, false);
        go.Transform.LocalPosition = Vector3.Zero;
        go.Transform.LocalRotation = 0;
        go.Transform.LocalScale = Vector3.One;
    }

    // ---- helpers ----

    private Vector2 CentreOf()
    {
        var p = Level.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Near the first edge (r &lt; 50) or, mirrored, near the second.</summary>
    private Vector2 AimBetween(KnifeController knife, Vector3 minDir, Vector3 maxDir, float near, float far)
    {
        var a = Flat(minDir);
        var b = Flat(maxDir);
        if (Rnd.Next(100) < 50) return KnifeController.SafeNormalize(Vector2.Lerp(a, b, near), a);
        knife.Transform.LocalScale = new Vector3(-1, 1, 1);
        return KnifeController.SafeNormalize(Vector2.Lerp(a, b, far), b);
    }

    private static bool ContainsPoint(EnemyController enemy, Vector2 world)
    {
        var collider = enemy.GetComponent<Collider2D>();
        if (collider is not null && collider.Enabled) return collider.OverlapPoint(world);
        var sliceable = enemy.GetComponent<Sliceable>();
        return sliceable is not null && sliceable.ContainsWorldPoint(world);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>A random point inside the unit circle.</summary>
    public static Vector2 RandomInsideCircle(Random rnd)
    {
        while (true)
        {
            var p = new Vector2((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1);
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    /// <summary>A random point inside the unit circle, normalised (the right vector for the centre itself).</summary>
    public static Vector2 RandomDirection(Random rnd) => KnifeController.SafeNormalize(RandomInsideCircle(rnd), Vector2.UnitX);
}
