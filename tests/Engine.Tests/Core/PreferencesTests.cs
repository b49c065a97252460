/*
 * Stores preferences, lets them reach the disk and reads them back through a second Preferences
 * object on the same path, so that the answers come from the file and not from memory. One test
 * saves by running a host to its end, the other by calling Save after starting from a damaged
 * file.
 */
using System.Globalization;
using Quenmarrow.Tests;

namespace Quenmarrow.Engine.Tests.Core;

public sealed class PreferencesTests
{
    private static string NewPath()
    {
        var dir = TestFolders.New("prefs");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "prefs.json");
    }

    [Fact]
    public void Values_survive_the_quit_in_the_invariant_culture_whatever_the_players_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        // German writes 0.75 with a comma, so a number formatted in the current culture would show
        // up in the file as 0,75.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            string path = NewPath();
            var services = new EngineServices(new Device(Path.GetDirectoryName(path)!, "d"), new Resources(Path.GetTempPath()),
                new Preferences(path), new SilentAudio(), new SystemWallClock(), 1);
            var host = new HeadlessHost(services);
            var prefs = services.Preferences;
            prefs.SetInt("level", 12);
            prefs.SetFloat("volume", 0.75f);
            prefs.SetString("name", "Zoë");
            prefs.DeleteKey("never-set");
            // Save is not called here: running the host to its quit is what has to write the file.
            host.Run(1);

            Assert.Contains("0.75", File.ReadAllText(path));
            var again = new Preferences(path);
            Assert.Equal(12, again.GetInt("level"));
            Assert.Equal(0.75f, again.GetFloat("volume"));
            Assert.Equal("Zoë", again.GetString("name"));
            Assert.False(again.HasKey("never-set"));
            Assert.Equal(5, again.GetInt("missing", 5));
            // The key exists but holds text that is not a number, so the caller's fallback is
            // returned just as for a missing key.
            Assert.Equal(3, again.GetInt("name", 3));
        }
        finally
        {
            // The culture is put back even when an assertion fails, so that later code on this
            // flow does not format in German.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [InlineData("{\"level\": ")]
    [InlineData("[1, 2]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_starts_empty_and_the_next_save_replaces_it(string text)
    {
        using var quiet = Log.Use(new Logger { Console = false });
        string path = NewPath();
        File.WriteAllText(path, text);
        var prefs = new Preferences(path);
        Assert.False(prefs.HasKey("level"));
        prefs.SetInt("level", 2);
        prefs.Save();
        Assert.Equal(2, new Preferences(path).GetInt("level"));
        // No temporary file may stay beside the real one once the save is done.
        Assert.False(File.Exists(path + ".tmp"));
    }
}
