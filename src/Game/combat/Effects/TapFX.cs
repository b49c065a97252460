using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>The burst where a tap lands: a ring and sparks, back to its pool after 1 s.</summary>
public class TapFX : PooledObject
{
}
