namespace Desktop.Smoke;

/// <summary>A test that needs a real display; skipped (with the reason) where none exists, never failed for it.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute()
    {
        if (!HasDisplay()) Skip = "no display: set DISPLAY, or run under xvfb-run as .ci/run does";
    }

    public static bool HasDisplay()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}

/// <summary>The single-case form of <see cref="DisplayTheoryAttribute"/>.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!DisplayTheoryAttribute.HasDisplay()) Skip = "no display: set DISPLAY, or run under xvfb-run as .ci/run does";
    }
}
