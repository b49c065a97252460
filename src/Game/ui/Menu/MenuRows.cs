using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Shared pieces of the row cards: the rounded card, the price button with its currency icon.</summary>
internal static class RowParts
{
    /// <summary>A button that cannot act reads grey, not just darker.</summary>
    public static void SetButtonLook(Button? button, bool interactable)
    {
        // A null button is ignored. Otherwise Interactable is set whatever the button draws, but
        // the grey look is applied only when its target graphic is an Image.
        if (button is null) return;
        button.Interactable = interactable;
        if (button.TargetGraphic is Image img) img.Grey = !interactable;
    }

    /// <summary>
    /// The card itself takes no raycasts, so it does not catch presses; a button placed on it is
    /// hit through its own image.
    /// </summary>
    public static Image Card(string name, Transform parent)
    {
        var card = Ui.CreateImage(name, parent, MenuLook.CardColor, 30f);
        card.OutlineColor = MenuLook.CardEdge;
        card.OutlineWidth = 5f;
        card.ShadowColor = MenuLook.Shadow;
        card.ShadowOffset = new Vector2(0f, -8f);
        card.RaycastTarget = false;
        return card;
    }

    /// <summary>
    /// Chunky also turns on shrinking, so the given size is an upper limit: text too long for its
    /// box gets smaller, down to 14. The caller still has to size and place the label.
    /// </summary>
    public static Label Text(string name, Transform parent, string text, float size, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var l = Ui.CreateLabel(name, parent, text, size);
        l.Alignment = align;
        MenuLook.Chunky(l, size, MenuLook.TextOutline, 4f);
        return l;
    }

    /// <summary>A green price button: the currency icon at the left, the caption filling the rest. Greys out while it cannot act.</summary>
    public static (Button Button, Label Price, Image Currency) PriceButton(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string currencySprite)
    {
        var img = Ui.CreateImage("UpgradeButton", parent, MenuLook.PriceGreen, 26f);
        img.OutlineColor = MenuLook.PriceGreenEdge;
        img.OutlineWidth = 5f;
        img.ShadowColor = new Color(0, 0, 0, 110);
        img.ShadowOffset = new Vector2(0f, -8f);
        img.RectTransform.Place(anchor, position, size);
        var b = img.GameObject.AddComponent<Button>();
        b.DisabledColor = new Color(150, 150, 160, 230);
        b.PressedColor = new Color(190, 220, 190);
        b.HighlightedColor = new Color(250, 255, 250);
        b.PressedScale = 0.92f;
        // A lighter band across the top gives the button its raised look.
        var shine = Ui.CreateImage("Shine", img.Transform, new Color(255, 255, 255, 50), 20f);
        // The shine and the currency icon lie over the button, so both are taken out of raycasts
        // and leave the press to the button's own image.
        shine.RaycastTarget = false;
        shine.RectTransform.AnchorMin = new Vector2(0f, 0.55f);
        shine.RectTransform.AnchorMax = new Vector2(1f, 1f);
        shine.RectTransform.Stretch(8f, 8f, 6f, 0f);
        // The inner measures follow the button's height. At 100 units high the font is 46, the
        // label starts 62 units from the left and the icon is 56 units square.
        var price = Text("PriceText", img.Transform, "", size.Y * 0.46f);
        price.RectTransform.Stretch(size.Y * 0.62f, 10f, 4f, 6f);
        // The icon is a child of the label, so it moves and hides with it. Its negative x puts it
        // in the gap left of the label: at a height of 100 that is 62 - 58 = 4 units from the
        // button's left edge, and 4 + 56 = 60 ends just short of the text box.
        var currency = Ui.CreateImage("CurrencyImage", price.Transform, Color.White, 0f, MenuArt.Sprite(currencySprite));
        currency.PreserveAspect = true;
        currency.RaycastTarget = false;
        currency.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-size.Y * 0.58f, 0f), new Vector2(size.Y * 0.56f, size.Y * 0.56f));
        return (b, price, currency);
    }
}

/// <summary>The knife-row template: one card, 315 units wide on the knife page.</summary>
public static class KnifeRowTemplate
{
    public static readonly Prefab Template = new("KnifeContent", Make);

    /// <summary>Builds the (hidden) template as the first child of the knife page.</summary>
    public static KnifeContent Build(RectTransform page)
    {
        var go = Template.Instantiate(page.Transform);
        go.Name = "KnifeContentTemplate";
        go.SetActive(false);
        // Make adds the KnifeContent itself, which is why the result is taken as non-null.
        return go.GetComponent<KnifeContent>()!;
    }

    /// <summary>Places a row in its slot on the knife page (the rows stand side by side, 315 units each).</summary>
    public static void PlaceInSlot(RectTransform row, int slot)
    {
        // The anchors span the page from bottom to top and the height delta is 0, so the row is as
        // tall as the page. With the pivot on the left, x is the row's left edge: at a width of
        // 315, slot 0 starts at 0 and slot 2 at 630. The slot number is not checked or clamped.
        row.AnchorMin = new Vector2(0f, 0f);
        row.AnchorMax = new Vector2(0f, 1f);
        row.Pivot = new Vector2(0f, 0.5f);
        row.SizeDelta = new Vector2(MainMenu.sKnifeRowWidth, 0f);
        row.AnchoredPosition = new Vector2(slot * MainMenu.sKnifeRowWidth, 0f);
    }

    private static GameObject Make(Transform? parent)
    {
        var scene = parent?.GameObject.Scene ?? Scene.Current;
        var go = new GameObject(scene, "KnifeContent", parent);
        var rt = RectTransform.Of(go);
        // Make is told no slot number, so a new row starts in slot 0 and has to be moved with
        // PlaceInSlot if it belongs elsewhere.
        PlaceInSlot(rt, 0);

        var card = RowParts.Card("Card", go.Transform);
        // Slots touch each other, so the 8 units left free on either side are what keeps
        // neighbouring cards 16 units apart.
        card.RectTransform.Stretch(8f, 8f, 6f, 14f);
        var ct = card.Transform;

        var name = RowParts.Text("KnifeNameText", ct, "", 40f);
        Top(name.RectTransform, 14f, 52f, 14f);
        name.GameObject.AddComponent<LocalizationText>();

        var level = RowParts.Text("LevelText", ct, "", 31f);
        Top(level.RectTransform, 64f, 42f, 12f);
        level.GameObject.AddComponent<LocalizationText>();

        // The knife on a dark inset, upright and a little tilted, as if on a rack.
        var inset = Ui.CreateImage("IconBack", ct, MenuLook.CardInset, 26f);
        inset.RaycastTarget = false;
        // Measured from the card's top, the inset covers 112 to 308 and the damage strip below it
        // 322 to 380, so a taller inset needs the strip moved down.
        Top(inset.RectTransform, 112f, 196f, 18f);
        var icon = Ui.CreateImage("IconImage", inset.Transform, Color.White, 0f, null);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(20f, 20f, 10f, 10f);
        // Only the picture is turned. The lock is its sibling, not its child, and stays upright.
        icon.Transform.LocalRotation = -30f;
        // Created after the knife picture so that it is drawn over it, in a corner of the inset.
        var lockIcon = Ui.CreateImage("IconLock", inset.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/Icons/Lock"));
        lockIcon.PreserveAspect = true;
        lockIcon.RaycastTarget = false;
        lockIcon.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-8f, 8f), new Vector2(64f, 64f));

        // Damage now, an arrow, damage at the next level.
        var damage = Ui.CreateImage("Damage", ct, new Color(30, 26, 64, 150), 20f);
        damage.RaycastTarget = false;
        Top(damage.RectTransform, 322f, 58f, 18f);
        var now = RowParts.Text("DescriptionText", damage.Transform, "", 32f, TextAnchor.MiddleLeft);
        now.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(110f, 50f));
        var arrow = Ui.CreateImage("NextLevel", damage.Transform, Color.White, 0f, MenuArt.Sprite("Sprites/UI/Icons/Evolve"));
        arrow.PreserveAspect = true;
        arrow.RaycastTarget = false;
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(4f, 0f), new Vector2(46f, 46f));
        arrow.Transform.LocalRotation = -90f;
        var next = RowParts.Text("DescriptionTextNext", damage.Transform, "", 32f, TextAnchor.MiddleRight);
        next.Color = new Color(140, 255, 120);
        next.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(110f, 50f));

        var (button, price, currency) = RowParts.PriceButton(ct, new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(220f, 96f), MenuScene.OrangeIcon);

        // The component comes last because its fields need the finished parts; a part added above
        // must be wired up here for the row to reach it. The lock and the arrow are handed over as
        // whole objects, the other parts as components.
        var row = go.AddComponent<KnifeContent>();
        row.KnifeNameText = name;
        row.LevelText = level;
        row.UpgradeButton = button;
        row.PriceText = price;
        row.CurrencyImage = currency;
        row.DescriptionText = now;
        row.DescriptionTextNext = next;
        row.IconImage = icon;
        row.IconLock = lockIcon.GameObject;
        row.NextLevel = arrow.GameObject;
        return go;
    }

    /// <summary>Pins a rectangle to the top of its parent: <paramref name="fromTop"/> down, <paramref name="height"/> tall, inset at the sides.</summary>
    internal static void Top(RectTransform rt, float fromTop, float height, float side)
    {
        // Both anchors lie on the parent's top edge, so the width is a difference from the
        // parent's: a side of 30 in the 470-unit shop card gives 470 - 60 = 410. The pivot is on
        // the upper edge and y grows upwards, which is why fromTop is negated.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(-2f * side, height);
        rt.AnchoredPosition = new Vector2(0f, -fromTop);
    }
}

/// <summary>A priced row of the stat and booster pages: its picture and texts, and the button that buys the next level.</summary>
public abstract class PricedRow : UIBehaviour
{
    public Label? TitleText;
    public Label? DescriptionText;
    public Label? LevelText;
    public Image? IconImage;
    public Button? UpgradeButton;
    public Label? PriceText;
}

/// <summary>The stat page: one row per stat in a list that scrolls up and down inside the tab strip.</summary>
public static class StatRows
{
    public const float sRowHeight = 150f;
    /// <summary>
    /// BoosterPage uses this as well, so both lists keep the same gap.
    /// </summary>
    public const float sRowSpacing = 12f;

    /// <summary>
    /// Indexed by the numeric value of eStat, so the order must match the enum. An entry is read
    /// only when StatTexts gives no title; a stat numbered 6 or higher without a title would run
    /// past the end and throw.
    /// </summary>
    private static readonly string[] sFallbackTitles = ["Power", "Spawn Rate", "Crit Chance", "Crit Damage", "Knives", "Offline Earnings"];

    public static void Build(RectTransform page)
    {
        var list = Ui.CreateScrollView("StatList", page.Transform, false, true);
        list.RectTransform.Stretch(6f, 6f, 4f, 4f);
        var content = list.Content!;
        var layout = content.GameObject.AddComponent<LinearLayout>();
        layout.Axis = Axis.Vertical;
        layout.Spacing = sRowSpacing;
        layout.StretchAcross = true;
        // The content has to grow with its rows for the list to have something to scroll: six rows
        // take 6 * 150 + 5 * 12 = 960 units before padding.
        layout.FitContent = true;
        layout.Padding = new Padding(4f, 4f, 6f, 10f);
        for (int i = 0; i < (int)eStat.NUM; i++) MakeRow(content, (eStat)i);
    }

    /// <summary>
    /// A row card of the stat and booster pages: the picture on an inset at the left, the title and the level
    /// along the top, the description below; the price button is the caller's.
    /// </summary>
    internal static RowCardParts RowCard(RectTransform parent, string name, string iconPath, string title, string description)
    {
        var rt = Ui.CreateRect(name, parent.Transform);
        rt.SizeDelta = new Vector2(1000f, sRowHeight);
        var card = RowParts.Card("Card", rt.Transform);
        card.RectTransform.Stretch(4f, 4f, 0f, 6f);
        var ct = card.Transform;

        var inset = Ui.CreateImage("IconBack", ct, MenuLook.CardInset, 24f);
        inset.RaycastTarget = false;
        inset.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(116f, 116f));
        var icon = Ui.CreateImage("IconImage", inset.Transform, Color.White, 0f, MenuArt.Sprite(iconPath));
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;
        icon.RectTransform.Stretch(10f, 10f, 10f, 10f);

        var t = RowParts.Text("TitleText", ct, title, 38f, TextAnchor.MiddleLeft);
        t.RectTransform.Place(new Vector2(0f, 1f), new Vector2(150f, -14f), new Vector2(420f, 50f));
        var level = RowParts.Text("LevelText", ct, "", 30f, TextAnchor.MiddleLeft);
        level.Color = new Color(255, 220, 120);
        level.RectTransform.Place(new Vector2(0f, 1f), new Vector2(580f, -16f), new Vector2(170f, 46f));
        level.GameObject.AddComponent<LocalizationText>();
        var d = RowParts.Text("DescriptionText", ct, description, 28f, TextAnchor.MiddleLeft);
        d.Color = new Color(220, 226, 255);
        d.Wrap = true;
        d.RectTransform.Place(new Vector2(0f, 0f), new Vector2(150f, 14f), new Vector2(600f, 72f));
        return new RowCardParts(rt, ct, icon, t, level, d);
    }

    internal readonly record struct RowCardParts(RectTransform Row, Transform Card, Image Icon, Label Title, Label Level, Label Description);

    /// <summary>The row's behaviour, added on the row last, with its card's parts and its price button.</summary>
    internal static T AddPricedRow<T>(RowCardParts card, Button button, Label price) where T : PricedRow, new()
    {
        var row = card.Row.GameObject.AddComponent<T>();
        row.TitleText = card.Title;
        row.LevelText = card.Level;
        row.DescriptionText = card.Description;
        row.IconImage = card.Icon;
        row.UpgradeButton = button;
        row.PriceText = price;
        return row;
    }

    private static void MakeRow(RectTransform parent, eStat stat)
    {
        var texts = StatTexts.For(stat);
        var card = RowCard(parent, "UpgradeContent_" + stat, "Sprites/UI/Stats/" + stat,
            texts.Title ?? sFallbackTitles[(int)stat], texts.Description ?? "");

        var (button, price, currency) = RowParts.PriceButton(card.Card, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(196f, 100f), MenuScene.OrangeIcon);

        var row = AddPricedRow<UpgradeContent>(card, button, price);
        row.StatType = stat;
        row.CurrencyImage = currency;
    }
}
