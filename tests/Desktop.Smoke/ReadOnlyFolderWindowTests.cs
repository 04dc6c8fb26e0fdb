using Tests.Shared;
using System.Diagnostics;
using Hearth;
using Vorn.Desktop;

namespace Desktop.Smoke;

/// <summary>The window on a save folder that cannot be written: it plays read-only and shows a notice saying so.</summary>
[Trait("Category", "Slow")]
public class ReadOnlyFolderWindowTests
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;

    [ReadOnlyWindowFact]
    public void The_window_plays_on_a_folder_mounted_read_only_and_tells_the_player()
    {
        var dir = Path.Combine(Path.GetTempPath(), "vorn-smoke-ro-" + Guid.NewGuid().ToString("N"));
        var data = Path.Combine(dir, "data");
        var shot = Path.Combine(dir, "shot.png");
        Directory.CreateDirectory(data);
        try
        {
            // A first start makes the save and leaves save.lock behind, as a normal quit does.
            Run(readOnly: null, "--data-dir", data, "--frames", "30");
            var saved = File.ReadAllBytes(Path.Combine(data, "save.db"));

            Run(readOnly: data, "--data-dir", data, "--frames", "120", "--screenshot", shot);
            var img = PngCodec.Decode(File.ReadAllBytes(shot));
            Assert.True(PngCheck.ShowsPicture(img), "the screenshot is blank");
            // The notice's pale panel covers the middle of the menu, whose sky is blue there.
            foreach (var (fx, fy) in new[] { (0.19, 0.42), (0.5, 0.56), (0.81, 0.58) })
            {
                var (r, g, b, _) = img.GetPixel((int)(img.Width * fx), (int)(img.Height * fy));
                Assert.True(r > 200 && g > 200 && b > 170, $"no notice at ({fx}, {fy}): the picture there is ({r}, {g}, {b})");
            }
            Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, "save.db")));
        }
        finally
        {
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>The built game, which must quit the normal way; with <paramref name="readOnly"/> that folder is mounted read-only under it.</summary>
    private static void Run(string? readOnly, params string[] args)
    {
        var psi = new ProcessStartInfo(readOnly == null ? "dotnet" : "/usr/bin/unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (readOnly != null)
            foreach (var a in new[] { "-m", "--propagation", "private", "/bin/sh", "-c", "mount --bind \"$1\" \"$1\" && mount -o remount,bind,ro \"$1\" && shift && exec \"$@\"", "sh", readOnly, "dotnet" })
                psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        int i = Array.IndexOf(args, "--data-dir");
        using var p = ChildProcess.Start(psi, "the game", i >= 0 ? args[i + 1] : null);
        p.AssertExit(0, TimeSpan.FromSeconds(90));
    }
}

/// <summary>Needs a display and a private read-only mount (Linux, unshare(1), root).</summary>
public sealed class ReadOnlyWindowFactAttribute : FactAttribute
{
    public ReadOnlyWindowFactAttribute()
    {
        if (!DisplayTheoryAttribute.HasDisplay()) Skip = "no display: set DISPLAY, or run under xvfb-run as .ci/run does";
        else if (!CanMount()) Skip = "no private read-only mount here: needs Linux, unshare(1) and the right to mount (root)";
    }

    /// <summary>
    /// Tries the real mount on /tmp in a throwaway namespace, because finding unshare does not show
    /// that this user may mount.
    /// </summary>
    private static bool CanMount()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/unshare")) return false;
        try
        {
            var psi = new ProcessStartInfo("/usr/bin/unshare") { RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-m", "--propagation", "private", "/bin/sh", "-c", "mount --bind /tmp /tmp && mount -o remount,bind,ro /tmp" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.StandardError.ReadToEnd();
            return p.WaitForExit(30_000) && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}
