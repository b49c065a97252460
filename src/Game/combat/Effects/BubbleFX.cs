using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The burst of an enemy's death: juice blobs in its colour around a bright flash; gone after 2 s.</summary>
public class BubbleFX : TimedFX
{
    public List<ParticleSystem> ChangeColorParticles = new();

    public BubbleFX()
    {
        Lifetime = 2f;
    }

    public void Init(Color fxColor)
    {
        for (int i = 0; i < ChangeColorParticles.Count; i++)
        {
            var ps = ChangeColorParticles[i];
            ps.StartColor = new Color(fxColor.R, fxColor.G, fxColor.B, ps.StartColor.A);
            if (ps.StartColor2 is { } c2) ps.StartColor2 = Color.Lerp(ps.StartColor, c2, 0.35f) with { A = c2.A };
        }
        Restart(Lifetime);
    }
}
