/*
 * Tests how a LocalizationText keeps the Label on its GameObject in step with the current
 * language. MakeLabel builds the pair, then the tests change the language through the shared
 * LocalizationManager.instance and read the label. The order matters: a label made before Init
 * keeps its template text, one made after it is filled at once. xUnit creates the class anew for
 * each test, so each gets its own world and disposes of it.
 */
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

public sealed class LocalizationTextTests : IDisposable
{
    private readonly GameWorld mWorld = new(culture: "en-US", seed: 1, build: false);

    public void Dispose() => mWorld.Dispose();

    private static (Label Label, LocalizationText Text) MakeLabel(eLocalizationID id, string templateText)
    {
        var go = new GameObject("Caption");
        var label = go.AddComponent<Label>();
        label.Text = templateText;
        // The key is set in the callback because, with a language loaded, the label must show its
        // text as soon as this call returns.
        var text = go.AddComponent<LocalizationText>(t => t.StringID = id);
        return (label, text);
    }

    [Fact]
    public void A_label_keeps_its_template_text_until_the_first_language_change()
    {
        var (label, _) = MakeLabel(eLocalizationID.SHOP, "template");
        mWorld.Host.Step();
        Assert.Equal("template", label.Text);

        LocalizationManager.instance.Init("DE");
        Assert.Equal("Laden", label.Text);
    }

    [Fact]
    public void A_label_with_arguments_formats_again_after_a_language_change()
    {
        LocalizationManager.instance.Init("EN");
        var (label, text) = MakeLabel(eLocalizationID.LV_KNIFE, "");
        text.SetStringID(eLocalizationID.LV_KNIFE, new object[] { 12, 3 });
        Assert.Equal("Lv 12 - 3 Knife/s", label.Text);

        LocalizationManager.instance.ChangeLanguage("zh_CN");
        Assert.Equal("等级 12 - 3把/秒", label.Text);

        // Setting a key without arguments also drops the earlier ones, so the next language change
        // must not format with 12 and 3.
        text.SetStringID(eLocalizationID.LOCKED);
        Assert.Equal("未解锁", label.Text);
        LocalizationManager.instance.ChangeLanguage("KR");
        Assert.Equal("잠김", label.Text);
    }

    [Fact]
    public void With_no_table_a_label_with_arguments_is_empty_and_nothing_throws()
    {
        LocalizationManager.instance.Init("XX");
        var (label, text) = MakeLabel(eLocalizationID.DAY, "template");
        // The template gives way to an empty text, since a language was set although it has no
        // table.
        Assert.Equal("", label.Text);
        text.SetStringID(eLocalizationID.DAY, new object[] { 4 });
        Assert.Equal("", label.Text);
        // Fewer arguments than placeholders: the missing one shows nothing.
        LocalizationManager.instance.ChangeLanguage("EN");
        text.SetStringID(eLocalizationID.KNIFE_DMG, new object[] { 5 });
        Assert.Equal("x5 - Damage: ", label.Text);
    }

    [Fact]
    public void A_destroyed_label_stops_listening()
    {
        LocalizationManager.instance.Init("EN");
        var (label, text) = MakeLabel(eLocalizationID.SHOP, "");
        Assert.Equal("Shop", label.Text);
        Component.Destroy(text.GameObject);
        // The step lets the destruction take effect before the language changes.
        mWorld.Host.Step();

        LocalizationManager.instance.ChangeLanguage("FR");
        Assert.Equal("Shop", label.Text);
    }

    [Fact]
    public void A_switched_off_label_keeps_its_owners_text_through_a_language_change_and_catches_up_when_switched_on()
    {
        LocalizationManager.instance.Init("EN");
        var (label, text) = MakeLabel(eLocalizationID.SHOP, "");
        text.Enabled = false;
        // While the text is off, the label belongs to other code, here a count.
        label.Text = "x9";

        LocalizationManager.instance.ChangeLanguage("DE");
        Assert.Equal("x9", label.Text);

        text.Enabled = true;
        // Switching on writes the current text immediately, without a step or another language
        // change.
        Assert.Equal("Laden", label.Text);
    }
}
