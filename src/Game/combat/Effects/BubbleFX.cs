using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The burst of an enemy's death in its juice colour; destroyed after 2 s.</summary>
public class BubbleFX : Component
{
    public List<ParticleSystem> ChangeColorParticles = new();

    public void Init(Color fxColor)
    {
    }
}
