using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quenmarrow.Engine;

namespace Quenmarrow.Bench;

/// <summary>Cutting one 64-point food outline (an apple with a dip at the stem), the knife's hot path.</summary>
[MemoryDiagnoser]
public class SliceBench
{
    private readonly Vector2[] mOutline = new Vector2[64];
    private readonly Vector2[] mUvs = new Vector2[64];
    private readonly Vector2[] mCutter = new Vector2[12];
    private readonly List<SlicePiece> mPieces = new(16);
    private readonly int[] mIndices = new int[PolygonMath.TriangulationCapacity(64)];
    private readonly List<SliceResult> mResults = new(4);
    private Scene mScene = null!;
    private Texture mTexture = null!;

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < mOutline.Length; i++)
        {
            float a = MathF.PI * 2 * i / mOutline.Length;
            float r = 1.7f * (1 + 0.08f * MathF.Sin(2 * a) + 0.05f * MathF.Cos(3 * a) - 0.18f * MathF.Exp(-8 * (a - MathF.PI / 2) * (a - MathF.PI / 2)));
            mOutline[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
            mUvs[i] = new Vector2(mOutline[i].X / 3.75f + 0.5f, 0.5f - mOutline[i].Y / 3.75f);
        }
        for (int i = 0; i < mCutter.Length; i++)
        {
            float a = MathF.PI * 2 * i / mCutter.Length, r = i % 2 == 0 ? 0.6f : 0.25f;
            mCutter[i] = new Vector2(1.6f + MathF.Cos(a) * r, 0.2f + MathF.Sin(a) * r);
        }
        mScene = new Scene();
        mScene.MakeCurrent();
        mTexture = Texture.Virtual("apple", 480, 480);
        // Warm the slicer's scratch buffers so that the runs measure the steady state.
        SliceLine();
        Burst();
        Outline();
    }

    /// <summary>A knife's straight cut: two pieces with their points and UVs.</summary>
    [Benchmark]
    public int SliceLine()
    {
        mPieces.Clear();
        return Slicer.SliceLine(mOutline, mUvs, new Vector2(-10, 0.3f), new Vector2(10, 0.5f), mPieces);
    }

    /// <summary>The death burst: eight wedges around the centre.</summary>
    [Benchmark]
    public int Burst()
    {
        mPieces.Clear();
        return Slicer.SliceBurst(mOutline, mUvs, new Vector2(0.1f, -0.05f), 8, 17, mPieces);
    }

    /// <summary>A shuriken's star biting into the rim.</summary>
    [Benchmark]
    public int Outline()
    {
        mPieces.Clear();
        return Slicer.SliceOutline(mOutline, mUvs, mCutter, mPieces);
    }

    /// <summary>Re-meshing a piece: ear clipping into a reused index buffer.</summary>
    [Benchmark]
    public int Triangulate() => PolygonMath.Triangulate(mOutline, mIndices);

    /// <summary>The whole knife cut in the scene: the food object, its cut into two piece objects (meshes and colliders rebuilt), cleared at the frame's end.</summary>
    [Benchmark]
    public int CutFoodObject()
    {
        int pieces = MakeAndCut(cut: true);
        mScene.Frame(1f / 60);
        return pieces;
    }

    /// <summary>The same food object made and cleared without a cut, to subtract from <see cref="CutFoodObject"/>.</summary>
    [Benchmark]
    public int FoodObjectOnly()
    {
        int pieces = MakeAndCut(cut: false);
        mScene.Frame(1f / 60);
        return pieces;
    }

    private int MakeAndCut(bool cut)
    {
        var go = new GameObject(mScene, "Enemy") { Layer = GameLayers.Enemy };
        go.AddComponent<PolygonCollider>();
        var sl = go.AddComponent<Sliceable>();
        sl.Renderer.Texture = mTexture;
        sl.SetOutline(mOutline, mUvs);
        if (!cut)
        {
            go.Destroy();
            return 0;
        }
        mResults.Clear();
        Slicing.SliceAll(new Vector2(-10, 0.3f), new Vector2(10, 0.5f), mResults, Layers.MaskOf(GameLayers.Enemy));
        int n = 0;
        foreach (var r in mResults)
            foreach (var p in r.Pieces)
            {
                p.GameObject.Destroy();
                n++;
            }
        return n;
    }
}
