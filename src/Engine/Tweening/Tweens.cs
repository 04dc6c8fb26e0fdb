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

/// <summary>Tweens of a graphic also stop when just the graphic is destroyed.</summary>
internal sealed class AlphaTween : ValueTween<float>
{
    internal Graphic Graphic = null!;
    internal override bool TargetGone() => base.TargetGone() || !Graphic.IsAlive;
    protected override float Read() => Graphic.Alpha;
    protected override void Write(float v) => Graphic.Alpha = v;
    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}

internal sealed class ColorTween(Graphic graphic) : ValueTween<Color>
{
    internal override bool TargetGone() => base.TargetGone() || !graphic.IsAlive;
    protected override Color Read() => graphic.Color;
    protected override void Write(Color v) => graphic.Color = v;
    protected override Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}

internal sealed class FillTween(Image image) : ValueTween<float>
{
    internal override bool TargetGone() => base.TargetGone() || !image.IsAlive;
    protected override float Read() => image.FillAmount;
    protected override void Write(float v) => image.FillAmount = v;
    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>A number handed to a setter every frame (counters, material floats).</summary>
internal sealed class FloatTween(Action<float> apply) : ValueTween<float>
{
    protected override float Read() => From;
    protected override void Write(float v) => apply(v);
    protected override float Mix(float a, float b, float t) => a + (b - a) * t;
}

/// <summary>Nothing moves; it just waits out its duration (delayed calls).</summary>
internal sealed class WaitTween : Tween
{
    internal override bool Play(float local) => local >= Duration;
}

/// <summary>
/// Jolts the local position around its start: a new direction every 1/vibrato seconds, each roughly opposite the
/// last (randomness widens the spread, in degrees), shrinking to nothing when fading out. Ends exactly at the start.
/// </summary>
internal sealed class ShakeTween : Tween
{
    // Set again each time it is handed out (shakes are kept for reuse like the other kinds).
    private Node _node = null!;
    private Vector3 _strength;
    private float _randomness;
    private bool _snapping;
    private bool _fadeOut;
    private uint _seed;
    private int _steps;
    private Vector3 _start;

    internal void Setup(Node node, float duration, Vector3 strength, int vibrato, float randomness, bool snapping, bool fadeOut, uint seed)
    {
        _node = node;
        Duration = duration;
        _strength = strength;
        _randomness = Math.Clamp(randomness, 0f, 180f);
        _snapping = snapping;
        _fadeOut = fadeOut;
        _seed = seed;
        _steps = Math.Max(1, (int)MathF.Round(Math.Max(1, vibrato) * Math.Max(duration, 0f)));
        _start = Vector3.Zero;
        Easing = Easing.Linear;
    }

    internal override void Clear()
    {
        base.Clear();
        _node = null!;
    }

    protected override void Begin() => _start = _node.Rect.LocalPosition;

    internal override bool Play(float local)
    {
        if (Duration <= 0f || local >= Duration)
        {
            _node.Rect.LocalPosition = _start;
            return true;
        }
        float s = EasingCurves.Evaluate(Easing, local / Duration) * _steps;
        int k = (int)s;
        var offset = Vector3.Lerp(Offset(k), Offset(k + 1), s - k);
        var p = _start + offset;
        if (_snapping) p = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), p.Z);
        _node.Rect.LocalPosition = p;
        return false;
    }

    private Vector3 Offset(int k)
    {
        // Rest at both ends so the shake starts and stops without a jump.
        if (k <= 0 || k >= _steps) return Vector3.Zero;
        float fade = _fadeOut ? 1f - k / (float)_steps : 1f;
        float angle = Hash(0) * 360f + k * 180f + (Hash(k) * 2f - 1f) * _randomness;
        float rad = angle * MathF.PI / 180f;
        float z = _strength.Z * (Hash(k + 7919) * 2f - 1f);
        return new Vector3(MathF.Cos(rad) * _strength.X, MathF.Sin(rad) * _strength.Y, z) * fade;
    }

    private float Hash(int k)
    {
        uint h = _seed ^ ((uint)k * 0x9E3779B1u);
        h ^= h >> 16; h *= 0x7FEB352Du; h ^= h >> 15; h *= 0x846CA68Bu; h ^= h >> 16;
        return (h & 0xFFFFFF) / 16777216f;
    }
}
