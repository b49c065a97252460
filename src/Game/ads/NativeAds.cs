/*
 * Draws native ads over rectangles of the game's own screens. UINativeAds measures its content
 * area, packs rectangle, layout and colours into NativeAdsData and hands that to Ads.
 * NativeAdsController keeps one showing flag per layout, drops repeated requests and stores the
 * data in its displayer before calling Show or Hide, which read it from there. AdmobNative turns
 * it into plugin calls. Load messages return through NativeAdmob's events and set a ready flag per
 * layout, which UINativeAds checks when it is enabled or notified.
 */
using System.Globalization;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Where and how one native layout is drawn: its rectangle and two colours (components 0 to 1).</summary>
public readonly struct NativeAdsData
{
    public readonly NativeAdsType type;
    public readonly AdsRect rect;
    public readonly Vector4 textColor;
    public readonly Vector4 actionColor;

    /// <summary>
    /// Names a layout without placing it, which is enough for hiding, where only the type is read.
    /// Showing needs the other constructor, because the rectangle here is empty.
    /// </summary>
    public NativeAdsData(NativeAdsType type)
    {
        this.type = type;
        rect = default;
        textColor = Vector4.One;
        actionColor = Vector4.One;
    }

    /// <param name="screenRect">x, y (bottom-left origin), width, height in screen pixels.</param>
    public NativeAdsData(NativeAdsType type, Vector4 screenRect, float screenHeight, Vector4 textColor, Vector4 actionColor)
    {
        this.type = type;
        rect = AdsRect.FromScreenRect(screenRect, screenHeight);
        this.textColor = textColor;
        this.actionColor = actionColor;
    }

    /// <summary>"#" and six upper-case hexadecimal digits of red, green and blue; alpha is dropped.</summary>
    public static string Hex(Vector4 c)
    {
        // Clamping before scaling keeps each part at two digits: 1.2 becomes 255, or FF. A colour
        // of (0.5, 0, 1) gives "#8000FF", as 127.5 rounds to 128.
        static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return "#" + B(c.X).ToString("X2", CultureInfo.InvariantCulture) + B(c.Y).ToString("X2", CultureInfo.InvariantCulture) + B(c.Z).ToString("X2", CultureInfo.InvariantCulture);
    }
}

/// <summary>A displayer of native layouts.</summary>
public abstract class NativeAdsDisplayer : AdsDisplayer
{
    /// <summary>
    /// Input of the next Show or Hide. The controller overwrites it before each call, so it
    /// describes the latest request and not every layout on screen.
    /// </summary>
    public NativeAdsData adsData;

    protected NativeAdsDisplayer(AdsNetwork network, DisplayConfig config) : base(AdsType.NATIVE, network, config)
    {
    }

    public abstract bool IsAdsReady(NativeAdsType adsType);
    public abstract void Load(NativeAdsType adsType);
}

/// <summary>The two native layouts of the ad plugin.</summary>
public sealed class AdmobNative : NativeAdsDisplayer
{
    /// <summary>
    /// Set by a load message and cleared by Hide, not by Show. A layout therefore still counts as
    /// ready while its ad is on screen, and UINativeAds relies on this to keep its frame visible.
    /// </summary>
    private readonly Dictionary<NativeAdsType, bool> adsReady = new() { [NativeAdsType.SMALL] = false, [NativeAdsType.MEDIUM] = false };

    public AdmobNative(AdsNetwork network, DisplayConfig config) : base(network, config)
    {
    }

    private static NativeAdmob? Bridge => NativeAdmob.Ins;

    public override void Init()
    {
        // Without the bridge nothing is subscribed, so no layout becomes ready. With it, the
        // handlers are attached before the plugin starts its native ads, so an early load message
        // is not lost.
        var bridge = Bridge;
        if (bridge is null) return;
        bridge.Native.OnAdLoaded += OnLoaded;
        bridge.Native.onAdsPaidEvent += OnPaid;
        bridge.Call("InitNativeAds", Placement, Placement2nd);
    }

    private void OnLoaded(string key)
    {
        // The key is the layout's number as text, the same number Load sends. Text that is not a
        // number, or a number that is no defined layout, is ignored.
        if (!int.TryParse(key, NumberStyles.Integer, CultureInfo.InvariantCulture, out int layout) || !Enum.IsDefined((NativeAdsType)layout)) return;
        adsReady[(NativeAdsType)layout] = true;
        onAdsLoaded();
    }

    private static void OnPaid(string adUnit, long valueMicros, string currency, int precision) =>
        Ads.Tracking.OnAdmobAdRevenue(valueMicros, currency, precision, adUnit, "admob_native");

    public override void Load(NativeAdsType adsType) => Bridge?.Call("LoadNativeAds", (int)adsType);

    /// <summary>
    /// Empty because a load needs a layout; the overload that takes one does the work.
    /// </summary>
    public override void Load()
    {
    }

    public override void Show()
    {
        var r = adsData.rect;
        // Floor rounds down on both sides of zero: 10.7 becomes 10 and -0.5 becomes -1, where a
        // plain cast would give 0.
        Bridge?.Call("ShowNativeAds", (int)adsData.type, (int)MathF.Floor(r.top), (int)MathF.Floor(r.left), (int)MathF.Floor(r.width), (int)MathF.Floor(r.height),
            NativeAdsData.Hex(adsData.textColor), NativeAdsData.Hex(adsData.actionColor));
    }

    public override void Hide()
    {
        // The ad is spent once hidden, so the layout is not ready again until the next load
        // message.
        adsReady[adsData.type] = false;
        Bridge?.Call("HideNativeAds", (int)adsData.type);
    }

    public override bool IsAdsReady(NativeAdsType adsType) => adsReady.TryGetValue(adsType, out var r) && r;
}

/// <summary>Native ads: one showing flag per layout; position and colours go to the displayer.</summary>
public sealed class NativeAdsController : AdsController
{
    /// <summary>
    /// Read by indexer, so a layout without an entry here throws KeyNotFoundException; a new layout
    /// has to be added.
    /// </summary>
    private readonly Dictionary<NativeAdsType, bool> showings = new() { [NativeAdsType.SMALL] = false, [NativeAdsType.MEDIUM] = false };

    public NativeAdsController() : base(AdsType.NATIVE)
    {
    }

    /// <summary>
    /// Uses the first displayer only; the type check in AddDisplayer keeps the cast from giving
    /// null.
    /// </summary>
    public NativeAdsDisplayer? Displayer => displayers.Count > 0 ? displayers[0] as NativeAdsDisplayer : null;

    public bool IsLayoutShowing(NativeAdsType type) => showings[type];

    public override void AddDisplayer(AdsDisplayer displayer)
    {
        if (displayer is not NativeAdsDisplayer)
        {
            Log.Error("NativeAdsController only accept NativeAdsDisplayer");
            return;
        }
        base.AddDisplayer(displayer);
    }

    public void ShowAds(NativeAdsData adsData)
    {
        var d = Displayer;
        // A layout already showing is left as it is, even if the new data has another rectangle;
        // to move an ad, hide it first.
        if (showings[adsData.type] || d is null) return;
        d.adsData = adsData;
        d.Show();
        showings[adsData.type] = true;
        onAdsShow(d);
    }

    public void HideAds(NativeAdsData adsData)
    {
        var d = Displayer;
        // A hide for a layout that is not showing stops here, so the displayer's Hide does not run
        // and a loaded ad keeps its ready flag.
        if (!showings[adsData.type] || d is null) return;
        showings[adsData.type] = false;
        d.adsData = adsData;
        d.Hide();
        onAdsHide(d);
    }

    public bool IsAdReady(NativeAdsType adsType) => Displayer?.IsAdsReady(adsType) ?? false;

    public void LoadAds(NativeAdsType adsType) => Displayer?.Load(adsType);

    public override void Init()
    {
    }

    /// <summary>
    /// Empty, like HideAds below: a native ad cannot be placed without a layout and a rectangle,
    /// which the overloads take.
    /// </summary>
    public override void ShowAds()
    {
    }

    public override void HideAds()
    {
    }
}

/// <summary>
/// The rectangle of a screen that hosts a native ad: while it is active it shows the ad of its layout there (as
/// soon as one is loaded) and hides it when it goes; each hide asks for the next ad.
/// </summary>
public sealed class UINativeAds : UIBehaviour
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GlobalSetting? mAdSettings;
    private GlobalSetting AdSettings => mAdSettings ??= GlobalSetting.Of(Scene);

    public NativeAdsType adsType = NativeAdsType.MEDIUM;
    public GameObject? background;
    public RectTransform? content;
    public Color textColor = Color.Black;
    public Color actionColor = Color.Black;
    public Action<bool>? showEvent;
    public Action<bool>? dismissEvent;
    public RectF rect;
    /// <summary>
    /// True once Start has found ads enabled. While it is false, OnEnable does not refresh and
    /// OnDisable neither hides nor loads.
    /// </summary>
    private bool initialized;
    /// <summary>
    /// Set when native ads are allowed but none was ready; the first notification that finds one
    /// ready clears it and shows the ad.
    /// </summary>
    private bool waitAdsForShow;
    private bool mStarted;
    /// <summary>
    /// Kept in a field so that OnDisable unsubscribes the same delegate that OnEnable subscribed.
    /// </summary>
    private Action<Ads>? mHandler;

    public bool IsWaitingForAd => waitAdsForShow;

    /// <summary>
    /// The small native frame the popups switch on: a card-sized rectangle near the bottom of
    /// <paramref name="canvas"/>, above the banner; inactive until a popup asks for it.
    /// </summary>
    public static UINativeAds CreateSmallFrame(Transform canvas)
    {
        var root = Ui.CreateRect("AdsAdmobNative", canvas);
        root.Place(new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(1000, 250));
        var backdrop = Ui.CreateImage("Background", root.Transform, new Color(255, 255, 255, 60), 32f);
        backdrop.RaycastTarget = false;
        backdrop.RectTransform.Stretch(-8, -8, -8, -8);
        var area = Ui.CreateRect("Content", root.Transform);
        area.Stretch();
        var frame = root.GameObject.AddComponent<UINativeAds>();
        frame.adsType = NativeAdsType.SMALL;
        frame.background = backdrop.GameObject;
        frame.content = area;
        frame.textColor = PanelLook.sInkColor;
        frame.actionColor = new Color(46, 160, 66);
        root.GameObject.SetActive(false);
        return frame;
    }

    protected override void Start()
    {
        mStarted = true;
        if (!AdSettings.adsEnabled)
        {
            background?.SetActive(false);
            content?.GameObject.SetActive(false);
            return;
        }
        // Set before the first refresh. An OnEnable that comes before Start only subscribes,
        // leaving that refresh to Start.
        initialized = true;
        UpdateNative();
    }

    private void UpdateNative()
    {
        // Ready and displayable shows the ad and the frame. Displayable but not ready hides the
        // frame and waits. Not displayable hides it without starting a wait.
        bool ready = Ads.IsNativeAdsReady(adsType);
        bool displayable = Ads.IsDisplayable(AdsType.NATIVE);
        if (displayable)
        {
            if (ready) ShowAd();
            else waitAdsForShow = true;
        }
        SetVisible(ready && displayable);
    }

    protected override void OnEnable()
    {
        mHandler ??= OnNotify;
        Ads.Subscribe(AdsType.NATIVE, mHandler, true);
        if (initialized && mStarted) UpdateNative();
    }

    private void OnNotify(Ads _)
    {
        if (Ads.IsNativeAdsReady(adsType) && Ads.IsDisplayable(AdsType.NATIVE))
        {
            if (waitAdsForShow)
            {
                // Cleared before showing, so one wait leads to one ShowAd; later notifications
                // only update the frame's visibility.
                waitAdsForShow = false;
                ShowAd();
            }
            SetVisible(true);
        }
        else SetVisible(false);
    }

    private void ShowAd()
    {
        if (content is null) return;
        // Measured at the moment of showing; the ad does not follow if the content moves
        // afterwards.
        var screen = content.ScreenRect;
        rect = screen;
        float screenHeight = Scene.ScreenSize.Y;
        // The engine's screen runs y down; the ad rectangle is made from a bottom-left origin.
        var bottomLeft = new Vector4(screen.X, screenHeight - screen.Y, screen.Width, screen.Height);
        Ads.ShowNative(new NativeAdsData(adsType, bottomLeft, screenHeight, ToVector(textColor), ToVector(actionColor)));
    }

    protected override void OnDisable()
    {
        // Unsubscribed first, so the hide and load below cannot call back into a frame that is
        // going away.
        if (mHandler is not null) Ads.Unsubscribe(AdsType.NATIVE, mHandler);
        if (initialized)
        {
            Ads.HideNative(new NativeAdsData(adsType));
            // A frame still waiting has shown no ad, so it requests no replacement. This is why
            // the wait flag is reset only after this test.
            if (Ads.IsDisplayable(AdsType.NATIVE) && !waitAdsForShow) Ads.LoadNative(adsType);
        }
        waitAdsForShow = false;
    }

    /// <summary>
    /// Both events fire on every call, with opposite values, even when nothing changed, so handlers
    /// must accept repeats. The content object is not switched here, only the background.
    /// </summary>
    private void SetVisible(bool show)
    {
        background?.SetActive(show);
        showEvent?.Invoke(show);
        dismissEvent?.Invoke(!show);
    }

    /// <summary>
    /// Byte components become the 0 to 1 range NativeAdsData expects, and Hex turns them back: (46,
    /// 160, 66) ends as "#2EA042".
    /// </summary>
    private static Vector4 ToVector(Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
