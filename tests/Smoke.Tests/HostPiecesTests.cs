/*
 * Checks the parts of the desktop program that work on plain values and files: fitting the picture
 * into the window, collecting the characters a font needs, reading a font's character map, and
 * parsing the command line. The tests share no state and can run in any order; those that write
 * files make a temporary folder of their own. The game font test joins two of the pieces,
 * comparing the characters collected from the shipped string tables with those the shipped font
 * maps.
 */
using Quenmarrow.Desktop;
using Quenmarrow.Engine.Raylib;

namespace Quenmarrow.Smoke.Tests;

/// <summary>The managed pieces of the host and the program that need no window.</summary>
public sealed class HostPiecesTests
{
    /// <summary>
    /// Fit takes the largest 9 by 16 picture and halves what is left over. For 1280 by 960 the
    /// height decides: 960*9/16 = 540, and (1280-540)/2 = 370. For 1000 by 700 the width 393.75
    /// rounds to 394, leaving 303 on each side. An empty window still yields 9 by 16, with offsets
    /// held at 0 rather than going negative.
    /// </summary>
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

    [Fact]
    public void Letterbox_maps_window_points_into_the_picture()
    {
        // The picture covers x 370 up to but not including 910, so the left edge belongs to it and
        // the right edge does not. It is 540 wide here, so mapping the window's centre is a plain
        // shift: 640-370 = 270.
        var box = Letterbox.Fit(1280, 960);
        Assert.True(box.Contains(new(370, 0)));
        Assert.False(box.Contains(new(369, 500)));
        Assert.False(box.Contains(new(910, 500)));
        Assert.Equal(new System.Numerics.Vector2(270, 480), box.ToPicture(new(640, 480)));
    }

    [Fact]
    public void Font_charset_holds_the_string_tables_and_the_basics()
    {
        var dir = DesktopRunner.NewTempDir("charset");
        File.WriteAllText(Path.Combine(dir, "LocalizationData_JA.json"), """{ "Data": ["ナイフ", "レベル {0}", "\u4e2d"] }""");
        // The trailing comma is not strict JSON, yet the character in this table must still be
        // collected.
        File.WriteAllText(Path.Combine(dir, "LocalizationData_KR.json"), """{ "Data": ["칼"], }""");
        // Broken JSON must not make Collect throw or lose the characters of the other tables.
        File.WriteAllText(Path.Combine(dir, "LocalizationData_RU.json"), "{ not json: Жж");

        var cps = FontCharset.Collect(dir);

        foreach (var ch in "ナイフレベル中칼Жж") Assert.Contains((int)ch, cps);
        // Most of these appear in none of the three files, so they have to come from the basic set
        // that Collect adds.
        foreach (var ch in "AZaz09.,%+-×€Привет") Assert.Contains((int)ch, cps);
        Assert.DoesNotContain((int)'\n', cps);
        // The result must be sorted and free of duplicates; sorting and deduplicating it again may
        // change nothing.
        Assert.Equal(cps.Distinct().Order().ToArray(), cps);
        DesktopRunner.Cleanup(dir);
    }

    [Fact]
    public void Font_charset_without_tables_is_the_basics()
    {
        // The random name ensures that the folder does not exist, which must give the basic set
        // rather than an exception.
        var cps = FontCharset.Collect(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N")));
        Assert.Equal(FontCharset.Basics().Distinct().Count(), cps.Length);
        Assert.Contains((int)'ё', cps);
    }

    [Fact]
    public void Game_font_has_a_glyph_for_every_character_of_every_string_table()
    {
        // Reads the data folder beside the test binaries, so the font and the tables have to be
        // copied there by the build.
        var data = Path.Combine(AppContext.BaseDirectory, "data");
        var mapped = TrueTypeCmap.ReadCodepoints(Path.Combine(data, "Fonts", "Game.ttf"));
        Assert.NotNull(mapped);
        Assert.True(mapped.Count > 20000, $"only {mapped.Count} characters mapped"); // Latin, Cyrillic and the CJK sets
        var tables = Path.Combine(data, "Localization");
        // Characters of the basic set are left out of the comparison, so what is reported comes
        // from the string tables alone. Each entry shows the character with its code, such as "中
        // U+4E2D".
        var missing = FontCharset.Collect(tables).Where(c => !mapped.Contains(c) && !FontCharset.Basics().Contains(c))
            .Select(c => $"{char.ConvertFromUtf32(c)} U+{c:X4}").ToList();
        Assert.True(missing.Count == 0, "characters without a glyph: " + string.Join(", ", missing));
    }

    [Fact]
    public void Font_cmap_reader_refuses_what_is_not_a_font()
    {
        var dir = DesktopRunner.NewTempDir("cmap");
        var junk = Path.Combine(dir, "junk.ttf");
        // Six bytes are too few for a font. Both this file and a missing one must give null
        // instead of throwing, which lets a caller treat them alike.
        File.WriteAllBytes(junk, [0, 1, 0, 0, 0, 9]);
        Assert.Null(TrueTypeCmap.ReadCodepoints(junk));
        Assert.Null(TrueTypeCmap.ReadCodepoints(Path.Combine(dir, "missing.ttf")));
        DesktopRunner.Cleanup(dir);
    }

    /// <summary>
    /// Covers both spellings, "--frames 600" and "--frames=5". The value -7 starts with a dash but
    /// must be taken as the seed, not as another flag. Flags that are absent stay null, so a caller
    /// can tell "not given" from zero.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--frames", "600", "--data-dir", "D", "--device-id", "X", "--culture", "pt-BR", "--seed", "-7" }, true, 600, "X", "pt-BR", -7)]
    [InlineData(new[] { "--frames=5", "--seed=3" }, false, 5, null, null, 3)]
    [InlineData(new string[0], false, null, null, null, null)]
    public void Flags_parse_as_given(string[] args, bool headless, int? frames, string? id, string? culture, int? seed)
    {
        var c = CommandLine.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(c);
        Assert.Equal(headless, c.Headless);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(id, c.DeviceId);
        Assert.Equal(culture, c.Culture);
        Assert.Equal(seed, c.Seed);
    }

    [Fact]
    public void The_version_flag_is_read()
    {
        Assert.True(CommandLine.Parse(["--version"], out _)!.Version);
        Assert.False(CommandLine.Parse(["--headless"], out _)!.Version);
    }

    /// <summary>
    /// Parse hands the name over unchanged in either spelling.
    /// </summary>
    [Fact]
    public void The_scenario_flag_takes_a_name()
    {
        Assert.Equal("first-boss", CommandLine.Parse(["--scenario", "first-boss"], out _)!.Scenario);
        Assert.Equal("list", CommandLine.Parse(["--scenario=list"], out _)!.Scenario);
    }

    /// <summary>
    /// Covers a negative count, flags with their value missing or empty, an unknown flag and a bare
    /// word. A refusal is a null result together with a message, the reverse of a successful parse,
    /// where the error is null.
    /// </summary>
    [Theory]
    [InlineData("--frames", "-1")]
    [InlineData("--frames")]
    [InlineData("--data-dir", "")]
    [InlineData("--screenshot")]
    [InlineData("--scenario")]
    [InlineData("-x")]
    [InlineData("headless")]
    public void Bad_flags_are_refused_with_a_reason(params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// The first value is int.MaxValue + 1, and the second exceeds 64 bits as well, yet both must
    /// be called too large rather than not a number. The seed is int.MinValue - 1. Text that is not
    /// a whole number gets a different message.
    /// </summary>
    [Theory]
    [InlineData("too large", "--frames", "2147483648")]
    [InlineData("too large", "--frames", "99999999999999999999")]
    [InlineData("out of range", "--seed", "-2147483649")]
    [InlineData("needs a whole number", "--frames", "12x")]
    [InlineData("needs a whole number", "--seed", "1.5")]
    public void A_number_that_does_not_fit_says_so(string says, params string[] args)
    {
        Assert.Null(CommandLine.Parse(args, out var error));
        Assert.Contains(says, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A well-formed but made-up name such as xx-YY counts as unknown, letter case does not matter
    /// (ja-jp passes), and null, meaning no culture was given, is no problem.
    /// </summary>
    [Theory]
    [InlineData("xx-YY", true)]
    [InlineData("iv", true)]
    [InlineData("klingon", true)]
    [InlineData("pt-BR", false)]
    [InlineData("ja-jp", false)]
    [InlineData(null, false)]
    public void An_unknown_culture_is_named_with_the_language_shown_instead(string? name, bool unknown)
    {
        string? problem = CommandLine.CultureProblem(name, "English");
        if (!unknown)
        {
            Assert.Null(problem);
            return;
        }
        Assert.Contains($"--culture {name} is not a known culture name", problem, StringComparison.Ordinal);
        Assert.Contains("shown in English", problem, StringComparison.Ordinal);
    }

    /// <summary>
    /// Only an absolute XDG path is used; null, empty and relative values fall back to .local/share
    /// under the home folder. Both inputs are passed as arguments, so the test need not touch the
    /// environment.
    /// </summary>
    [Theory]
    [InlineData("/xdg", "/home/u", "/xdg/quenmarrow")]
    [InlineData("", "/home/u", "/home/u/.local/share/quenmarrow")]
    [InlineData(null, "/home/u", "/home/u/.local/share/quenmarrow")]
    [InlineData("relative/dir", "/home/u", "/home/u/.local/share/quenmarrow")]
    public void Data_directory_defaults_follow_xdg(string? xdg, string home, string expected)
    {
        Assert.Equal(expected, CommandLine.DefaultDataDir(xdg, home));
    }
}
