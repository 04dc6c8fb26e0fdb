using Hearth;

namespace Vorn;

/// <summary>
/// The player's desktop choices that change how the game looks, one set per world: how big numbers are written,
/// whether the picture may move on its own, and whether a level-up press buys all the coins allow. The launcher
/// keeps the first two with the window's settings (window.json) rather than in the save.
/// </summary>
public sealed class DesktopPrefs
{
    private bool _reducedMotion;
    private NumberNotation _notation = NumberNotation.Units;
    private bool _buyMax;

    /// <summary>The choices of a world, made on first use.</summary>
    public static DesktopPrefs Of(Runtime rt) => rt.Services.GetOrAdd(static () => new DesktopPrefs());

    /// <summary>A stored choice changed; the launcher writes the settings file.</summary>
    public event Action? Changed;

    /// <summary>No shake of the whole picture and no breathing of the enemy.</summary>
    public bool ReducedMotion
    {
        get => _reducedMotion;
        set
        {
            if (_reducedMotion == value) return;
            _reducedMotion = value;
            Changed?.Invoke();
        }
    }

    /// <summary>How big numbers are written; the game's unit letters unless the player chose otherwise.</summary>
    public NumberNotation Notation
    {
        get => _notation;
        set
        {
            if (_notation == value) return;
            _notation = value;
            NotationVersion++;
            Changed?.Invoke();
        }
    }

    /// <summary>Moves on whenever <see cref="Notation"/> changes, so labels that keep their text know to write it again.</summary>
    public int NotationVersion { get; private set; }

    /// <summary>Max mode: every level-up press buys as many levels as the coins allow, until a multiplier is chosen. Not stored.</summary>
    public bool BuyMax
    {
        get => _buyMax;
        set => _buyMax = value;
    }

    /// <summary>Units, then scientific, then engineering, then named, then units again.</summary>
    public void NextNotation() => Notation = (NumberNotation)(((int)Notation + 1) % NotationCount);

    private const int NotationCount = 4;

    /// <summary>The name stored in the settings file.</summary>
    public static string NotationName(NumberNotation n) => n switch
    {
        NumberNotation.Scientific => "scientific",
        NumberNotation.Engineering => "engineering",
        NumberNotation.Named => "named",
        _ => "units",
    };

    /// <summary>A stored name back to its notation; anything unknown is the game's own units.</summary>
    public static NumberNotation ParseNotation(string? name) => name?.Trim().ToLowerInvariant() switch
    {
        "scientific" => NumberNotation.Scientific,
        "engineering" => NumberNotation.Engineering,
        "named" => NumberNotation.Named,
        _ => NumberNotation.Units,
    };

    /// <summary>What a settings row shows for a notation: an example of it.</summary>
    public static string NotationExample(NumberNotation n) => n switch
    {
        NumberNotation.Scientific => "1.23e7 (scientific)",
        NumberNotation.Engineering => "12.3e6 (engineering)",
        NumberNotation.Named => "12.3 million (named)",
        _ => "12M (unit letters)",
    };
}
