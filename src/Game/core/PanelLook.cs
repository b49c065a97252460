using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>The colours of the kit's buttons (Sprites/UI/Button_{colour} and its pressed picture).</summary>
public enum ePopupButton
{
    Green,
    Red,
    Blue,
    Orange,
    Purple,
    Grey,
}

/// <summary>
/// The plain look of the game's panels, shared by the popups and the ad overlay: the kit's pictures, the ink,
/// shadow and outline colours, and the title and body labels. Sizes are canvas units of the 1080x1920 reference.
/// The popups' kit (ui/Popup) derives from it, so these names read as the popups' own there.
/// </summary>
public abstract class PanelLook
{
    public const string sPanelSprite = "Sprites/UI/Panel";
    public const string sPanelDarkSprite = "Sprites/UI/PanelDark";
    public const string sRibbonSprite = "Sprites/UI/PanelHeader";
    public const string sRowSprite = "Sprites/UI/Row";
    public const string sCloseSprite = "Sprites/UI/Icons/Close";

    public static readonly Color sDimColor = new(18, 10, 28, 178);
    public static readonly Color sShadowColor = new(40, 20, 10, 90);
    public static readonly Color sInkColor = new(92, 52, 24);
    public static readonly Color sRibbonOutline = new(128, 48, 10);

    public const float sRibbonHeight = 150f;

    /// <summary>Units between the panel's edges and its body, on each side.</summary>
    public const float sBodyMargin = 56f;
    public const float sCloseSize = 124f;
    public const float sTitleSize = 66f;
    public const float sButtonTextSize = 60f;
    public const float sBodyTextSize = 52f;

    private protected PanelLook()
    {
    }

    /// <summary>A kit picture (9-slice borders from the manifest); null, logged, when it is missing.</summary>
    public static Sprite? Sprite(Scene scene, string path)
    {
        var res = scene.Services.Resources;
        return SpriteManifest.Load(res).LoadSprite(res, path);
    }

    /// <summary>The caption label of a kit button.</summary>
    public static Label CaptionOf(Button button) => button.Transform.Find("Text")!.GameObject.GetComponent<Label>()!;

    /// <summary>White display text with a dark outline and a drop shadow (titles, captions).</summary>
    public static Label TitleLabel(Transform parent, string name, float size, Color? outline = null)
    {
        var l = Ui.CreateLabel(name, parent, "", size);
        l.OutlineColor = outline ?? sRibbonOutline;
        l.OutlineWidth = size * 0.07f;
        l.ShadowColor = new Color(0, 0, 0, 70);
        l.ShadowOffset = new Vector2(0, -size * 0.08f);
        l.ShrinkToFit = true;
        l.MinFontSize = size * 0.45f;
        return l;
    }

    /// <summary>Body text in the panel's ink colour, wrapped and shrunk to its rectangle.</summary>
    public static Label BodyLabel(Transform parent, string name, float size = sBodyTextSize)
    {
        var l = Ui.CreateLabel(name, parent, "", size, sInkColor);
        l.Wrap = true;
        l.ShrinkToFit = true;
        l.MinFontSize = size * 0.5f;
        l.LineSpacing = 1.25f;
        return l;
    }
}
