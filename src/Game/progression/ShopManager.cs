using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The two chests of the shop, paid in diamonds: the booster chest (10 random booster charges for 30) and the
/// orange chest (200 times the level's basic reward for 20). A chest the player cannot have yet says why.
/// </summary>
public sealed class ShopManager : SingletonMono<ShopManager>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private GameManager? mGame;
    private BoosterManager? mBoosters;
    private SaveGameManager? mSaves;
    private GameManager Game => mGame.Alive() ? mGame : mGame = GameManager.Of(Scene);
    private BoosterManager Boosters => mBoosters.Alive() ? mBoosters : mBoosters = BoosterManager.Of(Scene);
    private SaveGameManager Saves => mSaves ??= SaveGameManager.Of(Scene);

    public const int BOOSTER_CHEST_CHARGES = 10;
    public const int ORANGE_CHEST_REWARDS = 200;

    /// <summary>The chests' prices in diamonds.</summary>
    public const int BOOSTER_CHEST_PRICE = 30;
    public const int ORANGE_CHEST_PRICE = 20;

    /// <summary>30 diamonds for 10 random booster charges; nothing before the first booster is unlocked.</summary>
    public bool OpenBoosterChest()
    {
        var gm = Game;
        if (Boosters.GetUnlockedBooster() == 0)
        {
            GameHooks.Of(Scene).PopupOpener.Push("PopupNotice", [eLocalizationID.BOOSTER_CHEST_LOCKED, BoosterManager.sBoosterUnlockLv[0] + 1]);
            return false;
        }
        if (gm.GetHardCurrency() < BOOSTER_CHEST_PRICE)
        {
            GameHooks.Of(Scene).PopupOpener.Push("PopupNotice", [eLocalizationID.NOT_ENOUGH_DIAMONDS]);
            return false;
        }
        gm.UseHardCurrency(BOOSTER_CHEST_PRICE);
        var drawn = Boosters.AddRandomBooster(BOOSTER_CHEST_CHARGES);
        GameHooks.Of(Scene).PopupOpener.Push("PopupOpenBoosterChest", [drawn]);
        Saves.SaveInBackground(true, true);
        return true;
    }

    /// <summary>The oranges an orange chest holds at the current level: 200 times the basic reward (200 when that is 0).</summary>
    public static BigInteger OrangeChestReward()
    {
        var basic = FormularManager.GetBasicReward();
        return (basic == BigInteger.Zero ? BigInteger.One : basic) * ORANGE_CHEST_REWARDS;
    }

    public bool OpenOrangeChest()
    {
        var gm = Game;
        if (gm.GetHardCurrency() < ORANGE_CHEST_PRICE)
        {
            GameHooks.Of(Scene).PopupOpener.Push("PopupNotice", [eLocalizationID.NOT_ENOUGH_DIAMONDS]);
            return false;
        }
        gm.UseHardCurrency(ORANGE_CHEST_PRICE);
        var before = gm.GetSoftCurrency();
        var gain = OrangeChestReward();
        gm.AddSoftCurrency(gain);
        GameHooks.Of(Scene).PopupOpener.Push("PopupOpenOrangeChest", [before, gain]);
        Saves.SaveInBackground(true, true);
        return true;
    }
}
