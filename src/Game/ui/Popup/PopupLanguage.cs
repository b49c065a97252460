using System.Collections.Immutable;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The language picker: one button per language, each written in its own language, the current one ticked.
/// Picking one switches the language (the change is saved by the game manager) and closes; picking the current
/// one closes without a change.
/// </summary>
public sealed class PopupLanguage : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LocalizationManager? mTexts;
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);

    /// <summary>The language codes in the order of the buttons.</summary>
    public static readonly ImmutableArray<string> sLanguageCodes = ["EN", "FR", "DE", "ES", "pt_BR", "RU", "zh_CN", "zh_HK", "JA", "KR"];

    public static readonly Color sCurrentRowColor = new(206, 244, 188);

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

    /// <summary>The tick of each row, in the order of <see cref="sLanguageCodes"/>; may be empty.</summary>
    public GameObject?[] CheckMarks = [];

    /// <summary>The scrolling list of the rows; may be empty.</summary>
    public ScrollRect? List;

    public override void Init(object[]? initParams)
    {
        if (CloseButton is not null)
        {
            CloseButton.OnClick.RemoveAllListeners();
            Bind(CloseButton, () => Pop(false, true));
        }
        var buttons = Buttons();
        string current = Texts.CurrentLanguage;
        int currentIndex = -1;
        for (int i = 0; i < buttons.Length; i++)
        {
            string code = sLanguageCodes[i];
            bool isCurrent = string.Equals(code, current, StringComparison.Ordinal);
            if (isCurrent) currentIndex = i;
            if (i < CheckMarks.Length) CheckMarks[i]?.SetActive(isCurrent);
            if (buttons[i] is not { } b) continue;
            if (b.TargetGraphic is { } g) g.Color = isCurrent ? sCurrentRowColor : Color.White;
            b.OnClick.RemoveAllListeners();
            Bind(b, () => OnChooseLanguage(code));
        }
        // The list opens with the current language in view.
        if (List is { Content: { } content })
        {
            // The list may be clamped before its layout ran this frame: give the content its height now.
            List.StopMovement();
            float row = PopupTemplates.sLanguageRowHeight + PopupTemplates.sLanguageRowSpacing;
            content.SetSizeWithCurrentAnchors(1, sLanguageCodes.Length * row - PopupTemplates.sLanguageRowSpacing + 2f * PopupTemplates.sLanguageListPadding);
            content.AnchoredPosition = new System.Numerics.Vector2(0f, MathF.Max(0f, (currentIndex - 3) * row));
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
        Texts.ChangeLanguage(code);
        Pop(false, true);
    }
}
