using System.Numerics;

namespace Hearth;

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
