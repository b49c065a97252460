using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine;

/// <summary>
/// Tweens started from the object they animate. Names follow one scheme: <c>DO</c> + what changes
/// (Move = world position, LocalMove, AnchorPos, Scale, Rotate = z degrees, Fade = alpha, Color, Path, Shake..., Punch...).
/// Positions, scales and angles are read when the tween starts (after its delay). Angles are plain degrees, so
/// rotating to -360 turns a full circle.
/// </summary>
public static class TweenExtensions
{
    private static Tween Make(object target, Scene scene, TweenKind kind, Vector4 to, float duration, byte axes = 0)
    {
        var c = TweenRunner.Of(scene).Create(kind, target, duration);
        c.To = to;
        c.Axes = axes;
        return new Tween(c);
    }

    private static Vector4 V(Vector3 v) => new(v, 0);
    private static Vector4 V(Vector2 v) => new(v, 0, 0);
    private static Vector4 V(float v) => new(v, 0, 0, 0);
    private static Scene S(Transform t) => t.GameObject.Scene;
    private static Scene S(Component c) => c.GameObject.Scene;

    // ---- positions ----

    /// <summary>Moves to a world position.</summary>
    public static Tween DOMove(this Transform t, Vector3 to, float duration) => Make(t, S(t), TweenKind.Position, V(to), duration, 3);
    public static Tween DOMove(this Transform t, Vector2 to, float duration) => Make(t, S(t), TweenKind.Position, V(to), duration, 3);
    public static Tween DOMoveX(this Transform t, float x, float duration) => Make(t, S(t), TweenKind.Position, V(x), duration, 1);
    public static Tween DOMoveY(this Transform t, float y, float duration) => Make(t, S(t), TweenKind.Position, new Vector4(0, y, 0, 0), duration, 2);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tween DOLocalMove(this Transform t, Vector3 to, float duration) => Make(t, S(t), TweenKind.LocalPosition, V(to), duration, 3);
    public static Tween DOLocalMove(this Transform t, Vector2 to, float duration) => Make(t, S(t), TweenKind.LocalPosition, V(to), duration, 3);
    public static Tween DOLocalMoveX(this Transform t, float x, float duration) => Make(t, S(t), TweenKind.LocalPosition, V(x), duration, 1);
    public static Tween DOLocalMoveY(this Transform t, float y, float duration) => Make(t, S(t), TweenKind.LocalPosition, new Vector4(0, y, 0, 0), duration, 2);

    /// <summary>Moves a UI rectangle's anchored position (canvas units from its anchors).</summary>
    public static Tween DOAnchorPos(this RectTransform r, Vector2 to, float duration) => Make(r, S(r), TweenKind.AnchoredPosition, V(to), duration, 3);
    public static Tween DOAnchorPosX(this RectTransform r, float x, float duration) => Make(r, S(r), TweenKind.AnchoredPosition, V(x), duration, 1);
    public static Tween DOAnchorPosY(this RectTransform r, float y, float duration) => Make(r, S(r), TweenKind.AnchoredPosition, new Vector4(0, y, 0, 0), duration, 2);
    public static Tween DOSizeDelta(this RectTransform r, Vector2 to, float duration) => Make(r, S(r), TweenKind.SizeDelta, V(to), duration, 3);

    // ---- scale and rotation ----

    public static Tween DOScale(this Transform t, float to, float duration) => Make(t, S(t), TweenKind.Scale, new Vector4(to, to, to, 0), duration);
    public static Tween DOScale(this Transform t, Vector3 to, float duration) => Make(t, S(t), TweenKind.Scale, V(to), duration);
    public static Tween DOScaleX(this Transform t, float x, float duration) => Make(t, S(t), TweenKind.Scale, V(x), duration, 1);
    public static Tween DOScaleY(this Transform t, float y, float duration) => Make(t, S(t), TweenKind.Scale, new Vector4(0, y, 0, 0), duration, 2);

    /// <summary>Turns to a world angle in degrees about z (counter-clockwise).</summary>
    public static Tween DORotate(this Transform t, float degrees, float duration) => Make(t, S(t), TweenKind.Rotation, V(degrees), duration);

    /// <summary>Turns to an angle in degrees relative to the parent.</summary>
    public static Tween DOLocalRotate(this Transform t, float degrees, float duration) => Make(t, S(t), TweenKind.LocalRotation, V(degrees), duration);

    // ---- colour ----

    /// <summary>Fades a UI image or label.</summary>
    public static Tween DOFade(this Graphic g, float alpha, float duration) => Make(g, S(g), TweenKind.Alpha, V(alpha), duration);
    public static Tween DOColor(this Graphic g, Color to, float duration) => Make(g, S(g), TweenKind.Colour, TweenCore.ToVector(to), duration);
    public static Tween DOFade(this CanvasGroup g, float alpha, float duration) => Make(g, S(g), TweenKind.Alpha, V(alpha), duration);
    public static Tween DOFade(this SpriteRenderer r, float alpha, float duration) => Make(r, S(r), TweenKind.Alpha, V(alpha), duration);
    public static Tween DOColor(this SpriteRenderer r, Color to, float duration) => Make(r, S(r), TweenKind.Colour, TweenCore.ToVector(to), duration);
    public static Tween DOFade(this TextRenderer r, float alpha, float duration) => Make(r, S(r), TweenKind.Alpha, V(alpha), duration);
    public static Tween DOColor(this TextRenderer r, Color to, float duration) => Make(r, S(r), TweenKind.Colour, TweenCore.ToVector(to), duration);

    /// <summary>Tweens an image's fill amount (0..1).</summary>
    public static Tween DOFillAmount(this Image i, float to, float duration) => Make(i, S(i), TweenKind.FillAmount, V(Math.Clamp(to, 0f, 1f)), duration);

    // ---- paths ----

    /// <summary>
    /// Moves through world-space waypoints at constant speed along the path. The current position is the start;
    /// a first waypoint equal to it is not repeated. <paramref name="resolution"/> is the number of samples per
    /// curved segment used to measure it.
    /// </summary>
    public static Tween DOPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        Path(t, TweenKind.Path, waypoints, duration, type, resolution);

    /// <summary>As <see cref="DOPath"/> with waypoints in the parent's space.</summary>
    public static Tween DOLocalPath(this Transform t, ReadOnlySpan<Vector3> waypoints, float duration, PathType type = PathType.Linear, int resolution = 10) =>
        Path(t, TweenKind.LocalPath, waypoints, duration, type, resolution);

    private static Tween Path(Transform t, TweenKind kind, ReadOnlySpan<Vector3> waypoints, float duration, PathType type, int resolution)
    {
        var tw = Make(t, S(t), kind, default, duration);
        var c = tw.Core!;
        c.SetWaypoints(waypoints);
        c.PathType = type;
        c.Resolution = Math.Max(1, resolution);
        return tw;
    }

    // ---- shakes: random jolts of shrinking reach (fadeOut) that end where they started ----

    private static Tween Shake(object target, Scene scene, TweenKind kind, Vector3 strength, float duration, int vibrato, float randomness, bool fadeOut)
    {
        var tw = Make(target, scene, kind, V(strength), duration);
        var c = tw.Core!;
        c.Vibrato = Math.Max(1, vibrato);
        c.Randomness = Math.Clamp(randomness, 0f, 180f);
        c.FadeOut = fadeOut;
        c.Ease = Ease.Linear;
        return tw;
    }

    /// <summary>Shakes the local position; <paramref name="vibrato"/> jolts a second.</summary>
    public static Tween DOShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, S(t), TweenKind.ShakePosition, new Vector3(strength, strength, 0), duration, vibrato, randomness, fadeOut);

    public static Tween DOShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, S(t), TweenKind.ShakePosition, strength with { Z = 0 }, duration, vibrato, randomness, fadeOut);

    public static Tween DOShakeAnchorPos(this RectTransform r, float duration, float strength = 10f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(r, S(r), TweenKind.ShakeAnchor, new Vector3(strength, strength, 0), duration, vibrato, randomness, fadeOut);

    public static Tween DOShakeScale(this Transform t, float duration, float strength = 0.2f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, S(t), TweenKind.ShakeScale, new Vector3(strength, strength, 0), duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the z angle by up to <paramref name="degrees"/>.</summary>
    public static Tween DOShakeRotation(this Transform t, float duration, float degrees = 15f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(t, S(t), TweenKind.ShakeRotation, new Vector3(0, 0, degrees), duration, vibrato, randomness, fadeOut);

    /// <summary>Shakes the camera's drawing offset (world units); the camera's logical position is untouched.</summary>
    public static Tween DOShake(this Camera camera, float duration, float strength = 0.1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        Shake(camera, Scene.Current, TweenKind.ShakeCamera, new Vector3(strength, strength, 0), duration, vibrato, randomness, fadeOut);

    // ---- punches: a kick towards an offset that swings back and settles where it started ----

    private static Tween Punch(object target, Scene scene, TweenKind kind, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        var tw = Make(target, scene, kind, V(punch), duration);
        var c = tw.Core!;
        c.Vibrato = Math.Max(1, vibrato);
        c.Elasticity = Math.Clamp(elasticity, 0f, 1f);
        c.Ease = Ease.Linear;
        return tw;
    }

    /// <summary>Kicks the local position by <paramref name="punch"/>; <paramref name="elasticity"/> (0..1) is how far it swings back past the start.</summary>
    public static Tween DOPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, S(t), TweenKind.PunchPosition, punch, duration, vibrato, elasticity);

    public static Tween DOPunchAnchorPos(this RectTransform r, Vector2 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(r, S(r), TweenKind.PunchAnchor, new Vector3(punch, 0), duration, vibrato, elasticity);

    public static Tween DOPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, S(t), TweenKind.PunchScale, punch, duration, vibrato, elasticity);

    public static Tween DOPunchRotation(this Transform t, float degrees, float duration, int vibrato = 10, float elasticity = 1f) =>
        Punch(t, S(t), TweenKind.PunchRotation, new Vector3(0, 0, degrees), duration, vibrato, elasticity);

    // ---- stopping ----

    /// <summary>Stops every tween on this transform (its UI rectangle included); returns how many.</summary>
    public static int DOKill(this Transform t, bool complete = false) => TweenRunner.Of(S(t)).Kill(t, complete);

    /// <summary>Stops every tween on this component (a UI rectangle counts as its transform).</summary>
    public static int DOKill(this Component c, bool complete = false) => TweenRunner.Of(S(c)).Kill(c, complete);

    /// <summary>Jumps every tween on this transform to its end.</summary>
    public static int DOComplete(this Transform t) => TweenRunner.Of(S(t)).Kill(t, true);
}
