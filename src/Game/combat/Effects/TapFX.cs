namespace Quenmarrow;

/// <summary>The burst where a tap lands: a ring and sparks; back to its pool after 1 s.</summary>
public class TapFX : TimedFX
{
    public TapFX()
    {
        Lifetime = 1f;
    }
}
