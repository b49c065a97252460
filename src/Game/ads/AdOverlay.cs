using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;
using Quenmarrow.Sdk.Ads;

namespace Quenmarrow;

/// <summary>
/// The part of the window the ad networks draw into, above everything else: full-screen ads (interstitial,
/// rewarded video, rewarded interstitial, app-open) that take all input while up, the banner strip along the
/// bottom edge, native ad cards in the rectangles the screens reserve, and short notes to the player. What the
/// ads advertise is the game's own: a knife, a booster or the time boss, drawn from the game's art, in the
/// player's language. Countdowns run on real time, so they run while the ad holds the game still.
/// </summary>
public sealed partial class AdOverlay : Component, IAdSurface
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private LocalizationManager? mTexts;
    private LocalizationManager Texts => mTexts ??= LocalizationManager.Of(Scene);

    /// <summary>
    /// Pointer events go to the higher sort order first within a sorting layer, so a canvas of the
    /// same layer at or above 1000 could take presses from an ad.
    /// </summary>
    public const int SORT_ORDER = 1000;

    /// <summary>Seconds the "reward earned" line stays before a finished rewarded ad closes itself.</summary>
    public const float REWARD_LINGER = 1.2f;

    /// <summary>
    /// Set by Build, like the other fields marked null!, so nothing here is ready before Create has
    /// returned.
    /// </summary>
    private Canvas mCanvas = null!;

    // Full-screen ad.
    private GameObject mFull = null!;
    private Image mFullBackdrop = null!;
    private Image mFullPicture = null!;
    private RectTransform mFullPictureRect = null!;
    private Label mFullTitle = null!;
    private Label mFullBody = null!;
    private Label mFullCountdown = null!;
    private Label mFullBadge = null!;
    private Label mFullSource = null!;
    private Button mFullClose = null!;
    private Button mFullAction = null!;
    private Image mFullProgress = null!;
    private GameObject mConfirm = null!;
    private Label mConfirmText = null!;
    private Label mKeepText = null!;
    private Label mCloseText = null!;
    /// <summary>
    /// The ad on screen, or null when there is none. CoversScreen, the click listeners and Update
    /// go by this field.
    /// </summary>
    private FullScreenAd? mAd;
    /// <summary>
    /// Counts real seconds since Present, and goes on counting while the close question is open.
    /// </summary>
    private float mElapsed;
    /// <summary>
    /// Seconds since the ad reached its end, or -1 while it is still running.
    /// </summary>
    private float mFinishedFor;
    /// <summary>
    /// The whole second last written to the countdown. The value -1 can't match a real one, as the
    /// time left is never below 0, so the first update writes the text.
    /// </summary>
    private int mLastShownSecond = -1;

    // Banner.
    private RectTransform mBanner = null!;
    private Image mBannerIcon = null!;
    private Label mBannerText = null!;
    private Label mBannerBadge = null!;
    private string? mBannerNetwork;
    private int mBannerCreative;

    // Native cards, by layout.
    private readonly NativeCard?[] mNative = new NativeCard?[2];

    // A short note to the player.
    private RectTransform mToast = null!;
    private Label mToastText = null!;
    private float mToastLeft;

    /// <summary>A full-screen ad is up: it has all input and the game waits.</summary>
    public bool CoversScreen => mAd is not null;

    public FullScreenAd? CurrentAd => mAd;

    /// <summary>Seconds the current full-screen ad has run.</summary>
    public float Elapsed => mElapsed;

    /// <summary>
    /// Finish and Present both switch the question off, so it never carries over from one ad to the
    /// next.
    /// </summary>
    public bool IsConfirmingClose => mConfirm.ActiveSelf;

    /// <summary>The question's buttons: close the video without its reward, or go on watching.</summary>
    public Button ForfeitButton { get; private set; } = null!;
    public Button KeepWatchingButton { get; private set; } = null!;

    public bool BannerVisible => mBanner.GameObject.ActiveSelf;

    /// <summary>What the banner says, and its "Ad" mark.</summary>
    public (string Title, string Badge) BannerTexts => (mBannerText.Text, mBannerBadge.Text);

    /// <summary>
    /// The layout must be 0 or 1, as it indexes mNative directly. A card that has not been built
    /// yet counts as not showing.
    /// </summary>
    public bool IsNativeShowing(int layout) => mNative[layout] is { Root.ActiveSelf: true };

    /// <summary>
    /// The label keeps its words after the note is hidden, so the time left decides whether there
    /// is a text to report.
    /// </summary>
    public string? ToastText => mToastLeft > 0 ? mToastText.Text : null;

    /// <summary>Screen density: 50 density-independent pixels are the 120 canvas units the menu leaves for a banner.</summary>
    public float ScreenDpi => 384f * (mCanvas is null ? 0.5f : mCanvas.ScaleFactor);

    /// <summary>True when the running scene's overlay has a full-screen ad up.</summary>
    public static bool Covers(Scene scene) => Ads.Instance?.Overlay is { CoversScreen: true };

    /// <summary>
    /// Use this instead of adding the component by hand: Update and the show methods touch objects
    /// that exist only after Build.
    /// </summary>
    public static AdOverlay Create(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "AdOverlay", SORT_ORDER);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay.Build(canvas);
        return overlay;
    }

    private Sprite? Art(string path) => PanelLook.Sprite(Scene, path);

    /// <summary>The popups' kit buttons (the overlay's buttons look and press like theirs).</summary>
    private IPopupKit Kit => GameHooks.Of(Scene).PopupKit;

    private void Build(Canvas canvas)
    {
        mCanvas = canvas;
        BuildFullScreen(canvas.Transform);
        BuildBanner(canvas.Transform);
        BuildToast(canvas.Transform);
        Texts.EventOnLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy() => Texts.EventOnLanguageChanged -= OnLanguageChanged;

    /// <summary>The banner and the native cards on screen speak the new language at once.</summary>
    private void OnLanguageChanged()
    {
        if (mBanner.GameObject.ActiveSelf) WriteBanner(mBannerCreative);
        foreach (var card in mNative)
            if (card is { Root.ActiveSelf: true }) WriteNative(card, card.Creative);
    }

    /// <summary>
    /// Makes the yellow tag and returns its label, because the callers write the translated word
    /// into it at each show. The corner radius follows the height: a tag 72 high gets 21.6. It is
    /// no pointer target, so presses go to what lies beneath.
    /// </summary>
    private static Label Badge(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float font)
    {
        var badge = Ui.CreateImage(name, parent, new Color(255, 204, 0), size.Y * 0.3f);
        badge.RaycastTarget = false;
        badge.RectTransform.Place(anchor, position, size);
        var text = Ui.CreateLabel("Text", badge.Transform, "Ad", font, new Color(40, 24, 0));
        text.ShrinkToFit = true;
        text.RectTransform.Stretch(8, 8, 2, 2);
        return text;
    }

    private void BuildFullScreen(Transform parent)
    {
        var root = Ui.CreateRect("FullScreenAd", parent);
        root.Stretch();
        mFull = root.GameObject;
        // Takes every press: nothing under an ad can be touched.
        mFullBackdrop = Ui.CreateImage("Backdrop", root.Transform, new Color(22, 14, 44));
        mFullBackdrop.RectTransform.Stretch();
        var scene = Ui.CreateImage("Scene", root.Transform, new Color(255, 255, 255, 110), 0f, Art("Sprites/Backgrounds/BG_01"));
        scene.RectTransform.Stretch();
        scene.RaycastTarget = false;
        var shade = Ui.CreateImage("Shade", root.Transform, new Color(12, 6, 30, 150));
        shade.RectTransform.Stretch();
        shade.RaycastTarget = false;

        mFullBadge = Badge(root.Transform, "Badge", new Vector2(0, 1), new Vector2(40, -40), new Vector2(170, 72), 44f);
        mFullSource = Ui.CreateLabel("Source", root.Transform, "", 30f, new Color(255, 255, 255, 150));
        mFullSource.Alignment = TextAnchor.MiddleLeft;
        mFullSource.RectTransform.Place(new Vector2(0, 1), new Vector2(230, -48), new Vector2(360, 56));

        mFullCountdown = Ui.CreateLabel("Countdown", root.Transform, "", 44f);
        mFullCountdown.OutlineColor = new Color(0, 0, 0, 140);
        mFullCountdown.OutlineWidth = 3f;
        mFullCountdown.Alignment = TextAnchor.MiddleRight;
        mFullCountdown.RectTransform.Place(new Vector2(1, 1), new Vector2(-170, -44), new Vector2(560, 80));

        mFullClose = Ui.CreateButton("Close", root.Transform, "", new Color(0, 0, 0, 120), OnCloseClicked);
        var closeImage = mFullClose.GetComponent<Image>()!;
        closeImage.CornerRadius = 55f;
        closeImage.RectTransform.Place(new Vector2(1, 1), new Vector2(-34, -28), new Vector2(110, 110));
        var x = Ui.CreateImage("X", mFullClose.Transform, Color.White, 0f, Art(PanelLook.sCloseSprite));
        x.PreserveAspect = true;
        x.RaycastTarget = false;
        x.RectTransform.Stretch(8, 8, 8, 8);

        var glow = Ui.CreateImage("Glow", root.Transform, new Color(255, 236, 170, 90), 330f);
        glow.RaycastTarget = false;
        glow.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 230), new Vector2(660, 660));
        mFullPicture = Ui.CreateImage("Picture", root.Transform, Color.White);
        mFullPicture.PreserveAspect = true;
        mFullPicture.RaycastTarget = false;
        mFullPictureRect = mFullPicture.RectTransform;
        mFullPictureRect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 230), new Vector2(560, 560));

        mFullTitle = PanelLook.TitleLabel(root.Transform, "Title", 92f);
        mFullTitle.Wrap = true;
        mFullTitle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -210), new Vector2(960, 240));
        mFullBody = Ui.CreateLabel("Body", root.Transform, "", 54f, new Color(255, 240, 214));
        mFullBody.Wrap = true;
        mFullBody.ShrinkToFit = true;
        mFullBody.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -390), new Vector2(900, 130));

        mFullAction = Kit.CreateButton(root.Transform, "Action", ePopupButton.Green, new Vector2(600, 180));
        RectTransform.Of(mFullAction.GameObject).Place(new Vector2(0.5f, 0.5f), new Vector2(0, -590), new Vector2(600, 180));
        mFullAction.OnClick.AddListener(OnFullScreenActionClicked);

        var frame = Ui.CreateImage("ProgressFrame", root.Transform, new Color(0, 0, 0, 120), 16f);
        frame.RaycastTarget = false;
        frame.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0, 90), new Vector2(940, 32));
        mFullProgress = Ui.CreateImage("Progress", frame.Transform, new Color(255, 204, 0), 14f);
        mFullProgress.RaycastTarget = false;
        mFullProgress.RectTransform.Stretch(4, 4, 4, 4);
        mFullProgress.Type = ImageType.Filled;
        mFullProgress.FillMethod = FillMethod.Horizontal;
        mFullProgress.FillAmount = 0f;

        BuildConfirm(root.Transform);
        mFull.SetActive(false);
    }

    private void BuildConfirm(Transform parent)
    {
        var dim = Ui.CreateImage("Confirm", parent, new Color(0, 0, 0, 150));
        dim.RectTransform.Stretch();
        mConfirm = dim.GameObject;
        var panel = Ui.CreateImage("Panel", dim.Transform, Color.White, 0f, Art(PanelLook.sPanelSprite));
        panel.Type = ImageType.Sliced;
        panel.ShadowColor = PanelLook.sShadowColor;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 620));
        mConfirmText = PanelLook.BodyLabel(panel.Transform, "Question", 58f);
        mConfirmText.RectTransform.Stretch(60, 60, 60, 250);
        var size = new Vector2(380, 160);
        var keep = Kit.CreateButton(panel.Transform, "KeepWatching", ePopupButton.Green, size);
        RectTransform.Of(keep.GameObject).Place(new Vector2(1f, 0f), new Vector2(-40, 50), size);
        keep.OnClick.AddListener(() => mConfirm.SetActive(false));
        mKeepText = PanelLook.CaptionOf(keep);
        var close = Kit.CreateButton(panel.Transform, "CloseVideo", ePopupButton.Red, size);
        RectTransform.Of(close.GameObject).Place(new Vector2(0f, 0f), new Vector2(40, 50), size);
        close.OnClick.AddListener(() => Finish(false));
        ForfeitButton = close;
        KeepWatchingButton = keep;
        mCloseText = PanelLook.CaptionOf(close);
        mConfirm.SetActive(false);
    }


    // ---- full screen ----

    public void Present(FullScreenAd ad)
    {
        // One full-screen ad at a time: a second one closes at once without its reward.
        if (mAd is not null)
        {
            ad.Closed?.Invoke(false);
            return;
        }
        mAd = ad;
        mElapsed = 0f;
        mFinishedFor = -1f;
        mLastShownSecond = -1;
        var promo = PromotionOf(ad.Creative);
        mFullPicture.Sprite = Art(promo.Picture);
        mFullTitle.Text = promo.Title;
        mFullBody.Text = promo.Body;
        mFullBadge.Text = AdTexts.Get("AdLabel");
        mFullSource.Text = ad.Network;
        PanelLook.CaptionOf(mFullAction).Text = AdTexts.Get("PlayNow");
        mConfirmText.Text = AdTexts.Get("ConfirmClose");
        mKeepText.Text = AdTexts.Get("KeepWatching");
        mCloseText.Text = AdTexts.Get("CloseVideo");
        mConfirm.SetActive(false);
        mFullProgress.FillAmount = 0f;
        // An interstitial can be closed once it has run; a rewarded ad at any time, after asking.
        mFullClose.GameObject.SetActive(ad.IsRewarded);
        mFull.SetActive(true);
        mFull.Transform.SetAsLastSibling();
        UpdateCountdown();
        Log.Info("Ad on screen: " + KindName(ad.Kind) + " from " + ad.Network + ".");
        ad.Shown?.Invoke();
    }

    /// <summary>
    /// Shared by the close button, PressClose and the back key. A rewarded ad of 30 seconds closed
    /// at 12 asks first; from 30 on it closes as watched. An ad without a reward closes straight
    /// away and reports whether it had run its time.
    /// </summary>
    private void OnCloseClicked()
    {
        var ad = mAd;
        if (ad is null) return;
        bool finished = mElapsed >= ad.Seconds;
        if (ad.IsRewarded && !finished)
        {
            mConfirm.SetActive(true);
            return;
        }
        Finish(finished);
    }

    private void Finish(bool watched)
    {
        var ad = mAd;
        if (ad is null) return;
        // Cleared before the callback runs. A handler of Closed may then present the next ad, and
        // a second call to Finish for this one does nothing.
        mAd = null;
        mConfirm.SetActive(false);
        mFull.SetActive(false);
        // The note is not a child of the full-screen part, so it stays visible after that is
        // switched off.
        if (ad.IsRewarded && !watched) ShowNote(AdTexts.Get("NoReward"));
        Log.Info("Ad closed: " + KindName(ad.Kind) + (ad.IsRewarded ? (watched ? ", watched to the end." : ", closed early.") : "."));
        // Must stay last: the handler may call Present, and any hiding done after that would hit
        // the new ad.
        ad.Closed?.Invoke(watched);
    }

    // ---- clicks ----

    /// <summary>The "Play now" of the full-screen ad on screen.</summary>
    public Button PlayNowButton => mFullAction;

    /// <summary>The banner strip (a tap anywhere on it is a click on the banner).</summary>
    public Button BannerButton { get; private set; } = null!;

    private void OnFullScreenActionClicked()
    {
        var ad = mAd;
        if (ad is null) return;
        ad.Clicked?.Invoke();
        AnswerClick(ad.Network, FormatName(ad.Kind));
    }

    private void OnBannerClicked()
    {
        if (mBannerNetwork is { } network) AnswerClick(network, "banner");
    }

    /// <summary>
    /// A click on a stand-in ad, answered the way a real network's sandbox ad answers it: the click is counted and
    /// nothing leaves the game; a short note says that this was a sample ad.
    /// </summary>
    private void AnswerClick(string network, string format)
    {
        Ads.Tracking.OnAdClick(network, format);
        Log.Info("Ad clicked: " + format + " from " + network + " (a sample ad).");
        ShowNote(AdTexts.Get("SampleAd"));
    }

    private static string FormatName(FullScreenAdKind kind) => kind switch
    {
        FullScreenAdKind.Rewarded => "rewarded",
        FullScreenAdKind.RewardedInterstitial => "rewarded_interstitial",
        FullScreenAdKind.AppOpen => "app_open",
        _ => "interstitial",
    };

    /// <summary>
    /// Used for the log lines only. Kinds not named here read as "interstitial".
    /// </summary>
    private static string KindName(FullScreenAdKind kind) => kind switch
    {
        FullScreenAdKind.Rewarded => "rewarded video",
        FullScreenAdKind.RewardedInterstitial => "rewarded interstitial",
        FullScreenAdKind.AppOpen => "app-open ad",
        _ => "interstitial",
    };

    /// <summary>Closes the ad on screen as the player would with its close button (tests, the back key).</summary>
    public void PressClose() => OnCloseClicked();

    private void UpdateCountdown()
    {
        var ad = mAd;
        if (ad is null) return;
        float left = MathF.Max(0f, ad.Seconds - mElapsed);
        // Rounds up so the count never shows 0 while time is left: with 5 seconds in all, 0.3
        // elapsed still reads 5 and 4.2 elapsed reads 1.
        int second = (int)MathF.Ceiling(left);
        if (second == mLastShownSecond) return;
        mLastShownSecond = second;
        if (second <= 0)
        {
            mFullCountdown.Text = ad.IsRewarded ? AdTexts.Get("RewardEarned") : "";
            // This is where an ad without a reward gets its close button; a rewarded one has had
            // it since Present.
            mFullClose.GameObject.SetActive(true);
            return;
        }
        // PERF: the countdown text is made once per second.
        mFullCountdown.Text = AdTexts.Format(ad.IsRewarded ? "RewardIn" : "ClosesIn", second.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        float dt = Scene.Time.UnscaledDeltaTime;
        if (mToastLeft > 0f)
        {
            mToastLeft -= dt;
            if (mToastLeft <= 0f) mToast.GameObject.SetActive(false);
        }
        var ad = mAd;
        if (ad is null) return;
        if (Scene.Input.BackKeyDown)
        {
            if (mConfirm.ActiveSelf) mConfirm.SetActive(false);
            else if (ad.IsRewarded || mElapsed >= ad.Seconds) OnCloseClicked();
        }
        // The video holds still while the player is asked whether to close it: the answer decides the reward.
        if (mConfirm.ActiveSelf) return;
        mElapsed += dt;
        mFullProgress.FillAmount = Math.Clamp(mElapsed / ad.Seconds, 0f, 1f);
        float bob = 1f + 0.04f * MathF.Sin(mElapsed * 3f);
        mFullPictureRect.Transform.LocalScale = new Vector3(bob, bob, 1f);
        UpdateCountdown();
        if (mElapsed < ad.Seconds) return;
        if (mFinishedFor < 0f) mFinishedFor = 0f;
        mFinishedFor += dt;
        // Interstitials close themselves at their end; rewarded ones after showing that the reward is earned.
        if (!ad.IsRewarded || mFinishedFor >= REWARD_LINGER) Finish(true);
    }
}
