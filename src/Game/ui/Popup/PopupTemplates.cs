/*
 * Builds the object trees of the quit question and the language picker, and registers their
 * builders by popup name. Build runs Register and then brings up the popup manager, whose Push
 * instantiates a template by name. A name must be registered before it is pushed, or Push logs an
 * error and returns null. A builder takes the common frame from PopupStyle.Create, fills its Body
 * and stores the buttons in the popup's fields. It adds no click handlers, because the popup's
 * Init does that on every push. LanguageNames supplies the captions of the language rows.
 */
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Each language's own name for itself, as the language list shows it ("Localization/LanguageNames").</summary>
[Serializable]
public sealed class LanguageNames
{
    public const string ResourcePath = "Localization/LanguageNames";

    /// <summary>
    /// Codes and Names are paired by index, so an entry inserted in one list needs its partner at
    /// the same place in the other.
    /// </summary>
    public List<string> Codes = new();
    public List<string> Names = new();

    /// <summary>The name of a language code; the code itself when the list lacks it.</summary>
    public string NameOf(string code)
    {
        // IndexOf gives -1 for an unknown code. That, a Names list too short for the index, or an
        // empty name all fall back to the code, so a row is never blank.
        int i = Codes.IndexOf(code);
        return i >= 0 && i < Names.Count && !string.IsNullOrEmpty(Names[i]) ? Names[i] : code;
    }
}

/// <summary>The templates of the popups built here, registered under "Prefabs/UI/Popup/{name}".</summary>
public static class PopupTemplates
{
    /// <summary>
    /// PopupLanguage.Init computes the list's height and scroll position from these three values:
    /// ten rows give 10 * (128 + 18) - 18 + 2 * 16 = 1474. The layout in BuildLanguage must use the
    /// same ones.
    /// </summary>
    public const float sLanguageRowHeight = 128f;
    public const float sLanguageRowSpacing = 18f;
    public const float sLanguageListPadding = 16f;

    /// <summary>Registers the templates and puts the popup manager (and its canvas) in the scene.</summary>
    public static void Build(Scene scene)
    {
        Register(scene);
        _ = PopupManager.instance;
    }

    public static void Register(Scene scene)
    {
        PopupManager.RegisterTemplate(scene, nameof(PopupExitGame), BuildExitGame);
        PopupManager.RegisterTemplate(scene, nameof(PopupLanguage), BuildLanguage);
        FeaturePopupTemplates.Register(scene);
        RewardPopupTemplates.Register(scene);
        CollectionPopupTemplates.Register(scene);
    }

    private static GameObject BuildExitGame(Transform? parent)
    {
        var f = PopupStyle.Create<PopupExitGame>(parent, nameof(PopupExitGame), new Vector2(880, 860), eLocalizationID.LEAVE);
        var scene = f.Root.Scene;
        var icon = Ui.CreateImage("Icon", f.Body.Transform, Color.White, 0f, scene.Services.Resources.LoadSprite("Icon"));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0, 0), new Vector2(230, 230));
        icon.GameObject.AddComponent<ScaleAction>(a =>
        {
            a.ScaleFrom = Vector3.One;
            a.ScaleTo = new Vector3(1.06f, 1.06f, 1f);
            a.Duration = 0.8f;
        });

        var text = PopupStyle.BodyLabel(f.Body.Transform, "Message", 60f);
        // The insets keep the message between the 230-high icon above (250) and the 160-high
        // buttons below (200).
        text.RectTransform.Stretch(10, 10, 250, 200);
        PopupStyle.Bind(text, eLocalizationID.LEAVE_GAME);

        var size = new Vector2(340, 160);
        var yes = PopupStyle.CreateButton(f.Body.Transform, "YesButton", eLocalizationID.YES, ePopupButton.Red, size);
        RectTransform.Of(yes.GameObject).Place(new Vector2(0f, 0f), new Vector2(14, 6), size);
        // Enter presses the first green kit button, so the green No makes Enter stay in the game;
        // swapping the two colours would make it quit.
        var no = PopupStyle.CreateButton(f.Body.Transform, "NoButton", eLocalizationID.NO, ePopupButton.Green, size);
        RectTransform.Of(no.GameObject).Place(new Vector2(1f, 0f), new Vector2(-14, 6), size);

        var p = f.Popup;
        p.YesButton = yes;
        p.NoButton = no;
        p.CloseButton = f.CloseButton;
        return f.Root;
    }

    private static GameObject BuildLanguage(Transform? parent)
    {
        var f = PopupStyle.Create<PopupLanguage>(parent, nameof(PopupLanguage), new Vector2(880, 1420), eLocalizationID.LANGUAGE);
        var scene = f.Root.Scene;
        // The ribbon exists only when Create is given a title, as it is here; without one this
        // would fail on null.
        var globe = Ui.CreateImage("Globe", f.Ribbon!.Transform, Color.White, 0f, PopupStyle.Sprite(scene, "Sprites/UI/Icons/Globe"));
        globe.RaycastTarget = false;
        globe.PreserveAspect = true;
        globe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-40, 8), new Vector2(150, 150));
        // If the resource is missing, the empty lists make NameOf return the codes, and the picker
        // still works.
        var names = scene.Services.Resources.Load<LanguageNames>(LanguageNames.ResourcePath) ?? new LanguageNames();

        // An inset well holds the scrolling list.
        var well = Ui.CreateImage("ListWell", f.Body.Transform, new Color(236, 220, 196), 36f);
        well.RectTransform.Stretch(0, 0, 0, 0);
        well.OutlineColor = new Color(196, 166, 128);
        well.OutlineWidth = 4f;

        var scroll = Ui.CreateScrollView("LanguageList", well.Transform, false, true);
        scroll.RectTransform.Stretch(8, 8, 10, 10);
        scroll.MovementType = MovementType.Clamped;
        var content = scroll.Content!;
        var layout = content.GameObject.AddComponent<LinearLayout>();
        layout.Axis = Axis.Vertical;
        layout.Spacing = sLanguageRowSpacing;
        layout.StretchAcross = true;
        layout.FitContent = true;
        layout.Padding = new Padding(18, 18, sLanguageListPadding, sLanguageListPadding);

        var p = f.Popup;
        var rows = new Button[PopupLanguage.sLanguageCodes.Length];
        var marks = new GameObject[rows.Length];
        for (int i = 0; i < rows.Length; i++)
        {
            string code = PopupLanguage.sLanguageCodes[i];
            var row = Ui.CreateImage("Language_" + code, content.Transform, Color.White, 0f, PopupStyle.Sprite(scene, PopupStyle.sRowSprite));
            row.Type = ImageType.Sliced;
            row.RectTransform.SizeDelta = new Vector2(700, sLanguageRowHeight);
            var button = row.GameObject.AddComponent<Button>();
            button.PressedScale = 0.97f;
            row.GameObject.AddComponent<ButtonPressFX>();

            var label = Ui.CreateLabel("Text", row.Transform, names.NameOf(code), 56f, PopupStyle.sInkColor);
            label.RectTransform.Stretch(120, 120, 8, 8);
            label.ShrinkToFit = true;
            label.MinFontSize = 30f;

            var check = Ui.CreateImage("Check", row.Transform, Color.White, 0f, PopupStyle.Sprite(scene, "Sprites/UI/Icons/Check"));
            // The tick lets clicks through to the row's button beneath it.
            check.RaycastTarget = false;
            check.PreserveAspect = true;
            check.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-26, 0), new Vector2(92, 92));
            rows[i] = button;
            marks[i] = check.GameObject;
        }
        // Rows follow sLanguageCodes, and Init pairs Buttons() with that array by index, so a swap
        // here would make a row choose another language. An eleventh code would get a row but no
        // click handler until it also has a field, an assignment here and a place in Buttons().
        p.LanguageENButton = rows[0];
        p.LanguageFRButton = rows[1];
        p.LanguageDEButton = rows[2];
        p.LanguageESButton = rows[3];
        p.LanguageBRButton = rows[4];
        p.LanguageRUButton = rows[5];
        p.LanguageCNButton = rows[6];
        p.LanguageHKButton = rows[7];
        p.LanguageJAButton = rows[8];
        p.LanguageKRButton = rows[9];
        p.CheckMarks = marks;
        p.List = scroll;
        p.CloseButton = f.CloseButton;
        return f.Root;
    }
}
