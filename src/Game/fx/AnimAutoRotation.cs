using System.Numerics;
using Hearth;

namespace Vorn2D;

/// <summary>Spins its object a fixed number of degrees every frame (not per second: it is tuned on the template).</summary>
public sealed class AnimAutoRotation : Vorn2DBase
{
    public float speedX;
    public float speedY;
    public float speedZ;

    protected override void OnFirstFrame()
    {
        Node.Rect.LocalRotation = Quaternion.Identity;
    }

    protected override void OnFrame()
    {
        const float rad = MathF.PI / 180f;
        var step = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speedZ * rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, speedX * rad)
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitY, speedY * rad);
        // Multiplying on the right turns about the object's own axes.
        Node.Rect.LocalRotation = Quaternion.Normalize(Node.Rect.LocalRotation * step);
    }
}
