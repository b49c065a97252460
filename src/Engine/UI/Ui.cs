using System.Numerics;

namespace Quenmarrow.Engine.UI;

/// <summary>
/// Builders for interface objects in code (templates are code in this engine). Every object made here has a
/// rectangle, centred in its parent at 100x100 unless placed otherwise.
/// </summary>
public static class Ui
{
    /// <summary>A root canvas object (the whole picture) in the scene.</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortOrder = 0)
    {
        var go = new GameObject(scene, name);
        var c = go.AddComponent<Canvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>.</summary>
    public static RectTransform CreateRect(string name, Transform parent)
    {
        var go = new GameObject(parent.GameObject.Scene, name, parent);
        return RectTransform.Of(go);
    }

    public static RectTransform CreateRect(string name, Component parent) => CreateRect(name, parent.Transform);

    /// <summary>A plain rounded panel (no sprite), or a sprite when given.</summary>
    public static Image CreateImage(string name, Transform parent, Color color, float cornerRadius = 0f, Sprite? sprite = null)
    {
        var rt = CreateRect(name, parent);
        var img = rt.GameObject.AddComponent<Image>();
        img.Color = color;
        img.CornerRadius = cornerRadius;
        img.Sprite = sprite;
        return img;
    }

    public static Image CreateImage(string name, Component parent, Color color, float cornerRadius = 0f, Sprite? sprite = null) =>
        CreateImage(name, parent.Transform, color, cornerRadius, sprite);

    /// <summary>A label filling its parent (white, centred, outlined for readability).</summary>
    public static Label CreateLabel(string name, Transform parent, string text, float size = 40f, Color? color = null)
    {
        var rt = CreateRect(name, parent);
        rt.Stretch();
        var l = rt.GameObject.AddComponent<Label>();
        l.Text = text;
        l.FontSize = size;
        l.Color = color ?? Color.White;
        return l;
    }

    public static Label CreateLabel(string name, Component parent, string text, float size = 40f, Color? color = null) =>
        CreateLabel(name, parent.Transform, text, size, color);

    /// <summary>A rounded button with a caption child named "Text"; <paramref name="onClick"/> is added to its click list.</summary>
    public static Button CreateButton(string name, Transform parent, string caption, Color color, Action? onClick = null, float fontSize = 44f)
    {
        var img = CreateImage(name, parent, color, 28f);
        img.ShadowColor = new Color(0, 0, 0, 90);
        img.ShadowOffset = new Vector2(0, -8);
        img.RectTransform.SizeDelta = new Vector2(320, 120);
        var b = img.GameObject.AddComponent<Button>();
        var l = CreateLabel("Text", img.Transform, caption, fontSize);
        l.OutlineColor = new Color(0, 0, 0, 120);
        l.OutlineWidth = 3f;
        l.ShrinkToFit = true;
        l.RectTransform.Stretch(16, 16, 8, 8);
        if (onClick is not null) b.OnClick.AddListener(onClick);
        return b;
    }

    public static Button CreateButton(string name, Component parent, string caption, Color color, Action? onClick = null, float fontSize = 44f) =>
        CreateButton(name, parent.Transform, caption, color, onClick, fontSize);

    /// <summary>
    /// A scroll view filling its parent: the view object (clipping) holds a content rectangle anchored to its
    /// top-left: a vertical list spans the view's width and grows down, a horizontal strip spans its height and grows right.
    /// </summary>
    public static ScrollRect CreateScrollView(string name, Transform parent, bool horizontal, bool vertical)
    {
        var view = CreateRect(name, parent);
        view.Stretch();
        var hit = view.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        var sr = view.GameObject.AddComponent<ScrollRect>();
        sr.Horizontal = horizontal;
        sr.Vertical = vertical;
        var content = CreateRect("Content", view.Transform);
        // A list spans the view's width, a strip its height; content scrolling both ways is a free rectangle.
        content.AnchorMin = new Vector2(0, horizontal && !vertical ? 0 : 1);
        content.AnchorMax = new Vector2(vertical && !horizontal ? 1 : 0, 1);
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(vertical && !horizontal ? 0 : 1000, horizontal && !vertical ? 0 : 1000);
        content.AnchoredPosition = Vector2.Zero;
        sr.Content = content;
        return sr;
    }

    public static ScrollRect CreateScrollView(string name, Component parent, bool horizontal, bool vertical) =>
        CreateScrollView(name, parent.Transform, horizontal, vertical);
}
