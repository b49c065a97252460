using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>While enabled, scales the object from <see cref="ScaleFrom"/> to <see cref="ScaleTo"/>, back and forth for ever when looping.</summary>
public sealed class ScaleAction : Component
{
    public bool Loop = true;
    public Vector3 ScaleFrom = Vector3.One;
    public Vector3 ScaleTo = new(1.1f, 1.1f, 1f);
    public float Duration = 0.5f;

    protected override void OnEnable()
    {
        Transform.LocalScale = ScaleFrom;
        var t = Transform.DOScale(ScaleTo, Duration);
        if (Loop) t.SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable() => Transform.DOKill();
}
