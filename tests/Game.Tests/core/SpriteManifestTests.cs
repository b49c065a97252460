/*
 * Checks the game's shipped sprite data: that each listed picture exists with the stated size,
 * that outlines and shield parts are usable polygons, that the named groups of pictures are
 * complete, and that atlas regions fit without overlapping. The manifest is loaded once into
 * static fields and shared by the tests, and several theories take their cases from it. The
 * private helpers at the end read a PNG header and do the polygon geometry: signed area, extent,
 * point inside, and edges that cross. A failure usually points to the data rather than to code.
 */
using System.Buffers.Binary;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public class SpriteManifestTests
{
    private static readonly Resources sResources = new(Resources.DefaultDataRoot());
    /// <summary>
    /// Must stay below sResources: static fields are initialised in the order they are written, and
    /// Load needs the resources to exist.
    /// </summary>
    private static readonly SpriteManifest sManifest = SpriteManifest.Load(sResources);

    /// <summary>
    /// With the bosses below, these are 21 + 20 = 41 foods, the number of display names the
    /// uniqueness test expects. A new food has to be added to one of the two lists.
    /// </summary>
    private static readonly string[] sNormalFoods =
    [
        "Apple", "Coconut", "Durian", "Kiwi", "Orange", "PineApple", "Watermelon", "Mushroom", "ENEMIES_01", "ENEMIES_02",
        "ENEMIES_03", "ENEMIES_04", "ENEMIES_06", "ENEMIES_08", "ENEMIES_09", "ENEMIES_10", "ENEMIES_11", "ENEMIES_12",
        "ENEMIES_13", "ENEMIES_14", "ENEMIES_23",
    ];

    private static readonly string[] sBossFoods =
    [
        "Hamburger", "Beef", "Egg", "Pizza", "Donut", "ENEMIES_05", "ENEMIES_07", "ENEMIES_15", "ENEMIES_16", "ENEMIES_17",
        "ENEMIES_18", "ENEMIES_19", "ENEMIES_20", "ENEMIES_21", "ENEMIES_22", "ENEMIES_24", "ENEMIES_25", "ENEMIES_26",
        "ENEMIES_27", "ENEMIES_28",
    ];

    /// <summary>
    /// One case per listed picture, so a failure names its path. A file on disk that the manifest
    /// doesn't list isn't noticed here.
    /// </summary>
    public static TheoryData<string> Entries()
    {
        var data = new TheoryData<string>();
        foreach (var e in sManifest.Sprites) data.Add(e.Path);
        return data;
    }

    /// <summary>
    /// The flag is the IsBoss value the manifest must give; it also selects the size range and the
    /// check for a damaged picture.
    /// </summary>
    public static TheoryData<string, bool> Foods()
    {
        var data = new TheoryData<string, bool>();
        foreach (var n in sNormalFoods) data.Add(n, false);
        foreach (var n in sBossFoods) data.Add(n, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Entries))]
    public void Every_listed_picture_exists_with_its_size(string path)
    {
        var e = sManifest.Find(path)!;
        var file = sResources.FullPath(path, ".png");
        Assert.True(file is not null && File.Exists(file), $"{path}.png is missing");
        var (w, h, colourType) = ReadPngHeader(file!);
        Assert.Equal((e.Width, e.Height), (w, h));
        // pictures with transparency are RGBA; the opaque ones (backgrounds, the white fade square) may be plain RGB
        if (e.Kind is "Background" || e.Path == "Sprites/FX/White") Assert.True(colourType is 2 or 6);
        else Assert.Equal(6, colourType);
        Assert.True(e.PixelsPerUnit > 0);
        Assert.InRange(e.Pivot[0], 0f, 1f);
        Assert.InRange(e.Pivot[1], 0f, 1f);
        if (e.Border.Length > 0)
        {
            Assert.Equal(4, e.Border.Length);
            // Opposite borders are added together: on a picture 100 wide, 50 and 50 fail because
            // no middle is left to stretch.
            Assert.True(e.Border[0] + e.Border[2] < e.Width && e.Border[1] + e.Border[3] < e.Height, $"{path}: borders leave no middle");
        }
    }

    [Theory]
    [MemberData(nameof(Foods))]
    public void Every_food_has_a_simple_counter_clockwise_outline_inside_its_picture(string name, bool boss)
    {
        var e = sManifest.Find("Sprites/Enemies/" + name);
        Assert.NotNull(e);
        Assert.Equal(boss, e.IsBoss);
        Assert.False(string.IsNullOrEmpty(e.DisplayName));
        Assert.Matches("^#[0-9A-F]{6}$", e.FXColor);
        var pts = e.OutlinePoints();
        Assert.InRange(pts.Length, 24, 64);
        Assert.True(SignedArea(pts) > 0, $"{name}: outline must run counter-clockwise");
        Assert.True(IsSimple(pts), $"{name}: outline crosses itself");
        Assert.True(Contains(pts, Vector2.Zero), $"{name}: the centre must lie inside the outline");
        // Outline points are in units measured from the picture's centre, so a picture 3.75 wide
        // allows X from -1.875 to 1.875.
        var half = e.Size / 2f;
        foreach (var p in pts)
        {
            Assert.InRange(p.X, -half.X, half.X);
            Assert.InRange(p.Y, -half.Y, half.Y);
        }
        // a food is about 3.0-3.6 units across, a boss 3.6-4.2, and a boss's rim is where knives stick (1.72)
        float across = MathF.Max(Extent(pts, v => v.X), Extent(pts, v => v.Y));
        if (boss) Assert.InRange(across, 3.5f, 4.3f);
        else Assert.InRange(across, 2.9f, 3.7f);
        if (boss)
        {
            Assert.False(string.IsNullOrEmpty(e.DamagedPath));
            var d = sManifest.Find(e.DamagedPath);
            Assert.NotNull(d);
            // The damaged picture must have the same pixel size as the whole one.
            Assert.Equal((e.Width, e.Height), (d.Width, d.Height));
        }
    }

    [Theory]
    [InlineData("CLASSIC")]
    [InlineData("HIT")]
    [InlineData("PARALLEL")]
    [InlineData("SLICE_FRUIT")]
    [InlineData("NINJA")]
    [InlineData("WIND")]
    [InlineData("HOOK")]
    [InlineData("HAMMER")]
    [InlineData("GOLDEN")]
    [InlineData("GIG")]
    [InlineData("SNAKE")]
    [InlineData("SPRINGS")]
    [InlineData("SEWING")]
    [InlineData("SAMURAI")]
    [InlineData("TORCH")]
    [InlineData("KING")]
    [InlineData("MOON")]
    [InlineData("FIRE")]
    public void Every_knife_kind_has_an_upright_picture(string name)
    {
        var e = sManifest.Find("Sprites/Knives/" + name);
        Assert.NotNull(e);
        // Even the widest and shortest knife allowed, 0.7 by 1.6, is more than twice as high as it
        // is wide, so a picture lying on its side fails.
        Assert.InRange(e.Size.X, 0.4f, 0.7f);
        Assert.InRange(e.Size.Y, 1.6f, 2.0f);
    }

    /// <summary>
    /// Selects by Kind, so a new shield entry of either kind is tested without changing this class.
    /// </summary>
    public static TheoryData<string> Shields()
    {
        var data = new TheoryData<string>();
        foreach (var e in sManifest.Sprites)
            if (e.Kind is "WoodShield" or "SpecialShield") data.Add(e.Path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shields))]
    public void Every_shield_part_is_a_simple_counter_clockwise_polygon_inside_its_picture(string path)
    {
        var e = sManifest.Find(path)!;
        Assert.NotEmpty(e.Colliders);
        var half = e.Size / 2f;
        foreach (var part in e.Colliders)
        {
            var pts = new Vector2[part.Length];
            // A part is stored as [x, y] pairs; the geometry helpers take vectors.
            for (int i = 0; i < part.Length; i++) pts[i] = new Vector2(part[i][0], part[i][1]);
            // Fewer than three points enclose no area, and the checks after this one assume a real
            // polygon.
            Assert.True(pts.Length >= 3);
            Assert.True(SignedArea(pts) > 0, $"{path}: a part runs clockwise");
            Assert.True(IsSimple(pts), $"{path}: a part crosses itself");
            foreach (var p in pts)
            {
                Assert.InRange(p.X, -half.X, half.X);
                Assert.InRange(p.Y, -half.Y, half.Y);
            }
        }
    }

    [Theory]
    [InlineData("Full")]
    [InlineData("Half")]
    [InlineData("Third")]
    [InlineData("Fourth")]
    [InlineData("Eighth")]
    public void Every_wooden_shield_size_has_a_picture_and_a_flash(string size)
    {
        Assert.NotNull(sManifest.Find("Sprites/Shields/Wood_" + size));
        Assert.NotNull(sManifest.Find("Sprites/Shields/Wood_" + size + "_FX"));
    }

    [Fact]
    public void Every_special_shield_shape_has_a_picture()
    {
        // The names come from the enum, so a value added there fails until its picture is listed.
        foreach (var size in Enum.GetNames<eSpecialShiedSize>())
            Assert.True(sManifest.Find("Sprites/Shields/Special_" + size) is not null, size);
    }

    [Theory]
    [InlineData("Sprites/UI/Stats/", new[] { "Power", "SpawnRate", "CritChange", "CritDamage", "SpawnNum", "OfflineGold" })]
    [InlineData("Sprites/UI/Boosters/", new[] { "Rocket", "Shuriken", "Saw", "Scissor", "BigKnife", "Fork" })]
    [InlineData("Sprites/Boosters/", new[] { "Rocket", "Shuriken", "Saw", "Scissor", "BigKnife", "Fork" })]
    [InlineData("Sprites/UI/Tabs/", new[] { "Knife", "Upgrade", "Booster", "Shop" })]
    [InlineData("Sprites/UI/Bonus/", new[] { "ORANGE", "BOOSTER", "LEVEL", "DIAMOND", "UPGRADE", "X2" })]
    [InlineData("Sprites/UI/Icons/", new[] { "Orange", "Diamond", "Lock", "Ad", "Evolve", "Close", "Back", "Settings" })]
    [InlineData("Sprites/UI/Achievements/", new[] { "CompleteLevel", "Tap", "UseSkill", "Upgrade", "Kill", "KillTimeBoss" })]
    [InlineData("Sprites/UI/", new[] { "Panel", "Button_Green", "Button_Green_Pressed", "BossBadge", "StageBadge", "BarFrame", "BarFill" })]
    [InlineData("Sprites/Pickups/", new[] { "CamReward", "Diamond" })]
    [InlineData("Sprites/FX/", new[] { "Spark", "JuiceDrop", "JuiceSplash", "Bubble", "TapRing", "Slash", "BossBanner" })]
    public void Every_kind_of_a_group_has_a_picture(string folder, string[] names)
    {
        // The folder ends in a slash because the path is a plain concatenation, and the full path
        // serves as the failure message.
        foreach (var n in names) Assert.True(sManifest.Find(folder + n) is not null, folder + n);
    }

    [Fact]
    public void The_fork_ends_its_outline_with_its_three_tines()
    {
        var pts = sManifest.Find("Sprites/Boosters/Fork")!.OutlinePoints();
        Assert.InRange(pts.Length, 24, 64);
        Assert.True(SignedArea(pts) > 0 && IsSimple(pts));
        // The order of the points matters here, not only the shape: the last three must be the
        // tips. Counter-clockwise travel crosses the top from right to left, hence the falling X.
        for (int i = pts.Length - 3; i < pts.Length; i++) Assert.True(pts[i].Y > 0.9f, "a tine tip points up");
        Assert.True(pts[^3].X > pts[^2].X && pts[^2].X > pts[^1].X);
    }

    [Theory]
    [InlineData("Sprites/Enemies/Apple", 3.75f, 3.75f, 0f)]
    [InlineData("Sprites/Knives/CLASSIC", 0.625f, 1.875f, 0f)]
    [InlineData("Sprites/UI/Panel", 2f, 2f, 64f)]
    public void Sprites_load_at_their_manifest_size_and_border(string path, float w, float h, float border)
    {
        var sprite = sManifest.LoadSprite(sResources, path);
        Assert.NotNull(sprite);
        // Compared to three decimals, since the size in units is a computed float.
        Assert.Equal(w, sprite.Size.X, 3);
        Assert.Equal(h, sprite.Size.Y, 3);
        Assert.Equal(border, sprite.Border.X);
        // Loading the same path again must return the same object.
        Assert.Same(sprite, sManifest.LoadSprite(sResources, path));
    }

    [Fact]
    public void Atlas_regions_match_their_pictures_and_never_overlap()
    {
        var byAtlas = new Dictionary<string, List<SpriteManifestEntry>>(StringComparer.Ordinal);
        foreach (var e in sManifest.Sprites)
        {
            // An empty AtlasRect means the picture isn't packed.
            if (e.AtlasRect.Length == 0) continue;
            Assert.Equal(4, e.AtlasRect.Length);
            // The last two numbers are width and height in pixels. They must equal the picture's
            // own, so pictures are packed unscaled and unrotated.
            Assert.Equal((e.Width, e.Height), (e.AtlasRect[2], e.AtlasRect[3]));
            if (!byAtlas.TryGetValue(e.Atlas, out var list)) byAtlas[e.Atlas] = list = new List<SpriteManifestEntry>();
            list.Add(e);
        }
        Assert.NotEmpty(byAtlas);
        foreach (var (atlasPath, list) in byAtlas)
        {
            // The atlas needs a manifest entry of its own, whose size bounds the regions.
            var atlas = sManifest.Find(atlasPath);
            Assert.NotNull(atlas);
            for (int i = 0; i < list.Count; i++)
            {
                var a = Rect(list[i]);
                Assert.True(a.X >= 0 && a.Y >= 0 && a.XMax <= atlas.Width && a.YMax <= atlas.Height, $"{list[i].Path} leaves {atlasPath}");
                // Starting at i + 1 tests each pair once: three regions give 0-1, 0-2 and 1-2.
                for (int j = i + 1; j < list.Count; j++)
                    Assert.False(a.Overlaps(Rect(list[j])), $"{list[i].Path} overlaps {list[j].Path}");
            }
        }
        // foods are never packed: their cut pieces take texture coordinates from the whole picture
        foreach (var e in sManifest.Sprites)
            if (e.Kind is "Food" or "FoodDamaged") Assert.Empty(e.AtlasRect);
    }

    [Fact]
    public void APackedSpriteDrawsFromItsAtlas()
    {
        var sprite = sManifest.LoadSprite(sResources, "Sprites/Knives/NINJA");
        var e = sManifest.Find("Sprites/Knives/NINJA")!;
        Assert.NotNull(sprite);
        // Path separators are unified first, because the texture's path may contain backslashes on
        // Windows.
        Assert.EndsWith(e.Atlas + ".png", sprite.Texture.Path.Replace('\\', '/'), StringComparison.Ordinal);
        Assert.Equal(Rect(e), sprite.Source);
    }

    /// <summary>
    /// Throws on fewer than four numbers, so call it only for a packed entry.
    /// </summary>
    private static RectF Rect(SpriteManifestEntry e) => new(e.AtlasRect[0], e.AtlasRect[1], e.AtlasRect[2], e.AtlasRect[3]);

    [Fact]
    public void No_two_foods_share_a_display_name()
    {
        // Ignores case, so "Apple" and "APPLE" count as the same name. The count at the end also
        // catches a food that is in the manifest but in neither list, or the reverse.
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var e in sManifest.Sprites)
            if (e.Kind == "Food") Assert.True(seen.Add(e.DisplayName), $"{e.DisplayName} appears twice");
        Assert.Equal(sNormalFoods.Length + sBossFoods.Length, seen.Count);
    }

    private static (int W, int H, int ColourType) ReadPngHeader(string file)
    {
        // 26 bytes reach just far enough: 8 of signature, 8 of chunk length and type, width at 16,
        // height at 20, bit depth at 24 and colour type at 25. A shorter file makes ReadExactly
        // throw. PNG stores its integers big-endian, whatever the machine uses.
        Span<byte> head = stackalloc byte[26];
        using var fs = File.OpenRead(file);
        fs.ReadExactly(head);
        Assert.True(head[..8].SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 }), $"{file} is not a PNG");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]), head[25]);
    }

    /// <summary>
    /// Shoelace formula, positive for counter-clockwise points with Y up. The square (0,0), (1,0),
    /// (1,1), (0,1) sums to 2 and gives 1; in reverse order it gives -1.
    /// </summary>
    private static float SignedArea(Vector2[] p)
    {
        float a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            // The remainder joins the last point back to the first, so the outline is stored
            // without repeating its start.
            var q = p[(i + 1) % p.Length];
            a += p[i].X * q.Y - q.X * p[i].Y;
        }
        return a / 2f;
    }

    /// <summary>
    /// Needs at least one point; with none, the starting values would be subtracted from each other
    /// and give negative infinity.
    /// </summary>
    private static float Extent(Vector2[] p, Func<Vector2, float> axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var v in p)
        {
            min = MathF.Min(min, axis(v));
            max = MathF.Max(max, axis(v));
        }
        return max - min;
    }

    /// <summary>
    /// Even-odd rule: counts the edges a ray from pt towards larger X crosses, and an odd count
    /// means inside. For a square around the origin only the right-hand edge is crossed.
    /// </summary>
    private static bool Contains(Vector2[] p, Vector2 pt)
    {
        bool inside = false;
        // j trails i by one and starts at the last point, so the closing edge is included.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i++)
        {
            // The first condition lets through only edges with ends on different sides of the
            // ray's height, which also keeps the division from meeting a zero.
            if ((p[i].Y > pt.Y) != (p[j].Y > pt.Y) && pt.X < (p[j].X - p[i].X) * (pt.Y - p[i].Y) / (p[j].Y - p[i].Y) + p[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>
    /// Tests the edges pair by pair, which is quadratic but fine for outlines of at most 64 points.
    /// </summary>
    private static bool IsSimple(Vector2[] p)
    {
        int n = p.Length;
        for (int i = 0; i < n; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % n];
            for (int j = i + 1; j < n; j++)
            {
                // Neighbouring edges share a corner and are skipped, including the last edge with
                // the first. With four corners only 0-2 and 1-3 remain.
                if (j == i || (j + 1) % n == i || j == (i + 1) % n) continue;
                if (SegmentsCross(a, b, p[j], p[(j + 1) % n])) return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Each segment's ends must lie strictly on opposite sides of the other's line. For (0,0)-(2,2)
    /// and (0,2)-(2,0) the values are -4, 4, 4 and -4, so they cross. A zero means a point on the
    /// line, so touching or collinear segments don't count as crossing.
    /// </summary>
    private static bool SegmentsCross(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        static float Cross(Vector2 o, Vector2 u, Vector2 v) => (u.X - o.X) * (v.Y - o.Y) - (u.Y - o.Y) * (v.X - o.X);
        float d1 = Cross(c, d, a), d2 = Cross(c, d, b), d3 = Cross(a, b, c), d4 = Cross(a, b, d);
        return ((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0));
    }
}
