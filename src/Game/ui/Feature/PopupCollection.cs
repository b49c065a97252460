using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>One picture of a collection page.</summary>
public sealed class CollectionElement : Component
{
    public Image? Icon;
    public Image? Frame;
    public Button? Button;
    public GameObject? LockMark;
}

/// <summary>
/// A page of the collection: one element per record; found ones are shown in full colour and open a closer
/// look, the others are grey silhouettes behind a lock that cannot be clicked.
/// </summary>
public sealed class CollectionPage : Component
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private PopupManager? mPopups;
    private PopupManager Popups => mPopups.Alive() ? mPopups : mPopups = PopupManager.Of(Scene);

    public static readonly Color sSilhouette = new(46, 32, 26, 235);

    public Transform? CollectionElementHolder;
    /// <summary>Makes one element under the holder (the page's element template).</summary>
    public Func<Transform, CollectionElement>? CollectionElementTemplate;
    public ScrollRect? Scroll;
    public Label? ProgressText;

    private CollectionConfigData[] mData = [];
    private Func<int, bool> mCheckUnlockCallback = _ => false;
    private readonly List<CollectionElement> mAllElements = new();
    /// <summary>
    /// Side of the closer look as a fraction of the shorter canvas side.
    /// </summary>
    private float mRatio;
    /// <summary>
    /// Set once the elements exist. While the template or the holder is missing it stays false, so
    /// a later Init tries again.
    /// </summary>
    private bool mInit;

    /// <summary>
    /// Takes the new records and test on each call, but the number of elements and their pictures
    /// come from the call that builds them.
    /// </summary>
    public void Init(CollectionConfigData[] data, Func<int, bool> isUnlocked, float ratio)
    {
        mData = data;
        mCheckUnlockCallback = isUnlocked;
        mRatio = ratio;
        if (!mInit && CollectionElementTemplate is { } template && CollectionElementHolder is { } holder)
        {
            mInit = true;
            for (int i = 0; i < data.Length; i++)
            {
                var e = template(holder);
                e.GameObject.Name = "Element" + i;
                if (e.Icon is not null)
                {
                    e.Icon.Sprite = data[i].IconSprite;
                    e.Icon.PreserveAspect = true;
                }
                // A copy per element: the lambdas would otherwise share the loop variable, and
                // each click would report its final value, data.Length.
                int index = i;
                e.Button?.OnClick.AddListener(() => OnClickElement(index));
                mAllElements.Add(e);
            }
        }
        Refresh();
    }

    protected override void OnEnable()
    {
        // Enabling can come before Init, when there are no elements yet. Later it brings a page up
        // to date whenever its tab is chosen.
        if (mInit) Refresh();
    }

    public void Refresh()
    {
        int found = 0;
        for (int i = 0; i < mAllElements.Count; i++)
        {
            var e = mAllElements[i];
            bool unlocked = mCheckUnlockCallback(i);
            if (unlocked) found++;
            if (e.Icon is not null)
            {
                // A found picture in full colour; the others a dark silhouette.
                e.Icon.Color = unlocked ? Color.White : sSilhouette;
            }
            if (e.Frame is not null) e.Frame.Color = unlocked ? Color.White : new Color(255, 255, 255, 110);
            if (e.Button is not null) e.Button.Interactable = unlocked;
            e.LockMark?.SetActive(!unlocked);
        }
        // With 3 of 12 elements found the arguments are 3 and 12. A label without a
        // LocalizationText keeps its text.
        ProgressText?.GetComponent<LocalizationText>()?.SetStringID(eLocalizationID.COLLECTION_PROGRESS, [found, mAllElements.Count]);
    }

    private void OnClickElement(int index)
    {
        if (index >= mData.Length || !mCheckUnlockCallback(index)) return;
        PopupSound.Button(this);
        var canvas = Popups.Canvas.ReferenceResolution;
        Popups.Push(nameof(PopupViewCollectionItem), [mData[index].IconSprite!, MathF.Min(canvas.X, canvas.Y) * mRatio]);
    }
}

/// <summary>
/// The collection: a knife page (every knife of the roster, found once bought) and a food page (every food,
/// found once destroyed), switched by two tabs. Built once and kept; every opening refreshes what is found.
/// </summary>
public sealed class PopupCollection : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private CollectionManager? mCollection;
    private CollectionManager Collection => mCollection ??= CollectionManager.Of(Scene);

    /// <summary>
    /// 180 / 255, an alpha of 180 in byte terms.
    /// </summary>
    public const float sDimAlpha = 0.7058824f;
    public const float sKnifeRatio = 0.5f;
    public const float sFoodRatio = 0.75f;

    public Button? CloseButton;
    public Button[] TabButtons = [];
    public CollectionPage[] mPages = [];

    /// <summary>The paged view with the knife page and the food page: a tab scrolls to its page, a sideways drag turns it.</summary>
    public AScrollSnap? ScrollSnapHolder;
    private bool mInit;
    /// <summary>
    /// Outlives a close, so the popup reopens on the page last shown.
    /// </summary>
    private int mCurrentPage;

    public PopupCollection() => FreeWhenClose = false;

    public override void Init(object[]? initParams)
    {
        if (FadeBG.Alive()) FadeBG.Color = FadeBG.Color.WithAlpha(sDimAlpha);
        GameObject.SetActive(true);
        if (!mInit)
        {
            mInit = true;
            if (CloseButton is not null) Bind(CloseButton, () => { PopupSound.Button(this); Pop(false, true); });
            BindPageTabs(TabButtons, ScrollSnapHolder, OnPageShown);
        }
        var gm = Game;
        if (mPages.Length > 0) mPages[0].Init(KnifeRecords(), gm.IsKnifeUnlocked, sKnifeRatio);
        if (mPages.Length > 1)
        {
            var collection = Collection;
            mPages[1].Init(collection.Food1ConfigData, collection.IsFoodUnlocked, sFoodRatio);
        }
        ShowPage(mCurrentPage);
    }

    public int CurrentPage => mCurrentPage;

    /// <summary>Puts a page in view at once (the page it opens on).</summary>
    public void ShowPage(int page)
    {
        OnPageShown(JumpToPage(ScrollSnapHolder, page, mPages.Length));
    }

    /// <summary>The page in view: its tab lit, the other tab the way to the other page.</summary>
    private void OnPageShown(int page)
    {
        mCurrentPage = page;
        for (int i = 0; i < TabButtons.Length; i++)
        {
            TabButtons[i].Interactable = i != page;
            if (TabButtons[i].TargetGraphic is Image img)
                img.Sprite = PopupStyle.Sprite(Scene, i == page ? "Sprites/UI/Tab_On" : "Sprites/UI/Tab_Off");
        }
    }

    private CollectionConfigData[] KnifeRecords()
    {
        var gm = Game;
        int n = gm.GetTotalNumKnife();
        var list = new CollectionConfigData[n];
        for (int i = 0; i < n; i++)
        {
            var c = gm.GetKnifeConfig(i)!;
            string path = c.KnifeUISprite.Length > 0 ? c.KnifeUISprite : c.KnifeSprite;
            list[i] = new CollectionConfigData(MenuArt.Sprite(path), path);
        }
        return list;
    }
}

/// <summary>A closer look at one found picture: it springs in, turns slowly, and shrinks away on close. [sprite, size].</summary>
public sealed class PopupViewCollectionItem : PopupBase
{
    public Image? ItemImage;
    public Button? CloseButton;

    public override void Init(object[]? p)
    {
        if (ItemImage is not null)
        {
            ItemImage.Sprite = p is { Length: > 0 } ? p[0] as Sprite : null;
            ItemImage.PreserveAspect = true;
            // A missing size, or one that is not a float, gives 500; an int would also end up
            // here.
            float size = p is { Length: > 1 } && p[1] is float s ? s : 500f;
            ItemImage.RectTransform.SizeDelta = new Vector2(size, size);
            var t = ItemImage.Transform;
            // Tweens left from an earlier opening must stop first, or they would keep writing the
            // scale and rotation reset below.
            t.DOKill();
            t.LocalScale = Vector3.Zero;
            t.LocalRotation = 0f;
            // Starts after 0.3 seconds and takes 0.3, so full size is reached at 0.6.
            // SetUpdate(true) keeps it running while the game's time scale is 0.
            t.DOScale(1f, 0.3f).SetEase(Ease.OutBack).SetDelay(0.3f).SetUpdate(true);
            // One full turn in 5 seconds, 72 degrees a second, repeated without end until OnClose
            // kills it.
            t.DORotate(-360f, 5f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Restart).SetUpdate(true);
        }
        if (CloseButton is not null)
        {
            // Clears the listeners of an earlier Init, so one click does not run OnClose twice.
            CloseButton.OnClick.RemoveAllListeners();
            Bind(CloseButton, OnClose);
        }
    }

    private void OnClose()
    {
        PopupSound.Button(this);
        if (ItemImage is null)
        {
            Pop(false, true);
            return;
        }
        ItemImage.Transform.DOKill();
        ItemImage.Transform.DOScale(0f, 0.17f).SetUpdate(true).OnComplete(() => Pop(false, true));
        mIsClosing = false;
    }
}
