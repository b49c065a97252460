using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The play field's touch area: presses the interface did not take go to the knife spawner, as screen points.</summary>
public class TouchBox : SingletonMono<TouchBox>
{
    private bool mDown;

    protected override void Update()
    {
        if (Input.GamePointerDown)
        {
            mDown = true;
            var p = Input.PointerPosition;
            var km = KnifeManager.instance;
            km.OnTouch(p, false);
            km.OnPointerDown(p);
        }
        else if (mDown && Input.GamePointerHeld)
        {
            KnifeManager.instance.OnDrag(Input.PointerPosition);
        }
        if (mDown && (Input.PointerUp || !Input.PointerHeld || Input.PointerCapturedByUI))
        {
            mDown = false;
            KnifeManager.instance.OnPointerUp();
        }
    }
}
