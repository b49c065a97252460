using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>What became of an offer to watch a rewarded video.</summary>
public enum eRewardedOffer
{
    /// <summary>The video started; its callback comes once, when it closes.</summary>
    Started,
    /// <summary>The device is offline; "PopupNoInternet" was opened.</summary>
    Offline,
    /// <summary>No network has a video ready; the player was told so.</summary>
    NoVideo,
}

/// <summary>
/// The way game screens offer a reward for a video: online check, availability check, then the facade's rewarded
/// video. The callback runs once, on the main thread, when the video closes (true when watched to the end);
/// when no video starts it never runs and the result says why (the player has already been told).
/// </summary>
public static class RewardedVideo
{
    public const string POPUP_NO_INTERNET = "PopupNoInternet";

    public static eRewardedOffer Show(Action<bool> onCompleted, bool tellPlayer = true)
    {
        if (GameManager.IsInstanceValid() && !GameManager.instance.IsInternetAvailable())
        {
            if (tellPlayer) GameHooks.Current.PopupOpener.Push(POPUP_NO_INTERNET, [null!]);
            return eRewardedOffer.Offline;
        }
        if (!Ads.IsDisplayable() || !Ads.IsDisplayable(AdsType.REWARDED) || !Ads.IsAvailable(AdsType.REWARDED))
        {
            if (tellPlayer) Ads.Instance?.Overlay?.ShowNote(AdTexts.Get("NoVideo"));
            Log.Info("A rewarded video was asked for; none is ready.");
            return eRewardedOffer.NoVideo;
        }
        // The facade keeps a format's callback until the next request and calls it for every report; a screen pays
        // one show once.
        bool reported = false;
        Ads.ShowRewardAds(watched =>
        {
            if (reported) return;
            reported = true;
            onCompleted(watched);
        });
        return eRewardedOffer.Started;
    }

    /// <summary>A video may be offered now (online and one is ready).</summary>
    public static bool IsReady => (!GameManager.IsInstanceValid() || GameManager.instance.IsInternetAvailable()) &&
        Ads.IsDisplayable() && Ads.IsDisplayable(AdsType.REWARDED) && Ads.IsAvailable(AdsType.REWARDED);
}
