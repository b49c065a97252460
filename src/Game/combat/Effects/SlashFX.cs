using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>
/// The streak and juice of a hit: <see cref="Particles"/> (the bright slash, hidden on a boss) take the knife's
/// angle and the splash colour, <see cref="ChangeColorParticles"/> (the juice) the enemy's colour; gone after 2 s.
/// </summary>
public class SlashFX : TimedFX
{
    public List<ParticleSystem> Particles = new();
    public List<ParticleSystem> ChangeColorParticles = new();

    /// <summary>
    /// Turn added to the streak's start rotation so that the picture (drawn lying along x) crosses the cut the way
    /// the angle formula means it; set with the template's picture.
    /// </summary>
    public float StreakAngleOffset = 220f;

    private MinMax[] mBaseSizes = [];

    public SlashFX()
    {
        Lifetime = 2f;
    }

    /// <summary>Sets the slash up for a hit; <paramref name="startRotation"/> is the knife's z angle (+180 on a boss).</summary>
    public void Init(Color fxColor, float startRotation, bool isHitCoconut, Color splashColor)
    {
        if (mBaseSizes.Length != Particles.Count)
        {
            mBaseSizes = new MinMax[Particles.Count];
            for (int i = 0; i < Particles.Count; i++) mBaseSizes[i] = Particles[i].StartSize;
        }
        bool tinted = splashColor != Color.White;
        for (int i = 0; i < Particles.Count; i++)
        {
            var ps = Particles[i];
            if (isHitCoconut)
            {
                ps.Visible = false;
                ps.Clear();
                continue;
            }
            ps.Visible = true;
            // The angle formula counts clockwise; the engine's angles run counter-clockwise.
            float a = -(130f - startRotation) + StreakAngleOffset;
            ps.StartRotation = new MinMax(a, a);
            ps.StartColor = splashColor;
            var size = mBaseSizes[i];
            ps.StartSize = tinted ? new MinMax(size.Min * 1.5f, size.Max * 1.5f) : size;
        }
        for (int i = 0; i < ChangeColorParticles.Count; i++)
        {
            var ps = ChangeColorParticles[i];
            ps.StartColor = new Color(fxColor.R, fxColor.G, fxColor.B, ps.StartColor.A);
        }
        Transform.Rotation = startRotation + 390f;
        Restart(Lifetime);
    }
}
