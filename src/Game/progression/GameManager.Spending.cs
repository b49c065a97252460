namespace Quenmarrow;

/// <summary>Oranges spent: every spend is an upgrade, which the achievements and the daily quests count.</summary>
public partial class GameManager
{
    /// <summary>Spends oranges (the caller checked the price); never leaves a negative balance. Every spend is an upgrade.</summary>
    public void UseSoftCurrency(BigInteger _number)
    {
        mSaveData.SoftCurrency -= _number;
        if (mSaveData.SoftCurrency < BigInteger.Zero) mSaveData.SoftCurrency = BigInteger.Zero;
        EventSoftCurrencyChanged?.Invoke();
        StartCoroutine(Achievements.CRCheckUpgradeRequirementProgress());
        Quests.AddProgress(eDailyQuestType.Upgrade, 1);
    }
}
