namespace Hearth;

/// <summary>
/// What the game may ask of the desktop window. Registered in <see cref="Runtime.Services"/> by a windowed
/// backend; absent in headless runs and tests unless a test puts its own there.
/// </summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>Borderless full screen on the window's monitor, or back to the window it was.</summary>
    void ToggleFullscreen();

    /// <summary>The window has the keyboard (always true while focus is simulated as lost: false).</summary>
    bool IsFocused { get; }

    /// <summary>Raised on the main thread when focus is gained (true) or lost (false).</summary>
    event Action<bool>? FocusChanged;

    /// <summary>
    /// Writes the next drawn frame to a PNG at <paramref name="path"/>; <paramref name="done"/> gets the path and
    /// null, or the path and the reason it failed. Runs on the main thread after that frame.
    /// </summary>
    void RequestScreenshot(string path, Action<string, string?> done);
}
