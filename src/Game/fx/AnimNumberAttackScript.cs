using System.Numerics;
using Hearth;
using Vorn;

namespace Vorn2D;

/// <summary>A floating damage number: pops, drifts up (fast at first, slowing), fades, destroys itself.</summary>
public sealed class AnimNumberAttackScript : Vorn2DBase
{
    public const float MAX_FONT_SIZE = 128f;

    public float durationMin;
    public float durationMax;
    public float speedX;
    public float speedY;
    public Vector2 range;
    public float fontSize;
    public float fontSizeStep;
    public Text? txt;
    public float duration;
    public float ticks;

    /// <summary>The amount shown (hits that joined this number added up), when the crowd made it.</summary>
    public BigInteger amount;
    /// <summary>The template this number came from: only hits of the same kind join it.</summary>
    public string? kind;
    /// <summary>Game seconds when it appeared.</summary>
    public double bornAt;
    /// <summary>Fading out early to make room for newer numbers.</summary>
    public bool isLeaving;

    // Made once per copy: the numbers are kept and handed out again, one per hit.
    private Action? _onPopDone;
    private Action? _destroy;

    public void Init(Node parent, string v)
    {
        Node.SetParent(parent);
        Node.Rect.LocalScale = Vector3.Zero;
        var random = Runtime.Random;
        float a = random.Range(range.X, range.Y);
        float b = random.Range(range.X, range.Y);
        Node.Rect.LocalPosition = new Vector3(a, b, 0);

        txt = Node.GetBehaviour<Text>();
        SetText(v);

        duration = random.Range(durationMin, durationMax);
        ticks = 0;

        var seq = Runtime.Tweens.Sequence(Node).Recyclable();
        seq.Append(Node.TweenScale(1.5f, 0.1f));
        seq.Append(Node.TweenScale(1f, 0.1f));
        seq.AppendCallback(_onPopDone ??= OnPopDone);
        _destroy ??= Node.Destroy;
        // The fade and the destroy call start when the pop ends, often in a frame without a hit: have one of each
        // ready for every number still popping, so that frame makes nothing.
        int popping = 0;
        var numbers = parent.Children;
        for (int i = 0; i < numbers.Count; i++)
            if (numbers[i].IsAlive && numbers[i].GetBehaviour<AnimNumberAttackScript>() is { isInited: false }) popping++;
        Runtime.Tweens.Reserve(fades: popping, calls: popping);
    }

    /// <summary>Shows an amount (formatted here) and keeps it, so later hits can join it.</summary>
    public void Init(Node parent, BigInteger v)
    {
        amount = v;
        Init(parent, AmountText.Label(parent.Runtime ?? Runtime, v));
    }

    /// <summary>A hit joins this number: it shows the sum, sized by the sum's unit like any number.</summary>
    public void Add(BigInteger v)
    {
        amount += v;
        SetText(AmountText.Label(Runtime, amount));
    }

    private void SetText(string v)
    {
        if (txt == null) return;
        AmountText.Set(txt, v);
        // Bigger units read bigger, but never past what still fits on the enemy.
        txt.FontSize = Math.Min(fontSize + fontSizeStep * VornExtensions.GetNumberEndUnitsIndex(v), MAX_FONT_SIZE);
    }

    /// <summary>Fades out over <paramref name="seconds"/> from wherever it is (still rising), then is gone.</summary>
    public void Leave(float seconds)
    {
        if (isLeaving || !IsAlive) return;
        isLeaving = true;
        Node.KillTweens();
        if (!isInited)
        {
            // Cut short mid-pop: at its normal size, rising from here.
            Node.Rect.LocalScale = Vector3.One;
            ticks = 0;
        }
        isInited = true;
        txt?.TweenFade(0f, seconds).Recyclable();
        Runtime.Tweens.Call(seconds, _destroy ??= Node.Destroy, Node).Recyclable();
    }

    private void OnPopDone()
    {
        txt?.TweenFade(0f, duration).Recyclable();
        Runtime.Tweens.Call(duration, _destroy!, Node).Recyclable();
        isInited = true;
    }

    // Back on the template's shelf and out again: it waits for Init like a new one (the text's colour comes back by itself).
    protected override void OnReuse()
    {
        isInited = false;
        isLeaving = false;
        ticks = 0;
    }

    protected override void OnFrame()
    {
        if (!isInited) return;
        ticks += Runtime.Clock.DeltaTime;
        float r = duration * 0.5f - ticks;
        if (r <= 0) return;
        // Not scaled by the frame time on purpose: the rise is tuned per frame on the template.
        var p = Node.Rect.LocalPosition;
        Node.Rect.LocalPosition = new Vector3(p.X, p.Y + r * speedY, p.Z);
    }
}
