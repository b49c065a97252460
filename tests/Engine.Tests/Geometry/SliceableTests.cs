/*
 * Cuts live scene objects with a line, a burst or a closed outline and checks what takes their
 * place. MakeFood builds the usual target, an octagon with a mesh and a collider; the cutting
 * tests then call Slicing with world coordinates and read the SliceResult entries put in their
 * list. A cut object is out of play at once but stays in the scene until mScene.Frame runs, so a
 * test that counts what is left has to run a frame first. Other tests cover the outline itself:
 * its UVs, its origin, sharing it between objects, and drawing it.
 */
using System.Numerics;

namespace Quenmarrow.Engine.Tests.Geometry;

public class SliceableTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no food is left over from another
    /// one and object counts can be exact.
    /// </summary>
    private readonly Scene mScene = new();

    /// <summary>
    /// The Slicing and Physics2D calls take no scene argument, so this scene has to be the current
    /// one before a test body starts.
    /// </summary>
    public SliceableTests() => mScene.MakeCurrent();

    // A 2 x 2 unit picture in the lower right quarter of a 512 x 512 texture, pivot in the middle.
    private static readonly Sprite sSprite = new(Texture.Virtual("food", 512, 512), new RectF(256, 256, 256, 256), new Vector2(0.5f, 0.5f), 128f, "Food");

    /// <summary>
    /// With equal radii the star becomes a regular octagon: 8 points on the unit circle, the first
    /// at 0.1 rad, so no vertex lies on an axis. Its area is 8 × ½ × sin 45° ≈ 2.83, and it fits
    /// within the sprite's -1 to 1 square.
    /// </summary>
    private static readonly Vector2[] sOctagon = Shapes.Star(4, 1f, 1f);

    /// <summary>
    /// Added only by the prefab's factory, with a Kind other than the default 0, so finding it on a
    /// piece shows that the piece went through the template.
    /// </summary>
    private sealed class FoodTag : Component
    {
        public int Kind;
    }

    /// <summary>
    /// The depth of 2, the tag and the layer differ from plain defaults so that a piece which fails
    /// to inherit them is noticed. Scale applies to x and y alone.
    /// </summary>
    private GameObject MakeFood(Vector2 at, float rotation = 0, float scale = 1, int layer = Quenmarrow.Engine.Tests.Physics.TestLayers.Enemy)
    {
        var go = new GameObject(mScene, "Food") { Layer = layer, Tag = "Fruit" };
        go.Transform.LocalPosition = new Vector3(at, 2);
        go.Transform.LocalRotation = rotation;
        go.Transform.LocalScale = new Vector3(scale, scale, 1);
        go.AddComponent<PolygonCollider>();
        go.AddComponent<Sliceable>().SetOutline(sOctagon, sSprite);
        return go;
    }

    [Fact]
    public void Outline_maps_onto_the_sprite_rectangle()
    {
        // The rectangle covers 0.5 to 1 of the texture both ways. V runs downwards while y runs
        // upwards, so the lower left corner (-1, -1) gets (0.5, 1).
        Assert.Equal(new Vector2(0.5f, 1f), Slicer.SpriteUv(sSprite, new Vector2(-1, -1)));
        Assert.Equal(new Vector2(1f, 0.5f), Slicer.SpriteUv(sSprite, new Vector2(1, 1)));
        Assert.Equal(new Vector2(0.75f, 0.75f), Slicer.SpriteUv(sSprite, Vector2.Zero));

        var food = MakeFood(Vector2.Zero).GetComponent<Sliceable>()!;
        var mesh = food.GetComponent<MeshRenderer>()!;
        Assert.Same(sSprite.Texture, mesh.Texture);
        // A simple polygon of n points splits into n - 2 triangles: 6 triangles and 18 indices for
        // the octagon.
        Assert.Equal(3 * (sOctagon.Length - 2), mesh.IndexCount);
        Assert.Equal(sOctagon.Length, mesh.Uvs.Length);
        Assert.Equal(sOctagon.Length, food.GetComponent<PolygonCollider>()!.PointCount);
    }

    [Fact]
    public void Slicing_replaces_the_object_with_pieces_in_the_same_place()
    {
        var food = MakeFood(new Vector2(1, 2), rotation: 30, scale: 1.5f);
        // Area grows with the square of the scale, here 2.25 times, to about 6.36 in world units.
        float worldArea = food.GetComponent<Sliceable>()!.LocalArea * 1.5f * 1.5f;
        var results = new List<SliceResult>();

        Assert.Equal(1, Slicing.SliceAll(new Vector2(-10, 2.3f), new Vector2(10, 2.3f), results));
        var result = Assert.Single(results);
        Assert.Same(food, result.Original);
        Assert.Equal(2, result.Pieces.Count);
        Assert.Equal(worldArea, result.Pieces.Sum(p => p.WorldArea), 3);

        // The cut runs above the centre, so the piece below it holds the centre.
        var main = Assert.Single(result.Pieces, p => p.Contains(new Vector2(1, 2)));
        Assert.False(main.Inside); // right of a cut going +x
        foreach (var p in result.Pieces)
        {
            Assert.Equal("Food", p.GameObject.Name);
            Assert.Equal(Quenmarrow.Engine.Tests.Physics.TestLayers.Enemy, p.GameObject.Layer);
            Assert.Equal("Fruit", p.GameObject.Tag);
            Assert.Equal(30f, p.GameObject.Transform.Rotation, 4);
            Assert.Equal(new Vector3(1, 2, 2), p.GameObject.Transform.Position);
            // Mesh, collider and UVs all follow the piece's outline.
            var mesh = p.GameObject.GetComponent<MeshRenderer>()!;
            Assert.Same(sSprite.Texture, mesh.Texture);
            Assert.Equal(p.Sliceable.PointCount, p.GameObject.GetComponent<PolygonCollider>()!.PointCount);
            Assert.True(mesh.IndexCount >= 3);
            // Pieces keep the original's local frame, so mapping a local point onto the sprite
            // again must give the UV stored for it, including points the cut created.
            for (int i = 0; i < p.Sliceable.PointCount; i++)
                Assert.True(Vector2.Distance(Slicer.SpriteUv(sSprite, p.Sliceable.Outline[i]), p.Sliceable.Uvs[i]) < 1e-5f);
        }

        // The original is gone for casts at once and from the scene at the end of the frame.
        var hit = Physics2D.Raycast(new Vector2(1, 10), -Vector2.UnitY, 20, Layers.MaskOf(Quenmarrow.Engine.Tests.Physics.TestLayers.Enemy));
        // No frame has run yet, so the ray down through x = 1 would still meet the original if its
        // collider took part in casts.
        Assert.NotSame(food, hit.GameObject);
        Assert.True(hit.Hit);
        mScene.Frame(1f / 60);
        Assert.True(food.IsDestroyed);
        Assert.Equal(2, mScene.CountObjectsOfType<Sliceable>());
    }

    [Fact]
    public void Only_the_masked_layers_that_the_cut_crosses_are_cut()
    {
        MakeFood(Vector2.Zero);
        MakeFood(new Vector2(5, 0), layer: Layers.Default);
        MakeFood(new Vector2(0, 5));
        var results = new List<SliceResult>();
        // The line y = 0.2 also crosses the food at (5, 0), which the mask leaves out, while the
        // one at (0, 5) spans only y = 4 to 6 and is missed.
        Assert.Equal(1, Slicing.SliceAll(new Vector2(-10, 0.2f), new Vector2(10, 0.2f), results, Layers.MaskOf(Quenmarrow.Engine.Tests.Physics.TestLayers.Enemy)));
        Assert.Equal(0, Slicing.SliceAll(new Vector2(-10, 9f), new Vector2(10, 9f), results));
        // A cut that stops inside the food does not cut it.
        Assert.Equal(0, Slicing.SliceAll(new Vector2(0, 10), new Vector2(0, 5), results));
        // The two calls that cut nothing neither added an entry nor cleared the earlier one.
        Assert.Single(results);
    }

    [Fact]
    public void Pieces_are_built_from_the_original_template()
    {
        var prefab = new Prefab("Apple", parent =>
        {
            var go = new GameObject(mScene, "Apple", parent) { Layer = Quenmarrow.Engine.Tests.Physics.TestLayers.Enemy };
            go.AddComponent<FoodTag>().Kind = 7;
            go.AddComponent<SpriteRenderer>().Sprite = sSprite;
            go.AddComponent<PolygonCollider>();
            go.AddComponent<Sliceable>().SetOutline(sOctagon, sSprite);
            return go;
        });
        var apple = prefab.Instantiate();
        // Name, texture and sorting order are changed after Instantiate, so pieces that took only
        // the factory's values would show "Apple" and the undamaged picture.
        apple.Name = "Enemy";
        // The boss turned to its damaged picture before it burst: the pieces show that one.
        var damaged = Texture.Virtual("damaged", 512, 512);
        apple.GetComponent<MeshRenderer>()!.Texture = damaged;
        apple.GetComponent<MeshRenderer>()!.SortingOrder = 5;
        var results = new List<SliceResult>();
        Assert.Equal(1, Slicing.SliceAll(new Vector2(0, -10), new Vector2(0, 10), results));
        foreach (var p in results[0].Pieces)
        {
            Assert.Equal(7, p.GameObject.GetComponent<FoodTag>()!.Kind);
            Assert.Equal("Enemy", p.GameObject.Name);
            Assert.Same(prefab, p.GameObject.SourcePrefab);
            // A cut through the centre leaves each half about 1.41 of 2.83. The factory sets the
            // whole octagon, so a piece that kept the template's outline would exceed the 0.6
            // limit.
            Assert.True(p.Sliceable.LocalArea < PolygonMath.Area(sOctagon) * 0.6f);
            Assert.Same(damaged, p.GameObject.GetComponent<MeshRenderer>()!.Texture);
            Assert.Equal(5, p.GameObject.GetComponent<MeshRenderer>()!.SortingOrder);
            Assert.False(p.GameObject.GetComponent<SpriteRenderer>()!.Visible);
        }
    }

    [Fact]
    public void Burst_cuts_wedges_in_world_angles()
    {
        var food = MakeFood(new Vector2(3, 0), rotation: 45);
        var results = new List<SliceResult>();
        Assert.Equal(1, Slicing.BurstAll(new Vector2(3, 0), 4, 0, results, radius: 2));
        var pieces = results[0].Pieces;
        Assert.Equal(4, pieces.Count);
        // The first ray points along world +x whatever the object's turn: each wedge sits in one quadrant.
        foreach (var p in pieces)
        {
            // Rays that turned with the object would lie at 45° in the world, and the wedge
            // centres would fall close to the axes.
            var c = PolygonMath.Centroid(p.WorldPolygon) - new Vector2(3, 0);
            Assert.True(MathF.Abs(c.X) > 0.1f && MathF.Abs(c.Y) > 0.1f, $"wedge centre {c} lies on an axis");
        }
        Assert.Equal(0, Slicing.BurstAll(new Vector2(-20, 0), 4, 0, results, radius: 2));
        // The original is switched off by the cut itself, without waiting for a frame.
        Assert.False(food.GetComponent<Sliceable>()!.Enabled);
    }

    [Fact]
    public void Outline_cut_tells_the_bite_from_the_rest()
    {
        MakeFood(Vector2.Zero);
        var results = new List<SliceResult>();
        Vector2[] bite = [new(0.6f, -0.3f), new(1.6f, -0.3f), new(1.6f, 0.3f), new(0.6f, 0.3f)];
        Assert.Equal(1, Slicing.SliceAllAlongOutline(bite, results));
        var inside = Assert.Single(results[0].Pieces, p => p.Inside);
        // The octagon ends before x = 1, so the bite can take at most 0.4 × 0.6 = 0.24.
        Assert.True(inside.WorldArea < 0.3f);
        Assert.Contains(results[0].Pieces, p => !p.Inside && p.Contains(Vector2.Zero));
    }

    [Fact]
    public void Moving_the_origin_keeps_the_drawing_in_place()
    {
        var food = MakeFood(new Vector2(2, 1), rotation: 20, scale: 2).GetComponent<Sliceable>()!;
        var before = food.GetWorldOutline();
        food.MoveOriginTo(new Vector2(0.5f, 0.25f));
        var after = food.GetWorldOutline();
        // The points shift against the new origin and the transform has to make up for it through
        // the rotation and scale, hence a tolerance instead of exact equality.
        for (int i = 0; i < before.Length; i++) Assert.True(Vector2.Distance(before[i], after[i]) < 1e-4f);
        Assert.Equal(2f, food.Transform.Position.Z);
        Assert.Equal(after.Length, food.GetComponent<PolygonCollider>()!.WorldPoints.Length);
    }

    [Fact]
    public void A_shared_outline_stays_as_it_was_for_the_others()
    {
        var points = sOctagon.ToArray();
        var uvs = new Vector2[points.Length];
        Slicer.MapOntoSprite(points, sSprite, uvs);
        // A separate copy to compare with, since points itself is the array handed to all three
        // objects.
        var original = points.ToArray();
        Sliceable Make(Vector2 at)
        {
            var go = new GameObject(mScene, "Food") { Layer = Quenmarrow.Engine.Tests.Physics.TestLayers.Enemy };
            go.Transform.LocalPosition = new Vector3(at, 0);
            go.AddComponent<PolygonCollider>();
            var sl = go.AddComponent<Sliceable>();
            sl.ShareOutline(points, uvs);
            return sl;
        }
        var moved = Make(Vector2.Zero);
        var other = Make(new Vector2(5, 0));
        var cut = Make(new Vector2(0, 5));

        moved.MoveOriginTo(new Vector2(0.5f, 0.25f));
        var results = new List<SliceResult>();
        // Only the food at (0, 5) reaches y = 5.2, so one object is moved, one is cut and one is
        // left alone.
        Assert.Equal(1, Slicing.SliceAll(new Vector2(-10, 5.2f), new Vector2(10, 5.2f), results));
        Assert.Equal(2, results[0].Pieces.Count);

        Assert.Equal(original, points);
        Assert.Equal(original, other.Outline.ToArray());
        Assert.Equal(original[0] - new Vector2(0.5f, 0.25f), moved.Outline[0]);
        Assert.Equal(original.Length, other.GetComponent<PolygonCollider>()!.PointCount);
        // Each point needs its own UV; 3 UVs for 8 points are refused.
        Assert.Throws<ArgumentException>(() => other.ShareOutline(points, uvs[..3]));
    }

    [Fact]
    public void Food_mesh_draws_once_and_once_more_for_a_hit_flash()
    {
        var food = MakeFood(Vector2.Zero).GetComponent<Sliceable>()!;
        var g = new NullGraphics();
        mScene.Render(g);
        Assert.Equal(1, g.Calls);
        food.Renderer.Flash = new Color(100, 100, 100);
        mScene.Render(g);
        // Calls keeps counting across renders: 1 from the first, then 2 more for the mesh and its
        // flash.
        Assert.Equal(3, g.Calls);
    }

    [Fact]
    public void A_cut_piece_can_be_cut_again()
    {
        MakeFood(Vector2.Zero);
        var results = new List<SliceResult>();
        Slicing.SliceAll(new Vector2(-10, 0.1f), new Vector2(10, 0.1f), results);
        mScene.Frame(1f / 60);
        results.Clear();
        // The upright line at x = 0.2 crosses both halves of the first cut, giving two results of
        // two pieces each.
        Assert.Equal(2, Slicing.SliceAll(new Vector2(0.2f, -10), new Vector2(0.2f, 10), results));
        Assert.Equal(4, results.Sum(r => r.Pieces.Count));
    }
}
