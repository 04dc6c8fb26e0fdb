using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>The marker to a hero further down the list that can be bought or unlocked.</summary>
public sealed partial class HomeExtras
{
    /// <summary>Height of the strip the marker takes from the bottom of the list while it shows.</summary>
    public const float MarkerStrip = 96;

    private Node? _markerStrip;
    private float _listBottom;

    private void BuildMarker(HomeMainUI ui)
    {
        // The marker sits in a strip the list gives up while it shows, so it never covers a row's name; a strip of
        // the list's own colour, just above the list in drawing order (under the panels and boxes).
        var list = ui.goListHero;
        _listBottom = list.Rect.OffsetMin.Y;
        var strip = new Node("next_hero_strip");
        strip.Rect.Anchors(list.Rect.AnchorMin, new Vector2(list.Rect.AnchorMax.X, list.Rect.AnchorMin.Y),
            new Vector2(list.Rect.OffsetMin.X, _listBottom), new Vector2(list.Rect.OffsetMax.X, _listBottom + MarkerStrip));
        strip.AddBehaviour(new Image { Color = list.GetBehaviour<Image>()?.Color ?? new Color(0.06f, 0.07f, 0.16f, 1f), TakesPointer = true });
        if (list.Parent != null)
        {
            strip.SetParent(list.Parent);
            strip.SetSiblingIndex(list.SiblingIndex + 1);
        }
        strip.SetActive(false);
        _markerStrip = strip;

        var n = new Node("next_hero_marker");
        n.Rect.Center(620, 76);
        n.SetParent(strip);
        n.AddBehaviour(new Image { Color = new Color(0.85f, 0.55f, 0.1f, 0.95f), TakesPointer = true });
        _marker = n.AddBehaviour(new Button());
        _marker.Clicked.Add(OnMarker);
        _markerText = Label(n, "text", 34, new Color(1f, 0.98f, 0.9f, 1f), TextAlign.MiddleCenter, 520, 64);
        _markerText.Node.Rect.Center(520, 64, 20, 0);
        var arrow = Runtime.Resources.GetSprite("Sprites/ui/icon_arrow_up", logMissing: false);
        if (arrow != null)
        {
            Icon(n, arrow, new Vector2(-270, 0), MathF.PI);
            _markerArrow = n.Children[^1];
            _markerArrow.Rect.Center(48, 48, -270, 0);
        }
    }

    private void ShowMarker(HomeMainUI ui, bool on)
    {
        if (_markerStrip == null || _markerStrip.ActiveSelf == on) return;
        _markerStrip.SetActive(on);
        var r = ui.goListHero.Rect;
        r.OffsetMin = new Vector2(r.OffsetMin.X, _listBottom + (on ? MarkerStrip : 0));
        // A list scrolled to its end stays at its end in the taller view.
        var scroll = ui.goListHero.GetBehaviour<ScrollArea>();
        if (scroll != null) scroll.Offset = scroll.Offset;
    }

    private void RefreshMarker(HomeMainUI ui)
    {
        if (_marker == null) return;
        var (vMin, vMax) = ui.goListHero.Rect.WorldBounds;
        var rows = _rows;
        rows.Clear();
        foreach (var n in ui.listHero!)
        {
            var item = n.GetBehaviour<UIHeroItem>();
            var (a, b) = n.Rect.WorldBounds;
            bool locked = item?.cache != null && item.cache.info.level == 0;
            bool ready = item?.cache != null && (locked ? item.btnUnlock.Interactable && item.goLockState.ActiveSelf : item.btnLevelUp.Interactable && item.goActiveState.ActiveSelf);
            rows.Add(new MarkerRow(ready, locked, a.Y, b.Y));
        }
        var (index, below) = ChooseMarked(rows, vMin.Y, vMax.Y);
        MarkedIndex = index;
        if (index < 0) { ShowMarker(ui, false); return; }
        var hero = ui.listHero[index].GetBehaviour<UIHeroItem>()!.cache;
        var shown = (index, below, hero.info.level == 0);
        if (_markerStrip is { ActiveSelf: true } && shown == _markerShown) return;
        _markerShown = shown;
        string name = UIHeroItem.DisplayName?.Invoke(hero.tbl.Tid) ?? hero.tbl.Name;
        _markerText!.Value = (shown.Item3 ? "Unlock " : "Level up ") + name;
        // Always in the strip under the list; the arrow tells which way the hero is.
        if (_markerArrow != null) _markerArrow.Rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, below ? MathF.PI : 0);
        ShowMarker(ui, true);
    }

    private readonly List<MarkerRow> _rows = new(70);
    private (int, bool, bool) _markerShown = (-1, false, false);

    /// <summary>A row of the list for the marker: whether its button can be pressed now, whether that is an unlock, and its bottom and top edge.</summary>
    public readonly record struct MarkerRow(bool Ready, bool Unlock, float Bottom, float Top);

    /// <summary>
    /// The hero the marker points to, among rows out of view (their middle outside it) whose button can be pressed:
    /// the next unlock first (the step that changes most), else the nearest row below the view (the list's
    /// "further down"), else the nearest one above; -1 when there is none.
    /// </summary>
    public static (int Index, bool Below) ChooseMarked(IReadOnlyList<MarkerRow> rows, float viewBottom, float viewTop)
    {
        int below = -1, above = -1;
        for (int i = 0; i < rows.Count; i++)
        {
            var r = rows[i];
            if (!r.Ready) continue;
            float mid = (r.Bottom + r.Top) / 2;
            bool isBelow = mid < viewBottom, isAbove = mid > viewTop;
            if (!isBelow && !isAbove) continue;
            if (r.Unlock) return (i, isBelow);
            if (isBelow && below < 0) below = i;
            if (isAbove) above = i;
        }
        return below >= 0 ? (below, true) : above >= 0 ? (above, false) : (-1, false);
    }

    public void OnMarker()
    {
        var ui = _ui;
        if (ui?.listHero == null || MarkedIndex < 0 || MarkedIndex >= ui.listHero.Count) return;
        var scroll = ui.goListHero.GetBehaviour<ScrollArea>();
        if (scroll != null) ListFocus.ScrollIntoView(scroll, ui.listHero[MarkedIndex]);
        _labelsIn = 0;
    }
}
