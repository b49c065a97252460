using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Destroys its object once two seconds of real time have passed since it started.</summary>
public sealed class DestroyTimer : Component
{
    public const float sLifetimeMs = 2000f;

    private float timer;

    protected override void Start() => timer = Scene.Time.RealtimeSinceStartup;

    protected override void Update()
    {
        if ((Scene.Time.RealtimeSinceStartup - timer) * 1000f > sLifetimeMs) Destroy(GameObject);
    }
}
