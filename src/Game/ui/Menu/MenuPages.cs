using System.Numerics;
using System.Runtime.CompilerServices;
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
            var s = Ui.CreateImage(sStarNames[i], go.Transform, Color.White, 0f, star);
            s.RaycastTarget = false;
            s.PreserveAspect = true;
            s.RectTransform.SizeDelta = new Vector2(54f, 54f);
            fx.Stars[i] = s;
        }
        return go;
    }

    private static readonly string[] sStarNames = ["Star0", "Star1", "Star2", "Star3", "Star4", "Star5", "Star6", "Star7"];

    // PERF: a burst that ends leaves its objects on a shelf of its scene, and the next burst takes them instead of
    // building its ten objects again (a spree of upgrades makes and drops dozens a second). A burst taken from the
    // shelf comes back as a new one is made: last under the canvas, every part as its making left it, and a new
    // burst component, which starts at the same point of the frame as a new burst's.
    private sealed class Shelf
    {
        public GameObject? Holder;
        public readonly Stack<(GameObject Go, Image? Ring, Image[] Stars)> Free = new();
    }

    private static readonly ConditionalWeakTable<Scene, Shelf> sShelves = new();

    /// <summary>A burst under <paramref name="canvas"/>: one from the shelf when there is one, else a new one.</summary>
    public static GameObject Spawn(Prefab template, Transform canvas)
    {
        if (ReferenceEquals(template, Template) && sShelves.TryGetValue(canvas.GameObject.Scene, out var shelf))
        {
            while (shelf.Free.Count > 0)
            {
                var (go, ring, stars) = shelf.Free.Pop();
                if (go.IsDestroyed) continue;
                go.Transform.SetParent(canvas, false);
                go.SetActive(true);
                var fx = go.AddComponent<UpgradeBurst>();
                fx.Ring = ring;
                fx.Stars = stars;
                return go;
            }
        }
        return template.Instantiate(canvas);
    }

    private float mBorn;
    private bool mEnded;

    protected override void Update()
    {
        // Two seconds of real time, whatever slows or stops the game meanwhile.
        if (mEnded || (Scene.Time.RealtimeSinceStartup - mBorn) * 1000f <= DestroyTimer.sLifetimeMs) return;
        mEnded = true;
        Destroy(this);
    }

    /// <summary>Puts the ended burst's objects on the shelf, each part back at what its making gave it.</summary>
    private void Shelve()
    {
        var go = GameObject;
        if (go.IsDestroyed || go.IsDestroyPending) return;
        var shelf = sShelves.GetOrCreateValue(go.Scene);
        if (shelf.Holder is null || shelf.Holder.IsDestroyed)
        {
            shelf.Holder = new GameObject(go.Scene, "UpgradeFX shelf");
            shelf.Holder.SetActive(false);
        }
        go.SetActive(false);
        go.Transform.SetParent(shelf.Holder.Transform, false);
        if (Ring?.GetComponent<CanvasGroup>() is { } g) g.Alpha = 1f;
        foreach (var s in Stars)
        {
            s.RectTransform.AnchoredPosition = Vector2.Zero;
            s.Transform.LocalRotation = 0f;
            s.Color = Color.White;
        }
        shelf.Free.Push((go, Ring, Stars));
    }

    protected override void Start()
    {
        mBorn = Scene.Time.RealtimeSinceStartup;
        // PERF: one tween drives the ring's and the stars' 34 moves from its clock. Each move is worked out as a
        // tween of its own would: its start value read on its first step, the same elapsed time, curve and sums,
        // so the burst looks exactly the same while the runner plays one core instead of 34 (a spree of upgrades
        // lays dozens of bursts over each other).
        mMoveCount = 0;
        var free = tFreeMoves ??= new Stack<Move[]>();
        mMoves = free.Count > 0 ? free.Pop() : new Move[2 + 4 * sStars];
        if (Ring is not null)
        {
            Ring.Transform.LocalScale = new Vector3(0.3f, 0.3f, 1f);
            Add(MoveKind.Scale, Ring.Transform, new Vector4(1.5f, 1.5f, 1.5f, 0f), 0.45f, 0f, Ease.OutCubic);
            if (Ring.GetComponent<CanvasGroup>() is { } g) Add(MoveKind.GroupAlpha, g, Vector4.Zero, 0.45f, 0f, Ease.InQuad);
        }
        for (int i = 0; i < Stars.Length; i++)
        {
            var s = Stars[i];
            float a = (i / (float)Stars.Length) * MathF.PI * 2f + 0.3f;
            float reach = 150f + 40f * (i % 3);
            var to = new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;
            s.Transform.LocalScale = new Vector3(0.4f, 0.4f, 1f);
            Add(MoveKind.Anchor, s.RectTransform, new Vector4(to, 0f, 0f), 0.6f, 0f, Ease.OutCubic);
            Add(MoveKind.Scale, s.Transform, new Vector4(1f, 1f, 1f, 0f), 0.25f, 0f, Ease.OutBack);
            Add(MoveKind.Rotation, s.Transform, new Vector4(i % 2 == 0 ? 180f : -180f, 0f, 0f, 0f), 0.8f, 0f, Tweens.DefaultEase);
            Add(MoveKind.GraphicAlpha, s, Vector4.Zero, 0.35f, 0.4f, Tweens.DefaultEase);
        }
        float span = 0f;
        for (int i = 0; i < mMoveCount; i++) span = MathF.Max(span, mMoves[i].Delay + mMoves[i].Duration);
        mDrive ??= _ => Step(mClock.Elapsed);
        mClock = Tweens.To(mDrive, 0f, 1f, span).SetEase(Ease.Linear).SetTarget(GameObject);
    }

    private enum MoveKind : byte { Scale, GroupAlpha, Anchor, Rotation, GraphicAlpha }

    /// <summary>One move of the burst, with what a tween of its own would hold.</summary>
    private struct Move
    {
        public MoveKind Kind;
        public object Target;
        public Vector4 To, From, Change;
        public float Duration, Delay;
        public Ease Ease;
        public bool Started, Done;
    }

    // The moves' arrays go back for the next burst (a spree of upgrades makes and drops dozens a second).
    [ThreadStatic] private static Stack<Move[]>? tFreeMoves;
    private Move[] mMoves = [];
    private int mMoveCount;
    private Tween mClock;
    private Action<float>? mDrive;

    protected override void OnDestroy()
    {
        if (mEnded) Shelve();
        if (mMoves.Length == 0) return;
        Array.Clear(mMoves);
        (tFreeMoves ??= new Stack<Move[]>()).Push(mMoves);
        mMoves = [];
        mMoveCount = 0;
    }

    private void Add(MoveKind kind, object target, Vector4 to, float duration, float delay, Ease ease)
    {
        if (mMoveCount == mMoves.Length) Array.Resize(ref mMoves, Math.Max(4, mMoveCount * 2));
        mMoves[mMoveCount++] = new Move { Kind = kind, Target = target, To = to, Duration = duration, Delay = delay, Ease = ease };
    }

    /// <summary>Every move at <paramref name="elapsed"/> seconds of the burst's game time, as its own tween would step.</summary>
    private void Step(float elapsed)
    {
        for (int i = 0; i < mMoveCount; i++)
        {
            ref var m = ref mMoves[i];
            if (m.Done || elapsed < m.Delay) continue;
            float t = elapsed - m.Delay;
            if (!m.Started)
            {
                m.Started = true;
                m.From = Read(m);
                m.Change = m.To - m.From;
            }
            int loop = (int)(t / m.Duration);
            float local = t - loop * m.Duration;
            if (loop >= 1)
            {
                local = m.Duration;
                m.Done = true;
            }
            float e = Easing.Evaluate(m.Ease, local / m.Duration, Easing.DefaultOvershoot, 0f);
            Write(m, m.From + m.Change * (e + 0));
        }
    }

    private static Vector4 Read(in Move m) => m.Kind switch
    {
        MoveKind.Scale => new Vector4(((Transform)m.Target).LocalScale, 0f),
        MoveKind.GroupAlpha => new Vector4(((CanvasGroup)m.Target).Alpha, 0f, 0f, 0f),
        MoveKind.Anchor => new Vector4(((RectTransform)m.Target).AnchoredPosition, 0f, 0f),
        MoveKind.Rotation => new Vector4(((Transform)m.Target).LocalRotation, 0f, 0f, 0f),
        _ => new Vector4(((Graphic)m.Target).Color.Af, 0f, 0f, 0f),
    };

    private static void Write(in Move m, Vector4 v)
    {
        switch (m.Kind)
        {
            case MoveKind.Scale: ((Transform)m.Target).LocalScale = new Vector3(v.X, v.Y, v.Z); break;
            case MoveKind.GroupAlpha: ((CanvasGroup)m.Target).Alpha = v.X; break;
            case MoveKind.Anchor: ((RectTransform)m.Target).AnchoredPosition = new Vector2(v.X, v.Y); break;
            case MoveKind.Rotation: ((Transform)m.Target).LocalRotation = v.X; break;
            default:
            {
                var g = (Graphic)m.Target;
                g.Color = g.Color.WithAlpha(v.X);
                break;
            }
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
        // The cast relies on the booster types being numbered from 0 to NUM - 1 without gaps. The
        // loop order is also the order in which the rows are added to the list.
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
    /// <summary>
    /// Both prices repeat ShopContent's constants, so a price is changed there and the caption
    /// drawn below follows.
    /// </summary>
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
