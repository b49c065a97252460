using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The burst an upgrade plays on its button: a ring that swells and fades and a handful of stars flung outwards.
/// </summary>
public sealed class UpgradeBurst : UIBehaviour
{
    public static readonly Prefab Template = new("UpgradeFX", Make);

    private const int sStars = 8;

    public Image? Ring;
    public Image[] Stars = [];

    private static GameObject Make(Transform? parent)
    {
        var scene = parent?.GameObject.Scene ?? Scene.Current;
        var go = new GameObject(scene, "UpgradeFX", parent);
        var rt = RectTransform.Of(go);
        rt.SizeDelta = new Vector2(10f, 10f);
        var fx = go.AddComponent<UpgradeBurst>();
        // Two seconds of real time, whatever slows or stops the game meanwhile.
        go.AddComponent<DestroyTimer>();
        var ring = Ui.CreateImage("Ring", go.Transform, new Color(255, 255, 255, 0), 120f);
        ring.OutlineColor = new Color(255, 236, 150);
        ring.OutlineWidth = 10f;
        ring.RaycastTarget = false;
        ring.RectTransform.SizeDelta = new Vector2(240f, 240f);
        var group = ring.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        fx.Ring = ring;
        var star = MenuArt.Sprite("Sprites/UI/Icons/Star");
        fx.Stars = new Image[sStars];
        for (int i = 0; i < sStars; i++)
        {
            var s = Ui.CreateImage("Star" + i, go.Transform, Color.White, 0f, star);
            s.RaycastTarget = false;
            s.PreserveAspect = true;
            s.RectTransform.SizeDelta = new Vector2(54f, 54f);
            fx.Stars[i] = s;
        }
        return go;
    }

    protected override void Start()
    {
        if (Ring is not null)
        {
            Ring.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            Ring.Transform.DOScale(1.5f, 0.45f).SetEase(Ease.OutCubic);
            if (Ring.GetComponent<CanvasGroup>() is { } g) g.DOFade(0f, 0.45f).SetEase(Ease.InQuad);
        }
        for (int i = 0; i < Stars.Length; i++)
        {
            var s = Stars[i];
            float a = (i / (float)Stars.Length) * MathF.PI * 2f + 0.3f;
            float reach = 150f + 40f * (i % 3);
            var to = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
            s.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            s.RectTransform.DOAnchorPos(to, 0.6f).SetEase(Ease.OutCubic);
            s.Transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack);
            s.Transform.DOLocalRotate(i % 2 == 0 ? 180f : -180f, 0.8f);
            s.DOFade(0f, 0.35f).SetDelay(0.4f);
        }
    }
}

/// <summary>The booster page: one row per booster in a list that scrolls up and down inside the tab strip.</summary>
public static class BoosterPage
{
    public static void Build(RectTransform page)
    {
        var list = Ui.CreateScrollView("BoosterList", page.Transform, false, true);
        list.RectTransform.Stretch(6f, 6f, 4f, 4f);
        var content = list.Content!;
        var layout = content.GameObject.AddComponent<LinearLayout>();
        layout.Axis = Axis.Vertical;
        layout.Spacing = StatRows.sRowSpacing;
        layout.StretchAcross = true;
        layout.FitContent = true;
        layout.Padding = new Padding(4f, 4f, 6f, 10f);
        for (int i = 0; i < BoosterManager.NUM; i++) MakeRow(content, (BoosterManager.eBoosterType)i);
    }

    private static void MakeRow(RectTransform parent, BoosterManager.eBoosterType type)
    {
        var card = StatRows.RowCard(parent, "BoosterContent_" + type, "Sprites/UI/Boosters/" + type, "", "");
        card.Title.GameObject.AddComponent<LocalizationText>();
        card.Description.GameObject.AddComponent<LocalizationText>();

        var (button, price, _) = RowParts.PriceButton(card.Card, new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(196f, 100f), MenuScene.OrangeIcon);

        StatRows.AddPricedRow<BoosterContent>(card, button, price).Type = type;
    }
}

/// <summary>The shop page: the two chests, paid in diamonds.</summary>
public static class ShopPage
{
    public const int sBoosterChestPrice = ShopContent.sBoosterChestPrice;
    public const int sOrangeChestPrice = ShopContent.sOrangeChestPrice;

    public static void Build(RectTransform page)
    {
        var row = Ui.CreateRect("ShopRows", page.Transform);
        row.Stretch(20f, 20f, 10f, 10f);
        var layout = row.GameObject.AddComponent<LinearLayout>();
        layout.Axis = Axis.Horizontal;
        layout.Spacing = 30f;
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        Chest(row, ShopContent.eShopItemType.Booster_Chest, "Chest_Booster", "Sprites/UI/Icons/Chest_Booster", eLocalizationID.BOOSTER_CHEST, eLocalizationID.RANDOM_BOOSTER, sBoosterChestPrice);
        Chest(row, ShopContent.eShopItemType.Orange_Chest, "Chest_Orange", "Sprites/UI/Icons/Chest_Orange", eLocalizationID.ORANGE_CHEST, eLocalizationID.ORANGE, sOrangeChestPrice);
    }

    private static void Chest(RectTransform parent, ShopContent.eShopItemType type, string name, string icon, eLocalizationID title, eLocalizationID description, int price)
    {
        var card = RowParts.Card(name, parent.Transform);
        card.RectTransform.SizeDelta = new Vector2(470f, 540f);
        var ct = card.Transform;
        var t = RowParts.Text("TitleText", ct, "", 42f);
        KnifeRowTemplate.Top(t.RectTransform, 18f, 56f, 16f);
        t.GameObject.AddComponent<LocalizationText>(l => l.StringID = title);
        var back = Ui.CreateImage("IconBack", ct, MenuLook.CardInset, 30f);
        back.RaycastTarget = false;
        KnifeRowTemplate.Top(back.RectTransform, 84f, 230f, 30f);
        var img = Ui.CreateImage("IconImage", back.Transform, Color.White, 0f, MenuArt.Sprite(icon));
        img.PreserveAspect = true;
        img.RaycastTarget = false;
        img.RectTransform.Stretch(20f, 20f, 16f, 16f);
        var d = RowParts.Text("DescriptionText", ct, "", 30f);
        d.Color = new Color(220, 226, 255);
        KnifeRowTemplate.Top(d.RectTransform, 328f, 50f, 20f);
        d.GameObject.AddComponent<LocalizationText>(l => l.StringID = description);
        var (button, priceText, currency) = RowParts.PriceButton(ct, new Vector2(0.5f, 0f), new Vector2(0f, 26f), new Vector2(230f, 104f), MenuScene.DiamondIcon);
        button.GameObject.Name = "BuyButton";
        priceText.Text = price.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The purchase itself is the shop's: until the shop gives the row its action the button shows its price greyed.
        RowParts.SetButtonLook(button, false);
        var shop = card.GameObject.AddComponent<ShopContent>();
        shop.Type = type;
        shop.TitleText = t;
        shop.DescriptionText = d;
        shop.IconImage = img;
        shop.BuyButton = button;
        shop.PriceText = priceText;
        shop.CurrencyImage = currency;
    }
}
