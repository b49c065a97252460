using System.Globalization;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow;

/// <summary>
/// The shared parts of the offer and reward popups: their widgets, the button feedback, and the claim-with-ad
/// decision (VIP pays at once; online with a video shows it; online without one takes the popup's fallback;
/// offline opens the no-internet notice and keeps the popup open).
/// </summary>
public abstract class RewardPopupBase : PopupBase
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private SoundManager? mSound;
    private HapticManager? mHaptics;
    protected SoundManager Sound => mSound.Alive() ? mSound : mSound = SoundManager.Of(Scene);
    protected HapticManager? Haptics => mHaptics.Alive() ? mHaptics : mHaptics = HapticManager.Of(Scene);

    public Button? CloseButton;
    public Button? ClaimButton;
    public Button? AdsButton;
    public Label? AdsText;
    public Label? TitleText;
    public Label? RewardText;
    public Label? OrangeRewardText;
    public Label? BonusRewardText;
    /// <summary>The big picture of what is offered; may be empty.</summary>
    public Image? RewardIcon;
    /// <summary>A short line under the buttons that says why a button could not act (no video now).</summary>
    public Label? NoticeText;

    protected GameManager GM => Game;

    public override void Init(object[]? initParams)
    {
        Wire(CloseButton, OnCloseClicked);
        Wire(ClaimButton, OnClaimClicked);
        Wire(AdsButton, OnAdsClicked);
        NoticeText?.GameObject.SetActive(false);
    }

    private void Wire(Button? b, Action a)
    {
        if (b is null) return;
        b.OnClick.RemoveAllListeners();
        Bind(b, a);
    }

    protected virtual void OnCloseClicked() => Pop(false, true);

    protected virtual void OnClaimClicked() { }

    protected virtual void OnAdsClicked() { }

    /// <summary>The claim-with-ad layout of the bonus offers: no claim button, the ad button alone in the middle.</summary>
    protected void OfferLayout()
    {
        ClaimButton?.GameObject.SetActive(false);
        if (AdsButton is not null)
        {
            var rt = RectTransform.Of(AdsButton.GameObject);
            rt.AnchorMin = rt.AnchorMax = new System.Numerics.Vector2(0.5f, rt.AnchorMin.Y);
            rt.AnchoredPosition = new System.Numerics.Vector2(0f, rt.AnchoredPosition.Y);
        }
        SetAdsKey(GM.IsVIPBenefit() ? eLocalizationID.VIP : eLocalizationID.ADS);
    }

    protected void SetAdsKey(eLocalizationID key, params object?[] args) => SetKey(AdsText, key, args);

    protected static void SetKey(Label? label, eLocalizationID key, params object?[] args)
    {
        if (label is null) return;
        label.GameObject.SetActive(true);
        var t = PopupStyle.Bind(label, key);
        t.SetStringID(key, args.Length == 0 ? null : args);
    }

    /// <summary>A plain text (a number) on a label that may carry a text key: the key is dropped first.</summary>
    protected static void SetPlain(Label? label, string text)
    {
        if (label is null) return;
        label.GameObject.SetActive(true);
        var t = label.GameObject.GetComponent<LocalizationText>();
        if (t is not null) t.Enabled = false;
        label.Text = text;
    }

    protected static string Plus(BigInteger amount) => "+" + amount.ToDisplayString(true);

    protected static string Plus(int amount) => "+" + amount.ToString(CultureInfo.InvariantCulture);

    protected void PlayButton()
    {
        Sound.PlaySFX(SoundManager.SOUND_SFX.SFX_BTN);
        Haptics?.DoHaptic(HapticTypes.LightImpact);
    }

    protected void PlayUpgrade() => Sound.PlaySFX(SoundManager.SOUND_SFX.BTN_UPGRADE);

    protected void PushNoInternet() => Popups.Push("PopupNoInternet", new object[1]);

    /// <summary>Shows the "try again later" line (no video to show now); the popup stays and may be used again.</summary>
    protected void ShowTryLater()
    {
        if (NoticeText is null) return;
        SetKey(NoticeText, eLocalizationID.TRY_LATER);
        NoticeText.Transform.DOKill();
        NoticeText.Transform.LocalScale = new System.Numerics.Vector3(0.6f, 0.6f, 1f);
        NoticeText.Transform.DOScale(1f, 0.25f).SetEase(Ease.OutBack).SetUpdate(true);
    }

    /// <summary>Rolls the lucky diamonds of a beaten level, pays them at once and shows the line (hidden when none).</summary>
    protected int GrantLuckyDiamonds(int level, int smallChance)
    {
        int n = ShowLuckyDiamonds(level, smallChance);
        if (n > 0) GM.AddHardCurrency(n);
        return n;
    }

    /// <summary>Rolls the lucky diamonds and shows the line (hidden when none); the caller pays them when the offer is taken.</summary>
    protected int ShowLuckyDiamonds(int level, int smallChance)
    {
        int n = RewardFlow.RollLuckyDiamonds(Scene.Services.Random, level, smallChance);
        if (n > 0) SetKey(BonusRewardText, eLocalizationID.LUCKY_BONUS, n);
        else BonusRewardText?.GameObject.SetActive(false);
        return n;
    }

    /// <summary>What the ad button found: the VIP benefit, a video shown, online with no video, or offline.</summary>
    protected enum eAdRoute { Vip, Video, NoVideo, Offline }

    /// <summary>
    /// The ad button's decision. With a video, it is shown; <paramref name="closeBeforeVideo"/> closes the popup
    /// first, else the popup stays while it plays and closes when it ends; <paramref name="onVideoEnd"/> gets
    /// true when it was watched to the end. Offline the no-internet notice opens and the popup may act again.
    /// </summary>
    protected eAdRoute AskForVideo(bool closeBeforeVideo, Action<bool> onVideoEnd)
    {
        if (GM.IsVIPBenefit()) return eAdRoute.Vip;
        if (!GM.IsInternetAvailable())
        {
            PushNoInternet();
            AllowActAgain();
            return eAdRoute.Offline;
        }
        // The answer comes on a later frame; a popup that closes before the video closes once it is asked for.
        bool asked = GameHooks.Of(Scene).RewardedVideo.ShowRewardAds(watched =>
        {
            if (!closeBeforeVideo) Pop(false, true);
            onVideoEnd(watched);
        });
        if (!asked) return eAdRoute.NoVideo;
        if (closeBeforeVideo) Pop(false, true);
        return eAdRoute.Video;
    }
}
