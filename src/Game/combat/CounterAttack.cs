using Quenmarrow.Engine;

#pragma warning disable CS0169, CS0649, CS0414 // filled in as the pieces land

namespace Quenmarrow;

/// <summary>The enemy's turret: it knocks approaching knives away, once per reload.</summary>
public class CounterAttack : Component
{
    public Prefab? BulletTemplate;
    private float mReloadTime;
    private float mRange;
    private float mTimer;

    public float Range => mRange;
    public float ReloadTime => mReloadTime;

    public void Init(float reloadTime, float range, string bulletPath)
    {
        mReloadTime = reloadTime;
        mRange = range;
        BulletTemplate = Scene.Services.Resources.LoadPrefab(bulletPath);
    }

    public bool IsReady() => BulletTemplate is not null && mTimer <= 0f;

    /// <summary>A flying knife came within range: when reloaded, the turret knocks it away.</summary>
    public void KnifeOnRange(KnifeController target) { }

    public void OnEnemyDestroyed() { }
}
