/*
 * Measures the real time, in seconds, between a start mark and a later read; reading leaves the
 * mark alone, so repeated End calls all measure from the same Begin.
 */
using System.Globalization;
using Hearth;

namespace Vorn;

/// <summary>Stopwatch on the engine's real-time clock, for timing log lines.</summary>
public sealed class VornTimeRecorder
{
    public float startTime;

    /// <summary>
    /// Gives 0 while there is no runtime.
    /// </summary>
    private static float Realtime() => (float)(World.Runtime?.Clock.RealtimeSinceStartup ?? 0d);

    public void Begin() => startTime = Realtime();

    public float End() => Realtime() - startTime;

    public void End(string prefix)
    {
        float elapsed = End();
        VornLogger.WARN(string.Format(CultureInfo.InvariantCulture, "VornTimeRecorder TEST 执行:{0}. 起始时间:{1}, 耗时:{2}秒",
            prefix, startTime.ToString("F3", CultureInfo.InvariantCulture), elapsed.ToString("F3", CultureInfo.InvariantCulture)));
    }
}
