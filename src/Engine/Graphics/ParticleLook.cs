namespace Quenmarrow.Engine;

/// <summary>
/// How a particle effect looks and moves, as data: what is given here is set on the system, the rest keeps the
/// system's own defaults (see <see cref="ParticleSystem"/>).
/// </summary>
public sealed record ParticleLook
{
    public int? MaxParticles { get; init; }
    public int? Burst { get; init; }
    public float? RateOverTime { get; init; }
    public float? Duration { get; init; }
    public MinMax? StartLifetime { get; init; }
    public MinMax? StartSpeed { get; init; }
    public MinMax? StartSize { get; init; }
    public MinMax? AngularVelocity { get; init; }
    public Color? StartColor { get; init; }
    public Color? StartColor2 { get; init; }
    public float? Gravity { get; init; }
    public float? Damping { get; init; }
    public float? EndSizeFactor { get; init; }
    public float? EndAlpha { get; init; }
    public ParticleShape? Shape { get; init; }
    public float? ConeAngle { get; init; }
    public float? ShapeRadius { get; init; }
    public float? VelocityStretch { get; init; }
    public BlendMode? Blend { get; init; }

    /// <summary>A new system of this look on <paramref name="go"/>, drawing <paramref name="sprite"/> at sorting order <paramref name="order"/>.</summary>
    public ParticleSystem AddTo(GameObject go, Sprite? sprite, int order)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Sprite = sprite;
        ps.SortingOrder = order;
        if (MaxParticles is { } maxParticles) ps.MaxParticles = maxParticles;
        if (Burst is { } burst) ps.Burst = burst;
        if (RateOverTime is { } rate) ps.RateOverTime = rate;
        if (Duration is { } duration) ps.Duration = duration;
        if (StartLifetime is { } lifetime) ps.StartLifetime = lifetime;
        if (StartSpeed is { } speed) ps.StartSpeed = speed;
        if (StartSize is { } size) ps.StartSize = size;
        if (AngularVelocity is { } spin) ps.AngularVelocity = spin;
        if (StartColor is { } color) ps.StartColor = color;
        if (StartColor2 is { } color2) ps.StartColor2 = color2;
        if (Gravity is { } gravity) ps.Gravity = gravity;
        if (Damping is { } damping) ps.Damping = damping;
        if (EndSizeFactor is { } endSize) ps.EndSizeFactor = endSize;
        if (EndAlpha is { } endAlpha) ps.EndAlpha = endAlpha;
        if (Shape is { } shape) ps.Shape = shape;
        if (ConeAngle is { } cone) ps.ConeAngle = cone;
        if (ShapeRadius is { } radius) ps.ShapeRadius = radius;
        if (VelocityStretch is { } stretch) ps.VelocityStretch = stretch;
        if (Blend is { } blend) ps.Blend = blend;
        return ps;
    }

    /// <summary>A new child object <paramref name="name"/> of <paramref name="parent"/> with a system of this look.</summary>
    public ParticleSystem AddChild(GameObject parent, string name, Sprite? sprite, int order) =>
        AddTo(new GameObject(parent.Scene, name, parent.Transform), sprite, order);
}
