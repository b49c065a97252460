/*
 * Keeps on-screen widgets in step with the ads facade and records when ads were last viewed. The
 * banner strip follows the facade's events from Start to OnDestroy, the buttons from OnEnable to
 * OnDisable. A press disables the button, asks Ads for the format and ends in showAdsCompleted.
 * AdsManager2 works apart from the widgets: its save record holds UTC ticks, from which the wait
 * between upgrade ads is worked out.
 */
using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>Reserves the space under the banner while one is shown: active with the banner, as tall as it.</summary>
public sealed class UIAdsBannerBackground : UIBehaviour
{
    private Canvas? _canvas;
    private RectTransform? _rectTransform;
    private Ads? mAds;

    private Canvas? Canvas => _canvas ??= GetComponent<RectTransform>()?.Canvas;

    /// <summary>A dark strip along the bottom of <paramref name="parent"/> (a canvas), under the banner.</summary>
    public static UIAdsBannerBackground Create(Transform parent)
    {
        var strip = Ui.CreateImage("BannerBackground", parent, new Color(20, 12, 34));
        strip.RaycastTarget = false;
        var rt = strip.RectTransform;
        rt.AnchorMin = new Vector2(0, 0);
        rt.AnchorMax = new Vector2(1, 0);
        rt.Pivot = new Vector2(0.5f, 0f);
        rt.AnchoredPosition = Vector2.Zero;
        rt.SizeDelta = new Vector2(0, 120);
        return strip.GameObject.AddComponent<UIAdsBannerBackground>();
    }
    private RectTransform RectTransform => _rectTransform ??= RectTransform.Of(GameObject);

    protected override void Start()
    {
        // Kept so that OnDestroy unsubscribes from the same instance. The strip switches itself
        // off with the banner, so it must go on listening while inactive to hear the banner
        // return.
        mAds = Ads.Instance;
        if (mAds is not null) mAds.onBannerVisibiltyChanged += OnBannerVisibility;
        // The banner may already be up, so the present state is applied once by hand.
        OnBannerVisibility(Ads.IsShowing(AdsType.BANNER));
    }

    protected override void OnDestroy()
    {
        // Removing the last handler leaves null, so an empty one is put in to keep the delegate
        // callable.
        if (mAds is not null) mAds.onBannerVisibiltyChanged = (mAds.onBannerVisibiltyChanged - OnBannerVisibility) ?? (static _ => { });
    }

    private void OnBannerVisibility(bool visible)
    {
        GameObject.SetActive(visible);
        if (!visible) return;
        float scale = Canvas?.ScaleFactor ?? 1f;
        // Banner pixels become canvas units: 150 pixels at scale 1.5 give 100. A zero scale gives
        // height 0 instead of a division by zero.
        float height = scale > 0f ? Ads.BannerSize / scale : 0f;
        // Other objects may be starting in this frame: the size is set on the next one.
        if (IsActiveAndEnabled) StartCoroutine(CRSetHeight(height));
    }

    private IEnumerator CRSetHeight(float height)
    {
        yield return null;
        RectTransform.SizeDelta = new Vector2(0, height);
    }
}

/// <summary>The shared parts of the three ad buttons.</summary>
public abstract class UIAdsButtonBase : UIBehaviour
{
    public Button? button;
    public GameObject? readyNode;
    public GameObject? notAvailableNode;
    public Action<bool>? showAdsCompleted;

    protected void SetAvailable(bool available)
    {
        readyNode?.SetActive(available);
        notAvailableNode?.SetActive(!available);
        if (button is not null) button.Interactable = available;
    }

    protected void RaiseCompleted(bool completed) => showAdsCompleted?.Invoke(completed);
}

/// <summary>A button that shows an interstitial (or, for the rewarded interstitial, that format) when pressed.</summary>
public class UIInterstitialButton : UIAdsButtonBase
{
    private Action<Ads>? mHandler;

    /// <summary>
    /// A subclass must override this together with Request, or the button would follow one format
    /// and show another.
    /// </summary>
    protected virtual AdsType Format => AdsType.INTERSTITIAL;

    protected override void Start() => button?.OnClick.AddListener(OnClick);

    protected override void OnEnable()
    {
        mHandler ??= _ => UpdateAvailabilityAds(Ads.IsAvailable(Format));
        Ads.Subscribe(Format, mHandler, true);
    }

    protected override void OnDisable()
    {
        if (mHandler is not null) Ads.Unsubscribe(Format, mHandler);
    }

    public virtual void UpdateAvailabilityAds(bool available) => SetAvailable(available);

    private void OnClick()
    {
        if (button is not null) button.Interactable = false;
        Request();
        UpdateAvailabilityAds(Ads.IsAvailable(Format));
        // The request returns no result, so listeners get true after each press, whether or not an
        // ad came up.
        RaiseCompleted(true);
    }

    protected virtual void Request() => Ads.ShowInterstitial(false);
}

public sealed class UIRewardInterstitialButton : UIInterstitialButton
{
    protected override AdsType Format => AdsType.RWD_INTER;

    protected override void Request() => Ads.ShowRewardInter(null);
}

/// <summary>A button that shows a rewarded video and reports whether it was watched to the end.</summary>
public sealed class UIRewardAdsButton : UIAdsButtonBase
{
    private Action<Ads>? mHandler;

    protected override void Start() => button?.OnClick.AddListener(OnClick);

    protected override void OnEnable()
    {
        mHandler ??= _ => UpdateAvailabilityAds();
        // The state depends on ads as a whole and on the rewarded format, so one handler listens
        // to both; OnDisable must drop both.
        Ads.Subscribe(mHandler, false);
        Ads.Subscribe(AdsType.REWARDED, mHandler, true);
    }

    protected override void OnDisable()
    {
        if (mHandler is null) return;
        Ads.Unsubscribe(mHandler);
        Ads.Unsubscribe(AdsType.REWARDED, mHandler);
    }

    public void UpdateAvailabilityAds()
    {
        // Ads that cannot be displayed hide the whole button; a format merely without an ad leaves
        // it visible but disabled.
        GameObject.SetActive(Ads.IsDisplayable() && Ads.IsDisplayable(AdsType.REWARDED));
        SetAvailable(Ads.IsAvailable(AdsType.REWARDED));
    }

    private void OnClick()
    {
        // Stays off until OnCompleted or an ads event refreshes it.
        if (button is not null) button.Interactable = false;
        Ads.ShowRewardAds(OnCompleted);
    }

    private void OnCompleted(bool completed)
    {
        UpdateAvailabilityAds();
        RaiseCompleted(completed);
    }
}

/// <summary>The game's own record of ad viewing times, stored as "adsdata".</summary>
public sealed class AdsManager2 : Singleton<AdsManager2>, ISaveRecord<AdsManager2.AdsData>
{
    public const string SAVE_KEY = "adsdata";
    public const int ADS_REWARD_UPGRADE_SECOND = 135;

    // The date kind sits in the top two bits of a stored DateTime: 01 is UTC.
    private const long KIND_UTC = 0x4000000000000000L;
    /// <summary>
    /// Strips the kind bits. Left in, the UTC bit alone exceeds DateTime.MaxValue.Ticks, and
    /// FromTicks would clamp to the latest date.
    /// </summary>
    private const long TICKS_MASK = 0x3FFFFFFFFFFFFFFFL;

    public sealed class AdsData
    {
        public int TotalAdsViewed;
        public long LastTimeViewAds;
        public long LastTimeChangeAdsBanner;
        /// <summary>
        /// Unlike the other times, this one carries the UTC kind bit once set; 0 means no upgrade
        /// ad viewed yet.
        /// </summary>
        public long LastTimeViewAdsUpgrade;
    }

    public Action? AdsViewedEvent;
    private AdsData mData = new();

    string ISaveRecord<AdsData>.SaveKey => SAVE_KEY;

    AdsData ISaveRecord<AdsData>.Record { get => mData; set => mData = value; }

    AdsData ISaveRecord<AdsData>.NewRecord()
    {
        long now = OwnScene.Time.UtcNow.Ticks;
        return new AdsData { LastTimeViewAds = now, LastTimeChangeAdsBanner = now, LastTimeViewAdsUpgrade = 0 };
    }

    public int TotalAdsViewed => mData.TotalAdsViewed;

    public DateTime GetLastTimeViewAds() => FromTicks(mData.LastTimeViewAds);

    public void SetLastTimeViewAds(DateTime t) => mData.LastTimeViewAds = t.ToUniversalTime().Ticks;

    public DateTime GetLastTimeChangeAdsBanner() => FromTicks(mData.LastTimeChangeAdsBanner);

    public DateTime GetLastTimeViewAdsUpgrade() => FromTicks(mData.LastTimeViewAdsUpgrade & TICKS_MASK);

    public void UpdateLastTimeViewAdsUpgrade() => mData.LastTimeViewAdsUpgrade = OwnScene.Time.UtcNow.Ticks | KIND_UTC;

    /// <summary>
    /// Strictly later: after a view at 12:00:00 this is false at 12:02:15 and true just after. A
    /// new record's 0 reads as year 1, so the first ad needs no wait.
    /// </summary>
    public bool CanViewAdsToUpgrade() => OwnScene.Time.UtcNow > GetLastTimeViewAdsUpgrade().AddSeconds(ADS_REWARD_UPGRADE_SECOND);

    /// <summary>
    /// Zero or negative once the wait is over.
    /// </summary>
    public TimeSpan TimeTillNextViewAdsToUpgrade() => GetLastTimeViewAdsUpgrade().AddSeconds(ADS_REWARD_UPGRADE_SECOND) - OwnScene.Time.UtcNow;

    public void OnAdsViewed()
    {
        mData.TotalAdsViewed++;
        AdsViewedEvent?.Invoke();
    }

    /// <summary>
    /// The DateTime constructor throws outside its range, so an out-of-range stored value is
    /// clamped, e.g. -5 to the start of year 1.
    /// </summary>
    private static DateTime FromTicks(long ticks) => new(Math.Clamp(ticks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
}
