using System.Globalization;
using System.Diagnostics;
using Hearth;

namespace Game.Bench.Perf;

// What the game writes to the disk in an hour: the built game, headless at the window's 60 frames a second, on a
// save in a folder of its own, measured from the kernel's own count of the bytes it sent to storage.
public static partial class PerfFigures
{
    /// <summary>The disk figures alone, with their goals.</summary>
    public static int DiskOnly(bool quick)
    {
        DiskFigures(quick);
        PrintGoals();
        return 0;
    }

    private static void DiskFigures(bool quick)
    {
        if (!File.Exists("/proc/self/io"))
        {
            Console.WriteLine("# disk figures skipped: no /proc/<pid>/io here (Linux only)");
            return;
        }
        // A quick run measures a minute and scales it to the hour; a full run ten minutes.
        double seconds = quick ? 60 : 600;
        var idle = WriteBytesPerHour(autoplay: false, seconds);
        var play = WriteBytesPerHour(autoplay: true, seconds);
        string how = $"write_bytes of /proc/<pid>/io over {seconds:0} s after 10 s of warm-up, times {3600 / seconds:0.#}";
        Goal("disk_write_idle_home", idle.MBPerHour, "MB/h", 10, $"{how}; headless home screen, no taps, {idle.Commits} commits");
        Goal("disk_write_autoplay", play.MBPerHour, "MB/h", 50, $"{how}; the scripted player's taps and buys, {play.Commits} commits");
    }

    private static (double MBPerHour, long Commits) WriteBytesPerHour(bool autoplay, double seconds)
    {
        string dir = Path.Combine(Path.GetTempPath(), "vorn-bench-disk-" + Guid.NewGuid().ToString("N"));
        try
        {
            SeedSave(dir);
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { WindowLauncher.GameDll(), "--headless", "--fps", "60", "--scene", Vorn.VornScenes.HOME, "--data-dir", dir }) psi.ArgumentList.Add(a);
            if (autoplay) psi.ArgumentList.Add("--autoplay");
            using var p = Process.Start(psi)!;
            // Read and dropped: lines to a pipe are no disk writes.
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            Thread.Sleep(TimeSpan.FromSeconds(10));
            long before = WriteBytes(p.Id);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            long after = WriteBytes(p.Id);
            // A polite stop, so the log says how many commits there were.
            Process.Start("kill", ["-TERM", p.Id.ToString(Inv)])!.WaitForExit();
            if (!p.WaitForExit(30_000)) p.Kill(true);
            long commits = 0;
            string log = Path.Combine(dir, "logs", "game.log");
            if (File.Exists(log))
            {
                var quit = File.ReadLines(log).LastOrDefault(l => l.Contains("headless frames, ", StringComparison.Ordinal));
                if (quit != null && long.TryParse(quit[(quit.LastIndexOf(", ", StringComparison.Ordinal) + 2)..].Split(' ')[0], NumberStyles.None, Inv, out long c)) commits = c;
            }
            return ((after - before) * 3600.0 / seconds / 1e6, commits);
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); }
            catch (IOException) { }
        }
    }

    private static long WriteBytes(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/io"))
            if (line.StartsWith("write_bytes:", StringComparison.Ordinal)) return long.Parse(line.AsSpan(12).Trim(), Inv);
        throw new InvalidOperationException($"no write_bytes in /proc/{pid}/io");
    }

    /// <summary>A run well under way: stage 7, three heroes, coins for a few purchases.</summary>
    private static void SeedSave(string dir)
    {
        using var store = new SqliteKeyValueStore(Path.Combine(dir, SaveGuard.StoreFileName), new PlatformLog { WriteToConsole = false }, null);
        store.SetString("user_info", "{\"id\":10001,\"name\":\"Player_10001\",\"head\":0,\"level\":1,\"exp\":0,\"isSkipStory\":true,\"totalResetCount\":0,\"totalHarvestCoins\":\"0\",\"pauseTicks\":0,\"offlineTicks\":0,\"offlineReward\":null}");
        store.SetString("user_item_list_info", "{\"tid\":1,\"count\":\"0\"}|{\"tid\":2,\"count\":\"5000\"}|");
        var levels = new Dictionary<int, int> { [1] = 40, [2] = 12, [3] = 5 };
        store.SetString("user_hero_list_info", string.Concat(Enumerable.Range(1, 65).Select(t => "{\"tid\":" + t + ",\"level\":" + levels.GetValueOrDefault(t) + "}|")));
        store.SetString("user_stage_info", "{\"tid\":7,\"hp\":\"5000\"}");
    }
}
