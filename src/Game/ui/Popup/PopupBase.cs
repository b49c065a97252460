using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// Every modal dialog: the dimmed background fades in and the panel springs out when it opens; on close both
/// shrink and fade on real time (0.2 s), the popup leaves the stack, and the close is a chance for an
/// interstitial. A popup that is closing takes no input: buttons wired through <see cref="Bind"/> ignore it,
/// and <see cref="TryAct"/> lets a paying handler run once.
/// </summary>
public abstract class PopupBase : UIBehaviour
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private PopupManager? mPopups;
    protected GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    protected PopupManager Popups => mPopups.Alive() ? mPopups : mPopups = PopupManager.Of(Scene);

    public const float sFadeInTime = 0.2f;
    public const float sScaleInTime = 0.3f;
    public const float sCloseTime = 0.2f;
    public const float sClosedScale = 0.5f;

    /// <summary>This popup lets the small native-ad panel show while it is open.</summary>
    public bool ShouldShowNative;

    /// <summary>The full-screen dim; the alpha it has in the template is the opacity it fades to.</summary>
    public Image FadeBG = null!;

    /// <summary>The panel that scales in and out; may be empty.</summary>
    public Transform? BG;

    /// <summary>Destroy on close; false keeps the popup cached by name and only hides it.</summary>
    public bool FreeWhenClose = true;

    protected bool mIsClosing;
    private bool mHasActed;
    private float mFadeAlpha = -1f;

    private float TemplateFadeAlpha => mFadeAlpha >= 0f ? mFadeAlpha : FadeBG.Color.A / 255f;

    private Transform? LiveBG => BG is not null && BG.GameObject.Alive() ? BG : null;

    /// <summary>The name it was opened by (its template's name).</summary>
    public string PopupName { get; internal set; } = "";

    /// <summary>A close is in progress; further closes and clicks are ignored.</summary>
    public bool IsClosing => mIsClosing;

    /// <summary>Takes the popup's data; the length, order and types of <paramref name="initParams"/> are the popup's own.</summary>
    public virtual void Init(object[]? initParams)
    {
    }

    /// <summary>The open animation: the dim fades to its template opacity, the panel scales from half size with an overshoot.</summary>
    public virtual void Show()
    {
        mHasActed = false;
        if (FadeBG.Alive())
        {
            if (mFadeAlpha < 0f) mFadeAlpha = FadeBG.Color.A / 255f;
            FadeBG.DOKill();
            FadeBG.Color = FadeBG.Color with { A = 0 };
            FadeBG.DOFade(mFadeAlpha, sFadeInTime).SetUpdate(true);
        }
        if (LiveBG is { } bg)
        {
            bg.DOKill();
            bg.LocalScale = new System.Numerics.Vector3(sClosedScale, sClosedScale, 1f);
            bg.DOScale(1f, sScaleInTime).SetEase(Ease.OutBack).SetUpdate(true);
        }
        var manager = Popups;
        manager.HideSmallNative();
        if (ShouldShowNative && GameManager.IsInstanceValid() && Game.CanShowNativeAds) manager.ShowSmallNative();
    }

    /// <summary>Closes the popup: from its own button with (false, true), from the back key with (true, true).</summary>
    public virtual void Pop(bool byBackKey, bool closeEffect)
    {
        if (mIsClosing) return;
        mIsClosing = true;
        OfferInterstitial();
        var manager = Popups;
        manager.HideSmallNative();
        manager.OnPop(this);
        if (byBackKey) OnPop();
        // A clear dim (by its template) has nothing to fade out; one still fading in fades out from where it is.
        if (!closeEffect || !FadeBG.Alive() || TemplateFadeAlpha < 0.004f)
        {
            FinishClose();
            return;
        }
        FadeBG.DOKill();
        FadeBG.DOFade(0f, sCloseTime).SetUpdate(true).OnComplete(FinishClose);
        if (LiveBG is { } bg)
        {
            bg.DOKill();
            bg.DOScale(sClosedScale, sCloseTime).SetEase(Ease.InBack).SetUpdate(true);
        }
    }

    /// <summary>
    /// The close of the popups that show a gain (chests, booster and currency rewards): no interstitial, no fade,
    /// the panel shrinks on game time and the popup is always destroyed.
    /// </summary>
    protected void DirectPop(bool byBackKey, bool closeEffect)
    {
        if (mIsClosing) return;
        mIsClosing = true;
        Popups.OnPop(this);
        if (byBackKey) OnPop();
        if (!closeEffect || LiveBG is not { } bg)
        {
            Destroy(GameObject);
            return;
        }
        bg.DOKill();
        bg.DOScale(sClosedScale, sCloseTime).SetEase(Ease.InBack).OnComplete(() => Destroy(GameObject));
    }

    /// <summary>The back-key hook: a popup that pays overrides it to pay the plain amount when dismissed.</summary>
    public virtual void OnPop()
    {
    }

    /// <summary>Wires a button to <paramref name="action"/>; clicks while the popup closes are ignored.</summary>
    /// <summary>
    /// Tabs over a paged scroll view: a press sounds and scrolls to its page, and the page the view settles on goes to
    /// <paramref name="onShown"/> (which lights its tab).
    /// </summary>
    protected void BindPageTabs(Button[] tabs, AScrollSnap? pages, Action<int> onShown)
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            int page = i;
            Bind(tabs[i], () =>
            {
                PopupSound.Button(this);
                pages?.ScrollTo(page, AScrollSnap.sDragSnapTime);
            });
        }
        if (pages is not null) pages.EventSnapIndexChanged += onShown;
    }

    /// <summary>Puts one of <paramref name="count"/> pages in view at once (the page a popup opens on) and gives back the page shown.</summary>
    protected static int JumpToPage(AScrollSnap? pages, int page, int count)
    {
        page = Math.Clamp(page, 0, Math.Max(0, count - 1));
        pages?.JumpTo(page);
        return page;
    }

    protected void Bind(Button button, Action action)
    {
        button.OnClick.AddListener(() =>
        {
            if (!mIsClosing && IsActiveAndEnabled) action();
        });
    }

    /// <summary>
    /// True the first time in an opening: a handler that pays or asks for an ad starts with
    /// <c>if (!TryAct()) return;</c>, and so does a back-key hook that pays, so a double click, or a back key
    /// after a click, cannot pay twice.
    /// </summary>
    protected bool TryAct()
    {
        if (mHasActed) return false;
        mHasActed = true;
        return true;
    }

    /// <summary>Lets a handler act again in this opening (an ad that was not there to show).</summary>
    protected void AllowActAgain() => mHasActed = false;

    // Every close through the base is an interstitial opportunity; the ads facade applies its own pacing.
    private void OfferInterstitial()
    {
        if (!GameManager.IsInstanceValid() || !Game.CanShowInter(false)) return;
        Ads.ShowInterstitial(false);
    }

    private void FinishClose()
    {
        if (!mIsClosing || IsDestroyed) return;
        if (FreeWhenClose) Destroy(GameObject);
        else GameObject.SetActive(false);
        mIsClosing = false;
    }

    /// <summary>Cuts a close short when a kept popup is opened again before its close finished.</summary>
    internal void AbortClose()
    {
        if (!mIsClosing) return;
        if (FadeBG.Alive()) FadeBG.DOKill();
        LiveBG?.DOKill();
        mIsClosing = false;
    }
}
