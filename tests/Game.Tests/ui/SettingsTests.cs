/*
 * Drives the settings popup and the save reset from the outside and checks what stays behind. A
 * test builds a GameWorld, presses buttons by invoking their OnClick, steps the host so that
 * popups can open and close, then reads the state through the managers' instances. A restart is
 * played by building a second world on the data directory of the first. The notation lives in
 * GameSetting.instance, so the tests that compare notations put it back before they end. The last
 * class works on a full menu and expects its labels to be rewritten during the assignment of
 * Notation itself.
 */
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void The_switches_and_the_notation_chosen_in_the_popup_come_back_after_a_restart()
    {
        // The directory is the one thing the two worlds share, so whatever the second one knows
        // must have been written there by the first.
        string dir = GameWorld.NewDirectory();
        using (var w = new GameWorld(dataDir: dir))
        {
            var p = (PopupSetting)PopupManager.instance.Push(nameof(PopupSetting), null)!;
            w.Host.Step(10);
            // Music, vibration and analytics are switched off while sound effects are left alone;
            // the second run must find the three off and the fourth still on.
            p.MusicButton!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
            p.VibrateButton!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
            p.AnalyticsButton!.GetComponent<Engine.UI.Button>()!.OnClick.Invoke();
            p.NotationButtons[(int)eNumberNotation.Scientific]!.OnClick.Invoke();
            // The test makes no explicit save, so the choices must have reached the disk by the
            // time Quit returns.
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
            // The popup is opened again because its buttons must show the loaded state too, not
            // just the settings object.
            var p = (PopupSetting)PopupManager.instance.Push(nameof(PopupSetting), null)!;
            w.Host.Step(10);
            Assert.False(p.MusicButton!.Status);
            Assert.True(p.SoundButton!.Status);
        }
    }

    /// <summary>
    /// The first record lacks the notation and analytics, which become Suffix and true. The second
    /// gives both. The third holds 7, which is no known notation, and falls back to Suffix instead
    /// of keeping the number.
    /// </summary>
    [Theory]
    [InlineData("{\"SoundFXEnable\":false,\"MusicEnable\":true,\"VibrateEnable\":true}", eNumberNotation.Suffix, true)]
    [InlineData("{\"NumberNotation\":1,\"AnalyticsEnable\":false}", eNumberNotation.Scientific, false)]
    [InlineData("{\"NumberNotation\":7}", eNumberNotation.Suffix, true)]
    public void Older_or_odd_setting_records_read_the_new_members_as_their_defaults(string stored, eNumberNotation notation, bool analytics)
    {
        using var world = new GameWorld(build: false);
        ((ISaveData)GameSetting.instance).SetData(stored);
        Assert.Equal(notation, GameSetting.instance.Notation);
        Assert.Equal(analytics, GameSetting.instance.AnalyticsState);
    }

    /// <summary>
    /// A row is mantissa, exponent and the two expected texts. Digits are cut, not rounded: 9.999
    /// with exponent 5 gives 9.99e5, where rounding would give 1.00e6. Letter suffixes go up by
    /// three powers of ten from aa at 15, so exponent 40 is one above ii at 39 and 5 reads as 50ii.
    /// Exponent 200 is written with E instead of letters, and below 1000 both notations agree.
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
        ((ISaveData)GameSetting.instance).SetData("");
        Assert.Equal(suffixed, n.ToDisplayString());
        GameSetting.instance.Notation = eNumberNotation.Scientific;
        // The same number gives a new text because the overload without a notation reads the
        // setting at the moment of the call; the other overload is told which one to use.
        Assert.Equal(scientific, n.ToDisplayString());
        Assert.Equal(scientific, n.ToDisplayString(eNumberNotation.Scientific));
        ((ISaveData)GameSetting.instance).SetData("");
    }

    [Fact]
    public void Reset_asks_first_then_deletes_every_save_file_and_starts_a_fresh_game_at_once()
    {
        using var w = new GameWorld();
        // Level 12 and 77 hard currency mark the old run, so that a later zero can only come from
        // the reset.
        w.GM.SaveData.GameLevel = 12;
        w.GM.AddHardCurrency(77);
        SaveGameManager.instance.Save(true, true);
        // Listing the files proves that the old run had reached the disk and that the reset has
        // something to delete.
        var files = Directory.GetFiles(w.DataDir).Where(f => Path.GetFileName(f).Contains(SaveGameManager.MANDATORY_SAVE_NAME, StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(files);

        var setting = (PopupSetting)PopupManager.instance.Push(nameof(PopupSetting), null)!;
        w.Host.Step(5);
        setting.ResetButton!.OnClick.Invoke();
        var confirm = Assert.IsType<PopupConfirmReset>(PopupManager.instance.TopPopup);
        confirm.NoButton!.OnClick.Invoke();
        w.Host.Step(30);
        // Answering No must leave the run as it was, even thirty frames later.
        Assert.Equal(12, w.GM.CurrentLevel());

        setting.ResetButton.OnClick.Invoke();
        // The popup is fetched again because the second press opens the question anew after the
        // first was answered.
        confirm = Assert.IsType<PopupConfirmReset>(PopupManager.instance.TopPopup);
        confirm.YesButton!.OnClick.Invoke();
        w.Host.Step(5);

        Assert.Equal(0, GameManager.instance.CurrentLevel());
        Assert.Equal(0, GameManager.instance.GetHardCurrency());
        Assert.True(MainMenu.IsInstanceValid());
        // A count of one shows that the old manager is gone and not merely hidden behind a newer
        // instance.
        Assert.Equal(1, w.Scene.CountObjectsOfType<GameManager>());
        // The fresh game writes its own new files; nothing of the old run is in them.
        w.Scene.Quit();
        // This world opens after Quit, so it reads what the fresh game left on the disk.
        using var again = new GameWorld(dataDir: w.DataDir);
        Assert.Equal(0, again.GM.CurrentLevel());
        Assert.Equal(0, again.GM.GetHardCurrency());
    }
}

/// <summary>A reset starts the game over with the options the program gave it (here the leaderboard server's address).</summary>
public sealed class ResetOptionsTests
{
    [Fact]
    public void A_reset_keeps_the_programs_options()
    {
        using var w = new GameWorld(build: false);
        // The world is made with build: false so that the test can call Build itself and hand it
        // the address.
        GameBootstrap.Build(w.Scene, leaderboardAddress: "http://127.0.0.1:9");
        w.Host.Step(2);
        var setting = (PopupSetting)PopupManager.instance.Push(nameof(PopupSetting), null)!;
        w.Host.Step(5);
        setting.ResetButton!.OnClick.Invoke();
        Assert.IsType<PopupConfirmReset>(PopupManager.instance.TopPopup).YesButton!.OnClick.Invoke();
        w.Host.Step(5);

        var boards = new List<LeaderboardManager>();
        w.Scene.FindObjectsOfType(boards, includeInactive: true);
        // Comparing whole lists checks two things: the address survived, and the reset left a
        // single board, inactive ones included.
        Assert.Equal(["http://127.0.0.1:9"], boards.Select(b => b.ConfiguredAddress));
        Assert.Equal(1, w.Scene.CountObjectsOfType<GameManager>());
    }
}

/// <summary>A switch of the number notation writes every amount on the menu again at once, whether or not it moved.</summary>
public sealed class NotationSwitchTests : IDisposable
{
    private readonly GameWorld mW = new();

    public NotationSwitchTests()
    {
        // These levels are high enough to bring the compared amounts to 1000 or more. Knives 0 and
        // 1 are owned, which makes knife 2 the next to unlock.
        mW.GM.SaveData.GameLevel = 40;
        mW.SetKnife(0, 10, reset: 2);
        mW.SetKnife(1, 3);
        mW.GM.SaveData.StatLevel[(int)eStat.Power] = 70;
        // The stat level was written straight into the save, so its value and price have to be
        // worked out again before a row is drawn from them.
        FormularManager.UpdateStatValue(eStat.Power);
        FormularManager.UpdateStatUpgradePrice(eStat.Power);
        mW.Give(0);
        mW.Step(3);
        // The record was written behind the rows' backs: they are drawn once as it stands.
        foreach (var row in mW.Menu.KnifeRows) row.Redraw();
        Row<UpgradeContent>(r => r.StatType == eStat.Power).Redraw();
        Row<BoosterContent>(r => r.Type == BoosterManager.eBoosterType.Rocket).Redraw();
    }

    public void Dispose()
    {
        // The notation goes back while the world still stands, so a test that ended in scientific
        // does not pass it on.
        GameSetting.instance.Notation = eNumberNotation.Suffix;
        mW.Dispose();
    }

    /// <summary>
    /// Inactive rows are searched too, since a row may sit on a tab that is not open. Single throws
    /// unless exactly one row matches.
    /// </summary>
    private T Row<T>(Func<T, bool> which) where T : Component
    {
        var rows = new List<T>();
        mW.Menu.GameObject.GetComponentsInChildren(rows, true);
        return rows.Single(which);
    }

    private UpgradeContent StatRow(eStat stat) => Row<UpgradeContent>(r => r.StatType == stat);

    private BoosterContent BoosterRow(BoosterManager.eBoosterType type) => Row<BoosterContent>(r => r.Type == type);

    /// <summary>The label and the amount it shows (written as whole numbers).</summary>
    private (Engine.UI.Label Label, BigInteger Amount) Case(string name)
    {
        // Amounts come from the game's formulas and not from the labels, so a stale label cannot
        // agree with itself. Knife 0 is at level 10, hence 11 for its next damage.
        var gm = mW.GM;
        var knife = mW.Menu.KnifeRows[0];
        return name switch
        {
            "knife damage" => (knife.DescriptionText!, gm.GetKnifeDamage(0)),
            "knife next damage" => (knife.DescriptionTextNext!, gm.GetKnifeDamage(0, 11)),
            "knife price" => (knife.PriceText!, gm.GetKnifeUpgradePrice(0)),
            "knife unlock price" => (mW.Menu.KnifeRows[2].PriceText!, gm.GetKnifeUpgradePrice(2)),
            "stat price" => (StatRow(eStat.Power).PriceText!, FormularManager.GetUpgradeRequire(eStat.Power)),
            "booster price" => (BoosterRow(BoosterManager.eBoosterType.Rocket).PriceText!, BoosterManager.instance.GetUpgradePrice(BoosterManager.eBoosterType.Rocket)),
            _ => throw new ArgumentException(name),
        };
    }

    [Theory]
    [InlineData("knife damage")]
    [InlineData("knife next damage")]
    [InlineData("knife price")]
    [InlineData("knife unlock price")]
    [InlineData("stat price")]
    [InlineData("booster price")]
    public void A_row_amount_follows_the_notation_both_ways(string name)
    {
        var (label, amount) = Case(name);
        // Below 1000 the two notations write the same text, and a label that never changed would
        // pass.
        Assert.True(amount >= 1000, $"{name}: {amount.ToDisplayString()} reads the same in both notations");
        Assert.Equal(amount.ToDisplayString(eNumberNotation.Suffix, true), label.Text);

        // No frame is stepped before the next check, so the labels must be rewritten inside this
        // assignment.
        GameSetting.instance.Notation = eNumberNotation.Scientific;
        Assert.Equal(amount.ToDisplayString(eNumberNotation.Scientific, true), label.Text);

        GameSetting.instance.Notation = eNumberNotation.Suffix;
        Assert.Equal(amount.ToDisplayString(eNumberNotation.Suffix, true), label.Text);
    }

    [Fact]
    public void The_descriptions_and_the_damage_numbers_follow_too()
    {
        var power = StatRow(eStat.Power).DescriptionText!;
        var booster = BoosterRow(BoosterManager.eBoosterType.Rocket).DescriptionText!;
        var hit = BigInteger.Parse("12345");
        Assert.Equal("Knife damage x50.67K (next level: x59.29K)", power.Text);
        Assert.Contains("1K", booster.Text);
        // The damage text is built at each call, unlike the labels, which were written earlier.
        // 12345 is cut to 12.34K and later to 1.23e4.
        Assert.Equal("-12.34K", TextFX.DamageText(hit));

        GameSetting.instance.Notation = eNumberNotation.Scientific;

        Assert.Equal("Knife damage x5.06e4 (next level: x5.92e4)", power.Text);
        Assert.Contains("1.00e3", booster.Text);
        Assert.Equal("-1.23e4", TextFX.DamageText(hit));
    }
}
