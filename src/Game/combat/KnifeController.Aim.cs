using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The aiming geometry the spawner shares with the knives: the enemy's extent, start points, angles.</summary>
public partial class KnifeController
{
    /// <summary>
    /// The enemy's angular extent as seen from <paramref name="start"/>: the last directions, in whole-degree steps
    /// either side of the line to the centre, whose rays still meet the enemy. On a boss both are the line to its
    /// centre. False when every direction meets the enemy (it surrounds the start point).
    /// </summary>
    public static bool FindDirection(Vector3 start, out Vector3 minDir, out Vector3 maxDir) =>
        FindDirection(Scene.Current, start, out minDir, out maxDir);

    /// <summary>As <see cref="FindDirection(Vector3, out Vector3, out Vector3)"/>, towards the enemy of <paramref name="scene"/>.</summary>
    public static bool FindDirection(Scene scene, Vector3 start, out Vector3 minDir, out Vector3 maxDir)
    {
        var lm = LevelManager.Of(scene);
        var s = new Vector2(start.X, start.Y);
        var enemy = lm.CurrentEnemy;
        if (enemy is CoconutController && enemy.Alive())
        {
            var c = enemy.Transform.Position;
            var d = SafeNormalize(new Vector2(c.X, c.Y) - s, Vector2.UnitX);
            minDir = maxDir = new Vector3(d, 0);
            return true;
        }

        var lp = lm.Transform.Position;
        var d0 = SafeNormalize(new Vector2(lp.X, lp.Y) - s, Vector2.UnitX);
        int mask = Layers.MaskOf(GameLayers.Enemy);
        var min = d0;
        for (int v = -1; ; v--)
        {
            var dir = Rotate(d0, v);
            if (!Physics2D.Raycast(scene, s, dir, float.PositiveInfinity, mask).Hit) break;
            min = dir;
            if (v < -360)
            {
                minDir = maxDir = new Vector3(min, 0);
                return false;
            }
        }
        minDir = new Vector3(min, 0);
        var max = d0;
        for (int w = 1; w <= 360; w++)
        {
            var dir = Rotate(d0, w);
            if (!Physics2D.Raycast(scene, s, dir, float.PositiveInfinity, mask).Hit)
            {
                maxDir = new Vector3(max, 0);
                return true;
            }
            max = dir;
        }
        maxDir = new Vector3(max, 0);
        return false;
    }

    /// <summary>Steps of 0.01 at most in <see cref="FindStartPos"/>: 30 units, far past any enemy.</summary>
    public const int sMaxStartPosSteps = 3000;

    /// <summary>
    /// Moves a start point outward along <paramref name="dir"/> in steps of 0.01 until a throw along
    /// <paramref name="throwDir"/> would miss the enemy, then 0.05 back: the line cuts the enemy about 0.05 inside
    /// its outermost point in that direction. The search is bounded, and a zero direction does not move the point.
    /// </summary>
    public static void FindStartPos(ref Vector3 start, Vector3 dir, Vector3 throwDir)
    {
        var step = new Vector2(dir.X, dir.Y);
        var along = new Vector2(throwDir.X, throwDir.Y);
        if (step.LengthSquared() < 1e-12f || along.LengthSquared() < 1e-12f) return;
        int mask = Layers.MaskOf(GameLayers.Enemy);
        var p = start;
        for (int i = 0; i < sMaxStartPosSteps; i++)
        {
            p += dir * 0.01f;
            if (!Physics2D.Raycast(new Vector2(p.X, p.Y), along, float.PositiveInfinity, mask).Hit) break;
            start = p;
        }
        start -= dir * 0.05f;
    }

    /// <summary>The z angle that turns the up axis onto <paramref name="direction"/>: -a to the right, a to the left.</summary>
    public static float UpAngleTo(Vector2 direction)
    {
        if (direction.LengthSquared() < 1e-12f) return 0f;
        var d = Vector2.Normalize(direction);
        float a = MathF.Acos(Math.Clamp(d.Y, -1f, 1f)) * 180f / MathF.PI;
        return direction.X > 0 ? -a : a;
    }

    /// <summary>Normalised, or <paramref name="fallback"/> for a vector of about zero length (never NaN).</summary>
    public static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        float l = v.Length();
        return l > 1e-6f && float.IsFinite(l) ? v / l : fallback;
    }

    /// <summary>Turns a vector by <paramref name="degrees"/> counter-clockwise.</summary>
    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        float a = degrees * MathF.PI / 180f;
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }

    internal static float Uniform(Random rnd, float min, float max) => min + (float)rnd.NextDouble() * (max - min);
}
