using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The menu's colours and the small touches beyond the rules' white and green: the current tab raised, reached stages outlined.</summary>
public static class MenuLook
{
    public static readonly Color PanelColor = new(46, 52, 98);
    public static readonly Color PanelEdge = new(24, 26, 56);
    public static readonly Color CardColor = new(76, 86, 152);
    public static readonly Color CardEdge = new(32, 36, 78);
    public static readonly Color CardInset = new(52, 58, 112);
    public static readonly Color PriceGreen = new(88, 196, 72);
    public static readonly Color PriceGreenEdge = new(36, 104, 30);
    public static readonly Color TabOff = new(64, 74, 134);
    public static readonly Color TabOn = new(255, 178, 44);
    public static readonly Color TabOnEdge = new(150, 84, 10);
    public static readonly Color PillColor = new(30, 24, 54, 170);
    public static readonly Color TextOutline = new(38, 22, 60);
    public static readonly Color NumberOutline = new(70, 34, 8);
    public static readonly Color Shadow = new(0, 0, 0, 90);
    public static readonly Color GaugeFill = new(255, 120, 40);

    /// <summary>The current tab stands out: warm fill, lifted by a few units; the others sit flat and cool.</summary>
    public static void OnTabTinted(Button button, bool current)
    {
        if (button.TargetGraphic is Image img)
        {
            img.Color = current ? TabOn : TabOff;
            img.OutlineColor = current ? TabOnEdge : CardEdge;
        }
        var icon = button.Transform.ChildCount > 0 ? button.Transform.GetChild(0).GameObject.GetComponent<RectTransform>() : null;
        if (icon is not null && icon.GameObject.Name == "Icon")
        {
            icon.AnchoredPosition = new Vector2(0f, current ? 30f : 22f);
            icon.Transform.LocalScale = current ? new Vector3(1.12f, 1.12f, 1f) : Vector3.One;
        }
    }

    /// <summary>A reached stage's number reads dark on its green badge; the others dark on white.</summary>
    public static void OnStageBadge(Label label, bool reached)
    {
        label.OutlineColor = reached ? new Color(255, 255, 255, 160) : new Color(255, 255, 255, 0);
    }

    /// <summary>Chunky outlined numbers and captions.</summary>
    public static Label Chunky(Label l, float size, Color? outline = null, float outlineWidth = 5f)
    {
        l.FontSize = size;
        l.OutlineColor = outline ?? TextOutline;
        l.OutlineWidth = outlineWidth;
        l.ShadowColor = Shadow;
        l.ShadowOffset = new Vector2(0f, -5f);
        l.ShrinkToFit = true;
        l.MinFontSize = 14f;
        return l;
    }
}
