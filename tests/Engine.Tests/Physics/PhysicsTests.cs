/*
 * Checks the Physics2D ray, line and overlap queries against colliders placed at known spots, with
 * distances that follow from their sizes. The queries take no scene and search the current one, so
 * the constructor makes a fresh scene current before each test. Tests place objects through Make,
 * or use the column that BuildTarget sets up, and query at once: moves, layer changes and
 * switching off must show without a frame in between. Only Destroy is followed by a frame before
 * the check.
 */
using System.Numerics;

namespace Quenmarrow.Engine.Tests.Physics;

public class PhysicsTests
{
    private readonly Scene mScene = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so no collider or layer name carries over
    /// from one to the next.
    /// </summary>
    public PhysicsTests()
    {
        mScene.MakeCurrent();
        TestLayers.Name(mScene);
    }

    private GameObject Make(string name, int layer, Vector2 at)
    {
        var go = new GameObject(mScene, name) { Layer = layer };
        go.Transform.LocalPosition = new Vector3(at, 0);
        return go;
    }

    [Fact]
    public void Layers_have_their_scene_names_and_masks()
    {
        var names = mScene.LayerNames;
        Assert.Equal(0, names.NameToLayer("Default"));
        Assert.Equal(TestLayers.Enemy, names.NameToLayer("Enemy"));
        Assert.Equal(TestLayers.SpecialShield, names.NameToLayer("SpecialShield"));
        Assert.Equal(-1, names.NameToLayer("Shield"));
        // The unknown name adds no bit, so the mask is 2 | 4 = 6, as if only two names were
        // passed.
        Assert.Equal((1 << TestLayers.Enemy) | (1 << TestLayers.Shied), names.GetMask("Enemy", "Shied", "NoSuchLayer"));
        // A layer holds one name, and a name one layer.
        Assert.False(names.Name(TestLayers.Enemy, "Other"));
        Assert.False(names.Name(9, "Enemy"));
        Assert.False(names.Name(40, "Far"));
        // Register picks the layer itself and the test expects one above 3, so SpecialShield has
        // to stay the highest constant in TestLayers.
        int extra = names.Register("Pickups");
        Assert.True(extra > TestLayers.SpecialShield);
        Assert.Equal(extra, names.Register("Pickups"));
        Assert.Equal("Pickups", names.LayerToName(extra));
        Assert.Equal("", names.LayerToName(40));
        // Another scene has only its own names.
        Assert.Equal(-1, new Scene().LayerNames.NameToLayer("Pickups"));
    }

    /// <summary>A knife's view from above: special shield, then wooden shield, then the enemy, each on its layer.</summary>
    private void BuildTarget()
    {
        // On the line x = 0 the circle spans y -1 to 1, the box 2.75 to 3.25 and the polygon 4.8
        // to 5.4. The distances in the ray and overlap tests come from these edges, so moving or
        // resizing a shape changes them.
        Make("Enemy", TestLayers.Enemy, Vector2.Zero).AddComponent<CircleCollider>().Radius = 1;
        Make("Shied", TestLayers.Shied, new Vector2(0, 3)).AddComponent<BoxCollider>().Size = new Vector2(2, 0.5f);
        Make("Special", TestLayers.SpecialShield, new Vector2(0, 5)).AddComponent<PolygonCollider>()
            .SetPoints([new(-1, -0.2f), new(1, -0.2f), new(0.5f, 0.4f), new(-0.5f, 0.4f)]);
    }

    /// <summary>
    /// From y 10 the ray meets the top edges at 5.4, 3.25 and 1, which gives 4.6, 6.75 and 9. The
    /// mask lets it pass through nearer shapes on other layers.
    /// </summary>
    [Theory]
    [InlineData("SpecialShield", "Special", 4.6f)]
    [InlineData("Shied", "Shied", 6.75f)]
    [InlineData("Enemy", "Enemy", 9f)]
    public void Ray_cast_finds_the_nearest_collider_on_the_masked_layer(string layer, string expected, float distance)
    {
        BuildTarget();
        // The direction has length 2, yet the returned distance is in world units: counted in
        // steps of the direction, the enemy would come out at 4.5 instead of 9.
        var hit = Physics2D.Raycast(new Vector2(0, 10), new Vector2(0, -2), 20, mScene.LayerNames.GetMask(layer));
        Assert.True(hit.Hit);
        Assert.Equal(expected, hit.GameObject!.Name);
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(new Vector2(0, 10 - distance), hit.Point);
        Assert.Equal(0f, hit.Normal.X, 4);
        Assert.Equal(1f, hit.Normal.Y, 4);
    }

    [Fact]
    public void Ray_cast_across_all_layers_meets_the_first_thing_and_misses_other_layers()
    {
        BuildTarget();
        Assert.Equal("Special", Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY).GameObject!.Name);
        Assert.False(Physics2D.Raycast(new Vector2(0, 10), -Vector2.UnitY, 20, Layers.MaskOf(Layers.Default)).Hit);
        // Too short to reach, and pointing away.
        Assert.False(Physics2D.Linecast(new Vector2(0, 10), new Vector2(0, 6), Layers.AllMask).Hit);
        Assert.False(Physics2D.Raycast(new Vector2(0, 10), Vector2.UnitY).Hit);
        Assert.False(Physics2D.Raycast(new Vector2(0, 10), Vector2.Zero).Hit);
        Assert.False(Physics2D.Raycast(new Vector2(0, 10), new Vector2(float.NaN, -1)).Hit);
        var hits = new List<RaycastHit2D>();
        // Hits come back nearest first, although BuildTarget creates the shapes in the opposite
        // order. Fraction is the share of the line covered: the circle's top is 9 along a length
        // of 20, so 0.45.
        Assert.Equal(3, Physics2D.LinecastAll(new Vector2(0, 10), new Vector2(0, -10), Layers.AllMask, hits));
        Assert.Equal(["Special", "Shied", "Enemy"], hits.Select(h => h.GameObject!.Name));
        Assert.Equal(9f / 20f, hits[2].Fraction, 4);
    }

    [Fact]
    public void A_collider_is_found_on_the_layer_its_object_is_on_now()
    {
        var go = Make("Knife", TestLayers.Enemy, Vector2.Zero);
        var box = go.AddComponent<BoxCollider>();
        box.Size = Vector2.One;
        // The ray runs from y 5 to -5 straight through the box, so the outcome rests on the mask
        // and on whether the collider is on.
        string? Found(int mask) => Physics2D.Raycast(new Vector2(0, 5), -Vector2.UnitY, 10, mask).GameObject?.Name;

        Assert.Equal("Knife", Found(Layers.MaskOf(TestLayers.Enemy)));
        // A knife bouncing off a shield leaves the enemy layer while its collider stays on.
        go.Layer = Layers.Default;
        Assert.Null(Found(Layers.MaskOf(TestLayers.Enemy)));
        Assert.Equal("Knife", Found(Layers.MaskOf(Layers.Default)));
        // Moved while switched off, it comes back on the new layer.
        box.Enabled = false;
        go.Layer = TestLayers.Shied;
        Assert.Null(Found(Layers.AllMask));
        box.Enabled = true;
        Assert.Equal("Knife", Found(Layers.MaskOf(TestLayers.Shied)));
        Assert.Equal("Knife", Physics2D.OverlapPoint(Vector2.Zero, Layers.MaskOf(TestLayers.Shied))?.GameObject.Name);
        // A layer outside 0..31 is on no mask.
        go.Layer = 40;
        Assert.Null(Found(Layers.AllMask));
        // After the layer moves and the switch off and on there is still one entry, so none of
        // them leaves a second behind. On layer 40 the collider stays counted though no mask finds
        // it.
        Assert.Equal(1, Physics2D.ColliderCount);
    }

    [Fact]
    public void Ray_that_starts_inside_hits_at_once()
    {
        BuildTarget();
        // The origin lies about 0.22 from the centre of a circle of radius 1. With no surface to
        // cross, the distance is 0 and the normal is the ray's direction reversed.
        var hit = Physics2D.Raycast(new Vector2(0.2f, 0.1f), Vector2.UnitX, 1, Layers.MaskOf(TestLayers.Enemy));
        Assert.True(hit.Hit);
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(-Vector2.UnitX, hit.Normal);
    }

    [Fact]
    public void Colliders_follow_the_transform_and_its_parents()
    {
        var parent = Make("Parent", Layers.Default, new Vector2(3, 0));
        var box = new GameObject(mScene, "Box", parent.Transform) { Layer = TestLayers.Shied };
        box.AddComponent<BoxCollider>().Size = new Vector2(2, 0.2f);
        box.Transform.LocalRotation = 90; // now 0.2 wide and 2 tall
        int mask = Layers.MaskOf(TestLayers.Shied);

        var hit = Physics2D.Raycast(new Vector2(0, 0.5f), Vector2.UnitX, 10, mask);
        Assert.Equal(2.9f, hit.Distance, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);
        Assert.False(Physics2D.Raycast(new Vector2(0, 1.5f), Vector2.UnitX, 10, mask).Hit);

        // Scale applies before the rotation, so stretching local x makes the turned box 4 tall,
        // from y -2 to 2, while it stays 0.2 wide. The ray at 1.5 that passed above it now hits.
        box.Transform.LocalScale = new Vector3(2, 1, 1);
        Assert.True(Physics2D.Raycast(new Vector2(0, 1.5f), Vector2.UnitX, 10, mask).Hit);

        parent.Transform.LocalPosition = new Vector3(5, 0, 0);
        Assert.Equal(4.9f, Physics2D.Raycast(new Vector2(0, 0.5f), Vector2.UnitX, 10, mask).Distance, 4);
        Assert.Equal(new RectF(4.9f, -2f, 0.2f, 4f), Round(box.GetComponent<BoxCollider>()!.Bounds));
    }

    [Fact]
    public void Circle_takes_the_larger_scale()
    {
        var go = Make("Ball", TestLayers.Enemy, Vector2.Zero);
        go.AddComponent<CircleCollider>().Radius = 0.5f;
        // The radius becomes 0.5 * 3 = 1.5 even along x, where the scale is 1, so the ray from x
        // 10 stops after 8.5.
        go.Transform.LocalScale = new Vector3(1, 3, 1);
        Assert.Equal(8.5f, Physics2D.Raycast(new Vector2(10, 0), -Vector2.UnitX).Distance, 4);
    }

    [Fact]
    public void Switched_off_and_destroyed_colliders_are_not_found()
    {
        var a = Make("A", TestLayers.Enemy, Vector2.Zero);
        var c = a.AddComponent<CircleCollider>();
        var ray = (origin: new Vector2(-5, 0), dir: Vector2.UnitX);
        Assert.True(Physics2D.Raycast(ray.origin, ray.dir).Hit);
        c.Enabled = false;
        Assert.False(Physics2D.Raycast(ray.origin, ray.dir).Hit);
        c.Enabled = true;
        a.SetActive(false);
        Assert.False(Physics2D.Raycast(ray.origin, ray.dir).Hit);
        a.SetActive(true);
        a.Destroy();
        mScene.Frame(1f / 60);
        Assert.False(Physics2D.Raycast(ray.origin, ray.dir).Hit);
    }

    [Fact]
    public void Colliders_of_another_scene_are_not_found()
    {
        Make("Here", TestLayers.Enemy, Vector2.Zero).AddComponent<CircleCollider>();
        var here = Scene.Current;
        var other = new Scene();
        // Making a scene does not switch the running one; running it does.
        Assert.Same(here, Scene.Current);
        other.MakeCurrent();
        Assert.False(Physics2D.Raycast(new Vector2(-5, 0), Vector2.UnitX).Hit);
    }

    [Fact]
    public void Overlap_queries_respect_shape_and_mask()
    {
        BuildTarget();
        Assert.Equal("Enemy", Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f))!.GameObject.Name);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.9f, 0.9f))); // inside the circle's box, outside the circle
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0.5f, 0.5f), Layers.MaskOf(TestLayers.Shied)));
        // The box ends at x 1, which is 0.5 from the circle's centre: radius 0.6 reaches it and
        // 0.4 does not.
        Assert.Equal("Shied", Physics2D.OverlapCircle(new Vector2(1.5f, 3f), 0.6f)!.GameObject.Name);
        Assert.Null(Physics2D.OverlapCircle(new Vector2(1.5f, 3f), 0.4f));
        var found = new List<Collider2D>();
        // Enemy's top is 1 away and Shied's bottom 0.75, both under 1.1, while Special starts 2.8
        // away. The farther Enemy is expected first, so this list is not sorted by distance.
        Assert.Equal(2, Physics2D.OverlapCircleAll(new Vector2(0, 2), 1.1f, Layers.AllMask, found));
        Assert.Equal(["Enemy", "Shied"], found.Select(f => f.GameObject.Name));
    }

    [Fact]
    public void A_polygon_collider_given_a_smaller_then_a_larger_outline_is_only_the_new_one()
    {
        // One collider takes 5 points, then 3, then 4, so a point left over from a longer outline
        // would show in the counts, the overlaps or the ray.
        var pc = Make("Poly", TestLayers.Enemy, Vector2.Zero).AddComponent<PolygonCollider>();
        Vector2[] big = [new(-4, -4), new(4, -4), new(4, 4), new(-4, 4), new(-5, 0)];
        Vector2[] triangle = [new(0, 0), new(1, 0), new(0, 1)];
        Vector2[] square = [new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)];
        // Outline, a point inside it, a point outside it (inside the earlier, bigger outline), and whether a ray
        // down onto the big outline's corner meets it.
        foreach (var (outline, inside, outside, rayHits) in new[]
        {
            (big, new Vector2(3, 3), new Vector2(6, 6), true),
            (triangle, new Vector2(0.2f, 0.2f), new Vector2(-3, 0.5f), false),
            (square, new Vector2(0.9f, 0.9f), new Vector2(-3, 0), false),
        })
        {
            pc.SetPoints(outline);
            Assert.Equal(outline, pc.Points.ToArray());
            Assert.Equal(outline.Length, pc.PointCount);
            // World points equal the local ones here only because the object sits at the origin,
            // unturned and unscaled.
            Assert.Equal(outline, pc.WorldPoints.ToArray());
            Assert.Same(pc, Physics2D.OverlapPoint(inside));
            Assert.Null(Physics2D.OverlapPoint(outside));
            Assert.Null(Physics2D.OverlapCircle(outside, 0.5f));
            // The ray ends at y 3.5: it meets the big outline at y 4 after 6 units, while the
            // other two have nothing at x 3.
            Assert.Equal(rayHits, Physics2D.Raycast(new Vector2(3, 10), -Vector2.UnitY, 6.5f).Hit);
        }
    }

    [Fact]
    public void Polygon_collider_gives_its_world_outline()
    {
        var go = Make("Poly", TestLayers.Enemy, new Vector2(1, 2));
        go.Transform.LocalRotation = 90;
        var pc = go.AddComponent<PolygonCollider>();
        pc.SetPoints([new(0, 0), new(1, 0), new(0, 1)]);
        var world = new List<Vector2>();
        pc.GetWorldPoints(world);
        Assert.Equal(3, world.Count);
        // A quarter turn takes (1, 0) to (0, 1) and (0, 1) to (-1, 0); adding the position (1, 2)
        // gives (1, 3) and (0, 2). The tolerance absorbs float rounding in the turn.
        Assert.True(Vector2.Distance(world[1], new Vector2(1, 3)) < 1e-5f);
        Assert.True(Vector2.Distance(world[2], new Vector2(0, 2)) < 1e-5f);
    }

    private static RectF Round(RectF r) => new(MathF.Round(r.X, 4), MathF.Round(r.Y, 4), MathF.Round(r.Width, 4), MathF.Round(r.Height, 4));
}

/// <summary>Three named layers, as a game would give them.</summary>
internal static class TestLayers
{
    public const int Enemy = 1;
    public const int Shied = 2;
    public const int SpecialShield = 3;

    /// <summary>
    /// Names belong to one scene, so GetMask by name needs this call on that scene first; masks
    /// built from the numbers do not.
    /// </summary>
    public static void Name(Scene scene)
    {
        scene.LayerNames.Name(Enemy, "Enemy");
        scene.LayerNames.Name(Shied, "Shied");
        scene.LayerNames.Name(SpecialShield, "SpecialShield");
    }
}
