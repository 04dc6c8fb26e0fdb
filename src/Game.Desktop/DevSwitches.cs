namespace Vorn.Desktop;

/// <summary>
/// The development switches the tests and the bench set in the environment. Only the launcher reads them; the
/// engine, its window and the game get them as options.
/// </summary>
internal sealed record DevSwitches
{
    /// <summary>HEARTH_STEPPED_CLOCK=1: every frame is exactly 1/60 s, so two runs of one seed draw the same frames.</summary>
    public bool SteppedClock { get; init; }

    /// <summary>HEARTH_DIRECT_DRAW=1: the window draws everything every frame, the reference for the cached drawing.</summary>
    public bool DirectDraw { get; init; }

    /// <summary>HEARTH_NO_WINDOW_KEEP=1: the picture is kept offscreen even where the window's back buffer would keep it.</summary>
    public bool KeepInWindow { get; init; } = true;

    /// <summary>HEARTH_WHOLE_PRESENT=1: the whole window is shown every frame.</summary>
    public bool PartialPresent { get; init; } = true;

    /// <summary>HEARTH_WINDOW_REPORT=1: a line per drawn frame on stdout, for the tests that drive a real window.</summary>
    public bool WindowReport { get; init; }

    /// <summary>HEARTH_DRAW_TRACE=FILE: what made frames dirty, for the bench.</summary>
    public string? DrawTrace { get; init; }

    public static DevSwitches From(Func<string, string?> env) => new()
    {
        SteppedClock = env("HEARTH_STEPPED_CLOCK") == "1",
        DirectDraw = env("HEARTH_DIRECT_DRAW") == "1",
        KeepInWindow = env("HEARTH_NO_WINDOW_KEEP") != "1",
        PartialPresent = env("HEARTH_WHOLE_PRESENT") != "1",
        WindowReport = env("HEARTH_WINDOW_REPORT") == "1",
        DrawTrace = env("HEARTH_DRAW_TRACE") is { Length: > 0 } trace ? trace : null,
    };
}
