using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The streak and juice of a cut; destroyed after 2 s.</summary>
public class SlashFX : Component
{
    public List<ParticleSystem> Particles = new();
    public List<ParticleSystem> ChangeColorParticles = new();

    public void Init(Color fxColor, float startRotation, bool isHitCoconut, Color splashColor)
    {
    }
}
