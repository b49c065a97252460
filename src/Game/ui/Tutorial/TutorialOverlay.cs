using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The tutorial's look: the screen darkened around a hole with a glowing rim, a bobbing hand pointing at it, and
/// a speech bubble with the guide's line. A clear sheet over everything takes the presses while it shows.
/// </summary>
public sealed class TutorialOverlay : Component
{
    public static readonly Color sDim = new(12, 8, 30, 170);
    public const float sHandBob = 50f;

    public RectTransform Root = null!;
    public RectTransform Hole = null!;
    public Image[] Dim = [];
    public RectTransform Hand = null!;
    public RectTransform HandGraphic = null!;
    public RectTransform Fairy = null!;
    public LocalizationText FairyText = null!;

    private bool mHoleShown;
    private float[]? mArea;
    private bool mAreaHand;
    private Vector2 mLaidOutSize;

    public bool HoleShown => mHoleShown;

    public RectF HoleScreenRect => Hole.ScreenRect;

    public static TutorialOverlay Build(Transform parent)
    {
        var scene = parent.GameObject.Scene;
        var root = Ui.CreateRect("TutorialFade", parent);
        root.Stretch();
        var blocker = Ui.CreateImage("Blocker", root.Transform, Color.Clear);
        blocker.RectTransform.Stretch();
        var dims = new Image[4];
        for (int i = 0; i < 4; i++)
        {
            dims[i] = Ui.CreateImage("Dim" + i, root.Transform, sDim);
            dims[i].RaycastTarget = false;
        }
        var hole = Ui.CreateImage("Mask", root.Transform, Color.Clear, 34f);
        hole.RaycastTarget = false;
        hole.OutlineColor = new Color(255, 236, 140, 235);
        hole.OutlineWidth = 9f;

        var hand = Ui.CreateRect("TutorialTap", root.Transform);
        hand.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(170f, 170f));
        var handImg = Ui.CreateImage("Hand", hand.Transform, Color.White, 0f, PopupStyle.Sprite(scene, "Sprites/UI/Icons/Hand"));
        handImg.PreserveAspect = true;
        handImg.RaycastTarget = false;
        // The fingertip touches the centre; the hand hangs below it.
        handImg.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(30f, -70f), new Vector2(170f, 170f));

        var bubble = Ui.CreateImage("Fairy", root.Transform, Color.White, 0f, PopupStyle.Sprite(scene, PopupStyle.sPanelSprite));
        bubble.Type = ImageType.Sliced;
        bubble.RaycastTarget = false;
        bubble.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900f, 240f));
        var guide = Ui.CreateImage("Guide", bubble.Transform, Color.White, 0f, PopupStyle.Sprite(scene, "Sprites/UI/Tabs/Knife"));
        guide.PreserveAspect = true;
        guide.RaycastTarget = false;
        guide.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-30f, 10f), new Vector2(190f, 190f));
        var text = PopupStyle.BodyLabel(bubble.Transform, "Text", 52f);
        text.RectTransform.Stretch(170f, 40f, 26f, 30f);
        var bound = PopupStyle.Bind(text, eLocalizationID.TAP_TUTORIAL);

        var overlay = root.GameObject.AddComponent<TutorialOverlay>(o =>
        {
            o.Root = root;
            o.Hole = hole.RectTransform;
            o.Dim = dims;
            o.Hand = hand;
            o.HandGraphic = handImg.RectTransform;
            o.Fairy = bubble.RectTransform;
            o.FairyText = bound;
        });
        // The hand bobs for ever.
        var start = handImg.RectTransform.AnchoredPosition.Y;
        handImg.RectTransform.DOAnchorPosY(start - sHandBob, 0.5f).SetLoops(-1, LoopType.Yoyo).SetUpdate(true);
        return overlay;
    }

    private Vector2 Size => Root.Size;

    /// <summary>A viewport point (0 to 1) in the overlay's units, from its centre.</summary>
    public Vector2 ViewportToUICanvasPos(float x, float y) => new((x - 0.5f) * Size.X, (y - 0.5f) * Size.Y);

    public void ShowArea(float[] area, bool hand)
    {
        mArea = area;
        mAreaHand = hand;
        mLaidOutSize = Size;
        var p0 = ViewportToUICanvasPos(area[0], area[1]);
        var p1 = ViewportToUICanvasPos(area[2], area[3]);
        var size = Vector2.Abs(p1 - p0);
        var centre = (p0 + p1) / 2f;
        PlaceHole(centre, size);
        Hand.GameObject.SetActive(hand);
        // An area's hand sits below the hole.
        Hand.AnchoredPosition = centre - new Vector2(0f, MathF.Min(250f, size.Y / 2f));
    }

    /// <summary>The hole around a rectangle of the screen, <paramref name="scale"/> times its size, the hand on its centre.</summary>
    public void ShowScreenRect(RectF screen, float scale, bool hand)
    {
        mArea = null;
        if (!Root.ScreenToLocal(new Vector2(screen.X, screen.Y), out var a) || !Root.ScreenToLocal(new Vector2(screen.XMax, screen.YMax), out var b)) return;
        var centre = (a + b) / 2f;
        var size = Vector2.Abs(b - a) * scale;
        PlaceHole(centre, size);
        Hand.GameObject.SetActive(hand);
        Hand.AnchoredPosition = centre;
    }

    // An area follows the canvas when the window changes size (or was not laid out yet).
    protected override void LateUpdate()
    {
        if (mArea is { } a && mHoleShown && Size != mLaidOutSize) ShowArea(a, mAreaHand);
    }

    public void HideHole()
    {
        mArea = null;
        mHoleShown = false;
        Hole.GameObject.SetActive(false);
        Hand.GameObject.SetActive(false);
        LayoutDim(Vector2.Zero, Vector2.Zero);
    }

    public void SetStepLook(bool fade, bool flip)
    {
        foreach (var d in Dim) d.GameObject.SetActive(fade);
        Hand.Transform.LocalRotation = flip ? 180f : 0f;
    }

    public void ShowText(string key, float[] pos)
    {
        bool show = !string.IsNullOrEmpty(key) && Enum.TryParse<eLocalizationID>(key, false, out _);
        if (!string.IsNullOrEmpty(key) && !show) Log.Error("Tutorial text " + key + " is not a text key");
        Fairy.GameObject.SetActive(show);
        if (!show) return;
        FairyText.SetStringID(Enum.Parse<eLocalizationID>(key, false));
        Fairy.AnchoredPosition = pos.Length >= 2 ? ViewportToUICanvasPos(pos[0], pos[1]) : Vector2.Zero;
    }

    /// <summary>The hole springs open: from 1.5 times its size to its size in 0.2 s.</summary>
    public void PopHole()
    {
        Hole.Transform.DOKill();
        Hole.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        Hole.Transform.DOScale(1f, 0.2f).SetUpdate(true);
    }

    private void PlaceHole(Vector2 centre, Vector2 size)
    {
        mHoleShown = true;
        Hole.GameObject.SetActive(true);
        Hole.Place(new Vector2(0.5f, 0.5f), centre, size);
        LayoutDim(centre, size);
    }

    // Four dark bands around the hole (one over everything when there is none).
    private void LayoutDim(Vector2 c, Vector2 s)
    {
        if (Dim.Length < 4) return;
        var half = Size / 2f;
        float top = c.Y + s.Y / 2f, bottom = c.Y - s.Y / 2f, left = c.X - s.X / 2f, right = c.X + s.X / 2f;
        if (!mHoleShown) top = bottom = left = right = -half.Y - 1f;
        Band(Dim[0], -half.X, top, half.X, half.Y);
        Band(Dim[1], -half.X, -half.Y, half.X, bottom);
        Band(Dim[2], -half.X, bottom, left, top);
        Band(Dim[3], right, bottom, half.X, top);
    }

    // A band by its anchors, in fractions of the overlay: it stays put whatever the canvas size.
    private void Band(Image img, float x0, float y0, float x1, float y1)
    {
        var size = Size;
        var rt = img.RectTransform;
        var min = new Vector2(Math.Clamp(x0 / size.X + 0.5f, 0f, 1f), Math.Clamp(y0 / size.Y + 0.5f, 0f, 1f));
        var max = new Vector2(Math.Clamp(x1 / size.X + 0.5f, 0f, 1f), Math.Clamp(y1 / size.Y + 0.5f, 0f, 1f));
        rt.AnchorMin = min;
        rt.AnchorMax = Vector2.Max(min, max);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }
}
