using System.Diagnostics;
using Hearth.Raylib;
using Tests.Shared;

namespace Engine.Raylib.Tests;

/// <summary>
/// An X server whose last client leaves resets itself and turns away whoever connects meanwhile. The window
/// library's connection, made while the start holds one of its own, must never meet that.
/// </summary>
public sealed class X11ConnectionTests
{
    [Fact]
    public void The_window_librarys_connection_made_while_one_is_held_is_never_turned_away()
    {
        if (!OperatingSystem.IsLinux() || !OnPath("Xvfb")) return; // nothing to connect to: Linux with Xvfb only
        using var x = ChildProcess.Start("Xvfb", ["-displayfd", "1", "-screen", "0", "64x64x24", "-nolisten", "tcp"], "Xvfb");
        string display = ":" + x.WaitForLine(l => l.Trim().Length > 0, TimeSpan.FromSeconds(60), "its display number").Trim();

        var turnedAway = new List<string>();
        for (int start = 0; start < 150; start++)
        {
            // As a start does: the held connection, the library's own, then the held one let go with the window up.
            using var held = X11Connection.Hold(display);
            Assert.NotNull(held);
            var (library, why) = X11Connection.TryConnect(display);
            if (why != null) turnedAway.Add($"start {start}: {why}");
            else X11Connection.Close(library);
        }
        Assert.True(turnedAway.Count == 0, string.Join("\n", turnedAway));
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}
