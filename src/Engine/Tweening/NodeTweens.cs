using System.Numerics;

namespace Hearth;

// Kinds kept for reuse take their target through a field, so a finished one can be pointed at a new one.
internal sealed class ScaleTween : ValueTween<Vector3>
{
    internal Node Node = null!;
    protected override Vector3 Read() => Node.Rect.LocalScale;
    protected override void Write(Vector3 v) => Node.Rect.LocalScale = v;
    protected override Vector3 Mix(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
}

internal sealed class LocalMoveTween(Node node) : ValueTween<Vector3>
{
    protected override Vector3 Read() => node.Rect.LocalPosition;
    protected override void Write(Vector3 v) => node.Rect.LocalPosition = v;
    protected override Vector3 Mix(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, t);
}

/// <summary>Moves one axis of the local position and leaves the others to whoever else moves them.</summary>
internal sealed class LocalAxisMoveTween(Node node, int axis) : ValueTween<float>
{
    protected override float Read()
    {
        var p = node.Rect.LocalPosition;
        return axis == 0 ? p.X : axis == 1 ? p.Y : p.Z;
    }

    protected override void Write(float v)
    {
        var p = node.Rect.LocalPosition;
        if (axis == 0) p.X = v; else if (axis == 1) p.Y = v; else p.Z = v;
        node.Rect.LocalPosition = p;
    }

    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class AnchoredMoveTween(Node node) : ValueTween<Vector2>
{
    protected override Vector2 Read() => node.Rect.AnchoredPosition;
    protected override void Write(Vector2 v) => node.Rect.AnchoredPosition = v;
    protected override Vector2 Mix(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, t);
}

/// <summary>Turns about z by angle, so a full turn (0 to 360) really spins.</summary>
internal sealed class RotateZTween(Node node) : ValueTween<float>
{
    protected override float Read() => node.Rect.RotationZ;
    protected override void Write(float v) => node.Rect.RotationZ = v;
    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class RotateTween(Node node) : ValueTween<Quaternion>
{
    protected override Quaternion Read() => node.Rect.LocalRotation;
    protected override void Write(Quaternion v) => node.Rect.LocalRotation = v;
    protected override Quaternion Mix(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
}

internal sealed class GroupAlphaTween(Node node) : ValueTween<float>
{
    protected override float Read() => node.GroupAlpha;
    protected override void Write(float v) => node.GroupAlpha = v;
    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}
