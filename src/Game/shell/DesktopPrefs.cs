namespace Vorn;

/// <summary>
/// The player's desktop choices that change how the game looks, kept with the window's settings (window.json)
/// rather than in the save: how big numbers are written, and whether the picture may move on its own.
/// </summary>
public static class DesktopPrefs
{
    private static bool _reducedMotion;

    /// <summary>Something changed; the launcher writes the settings file.</summary>
    public static event Action? Changed;

    /// <summary>No shake of the whole picture and no breathing of the enemy.</summary>
    public static bool ReducedMotion
    {
        get => _reducedMotion;
        set
        {
            if (_reducedMotion == value) return;
            _reducedMotion = value;
            Changed?.Invoke();
        }
    }

    public static NumberNotation Notation
    {
        get => VornExtensions.Notation;
        set
        {
            if (VornExtensions.Notation == value) return;
            VornExtensions.Notation = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Units, then scientific, then engineering, then units again.</summary>
    public static void NextNotation() => Notation = (NumberNotation)(((int)Notation + 1) % 3);

    /// <summary>The name stored in the settings file.</summary>
    public static string NotationName(NumberNotation n) => n switch
    {
        NumberNotation.Scientific => "scientific",
        NumberNotation.Engineering => "engineering",
        _ => "units",
    };

    /// <summary>A stored name back to its notation; anything unknown is the game's own units.</summary>
    public static NumberNotation ParseNotation(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "scientific" => NumberNotation.Scientific,
        "engineering" => NumberNotation.Engineering,
        _ => NumberNotation.Units,
    };

    /// <summary>What the settings row shows for a notation: an example of it.</summary>
    public static string NotationExample(NumberNotation n) => n switch
    {
        NumberNotation.Scientific => "1.23e7 (scientific)",
        NumberNotation.Engineering => "12.3e6 (engineering)",
        _ => "12M (unit letters)",
    };

    /// <summary>Back to the defaults without telling anyone (a new process, or a test).</summary>
    public static void Reset()
    {
        _reducedMotion = false;
        VornExtensions.Notation = NumberNotation.Units;
        Changed = null;
    }
}
