using System.Numerics;
using Hearth;
using Vorn;

namespace Vorn2D;

/// <summary>
/// Keeps the floating damage numbers over the enemy readable when hits come faster than numbers fade: a hit landing
/// within <see cref="mergeSeconds"/> of the newest number of its kind adds to that number, and past
/// <see cref="maxAlive"/> numbers the oldest fade out quickly to make room. Each number still follows its own rules
/// (pop, size by unit, rise, fade), except that numbers up at the same time stack: after every frame's rise and
/// pop, each is kept clear above the one below it, so a newer (faster rising) number pushes the older ones up
/// rather than run through them. Sits on the numbers' parent; its values are settings of the scene.
/// </summary>
public sealed class DamageNumberCrowd : Behaviour
{
    /// <summary>Numbers on screen at once (not counting those already fading out to make room).</summary>
    public int maxAlive;
    /// <summary>Game seconds after a number appears during which a hit of the same kind joins it.</summary>
    public float mergeSeconds;
    /// <summary>How long a number pushed out by newer ones takes to fade.</summary>
    public float leaveSeconds;

    // Oldest first; destroyed ones are dropped as new hits come.
    private readonly List<AnimNumberAttackScript> _numbers = new(16);

    /// <summary>Numbers this crowd shows right now, oldest first (leaving ones included).</summary>
    public IReadOnlyList<AnimNumberAttackScript> Numbers
    {
        get
        {
            Prune();
            return _numbers;
        }
    }

    /// <summary>Shows a hit of <paramref name="amount"/> with the number template <paramref name="template"/>.</summary>
    public void Show(string template, BigInteger amount, Func<string, Node?> create)
    {
        Prune();
        double now = Runtime.Clock.Time;
        for (int i = _numbers.Count - 1; i >= 0; i--)
        {
            var s = _numbers[i];
            if (s.kind != template) continue;
            if (!s.isLeaving && now - s.bornAt <= mergeSeconds)
            {
                s.Add(amount);
                return;
            }
            break;
        }

        var n = create(template);
        var made = n?.GetBehaviour<AnimNumberAttackScript>();
        if (made == null) { n?.Destroy(); return; }
        made.Init(Node, amount);
        made.kind = template;
        made.bornAt = now;
        _numbers.Remove(made);
        _numbers.Add(made);

        int staying = 0;
        for (int i = 0; i < _numbers.Count; i++) if (!_numbers[i].isLeaving) staying++;
        for (int i = 0; i < _numbers.Count && staying > maxAlive; i++)
        {
            if (_numbers[i].isLeaving) continue;
            _numbers[i].Leave(leaveSeconds);
            staying--;
        }
    }

    /// <summary>Design units kept free between two stacked numbers.</summary>
    public const float StackGap = 6f;

    // Scratch for the stacking pass, sorted lowest first.
    private AnimNumberAttackScript[] _byHeight = new AnimNumberAttackScript[16];

    protected override void OnLateFrame()
    {
        Prune();
        int n = _numbers.Count;
        if (n < 2) return;
        if (_byHeight.Length < n) _byHeight = new AnimNumberAttackScript[n * 2];
        for (int i = 0; i < n; i++)
        {
            // Insertion by height: a handful of numbers, and no allocation in the frame.
            var s = _numbers[i];
            float y = s.Node.Rect.LocalPosition.Y;
            int j = i;
            while (j > 0 && _byHeight[j - 1].Node.Rect.LocalPosition.Y > y) { _byHeight[j] = _byHeight[j - 1]; j--; }
            _byHeight[j] = s;
        }
        float top = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            var s = _byHeight[i];
            float half = HalfHeight(s);
            var p = s.Node.Rect.LocalPosition;
            if (p.Y - half < top + StackGap) s.Node.Rect.LocalPosition = p with { Y = top + StackGap + half };
            top = s.Node.Rect.LocalPosition.Y + half;
        }
        Array.Clear(_byHeight, 0, n);
    }

    /// <summary>
    /// Half the height a number takes on screen: its size (the window may draw a pixel font up to 15% larger to keep
    /// it crisp) at its pop scale, with the outline round it.
    /// </summary>
    public static float HalfHeight(AnimNumberAttackScript s)
    {
        var t = s.txt;
        if (t == null) return 0;
        return (t.FontSize * 1.15f * MathF.Abs(s.Node.Rect.LocalScale.Y) + 2 * t.OutlineWidth) / 2;
    }

    private void Prune()
    {
        for (int i = _numbers.Count - 1; i >= 0; i--)
            if (!_numbers[i].IsAlive || _numbers[i].Node.Parent != Node) _numbers.RemoveAt(i);
    }
}
