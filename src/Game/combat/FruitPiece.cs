using System.Numerics;
using Quenmarrow.Engine;

#pragma warning disable CS0169, CS0649, CS0414 // filled in as the pieces land

namespace Quenmarrow;

/// <summary>A piece cut off the food: it flies off under gravity, spinning, and is removed below the screen.</summary>
public class FruitPiece : Component
{
    private Vector2 mVelocity;
    private float mAngleVelocity;

    public Vector2 Velocity => mVelocity;
    public float AngleVelocity => mAngleVelocity;

    public void Init(Vector2 direction) { }
}
