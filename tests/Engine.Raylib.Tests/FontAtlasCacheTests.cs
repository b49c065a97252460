/*
 * Tests the font atlas file through a full round trip, through damage, and through the naming of
 * the file. Write saves a small made-up atlas under the path that PathFor derives from the font's
 * bytes, the characters and the size. The tests then load it back, or spoil the file first and
 * expect a refusal followed by a successful new save. A successful load hands over unmanaged
 * memory, which the caller has to free.
 */
using Quenmarrow.Engine.Raylib;
using Quenmarrow.Tests;
using Raylib_cs;

namespace Quenmarrow.Engine.Raylib.Tests;

/// <summary>The rasterised font kept between starts: it comes back as it was written, and a damaged file is never taken.</summary>
public sealed unsafe class FontAtlasCacheTests
{
    /// <summary>
    /// The rectangles are plain numbers to compare, not places in a real picture: the second ends
    /// at x = 128, while Write saves a sheet 64 wide. A loader that checked them against the sheet
    /// would refuse this atlas.
    /// </summary>
    private static readonly FontAtlasCache.Entry[] Glyphs =
    [
        new('A', 1, 2, 40, new Rectangle(0, 0, 38, 60)),
        new(0x65E5, -1, 3, 90, new Rectangle(40, 0, 88, 90)),
    ];

    /// <summary>
    /// Saves the sample atlas in a new folder and returns its path with the texels, one byte each,
    /// 64 * 32 = 2048 in all. The fixed seed gives the same bytes on each run, and the font can be
    /// three arbitrary bytes because PathFor only needs a file to derive the name from.
    /// </summary>
    private static (string File, byte[] Texels) Write()
    {
        string dir = TestFolders.New("font-cache");
        string font = Path.Combine(dir, "font.ttf");
        File.WriteAllBytes(font, [1, 2, 3]);
        string file = FontAtlasCache.PathFor(dir, font, ['A', 0x65E5], 96)!;
        var texels = new byte[64 * 32];
        new Random(5).NextBytes(texels);
        Assert.True(FontAtlasCache.Save(file, 96, 4, Glyphs, new Rectangle(0, 16, 16, 16), new Rectangle(16, 16, 4, 4), 64, 32, texels));
        return (file, texels);
    }

    [Fact]
    public void A_kept_atlas_reads_back_its_glyphs_and_texels()
    {
        var (file, texels) = Write();
        Assert.True(FontAtlasCache.TryLoad(file, out var font, out var disc, out var white, out byte* pixels));
        try
        {
            Assert.Equal((96, 2, 4, 64, 32), (font.BaseSize, font.GlyphCount, font.GlyphPadding, font.Texture.Width, font.Texture.Height));
            Assert.Equal(0x65E5, font.Glyphs[1].Value);
            Assert.Equal(90, font.Glyphs[1].AdvanceX);
            Assert.Equal(new Rectangle(40, 0, 88, 90), font.Recs[1]);
            Assert.Equal(new Rectangle(0, 16, 16, 16), disc);
            Assert.Equal(new Rectangle(16, 16, 4, 4), white);
            // A pointer carries no length, so the span takes it from the texels that were saved.
            Assert.Equal(texels, new Span<byte>(pixels, texels.Length).ToArray());
        }
        finally
        {
            // The pixels go back through NativeMemory, the two font arrays through raylib's
            // MemFree. Memory must return to the allocator it came from, so these calls are not
            // interchangeable.
            System.Runtime.InteropServices.NativeMemory.Free(pixels);
            Raylib_cs.Raylib.MemFree(font.Recs);
            Raylib_cs.Raylib.MemFree(font.Glyphs);
        }
    }

    // True when the atlas was taken (or pixels were left); fails when the read does not finish in time.
    private static bool TakenWithin(string file, TimeSpan time)
    {
        // Loads on another thread, because a read that blocks would otherwise hang the whole run
        // instead of failing after the given time. A refused load must also leave the pixel
        // pointer null, or the caller would be left with memory it does not know about.
        var load = Task.Run(() => FontAtlasCache.TryLoad(file, out _, out _, out _, out byte* pixels) || pixels != null);
        Assert.True(load.Wait(time), "the read never finished");
        return load.Result;
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("wrong magic")]
    [InlineData("huge size")]
    [InlineData("empty")]
    [InlineData("pipe")]
    public void A_damaged_atlas_is_not_taken(string damage)
    {
        var (file, texels) = Write();
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated": bytes = bytes[..(bytes.Length / 2)]; break;
            case "wrong magic": bytes[0] = (byte)'X'; break;
            // Writes 1 << 30, about a thousand million, over the four bytes at offset 20.
            case "huge size": BitConverter.TryWriteBytes(bytes.AsSpan(20), 1 << 30); break;
            case "empty": bytes = []; break;
        }
        if (damage == "pipe")
        {
            // Opening a pipe would wait for a writer forever; it is never opened.
            File.Delete(file);
            // WriteAllBytes is skipped for this case, since opening the pipe for writing would
            // wait for a reader. The test needs the mkfifo command on the machine.
            using (var p = System.Diagnostics.Process.Start("mkfifo", [file])) p.WaitForExit();
        }
        else File.WriteAllBytes(file, bytes);
        Assert.False(TakenWithin(file, TimeSpan.FromSeconds(20)));
        // The atlas made again replaces what stood there.
        Assert.True(FontAtlasCache.Save(file, 96, 4, Glyphs, new Rectangle(0, 16, 16, 16), new Rectangle(16, 16, 4, 4), 64, 32, texels));
    }

    [Fact]
    public void Another_character_set_or_font_file_has_another_file()
    {
        string dir = TestFolders.New("font-cache");
        string font = Path.Combine(dir, "font.ttf");
        File.WriteAllBytes(font, [1, 2, 3]);
        string a = FontAtlasCache.PathFor(dir, font, ['A'], 96)!;
        Assert.NotEqual(a, FontAtlasCache.PathFor(dir, font, ['A', 'B'], 96));
        // The size is part of the key as well as the characters.
        Assert.NotEqual(a, FontAtlasCache.PathFor(dir, font, ['A'], 64));
        File.WriteAllBytes(font, [1, 2, 3, 4]);
        string b = FontAtlasCache.PathFor(dir, font, ['A'], 96)!;
        Assert.NotEqual(a, b);
        Assert.Null(FontAtlasCache.PathFor(null, font, ['A'], 96));

        // The key is the font's bytes: a copy made at another time shares the atlas, an edit of the same size and time does not.
        string copy = Path.Combine(dir, "copy.ttf");
        File.WriteAllBytes(copy, [1, 2, 3, 4]);
        File.SetLastWriteTimeUtc(copy, new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        Assert.Equal(b, FontAtlasCache.PathFor(dir, copy, ['A'], 96));
        File.WriteAllBytes(copy, [1, 2, 3, 5]);
        // With equal length and equal time, only the last byte tells the two fonts apart.
        File.SetLastWriteTimeUtc(copy, File.GetLastWriteTimeUtc(font));
        Assert.NotEqual(b, FontAtlasCache.PathFor(dir, copy, ['A'], 96));
    }
}
