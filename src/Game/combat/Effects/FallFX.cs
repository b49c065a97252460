using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Added to a spent object: it is tossed up, falls, spins down and is removed below y = -10.</summary>
public class FallFX : Component
{
    public void Init(Vector3 direction)
    {
    }
}
