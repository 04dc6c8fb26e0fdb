using Hearth;

namespace Game.Tests.UI;

internal static class UiTestHost
{
    /// <summary>A headless host past its first frame (the clock reports no time on the very first one).</summary>
    public static HeadlessHost New(float frameSeconds = 1f / 60f)
    {
        var host = new HeadlessHost { FrameSeconds = frameSeconds };
        host.Step();
        return host;
    }
}
