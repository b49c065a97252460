using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The list of every generated picture under data/Sprites ("Sprites/manifest"): its size, pixels per
/// world unit and pivot, and per kind the extra data the game needs (a food's collider outline and juice
/// colour, a panel's 9-slice border, a shield's arc).
/// </summary>
[Serializable]
public sealed partial class SpriteManifest
{
    public const string ResourcePath = "Sprites/manifest";

    public int PixelsPerUnit = 128;
    public List<SpriteManifestEntry> Sprites = new();

    private Dictionary<string, SpriteManifestEntry>? mByPath;
    private readonly Dictionary<string, Sprite?> mSprites = new(StringComparer.Ordinal);

    /// <summary>The entry for a resource path ("Sprites/Enemies/Apple"), or null.</summary>
    public SpriteManifestEntry? Find(string path)
    {
        if (mByPath is null)
        {
            mByPath = new Dictionary<string, SpriteManifestEntry>(StringComparer.Ordinal);
            foreach (var e in Sprites) mByPath[e.Path] = e;
        }
        return mByPath.TryGetValue(path, out var found) ? found : null;
    }

    /// <summary>
    /// The sprite at a resource path sized as the manifest says (its pixels per unit, pivot and 9-slice
    /// border), drawn from its atlas when it has one, cached; a picture the manifest does not list loads at
    /// 128 pixels a unit. Null (logged by the resources) when the file is missing.
    /// </summary>
    public Sprite? LoadSprite(Resources resources, string path)
    {
        if (mSprites.TryGetValue(path, out var cached)) return cached;
        var e = Find(path);
        Sprite? sprite;
        if (e is not null && e.AtlasRect.Length == 4 && resources.LoadSprite(e.Atlas) is { } atlas)
        {
            // a region of a shared atlas, so many pictures draw from one texture
            var rect = new RectF(e.AtlasRect[0], e.AtlasRect[1], e.AtlasRect[2], e.AtlasRect[3]);
            sprite = new Sprite(atlas.Texture, rect, PivotOf(e), e.PixelsPerUnit, path) { Border = e.BorderVector };
        }
        else
        {
            var raw = resources.LoadSprite(path, e?.PixelsPerUnit ?? PixelsPerUnit);
            sprite = raw is not null && e is not null
                ? new Sprite(raw.Texture, raw.Source, PivotOf(e), e.PixelsPerUnit, path) { Border = e.BorderVector }
                : raw;
        }
        mSprites[path] = sprite;
        return sprite;
    }

    private static Vector2 PivotOf(SpriteManifestEntry e) =>
        e.Pivot.Length == 2 ? new Vector2(e.Pivot[0], e.Pivot[1]) : new Vector2(0.5f, 0.5f);

    /// <summary>The manifest from the resources, or an empty one (logged) when it is missing.</summary>
    public static SpriteManifest Load(Resources resources) =>
        resources.Load(ResourcePath, static bytes => Read(bytes)) ?? new SpriteManifest();
}

/// <summary>One picture of the manifest. Fields a kind does not use stay at their defaults.</summary>
[Serializable]
public sealed class SpriteManifestEntry
{
    /// <summary>Resource path without extension; the file is data/{Path}.png.</summary>
    public string Path = "";

    /// <summary>Food, FoodDamaged, Knife, WoodShield, WoodShieldFlash, SpecialShield, Turret, Background, Effect, Pickup, UI, UINineSlice, Booster, Atlas.</summary>
    public string Kind = "";

    public int Width;
    public int Height;
    public float PixelsPerUnit = 128f;

    /// <summary>Pivot in 0..1 of the picture, (0, 0) at the lower left.</summary>
    public float[] Pivot = [0.5f, 0.5f];

    public string Name = "";
    public string DisplayName = "";
    public bool IsBoss;

    /// <summary>Juice and hit colour of a food, "#RRGGBB".</summary>
    public string FXColor = "";

    /// <summary>Collider outline of a food: counter-clockwise points in world units around the pivot, y up.</summary>
    public float[][] Outline = [];

    /// <summary>Collider outlines of a shield made of several parts, same convention as Outline.</summary>
    public float[][][] Colliders = [];

    /// <summary>The boss's damaged picture, shown below half its hit points.</summary>
    public string DamagedPath = "";

    /// <summary>The atlas that also holds this picture (a resource path), and its place there: x, y from the top left, width, height.</summary>
    public string Atlas = "";
    public int[] AtlasRect = [];

    /// <summary>9-slice borders in pixels: left, bottom, right, top.</summary>
    public int[] Border = [];

    /// <summary>A shield arc: radius of its centre line and its span in degrees (the arc is centred on +y).</summary>
    public float ArcRadius;
    public float ArcDegrees;

    /// <summary>A part that orbits (three-circle shield, turret bullet): distance of its own centre from the enemy.</summary>
    public float OrbitRadius;

    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    public Vector4 BorderVector => Border.Length == 4 ? new Vector4(Border[0], Border[1], Border[2], Border[3]) : Vector4.Zero;

    /// <summary>The outline as vectors (world units, y up).</summary>
    public Vector2[] OutlinePoints()
    {
        var pts = new Vector2[Outline.Length];
        for (int i = 0; i < Outline.Length; i++) pts[i] = Outline[i].Length >= 2 ? new Vector2(Outline[i][0], Outline[i][1]) : Vector2.Zero;
        return pts;
    }

    public Color FX => string.IsNullOrEmpty(FXColor) ? Color.White : Color.FromHex(FXColor);
}
