/*
 * Lists scenarios that each bring one feature popup or shop result on screen. Plain popups use the
 * ready-made OpenPopup step; those that need arguments or a prepared save use Act, whose delegate
 * changes the managers' state and returns a wait. That wait leaves time for the popup or animation
 * to show before the scenario goes on. The delegates run with their step, so building the list
 * touches no game state.
 */
using System.Collections;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The feature popups, the daily reward on its seventh day, a new food and a first start with its tutorial.</summary>
internal sealed class FeatureScenarios : IScenarioSet
{
    /// <summary>
    /// Builds new Scenario objects on every read, since this is an expression body and not a stored
    /// list.
    /// </summary>
    public IEnumerable<Scenario> Scenarios =>
    [
        new("popup-setting", "the settings", ScenarioStep.OpenPopup(nameof(PopupSetting))),
        new("popup-confirm-reset", "the question before the reset", ScenarioStep.OpenPopup(nameof(PopupSetting)), ScenarioStep.OpenPopup(nameof(PopupConfirmReset))),
        new("popup-social-login", "the name dialog of the social login", new Act("open the login", _ =>
        {
            // The popup gets a callback that ignores the entered name. The cast is needed because
            // a bare lambda with an untyped parameter cannot become an element of an object array.
            PopupManager.instance.Push(FBManager.LOGIN_POPUP, [(Action<string?>)(_ => { })]);
            return Wait(0.5f);
        })),
        new("popup-collection", "the collection: knives found and locked", ScenarioStep.OpenPopup(nameof(PopupCollection))),
        new("popup-collection-food", "the food page of the collection", ScenarioStep.OpenPopup(nameof(PopupCollection)), new Act("show the food page", _ =>
        {
            // If another popup is on top, the page change is skipped without a message and the
            // scenario goes on.
            if (PopupManager.instance.TopPopup is PopupCollection c) c.ShowPage(1);
            return Wait(0.2f);
        })),
        new("collection-new-food", "a food destroyed for the first time", new Act("collect the current food", _ =>
        {
            CollectionManager.instance.CheckNewFoodCollection(LevelManager.instance.CurrentEnemySprite);
            return Wait(1.5f);
        })),
        new("popup-daily-reward", "the daily reward calendar on its first day", ScenarioStep.OpenPopup(nameof(PopupDailyReward))),
        new("daily-reward-day-7", "the seventh day of the daily reward, offered on a new day", new Act("six days claimed, a day later", scene =>
        {
            // Six days claimed make the seventh the next one. The clock must move on a day before
            // CheckReward, so that the check falls on a new day.
            DailyRewardManager.instance.Data.ClaimedDay = 6;
            // Only a movable clock can be advanced; with another kind the step warns and still
            // checks the reward, on the unchanged date.
            if (scene.Services.WallClock is IMovableWallClock clock) clock.Advance(TimeSpan.FromDays(1));
            else Log.Warning("Scenario: this run's wall clock cannot be moved.");
            DailyRewardManager.instance.CheckReward();
            return Wait(1f);
        })),
        new("popup-knife-evolution", "the first knife after its first evolution", new Act("evolve the first knife", _ =>
        {
            var gm = GameManager.instance;
            // Puts knife 0 at the reset level with no evolution behind it, so that the upgrade
            // below is the one that evolves it. The formulas are initialised between the two,
            // after the save has changed.
            gm.SaveData.KnivesLevel[0] = GameManager.KNIFE_RESET_LEVEL;
            gm.SaveData.KnivesReset[0] = 0;
            FormularManager.Init();
            gm.UpgradeKnife(0, true, true);
            return Wait(0.6f);
        })),
        new("popup-unlock-new-knife", "a new knife", new Act("announce the second knife", _ =>
        {
            // Knife indexes start at 0, so 1 is the second knife.
            PopupManager.instance.Push(KnifeContent.POPUP_UNLOCK_NEW_KNIFE, [1]);
            return Wait(0.6f);
        })),
        new("popup-unlock-cooldown-booster", "the special skill unlocked", ScenarioStep.OpenPopup(nameof(PopupUnlockCooldownBooster))),
        new("popup-rating", "the rating question", ScenarioStep.OpenPopup(nameof(PopupRating))),
        new("popup-no-internet", "no connection", ScenarioStep.OpenPopup(nameof(PopupNoInternet))),
        new("popup-notice", "a short notice: the achievements to come", new Act("open the notice", _ =>
        {
            PopupManager.instance.Push(nameof(PopupNotice), [eLocalizationID.ACHIEVEMENTS_SOON]);
            return Wait(0.5f);
        })),
        new("shop-orange-chest", "the orange chest bought with diamonds: its coins fly to the counter", ScenarioStep.SelectTab(MainMenu.eTab.Shop), new Act("buy the orange chest", _ =>
        {
            // Credited before the chest is opened, because the purchase is paid from this balance.
            GameManager.instance.AddHardCurrency(50);
            ShopManager.instance.OpenOrangeChest();
            return Wait(1.9f);
        })),
        new("shop-booster-chest", "the booster chest at level 12", ScenarioStep.StartAtLevel(12), ScenarioStep.SelectTab(MainMenu.eTab.Shop), new Act("buy the booster chest", _ =>
        {
            GameManager.instance.AddHardCurrency(50);
            ShopManager.instance.OpenBoosterChest();
            return Wait(0.8f);
        })),
        new("first-start", "a first start: tutorial 1 teaches the tap", ScenarioStep.Wait(1.5f)) { ShowsTutorials = true },
    ];

    /// <summary>
    /// An iterator, so calling it only creates the enumerator; the time starts when the step is
    /// advanced, after the delegate's own work is done.
    /// </summary>
    private static IEnumerator Wait(float seconds)
    {
        yield return new WaitForSecondsRealtime(seconds);
    }

    /// <summary>
    /// The delegates given here are ordinary methods that return Wait, so their work happens at
    /// once inside Run, before the first advance.
    /// </summary>
    private sealed class Act(string what, Func<Scene, IEnumerator> run) : ScenarioStep
    {
        public override string Describe() => what;

        public override IEnumerator Run(Scene scene) => run(scene);
    }
}
