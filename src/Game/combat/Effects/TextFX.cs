using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>A floating number (damage) that rises 1.2 units and goes back to its pool.</summary>
public class TextFX : PooledObject
{
    public void Init(string text, Vector3 position, Color color, int fontSize)
    {
    }
}
