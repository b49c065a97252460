using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// The game's TTF rasterised once at a large size into one mipmapped atlas, with a direct codepoint-to-glyph
/// table so drawing never searches the glyph list.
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

    /// <summary>Side of the smooth disc drawn into the atlas.</summary>
    public const int DiscSize = 512;

    /// <summary>Where the atlas holds a white disc with a soft rim (circles, rounded corners); empty when it had no room.</summary>
    public Rectangle Disc { get; private init; }

    /// <summary>Where the atlas holds an opaque white patch (kept in the atlas file's format; flat colour is drawn from a texture of its own); empty when it had no room.</summary>
    public Rectangle White { get; private init; }

    /// <summary>
    /// PERF: puts a disc and a white patch into the free rows below the glyphs, so text, panels, circles and
    /// lines all draw from one texture and a frame of interface needs few texture changes.
    /// </summary>
    private static (Rectangle Disc, Rectangle White) AddShapes(ref Font font, out byte[]? texels)
    {
        texels = null;
        float bottom = 0;
        for (int i = 0; i < font.GlyphCount; i++) bottom = MathF.Max(bottom, font.Recs[i].Y + font.Recs[i].Height + font.GlyphPadding);
        // Block-aligned, so the disc's mipmaps never mix with glyphs.
        int y = ((int)bottom / DiscSize + 1) * DiscSize;
        if (y + DiscSize > font.Texture.Height || font.Texture.Width < 2 * DiscSize) return default;
        var img = Raylib_cs.Raylib.LoadImageFromTexture(font.Texture);
        if (img.Format != PixelFormat.UncompressedGrayAlpha || img.Width != font.Texture.Width || img.Height != font.Texture.Height)
        {
            Raylib_cs.Raylib.UnloadImage(img);
            return default;
        }
        var px = (byte*)img.Data;
        for (int dy = 0; dy < DiscSize; dy++)
        {
            for (int dx = 0; dx < DiscSize; dx++)
            {
                int at = ((y + dy) * img.Width + dx) * 2;
                px[at] = 255;
                px[at + 1] = DiscAlpha(dx, dy);
            }
        }
        // A 32-texel white block in the next free block; its middle is sampled, so mipmaps keep it white.
        for (int dy = 0; dy < 32; dy++)
        {
            for (int dx = 0; dx < 32; dx++)
            {
                int at = ((y + dy) * img.Width + DiscSize + dx) * 2;
                px[at] = 255;
                px[at + 1] = 255;
            }
        }
        // The rows below the shapes hold nothing: the atlas ends with them (a quarter less to upload and keep).
        int height = y + DiscSize;
        int width = img.Width;
        // Memory: raylib's atlas is white everywhere, glyphs and shapes alike; only the coverage is kept (half the texels).
        texels = new byte[width * height];
        for (int i = 0; i < texels.Length; i++) texels[i] = px[2 * i + 1];
        Raylib_cs.Raylib.UnloadImage(img);
        var tex = UploadCoverage(texels, width, height);
        if (tex.Id == 0)
        {
            texels = null;
            return default;
        }
        Raylib_cs.Raylib.UnloadTexture(font.Texture);
        font.Texture = tex;
        return (new Rectangle(0, y, DiscSize, DiscSize), new Rectangle(DiscSize, y, 32, 32));
    }

    /// <summary>Coverage of texel (x, y) by the disc that fills a DiscSize square, with a one-texel soft rim.</summary>
    public static byte DiscAlpha(int x, int y)
    {
        float c = DiscSize / 2f, r = c - 1f;
        float fx = x + 0.5f - c, fy = y + 0.5f - c;
        float a = Math.Clamp(r - MathF.Sqrt(fx * fx + fy * fy) + 0.5f, 0f, 1f);
        return (byte)(a * 255f + 0.5f);
    }

    /// <summary>Milliseconds the load took (file, rasterising, atlas, upload, mipmaps).</summary>
    public double LoadMilliseconds { get; private init; }

    /// <summary>True when the last load took the atlas kept by an earlier start.</summary>
    public bool FromCache { get; private init; }

    /// <summary>
    /// Loads <paramref name="path"/> with exactly <paramref name="codepoints"/>; falls back to raylib's built-in font.
    /// With <paramref name="cacheDir"/> the finished atlas is kept there and taken from there at the next start.
    /// </summary>
    /// <summary>An atlas read from the cache with its mipmap chain built, ready to upload; <see cref="Chain"/> is freed by the loader.</summary>
    internal sealed class Kept
    {
        public Font Font;
        public Rectangle Disc, White;
        public Image Chain;
    }

    /// <summary>
    /// PERF: reads the kept atlas and builds its mipmaps on any thread (the window opens meanwhile); null when there
    /// is none to take.
    /// </summary>
    public static Kept? ReadKept(string path, int[] codepoints, int baseSize = DefaultBaseSize, string? cacheDir = null)
    {
        if (!File.Exists(path) || codepoints.Length == 0) return null;
        string? cacheFile = FontAtlasCache.PathFor(cacheDir, path, codepoints, baseSize);
        if (cacheFile is null || !FontAtlasCache.TryLoad(cacheFile, out var font, out var disc, out var white, out byte* pixels)) return null;
        try
        {
            var chain = MipChain.Build(pixels, font.Texture.Width, font.Texture.Height, PixelFormat.UncompressedGrayscale, 1);
            return new Kept { Font = font, Disc = disc, White = white, Chain = chain };
        }
        finally
        {
            NativeMemory.Free(pixels);
        }
    }

    public static GameFont Load(string path, int[] codepoints, int baseSize = DefaultBaseSize, string? cacheDir = null, Kept? read = null)
    {
        var sw = Stopwatch.StartNew();
        if (File.Exists(path) && codepoints.Length > 0)
        {
            read ??= ReadKept(path, codepoints, baseSize, cacheDir);
            if (read is not null)
            {
                var kept = read.Font;
                try
                {
                    kept.Texture = UploadCoverage(read.Chain);
                }
                finally
                {
                    NativeMemory.Free(read.Chain.Data);
                    read.Chain = default;
                }
                return new GameFont(kept, true) { LoadMilliseconds = sw.Elapsed.TotalMilliseconds, Disc = read.Disc, White = read.White, FromCache = true };
            }
            string? cacheFile = FontAtlasCache.PathFor(cacheDir, path, codepoints, baseSize);
            var font = Raylib_cs.Raylib.LoadFontEx(path, baseSize, codepoints, codepoints.Length);
            if (Raylib_cs.Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                var extras = AddShapes(ref font, out var texels);
                // The glyphs' own pictures are in the atlas now; raylib keeps a copy of each that nothing reads.
                for (int i = 0; i < font.GlyphCount; i++)
                {
                    Raylib_cs.Raylib.UnloadImage(font.Glyphs[i].Image);
                    font.Glyphs[i].Image = default;
                }
                if (cacheFile is not null && texels is not null) KeepInBackground(cacheFile, font, extras, texels);
                // Without room for the shapes the atlas is raylib's own, which gets its chain and filter here.
                if (texels is null) Finish(ref font);
                return new GameFont(font, true) { LoadMilliseconds = sw.Elapsed.TotalMilliseconds, Disc = extras.Disc, White = extras.White };
            }
            Log.Error($"Font {path} did not load; using the built-in font.");
        }
        else
        {
            Log.Error($"Font {path} is missing; using the built-in font.");
        }
        return new GameFont(Raylib_cs.Raylib.GetFontDefault(), false) { LoadMilliseconds = sw.Elapsed.TotalMilliseconds };
    }

    /// <summary>The coverage texels with their chain, as a white texture with that alpha, filtered and clamped.</summary>
    private static Texture2D UploadCoverage(byte[] level0, int width, int height)
    {
        fixed (byte* p = level0)
        {
            var chain = MipChain.Build(p, width, height, PixelFormat.UncompressedGrayscale, 1);
            try
            {
                return UploadCoverage(chain);
            }
            finally
            {
                NativeMemory.Free(chain.Data);
            }
        }
    }

    /// <summary>
    /// A one-channel chain as a white texture with that channel as alpha (memory: half of grey and alpha texels);
    /// where GL cannot be called directly, the chain goes up through raylib as white grey and alpha texels.
    /// </summary>
    private static Texture2D UploadCoverage(Image chain)
    {
        var tex = GlTextures.Upload(chain, alphaOnly: true);
        if (tex.Id != 0) return tex;
        long texels = 0;
        for (int w = chain.Width, h = chain.Height, i = 0; i < chain.Mipmaps; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) texels += (long)w * h;
        var ga = (byte*)NativeMemory.Alloc((nuint)(texels * 2));
        try
        {
            var a = (byte*)chain.Data;
            for (long i = 0; i < texels; i++)
            {
                ga[2 * i] = 255;
                ga[2 * i + 1] = a[i];
            }
            tex = Raylib_cs.Raylib.LoadTextureFromImage(chain with { Data = ga, Format = PixelFormat.UncompressedGrayAlpha });
        }
        finally
        {
            NativeMemory.Free(ga);
        }
        if (tex.Id != 0)
        {
            MipChain.Filter(tex);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        return tex;
    }

    private static void Finish(ref Font font)
    {
        if (font.Texture.Mipmaps <= 1) Raylib_cs.Raylib.GenTextureMipmaps(ref font.Texture);
        MipChain.Filter(font.Texture);
        Raylib_cs.Raylib.SetTextureWrap(font.Texture, TextureWrap.Clamp);
    }

    /// <summary>Writes the atlas for the next start on a worker thread; the first frame does not wait for it.</summary>
    private static void KeepInBackground(string file, Font font, (Rectangle Disc, Rectangle White) extras, byte[] texels)
    {
        var glyphs = new FontAtlasCache.Entry[font.GlyphCount];
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = font.Glyphs[i];
            glyphs[i] = new FontAtlasCache.Entry(g.Value, g.OffsetX, g.OffsetY, g.AdvanceX, font.Recs[i]);
        }
        int baseSize = font.BaseSize, padding = font.GlyphPadding, w = font.Texture.Width, h = font.Texture.Height;
        Task.Run(() => FontAtlasCache.Save(file, baseSize, padding, glyphs, extras.Disc, extras.White, w, h, texels));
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
