using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The play field's touch area: presses the interface did not take go to the knife spawner, as screen points.</summary>
public class TouchBox : SingletonMono<TouchBox>
{
    // The managers of this object's scene, looked up once (and again only if one is gone).
    private KnifeManager? mKnives;
    private KnifeManager Knives => mKnives.Alive() ? mKnives : mKnives = KnifeManager.Of(Scene);

    private bool mDown;

    protected override void Update()
    {
        if (Scene.Input.GamePointerDown)
        {
            mDown = true;
            var p = Scene.Input.PointerPosition;
            var km = Knives;
            km.OnTouch(p, false);
            km.OnPointerDown(p);
        }
        else if (mDown && Scene.Input.GamePointerHeld)
        {
            Knives.OnDrag(Scene.Input.PointerPosition);
        }
        if (mDown && (Scene.Input.PointerUp || !Scene.Input.PointerHeld || Scene.Input.PointerCapturedByUI))
        {
            mDown = false;
            Knives.OnPointerUp();
        }
    }
}
