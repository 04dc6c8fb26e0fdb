/*
 * Starts the built benchmark program as a child process and checks its exit code, standard output
 * and standard error. Both tests go through Bench, which finds the program from the test's own
 * output folder, so it must have been built beforehand with the same configuration and framework.
 * Help must exit 0 with nothing on the error stream; a refused command line must exit 2 with
 * nothing on standard output.
 */
using System.Diagnostics;
using Tests.Shared;

namespace Game.Tests.Tools;

/// <summary>The benchmark program's command line, run as a process: a mistyped option must not start a long run.</summary>
public sealed class BenchCommandLineTests
{
    /// <summary>Runs the benchmark program, which must exit <paramref name="expected"/>; returns what it printed.</summary>
    private static (string Out, string Err) Bench(int expected, params string[] args)
    {
        // tests/Game.Tests/bin/<configuration>/<framework>/ beside bench/Game.Bench/bin/<configuration>/<framework>/.
        var here = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // The last two folders of the test's own path, so a Release test run looks for a Release
        // benchmark.
        string framework = here.Name, configuration = here.Parent!.Name;
        // Five steps up from the framework folder: configuration, bin, Game.Tests, tests, then the
        // repository. Moving this project to another depth breaks the count.
        string repo = here.Parent!.Parent!.Parent!.Parent!.Parent!.FullName;
        string dll = Path.Combine(repo, "bench", "Game.Bench", "bin", configuration, framework, "Game.Bench.dll");
        Assert.True(File.Exists(dll), "the benchmark program is not built at " + dll);
        var info = new ProcessStartInfo("dotnet");
        // The program's path has to come first: dotnet hands what follows it to the program.
        info.ArgumentList.Add(dll);
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = ChildProcess.Start(info, "Game.Bench " + string.Join(' ', args));
        p.AssertExit(expected, TimeSpan.FromSeconds(60), "ran on instead of answering");
        return (p.Output, p.Errors);
    }

    [Fact]
    public void Help_lists_every_mode_and_runs_nothing()
    {
        var (output, err) = Bench(0, "--help");
        Assert.Equal("", err);
        // The line break, indent and trailing space pin the whole name at the start of a line, so
        // "engine-alloc" cannot pass for "engine".
        foreach (var mode in new[] { "engine", "engine-alloc", "rules", "art", "frame-costs", "alloc-types", "alloc-hits",
                     "late-run-play", "draw-report", "net-flood", "package-start", "balance" })
            Assert.Contains("\n  " + mode + " ", output);
        foreach (var option in new[] { "--quick", "--no-window", "--only-window" }) Assert.Contains(option, output);
    }

    [Theory]
    [InlineData("--quik", "unknown option '--quik'")]
    [InlineData("--quick --verbose", "unknown option '--verbose'")]
    [InlineData("--no-window --only-window", "exclude each other")]
    [InlineData("nosuch", "unknown mode 'nosuch'")]
    public void A_mistyped_command_line_is_refused_before_any_run(string args, string said)
    {
        // Split at spaces, so "--quick --verbose" arrives as two arguments and the valid first one
        // must not hide the unknown second.
        var (output, err) = Bench(2, args.Split(' '));
        Assert.Equal("", output);
        Assert.StartsWith("Game.Bench: ", err);
        Assert.Contains(said, err);
    }
}
