/*
 * Builds one particle system from a look that gives four settings and compares it with a plain
 * component in the same scene. The expected defaults are read from that plain system instead of
 * being written here, so the test survives a change of their values.
 */
namespace Quenmarrow.Engine.Tests.Graphics;

/// <summary>An effect described as data: what it gives is set, everything else keeps the system's defaults.</summary>
public sealed class ParticleLookTests
{
    [Fact]
    public void A_look_sets_what_it_names_and_leaves_the_rest_at_the_defaults()
    {
        var scene = new Scene();
        scene.MakeCurrent();
        var plain = new GameObject(scene, "plain").AddComponent<ParticleSystem>();
        var parent = new GameObject(scene, "fx");

        var ps = new ParticleLook { MaxParticles = 5, StartSpeed = 0, StartColor2 = Color.White, Blend = BlendMode.Additive }
            .AddChild(parent, "Sparks", null, 7);

        Assert.Equal(("Sparks", parent.Transform), (ps.GameObject.Name, ps.GameObject.Transform.Parent));
        // The single 0 given as StartSpeed sets both ends of its range, and the 7 comes from
        // AddChild, not from the look.
        Assert.Equal((5, 0f, 0f, Color.White, BlendMode.Additive, 7), (ps.MaxParticles, ps.StartSpeed.Min, ps.StartSpeed.Max, ps.StartColor2!.Value, ps.Blend, ps.SortingOrder));
        Assert.Equal((plain.Burst, plain.Duration, plain.Damping, plain.EndSizeFactor, plain.Shape, plain.ConeAngle, plain.StartColor),
            (ps.Burst, ps.Duration, ps.Damping, ps.EndSizeFactor, ps.Shape, ps.ConeAngle, ps.StartColor));
        Assert.Equal((plain.StartSize.Min, plain.StartSize.Max, plain.StartLifetime.Min, plain.StartLifetime.Max), (ps.StartSize.Min, ps.StartSize.Max, ps.StartLifetime.Min, ps.StartLifetime.Max));
    }
}
