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
            if (!t.Enabled || t.TextComponent is not { } label) continue;
            string shown = label.Text;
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
        for (int i = 0; i < BoosterManager.NUM; i++) bm.AddBooster((Kind)i, 9 - bm.GetRemainBooster((Kind)i));
        w.World.Step(2);
        var (englishTitle, englishBadge) = w.Overlay.BannerTexts;
        Assert.Equal("Ad", englishBadge);

        LocalizationManager.instance.ChangeLanguage(language);
        w.World.Step(2);

        foreach (var button in bm.Buttons) Assert.Equal("x9", button.CooldownText!.Text);
        var (title, badge) = w.Overlay.BannerTexts;
        Assert.NotEqual(englishTitle, title);
        Assert.Equal(AdTexts.Get("AdLabel"), badge);
        AssertNoStaleLabel(w.Scene);
    }

    [Fact]
    public void After_a_reset_the_tabs_name_themselves_and_the_banner_and_the_videos_come_back()
    {
        using var w = new AdsWorld(level: 12);
        Assert.True(w.StepUntil(() => w.Overlay.BannerVisible));

        GameReset.Run(w.Scene);
        w.World.Step(3);
        TutorialManager.instance.CompleteAll();

        Assert.Equal(0, GameManager.instance.CurrentLevel());
        AssertNoStaleLabel(w.Scene);
        Assert.NotNull(Ads.Instance);
        Assert.True(w.StepUntil(() => w.Overlay.BannerVisible));
        Assert.True(w.StepUntil(() => Ads.IsAvailable(AdsType.REWARDED)));
    }
}
