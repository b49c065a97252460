using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The rating prompt, the social login and what its profile opens.</summary>
public partial class GameManager
{
    // ---- other ----

    /// <summary>
    /// The player goes to the game's page from the rating popup (on the desktop, its web page in the browser); the
    /// task ends true when a browser took it.
    /// </summary>
    public Task<bool> showRating()
    {
        mSaveData.ShowedRating = true;
        return GamePage.Open();
    }

    public bool IsInternetAvailable() => Device.IsNetworkReachable;

    /// <summary>Bound to the login button of the scene.</summary>
    public void OnLoginFB_Clicked()
    {
        mLoginAsked = true;
        FBHelper.Login();
    }

    // The player asked to log in in this run: the profile that follows opens the leaderboard. A profile loaded
    // at start-up for a session kept from before opens nothing.
    private bool mLoginAsked;

    /// <summary>Bound to the social profile's success: opens the leaderboard with the displayed level.</summary>
    public void OnLoadFBProfileSuccess()
    {
        Log.Info("Social profile loaded: " + FBHelper.MyFBProfileData.Name);
        // The board takes the profile in every case; it opens only when the player has just logged in (a session
        // kept from before opens nothing).
        bool asked = mLoginAsked;
        mLoginAsked = false;
        LeaderboardManager.instance?.InitLeaderboard(mSaveData.GameLevel + 1, asked);
    }
}
