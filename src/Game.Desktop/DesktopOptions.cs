namespace Vorn.Desktop;

/// <summary>Everything the command line asked for: the shell's own options and the game's launch settings.</summary>
public sealed class DesktopOptions
{
    public LaunchSettings Launch { get; } = new();

    /// <summary>Given with --data-dir; null means the per-user folder of the OS.</summary>
    public string? DataDir { get; set; }
    /// <summary>Where window.json lives: set by the launcher from the data folder and the OS (not a flag).</summary>
    public string? ConfigDir { get; set; }
    public string? ContentDir { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    public bool Fullscreen { get; set; }
    /// <summary>--window was given (it then wins over the remembered size).</summary>
    public bool WindowSizeGiven { get; set; }
    /// <summary>Act as if the window never has focus (to measure the unfocused cost).</summary>
    public bool SimulateUnfocused { get; set; }
    /// <summary>Fill the statistics with an hour of simulated play (for looking at the chart).</summary>
    public bool DevFillStats { get; set; }
    /// <summary>Run this many frames, then quit the normal way.</summary>
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public int? Seed { get; set; }
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>Print how long each step of the start took and quit at the menu's first picture.</summary>
    public bool StartupReport { get; set; }

    /// <summary>No window: the real game loop at <see cref="Fps"/> frames a second.</summary>
    public bool Headless { get; set; }
    /// <summary>With <see cref="Headless"/>: a scripted player, and a line on stdout per saved frame.</summary>
    public bool Autoplay { get; set; }
    public int Fps { get; set; } = 60;

    /// <summary>Decode a PNG and tell whether it shows a picture (used by CI after a screenshot run).</summary>
    public string? CheckPng { get; set; }
    public bool InstallDesktopEntry { get; set; }
    public bool UninstallDesktopEntry { get; set; }

    // Save tools: run instead of the game.
    public string? ExportSave { get; set; }
    public string? ImportSave { get; set; }
    public string? ContactSheet { get; set; }
    public bool ListBackups { get; set; }
    public string? RestoreBackup { get; set; }

    public bool WantsSaveTool => ExportSave != null || ImportSave != null || ContactSheet != null || ListBackups || RestoreBackup != null;

    /// <summary>The save tools asked for, by flag (more than one is refused: their order would matter).</summary>
    public IEnumerable<string> SaveToolsAsked()
    {
        if (ExportSave != null) yield return "--export-save";
        if (ImportSave != null) yield return "--import-save";
        if (ContactSheet != null) yield return "--contact-sheet";
        if (ListBackups) yield return "--list-backups";
        if (RestoreBackup != null) yield return "--restore-backup";
    }
}
