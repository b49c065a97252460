/*
 * Runs whole game worlds through a language change or a game reset and compares the texts on
 * screen. The banner and reset tests step an AdsWorld until the banner shows, while the row test
 * uses a GameWorld and reads menu rows through RowText. AssertNoStaleLabel serves both ad tests:
 * it redraws the enabled bound labels and expects no text to change.
 */
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;
using Kind = Quenmarrow.BoosterManager.eBoosterType;

namespace Quenmarrow.Game.Tests.ui;

/// <summary>What the screen says after a language change and after Reset Game, with the stand-in ad networks.</summary>
public sealed class LanguageAndResetTests
{
    /// <summary>Every label bound to a text key shows what its key gives now (none is left from another language or key).</summary>
    private static void AssertNoStaleLabel(Scene scene)
    {
        var texts = new List<LocalizationText>();
        scene.FindObjectsOfType(texts);
        Assert.NotEmpty(texts);
        foreach (var t in texts)
        {
            // A switched-off text leaves its label to whoever owns it, so that label may differ
            // from the key's text.
            if (!t.Enabled || t.TextComponent is not { } label) continue;
            string shown = label.Text;
            // UpdateContent overwrites the label, so the shown text has to be read before this
            // call.
            t.UpdateContent();
            Assert.True(shown == label.Text, $"{t.Name} showed \"{shown}\" for \"{label.Text}\"");
        }
    }

    [Theory]
    [InlineData("DE")]
    [InlineData("JA")]
    [InlineData("RU")]
    public void A_language_change_leaves_the_booster_charges_and_rewrites_the_banner(string language)
    {
        using var w = new AdsWorld(level: 160);
        Assert.True(w.StepUntil(() => w.Overlay.BannerVisible));
        var bm = BoosterManager.instance;
        // Adding the difference brings each booster to 9 whatever it starts with: 3 charges get 6
        // more.
        for (int i = 0; i < BoosterManager.NUM; i++) bm.AddBooster((Kind)i, 9 - bm.GetRemainBooster((Kind)i));
        w.World.Step(2);
        var (englishTitle, englishBadge) = w.Overlay.BannerTexts;
        Assert.Equal("Ad", englishBadge);

        LocalizationManager.instance.ChangeLanguage(language);
        w.World.Step(2);

        // A button that redrew this label from its key would lose the count.
        foreach (var button in bm.Buttons.Cast<BoosterButton>()) Assert.Equal("x9", button.CooldownText!.Text);
        var (title, badge) = w.Overlay.BannerTexts;
        Assert.NotEqual(englishTitle, title);
        Assert.Equal(AdTexts.Get("AdLabel"), badge);
        AssertNoStaleLabel(w.Scene);
    }

    private static T Row<T>(Func<T, bool> which) where T : Component
    {
        var rows = new List<T>();
        MainMenu.instance.GameObject.GetComponentsInChildren(rows, true);
        // Single throws when no row or more than one row matches, so an ambiguous choice fails the
        // test.
        return rows.Single(which);
    }

    /// <summary>
    /// Reads the label afresh at each call; an unknown row name throws, so a typing error in the
    /// test data cannot pass.
    /// </summary>
    private static string RowText(string row) => row switch
    {
        "knife name" => MainMenu.instance.KnifeRows[0].KnifeNameText!.Text,
        "knife power" => Row<UpgradeContent>(r => r.StatType == eStat.Power).DescriptionText!.Text,
        "multi throw" => Row<UpgradeContent>(r => r.StatType == eStat.SpawnNum).DescriptionText!.Text,
        "multi throw title" => Row<UpgradeContent>(r => r.StatType == eStat.SpawnNum).TitleText!.Text,
        "rocket row" => Row<BoosterContent>(r => r.Type == Kind.Rocket).TitleText!.Text,
        _ => throw new ArgumentException(row),
    };

    [Theory]
    [InlineData("knife name", "Classic", "DE", "Klassisch")]
    [InlineData("knife power", "Knife damage x1.17 (next level: x1.71)", "DE", "Messerschaden x1.17 (nächste Stufe: x1.71)")]
    [InlineData("multi throw", "Knives per tap: 2 (next level: 3)", "JA", "タップごとのナイフ：2（次のレベル：3）")]
    [InlineData("multi throw title", "Multi Throw", "FR", "Multi-lancer")]
    [InlineData("rocket row", "Rocket", "JA", "ロケット")]
    public void A_row_speaks_the_new_language_at_once_and_the_old_one_again_after(string row, string english, string language, string translated)
    {
        using var w = new GameWorld();
        // The levels go straight into the save data, so the stat values must be updated and the
        // rows redrawn before the first read.
        w.GM.SaveData.StatLevel[(int)eStat.Power] = 2;
        w.GM.SaveData.StatLevel[(int)eStat.SpawnNum] = 2;
        FormularManager.UpdateStatValue(eStat.Power);
        FormularManager.UpdateStatValue(eStat.SpawnNum);
        MainMenu.instance.RedrawRows();
        Assert.Equal(english, RowText(row));

        LocalizationManager.instance.ChangeLanguage(language);
        // No step runs in between: ChangeLanguage itself must have rewritten the row by the time
        // it returns.
        Assert.Equal(translated, RowText(row));

        LocalizationManager.instance.ChangeLanguage("EN");
        Assert.Equal(english, RowText(row));
    }

    [Fact]
    public void After_a_reset_the_tabs_name_themselves_and_the_banner_and_the_videos_come_back()
    {
        using var w = new AdsWorld(level: 12);
        Assert.True(w.StepUntil(() => w.Overlay.BannerVisible));

        GameReset.Run(w.Scene);
        w.World.Step(3);
        TutorialManager.instance.CompleteAll();

        // The world began at level 12, so 0 shows that the progress is gone.
        Assert.Equal(0, GameManager.instance.CurrentLevel());
        AssertNoStaleLabel(w.Scene);
        Assert.NotNull(Ads.Instance);
        Assert.True(w.StepUntil(() => w.Overlay.BannerVisible));
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));
    }
}
