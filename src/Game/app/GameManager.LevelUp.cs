using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A new level: the record moves first, then every part of the game that follows the level hears it, in order.</summary>
public partial class GameManager
{
    /// <summary>The level's enemy is beaten: the level rises and is saved at once, then everything that counts levels hears it.</summary>
    public void LevelUp()
    {
        // 1-2. The new level is on its way to disk (written off the main thread) before anyone reacts to it.
        mSaveData.GameLevel += 1;
        Saves.SaveInBackground(true, true);
        // 3. The formulas move to the new level.
        FormularManager.UpdateEnemyHPAndReward();
        // 4.
        EventOnLevelUp?.Invoke();
        TrackingManager.OnLevelEnd(mSaveData.GameLevel);
        // 5.
        BackgroudManager.instance.ChangeBG();
        // 6.
        Boosters.CheckUnlock();
        // 7-9. Level-driven popups, shown one after another.
        mLevelUpPopups.Clear();
        CollectLevelUpPopups(mLevelUpPopups, mSaveData.GameLevel, IsSocialLoggedIn(), mSaveData.ShowedRating, IsCooldownBoosterUnlocked());
        for (int i = 0; i < mLevelUpPopups.Count; i++) QueuePopup(mLevelUpPopups[i]);
        // 10.
        CheckCanShowBanner();
        // 11. Music from the second level on:
        if (mSaveData.GameLevel == 1) Sound.PlayMusic(SoundManager.SOUND_MUSIC.BOSS);
        // 12.
        UpdateBonusState(eBonusType.NUM);
    }
}
