/*
 * Builds the shortcut panel from two fixed tables, keyboard entries first and game pad entries
 * below. Build sizes the panel from the table lengths, then walks one running y downward while
 * HelpRow draws each entry at it. The tables are display text only and bind no key, so a changed
 * shortcut has to be edited here as well.
 */
using Hearth;

namespace Vorn;

/// <summary>The list of keyboard shortcuts (F1 or ?).</summary>
public static class HelpOverlay
{
    public static readonly (string Keys, string What)[] Rows =
    {
        ("1  2  3  4", "buy x1, x10, x50, x100"),
        ("Space", "tap the enemy"),
        ("U", "unlock the next hero"),
        ("Tab", "statistics"),
        ("A", "achievements"),
        ("F1  or  ?", "this list"),
        ("Esc", "close the panel or box"),
        ("F11, Alt+Enter", "full screen"),
        ("F12", "screenshot into Pictures"),
        ("5  or  Shift+click", "buy as many levels as you can"),
        ("Up  Down  Enter", "move through the list, press"),
        ("Left  Right", "ring on the other buttons"),
    };

    /// <summary>The pad's buttons, in the same list.</summary>
    public static readonly (string Keys, string What)[] PadRows =
    {
        ("A", "tap the enemy"),
        ("X", "unlock the next hero"),
        ("LB  RB", "multiplier down, up, MAX"),
        ("Stick, D-pad", "move through the list"),
        ("D-pad left, right", "ring on the other buttons"),
        ("Y", "press the highlighted button"),
        ("B  /  Start", "close  /  settings"),
        ("Back", "this list"),
    };

    public static Node Build(Node parent, Action close)
    {
        var layer = OverlayKit.Layer(parent, "desktop_help", close);
        const float row = 78;
        // The height follows the tables: 12 + 8 rows give 330 + 20 * 78 = 1890, so a new entry
        // needs no other layout change. The 330 covers the title, the pad heading and the hint
        // line.
        float h = 330 + (Rows.Length + PadRows.Length) * row;
        var panel = OverlayKit.Box(layer, "panel", 980, h, 0, 0, OverlayKit.Panel).Node;
        OverlayKit.Label(panel, "title", "KEYBOARD", 64, OverlayKit.Title, TextAlign.MiddleCenter, 900, 90, 0, h / 2 - 70);
        // Offsets count from the panel's middle with y up, so the first row sits at 945 - 160 =
        // 785 and each later one 78 lower.
        float y = h / 2 - 160;
        for (int i = 0; i < Rows.Length; i++, y -= row) HelpRow(panel, "", i, Rows[i], y);
        OverlayKit.Label(panel, "pad_title", "GAME PAD", 52, OverlayKit.Title, TextAlign.MiddleCenter, 900, 70, 0, y - 10);
        y -= row + 10;
        for (int i = 0; i < PadRows.Length; i++, y -= row) HelpRow(panel, "pad_", i, PadRows[i], y);
        OverlayKit.Label(panel, "hint", "Esc, B or a click closes this", 30, OverlayKit.Muted, TextAlign.MiddleCenter, 900, 46, 0, -h / 2 + 36);
        return layer;
    }

    /// <summary>
    /// The prefix keeps node names distinct, as both tables count from 0: "row_0" and "pad_row_0".
    /// </summary>
    private static void HelpRow(Node panel, string prefix, int i, (string Keys, string What) r, float y)
    {
        OverlayKit.Box(panel, prefix + "row_" + i, 920, 70, 0, y, OverlayKit.Inner);
        OverlayKit.Label(panel, prefix + "keys_" + i, r.Keys, 34, OverlayKit.Coin, TextAlign.MiddleLeft, 340, 60, -270, y);
        OverlayKit.Label(panel, prefix + "what_" + i, r.What, 32, OverlayKit.Body, TextAlign.MiddleLeft, 560, 60, 170, y);
    }
}
