using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow.Game.Tests;

/// <summary>Presses on the play field reach the knife spawner; presses the interface takes do not.</summary>
public sealed class TouchBoxTests
{
    [Fact]
    public void A_click_on_the_play_field_is_a_tap_for_the_knives()
    {
        using var run = GameWorld.Fighting();
        int taps = 0;
        void onTap() => taps++;
        KnifeManager.instance.EventOnTap += onTap;
        try
        {
            // the middle of the food, in screen pixels of the 540x960 picture
            var centre = run.Scene.Camera.WorldToScreenPoint(new Vector2(0f, 1.2f));
            run.Host.Click(centre);
            run.Host.Click(centre + new Vector2(40f, 60f));
            Assert.Equal(2, taps);
        }
        finally
        {
            KnifeManager.instance.EventOnTap -= onTap;
        }
    }
}
