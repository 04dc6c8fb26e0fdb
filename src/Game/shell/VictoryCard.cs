using System.Numerics;
using Hearth;

namespace Vorn;

/// <summary>
/// The card over the screen once the final boss has fallen: how long the run took, what it earned, its strongest
/// hero and what the next run brings. It sits above the way to the menu and goes at a click (or Esc, Enter, Space,
/// a pad's A or B); the menu is then there.
/// </summary>
public sealed class VictoryCard : Behaviour
{
    public const string NodeName = "victory_card";

    /// <summary>The card's lines, as shown: label and value.</summary>
    public IReadOnlyList<(string Label, string Value)> Lines { get; private set; } = Array.Empty<(string, string)>();

    public static VictoryCard Show(Node overlay)
    {
        var user = User.Instance;
        var rt = overlay.Runtime ?? throw new InvalidOperationException("the victory card needs a running world");
        var stats = GameStats.Of(rt);
        var lines = Describe(stats.Info.run, stats.RunCoins, user.heroList.listData, user.totalResetCount, UIHeroItem.DisplayName, DesktopPrefs.Of(rt).Notation);
        VictoryCard? card = null;
        var layer = OverlayKit.Layer(overlay, NodeName, () => card?.Close());
        card = layer.AddBehaviour(new VictoryCard { Lines = lines });
        float h = 380 + lines.Count * 110;
        var panel = OverlayKit.Box(layer, "panel", 940, h, 0, 40, OverlayKit.Panel).Node;
        OverlayKit.Label(panel, "title", "VICTORY!", 96, OverlayKit.Title, TextAlign.MiddleCenter, 880, 130, 0, h / 2 - 100);
        OverlayKit.Label(panel, "subtitle", "The final boss has fallen", 40, OverlayKit.Body, TextAlign.MiddleCenter, 880, 60, 0, h / 2 - 190);
        for (int i = 0; i < lines.Count; i++)
        {
            float y = h / 2 - 300 - i * 110;
            OverlayKit.Box(panel, "row_" + i, 880, 96, 0, y, OverlayKit.Inner);
            OverlayKit.Label(panel, "label_" + i, lines[i].Label, 34, OverlayKit.Muted, TextAlign.MiddleLeft, 300, 80, -270, y);
            AmountText.Set(OverlayKit.Label(panel, "value_" + i, lines[i].Value, 38, OverlayKit.Body, TextAlign.MiddleRight, 540, 80, 150, y), lines[i].Value);
        }
        OverlayKit.Label(panel, "hint", "Click to continue", 36, OverlayKit.Coin, TextAlign.MiddleCenter, 880, 60, 0, -h / 2 + 55);
        return card;
    }

    /// <summary>The card's figures for a run of <paramref name="runSeconds"/> that earned <paramref name="coins"/>.</summary>
    public static List<(string Label, string Value)> Describe(double runSeconds, BigInteger coins, IEnumerable<UserHero> heroes, int resetsSoFar, Func<int, string>? name,
        NumberNotation notation = NumberNotation.Units)
    {
        var lines = new List<(string, string)>
        {
            ("Time of the run", VornExtensions.ToTimeFormat((long)runSeconds)),
            ("Coins earned", AmountText.Label(notation, coins)),
        };
        UserHero? best = null;
        BigInteger bestRate = BigInteger.MinusOne;
        foreach (var h in heroes)
        {
            if (h.info.level <= 0) continue;
            var rate = HomeExtras.CoinsPerSecond(new[] { h });
            if (rate > bestRate) { best = h; bestRate = rate; }
        }
        lines.Add(("Strongest hero", best == null ? "-"
            : $"{name?.Invoke(best.tbl.Tid) ?? best.tbl.Name}, lv {best.info.level}"));
        // Each reset doubles every hero's attack: the next run is one doubling more.
        var next = BigInteger.One << Math.Max(0, resetsSoFar + 1);
        lines.Add(("Next run", "heroes hit x" + AmountText.InLine(notation, next)));
        return lines;
    }

    protected override void OnFrame()
    {
        var input = Runtime.Input;
        if (Pressed(input, Key.Escape) || Pressed(input, Key.Enter) || Pressed(input, Key.Space)
            || input.IsPadPressed(PadButton.A) || input.IsPadPressed(PadButton.B))
        {
            // The key is the card's alone: nothing under it acts on it too.
            input.ConsumeKey(Key.Escape);
            input.ConsumeKey(Key.Enter);
            input.ConsumeKey(Key.Space);
            Close();
        }
    }

    // Alt+Enter is the window's: it leaves the card up.
    private static bool Pressed(InputState input, Key k) =>
        input.IsKeyPressed(k) && (input.ModsOf(k) & DesktopShortcuts.WindowMods) == 0;

    public void Close()
    {
        if (Node.IsAlive) Node.Destroy();
    }
}
