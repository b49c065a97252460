using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The enemy's turret: it sits on the enemy and, once reloaded, knocks the next knife that comes within range
/// away. The player sees a muzzle flash and a bullet streak towards the knife.
/// </summary>
public class CounterAttack : Component
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LevelManager? mLevel;
    private LevelManager Level => mLevel.Alive() ? mLevel : mLevel = LevelManager.Of(Scene);

    public Prefab? BulletTemplate;
    private float mReloadTime;
    private float mRange;
    private float mTimer;
    private bool mSubscribed;

    public float Range => mRange;
    public float ReloadTime => mReloadTime;
    public float Timer => mTimer;

    /// <summary>Shots fired so far (the muzzle flash counts them too).</summary>
    public int ShotCount { get; private set; }

    public void Init(float reloadTime, float range, string bulletPath)
    {
        var lm = Level;
        Transform.Position = lm.Transform.Position;
        mReloadTime = reloadTime;
        mRange = range;
        BulletTemplate = string.IsNullOrEmpty(bulletPath) ? null : Scene.Services.Resources.LoadPrefab(bulletPath);
        if (BulletTemplate is null) Log.Warning("Turret bullet '" + bulletPath + "' is missing; the turret stays idle.");
        lm.CurrentCounterAttack = this;
        BuildTurret();
        if (!mSubscribed)
        {
            lm.EventEnemyDestroyed += OnEnemyDestroyed;
            mSubscribed = true;
        }
    }

    private Transform? mTurret;
    private float mAim = 90f;

    /// <summary>The turret's picture on the enemy.</summary>
    private void BuildTurret()
    {
        if (mTurret is not null) return;
        var go = new GameObject(Scene, "Turret", Transform);
        CombatScene.AddSprite(go, CombatScene.TurretSprite(Scene), CombatScene.ORDER_TURRET);
        go.Transform.LocalScale = new Vector3(0.85f, 0.85f, 1f);
        mTurret = go.Transform;
    }

    protected override void Update()
    {
        if (mTimer > 0f) mTimer -= Scene.Time.DeltaTime;
        if (mTurret is not null)
        {
            // it turns smoothly to its last target, and recoils a little after a shot
            float current = mTurret.Rotation;
            float goal = mAim - 90f;
            float delta = ((goal - current) % 360f + 540f) % 360f - 180f;
            mTurret.Rotation = current + delta * Math.Min(1f, 12f * Scene.Time.DeltaTime);
            float recoil = mReloadTime > 0f ? Math.Clamp(mTimer / mReloadTime, 0f, 1f) : 0f;
            float s = 0.85f * (1f - 0.12f * recoil * recoil);
            mTurret.LocalScale = new Vector3(s, s, 1f);
        }
    }

    public bool IsReady() => BulletTemplate is not null && mTimer <= 0f;

    /// <summary>A flying knife came within range: when reloaded, the turret knocks it away.</summary>
    public void KnifeOnRange(KnifeController target)
    {
        if (!IsReady() || !target.Alive()) return;
        mTimer = mReloadTime;
        var from = Transform.Position.AsVector2();
        var to = target.Transform.Position.AsVector2();
        var dir = EnemyController.SafeNormalize(to - from);
        if (dir == Vector2.Zero) dir = EnemyController.SafeNormalize(-target.Direction);
        if (dir == Vector2.Zero) dir = Vector2.UnitY;
        mAim = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI;
        if (mTurret is not null) mTurret.Rotation = mAim - 90f;
        ShowShot(from, to, dir);
        target.HitByBullet(new Vector3(dir, 0f));
    }

    /// <summary>The shot itself is only a picture: a flash at the muzzle and a streak that reaches the knife.</summary>
    private void ShowShot(Vector2 from, Vector2 to, Vector2 dir)
    {
        ShotCount++;
        if (BulletTemplate is null) return;
        var shot = BulletTemplate.Instantiate();
        shot.Transform.Position = new Vector3(from + dir * 0.9f, 0f);
        shot.Transform.Rotation = MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f;
        shot.GetComponent<CounterBullet>()?.Fire(from + dir * 0.9f, to);
    }

    public void OnEnemyDestroyed()
    {
        if (mSubscribed && LevelManager.IsInstanceValid()) Level.EventEnemyDestroyed -= OnEnemyDestroyed;
        mSubscribed = false;
        if (GameObject.Alive()) GameObject.Destroy();
    }

    protected override void OnDestroy()
    {
        if (mSubscribed && LevelManager.IsInstanceValid()) Level.EventEnemyDestroyed -= OnEnemyDestroyed;
        mSubscribed = false;
    }
}

/// <summary>The turret's visible shot: the muzzle flash pops, the bullet streaks to the knife in a blink, then both fade.</summary>
public class CounterBullet : Component
{
    public const float FLIGHT_TIME = 0.06f;

    private Vector2 mFrom;
    private Vector2 mTo;
    private float mTimer = -1f;
    private SpriteRenderer? mBullet;
    private SpriteRenderer? mFlash;
    private SpriteRenderer? mStreak;

    public void Fire(Vector2 from, Vector2 to)
    {
        mFrom = from;
        mTo = to;
        mTimer = 0f;
        mBullet = Transform.Find("Bullet")?.GameObject.GetComponent<SpriteRenderer>();
        mFlash = Transform.Find("Muzzle")?.GameObject.GetComponent<SpriteRenderer>();
        mStreak = Transform.Find("Streak")?.GameObject.GetComponent<SpriteRenderer>();
        if (mFlash is not null) mFlash.Transform.SetParent(null, true);
        if (mStreak is not null)
        {
            // a tracer from the muzzle to the knife, laid along the shot
            var t = mStreak.Transform;
            t.SetParent(null, false);
            var d = to - from;
            float len = d.Length();
            t.Position = new Vector3((from + to) * 0.5f, 0f);
            t.Rotation = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            float w = mStreak.Sprite is { } sp ? sp.Size.X : 1f;
            t.LocalScale = new Vector3(w > 0f ? len / w : 1f, 1.4f, 1f);
        }
    }

    protected override void Update()
    {
        if (mTimer < 0f) return;
        mTimer += Scene.Time.DeltaTime;
        float k = Math.Clamp(mTimer / FLIGHT_TIME, 0f, 1f);
        Transform.Position = new Vector3(Vector2.Lerp(mFrom, mTo, k), 0f);
        float fade = 1f - Math.Clamp((mTimer - FLIGHT_TIME) / 0.12f, 0f, 1f);
        if (mBullet is not null) mBullet.Color = Color.White.WithAlpha(fade);
        if (mFlash is not null)
        {
            float f = 1f - Math.Clamp(mTimer / 0.15f, 0f, 1f);
            mFlash.Color = Color.White.WithAlpha(f);
            float s = 0.9f + 0.7f * (1f - f);
            mFlash.Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (mStreak is not null)
        {
            float f = 1f - Math.Clamp(mTimer / 0.2f, 0f, 1f);
            mStreak.Color = sStreakColor.WithAlpha(f);
        }
        if (mTimer > FLIGHT_TIME + 0.15f)
        {
            mFlash?.GameObject.Destroy();
            mStreak?.GameObject.Destroy();
            GameObject.Destroy();
        }
    }

    private static readonly Color sStreakColor = new(255, 214, 120);

    protected override void OnDestroy()
    {
        if (mFlash.Alive()) mFlash.GameObject.Destroy();
        if (mStreak.Alive()) mStreak.GameObject.Destroy();
    }
}
