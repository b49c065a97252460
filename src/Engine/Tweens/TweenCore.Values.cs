/*
 * Takes a tween's start value from its target and writes eased values back to it. Startup comes
 * first: it settles From, To and Change, or has BuildPath or BuildShake prepare their tables, and
 * then calls OnStart. Apply later turns an eased fraction into a value and writes it. Values
 * travel in a Vector4 whatever their type, so a single number uses X alone and a colour uses all
 * four parts. Read and Apply both switch on Kind and must agree on which part holds what.
 */
using System.Numerics;
using Quenmarrow.Engine.UI;

namespace Quenmarrow.Engine;

internal sealed partial class TweenCore
{
    // Start values come from the target when the tween starts; each frame writes the eased value back.

    private void Startup()
    {
        // Set before anything is read or called, so OnStart handlers already see the tween as
        // started.
        Started = true;
        switch (Kind)
        {
            case TweenKind.Sequence:
            case TweenKind.None:
                break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                BuildPath();
                break;
            case TweenKind.ShakePosition:
            case TweenKind.ShakeAnchor:
            case TweenKind.ShakeScale:
            case TweenKind.ShakeRotation:
            case TweenKind.ShakeCamera:
                // From is the resting value that each offset is added to; To stays as given,
                // because it holds the reach along each axis.
                From = Read();
                BuildShake();
                break;
            case TweenKind.PunchPosition:
            case TweenKind.PunchAnchor:
            case TweenKind.PunchScale:
            case TweenKind.PunchRotation:
                From = Read();
                break;
            default:
            {
                var current = Read();
                if (IsFrom)
                {
                    // With the target at 10 and To = 5, a relative tween runs from 15 to 10, and a
                    // plain one from 5 to 10. An explicit start value is not looked at here.
                    var given = Relative ? current + To : To;
                    From = given;
                    To = current;
                }
                else
                {
                    if (!HasExplicitFrom) From = current;
                    // To turns from an offset into an end value: From = 10 and To = 360 give 370.
                    // Running this twice on one tween would add the offset again.
                    if (Relative) To = From + To;
                }
                // Worked out last, since both ends may have been rewritten above.
                Change = To - From;
                break;
            }
        }
        Invoke(OnStart);
    }

    /// <summary>
    /// Returns the target's present value, packed the way Apply unpacks it. Without a getter the
    /// callback kinds return From, so a start value already stored there is kept.
    /// </summary>
    private Vector4 Read()
    {
        switch (Kind)
        {
            case TweenKind.Float: return new Vector4(GetFloat?.Invoke() ?? From.X, 0, 0, 0);
            case TweenKind.Vector2: return GetVec2 is null ? From : new Vector4(GetVec2(), 0, 0);
            case TweenKind.Vector3: return GetVec3 is null ? From : new Vector4(GetVec3(), 0);
            case TweenKind.Color: return GetColor is null ? From : ToVector(GetColor());
            case TweenKind.Position:
            case TweenKind.Path:
                return new Vector4(((Transform)Target!).Position, 0);
            case TweenKind.LocalPosition:
            case TweenKind.LocalPath:
            case TweenKind.ShakePosition:
            case TweenKind.PunchPosition:
                return new Vector4(((Transform)Target!).LocalPosition, 0);
            case TweenKind.AnchoredPosition:
            case TweenKind.ShakeAnchor:
            case TweenKind.PunchAnchor:
                return new Vector4(((RectTransform)Target!).AnchoredPosition, 0, 0);
            case TweenKind.SizeDelta: return new Vector4(((RectTransform)Target!).SizeDelta, 0, 0);
            case TweenKind.Scale:
            case TweenKind.ShakeScale:
            case TweenKind.PunchScale:
                return new Vector4(((Transform)Target!).LocalScale, 0);
            case TweenKind.Rotation: return new Vector4(((Transform)Target!).Rotation, 0, 0, 0);
            case TweenKind.LocalRotation:
            case TweenKind.ShakeRotation:
            case TweenKind.PunchRotation:
                return new Vector4(((Transform)Target!).LocalRotation, 0, 0, 0);
            // The camera's shake offset is written outright, not added to a base, so there is
            // nothing to read.
            case TweenKind.ShakeCamera: return Vector4.Zero;
            case TweenKind.Alpha:
                // A target of some other type reads as 0 here, and Apply leaves it untouched.
                return new Vector4(Target switch
                {
                    Graphic g => g.Color.Af,
                    CanvasGroup cg => cg.Alpha,
                    SpriteRenderer sr => sr.Color.Af,
                    TextRenderer tr => tr.Color.Af,
                    _ => 0f,
                }, 0, 0, 0);
            case TweenKind.Colour:
                return ToVector(Target switch
                {
                    Graphic g => g.Color,
                    SpriteRenderer sr => sr.Color,
                    TextRenderer tr => tr.Color,
                    _ => Color.White,
                });
            case TweenKind.FillAmount: return new Vector4(((Image)Target!).FillAmount, 0, 0, 0);
            default: return Vector4.Zero;
        }
    }

    internal static Vector4 ToVector(Color c) => new(c.Rf, c.Gf, c.Bf, c.Af);
    internal static Color ToColor(Vector4 v) => Color.FromFloats(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Replaces only the axes whose bit is set (1 = X, 2 = Y, 4 = Z); 0 means all three. With axes
    /// = 5, X and Z come from the tween and Y keeps its current value.
    /// </summary>
    private static Vector3 Masked(Vector3 current, Vector4 v, byte axes)
    {
        if (axes == 0) return new Vector3(v.X, v.Y, v.Z);
        if ((axes & 1) != 0) current.X = v.X;
        if ((axes & 2) != 0) current.Y = v.Y;
        if ((axes & 4) != 0) current.Z = v.Z;
        return current;
    }

    private void Apply(float e, int loopOffset)
    {
        // loopOffset adds whole steps of Change: From = 0, Change = 360, e = 0.5 and an offset of
        // 2 give 900. Nothing is clamped, so an e above 1 or below 0 carries the value past its
        // ends.
        var v = From + Change * (e + loopOffset);
        switch (Kind)
        {
            case TweenKind.None:
                break;
            case TweenKind.Float: SetFloat?.Invoke(v.X); break;
            case TweenKind.Vector2: SetVec2?.Invoke(new Vector2(v.X, v.Y)); break;
            case TweenKind.Vector3: SetVec3?.Invoke(new Vector3(v.X, v.Y, v.Z)); break;
            case TweenKind.Color: SetColor?.Invoke(ToColor(v)); break;
            case TweenKind.Position:
            {
                var t = (Transform)Target!;
                // The position is read again on each write, so axes left out of the mask can be
                // moved by other code meanwhile.
                t.Position = Masked(t.Position, v, Axes);
                break;
            }
            case TweenKind.LocalPosition:
            {
                var t = (Transform)Target!;
                t.LocalPosition = Masked(t.LocalPosition, v, Axes);
                break;
            }
            case TweenKind.AnchoredPosition:
            {
                var r = (RectTransform)Target!;
                // Z is only padding for Masked and is dropped again below.
                var p = Masked(new Vector3(r.AnchoredPosition, 0), v, Axes);
                r.AnchoredPosition = new Vector2(p.X, p.Y);
                break;
            }
            case TweenKind.SizeDelta:
            {
                var r = (RectTransform)Target!;
                var p = Masked(new Vector3(r.SizeDelta, 0), v, Axes);
                r.SizeDelta = new Vector2(p.X, p.Y);
                break;
            }
            case TweenKind.Scale:
            {
                var t = (Transform)Target!;
                t.LocalScale = Masked(t.LocalScale, v, Axes);
                break;
            }
            // The angle is treated as a plain number: From = 350 and To = 10 turn back through
            // 180, not on across 360.
            case TweenKind.Rotation: ((Transform)Target!).Rotation = v.X; break;
            case TweenKind.LocalRotation: ((Transform)Target!).LocalRotation = v.X; break;
            case TweenKind.Alpha:
                switch (Target)
                {
                    // Only the alpha is replaced, so a colour change made elsewhere during the
                    // fade is kept.
                    case Graphic g: g.Color = g.Color.WithAlpha(v.X); break;
                    case CanvasGroup cg: cg.Alpha = v.X; break;
                    case SpriteRenderer sr: sr.Color = sr.Color.WithAlpha(v.X); break;
                    case TextRenderer tr: tr.Color = tr.Color.WithAlpha(v.X); break;
                }
                break;
            case TweenKind.Colour:
                switch (Target)
                {
                    case Graphic g: g.Color = ToColor(v); break;
                    case SpriteRenderer sr: sr.Color = ToColor(v); break;
                    case TextRenderer tr: tr.Color = ToColor(v); break;
                }
                break;
            case TweenKind.FillAmount: ((Image)Target!).FillAmount = v.X; break;
            case TweenKind.Path:
            case TweenKind.LocalPath:
                // Paths, shakes and punches work from e alone; v and loopOffset play no part in
                // them.
                ApplyPath(e);
                break;
            default:
                // Shake and punch kinds have no case above and arrive here. A new kind added
                // without its own case would arrive here too, and nothing would be written for it.
                ApplyShakeOrPunch(e);
                break;
        }
    }
}
