using System.Numerics;

namespace Hearth;

/// <summary>
/// Where the design screen sits inside a window of any shape: uniformly scaled, centred, bars on the
/// long sides. Design space has its origin at the bottom left with y up; window space at the top left with y down.
/// </summary>
public readonly record struct Letterbox(float Scale, float OffsetX, float OffsetY, float DesignWidth, float DesignHeight)
{
    public static Letterbox Fit(float windowWidth, float windowHeight, float designWidth, float designHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new Letterbox(0, 0, 0, designWidth, designHeight);
        float s = MathF.Min(windowWidth / designWidth, windowHeight / designHeight);
        return new Letterbox(s, (windowWidth - designWidth * s) * 0.5f, (windowHeight - designHeight * s) * 0.5f, designWidth, designHeight);
    }

    /// <summary>The design screen's area in window pixels (left, top, width, height).</summary>
    public (float X, float Y, float W, float H) Viewport => (OffsetX, OffsetY, DesignWidth * Scale, DesignHeight * Scale);

    public Vector2 DesignToWindow(Vector2 p) => new(OffsetX + p.X * Scale, OffsetY + (DesignHeight - p.Y) * Scale);

    public Vector2 WindowToDesign(Vector2 w) =>
        Scale <= 0 ? Vector2.Zero : new((w.X - OffsetX) / Scale, DesignHeight - (w.Y - OffsetY) / Scale);

    /// <summary>Shifts the whole picture (the vibration shake) by window pixels.</summary>
    public Letterbox Shifted(float dx, float dy) => this with { OffsetX = OffsetX + dx, OffsetY = OffsetY + dy };
}
