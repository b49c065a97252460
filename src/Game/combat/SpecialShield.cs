using Quenmarrow.Engine;

#pragma warning disable CS0169, CS0649, CS0414 // filled in as the pieces land

namespace Quenmarrow;

/// <summary>A boss's indestructible shield: it turns around the boss and plain knives bounce off it.</summary>
public class SpecialShield : Component
{
    private SpriteRenderer? mRenderer;
    private float mInitScale = 1f;
    private Tween? mScaleFX;

    public eSpecialShiedSize Size;

    public void Init(SpecialShiedConfig config) { }

    /// <summary>A knife bounced off: the shield pulses and takes no damage.</summary>
    public void OnKnifeHit(KnifeController knife) { }

    public void OnEnemyDestroyed() { }
}
