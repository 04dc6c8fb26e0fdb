using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// A highlight moved through the hero list's purchase buttons by the pad or the arrow keys; the list scrolls so
/// the highlighted one stays in view, and a press presses it as a click would.
/// </summary>
public sealed class ListFocus
{
    private Node? _frame;

    /// <summary>Index in the hero list of the highlighted hero; -1 before the first move.</summary>
    public int Index { get; private set; } = -1;

    public UIHeroItem? Current(HomeMainUI ui) =>
        ui.listHero != null && Index >= 0 && Index < ui.listHero.Count ? ui.listHero[Index].GetBehaviour<UIHeroItem>() : null;

    public void Move(HomeMainUI ui, int step)
    {
        if (ui.listHero == null || ui.listHero.Count == 0) return;
        // The first move lands on the first hero in view, not at the top of a list scrolled away.
        Index = Index < 0 ? FirstInView(ui) : Math.Clamp(Index + step, 0, ui.listHero.Count - 1);
        var item = ui.listHero[Index];
        var scroll = ui.goListHero.GetBehaviour<ScrollArea>();
        if (scroll != null) ScrollIntoView(scroll, item);
        ShowFrame(ui);
    }

    /// <summary>Presses the highlighted hero's unlock or level-up button.</summary>
    public bool Press(HomeMainUI ui)
    {
        var item = Current(ui);
        if (item == null) { Move(ui, 0); return false; }
        return item.TryPurchase();
    }

    private static int FirstInView(HomeMainUI ui)
    {
        var (min, max) = ui.goListHero.Rect.WorldBounds;
        for (int i = 0; i < ui.listHero!.Count; i++)
        {
            var (a, b) = ui.listHero[i].Rect.WorldBounds;
            if (a.Y >= min.Y - 1 && b.Y <= max.Y + 1) return i;
        }
        return 0;
    }

    /// <summary>Scrolls the least that shows the whole of <paramref name="item"/>.</summary>
    public static void ScrollIntoView(ScrollArea scroll, Node item)
    {
        const float pad = 12;
        var (vMin, vMax) = scroll.Node.Rect.WorldBounds;
        var (iMin, iMax) = item.Rect.WorldBounds;
        // A larger offset moves the content up.
        if (iMin.Y < vMin.Y) scroll.ScrollTo(scroll.Offset + (vMin.Y - iMin.Y) + pad);
        else if (iMax.Y > vMax.Y) scroll.ScrollTo(scroll.Offset - (iMax.Y - vMax.Y) - pad);
    }

    private void ShowFrame(HomeMainUI ui)
    {
        var item = Current(ui);
        if (item == null) return;
        var target = item.cache.info.level == 0 ? item.btnUnlock.Node : item.btnLevelUp.Node;
        if (_frame == null || !_frame.IsAlive) _frame = BuildFrame();
        _frame.SetParent(target);
        _frame.SetActive(true);
        _frame.Rect.Stretch(-8);
        _frame.SetAsLastSibling();
    }

    /// <summary>Hides the highlight while the ring is elsewhere; the next move shows it again.</summary>
    public void HideFrame() => _frame?.SetActive(false);

    private static Node BuildFrame()
    {
        var n = new Node("pad_highlight");
        var gold = new Color(1f, 0.84f, 0.25f, 1f);
        // Four bars round the button: a frame that leaves the button readable.
        Bar(n, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -8), Vector2.Zero, gold);
        Bar(n, Vector2.Zero, new Vector2(1, 0), Vector2.Zero, new Vector2(0, 8), gold);
        Bar(n, Vector2.Zero, new Vector2(0, 1), Vector2.Zero, new Vector2(8, 0), gold);
        Bar(n, new Vector2(1, 0), Vector2.One, new Vector2(-8, 0), Vector2.Zero, gold);
        return n;
    }

    private static void Bar(Node parent, Vector2 aMin, Vector2 aMax, Vector2 oMin, Vector2 oMax, Color c)
    {
        var b = new Node("bar");
        b.Rect.Anchors(aMin, aMax, oMin, oMax);
        b.AddBehaviour(new Image { Color = c, TakesPointer = false });
        b.SetParent(parent);
    }
}
