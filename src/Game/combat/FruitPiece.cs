using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A piece cut off the food: it flies off under gravity, spinning, and is removed below the screen.</summary>
public class FruitPiece : Component
{
    public const float GRAVITY = -19.6f;
    public const float KILL_Y = -10f;

    private Vector2 mVelocity;
    private float mAngleVelocity;
    private bool mRecentred;

    public Vector2 Velocity => mVelocity;
    public float AngleVelocity => mAngleVelocity;

    public void Init(Vector2 direction)
    {
        // off the enemy's layer at once, so no later cut in this frame finds it
        GameObject.Layer = Layers.Default;
        var p = Transform.Position.AsVector2();
        var c = BoundsCentre();
        var outward = EnemyController.SafeNormalize(c - p);
        if (outward == Vector2.Zero)
        {
            // A piece whose middle is its origin still has to go somewhere: straight up, then down.
            outward = Vector2.UnitY;
        }
        var dir = EnemyController.SafeNormalize(direction);
        mVelocity = dir == Vector2.Zero ? outward * 27.5f : (dir * 0.5f + outward * 0.5f) * 7.5f;
        mVelocity.Y = 7f;
        mAngleVelocity = 360f;
    }

    private Vector2 BoundsCentre()
    {
        if (GetComponent<PolygonCollider>() is { PointCount: >= 3 } pc) return pc.Bounds.Center;
        if (GetComponent<MeshRenderer>() is { Positions.Length: >= 3 } mr)
        {
            var b = PolygonMath.Bounds(mr.Positions);
            return Transform.TransformPoint(b.Center);
        }
        return Transform.Position.AsVector2();
    }

    protected override void Update()
    {
        if (!mRecentred) Recentre();
        float dt = Scene.Time.DeltaTime;
        mVelocity.Y += GRAVITY * dt;
        mVelocity = Vector2.Lerp(mVelocity, Vector2.Zero, Math.Min(1f, dt));
        mAngleVelocity += (0f - mAngleVelocity) * Math.Min(1f, 2f * dt);
        var pos = Transform.Position;
        Transform.Position = new Vector3(pos.X + mVelocity.X * dt, pos.Y + mVelocity.Y * dt, pos.Z);
        Transform.Rotation += mAngleVelocity * dt;
        if (Transform.Position.Y <= KILL_Y) GameObject.Destroy();
    }

    /// <summary>The piece turns about its own middle from now on, and knives no longer meet it.</summary>
    private void Recentre()
    {
        mRecentred = true;
        if (GetComponent<MeshRenderer>() is { Positions.Length: >= 3 } mr)
        {
            var local = PolygonMath.Bounds(mr.Positions).Center;
            if (local != Vector2.Zero)
            {
                var world = Transform.TransformPoint(local);
                var shifted = new Vector2[mr.Positions.Length];
                for (int i = 0; i < shifted.Length; i++) shifted[i] = mr.Positions[i] - local;
                mr.Positions = shifted;
                var pos = Transform.Position;
                Transform.Position = new Vector3(world, pos.Z);
            }
        }
        if (GetComponent<PolygonCollider>() is { } pc)
        {
            pc.Enabled = false;
            Destroy(pc);
        }
        if (GetComponent<Sliceable>() is { } sl)
        {
            sl.Enabled = false;
            Destroy(sl);
        }
    }
}
