using System.Diagnostics;
using System.Text.Json;
using Hearth;
using Vorn;
using Tests.Shared;

namespace Desktop.Smoke;

/// <summary>A logout, a shutdown or Ctrl+C ends the window run the same way as its close button.</summary>
[Trait("Category", "Slow")]
public class SignalQuitTests
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    [DisplayTheory]
    [InlineData("TERM")]
    [InlineData("INT")]
    [InlineData("HUP")]
    public void A_stop_signal_quits_the_window_the_normal_way(string signal)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-signal-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var psi = new ProcessStartInfo("dotnet");
            if (IgnoredHere(signal))
            {
                // A shell's background jobs (nohup, '&' without job control) get SIGINT and SIGHUP ignored, and the
                // game would inherit that; a player's terminal hands it the default, so the game is given that here.
                psi.FileName = "env";
                psi.ArgumentList.Add("--default-signal=" + signal);
                psi.ArgumentList.Add("dotnet");
            }
            foreach (var a in new[] { GameDll, "--data-dir", dir, "--scene", VornScenes.HOME, "--seed", "1" }) psi.ArgumentList.Add(a);
            using var game = ChildProcess.Start(psi, "the game", dir);
            try
            {
                // The home screen has started (and read its pause time) once the game logs it.
                WaitForLogLine(game, Path.Combine(dir, "logs", "game.log"), "HomeMngr [Start]");
                using (var kill = Process.Start("kill", new[] { "-" + signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) })!) kill.WaitForExit();
                game.AssertExit(0, TimeSpan.FromSeconds(60), "did not quit on SIG" + signal);
            }
            finally
            {
                game.Kill();
            }

            // The console stays quiet: the window library's and the sound library's lines are in the log instead.
            Assert.Equal("", game.Output);
            Assert.Equal("", game.Errors);
            var log = File.ReadAllText(Path.Combine(dir, "logs", "game.log"));
            Assert.StartsWith("==== Vorn Heroes ", log);
            Assert.Contains("quitting on SIG" + signal, log);
            Assert.Contains("quit after", log);
            Assert.True(File.Exists(Path.Combine(dir, "window.json")), "window.json was not written");
            // The quit hooks ran: the time away counts from now on the next start.
            using var store = new SqliteKeyValueStore(Path.Combine(dir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, new SystemTimeSource());
            using var info = JsonDocument.Parse(store.GetString(User.INFO_KEY));
            Assert.True(info.RootElement.GetProperty("pauseTicks").GetInt64() > 0, "no pause time was saved: " + store.GetString(User.INFO_KEY));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>Whether this process ignores the signal (Linux tells in /proc; elsewhere taken as not).</summary>
    private static bool IgnoredHere(string signal)
    {
        if (!OperatingSystem.IsLinux()) return false;
        int number = signal switch { "HUP" => 1, "INT" => 2, "TERM" => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && ((ulong.Parse(line[7..].Trim(), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture) >> (number - 1)) & 1) != 0;
    }

    /// <summary>Waits until the game's log holds <paramref name="text"/>, woken by the file changing (or the game ending).</summary>
    private static void WaitForLogLine(ChildProcess game, string logPath, string text)
    {
        using var changed = new SemaphoreSlim(0);
        using var watcher = new FileSystemWatcher(Path.GetDirectoryName(Path.GetDirectoryName(logPath)!)!) { IncludeSubdirectories = true };
        watcher.Changed += (_, _) => changed.Release();
        watcher.Created += (_, _) => changed.Release();
        watcher.EnableRaisingEvents = true;
        WaitFor(game, logPath, text, changed);
    }

    private static void WaitFor(ChildProcess game, string logPath, string text, SemaphoreSlim changed)
    {
        // A guard against a hung game only; the wait itself ends on what the game writes.
        using var giveUp = new CancellationTokenSource(TimeSpan.FromSeconds(90));
        while (true)
        {
            if (File.Exists(logPath))
            {
                using var f = new FileStream(logPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(f).ReadToEnd().Contains(text, StringComparison.Ordinal)) return;
            }
            if (game.HasExited) Assert.Fail(game.Describe($"ended before logging '{text}'"));
            if (giveUp.IsCancellationRequested) Assert.Fail(game.Describe($"did not log '{text}' within 90 s"));
            // Woken by a change; the one-second slice covers a change the watcher folded into an earlier one, and the end.
            try { changed.Wait(TimeSpan.FromSeconds(1), giveUp.Token); }
            catch (OperationCanceledException) { }
        }
    }
}
