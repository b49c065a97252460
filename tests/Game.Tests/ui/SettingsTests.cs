/*
 * Checks that the player's settings survive a restart, that incomplete records fall back to
 * defaults, how amounts are written, and what a reset leaves behind. A restart is played by
 * quitting one GameWorld and opening another on the same data directory. Settings are read through
 * the static GameSetting, so the tests that need nothing else make a world without building the
 * game and feed records in with SetData.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void The_switches_and_the_notation_chosen_in_the_popup_come_back_after_a_restart()
    {
        string dir = GameWorld.NewDirectory();
        using (var w = new GameWorld(dataDir: dir))
        {
            var p = (PopupSetting)PopupManager.instance.Push(nameof(PopupSetting), null)!;
            w.Host.Step(10);
            // One click flips a switch, and all of them start on. Sound is left alone, so that
            // after the restart it shows that untouched settings stay as they were.
            p.MusicButton!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
            p.VibrateButton!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
            p.AnalyticsButton!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
            // The buttons are indexed by the number of the notation, so their order has to match
            // the enum.
            p.NotationButtons[(int)eNumberNotation.Scientific]!.OnClick.Invoke();
            w.Scene.Quit();
        }
        using (var w = new GameWorld(dataDir: dir))
        {
            var s = GameSetting.instance;
            Assert.False(s.MusicState);
            Assert.True(s.SFXState);
            Assert.False(s.VibrateState);
            Assert.False(s.AnalyticsState);
            Assert.Equal(eNumberNotation.Scientific, s.Notation);
            var p = (PopupSetting)PopupManager.instance.Push(nameof(PopupSetting), null)!;
            w.Host.Step(10);
            Assert.False(p.MusicButton!.Status);
            Assert.True(p.SoundButton!.Status);
        }
    }

    [Theory]
    [InlineData("{\"SoundFXEnable\":false,\"MusicEnable\":true,\"VibrateEnable\":true}", eNumberNotation.Suffix, true)]
    [InlineData("{\"NumberNotation\":1,\"AnalyticsEnable\":false}", eNumberNotation.Scientific, false)]
    [InlineData("{\"NumberNotation\":7}", eNumberNotation.Suffix, true)]
    public void Older_or_odd_setting_records_read_the_new_members_as_their_defaults(string stored, eNumberNotation notation, bool analytics)
    {
        using var world = new GameWorld(build: false);
        // A member missing from the record takes its default, suffixes or true. A number that
        // names no notation, such as 7, also reads as suffixes, while 1 is scientific.
        GameSetting.instance.SetData(stored);
        Assert.Equal(notation, GameSetting.instance.Notation);
        Assert.Equal(analytics, GameSetting.instance.AnalyticsState);
    }

    /// <summary>
    /// Mantissa, exponent, then both texts. Digits are cut and not rounded: 9.999e5 gives 999.9K
    /// and 9.99e5. Letter pairs start with aa at 15 and move on every three powers, so ii is 39 and
    /// 5e40 becomes 50ii. At 200 the suffix form has changed to an exponent as well.
    /// </summary>
    public static TheoryData<float, int, string, string> Amounts => new()
    {
        { 0f, 0, "0", "0" },
        { 999f, 0, "999", "999" },
        { 1f, 3, "1K", "1.00e3" },
        { 1.2345f, 3, "1.23K", "1.23e3" },
        { 9.999f, 5, "999.9K", "9.99e5" },
        { 1.23f, 15, "1.23aa", "1.23e15" },
        { 5f, 40, "50ii", "5.00e40" },
        { 4.56f, 200, "4.56E200", "4.56e200" },
    };

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Amounts_are_written_in_the_chosen_notation(float m, int e, string suffixed, string scientific)
    {
        using var world = new GameWorld(build: false);
        var n = new BigInteger(m, e);
        GameSetting.instance.SetData("");
        Assert.Equal(suffixed, n.ToDisplayString());
        // The overload without an argument follows this setting, so the same number now gives the
        // other text; the second overload takes its notation from the caller.
        GameSetting.instance.Notation = eNumberNotation.Scientific;
        Assert.Equal(scientific, n.ToDisplayString());
        Assert.Equal(scientific, n.ToDisplayString(eNumberNotation.Scientific));
        GameSetting.instance.SetData("");
    }

    [Fact]
    public void Reset_asks_first_then_deletes_every_save_file_and_starts_a_fresh_game_at_once()
    {
        using var w = new GameWorld();
        w.GM.SaveData.GameLevel = 12;
        w.GM.AddHardCurrency(77);
        SaveGameManager.instance.Save(true, true);
        var files = Directory.GetFiles(w.DataDir).Where(f => Path.GetFileName(f).Contains(SaveGameManager.MANDATORY_SAVE_NAME, StringComparison.Ordinal)).ToList();
        // Makes sure there is a save on disk, or the reset would have nothing to delete.
        Assert.NotEmpty(files);

        var setting = (PopupSetting)PopupManager.instance.Push(nameof(PopupSetting), null)!;
        w.Host.Step(5);
        setting.ResetButton!.OnClick.Invoke();
        var confirm = Assert.IsType<PopupConfirmReset>(PopupManager.instance.TopPopup);
        confirm.NoButton!.OnClick.Invoke();
        w.Host.Step(30);
        // Answering no must leave the run untouched, even half a second later.
        Assert.Equal(12, w.GM.CurrentLevel());

        setting.ResetButton.OnClick.Invoke();
        confirm = Assert.IsType<PopupConfirmReset>(PopupManager.instance.TopPopup);
        confirm.YesButton!.OnClick.Invoke();
        w.Host.Step(5);

        // Read through the static instance, which is the manager of the fresh game. The count of
        // one below shows that the old manager is gone.
        Assert.Equal(0, GameManager.instance.CurrentLevel());
        Assert.Equal(0, GameManager.instance.GetHardCurrency());
        Assert.True(MainMenu.IsInstanceValid());
        Assert.Equal(1, w.Scene.CountObjectsOfType<GameManager>());
        // The fresh game writes its own new files; nothing of the old run is in them.
        w.Scene.Quit();
        using var again = new GameWorld(dataDir: w.DataDir);
        Assert.Equal(0, again.GM.CurrentLevel());
        Assert.Equal(0, again.GM.GetHardCurrency());
    }
}
