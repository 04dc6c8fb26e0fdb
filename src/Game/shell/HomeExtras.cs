using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// The home screen's small guides, each added beside what the screen already shows: the first-steps hints, the
/// marker to a hero further down the list, what each purchase button buys (and in max mode how many levels for
/// how much), coins per second, and the victory card once the final boss has fallen.
/// </summary>
public sealed partial class HomeExtras : Behaviour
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

    internal static Text Label(Node parent, string name, float size, Color c, TextAlign align, float w, float h)
    {
        var n = new Node(name);
        n.Rect.Center(w, h);
        n.SetParent(parent);
        return n.AddBehaviour(new Text { FontSize = size, Color = c, Alignment = align, OutlineWidth = MathF.Max(2f, size / 16f), OutlineColor = new Color(0.07f, 0.08f, 0.16f, 1f) });
    }
}
