using System.Numerics;
using Quenmarrow.Engine;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Game.Tests;

public sealed class TutorialTests
{
    private static TutorialManager TM => TutorialManager.instance;

    [Fact]
    public void A_first_start_shows_tutorial_one_whose_taps_throw_knives_and_it_ends_after_three()
    {
        using var w = new GameWorld(tutorials: true);
        Assert.True(w.StepUntil(() => TM.OnTutorial, 200));
        Assert.Equal(1, CombatGate.GetRunningTutorial());
        var overlay = TM.Overlay!;
        Assert.True(overlay.HoleShown);
        Assert.True(overlay.Fairy.GameObject.ActiveSelf);
        var hole = overlay.HoleScreenRect;
        int thrown = w.Thrown.Count;

        // A click outside the hole does not count.
        w.Click(new Vector2(hole.X - 20f < 0 ? hole.XMax + 20f : hole.X - 20f, hole.Y + hole.Height / 2f));
        w.Step(2);
        Assert.Equal(0, TM.TapCount);
        for (int i = 0; i < 3; i++)
        {
            w.Click(hole.Center);
            w.Step(2);
        }
        Assert.True(w.Thrown.Count >= thrown + 3);
        Assert.True(w.StepUntil(() => !TM.OnTutorial, 60));
        Assert.True(TM.IsCompleteTutorial(1));
        Assert.Equal(0, CombatGate.GetRunningTutorial());
    }
}
