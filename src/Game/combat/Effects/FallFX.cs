using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Added to a spent object (a knife shaken off a boss, a spent weapon): it is tossed up, drifts along the
/// direction while slowing, spins down, and is removed once it falls to y = -10.
/// </summary>
public class FallFX : Component
{
    public const float sGravity = 19.6f;
    public const float sBottom = -10f;

    private Vector3 mVelocity;
    private float mAngularVelocity;

    public Vector3 Velocity => mVelocity;
    public float AngularVelocity => mAngularVelocity;

    /// <summary>Moves the object to the default layer and throws it: velocity (x, 10, z) of the direction, 360°/s spin.</summary>
    public void Init(Vector3 direction)
    {
        GameObject.Layer = Layers.Default;
        mVelocity = new Vector3(direction.X, 10f, direction.Z);
        mAngularVelocity = 360f;
    }

    protected override void Update()
    {
        float dt = Scene.Time.DeltaTime;
        mVelocity.Y -= sGravity * dt;
        float k = Math.Clamp(dt, 0f, 1f);
        mVelocity.X += (0f - mVelocity.X) * k;
        mVelocity.Y += (0f - mVelocity.Y) * k;
        mAngularVelocity += (0f - mAngularVelocity) * Math.Clamp(0.5f * dt, 0f, 1f);
        var t = Transform;
        t.Position += new Vector3(mVelocity.X * dt, mVelocity.Y * dt, 0f);
        t.Rotation += mAngularVelocity * dt;
        if (t.Position.Y <= sBottom) GameObject.Destroy();
    }
}
