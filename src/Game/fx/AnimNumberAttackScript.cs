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
        if (txt != null)
        {
            txt.Value = v;
            // Bigger units read bigger, but never past what still fits on the enemy.
            txt.FontSize = Math.Min(fontSize + fontSizeStep * VornExtensions.GetNumberEndUnitsIndex(v), MAX_FONT_SIZE);
        }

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
