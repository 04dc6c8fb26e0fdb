/*
 * Puts a node's local scale, rotation and position back to neutral, relative to its parent.
 */
using System.Numerics;
using Hearth;

namespace Vorn2D;

public static class VornMonoExtensions
{
    public static void ResetTransform(Node trans)
    {
        trans.Rect.LocalScale = Vector3.One;
        trans.Rect.LocalRotation = Quaternion.Identity;
        trans.Rect.LocalPosition = Vector3.Zero;
    }
}
