/*
 * Builds a panel of run figures, an hour chart and two settings buttons, then keeps it current
 * while it is open. Build creates every node once and ends with a first Refresh; after that
 * OnFrame counts down and calls Refresh about twice a second. Refresh rewrites only the row texts
 * that changed and hands the points to DrawChart, which rebuilds the bars only when its remembered
 * keys differ. A settings click updates the preference, then the button texts, and zeroes the
 * countdown so the figures follow on the next frame.
 */
using System.Globalization;
using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>The statistics overlay (Tab): figures of this run and all runs, and the last hour as a chart.</summary>
public sealed class StatsOverlay : Behaviour
{
    public const float ChartWidth = 860f, ChartHeight = 420f;

    /// <summary>
    /// Kept in the order of the labels array in Build; Refresh fills the rows by index, so its
    /// value array must list the figures in that same order.
    /// </summary>
    private readonly List<(string Label, Text Value)> _values = new();
    private Node _bars = null!;
    private Text _chartCaption = null!, _stageCaption = null!, _empty = null!;
    /// <summary>
    /// Seconds left until the next Refresh; zero or less makes the next OnFrame refresh.
    /// </summary>
    private float _refreshIn;

    public static StatsOverlay Build(Node parent, Action close)
    {
        var layer = OverlayKit.Layer(parent, "desktop_stats", close);
        // Attached before anything else is built, because BuildSettings and Refresh both read
        // Runtime.
        var o = layer.AddBehaviour(new StatsOverlay());
        var panel = OverlayKit.Box(layer, "panel", 980, 1560, 0, 0, OverlayKit.Panel).Node;
        OverlayKit.Label(panel, "title", "STATISTICS", 72, OverlayKit.Title, TextAlign.MiddleCenter, 900, 100, 0, 700);
        string[] labels = { "Time played", "Total taps", "Damage dealt", "Coins this run", "Coins in all runs", "Resets", "Fastest run", "Achievements" };
        for (int i = 0; i < labels.Length; i++)
        {
            // Rows are 68 high at a step of 76, leaving gaps of 8: row 0 sits at 600 and row 7 at
            // 68. A ninth row would land at -8 and run into the chart caption at -30.
            float y = 600 - i * 76;
            OverlayKit.Box(panel, "row_" + i, 900, 68, 0, y, OverlayKit.Inner);
            OverlayKit.Label(panel, "label_" + i, labels[i], 38, OverlayKit.Muted, TextAlign.MiddleLeft, 480, 64, -190, y);
            o._values.Add((labels[i], OverlayKit.Label(panel, "value_" + i, "", 40, OverlayKit.Body, TextAlign.MiddleRight, 400, 64, 230, y)));
        }
        o._chartCaption = OverlayKit.Label(panel, "chart_title", "", 34, OverlayKit.Coin, TextAlign.MiddleLeft, 900, 50, 0, -30);
        o._stageCaption = OverlayKit.Label(panel, "chart_stage", "", 34, OverlayKit.Stage, TextAlign.MiddleLeft, 900, 50, 0, -80);
        // The box is 40 larger than the plot each way, which leaves a margin of 20 on every side
        // of the centred bars node.
        var chart = OverlayKit.Box(panel, "chart", ChartWidth + 40, ChartHeight + 40, 0, -340, OverlayKit.Inner).Node;
        o._bars = new Node("bars");
        o._bars.Rect.Center(ChartWidth, ChartHeight, 0, 0);
        o._bars.SetParent(chart);
        o._empty = OverlayKit.Label(chart, "empty", "The chart fills in one point per minute of play", 34, OverlayKit.Muted, TextAlign.MiddleCenter, 800, 60, 0, 0);
        OverlayKit.Label(panel, "axis", "last hour of play, one point per minute (coins on a log scale)", 30, OverlayKit.Muted, TextAlign.MiddleCenter, 900, 44, 0, -600);
        o.BuildSettings(panel);
        OverlayKit.Label(panel, "hint", "Tab, Esc or a click closes this", 32, OverlayKit.Muted, TextAlign.MiddleCenter, 900, 50, 0, -735);
        // Must come after the rows, captions and bars node exist, since it writes to all of them;
        // it also fills the values before the first frame.
        o.Refresh();
        return o;
    }

    private Text _numbers = null!, _motion = null!;

    /// <summary>The footer's two settings: a click moves each one on (kept in window.json).</summary>
    public Button NumbersButton { get; private set; } = null!;
    public Button MotionButton { get; private set; } = null!;

    private void BuildSettings(Node panel)
    {
        var prefs = DesktopPrefs.Of(Runtime);
        (NumbersButton, _numbers) = SettingButton(panel, "set_numbers", -225, prefs.NextNotation);
        (MotionButton, _motion) = SettingButton(panel, "set_motion", 225, () => prefs.ReducedMotion = !prefs.ReducedMotion);
        ShowSettings();
    }

    private (Button, Text) SettingButton(Node panel, string name, float x, Action act)
    {
        var box = OverlayKit.Box(panel, name, 440, 70, x, -660, OverlayKit.Inner);
        box.TakesPointer = true;
        var b = box.Node.AddBehaviour(new Button());
        b.Clicked.Add(act);
        // Added after the action, so that the text is read from the preference once it has
        // changed.
        b.Clicked.Add(ShowSettings);
        var t = OverlayKit.Label(box.Node, "text", "", 30, OverlayKit.Coin, TextAlign.MiddleCenter, 420, 60, 0, 0);
        return (b, t);
    }

    private void ShowSettings()
    {
        var prefs = DesktopPrefs.Of(Runtime);
        AmountText.Set(_numbers, "Numbers: " + DesktopPrefs.NotationExample(prefs.Notation));
        _motion.Value = prefs.ReducedMotion ? "Reduced motion: on" : "Reduced motion: off";
        // Labels of this overlay written in the old notation are written again.
        _refreshIn = 0;
    }

    /// <summary>The value text of a row, by its label (for tests and the screenshot tool).</summary>
    public string ValueOf(string label) => _values.First(v => v.Label == label).Value.Value;

    /// <summary>Bars drawn on the chart right now.</summary>
    public int BarCount => _bars.Children.Count(c => c.Name.StartsWith("bar_", StringComparison.Ordinal));

    protected override void OnFrame()
    {
        _refreshIn -= Runtime.Clock.UnscaledDeltaTime;
        if (_refreshIn <= 0) Refresh();
    }

    public void Refresh()
    {
        _refreshIn = 0.5f;
        var stats = GameStats.Of(Runtime);
        var s = stats.Info;
        var notation = DesktopPrefs.Of(Runtime).Notation;
        string[] v =
        {
            Duration(s.played),
            s.taps.ToString("N0", CultureInfo.InvariantCulture),
            AmountText.Label(notation, stats.Damage),
            AmountText.Label(notation, stats.RunCoins),
            AmountText.Label(notation, stats.AllCoins),
            s.resets.ToString(CultureInfo.InvariantCulture),
            s.fastest > 0 ? Duration(s.fastest) : "-",
            Achievements.Of(Runtime).EarnedCount.ToString(CultureInfo.InvariantCulture) + " / " + AchievementTable.All.Count.ToString(CultureInfo.InvariantCulture),
        };
        // Equal texts are skipped, so a refresh with no news leaves the labels alone.
        for (int i = 0; i < v.Length; i++) if (_values[i].Value.Value != v[i]) AmountText.Set(_values[i].Value, v[i]);
        DrawChart(stats.ChartPoints());
    }

    /// <summary>
    /// The cast drops the fraction: 59.9 seconds counts as 59.
    /// </summary>
    private static string Duration(double seconds) => VornExtensions.ToTimeFormat((long)seconds);

    /// <summary>
    /// The three keys of the last drawing. A count is never -1, so the first call always draws,
    /// even with no points.
    /// </summary>
    private int _drawnFor = -1;
    private long _drawnNewest = -1;
    private int _drawnNotation = -1;

    private void DrawChart(IReadOnlyList<StatsPoint> pts)
    {
        // Takes the last point as the newest, so the list must run from oldest to newest.
        long newest = pts.Count > 0 ? pts[^1].m : -1;
        var prefs = DesktopPrefs.Of(Runtime);
        // The caption's amount follows the notation the moment it changes, like every other amount.
        if (pts.Count == _drawnFor && newest == _drawnNewest && prefs.NotationVersion == _drawnNotation) return;
        _drawnFor = pts.Count;
        _drawnNewest = newest;
        _drawnNotation = prefs.NotationVersion;
        // Loops over a copy, as destroying a child can change the list being walked.
        foreach (var c in _bars.Children.ToArray()) c.Destroy();
        _empty.Node.SetActive(pts.Count == 0);

        var coins = pts.Select(p => GameStats.Parse(p.c)).ToArray();
        var maxCoins = coins.Length > 0 ? coins.Max() : BigInteger.Zero;
        // At least 1, because the stage heights are divided by it.
        int maxStage = pts.Count > 0 ? Math.Max(1, pts.Max(p => p.s)) : 1;
        // The added 1 maps zero coins to a logarithm of 0, so an all-zero chart gives logMax 0 and
        // no bars.
        double logMax = Log10(maxCoins + 1);
        AmountText.Set(_chartCaption, "Coins per second, up to " + AmountText.InLine(prefs.Notation, maxCoins));
        _stageCaption.Value = pts.Count > 0 ? "Stage reached, up to " + maxStage.ToString(CultureInfo.InvariantCulture) : "Stage reached";

        float slot = ChartWidth / GameStats.ChartMinutes;
        for (int i = 0; i < pts.Count; i++)
        {
            // The newest minute sits at the right edge; older ones run leftwards.
            int col = GameStats.ChartMinutes - (int)(newest - pts[i].m) - 1;
            // Centre of the column, measured from the middle of the plot. Columns come from the
            // minute and not the index, so a minute without a point leaves a gap.
            float x = -ChartWidth / 2 + (col + 0.5f) * slot;
            // With a maximum of 999 coins logMax is 3; a point of 9 coins has logarithm 1 and gets
            // a third of 420, a height of 140.
            float h = logMax > 0 ? (float)(Log10(coins[i] + 1) / logMax) * ChartHeight : 0;
            if (h >= 1) Bar("bar_" + i, x, slot * 0.7f, h, OverlayKit.Coin);
            // Stages scale linearly, unlike coins: stage 5 of at most 10 gives 210, the middle of
            // the plot.
            float sy = pts[i].s / (float)maxStage * ChartHeight;
            var dot = OverlayKit.Box(_bars, "stage_" + i, slot * 0.8f, 8, x, -ChartHeight / 2 + sy, OverlayKit.Stage);
            dot.Node.Name = "stage_" + i;
        }
    }

    private void Bar(string name, float x, float w, float h, Color c)
    {
        var n = new Node(name);
        // Positions are by centre, so half the height is added to stand the bar on the plot's
        // bottom edge: a height of 140 is centred at -140 and spans -210 to -70.
        n.Rect.Center(w, h, x, -ChartHeight / 2 + h / 2);
        n.SetParent(_bars);
        n.AddBehaviour(new Image { Color = c, TakesPointer = false });
    }

    private static double Log10(BigInteger v) => v <= 0 ? 0 : BigInteger.Log10(v);
}
