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
public sealed class AdOverlay : Component, IAdSurface
{
    public const int SORT_ORDER = 1000;

    /// <summary>Seconds the "reward earned" line stays before a finished rewarded ad closes itself.</summary>
    public const float REWARD_LINGER = 1.2f;

    private static readonly string[] sKnives = ["HIT", "NINJA", "SAMURAI", "GOLDEN", "FIRE", "MOON", "KING", "TORCH", "SNAKE", "HAMMER"];
    private static readonly string[] sBoosters = ["Rocket", "Shuriken", "Saw", "BigKnife", "Fork", "Scissor"];
    private static readonly eLocalizationID[] sBoosterNames = [eLocalizationID.ROCKET, eLocalizationID.SHURIKEN, eLocalizationID.SAW, eLocalizationID.BIG_KNIFE, eLocalizationID.FORK, eLocalizationID.SCISSOR];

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
    private FullScreenAd? mAd;
    private float mElapsed;
    private float mFinishedFor;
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

    public bool IsConfirmingClose => mConfirm.ActiveSelf;

    /// <summary>The question's buttons: close the video without its reward, or go on watching.</summary>
    public Button ForfeitButton { get; private set; } = null!;
    public Button KeepWatchingButton { get; private set; } = null!;

    public bool BannerVisible => mBanner.GameObject.ActiveSelf;

    /// <summary>What the banner says, and its "Ad" mark.</summary>
    public (string Title, string Badge) BannerTexts => (mBannerText.Text, mBannerBadge.Text);

    public bool IsNativeShowing(int layout) => mNative[layout] is { Root.ActiveSelf: true };

    public string? ToastText => mToastLeft > 0 ? mToastText.Text : null;

    /// <summary>Screen density: 50 density-independent pixels are the 120 canvas units the menu leaves for a banner.</summary>
    public float ScreenDpi => 384f * (mCanvas is null ? 0.5f : mCanvas.ScaleFactor);

    /// <summary>True when the running scene's overlay has a full-screen ad up.</summary>
    public static bool Covers(Scene scene) => Ads.Instance?.Overlay is { CoversScreen: true };

    public static AdOverlay Create(Scene scene)
    {
        var canvas = Ui.CreateCanvas(scene, "AdOverlay", SORT_ORDER);
        var overlay = canvas.GameObject.AddComponent<AdOverlay>();
        overlay.Build(canvas);
        return overlay;
    }

    private Sprite? Art(string path) => PopupStyle.Sprite(Scene, path);

    private void Build(Canvas canvas)
    {
        mCanvas = canvas;
        BuildFullScreen(canvas.Transform);
        BuildBanner(canvas.Transform);
        BuildToast(canvas.Transform);
        LocalizationManager.instance.EventOnLanguageChanged += OnLanguageChanged;
    }

    protected override void OnDestroy() => LocalizationManager.instance.EventOnLanguageChanged -= OnLanguageChanged;

    /// <summary>The banner and the native cards on screen speak the new language at once.</summary>
    private void OnLanguageChanged()
    {
        if (mBanner.GameObject.ActiveSelf) WriteBanner(mBannerCreative);
        foreach (var card in mNative)
            if (card is { Root.ActiveSelf: true }) WriteNative(card, card.Creative);
    }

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
        var x = Ui.CreateImage("X", mFullClose.Transform, Color.White, 0f, Art(PopupStyle.sCloseSprite));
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

        mFullTitle = PopupStyle.TitleLabel(root.Transform, "Title", 92f);
        mFullTitle.Wrap = true;
        mFullTitle.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -210), new Vector2(960, 240));
        mFullBody = Ui.CreateLabel("Body", root.Transform, "", 54f, new Color(255, 240, 214));
        mFullBody.Wrap = true;
        mFullBody.ShrinkToFit = true;
        mFullBody.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -390), new Vector2(900, 130));

        mFullAction = PopupStyle.CreateButton(root.Transform, "Action", null, ePopupButton.Green, new Vector2(600, 180));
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
        var panel = Ui.CreateImage("Panel", dim.Transform, Color.White, 0f, Art(PopupStyle.sPanelSprite));
        panel.Type = ImageType.Sliced;
        panel.ShadowColor = PopupStyle.sShadowColor;
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(920, 620));
        mConfirmText = PopupStyle.BodyLabel(panel.Transform, "Question", 58f);
        mConfirmText.RectTransform.Stretch(60, 60, 60, 250);
        var size = new Vector2(380, 160);
        var keep = PopupStyle.CreateButton(panel.Transform, "KeepWatching", null, ePopupButton.Green, size);
        RectTransform.Of(keep.GameObject).Place(new Vector2(1f, 0f), new Vector2(-40, 50), size);
        keep.OnClick.AddListener(() => mConfirm.SetActive(false));
        mKeepText = PopupStyle.CaptionOf(keep);
        var close = PopupStyle.CreateButton(panel.Transform, "CloseVideo", null, ePopupButton.Red, size);
        RectTransform.Of(close.GameObject).Place(new Vector2(0f, 0f), new Vector2(40, 50), size);
        close.OnClick.AddListener(() => Finish(false));
        ForfeitButton = close;
        KeepWatchingButton = keep;
        mCloseText = PopupStyle.CaptionOf(close);
        mConfirm.SetActive(false);
    }

    private void BuildBanner(Transform parent)
    {
        var strip = Ui.CreateImage("Banner", parent, new Color(34, 22, 58));
        strip.OutlineColor = new Color(255, 204, 0);
        strip.OutlineWidth = 3f;
        mBanner = strip.RectTransform;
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
        mBannerText = Ui.CreateLabel("Text", strip.Transform, "", 44f);
        mBannerText.ShrinkToFit = true;
        mBannerText.MinFontSize = 22f;
        mBannerText.Alignment = TextAnchor.MiddleLeft;
        mBannerText.RectTransform.Stretch(150, 230, 8, 8);
        mBannerBadge = Badge(strip.Transform, "Badge", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(170, 64), 36f);
        // A banner answers a tap anywhere on it, its "Ad" pill included.
        BannerButton = strip.GameObject.AddComponent<Button>();
        BannerButton.OnClick.AddListener(OnBannerClicked);
        strip.GameObject.SetActive(false);
    }

    private void BuildToast(Transform parent)
    {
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

    // ---- the promotion ----

    private readonly record struct Promotion(string Picture, string Title, string Body);

    private static Promotion PromotionOf(int creative)
    {
        int c = Math.Abs(creative);
        switch (c % 3)
        {
            case 0:
            {
                string knife = sKnives[c / 3 % sKnives.Length];
                string name = LocalizationManager.TryGetKey(knife, out var id) ? LocalizationManager.instance.GetString(id) ?? knife : knife;
                return new Promotion("Sprites/Knives/" + knife, AdTexts.Format("PromoKnife", name), AdTexts.Get("PromoBody"));
            }
            case 1:
            {
                int b = c / 3 % sBoosters.Length;
                string name = LocalizationManager.instance.GetString(sBoosterNames[b]) ?? sBoosters[b];
                return new Promotion("Sprites/Boosters/" + sBoosters[b], AdTexts.Format("PromoBooster", name), AdTexts.Get("PromoBody"));
            }
            default:
                return new Promotion("Sprites/Enemies/ENEMIES_25", LocalizationManager.instance.GetString(eLocalizationID.TIME_BOSS) ?? "Time Boss", AdTexts.Get("PromoTimeBoss"));
        }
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
        PopupStyle.CaptionOf(mFullAction).Text = AdTexts.Get("PlayNow");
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
        mAd = null;
        mConfirm.SetActive(false);
        mFull.SetActive(false);
        if (ad.IsRewarded && !watched) ShowNote(AdTexts.Get("NoReward"));
        Log.Info("Ad closed: " + KindName(ad.Kind) + (ad.IsRewarded ? (watched ? ", watched to the end." : ", closed early.") : "."));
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
        int second = (int)MathF.Ceiling(left);
        if (second == mLastShownSecond) return;
        mLastShownSecond = second;
        if (second <= 0)
        {
            mFullCountdown.Text = ad.IsRewarded ? AdTexts.Get("RewardEarned") : "";
            mFullClose.GameObject.SetActive(true);
            return;
        }
        // PERF: the countdown text is made once per second.
        mFullCountdown.Text = AdTexts.Format(ad.IsRewarded ? "RewardIn" : "ClosesIn", second.ToString(CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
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

    // ---- banner ----

    public void ShowBanner(string network, int creative, float heightPx)
    {
        mBannerNetwork = network;
        WriteBanner(creative);
        float scale = mCanvas.ScaleFactor > 0f ? mCanvas.ScaleFactor : 1f;
        mBanner.SizeDelta = new Vector2(0, heightPx / scale);
        mBanner.GameObject.SetActive(true);
    }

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
        if (layout is < 0 or > 1) return;
        var card = mNative[layout] ??= BuildNative(layout);
        WriteNative(card, creative);
        card.Title.Color = ParseColour(textColor, PopupStyle.sInkColor);
        card.Body.Color = ParseColour(textColor, PopupStyle.sInkColor);
        card.Action.Color = ParseColour(actionColor, new Color(60, 170, 70));
        // The rectangle comes in screen pixels from the top-left corner.
        var topLeft = mCanvas.ScreenToCanvas(new Vector2(rect.Left, rect.Top));
        var bottomRight = mCanvas.ScreenToCanvas(new Vector2(rect.Left + rect.Width, rect.Top + rect.Height));
        card.Rect.AnchorMin = card.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        card.Rect.Pivot = new Vector2(0.5f, 0.5f);
        card.Rect.AnchoredPosition = (topLeft + bottomRight) / 2f;
        card.Rect.SizeDelta = new Vector2(MathF.Abs(bottomRight.X - topLeft.X), MathF.Abs(topLeft.Y - bottomRight.Y));
        card.Root.SetActive(true);
    }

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
        if (layout is >= 0 and <= 1) mNative[layout]?.Root.SetActive(false);
    }

    private NativeCard BuildNative(int layout)
    {
        var panel = Ui.CreateImage(layout == 0 ? "NativeSmall" : "NativeMedium", mCanvas.Transform, new Color(255, 250, 240), 28f);
        panel.OutlineColor = new Color(210, 180, 140);
        panel.OutlineWidth = 4f;
        panel.ShadowColor = PopupStyle.sShadowColor;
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
            Fraction(icon.RectTransform, 0.02f, 0.22f, 0.1f, 0.9f);
            Fraction(title.RectTransform, 0.25f, 0.72f, 0.5f, 0.92f);
            Fraction(body.RectTransform, 0.25f, 0.72f, 0.08f, 0.5f);
            Fraction(action.RectTransform, 0.74f, 0.98f, 0.22f, 0.78f);
        }
        else
        {
            Fraction(icon.RectTransform, 0.3f, 0.7f, 0.4f, 0.92f);
            Fraction(title.RectTransform, 0.05f, 0.95f, 0.27f, 0.4f);
            Fraction(body.RectTransform, 0.05f, 0.95f, 0.17f, 0.27f);
            Fraction(action.RectTransform, 0.2f, 0.8f, 0.03f, 0.15f);
        }
        panel.GameObject.SetActive(false);
        return new NativeCard { Root = panel.GameObject, Rect = rt, Icon = icon, Title = title, Body = body, Badge = badge, Action = action, ActionText = actionText };
    }

    private static void Fraction(RectTransform rt, float x0, float x1, float y0, float y1)
    {
        rt.AnchorMin = new Vector2(x0, y0);
        rt.AnchorMax = new Vector2(x1, y1);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
    }

    private static Color ParseColour(string hex, Color fallback)
    {
        if (hex.Length != 7 || hex[0] != '#' || !int.TryParse(hex.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int v)) return fallback;
        return new Color((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    // ---- notes ----

    /// <summary>Shows a short note to the player for a few seconds (real time).</summary>
    public void ShowNote(string text, float seconds = 2.8f)
    {
        mToastText.Text = text;
        mToastLeft = seconds;
        mToast.GameObject.SetActive(true);
        mToast.Transform.SetAsLastSibling();
    }
}
