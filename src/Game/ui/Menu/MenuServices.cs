using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The rewarded video as the menu rows ask for it, through the scene's <see cref="GameHooks.RewardedVideo"/>: the
/// ads manager puts itself there when it starts; until then a row's video request does nothing and says so in
/// the log (no reward without a video).
/// </summary>
public static class RowRewardedAds
{
    /// <summary>Asks for a video on behalf of <paramref name="who"/>; false when no video service is there.</summary>
    public static bool Show(string who, Action<bool> onCompleted)
    {
        if (GameHooks.Current.RewardedVideo.ShowRewardAds(onCompleted)) return true;
        Log.Info($"{who}: no rewarded video service yet; the video offer does nothing.");
        return false;
    }
}
