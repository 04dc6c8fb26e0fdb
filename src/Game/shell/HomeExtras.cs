using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// The home screen's small guides, each added beside what the screen already shows: the first-steps hints, the
/// marker to a hero further down the list, what each purchase button buys (and in max mode how many levels for
/// how much), coins per second, and the victory card once the final boss has fallen.
/// </summary>
public sealed class HomeExtras : Behaviour
{
    // Labels that follow the coins are written a few times a second, not after every hit.
    public float labelEvery = 0.25f;

    private HomeMainUI? _ui;
    private FirstSteps? _steps;
    private long _tapsSeen;
    private Node? _tapHint, _unlockHint;
    private Button? _marker;
    private Text? _markerText;
    private Node? _markerArrow;
    private Text? _perSecond;
    private readonly List<(UIHeroItem Item, Text Gain)> _gains = new();
    private readonly Dictionary<UIHeroItem, GainKey> _gainKeys = new();
    private float _labelsIn;
    private bool _victoryShown;
    private float _pulse;

    public FirstSteps? Steps => _steps;
    public int MarkedIndex { get; private set; } = -1;
    public Node? TapHint => _tapHint;
    public Node? UnlockHint => _unlockHint;
    public Button? Marker => _marker;
    public Text? PerSecond => _perSecond;

    /// <summary>The gain line of a hero's row.</summary>
    public Text? GainOf(UIHeroItem item) => _gains.Find(g => g.Item == item).Gain;

    protected override void OnFrame()
    {
        var ui = HomeMngr.Instance?.UI;
        if (ui?.listHero == null) return;
        if (_ui != ui) Build(ui);
        FollowFirstSteps(ui);
        _labelsIn -= Runtime.Clock.UnscaledDeltaTime;
        if (_labelsIn <= 0)
        {
            _labelsIn = labelEvery;
            RefreshGains(ui);
            RefreshPerSecond();
            RefreshMarker(ui);
        }
        if (!_victoryShown && ui.isChangeStart)
        {
            _victoryShown = true;
            VictoryCard.Show(Runtime.Overlay);
        }
    }

    private void Build(HomeMainUI ui)
    {
        _ui = ui;
        _steps = FirstSteps.Load(Runtime.Store, FirstSteps.IsFreshSave(User.Instance));
        _tapsSeen = GameStats.Of(Runtime).Info.taps;

        _tapHint = Hint(ui.goEnemyArea, "hint_tap", "Tap the monster!", new Vector2(0.5f, 1), new Vector2(0, -975), 560, upArrows: true);
        _unlockHint = null;
        _gains.Clear();
        _gainKeys.Clear();
        foreach (var node in ui.listHero!)
        {
            var item = node.GetBehaviour<UIHeroItem>();
            if (item == null) continue;
            var t = Label(node, "txt_gain", 28, new Color(0.55f, 0.93f, 0.45f, 1f), TextAlign.MiddleLeft, 510, 40);
            t.Node.Rect.Place(new Vector2(0, 0.5f), new Vector2(510, 40), new Vector2(0, 0.5f), new Vector2(206, -72));
            _gains.Add((item, t));
            if (item.cache?.info.tid == 1)
            {
                // Above his name, in the strip the row leaves free: hero 1 is also the player's own tap.
                var note = Label(node, "txt_tap_note", 26, new Color(1f, 0.84f, 0.25f, 1f), TextAlign.MiddleLeft, 510, 32);
                note.Value = TapNote;
                note.Node.Rect.Place(new Vector2(0, 0.5f), new Vector2(510, 32), new Vector2(0, 0.5f), new Vector2(206, 78));
            }
        }

        var plate = ui.txtGold.Node.Parent;
        if (plate != null)
        {
            _perSecond = Label(plate, "txt_per_second", 26, new Color(1f, 0.93f, 0.7f, 1f), TextAlign.MiddleLeft, 380, 34);
            _perSecond.Node.Rect.Center(380, 30, 40, -38);
        }

        BuildMarker(ui);
        _labelsIn = 0;
    }

    // ---- first steps ----

    private void FollowFirstSteps(HomeMainUI ui)
    {
        var steps = _steps!;
        if (steps.Step == FirstStep.Done && _tapHint == null && _unlockHint == null) return;
        long taps = GameStats.Of(Runtime).Info.taps;
        if (taps > _tapsSeen) steps.Tapped((int)Math.Min(int.MaxValue, taps - _tapsSeen));
        _tapsSeen = taps;
        if (User.Instance.heroList.highestTid > 0) steps.Unlocked();

        SetShown(_tapHint, steps.ShowsTapHint);
        var first = FirstLocked(ui);
        bool affordable = first != null && first.btnUnlock.Interactable;
        bool showUnlock = steps.ShowsUnlockHint(affordable);
        if (showUnlock && (_unlockHint == null || !_unlockHint.IsAlive || _unlockHint.Parent != first!.Node))
        {
            _unlockHint?.Destroy();
            // In the row's middle, where a locked hero has no attack line, pointing at the button.
            _unlockHint = Hint(first!.Node, "hint_unlock", "Unlock him here!", new Vector2(0, 0.5f), new Vector2(500, -18), 400, upArrows: false, height: 64, size: 36);
        }
        SetShown(_unlockHint, showUnlock);
        if (steps.Step == FirstStep.Done)
        {
            _tapHint?.Destroy();
            _unlockHint?.Destroy();
            _tapHint = _unlockHint = null;
        }
        Pulse(_tapHint);
        Pulse(_unlockHint);
    }

    private static UIHeroItem? FirstLocked(HomeMainUI ui)
    {
        foreach (var n in ui.listHero!)
        {
            var item = n.GetBehaviour<UIHeroItem>();
            if (item?.cache != null && item.cache.info.level == 0) return item;
        }
        return null;
    }

    // A gentle breathing of the hint's size, left out under reduced motion.
    private void Pulse(Node? hint)
    {
        if (hint == null || !hint.ActiveSelf) return;
        _pulse += Runtime.Clock.UnscaledDeltaTime;
        float s = DesktopPrefs.Of(Runtime).ReducedMotion ? 1f : 1f + 0.06f * MathF.Sin(_pulse * 5f);
        hint.Rect.LocalScale = new Vector3(s, s, 1);
    }

    private static void SetShown(Node? n, bool on)
    {
        if (n != null && n.IsAlive && n.ActiveSelf != on) n.SetActive(on);
    }

    private static Node Hint(Node parent, string name, string text, Vector2 anchor, Vector2 offset, float width, bool upArrows, float height = 84, float size = 44)
    {
        var n = new Node(name);
        n.Rect.Place(anchor, new Vector2(width, height), new Vector2(0.5f, 0.5f), offset);
        n.SetParent(parent);
        n.AddBehaviour(new Image { Color = new Color(0.08f, 0.09f, 0.18f, 0.85f), TakesPointer = false });
        var t = Label(n, "text", size, new Color(1f, 0.84f, 0.25f, 1f), TextAlign.MiddleCenter, width - 40, height - 14);
        t.Value = text;
        t.Node.Rect.Stretch(6);
        var arrow = (parent.Runtime ?? World.Runtime)?.Resources.GetSprite("Sprites/ui/icon_arrow_up", logMissing: false);
        if (arrow != null)
        {
            if (upArrows)
            {
                Icon(n, arrow, new Vector2(-width / 2 - 40, 20), 0);
                Icon(n, arrow, new Vector2(width / 2 + 40, 20), 0);
            }
            else Icon(n, arrow, new Vector2(width / 2 + 36, 0), -MathF.PI / 2);
        }
        return n;
    }

    private static void Icon(Node parent, Sprite sprite, Vector2 at, float angle)
    {
        var i = new Node("arrow");
        i.Rect.Center(64, 64, at.X, at.Y);
        i.Rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
        i.AddBehaviour(new Image { Sprite = sprite, PreserveAspect = true, TakesPointer = false });
        i.SetParent(parent);
    }

    internal static Text Label(Node parent, string name, float size, Color c, TextAlign align, float w, float h)
    {
        var n = new Node(name);
        n.Rect.Center(w, h);
        n.SetParent(parent);
        return n.AddBehaviour(new Text { FontSize = size, Color = c, Alignment = align, OutlineWidth = MathF.Max(2f, size / 16f), OutlineColor = new Color(0.07f, 0.08f, 0.16f, 1f) });
    }

    // ---- what a press buys ----

    private void RefreshGains(HomeMainUI ui)
    {
        var (vMin, vMax) = ui.goListHero.Rect.WorldBounds;
        var coins = User.Instance.GetCoins();
        var prefs = DesktopPrefs.Of(Runtime);
        foreach (var (item, gain) in _gains)
        {
            if (item.cache == null) continue;
            var (a, b) = item.Node.Rect.WorldBounds;
            // Rows out of view are written when they come into view.
            if (b.Y < vMin.Y || a.Y > vMax.Y) continue;
            var key = KeyOf(item.cache, ui.levelUpCount, coins, prefs);
            if (_gainKeys.TryGetValue(item, out var had) && had == key) continue;
            _gainKeys[item] = key;
            AmountText.Set(gain, GainLine(item.cache, ui.levelUpCount, prefs.BuyMax, coins, prefs.Notation));
            if (key.Max)
            {
                // Not even one level: the button shows the one it cannot buy yet.
                int n = BuyMax.Levels(item.cache.info.tid, item.cache.info.level, coins, out var price);
                if (n == 0) item.ShowPurchase(1, item.cache.upgradePrice);
                else item.ShowPurchase(n, price);
            }
        }
    }

    // What a gain line depends on; the coins only in max mode, where they decide how many levels a press buys.
    private readonly record struct GainKey(int Level, int Count, int Notation, bool Max, BigInteger Coins, int Resets);

    private static GainKey KeyOf(UserHero h, int count, BigInteger coins, DesktopPrefs prefs)
    {
        bool max = prefs.BuyMax && h.info.level > 0;
        return new GainKey(h.info.level, count, prefs.NotationVersion, max, max ? coins : BigInteger.Zero, User.Instance.totalResetCount);
    }

    // The most characters of a gain line a row holds at the smallest text of a 300-pixel-wide window.
    private const int GainLineChars = 28;

    /// <summary>The line over hero 1's name; short enough for a 300-pixel-wide window.</summary>
    public const string TapNote = "Sets your tap damage";

    /// <summary>What the hero's purchase button adds: damage at the chosen multiplier (or all the coins buy in max mode).</summary>
    public static string GainLine(UserHero h, int count, bool max, BigInteger coins, NumberNotation notation = NumberNotation.Units)
    {
        int tid = h.info.tid;
        int level = h.info.level;
        if (level == 0)
            return "Unlock: +" + AmountText.InLine(notation, Formulas.HeroAttack(tid, 1)) + " damage";
        int n = count;
        string head = "x" + count.ToString(CultureInfo.InvariantCulture);
        if (max)
        {
            n = BuyMax.Levels(tid, level, coins, out _);
            if (n == 0) return "MAX: not enough coins for a level";
            // As the multipliers write it: the lit MAX toggle already says why the count is what it is.
            head = "x" + UIHeroItem.LevelLabel(n);
        }
        int to = (int)Math.Min(int.MaxValue, (long)level + n);
        var dmg = Formulas.HeroAttack(tid, to) - Formulas.HeroAttack(tid, level);
        string line = head + ": +" + AmountText.InLine(notation, dmg) + " damage";
        if (tid == 1)
        {
            string tap = ", tap +" + AmountText.InLine(notation, Formulas.ClickDamage(to) - Formulas.ClickDamage(level));
            // Two long amounts do not fit a narrow window's row: the hero's own gain stays (his note says he sets the taps).
            if (line.Length + tap.Length <= GainLineChars) line += tap;
        }
        return line;
    }

    // ---- coins per second ----

    private (int Levels, int Resets, int Notation) _perSecondFor = (-1, -1, -1);

    // The sum only moves with a level, a reset or the notation; nothing is worked out between those.
    private void RefreshPerSecond()
    {
        if (_perSecond == null) return;
        var heroes = User.Instance.heroList;
        var prefs = DesktopPrefs.Of(Runtime);
        var key = (heroes.GetTotalLevels(), User.Instance.totalResetCount, prefs.NotationVersion);
        if (key == _perSecondFor) return;
        _perSecondFor = key;
        AmountText.Set(_perSecond, "+" + AmountText.InLine(prefs.Notation, CoinsPerSecond(heroes.listData)) + " coins/s");
    }

    /// <summary>What the unlocked heroes pay each second between them: each attack over its cooldown.</summary>
    public static BigInteger CoinsPerSecond(IEnumerable<UserHero> heroes)
    {
        var sum = BigInteger.Zero;
        foreach (var h in heroes)
        {
            if (h.info.level <= 0 || !(h.attackCD > 0)) continue;
            // The cooldown in milliseconds keeps the sum whole.
            long ms = Math.Max(1, (long)MathF.Round(h.attackCD * 1000f));
            sum += h.attack * 1000 / ms;
        }
        return sum;
    }

    // ---- the marker to a hero further down ----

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
