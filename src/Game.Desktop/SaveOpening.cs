using Hearth;

namespace Vorn.Desktop;

/// <summary>How every start of the launcher opens the save: the game's name and records, and the kill tests' pause point.</summary>
internal static class SaveOpening
{
    /// <summary>
    /// The save's options. HEARTH_HOLD_AT names a moment of the save's start (see <see cref="SaveOpenOptions.Reached"/>)
    /// where the process says so on stderr and waits to be killed, so a kill test can stop it where a crash hurts most.
    /// </summary>
    internal static SaveOpenOptions Options() => new()
    {
        ProductName = GameName.Title,
        Records = SaveRecords.Rules,
        Reached = HoldAt(Environment.GetEnvironmentVariable("HEARTH_HOLD_AT")),
    };

    internal static SaveSession Open(string dataDir, PlatformLog log, ITimeSource time) => SaveGuard.Open(dataDir, log, time, Options());

    private static Action<string>? HoldAt(string? point)
    {
        if (string.IsNullOrEmpty(point)) return null;
        return name =>
        {
            if (!string.Equals(name, point, StringComparison.Ordinal)) return;
            Console.Error.WriteLine("holding at " + name);
            Console.Error.Flush();
            Thread.Sleep(Timeout.Infinite);
        };
    }
}
