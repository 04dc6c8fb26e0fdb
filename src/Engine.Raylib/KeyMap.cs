using Raylib_cs;

namespace Hearth.Raylib;

/// <summary>The engine's keys and the window's key codes they come from.</summary>
internal static class KeyMap
{
    public static readonly (Key Key, KeyboardKey Code)[] All = Build();

    /// <summary>The engine's key for a code of the library's key-press queue.</summary>
    public static readonly Dictionary<int, Key> ByCode = All.ToDictionary(e => (int)e.Code, e => e.Key);

    /// <summary>
    /// The table made and a key looked up as the window's poll does, once, on a worker while the window opens: generic
    /// collections over the engine's value types are code compiled ahead cannot hold, and the first frame's poll
    /// compiled them on the main thread.
    /// </summary>
    public static bool WarmUp()
    {
        var held = new HashSet<Key> { Key.A };
        return ByCode.TryGetValue((int)KeyboardKey.A, out var key) && held.Contains(key);
    }

    private static (Key, KeyboardKey)[] Build()
    {
        var list = new List<(Key, KeyboardKey)>
        {
            (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter), (Key.Space, KeyboardKey.Space),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.Slash, KeyboardKey.Slash), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
        };
        // These loops need both enums to number each run consecutively: i = 3 pairs Key.D0 + 3
        // with KeyboardKey.Zero + 3. A member inserted inside a run would mispair the later ones
        // without an error.
        for (int i = 0; i <= 9; i++) list.Add((Key.D0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
