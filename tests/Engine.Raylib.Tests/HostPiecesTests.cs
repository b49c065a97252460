using Quenmarrow.Engine.Raylib;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Raylib.Tests;

/// <summary>The window host's pieces that need no window: the letterbox, the font's character set and its cmap reader.</summary>
public sealed class HostPiecesTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]     // the window as it opens
    [InlineData(1280, 960, 370, 0, 540, 960)]  // wide: bars left and right
    [InlineData(540, 1200, 0, 120, 540, 960)]  // tall: bars above and below
    [InlineData(1000, 700, 303, 0, 394, 700)]  // odd sizes round to whole pixels, centred
    [InlineData(0, 0, 0, 0, 9, 16)]            // a collapsed window never gives an empty picture
    public void Letterbox_fits_a_centred_9_by_16_picture(int ww, int wh, int x, int y, int w, int h)
    {
        Assert.Equal(new Letterbox(x, y, w, h), Letterbox.Fit(ww, wh));
    }

    [Theory]
    [InlineData(null, 15, 6)]   // many cores: capped
    [InlineData("", 15, 6)]     // set but empty counts as unset
    [InlineData("12", 15, -1)]  // the player's own count is kept
    [InlineData(null, 6, -1)]   // as many cores as the cap or fewer: the renderer's own choice
    [InlineData(null, 2, -1)]
    public void The_software_renderer_gets_at_most_six_threads_unless_told_otherwise(string? set, int cores, int expected)
    {
        Assert.Equal(expected < 0 ? null : expected, SoftwareRaster.Threads(set, cores));
    }

    [Fact]
    public void Letterbox_maps_window_points_into_the_picture()
    {
        var box = Letterbox.Fit(1280, 960);
        Assert.True(box.Contains(new(370, 0)));
        Assert.False(box.Contains(new(369, 500)));
        Assert.False(box.Contains(new(910, 500)));
        Assert.Equal(new System.Numerics.Vector2(270, 480), box.ToPicture(new(640, 480)));
    }

    [Fact]
    public void Font_charset_holds_the_string_tables_and_the_basics()
    {
        var dir = TestFolders.New("charset");
        File.WriteAllText(Path.Combine(dir, "LocalizationData_JA.json"), """{ "Data": ["ナイフ", "レベル {0}", "\u4e2d"] }""");
        File.WriteAllText(Path.Combine(dir, "LocalizationData_KR.json"), """{ "Data": ["칼"], }""");
        File.WriteAllText(Path.Combine(dir, "LocalizationData_RU.json"), "{ not json: Жж");

        var cps = FontCharset.Collect(dir);

        foreach (var ch in "ナイフレベル中칼Жж") Assert.Contains((int)ch, cps);
        foreach (var ch in "AZaz09.,%+-×€Привет") Assert.Contains((int)ch, cps);
        Assert.DoesNotContain((int)'\n', cps);
        Assert.Equal(cps.Distinct().Order().ToArray(), cps);
        TestFolders.Delete(dir);
    }

    [Fact]
    public void Font_charset_without_tables_is_the_basics()
    {
        var cps = FontCharset.Collect(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N")));
        Assert.Equal(FontCharset.Basics().Distinct().Count(), cps.Length);
        Assert.Contains((int)'ё', cps);
    }


    [Fact]
    public void Font_cmap_reader_refuses_what_is_not_a_font()
    {
        var dir = TestFolders.New("cmap");
        var junk = Path.Combine(dir, "junk.ttf");
        File.WriteAllBytes(junk, [0, 1, 0, 0, 0, 9]);
        Assert.Null(TrueTypeCmap.ReadCodepoints(junk));
        Assert.Null(TrueTypeCmap.ReadCodepoints(Path.Combine(dir, "missing.ttf")));
        TestFolders.Delete(dir);
    }
}
