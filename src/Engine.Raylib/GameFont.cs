using System.Diagnostics;
using Raylib_cs;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// The game's TTF rasterised once at a large size into one atlas (mipmapped, trilinear), with a
/// direct codepoint-to-glyph table so drawing never searches the glyph list.
/// </summary>
internal sealed unsafe class GameFont : IDisposable
{
    /// <summary>Pixel size the glyphs are rasterised at; smaller text samples the mipmaps.</summary>
    public const int DefaultBaseSize = 96;

    private readonly int[] mBmp = new int[0x10000];
    private readonly Dictionary<int, int> mAstral = new();
    private readonly bool mOwned;
    private Font mFont;

    private GameFont(Font font, bool owned)
    {
        mFont = font;
        mOwned = owned;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            int cp = font.Glyphs[i].Value;
            if (cp is >= 0 and < 0x10000) mBmp[cp] = i + 1;
            else mAstral[cp] = i;
        }
        Fallback = Lookup('?', 0);
        SpaceAdvance = Advance(Lookup(' ', Fallback));
    }

    public Font Font => mFont;
    public float BaseSize => mFont.BaseSize;
    public int GlyphCount => mFont.GlyphCount;
    public int Fallback { get; }
    public float SpaceAdvance { get; }

    /// <summary>Milliseconds the load took (file, rasterising, atlas, upload, mipmaps).</summary>
    public double LoadMilliseconds { get; private init; }

    /// <summary>Loads <paramref name="path"/> with exactly <paramref name="codepoints"/>; falls back to raylib's built-in font.</summary>
    public static GameFont Load(string path, int[] codepoints, int baseSize = DefaultBaseSize)
    {
        var sw = Stopwatch.StartNew();
        if (File.Exists(path) && codepoints.Length > 0)
        {
            var font = Raylib_cs.Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
            if (Raylib_cs.Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib_cs.Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Raylib_cs.Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
                return new GameFont(font, true) { LoadMilliseconds = sw.Elapsed.TotalMilliseconds };
            }
            Log.Error($"Font {path} did not load; using the built-in font.");
        }
        else
        {
            Log.Error($"Font {path} is missing; using the built-in font.");
        }
        return new GameFont(Raylib_cs.Raylib.GetFontDefault(), false) { LoadMilliseconds = sw.Elapsed.TotalMilliseconds };
    }

    public int Lookup(int codepoint, int missing)
    {
        if (codepoint is >= 0 and < 0x10000)
        {
            int i = mBmp[codepoint];
            return i > 0 ? i - 1 : missing;
        }
        return mAstral.TryGetValue(codepoint, out var j) ? j : missing;
    }

    public bool Has(int codepoint) => Lookup(codepoint, -1) >= 0;

    /// <summary>Horizontal advance of a glyph in base-size pixels.</summary>
    public float Advance(int index)
    {
        if (index < 0) return 0;
        var g = mFont.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : mFont.Recs[index].Width;
    }

    public ref GlyphInfo Glyph(int index) => ref mFont.Glyphs[index];
    public Rectangle Rect(int index) => mFont.Recs[index];

    public void Dispose()
    {
        if (mOwned && mFont.GlyphCount > 0) Raylib_cs.Raylib.UnloadFont(mFont);
        mFont = default;
    }
}
