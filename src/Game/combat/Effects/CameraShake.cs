using System.Numerics;
using Quenmarrow.Engine;

namespace Quenmarrow;

/// <summary>Shakes the camera's drawing offset and flashes the screen white.</summary>
public class CameraShake : Component
{
    public void ShakeCamera(Vector3 dir)
    {
    }

    public void ShakeCamera()
    {
    }

    public void Flash(float duration, float alpha)
    {
    }
}
