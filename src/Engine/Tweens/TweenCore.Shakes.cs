using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine;

internal sealed partial class TweenCore
{
    // Shakes and punches: the random directions a shake visits, made when it starts.
    internal int Vibrato = 10;
    internal float Randomness = 90f;
    internal bool FadeOut = true;
    internal float Elasticity = 1f;
    private float[] mShakeAngles = new float[16];
    private int mShakeCount;

    private void BuildShake()
    {
        int n = Math.Max(2, (int)MathF.Round(Vibrato * Duration));
        if (mShakeAngles.Length < n) mShakeAngles = new float[Math.Max(n, mShakeAngles.Length * 2)];
        mShakeCount = n;
        // The scene's seeded source, so a run with a given seed shakes the same way every time.
        var rng = Scene.HasCurrent ? Scene.Current.Services.Random : Random.Shared;
        float a = (float)rng.NextDouble() * 360f;
        for (int k = 0; k < n; k++)
        {
            mShakeAngles[k] = a;
            a += 180f + ((float)rng.NextDouble() * 2f - 1f) * Randomness;
        }
    }

    private Vector3 ShakeOffset(float e)
    {
        // The shake visits n random points with a shrinking reach, starting and ending at rest.
        int n = mShakeCount;
        float s = Math.Clamp(e, 0f, 1f) * (n + 1);
        int i = Math.Min((int)s, n);
        float f = s - i;
        var a = i == 0 ? Vector3.Zero : ShakePoint(i - 1);
        var b = i >= n ? Vector3.Zero : ShakePoint(i);
        return Vector3.Lerp(a, b, f);
    }

    private Vector3 ShakePoint(int k)
    {
        float rad = mShakeAngles[k] * MathF.PI / 180f;
        float fade = FadeOut ? (float)(mShakeCount - k) / mShakeCount : 1f;
        return new Vector3(MathF.Cos(rad) * To.X, MathF.Sin(rad) * To.Y, MathF.Cos(rad) * To.Z) * fade;
    }

    private Vector3 PunchOffset(float e)
    {
        if (e <= 0f || e >= 1f) return Vector3.Zero;
        // A damped swing: out towards the punch, back past the start by the elasticity, fading to rest.
        float w = MathF.Sin(e * MathF.PI * Math.Max(1, Vibrato));
        if (w < 0f) w *= Elasticity;
        return new Vector3(To.X, To.Y, To.Z) * (w * (1f - e));
    }

    private void ApplyShakeOrPunch(float e)
    {
        bool shake = Kind is TweenKind.ShakePosition or TweenKind.ShakeAnchor or TweenKind.ShakeScale or TweenKind.ShakeRotation or TweenKind.ShakeCamera;
        var o = shake ? ShakeOffset(e) : PunchOffset(e);
        var b = new Vector3(From.X, From.Y, From.Z);
        switch (Kind)
        {
            case TweenKind.ShakePosition:
            case TweenKind.PunchPosition:
                ((Transform)Target!).LocalPosition = b + o;
                break;
            case TweenKind.ShakeAnchor:
            case TweenKind.PunchAnchor:
                ((RectTransform)Target!).AnchoredPosition = new Vector2(b.X + o.X, b.Y + o.Y);
                break;
            case TweenKind.ShakeScale:
            case TweenKind.PunchScale:
                ((Transform)Target!).LocalScale = b + o;
                break;
            case TweenKind.ShakeRotation:
            case TweenKind.PunchRotation:
                ((Transform)Target!).LocalRotation = b.X + o.Z;
                break;
            case TweenKind.ShakeCamera:
                ((Camera)Target!).ShakeOffset = new Vector2(o.X, o.Y);
                break;
        }
    }
}
