/*
 * Exercises two chest purchases against a fresh game world in each case: the booster chest through
 * ShopManager, the orange chest through ShopContent.Buy. Each test writes its level or diamonds
 * straight into SaveData, buys, then compares diamonds, winnings and the popup on top. The orange
 * chest test goes on stepping frames to follow the coin counter until the popup closes.
 */
namespace Quenmarrow.Game.Tests;

public sealed class ShopChestTests
{
    private static ShopContent Row(GameWorld w, ShopContent.eShopItemType type)
    {
        var rows = new List<ShopContent>();
        w.Scene.FindObjectsOfType(rows, true);
        // Single makes the lookup itself fail when the type has no row or more than one.
        return rows.Single(r => r.Type == type);
    }

    [Theory]
    // level (zero-based), diamonds, button pressable, opens, diamonds left
    [InlineData(5, 29, false, false, 29)]
    [InlineData(5, 30, true, true, 0)]
    [InlineData(5, 75, true, true, 45)]
    [InlineData(1, 30, true, false, 30)]
    public void The_booster_chest_costs_30_diamonds_and_needs_a_booster_unlocked(int level, int diamonds, bool pressable, bool opens, int left)
    {
        using var w = new GameWorld();
        w.GM.SaveData.GameLevel = level;
        w.GM.SaveData.HardCurrency = diamonds;
        var row = Row(w, ShopContent.eShopItemType.Booster_Chest);
        // The save was edited directly, so the row must recompute its button before the test reads
        // it.
        row.UpdateUI();
        // The button does not follow the level: at level 1 with 30 diamonds it is pressable, yet
        // the opening below is refused.
        Assert.Equal(pressable, row.BuyButton!.Interactable);
        // Summed over the booster types because the chest's choice does not matter here, only that
        // ten arrive in total.
        int before = Enum.GetValues<BoosterManager.eBoosterType>().Sum(t => BoosterManager.instance.GetRemainBooster(t));

        Assert.Equal(opens, ShopManager.instance.OpenBoosterChest());
        Assert.Equal(left, w.GM.GetHardCurrency());
        int after = Enum.GetValues<BoosterManager.eBoosterType>().Sum(t => BoosterManager.instance.GetRemainBooster(t));
        Assert.Equal(opens ? before + 10 : before, after);
        if (opens) Assert.IsType<PopupOpenBoosterChest>(w.Popups.TopPopup);
        // A chest that cannot be had says why.
        else Assert.IsType<PopupNotice>(w.Popups.TopPopup);
    }

    [Fact]
    public void The_orange_chest_pays_200_basic_rewards_for_20_diamonds_and_counts_them_in()
    {
        using var w = new GameWorld();
        w.GM.SaveData.HardCurrency = 25;
        var before = w.GM.GetSoftCurrency();
        // Worked out before buying, so the expected gain comes from the same state the purchase
        // sees.
        var gain = FormularManager.GetBasicReward() * 200;
        Assert.True(ShopContent.Buy(ShopContent.eShopItemType.Orange_Chest));
        Assert.Equal(5, w.GM.GetHardCurrency());
        Assert.Equal((before + gain).ToString(), w.GM.GetSoftCurrency().ToString());
        Assert.IsType<PopupOpenOrangeChest>(w.Popups.TopPopup);
        // The counter starts from the balance before the chest and counts up as the coins arrive.
        w.Step(5);
        // The balance already holds the gain while the label is still that much behind it.
        Assert.Equal((w.GM.GetSoftCurrency() - gain).ToDisplayString(true), w.Menu.SoftCurrencyText!.Text);
        Assert.True(w.StepUntil(() => w.Menu.SoftCurrencyText!.Text != (w.GM.GetSoftCurrency() - gain).ToDisplayString(true), 600));
        Assert.IsType<PopupOpenOrangeChest>(w.Popups.TopPopup);
        // Nothing closes the popup here; it must go by itself within 600 frames, with the counter
        // at the full balance by then.
        Assert.True(w.StepUntil(() => w.Popups.TopPopup is null, 600));
        Assert.Equal((before + gain).ToDisplayString(true), w.Menu.SoftCurrencyText!.Text);
        Assert.False(ShopManager.instance.OpenOrangeChest()); // 5 diamonds left
    }
}
