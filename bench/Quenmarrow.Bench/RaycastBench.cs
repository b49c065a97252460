using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>A knife's look-ahead: one short ray per layer through a busy scene (a food, shields, stuck knives, falling pieces).</summary>
[MemoryDiagnoser]
public class RaycastBench
{
    private Scene mScene = null!;
    private readonly Vector2 mOrigin = new(0.3f, 3.4f);
    private readonly Vector2 mDirection = new(0, -1);

    [GlobalSetup]
    public void Setup()
    {
        mScene = new Scene();
        mScene.MakeCurrent();
        var food = new GameObject(mScene, "Enemy") { Layer = GameLayers.Enemy };
        var outline = new Vector2[30];
        for (int i = 0; i < outline.Length; i++)
        {
            float a = MathF.PI * 2 * i / outline.Length;
            outline[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1.7f;
        }
        food.AddComponent<PolygonCollider>().SetPoints(outline);
        for (int i = 0; i < 3; i++)
        {
            var shield = new GameObject(mScene, "Shied") { Layer = GameLayers.Shied };
            shield.Transform.LocalPosition = new Vector3(MathF.Cos(i * 2.1f) * 2.6f, MathF.Sin(i * 2.1f) * 2.6f, 0);
            shield.Transform.LocalRotation = i * 120 + 45;
            shield.AddComponent<BoxCollider>().Size = new Vector2(1.6f, 0.3f);
        }
        // Knives stuck in a boss and falling pieces: colliders on the default layer that the masks skip.
        for (int i = 0; i < 200; i++)
        {
            var other = new GameObject(mScene, "Other") { Layer = Layers.Default };
            other.Transform.LocalPosition = new Vector3((i % 20) * 0.4f - 4, (i / 20) * 0.8f - 4, 0);
            other.AddComponent<CircleCollider>().Radius = 0.3f;
        }
    }

    /// <summary>Three masked rays, as a knife casts them every physics step.</summary>
    [Benchmark]
    public float ThreeLookAheadRays()
    {
        float d = 0;
        d += Physics2D.Raycast(mOrigin, mDirection, 1f, Layers.MaskOf(GameLayers.SpecialShield)).Distance;
        d += Physics2D.Raycast(mOrigin, mDirection, 1f, Layers.MaskOf(GameLayers.Shied)).Distance;
        d += Physics2D.Raycast(mOrigin, mDirection, 1f, Layers.MaskOf(GameLayers.Enemy)).Distance;
        return d;
    }
}
