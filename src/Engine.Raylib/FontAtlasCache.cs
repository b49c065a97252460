using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Raylib_cs;

namespace Quenmarrow.Engine.Raylib;

/// <summary>
/// The rasterised font atlas kept in the user's cache directory (shared by every data directory), so a start after
/// the first one on this machine uploads a finished picture instead of rasterising every glyph again. The file is
/// named after what it was made from (a hash of the font file's bytes, the character set, the size and this
/// format's version); a file for anything else is never read, and a damaged one is ignored and made again.
/// </summary>
internal static unsafe class FontAtlasCache
{
    private const int Version = 2;
    private static ReadOnlySpan<byte> Magic => "QMFA"u8;

    /// <summary>Largest atlas side accepted from a file (raylib's atlases stay far below it).</summary>
    private const int MaxSide = 16384;

    /// <summary>A glyph's metrics and its place in the atlas.</summary>
    public readonly record struct Entry(int Value, int OffsetX, int OffsetY, int AdvanceX, Rectangle Rec);

    /// <summary>
    /// The user's cache directory for the game: $XDG_CACHE_HOME/quenmarrow, else ~/.cache/quenmarrow; null when
    /// neither can be named (the data directory's own cache folder is used then).
    /// </summary>
    public static string? SharedDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "quenmarrow");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "quenmarrow");
    }

    /// <summary>The cache file for this font, character set and size; null without a place to keep it.</summary>
    public static string? PathFor(string? cacheDir, string fontPath, int[] codepoints, int baseSize)
    {
        if (string.IsNullOrEmpty(cacheDir)) return null;
        try
        {
            var key = new byte[40 + codepoints.Length * 4];
            // The font's bytes, not its file time: a copy of the same font (another build, another install) shares the atlas.
            using (var font = File.OpenRead(fontPath)) SHA256.HashData(font, key);
            BinaryPrimitives.WriteInt32LittleEndian(key.AsSpan(32), baseSize);
            BinaryPrimitives.WriteInt32LittleEndian(key.AsSpan(36), Version);
            for (int i = 0; i < codepoints.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(key.AsSpan(40 + i * 4), codepoints[i]);
            var hash = Convert.ToHexStringLower(SHA256.HashData(key).AsSpan(0, 12));
            return Path.Combine(cacheDir, "font-" + hash + ".atlas");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>Writes the atlas (one coverage byte a texel) and its glyphs; false, with a warning, when it cannot.</summary>
    public static bool Save(string file, int baseSize, int padding, Entry[] glyphs, Rectangle disc, Rectangle white, int width, int height, byte[] texels)
    {
        // Two games starting at once may both write the atlas: each through a file of its own, the last one kept.
        string tmp = $"{file}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // Whatever a crash left under the temporary name goes first: opening a pipe there would wait forever.
            if (File.Exists(tmp) || new FileInfo(tmp).LinkTarget is not null) File.Delete(tmp);
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                var head = new byte[4 + 4 * 7];
                Magic.CopyTo(head);
                WriteInts(head.AsSpan(4), Version, baseSize, padding, glyphs.Length, width, height, texels.Length);
                fs.Write(head);
                var g = new byte[glyphs.Length * 32 + 32];
                for (int i = 0; i < glyphs.Length; i++)
                {
                    var e = glyphs[i];
                    WriteInts(g.AsSpan(i * 32), e.Value, e.OffsetX, e.OffsetY, e.AdvanceX);
                    WriteRect(g.AsSpan(i * 32 + 16), e.Rec);
                }
                WriteRect(g.AsSpan(glyphs.Length * 32), disc);
                WriteRect(g.AsSpan(glyphs.Length * 32 + 16), white);
                fs.Write(g);
                using var z = new ZLibStream(fs, CompressionLevel.Fastest, leaveOpen: true);
                z.Write(texels);
            }
            File.Move(tmp, file, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The font atlas could not be kept for the next start: {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { }
            return false;
        }
    }

    /// <summary>
    /// Reads a kept atlas: the font's glyphs (its texture not yet made) and the atlas texels, one coverage byte each, in
    /// <paramref name="pixels"/>, which the caller frees with <see cref="NativeMemory.Free"/>. False when there is
    /// none or it is damaged.
    /// </summary>
    public static bool TryLoad(string file, out Font font, out Rectangle disc, out Rectangle white, out byte* pixels)
    {
        font = default;
        disc = white = default;
        pixels = null;
        bool ok = false;
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return false;
            // A pipe or a device has no length and is never opened (it would wait forever); too short is damaged.
            if (info.Length < 32) return Damaged(file);
            using var fs = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            Span<byte> head = stackalloc byte[32];
            if (fs.Read(head) != 32 || !head[..4].SequenceEqual(Magic)) return Damaged(file);
            int version = Int(head, 1), baseSize = Int(head, 2), padding = Int(head, 3), count = Int(head, 4);
            int width = Int(head, 5), height = Int(head, 6), length = Int(head, 7);
            if (version != Version || count is <= 0 or > 0x110000 || width is <= 0 or > MaxSide || height is <= 0 or > MaxSide || length != width * height)
                return Damaged(file);
            var g = new byte[count * 32 + 32];
            if (fs.ReadAtLeast(g, g.Length, throwOnEndOfStream: false) != g.Length) return Damaged(file);

            pixels = (byte*)NativeMemory.Alloc((nuint)length);
            using (var z = new ZLibStream(fs, CompressionMode.Decompress))
            {
                var span = new Span<byte>(pixels, length);
                if (z.ReadAtLeast(span, length, throwOnEndOfStream: false) != length) return Damaged(file);
            }

            // raylib frees these when the font is unloaded, so they come from its allocator.
            var recs = (Rectangle*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(Rectangle)));
            var glyphs = (GlyphInfo*)Raylib_cs.Raylib.MemAlloc((uint)(count * sizeof(GlyphInfo)));
            for (int i = 0; i < count; i++)
            {
                var s = g.AsSpan(i * 32);
                glyphs[i] = new GlyphInfo
                {
                    Value = BinaryPrimitives.ReadInt32LittleEndian(s),
                    OffsetX = BinaryPrimitives.ReadInt32LittleEndian(s[4..]),
                    OffsetY = BinaryPrimitives.ReadInt32LittleEndian(s[8..]),
                    AdvanceX = BinaryPrimitives.ReadInt32LittleEndian(s[12..]),
                };
                recs[i] = ReadRect(s[16..]);
            }
            disc = ReadRect(g.AsSpan(count * 32));
            white = ReadRect(g.AsSpan(count * 32 + 16));
            font = new Font { BaseSize = baseSize, GlyphCount = count, GlyphPadding = padding, Texture = new Texture2D { Width = width, Height = height }, Recs = recs, Glyphs = glyphs };
            ok = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The kept font atlas could not be read ({e.Message}); it is made again.");
            return false;
        }
        finally
        {
            if (!ok && pixels is not null)
            {
                NativeMemory.Free(pixels);
                pixels = null;
            }
        }
    }

    private static bool Damaged(string file)
    {
        Log.Warning($"The kept font atlas {Path.GetFileName(file)} is damaged; it is made again.");
        return false;
    }

    private static int Int(ReadOnlySpan<byte> b, int i) => BinaryPrimitives.ReadInt32LittleEndian(b[(i * 4)..]);

    private static void WriteInts(Span<byte> b, params ReadOnlySpan<int> values)
    {
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(b[(i * 4)..], values[i]);
    }

    private static void WriteRect(Span<byte> b, Rectangle r)
    {
        BinaryPrimitives.WriteSingleLittleEndian(b, r.X);
        BinaryPrimitives.WriteSingleLittleEndian(b[4..], r.Y);
        BinaryPrimitives.WriteSingleLittleEndian(b[8..], r.Width);
        BinaryPrimitives.WriteSingleLittleEndian(b[12..], r.Height);
    }

    private static Rectangle ReadRect(ReadOnlySpan<byte> b) => new(
        BinaryPrimitives.ReadSingleLittleEndian(b), BinaryPrimitives.ReadSingleLittleEndian(b[4..]),
        BinaryPrimitives.ReadSingleLittleEndian(b[8..]), BinaryPrimitives.ReadSingleLittleEndian(b[12..]));
}
