/*
 * Checks how the command line becomes settings and that the shipped font covers the shipped texts.
 * The flag tests hand an argument list to CommandLine.Parse, which gives either a result with a
 * null error or a null result with a message. The culture and data directory tests call helpers
 * that take the user's settings as arguments, so a case needs no change to the environment. The
 * font test is the one that reads files, from the data folder beside the test assembly.
 */
using System.Globalization;
using Quenmarrow.Engine.Raylib;

namespace Quenmarrow.Desktop.Tests;

/// <summary>The program's flags, its default data directory, and the font it ships for its string tables.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Game_font_has_a_glyph_for_every_character_of_every_string_table()
    {
        var data = Path.Combine(AppContext.BaseDirectory, "data");
        var mapped = TrueTypeCmap.ReadCodepoints(Path.Combine(data, "Fonts", "Game.ttf"));
        Assert.NotNull(mapped);
        Assert.True(mapped.Count > 20000, $"only {mapped.Count} characters mapped"); // Latin, Cyrillic and the CJK sets
        var tables = Path.Combine(data, "Localization");
        // Characters in FontCharset.Basics() are exempt, so a gap there does not fail this test.
        // The values are whole code points, not chars, so ConvertFromUtf32 can also print one
        // above U+FFFF.
        var missing = FontCharset.Collect(tables).Where(c => !mapped.Contains(c) && !FontCharset.Basics().Contains(c))
            .Select(c => $"{char.ConvertFromUtf32(c)} U+{c:X4}").ToList();
        Assert.True(missing.Count == 0, "characters without a glyph: " + string.Join(", ", missing));
    }

    /// <summary>
    /// A value may follow its flag as the next argument or after an equals sign. The -7 after
    /// --seed must be read as its value although it starts with a dash. Flags not given stay null,
    /// which keeps "no frame limit given" apart from a number.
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

    [Fact]
    public void The_scenario_flag_takes_a_name()
    {
        Assert.Equal("first-boss", CommandLine.Parse(["--scenario", "first-boss"], out _)!.Scenario);
        Assert.Equal("list", CommandLine.Parse(["--scenario=list"], out _)!.Scenario);
    }

    /// <summary>
    /// The cases cover a negative count, flags whose value is missing, an unknown flag and a bare
    /// word without dashes.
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
    /// The limits are those of a 32-bit int: 2147483648 is one above the maximum and -2147483649
    /// one below the minimum. The twenty-digit number does not fit 64 bits either, so parsing into
    /// a long first would not be enough to get "too large". Text that is no whole number gets its
    /// own message.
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
    /// No culture given is no problem, and ja-jp shows that the case of the region does not matter.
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
    /// The label names the culture in use, not the one asked for: xx-nope is logged as invariant.
    /// The "(system)" suffix depends only on whether a name was given.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "ru-RU", "ru-RU")]
    [InlineData("xx-nope", "", "invariant")] // an unknown name falls back to the invariant culture
    [InlineData(null, "de-DE", "de-DE (system)")]
    [InlineData(null, "", "invariant (system)")] // a system without a locale
    public void The_log_names_the_culture_in_use_and_whether_it_is_the_systems(string? given, string used, string label)
    {
        Assert.Equal(label, CommandLine.CultureLabel(given, CultureInfo.GetCultureInfo(used)));
    }

    /// <summary>
    /// Only an absolute XDG path is used, with the program's folder added. A relative or missing
    /// one falls back to .local/share under the home directory.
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
