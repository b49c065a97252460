using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The popups the game manager queues: the ones a level-up brings, and the notice that saving stopped working.</summary>
public partial class GameManager
{
    private readonly List<string> mLevelUpPopups = new(3);

    private bool mToldSaveProblem;

    /// <summary>Progress stopped being saved: the player hears it once (again only after saving worked in between), with the folder.</summary>
    private void OnSaveProblemChanged()
    {
        if (Saves.SaveProblem is null)
        {
            mToldSaveProblem = false;
            return;
        }
        if (mToldSaveProblem) return;
        mToldSaveProblem = true;
        Popups.DelayPush(0.5f, nameof(PopupNotice), [eLocalizationID.SAVE_FAILED, Device.DataDirectory], waitUntilNopopup: true);
    }

    /// <summary>
    /// The popups a level-up to <paramref name="gameLevel"/> queues, in order: the rating prompt at 25, 50, 100,
    /// 125, ... (at multiples of 15 such as 75 only while logged in) until the player rated; the cooldown booster
    /// unlock past level 14 while it is locked; the daily reward at level 5.
    /// </summary>
    internal static void CollectLevelUpPopups(List<string> into, int gameLevel, bool socialLoggedIn, bool showedRating, bool cooldownUnlocked)
    {
        bool socialLevel = gameLevel % LEVEL_SHOW_SOCIAL == 0 && !socialLoggedIn;
        if (!socialLevel && gameLevel >= LEVEL_SHOW_RATING && gameLevel % LEVEL_SHOW_RATING == 0 && !showedRating) into.Add("PopupRating");
        if (gameLevel > 14 && !cooldownUnlocked) into.Add("PopupUnlockCooldownBooster");
        if (gameLevel == 5) into.Add("PopupDailyReward");
    }

    /// <summary>Queues a popup after 1 s, once no other popup is open.</summary>
    private void QueuePopup(string popupName)
    {
        // Opens once the screen is free; a popup that is not in the game yet is skipped.
        var popups = Popups;
        if (popups.Scene.Services.Resources.LoadPrefab(PopupManager.PathOf(popupName)) is null)
        {
            Log.Info("Level-up popup due: " + popupName);
            return;
        }
        popups.DelayPush(1f, popupName, null, true);
    }

    private static bool IsSocialLoggedIn() => FBHelper.IsLogin;

    internal static bool IsCooldownBoosterUnlocked()
    {
        return CooldownBoosterManager.instance.IsUnlocked();
    }
}
