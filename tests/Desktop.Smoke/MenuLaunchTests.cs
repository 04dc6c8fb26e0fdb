using System.Diagnostics;
using System.Runtime.InteropServices;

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

    internal static (int Exit, string Out, string Err) Run(IReadOnlyDictionary<string, string>? env, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in env ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not finish within 90 s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    // Mesa's software driver offers only the version it is told to, as an old GPU, a virtual machine or a remote
    // desktop does; the window library used to crash inside its start (exit 139, nothing said).
    [MesaTheory]
    [InlineData("3.2")]
    [InlineData("2.1")]
    public void Old_opengl_is_refused_in_one_line_before_anything_is_made(string version)
    {
        var r = Run(new Dictionary<string, string> { ["MESA_GL_VERSION_OVERRIDE"] = version }, "--data-dir", Data, "--frames", "5");
        Assert.True(r.Exit == 3, $"exit {r.Exit}\n{r.Out}\n{r.Err}");
        Assert.Equal(Hearth.Raylib.DisplayProbe.NoGl33, r.Err.Trim());
        Assert.False(Directory.Exists(Data), "the data folder was made");
    }
}

/// <summary>A display drawn by Mesa (its version override works only there), as under xvfb-run.</summary>
public sealed class MesaTheoryAttribute : TheoryAttribute
{
    public MesaTheoryAttribute()
    {
        if (!DisplayTheoryAttribute.HasDisplay()) Skip = "no display: set DISPLAY, or run under xvfb-run as .ci/run does";
        else if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGLX_mesa.so.0", out _)) Skip = "needs Mesa's OpenGL (libGLX_mesa.so.0)";
    }
}
