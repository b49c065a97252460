using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The language picker: one button per language, written in that language; picking one switches and closes.</summary>
public sealed class PopupLanguage : PopupBase
{
    /// <summary>The language codes in the order of the buttons.</summary>
    public static readonly string[] sLanguageCodes = ["EN", "FR", "DE", "ES", "pt_BR", "RU", "zh_CN", "zh_HK", "JA", "KR"];

    public Button? CloseButton;
    public Button? LanguageENButton;
    public Button? LanguageFRButton;
    public Button? LanguageDEButton;
    public Button? LanguageESButton;
    public Button? LanguageBRButton;
    public Button? LanguageRUButton;
    public Button? LanguageCNButton;
    public Button? LanguageHKButton;
    public Button? LanguageJAButton;
    public Button? LanguageKRButton;

    public override void Init(object[]? initParams)
    {
        if (CloseButton is not null) { CloseButton.OnClick.RemoveAllListeners(); Bind(CloseButton, () => Pop(false, true)); }
        var buttons = Buttons();
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is not { } b) continue;
            string code = sLanguageCodes[i];
            b.OnClick.RemoveAllListeners();
            Bind(b, () => OnChooseLanguage(code));
        }
    }

    /// <summary>The language buttons in the order of <see cref="sLanguageCodes"/>.</summary>
    public Button?[] Buttons() =>
    [
        LanguageENButton, LanguageFRButton, LanguageDEButton, LanguageESButton, LanguageBRButton,
        LanguageRUButton, LanguageCNButton, LanguageHKButton, LanguageJAButton, LanguageKRButton,
    ];

    private void OnChooseLanguage(string code)
    {
        if (!TryAct()) return;
        LocalizationManager.instance.ChangeLanguage(code);
        Pop(false, true);
    }
}
