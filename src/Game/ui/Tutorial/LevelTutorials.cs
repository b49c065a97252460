using System.Collections;
using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The tutorials the levels start: the first tap, the missions, the rocket, the second knife and the special skill.</summary>
public static class LevelTutorials
{
    public const int TAP = 1;
    public const int MISSION = 2;
    public const int BOOSTER = 3;
    public const int KNIFE = 4;
    public const int COOLDOWN = 5;

    /// <summary>
    /// At the very first level: tutorial 1, whose taps throw knives where the player taps. Past that level it can
    /// no longer come, so it counts as done (the side buttons it keeps back then show).
    /// </summary>
    public static void TriggerFirst(int gameLevel) => TriggerFirst(Scene.Current, gameLevel);

    /// <summary>As <see cref="TriggerFirst(int)"/>, with the managers of <paramref name="scene"/>.</summary>
    public static void TriggerFirst(Scene scene, int gameLevel)
    {
        var tm = TutorialManager.Of(scene);
        if (tm.IsCompleteTutorial(TAP)) return;
        if (gameLevel != 0)
        {
            tm.MarkDone(TAP);
            return;
        }
        Action<Vector3>?[] touch = [pos => KnifeManager.Of(scene).OnTouch(scene.Camera.WorldToScreenPoint(new Vector2(pos.X, pos.Y)), false)];
        tm.TriggerTutorial(TAP, null, null, touch);
    }

    // No popup is open or on its way, and no full-screen ad covers the game.
    private static bool ScreenIsFree(Scene scene)
    {
        var popups = PopupManager.Of(scene);
        return !popups.HavePopup() && !popups.HaveDelayedPopup() && !AdOverlay.Covers(popups.Scene);
    }

    /// <summary>The tutorial of a level (1, 2, 4, 14), once no popup is open.</summary>
    public static IEnumerator CRCheck(int gameLevel) => CRCheck(Scene.Current, gameLevel);

    /// <summary>As <see cref="CRCheck(int)"/>, with the managers of <paramref name="scene"/>.</summary>
    public static IEnumerator CRCheck(Scene scene, int gameLevel)
    {
        var tm = TutorialManager.Of(scene);
        int id = gameLevel switch { 1 => MISSION, 2 => BOOSTER, 4 => KNIFE, 14 => COOLDOWN, _ => 0 };
        if (id == 0 || tm.IsCompleteTutorial(id)) yield break;
        // Popups on their way (a new food, a booster unlocked) come first: none opens over the tutorial's step.
        yield return new WaitUntil(() => ScreenIsFree(scene));
        switch (id)
        {
            case BOOSTER:
                // A player without a rocket gets one to try.
                if (BoosterManager.IsInstanceValid(scene) && BoosterManager.Of(scene).GetRemainBooster(BoosterManager.eBoosterType.Rocket) <= 0)
                    RewardHooks.Of(scene).Boosters.AddBooster(BoosterManager.eBoosterType.Rocket, 1);
                tm.TriggerTutorial(id);
                break;
            case KNIFE:
                MainMenu.Of(scene).SelectTab(MainMenu.eTab.Knife, true, -1);
                tm.TriggerTutorial(id, () => GameManager.Of(scene).AddSoftCurrency(FormularManager.GetKnifeUpdatePrice(1)));
                break;
            case COOLDOWN:
                // The skill unlocks as its popup opens: the tutorial follows once the player has closed it.
                yield return new WaitUntil(GameManager.IsCooldownBoosterUnlocked);
                yield return new WaitUntil(() => ScreenIsFree(scene));
                tm.TriggerTutorial(id);
                break;
            default:
                tm.TriggerTutorial(id);
                break;
        }
    }
}

/// <summary>The level tutorials as the level manager starts them, through the scene's hooks.</summary>
public sealed class LevelTutorialsHook : ILevelTutorials
{
    private readonly Scene mScene;

    public LevelTutorialsHook(Scene scene) => mScene = scene;

    public void TriggerFirst(int gameLevel) => LevelTutorials.TriggerFirst(mScene, gameLevel);

    public IEnumerator CRCheck(int gameLevel) => LevelTutorials.CRCheck(mScene, gameLevel);
}
