using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// PERF: textures go up with a mipmap chain built here by 2x2 averaging; the software GL driver takes several
/// times as long to make the same chain itself, and every picture of the game is mipmapped.
/// </summary>
internal static unsafe class MipChain
{
    private const int GlTextureMinFilter = 0x2801, GlLinearMipmapNearest = 0x2701;

    /// <summary>
    /// Filters <paramref name="tex"/>: bilinear, and with mipmaps bilinear in the one level nearest the size drawn.
    /// PERF: under a software renderer blending two levels (trilinear) costs a fifth of the whole frame; the picture
    /// differs from it only at the edges, by a few levels of grey.
    /// </summary>
    public static void Filter(Texture2D tex)
    {
        Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        if (tex.Mipmaps <= 1) return;
        Rlgl.TextureParameters(tex.Id, GlTextureMinFilter, GlLinearMipmapNearest);
        Settle(tex);
    }

    /// <summary>
    /// Memory: Mesa stores the first level of a texture on its own and moves it into storage for the whole chain
    /// only when the texture is first drawn with a mipmap filter, so until then it holds the top level twice (24 MB for the font's atlas,
    /// 20 MB for the interface's). A draw of no area with the texture bound makes it settle at once; it covers no
    /// pixel. Any batch in progress is drawn first.
    /// </summary>
    private static void Settle(Texture2D tex)
    {
        Rlgl.DrawRenderBatchActive();
        // raylib starts each draw on its own white texel: the texture is set inside Begin/End.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Color4ub(0, 0, 0, 0);
        for (int i = 0; i < 3; i++)
        {
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(0f, 0f);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
    }

    /// <summary>Bytes a texel of the plain 8-bit formats; 0 for anything else (which the driver mipmaps).</summary>
    public static int BytesPerTexel(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>
    /// <paramref name="image"/> (its levels as raylib lays them out) as a texture filtered as <see cref="Filter"/>
    /// leaves it and clamped; a texture with id 0 when the upload failed. Memory: through GL the storage for every
    /// level is made once, before any goes up; through raylib the driver first makes room for the top level alone.
    /// </summary>
    public static Texture2D UploadFiltered(Image image)
    {
        var tex = GlTextures.Upload(image);
        if (tex.Id != 0) return tex;
        tex = Raylib_cs.Raylib.LoadTextureFromImage(image);
        if (tex.Id == 0) return tex;
        Filter(tex);
        Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// The picture with its whole chain in one block, as raylib uploads it; any thread may build it. The caller
    /// frees <see cref="Image.Data"/> with <see cref="NativeMemory.Free"/>.
    /// </summary>
    public static Image Build(byte* level0, int width, int height, PixelFormat format, int bpp)
    {
        int levels = 1;
        long total = (long)width * height * bpp;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * bpp;
        }
        var chain = (byte*)NativeMemory.Alloc((nuint)total);
        {
            Buffer.MemoryCopy(level0, chain, total, (long)width * height * bpp);
            byte* src = chain;
            int sw = width, sh = height;
            for (int level = 1; level < levels; level++)
            {
                byte* dst = src + (long)sw * sh * bpp;
                int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                Halve(src, sw, sh, dst, dw, dh, bpp);
                src = dst;
                sw = dw;
                sh = dh;
            }
            return new Image { Data = chain, Width = width, Height = height, Mipmaps = levels, Format = format };
        }
    }

    private static void Halve(byte* src, int sw, int sh, byte* dst, int dw, int dh, int bpp)
    {
        long srcRow = (long)sw * bpp;
        for (int y = 0; y < dh; y++)
        {
            byte* r0 = src + Math.Min(2 * y, sh - 1) * srcRow;
            byte* r1 = src + Math.Min(2 * y + 1, sh - 1) * srcRow;
            byte* o = dst + (long)y * dw * bpp;
            for (int x = 0; x < dw; x++)
            {
                int a = Math.Min(2 * x, sw - 1) * bpp, b = Math.Min(2 * x + 1, sw - 1) * bpp;
                for (int c = 0; c < bpp; c++)
                    o[x * bpp + c] = (byte)((r0[a + c] + r0[b + c] + r1[a + c] + r1[b + c] + 2) >> 2);
            }
        }
    }
}
