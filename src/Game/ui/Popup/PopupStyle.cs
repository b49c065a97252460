using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The parts of a popup built by <see cref="PopupStyle.Create{T}"/>.</summary>
public sealed class PopupFrame<T> where T : PopupBase
{
    public required GameObject Root { get; init; }
    public required T Popup { get; init; }
    public required Image Fade { get; init; }

    /// <summary>The panel that scales in and out (the popup's BG).</summary>
    public required RectTransform Panel { get; init; }

    /// <summary>The ribbon title, bound to its text key; null without a title.</summary>
    public LocalizationText? Title { get; init; }

    /// <summary>The title ribbon across the panel's top edge; null without a title.</summary>
    public Image? Ribbon { get; init; }

    /// <summary>The round X at the panel's corner; null when the popup has none.</summary>
    public Button? CloseButton { get; init; }

    /// <summary>The panel's inside below the ribbon, padded; popups put their content here.</summary>
    public required RectTransform Body { get; init; }
}

/// <summary>
/// The one look every popup shares: a dimmed screen, a cream panel with a soft shadow, an orange title ribbon
/// across its top edge, a round close X on its corner, and chunky kit buttons with a pressed picture, a click
/// sound and outlined captions. Sizes are canvas units of the 1080x1920 reference. The pictures, colours and labels
/// are the panels' plain look (<see cref="PanelLook"/>), which the ad overlay shares.
/// </summary>
public sealed class PopupStyle : PanelLook
{
    private PopupStyle()
    {
    }

    /// <summary>
    /// A popup's object tree under <paramref name="parent"/>: the full-screen dim (its FadeBG), the panel of
    /// <paramref name="panelSize"/> (its BG), the title ribbon with <paramref name="title"/>, and the close X.
    /// The popup behaviour <typeparamref name="T"/> is on the root, its FadeBG and BG already set.
    /// </summary>
    public static PopupFrame<T> Create<T>(Transform? parent, string name, Vector2 panelSize, eLocalizationID? title, bool closeButton = true)
        where T : PopupBase, new()
    {
        var scene = parent?.GameObject.Scene ?? Scene.Current;
        var root = new GameObject(scene, name, parent);
        RectTransform.Of(root).Stretch();

        var fade = Ui.CreateImage("FadeBG", root.Transform, sDimColor);
        fade.RectTransform.Stretch();

        var panel = Ui.CreateRect("BG", root.Transform);
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize);

        var shadow = Ui.CreateImage("Shadow", panel.Transform, sShadowColor, 70f);
        shadow.RaycastTarget = false;
        shadow.RectTransform.Stretch(-6, -6, 10, -22);

        var back = Ui.CreateImage("Panel", panel.Transform, Color.White, 0f, Sprite(scene, sPanelSprite));
        back.Type = ImageType.Sliced;
        back.RectTransform.Stretch();

        LocalizationText? titleText = null;
        Image? ribbon = null;
        float top = 60f;
        if (title is { } key)
        {
            ribbon = Ui.CreateImage("Ribbon", panel.Transform, Color.White, 0f, Sprite(scene, sRibbonSprite));
            ribbon.Type = ImageType.Sliced;
            ribbon.RaycastTarget = false;
            ribbon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, sRibbonHeight * 0.42f), new Vector2(MathF.Min(panelSize.X - 150f, 720f), sRibbonHeight));
            var label = TitleLabel(ribbon.Transform, "Title", sTitleSize);
            label.RectTransform.Stretch(60, 60, 14, 30);
            titleText = Bind(label, key);
            top = sRibbonHeight * 0.58f + 40f;
        }

        Button? close = null;
        if (closeButton)
        {
            var img = Ui.CreateImage("CloseButton", panel.Transform, Color.White, 0f, Sprite(scene, sCloseSprite));
            img.RectTransform.Place(new Vector2(1f, 1f), new Vector2(28f, 28f), new Vector2(sCloseSize, sCloseSize));
            close = img.GameObject.AddComponent<Button>();
            close.PressedScale = 0.88f;
            img.GameObject.AddComponent<ButtonPressFX>();
        }

        var body = Ui.CreateRect("Body", panel.Transform);
        body.Stretch(sBodyMargin, sBodyMargin, top, sBodyMargin);

        // The behaviour comes last so that Awake-time lookups see the whole tree.
        var popup = root.AddComponent<T>(p =>
        {
            p.FadeBG = fade;
            p.BG = panel.Transform;
        });
        return new PopupFrame<T> { Root = root, Popup = popup, Fade = fade, Panel = panel, Title = titleText, Ribbon = ribbon, CloseButton = close, Body = body };
    }

    /// <summary>A kit button with a caption bound to <paramref name="text"/> (or plain text via the returned label).</summary>
    /// <remarks>With <paramref name="iconPath"/> a kit icon (the ad camera, an orange, a diamond) sits left of the caption.</remarks>
    public static Button CreateButton(Transform parent, string name, eLocalizationID? text, ePopupButton color, Vector2 size, string? iconPath = null)
    {
        var scene = parent.GameObject.Scene;
        string path = "Sprites/UI/Button_" + color;
        var img = Ui.CreateImage(name, parent, Color.White, 0f, Sprite(scene, path));
        img.Type = ImageType.Sliced;
        img.RectTransform.SizeDelta = size;
        var button = img.GameObject.AddComponent<Button>();
        img.GameObject.AddComponent<PopupKitButton>().Colour = color;
        button.PressedColor = new Color(238, 238, 238);
        button.PressedScale = 0.96f;
        var caption = TitleLabel(img.Transform, "Text", sButtonTextSize, OutlineOf(color));
        caption.RectTransform.Stretch(28, 28, 10, 22);
        if (text is { } key) Bind(caption, key);
        if (iconPath is not null)
        {
            float side = size.Y * 0.62f;
            var icon = Ui.CreateImage("Icon", caption.Transform, Color.White, 0f, Sprite(scene, iconPath));
            icon.RaycastTarget = false;
            icon.PreserveAspect = true;
            icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(0f, 0f), new Vector2(side, side));
            caption.RectTransform.Stretch(28 + side + 8, 28, 10, 22);
            // The icon is the caption's child so it sinks with it; it stays at the button's left edge.
            icon.RectTransform.AnchoredPosition = new Vector2(-side - 8, 0f);
        }
        img.GameObject.AddComponent<ButtonPressFX>(fx =>
        {
            fx.NormalSprite = img.Sprite;
            fx.PressedSprite = Sprite(scene, path + "_Pressed");
            fx.Caption = caption.RectTransform;
        });
        return button;
    }

    /// <summary>A picture that keeps its aspect and lets presses through, placed at <paramref name="pos"/> from <paramref name="anchor"/>.</summary>
    public static Image Picture(Transform parent, string name, Sprite? sprite, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var img = Ui.CreateImage(name, parent, Color.White, 0f, sprite);
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.RectTransform.Place(anchor, pos, size);
        return img;
    }

    /// <summary>
    /// Pages side by side in the popup's body, below <paramref name="top"/> units of tabs, that a sideways drag
    /// turns one at a time (a paged snap view clipped to the body); each page is <paramref name="pageWidth"/>
    /// wide, the body's width, and as high as the view.
    /// </summary>
    public static (AScrollSnap Snap, RectTransform[] Pages) PagedView(Transform body, float top, float pageWidth, int count)
    {
        var view = Ui.CreateRect("ScrollSnapHolder", body);
        view.Stretch(0, 0, top, 0);
        // A drag that starts between the rows still turns the page.
        var hit = view.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var snap = view.GameObject.AddComponent<AScrollSnap>();
        var content = Ui.CreateRect("Content", view.Transform);
        content.AnchorMin = new Vector2(0, 0);
        content.AnchorMax = new Vector2(0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(pageWidth * count, 0);
        content.AnchoredPosition = Vector2.Zero;
        snap.Content = content;
        var pages = new RectTransform[count];
        for (int i = 0; i < count; i++)
        {
            var page = Ui.CreateRect("Page" + i, content.Transform);
            page.AnchorMin = new Vector2(0, 0);
            page.AnchorMax = new Vector2(0, 1);
            page.Pivot = new Vector2(0, 1);
            page.SizeDelta = new Vector2(pageWidth, 0);
            page.AnchoredPosition = new Vector2(pageWidth * i, 0);
            pages[i] = page;
        }
        return (snap, pages);
    }

    /// <summary>Binds a label to a text key; it follows every language change.</summary>
    public static LocalizationText Bind(Label label, eLocalizationID key)
    {
        var text = label.GameObject.GetComponent<LocalizationText>() ?? label.GameObject.AddComponent<LocalizationText>(t => t.StringID = key);
        text.SetStringID(key);
        return text;
    }

    private static Color OutlineOf(ePopupButton color) => color switch
    {
        ePopupButton.Green => new Color(36, 104, 28),
        ePopupButton.Red => new Color(138, 30, 30),
        ePopupButton.Blue => new Color(24, 70, 140),
        ePopupButton.Orange => new Color(150, 64, 10),
        ePopupButton.Purple => new Color(84, 36, 130),
        _ => new Color(80, 80, 90),
    };
}

/// <summary>The popups' kit buttons for the ad overlay (put into the scene's hooks by the composition root).</summary>
public sealed class PopupKit : IPopupKit
{
    public static readonly PopupKit Instance = new();

    private PopupKit()
    {
    }

    public Button CreateButton(Transform parent, string name, ePopupButton colour, Vector2 size) =>
        PopupStyle.CreateButton(parent, name, null, colour, size);
}

/// <summary>Marks a kit button with its colour: the green one of the front popup is the one Enter presses.</summary>
public sealed class PopupKitButton : Component
{
    public ePopupButton Colour;
}
