using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The rewarded video as the menu rows ask for it. The ads facade installs <see cref="ShowRewardAds"/> when it
/// starts; until then a row's video request does nothing and says so in the log (no reward without a video).
/// </summary>
public static class RowRewardedAds
{
    /// <summary>Shows a rewarded video and calls back with true when it was watched to the end.</summary>
    public static Action<Action<bool>>? ShowRewardAds { get; set; }

    /// <summary>Asks for a video on behalf of <paramref name="who"/>; false when no video service is there.</summary>
    public static bool Show(string who, Action<bool> onCompleted)
    {
        if (ShowRewardAds is null)
        {
            Log.Info($"{who}: no rewarded video service yet; the video offer does nothing.");
            return false;
        }
        ShowRewardAds(onCompleted);
        return true;
    }
}
