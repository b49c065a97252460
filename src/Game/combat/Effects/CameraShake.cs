using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// Lives on the camera's object: shakes the camera's drawing offset (a kick along a direction, or a short random
/// shake) and flashes the screen white through its child sprite "Flash".
/// </summary>
public class CameraShake : Component
{
    private Vector2 mStartPosition;
    private SpriteRenderer? mFlash;
    private Tween mShake;
    private Tween mFlashTween;

    public SpriteRenderer? FlashSprite => mFlash;

    protected override void Start()
    {
        mStartPosition = Scene.Camera.ShakeOffset;
        mFlash = Transform.Find("Flash")?.GameObject.GetComponent<SpriteRenderer>();
        if (mFlash is not null) mFlash.Color = mFlash.Color with { A = 0 };
    }

    private void Stop()
    {
        mShake.Kill();
        Tweens.Kill(Scene.Camera);
        Scene.Camera.ShakeOffset = mStartPosition;
    }

    /// <summary>A kick: to the start + <paramref name="dir"/> in 0.05 s and back in 0.1 s.</summary>
    public void ShakeCamera(Vector3 dir)
    {
        Stop();
        var cam = Scene.Camera;
        var to = mStartPosition + new Vector2(dir.X, dir.Y);
        var seq = Tweens.Sequence(Scene);
        seq.Append(Tweens.To(() => cam.ShakeOffset, v => cam.ShakeOffset = v, to, 0.05f));
        seq.Append(Tweens.To(() => cam.ShakeOffset, v => cam.ShakeOffset = v, mStartPosition, 0.1f));
        mShake = seq;
    }

    /// <summary>A short shake (0.15 s, strength 0.1, vibrato 10, randomness 90), then back in 0.1 s.</summary>
    public void ShakeCamera()
    {
        Stop();
        var cam = Scene.Camera;
        var seq = Tweens.Sequence(Scene);
        seq.Append(cam.DOShake(0.15f, 0.1f, 10, 90f));
        seq.Append(Tweens.To(() => cam.ShakeOffset, v => cam.ShakeOffset = v, mStartPosition, 0.1f));
        mShake = seq;
    }

    /// <summary>The screen goes white to <paramref name="alpha"/> in 0.01 s and fades back over <paramref name="duration"/>.</summary>
    public void Flash(float duration, float alpha)
    {
        if (mFlash is null) return;
        mFlashTween.Kill();
        var seq = Tweens.Sequence(Scene);
        seq.Append(mFlash.DOFade(alpha, 0.01f));
        seq.Append(mFlash.DOFade(0f, duration));
        mFlashTween = seq;
    }

    protected override void LateUpdate()
    {
        // The flash covers the picture wherever the camera looks.
        if (mFlash is not null)
        {
            var c = Scene.Camera.Position;
            mFlash.Transform.Position = new Vector3(c.X, c.Y, -9f);
        }
    }
}
