using System.Numerics;

namespace Hearth;

/// <summary>
/// Stacks the active children top to bottom (each keeps its own height, stretched to the width) and sizes the
/// node to fit them, so a scroll area's content grows with its list.
/// </summary>
public sealed class VerticalLayout : Behaviour
{
    private int _lastCount = -1;

    public float Spacing { get; set; } = 12f;
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public float PaddingSide { get; set; }

    /// <summary>Lays the children out again on the next late step (after adding or resizing children).</summary>
    public void MarkDirty() => _lastCount = -1;

    protected internal override void OnCreate() => Layout();

    protected internal override void OnLateFrame()
    {
        if (Node.Children.Count != _lastCount) Layout();
    }

    public void Layout()
    {
        var children = Node.Children;
        _lastCount = children.Count;
        float y = PaddingTop;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.ActiveSelf || c.IsDestroyed) continue;
            float h = c.Rect.Size.Y;
            c.Rect.AnchorMin = new Vector2(0, 1);
            c.Rect.AnchorMax = new Vector2(1, 1);
            c.Rect.Pivot = new Vector2(0.5f, 1);
            c.Rect.OffsetMin = new Vector2(PaddingSide, -y - h);
            c.Rect.OffsetMax = new Vector2(-PaddingSide, -y);
            y += h + Spacing;
        }
        if (children.Count > 0) y -= Spacing;
        y += PaddingBottom;
        var size = Node.Rect.Size;
        Node.Rect.SetSize(size.X, Math.Max(0, y));
    }
}
