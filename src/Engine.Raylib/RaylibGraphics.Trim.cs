using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// PERF: sprites of the world (knives, boosters, effects) are drawn on quads cut to where their picture has any
/// coverage. The knives' pictures are a third clear on either side of the blade, and under a software renderer
/// every pixel of a quad costs its texture read and blend whether it shows or not; the knives in flight are most of
/// what a busy frame fills. A margin keeps every texel the filter can still reach at the level it reads, so the
/// pixels drawn are the same.
/// </summary>
public sealed unsafe partial class RaylibGraphics
{
    /// <summary>Where a picture has coverage: one bit a texel of its top level, alpha above 0.</summary>
    internal sealed class CoverageMask(int width, int height, ulong[]? bits)
    {
        public readonly int Width = width, Height = height;

        /// <summary>Null when the picture has no alpha channel (nothing to cut).</summary>
        public readonly ulong[]? Bits = bits;

        public bool Covered(int x, int y)
        {
            int i = y * Width + x;
            return ((Bits![i >> 6] >> (i & 63)) & 1) != 0;
        }
    }

    private readonly Dictionary<Engine.Texture, CoverageMask> mMasks = new();

    /// <summary>Whether sprites are cut to their coverage (off only to compare the pixels).</summary>
    internal bool TrimSprites { get; set; } = true;

    /// <summary>Sprites drawn on a quad cut smaller so far.</summary>
    internal long SpritesTrimmed { get; private set; }
    private readonly Dictionary<(Engine.Texture, int, int, int, int, int), (int L, int T, int R, int B)> mTrims = new();

    /// <summary>Deepest mip level cut for; below it the margin eats the gain.</summary>
    private const int TrimMaxLevel = 4;

    /// <summary>
    /// Texels to leave out on each side of <paramref name="src"/> (left, top, right, bottom, in the picture's rows)
    /// when it is drawn at <paramref name="scale"/> screen pixels a texel along its more shrunk side; all zero when
    /// nothing can be left out.
    /// </summary>
    private (int L, int T, int R, int B) Trim(Engine.Texture t, Texture2D tex, RectF src, float scale)
    {
        if (!TrimSprites || scale <= 0 || (tex.Id < mOpaqueTexture.Length && mOpaqueTexture[tex.Id])) return default;
        int x0 = (int)src.X, y0 = (int)src.Y, x1 = (int)src.XMax, y1 = (int)src.YMax;
        // Only whole-texel rectangles (the atlases' are): the cut edges then fall on texel edges.
        if (x0 != src.X || y0 != src.Y || x1 != src.XMax || y1 != src.YMax || x1 <= x0 || y1 <= y0) return default;
        int level = TrimLevel(scale, tex.Mipmaps > 1);
        if (level > TrimMaxLevel) return default;
        var key = (t, x0, y0, x1, y1, level);
        if (!mTrims.TryGetValue(key, out var trim))
        {
            var mask = Mask(t, tex);
            trim = mask.Bits is null ? default : Trim(mask, x0, y0, x1, y1, TrimMargin(level));
            mTrims[key] = trim;
        }
        if (trim != default) SpritesTrimmed++;
        return trim;
    }

    /// <summary>
    /// The deepest mip level the renderer may read at <paramref name="scale"/> (0 without mipmaps). It takes the level
    /// nearest the log of the texels a pixel spans, measured along the screen's axes, which is at most the texels a
    /// pixel spans along the picture's more shrunk side; its quick log reads up to 0.09 high.
    /// </summary>
    internal static int TrimLevel(float scale, bool mipmapped) => !mipmapped ? 0 : Math.Max(0, (int)MathF.Floor(MathF.Log2(1f / scale) + 0.65f));

    /// <summary>
    /// Texels around the coverage kept at <paramref name="level"/>: a texel of that level averages 2^level texels of
    /// the top one each way, and the bilinear filter reaches the next texel over; two more for rounding and odd sizes.
    /// </summary>
    internal static int TrimMargin(int level) => 3 * (1 << level) / 2 + 2;

    /// <summary>
    /// The clear texels on each side of [x0, x1) x [y0, y1) less <paramref name="margin"/>. Coverage just outside the
    /// rectangle (a neighbour in the atlas) counts too: the filter bleeds it in at the rectangle's edge.
    /// </summary>
    internal static (int L, int T, int R, int B) Trim(CoverageMask mask, int x0, int y0, int x1, int y1, int margin)
    {
        int ex0 = Math.Max(0, x0 - margin), ey0 = Math.Max(0, y0 - margin);
        int ex1 = Math.Min(mask.Width, x1 + margin), ey1 = Math.Min(mask.Height, y1 + margin);
        int minX = int.MaxValue, minY = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue;
        for (int y = ey0; y < ey1; y++)
            for (int x = ex0; x < ex1; x++)
            {
                if (!mask.Covered(x, y)) continue;
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (y < minY) minY = y;
                if (y > maxY) maxY = y;
            }
        if (maxX < minX) return default; // wholly clear: drawn as it is (nothing shows either way)
        int l = Math.Max(0, minX - margin - x0), r = Math.Max(0, x1 - 1 - maxX - margin);
        int t = Math.Max(0, minY - margin - y0), b = Math.Max(0, y1 - 1 - maxY - margin);
        if (l + r >= x1 - x0 || t + b >= y1 - y0) return default;
        return (l, t, r, b);
    }

    /// <summary>The coverage of <paramref name="t"/>, read back from its top level once.</summary>
    private CoverageMask Mask(Engine.Texture t, Texture2D tex)
    {
        if (mMasks.TryGetValue(t, out var mask)) return mask;
        var img = RL.LoadImageFromTexture(tex);
        int alphaAt = img.Format switch
        {
            PixelFormat.UncompressedR8G8B8A8 => 3,
            PixelFormat.UncompressedGrayAlpha => 1,
            _ => -1,
        };
        ulong[]? bits = null;
        if (img.Data != null && alphaAt >= 0)
        {
            int bpp = alphaAt + 1, n = img.Width * img.Height;
            bits = new ulong[(n + 63) >> 6];
            byte* p = (byte*)img.Data + alphaAt;
            for (int i = 0; i < n; i++)
                if (p[(long)i * bpp] != 0) bits[i >> 6] |= 1UL << (i & 63);
        }
        mask = new CoverageMask(img.Width, img.Height, bits);
        if (img.Data != null) RL.UnloadImage(img);
        mMasks[t] = mask;
        return mask;
    }
}
