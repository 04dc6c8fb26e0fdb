using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// The achievements panel (A, or the Awards button): every achievement with its icon, what it takes and how far the
/// player is; earned ones lit, locked ones dimmed. Each row can hold the focus ring, and the list follows the ring;
/// the wheel, a drag and Page Up/Down, Home and End scroll it too.
/// </summary>
public sealed class AchievementsOverlay : Behaviour
{
    public const float RowHeight = 132f, ViewHeight = 1250f;
    public const string IconPath = "Sprites/achievements/";

    private static readonly Color LockedTint = new(0.32f, 0.33f, 0.42f, 1f);
    private static readonly Color Bar = Color.Hex("#5ec8f2");

    private readonly List<Row> _rows = new();
    private Text _count = null!;
    private float _refreshIn;
    private Button? _followed;

    /// <summary>The list's scroll area (keys move it).</summary>
    public ScrollArea Scroll { get; private set; } = null!;

    /// <summary>The X in the corner.</summary>
    public Button CloseButton { get; private set; } = null!;

    private sealed record Row(Achievement A, Button Button, Image Plate, Image Icon, Text Name, Text Condition, Text Status, Image BarBack, Image BarFill);

    public static AchievementsOverlay Build(Node parent, Action close)
    {
        var layer = new Node("desktop_achievements");
        layer.Rect.Stretch();
        layer.SetParent(parent);
        // The dim space closes; it lies beside the panel, not under it, so a press on the panel never reaches it.
        var dim = new Node("dim");
        dim.Rect.Stretch();
        dim.SetParent(layer);
        dim.AddBehaviour(new Image { Color = OverlayKit.Dim, TakesPointer = true });
        dim.AddBehaviour(new Button()).Clicked.Add(close);
        var o = layer.AddBehaviour(new AchievementsOverlay());
        var panelImage = OverlayKit.Box(layer, "panel", 980, 1640, 0, 0, OverlayKit.Panel);
        panelImage.TakesPointer = true;
        var panel = panelImage.Node;
        OverlayKit.Label(panel, "title", "ACHIEVEMENTS", 72, OverlayKit.Title, TextAlign.MiddleCenter, 760, 100, 0, 740);
        o._count = OverlayKit.Label(panel, "count", "", 38, OverlayKit.Coin, TextAlign.MiddleCenter, 900, 56, 0, 660);

        var closeBox = OverlayKit.Box(panel, "btn_close", 96, 96, 420, 740, OverlayKit.Inner);
        closeBox.TakesPointer = true;
        o.CloseButton = closeBox.Node.AddBehaviour(new Button());
        o.CloseButton.Clicked.Add(close);
        OverlayKit.Label(closeBox.Node, "x", "X", 56, OverlayKit.Body, TextAlign.MiddleCenter, 90, 90, 0, 0);

        var view = new Node("list");
        view.Rect.Center(920, ViewHeight, 0, -15);
        view.SetParent(panel);
        view.AddBehaviour(new Image { Color = OverlayKit.Inner, TakesPointer = true });
        var content = new Node("content");
        content.Rect.Anchors(new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.SetParent(view);
        content.AddBehaviour(new VerticalLayout { Spacing = 8, PaddingTop = 10, PaddingBottom = 10, PaddingSide = 10 });
        o.Scroll = view.AddBehaviour(new ScrollArea { Content = content });
        foreach (var a in AchievementTable.All) o._rows.Add(o.BuildRow(content, a));

        OverlayKit.Label(panel, "hint", "A, Esc, the X or a click outside closes this", 30, OverlayKit.Muted, TextAlign.MiddleCenter, 900, 44, 0, -700);
        OverlayKit.Label(panel, "hint_scroll", "Arrows walk the list; wheel, drag or Page Up / Down scroll", 30, OverlayKit.Muted, TextAlign.MiddleCenter, 900, 44, 0, -750);
        o.Refresh();
        return o;
    }

    private Row BuildRow(Node content, Achievement a)
    {
        var n = new Node("row_" + a.Id);
        n.Rect.SetSize(900, RowHeight);
        n.SetParent(content);
        // A row takes the pointer and is a button with nothing to do: the focus ring can stand on it.
        var plate = n.AddBehaviour(new Image { Color = OverlayKit.Panel, TakesPointer = true });
        var button = n.AddBehaviour(new Button());
        var icon = Icon(n, a, earned: false, 112, -380, 0);
        var name = OverlayKit.Label(n, "name", a.Name, 42, OverlayKit.Body, TextAlign.MiddleLeft, 500, 56, -60, 26);
        // Written in the world's notation by the first refresh.
        var conditionLabel = OverlayKit.Label(n, "condition", a.Condition, 30, OverlayKit.Muted, TextAlign.MiddleLeft, 500, 44, -60, -28);
        AmountText.Set(conditionLabel, a.Condition);
        var status = OverlayKit.Label(n, "status", "", 32, OverlayKit.Body, TextAlign.MiddleRight, 230, 48, 320, 22);
        var back = OverlayKit.Box(n, "bar", 230, 16, 320, -28, OverlayKit.Outline);
        var fill = new Node("fill");
        fill.Rect.Anchors(Vector2.Zero, new Vector2(0, 1), Vector2.Zero, Vector2.Zero);
        fill.SetParent(back.Node);
        var fillImage = fill.AddBehaviour(new Image { Color = Bar, TakesPointer = false });
        return new Row(a, button, plate, icon, name, conditionLabel, status, back, fillImage);
    }

    /// <summary>An achievement's icon; a locked one is drawn dimmed.</summary>
    public static Image Icon(Node parent, Achievement a, bool earned, float size, float x, float y)
    {
        var n = new Node("icon");
        n.Rect.Center(size, size, x, y);
        n.SetParent(parent);
        var sprite = (parent.Runtime ?? World.Runtime)?.Resources.GetSprite(IconPath + a.Id, logMissing: false);
        return n.AddBehaviour(new Image { Sprite = sprite, PreserveAspect = true, TakesPointer = false, Color = earned ? Color.White : LockedTint });
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        float step = 0;
        if (input.IsKeyPressed(Key.Down) || input.IsPadPressed(PadButton.DpadDown)) step += RowHeight + 8;
        if (input.IsKeyPressed(Key.Up) || input.IsPadPressed(PadButton.DpadUp)) step -= RowHeight + 8;
        if (input.IsKeyPressed(Key.PageDown)) step += ViewHeight - RowHeight;
        if (input.IsKeyPressed(Key.PageUp)) step -= ViewHeight - RowHeight;
        if (input.IsKeyPressed(Key.Home)) step = -Scroll.MaxOffset;
        if (input.IsKeyPressed(Key.End)) step = Scroll.MaxOffset;
        if (step != 0) Scroll.Offset += step;
        // When the ring moves (its keys run first), its row and the one beyond it come into view; scrolling by
        // other means leaves the ring where it is.
        var focused = Runtime.Services.Get<KeyFocus>()?.Focused as Button;
        if (focused != null && focused != _followed) FollowFocus(focused);
        _followed = focused;
        _refreshIn -= Runtime.Clock.UnscaledDeltaTime;
        if (_refreshIn <= 0) Refresh();
    }

    private void FollowFocus(Button focused)
    {
        int i = _rows.FindIndex(r => r.Button == focused);
        if (i < 0) return;
        const float pitch = RowHeight + 8;
        float top = 10 + i * pitch, bottom = top + RowHeight;
        if (bottom + pitch > Scroll.Offset + ViewHeight) Scroll.Offset = bottom + pitch - ViewHeight;
        else if (top - pitch < Scroll.Offset) Scroll.Offset = top - pitch;
    }

    public void Refresh()
    {
        _refreshIn = 0.5f;
        var mine = Achievements.Of(Runtime);
        _count.Value = string.Format(CultureInfo.InvariantCulture, "{0} of {1} earned", mine.EarnedCount, AchievementTable.All.Count);
        var now = AchievementFigures.Read(Runtime);
        foreach (var r in _rows)
        {
            bool earned = mine.IsEarned(r.A.Id);
            r.Icon.Color = earned ? Color.White : LockedTint;
            r.Plate.Color = earned ? Color.Hex("#3a3f6e") : OverlayKit.Panel;
            r.Name.Color = earned ? OverlayKit.Title : OverlayKit.Body;
            var figure = now?.Of(r.A.Kind) ?? BigInteger.Zero;
            var notation = DesktopPrefs.Of(Runtime).Notation;
            string status = earned ? "Earned" : r.A.Progress(figure, notation);
            string condition = r.A.ConditionIn(notation);
            if (r.Condition.Value != condition) AmountText.Set(r.Condition, condition);
            if (r.Status.Value != status) AmountText.Set(r.Status, status);
            r.Status.Color = earned ? OverlayKit.Title : OverlayKit.Body;
            float share = earned ? 1f : r.A.Share(figure);
            r.BarFill.Color = earned ? OverlayKit.Title : Bar;
            r.BarFill.Node.Rect.AnchorMax = new Vector2(share, 1);
        }
    }

    /// <summary>The row of an achievement (for tests and the screenshot tool).</summary>
    public (string Status, bool Lit) RowOf(string id)
    {
        var r = _rows.First(x => x.A.Id == id);
        return (r.Status.Value, r.Icon.Color == Color.White);
    }
}
