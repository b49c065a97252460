using System.Runtime.InteropServices;
using Raylib_cs;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// Texture uploads straight through GL (the system's libGL, the same dispatch raylib's loader resolves to), for what
/// raylib's own upload does not do: storage for the whole mipmap chain made once before any level goes up, and
/// alpha-only textures.
/// </summary>
internal static unsafe partial class GlTextures
{
    private const string LibGl = "libGL.so.1";

    private const int Texture2D = 0x0DE1;
    private const int UnpackAlignment = 0x0CF5;
    private const int MinFilter = 0x2801, MagFilter = 0x2800, WrapS = 0x2802, WrapT = 0x2803;
    private const int Linear = 0x2601, LinearMipmapNearest = 0x2701, ClampToEdge = 0x812F;
    private const int BaseLevel = 0x813C, MaxLevel = 0x813D;
    private const int SwizzleRgba = 0x8E46;
    private const int UnsignedByte = 0x1401;
    private const int Red = 0x1903, Rg = 0x8227, Rgb = 0x1907, Rgba = 0x1908, One = 1, Green = 0x1904;
    private const int R8 = 0x8229, Rg8 = 0x822B, Rgb8 = 0x8051, Rgba8 = 0x8058;

    [LibraryImport(LibGl)]
    private static partial void glGenTextures(int n, uint* textures);

    [LibraryImport(LibGl)]
    private static partial void glDeleteTextures(int n, uint* textures);

    [LibraryImport(LibGl)]
    private static partial void glBindTexture(int target, uint texture);

    [LibraryImport(LibGl)]
    private static partial void glPixelStorei(int name, int value);

    [LibraryImport(LibGl)]
    private static partial void glTexParameteri(int target, int name, int value);

    [LibraryImport(LibGl)]
    private static partial void glTexParameteriv(int target, int name, int* values);

    [LibraryImport(LibGl)]
    private static partial void glTexStorage2D(int target, int levels, int internalFormat, int width, int height);

    [LibraryImport(LibGl)]
    private static partial void glTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport(LibGl)]
    private static partial int glGetError();

    private static int sAvailable; // 0 unknown, 1 yes, -1 no

    /// <summary>True when the GL library can be called here (Linux with libGL); raylib's upload is used otherwise.</summary>
    public static bool Available
    {
        get
        {
            if (sAvailable == 0)
                sAvailable = OperatingSystem.IsLinux() && NativeLibrary.TryLoad(LibGl, out var lib) && NativeLibrary.TryGetExport(lib, "glTexStorage2D", out _) ? 1 : -1;
            return sAvailable > 0;
        }
    }

    /// <summary>
    /// Uploads <paramref name="image"/> (its <see cref="Image.Mipmaps"/> levels packed one after another, as raylib
    /// lays them out) into storage made for all of them at once, filtered as <see cref="MipChain.Filter"/> leaves a
    /// texture and clamped. With <paramref name="alphaOnly"/> a one-channel image is white with that channel as its
    /// alpha (text and shapes); otherwise a one-channel image is grey, as raylib shows it. A texture with id 0 when
    /// this cannot be done here (the caller uploads through raylib then).
    /// </summary>
    public static Texture2D Upload(Image image, bool alphaOnly = false)
    {
        if (!Available || image.Data == null || image.Width <= 0 || image.Height <= 0 || image.Mipmaps < 1) return default;
        var (internalFormat, format, bpp) = image.Format switch
        {
            PixelFormat.UncompressedGrayscale => (R8, Red, 1),
            PixelFormat.UncompressedGrayAlpha => (Rg8, Rg, 2),
            PixelFormat.UncompressedR8G8B8 => (Rgb8, Rgb, 3),
            PixelFormat.UncompressedR8G8B8A8 => (Rgba8, Rgba, 4),
            _ => (0, 0, 0),
        };
        if (bpp == 0 || (alphaOnly && bpp != 1)) return default;
        // Errors left by earlier calls are cleared, so the checks below see this upload's own (a lost context may
        // keep reporting one: the clearing gives up after a few).
        for (int i = 0; i < 8 && glGetError() != 0; i++)
        {
        }
        uint id = 0;
        glGenTextures(1, &id);
        if (id == 0) return default;
        glBindTexture(Texture2D, id);
        glPixelStorei(UnpackAlignment, 1);
        // The filter is set before the storage, so the driver never makes room for a first level on its own.
        glTexParameteri(Texture2D, MinFilter, image.Mipmaps > 1 ? LinearMipmapNearest : Linear);
        glTexParameteri(Texture2D, MagFilter, Linear);
        glTexParameteri(Texture2D, WrapS, ClampToEdge);
        glTexParameteri(Texture2D, WrapT, ClampToEdge);
        glTexParameteri(Texture2D, BaseLevel, 0);
        glTexParameteri(Texture2D, MaxLevel, image.Mipmaps - 1);
        if (bpp == 1)
        {
            int* swizzle = stackalloc int[4];
            swizzle[0] = swizzle[1] = swizzle[2] = alphaOnly ? One : Red;
            swizzle[3] = alphaOnly ? Red : One;
            glTexParameteriv(Texture2D, SwizzleRgba, swizzle);
        }
        else if (bpp == 2)
        {
            int* swizzle = stackalloc int[4];
            swizzle[0] = swizzle[1] = swizzle[2] = Red;
            swizzle[3] = Green;
            glTexParameteriv(Texture2D, SwizzleRgba, swizzle);
        }
        glTexStorage2D(Texture2D, image.Mipmaps, internalFormat, image.Width, image.Height);
        bool ok = glGetError() == 0;
        byte* level = (byte*)image.Data;
        int w = image.Width, h = image.Height;
        for (int i = 0; ok && i < image.Mipmaps; i++)
        {
            glTexSubImage2D(Texture2D, i, 0, 0, w, h, format, UnsignedByte, level);
            level += (long)w * h * bpp;
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
        }
        ok = ok && glGetError() == 0;
        glBindTexture(Texture2D, 0);
        if (!ok)
        {
            glDeleteTextures(1, &id);
            return default;
        }
        return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
    }
}
