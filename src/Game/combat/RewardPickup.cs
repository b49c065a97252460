using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The level's reward pickup: it waits grey beside the enemy, then bobs and glows once it is collected.</summary>
public class RewardPickup : Component
{
    /// <summary>Set when the pickup takes colour and starts its little dance.</summary>
    public bool Animate;

    private float mPhase;
    private Transform? mGraphic;

    protected override void Start() => mGraphic = Transform.Find("Graphic");

    protected override void Update()
    {
        if (!Animate || mGraphic is null) return;
        mPhase += Scene.Time.UnscaledDeltaTime;
        float s = 1f + 0.08f * MathF.Sin(mPhase * 14f);
        mGraphic.LocalScale = new Vector3(s, s, 1f);
        mGraphic.LocalRotation = 8f * MathF.Sin(mPhase * 9f);
    }
}
