using System.Runtime;
using System.Runtime.CompilerServices;

namespace Vorn.Desktop;

/// <summary>
/// The runtime's record of the code it had to compile during a window run, played back on a spare core at the next
/// start so the first frames find that code ready (the methods compiled ahead cannot cover the shared library's
/// collections over the game's own types). It belongs to the installed build, not to a player: it lives in the
/// machine's cache folder, whichever data folder is played. Without it (the first start on a machine, a cache
/// folder that cannot be made) the game only starts a little slower; a record left by another build is ignored.
/// </summary>
internal static class StartProfile
{
    public static string FileName(string version) => "start-" + version + ".jitprofile";

    /// <summary>Plays back the last record and records this run's; returns the file, or why there is none.</summary>
    public static string Begin(string folder, string version)
    {
        // A natively compiled build has nothing to compile.
        if (!RuntimeFeature.IsDynamicCodeCompiled) return "none (natively compiled)";
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"none ({folder} cannot be made: {e.Message})";
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName(version));
        _recording = true;
        return Path.Combine(folder, FileName(version));
    }

    private static bool _recording;
    private static Task<string>? _beginning;

    /// <summary>
    /// <see cref="Begin"/> on a worker: reading the last record and starting the compiling thread take the caller
    /// 1-2 ms that the window need not wait for. <see cref="End"/> waits for it.
    /// </summary>
    public static Task<string> BeginBeside(string folder, string version) => _beginning = Task.Run(() => Begin(folder, version));

    /// <summary>
    /// Ends the record at the start's end (the first picture) and writes it: what a long session compiles later
    /// would otherwise be compiled again, needlessly, beside every following start.
    /// </summary>
    public static void End()
    {
        _beginning?.Wait();
        if (!_recording) return;
        _recording = false;
        ProfileOptimization.StartProfile(null);
    }
}
