/*
 * Builds, fills, places and hides the banner strip, the two native cards and the player's note.
 * Build creates the banner and the note once, hidden, while a native card is made the first time
 * its layout is shown and then reused. The show methods store what was asked for, and the write
 * methods turn a creative number into texts and art through PromotionOf. Writing is kept apart
 * from placing because OnLanguageChanged writes again with the stored creative. Clicks end in
 * AnswerClick, which raises a note, and Update counts that note down and hides it.
 */
using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow;

/// <summary>The banner strip, the native cards in the rectangles the screens reserve, and the short notes.</summary>
public sealed partial class AdOverlay
{
    private void BuildBanner(Transform parent)
    {
        var strip = Ui.CreateImage("Banner", parent, new Color(34, 22, 58));
        strip.OutlineColor = new Color(255, 204, 0);
        strip.OutlineWidth = 3f;
        mBanner = strip.RectTransform;
        // The strip spans the full width of the bottom edge, so a width delta of 0 adds nothing to
        // it. The height of 120 only holds until ShowBanner sets the real one.
        mBanner.AnchorMin = new Vector2(0, 0);
        mBanner.AnchorMax = new Vector2(1, 0);
        mBanner.Pivot = new Vector2(0.5f, 0f);
        mBanner.AnchoredPosition = Vector2.Zero;
        mBanner.SizeDelta = new Vector2(0, 120);
        mBannerIcon = Ui.CreateImage("Icon", strip.Transform, Color.White);
        mBannerIcon.PreserveAspect = true;
        mBannerIcon.RaycastTarget = false;
        mBannerIcon.RectTransform.AnchorMin = new Vector2(0, 0);
        mBannerIcon.RectTransform.AnchorMax = new Vector2(0, 1);
        mBannerIcon.RectTransform.Pivot = new Vector2(0, 0.5f);
        mBannerIcon.RectTransform.OffsetMin = new Vector2(24, 10);
        mBannerIcon.RectTransform.OffsetMax = new Vector2(124, -10);
        // The left inset of 150 clears the icon, which ends at 124, and the right inset of 230
        // clears the badge, which takes 24 + 170 = 194.
        mBannerText = Ui.CreateLabel("Text", strip.Transform, "", 44f);
        mBannerText.ShrinkToFit = true;
        mBannerText.MinFontSize = 22f;
        mBannerText.Alignment = TextAnchor.MiddleLeft;
        mBannerText.RectTransform.Stretch(150, 230, 8, 8);
        mBannerBadge = Badge(strip.Transform, "Badge", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(170, 64), 36f);
        // A banner answers a tap anywhere on it, its "Ad" pill included.
        BannerButton = strip.GameObject.AddComponent<Button>();
        // The handler reads mBannerNetwork at the moment of the tap, so this one listener serves
        // whichever network holds the strip.
        BannerButton.OnClick.AddListener(OnBannerClicked);
        strip.GameObject.SetActive(false);
    }

    private void BuildToast(Transform parent)
    {
        // The note's box takes no presses, so it does not block what lies under it.
        var box = Ui.CreateImage("Note", parent, new Color(20, 12, 36, 230), 40f);
        box.RaycastTarget = false;
        box.OutlineColor = new Color(255, 204, 0, 200);
        box.OutlineWidth = 3f;
        mToast = box.RectTransform;
        mToast.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -360), new Vector2(900, 220));
        mToastText = Ui.CreateLabel("Text", box.Transform, "", 50f);
        mToastText.Wrap = true;
        mToastText.ShrinkToFit = true;
        mToastText.RectTransform.Stretch(40, 40, 20, 20);
        box.GameObject.SetActive(false);
    }

    // ---- banner ----

    public void ShowBanner(string network, int creative, float heightPx)
    {
        // The latest caller takes the strip over, and from then on a HideBanner from the previous
        // network is ignored.
        mBannerNetwork = network;
        WriteBanner(creative);
        // The height comes in screen pixels but SizeDelta is in canvas units: 150 pixels at a
        // scale of 0.5 become 300 units. A scale of zero or less counts as 1, which avoids
        // dividing by zero.
        float scale = mCanvas.ScaleFactor > 0f ? mCanvas.ScaleFactor : 1f;
        mBanner.SizeDelta = new Vector2(0, heightPx / scale);
        mBanner.GameObject.SetActive(true);
    }

    /// <summary>
    /// Remembers the creative, so that a language change can rewrite the visible strip without the
    /// network asking again.
    /// </summary>
    private void WriteBanner(int creative)
    {
        mBannerCreative = creative;
        var promo = PromotionOf(creative);
        mBannerIcon.Sprite = Art(promo.Picture);
        mBannerText.Text = promo.Title;
        mBannerBadge.Text = AdTexts.Get("AdLabel");
    }

    public void HideBanner(string network)
    {
        if (!string.Equals(network, mBannerNetwork, StringComparison.Ordinal)) return;
        // With no network stored, OnBannerClicked does nothing.
        mBannerNetwork = null;
        mBanner.GameObject.SetActive(false);
    }

    // ---- native ----

    private sealed class NativeCard
    {
        public required GameObject Root;
        public required RectTransform Rect;
        public required Image Icon;
        public required Label Title;
        public required Label Body;
        public required Label Badge;
        public required Image Action;
        public required Label ActionText;
        public int Creative;
    }

    public void ShowNative(int layout, int creative, AdScreenRect rect, string textColor, string actionColor)
    {
        // The layout is an index into the two slots of mNative: 0 is the small card, 1 the medium
        // one. Other values are ignored.
        if (layout is < 0 or > 1) return;
        var card = mNative[layout] ??= BuildNative(layout);
        WriteNative(card, creative);
        // Colours are set on every show because the card is reused and would otherwise keep those
        // of the previous call.
        card.Title.Color = ParseColour(textColor, PanelLook.sInkColor);
        card.Body.Color = ParseColour(textColor, PanelLook.sInkColor);
        card.Action.Color = ParseColour(actionColor, new Color(60, 170, 70));
        // The rectangle comes in screen pixels from the top-left corner.
        var topLeft = mCanvas.ScreenToCanvas(new Vector2(rect.Left, rect.Top));
        // Two opposite corners are converted, then the card takes their midpoint and their
        // distance. Corners (-200, 100) and (200, -100) give centre (0, 0) and size 400 by 200.
        // The midpoint is used as an offset from the canvas centre, so anchors and pivot must stay
        // at 0.5.
        var bottomRight = mCanvas.ScreenToCanvas(new Vector2(rect.Left + rect.Width, rect.Top + rect.Height));
        card.Rect.AnchorMin = card.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        card.Rect.Pivot = new Vector2(0.5f, 0.5f);
        card.Rect.AnchoredPosition = (topLeft + bottomRight) / 2f;
        card.Rect.SizeDelta = new Vector2(MathF.Abs(bottomRight.X - topLeft.X), MathF.Abs(topLeft.Y - bottomRight.Y));
        card.Root.SetActive(true);
    }

    /// <summary>
    /// Touches only the picture and the texts, so a rewrite after a language change keeps the
    /// card's colours and place.
    /// </summary>
    private void WriteNative(NativeCard card, int creative)
    {
        card.Creative = creative;
        var promo = PromotionOf(creative);
        card.Icon.Sprite = Art(promo.Picture);
        card.Title.Text = promo.Title;
        card.Body.Text = promo.Body;
        card.Badge.Text = AdTexts.Get("AdLabel");
        card.ActionText.Text = AdTexts.Get("PlayNow");
    }

    public void HideNative(int layout)
    {
        // A layout that was never shown has no card yet, and then nothing happens. A built card is
        // only switched off and stays ready for the next show.
        if (layout is >= 0 and <= 1) mNative[layout]?.Root.SetActive(false);
    }

    /// <summary>
    /// Needs mCanvas to be set. The card is returned hidden, and ShowNative switches it on once it
    /// is filled and placed.
    /// </summary>
    private NativeCard BuildNative(int layout)
    {
        var panel = Ui.CreateImage(layout == 0 ? "NativeSmall" : "NativeMedium", mCanvas.Transform, new Color(255, 250, 240), 28f);
        panel.OutlineColor = new Color(210, 180, 140);
        panel.OutlineWidth = 4f;
        panel.ShadowColor = PanelLook.sShadowColor;
        var rt = panel.RectTransform;
        bool small = layout == 0;
        var icon = Ui.CreateImage("Icon", panel.Transform, Color.White);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        var title = Ui.CreateLabel("Title", panel.Transform, "", small ? 40f : 52f);
        title.ShrinkToFit = true;
        title.Wrap = true;
        title.Alignment = TextAnchor.MiddleLeft;
        var body = Ui.CreateLabel("Body", panel.Transform, "", small ? 30f : 40f);
        body.ShrinkToFit = true;
        body.Wrap = true;
        body.Alignment = TextAnchor.MiddleLeft;
        var action = Ui.CreateImage("Action", panel.Transform, new Color(60, 170, 70), 24f);
        // Native ads come through the AdMob plugin.
        action.GameObject.AddComponent<Button>().OnClick.AddListener(() => AnswerClick("admob", "native"));
        var actionText = Ui.CreateLabel("Text", action.Transform, "", small ? 32f : 44f);
        actionText.ShrinkToFit = true;
        actionText.OutlineColor = new Color(0, 0, 0, 90);
        actionText.OutlineWidth = 2f;
        actionText.RectTransform.Stretch(10, 10, 4, 4);
        var badge = Badge(panel.Transform, "Badge", new Vector2(0, 1), new Vector2(14, -12), new Vector2(96, 44), 28f);
        if (small)
        {
            // The small card runs from left to right: picture, title above body, button. Heights
            // count from the bottom edge, so 0.92 is near the top.
            Fraction(icon.RectTransform, 0.02f, 0.22f, 0.1f, 0.9f);
            Fraction(title.RectTransform, 0.25f, 0.72f, 0.5f, 0.92f);
            Fraction(body.RectTransform, 0.25f, 0.72f, 0.08f, 0.5f);
            Fraction(action.RectTransform, 0.74f, 0.98f, 0.22f, 0.78f);
        }
        else
        {
            // The medium card stacks picture, title, body and button from top to bottom.
            Fraction(icon.RectTransform, 0.3f, 0.7f, 0.4f, 0.92f);
            Fraction(title.RectTransform, 0.05f, 0.95f, 0.27f, 0.4f);
            Fraction(body.RectTransform, 0.05f, 0.95f, 0.17f, 0.27f);
            Fraction(action.RectTransform, 0.2f, 0.8f, 0.03f, 0.15f);
        }
        panel.GameObject.SetActive(false);
        return new NativeCard { Root = panel.GameObject, Rect = rt, Icon = icon, Title = title, Body = body, Badge = badge, Action = action, ActionText = actionText };
    }

    /// <summary>
    /// Pins a child to a share of its parent, with no fixed offsets, so it follows when ShowNative
    /// resizes the card. From 0.25 to 0.72 of a card 400 wide is 100 to 288.
    /// </summary>
    private static void Fraction(RectTransform rt, float x0, float x1, float y0, float y1)
    {
        rt.AnchorMin = new Vector2(x0, y0);
        rt.AnchorMax = new Vector2(x1, y1);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// Reads a colour written as # and six hex digits, and gives the fallback for text that does
    /// not parse. "#3CAA46" becomes 60, 170, 70: each shift brings one channel into the low eight
    /// bits, and the byte cast drops the rest.
    /// </summary>
    private static Color ParseColour(string hex, Color fallback)
    {
        // The length is tested first, so an empty string never reaches the index.
        if (hex.Length != 7 || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v)) return fallback;
        return new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    // ---- notes ----

    /// <summary>Shows a short note to the player for a few seconds (real time).</summary>
    public void ShowNote(string text, float seconds = 2.8f)
    {
        // A new note replaces the text and restarts the time of one still showing.
        mToastText.Text = text;
        mToastLeft = seconds;
        mToast.GameObject.SetActive(true);
        // Present moves the full-screen ad to the end of the siblings, so the note must move
        // behind it in that order to be drawn on top.
        mToast.Transform.SetAsLastSibling();
    }
}
