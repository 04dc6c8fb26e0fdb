using System.Diagnostics;
using System.Runtime.InteropServices;
using Tests.Shared;

namespace Desktop.Smoke;

/// <summary>What a player who starts the game from a menu or a double-click meets when it cannot start.</summary>
[Trait("Category", "Slow")]
public sealed class MenuLaunchTests : IDisposable
{
    private static string GameDll => typeof(Vorn.Desktop.Program).Assembly.Location;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "vorn-menu-" + Guid.NewGuid().ToString("N"));
    private string Data => Path.Combine(_dir, "data");

    public MenuLaunchTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    internal static (int Exit, string Out, string Err) Run(IReadOnlyDictionary<string, string>? env, params string[] args) =>
        RunProgram("dotnet", env, new[] { GameDll }.Concat(args).ToArray());

    private static (int Exit, string Out, string Err) RunProgram(string program, IReadOnlyDictionary<string, string>? env, string[] args)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = ChildProcess.Start(psi, "the game");
        int exit = p.WaitForExit(TimeSpan.FromSeconds(90), "did not finish within 90 s");
        return (exit, p.Output, p.Errors);
    }

    // Mesa's software driver offers only the version it is told to, as an old GPU, a virtual machine or a remote
    // desktop does; the window library used to crash inside its start (exit 139, nothing said).
    [MesaTheory]
    [InlineData("3.2")]
    [InlineData("2.1")]
    public void Old_opengl_is_refused_in_one_line_before_anything_is_made(string version)
    {
        var r = Run(new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = version }, "--data-dir", Data, "--frames", "5");
        Assert.True(r.Exit == 3, $"exit {ChildProcess.ExitText(r.Exit)}\n{r.Out}\n{r.Err}");
        Assert.Equal(Hearth.Raylib.DisplayProbe.NoGl33, r.Err.Trim());
        Assert.False(Directory.Exists(Data), "the data folder was made");
    }

    // The box tools are stand-ins on PATH that write down how they were called: a real one would wait for a click.
    [MesaTheory]
    [InlineData("a file in the way", "session log", "", "zenity")]
    [InlineData("a file in the way", "session log", "KDE", "kdialog")]
    [InlineData("old OpenGL", "session log", "", "zenity")]
    [InlineData("a file in the way", "pipe", "", null)]
    [System.Runtime.Versioning.SupportedOSPlatform("linux")]
    public void A_refusal_nobody_reads_on_stderr_is_also_shown_in_a_box(string fault, string stderr, string desktop, string? tool)
    {
        var bin = Path.Combine(_dir, "bin");
        Directory.CreateDirectory(bin);
        var record = Path.Combine(_dir, "box.txt");
        foreach (var name in new[] { "zenity", "kdialog", "xmessage" })
        {
            var fake = Path.Combine(bin, name);
            File.WriteAllText(fake, $"#!/bin/sh\nprintf '%s\\n' {name} \"$@\" > '{record}'\n");
            File.SetUnixFileMode(fake, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        var blocker = Path.Combine(_dir, "a-file");
        File.WriteAllText(blocker, "");
        var log = Path.Combine(_dir, "stderr.txt");
        var env = new Dictionary<string, string>
        {
            ["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH"),
            ["XDG_CURRENT_DESKTOP"] = desktop,
        };
        if (fault == "old OpenGL") env["MESA_GL_VERSION_OVERRIDE"] = "3.2";
        string data = fault == "a file in the way" ? blocker : Data;
        // A session log is a file the game's stderr goes to, as a desktop's launcher gives it.
        var r = stderr == "pipe"
            ? Run(env, "--data-dir", data, "--frames", "5")
            : RunShell(env, $"exec dotnet \"$0\" --data-dir \"$1\" --frames 5 2>\"$2\"", GameDll, data, log);
        string told = (stderr == "pipe" ? r.Err : File.ReadAllText(log)).Trim();
        Assert.True(r.Exit is 1 or 3, $"exit {ChildProcess.ExitText(r.Exit)}\n{r.Out}\n{told}");
        Assert.Single(told.Split('\n'));

        if (tool == null)
        {
            Assert.False(File.Exists(record), "a box was shown though stderr is read");
            return;
        }
        var args = File.ReadAllLines(record);
        Assert.Equal(tool, args[0]);
        Assert.Contains(args, a => a.EndsWith("Vorn Heroes", StringComparison.Ordinal));
        Assert.Contains(args, a => a.EndsWith(told, StringComparison.Ordinal));
    }

    private static (int Exit, string Out, string Err) RunShell(IReadOnlyDictionary<string, string> env, string script, params string[] args) =>
        RunProgram("/bin/sh", env, new[] { "-c", script }.Concat(args).ToArray());
}

/// <summary>A display drawn by Mesa (its version override works only there), as under xvfb-run.</summary>
public sealed class MesaTheoryAttribute : TheoryAttribute
{
    public MesaTheoryAttribute()
    {
        if (!DisplayTheoryAttribute.HasDisplay()) Skip = "no display: set DISPLAY, or run under xvfb-run as .ci/run does";
        else if (!HasMesa()) Skip = "needs Mesa's OpenGL (libGLX_mesa.so.0)";
    }

    public static bool HasMesa() => OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libGLX_mesa.so.0", out _);
}
