/*
 * Evaluates the desktop project's MSBuild properties twice, with the package folder written once
 * without and once with a trailing separator, and compares the compiler paths that come out.
 * Evaluate runs the prepared dotnet process to a zero exit and returns its output, which the test
 * reads as JSON.
 */
using Tests.Shared;
using System.Diagnostics;
using System.Text.Json;

namespace Game.Desktop.Tests;

/// <summary>The Release build's compile-ahead step finds its compiler however the package folder is written.</summary>
public sealed class CompileAheadTests
{
    [Fact]
    public void The_compiler_is_found_with_or_without_a_trailing_slash_on_the_package_folder()
    {
        var found = new List<(string Crossgen, string Ready)>();
        var root = Path.GetDirectoryName(CommandLineTests.ReadmePath())!;
        var packages = Environment.GetEnvironmentVariable("NUGET_PACKAGES") is { Length: > 0 } p
            ? p : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".nuget", "packages");
        // Trimming first makes the two spellings differ by exactly one separator, however
        // NUGET_PACKAGES itself is written.
        foreach (var folder in new[] { Path.TrimEndingDirectorySeparator(packages), Path.TrimEndingDirectorySeparator(packages) + Path.DirectorySeparatorChar })
        {
            var info = new ProcessStartInfo("dotnet") { WorkingDirectory = root };
            // With more than one -getProperty, MSBuild prints a JSON object with a "Properties"
            // member; a single one would print the bare value and break the parsing below.
            foreach (var a in new[] { "msbuild", Path.Combine("src", "Game.Desktop", "Game.Desktop.csproj"), "-nologo", "-p:Configuration=Release",
                         "-p:NuGetPackageRoot=" + folder, "-getProperty:_VornCrossgen", "-getProperty:_VornAheadReady" })
                info.ArgumentList.Add(a);
            var props = JsonDocument.Parse(Evaluate(info)).RootElement.GetProperty("Properties");
            found.Add((props.GetProperty("_VornCrossgen").GetString()!, props.GetProperty("_VornAheadReady").GetString()!));
        }
        Assert.Equal(found[0].Crossgen, found[1].Crossgen);
        // Equality alone would also pass for two empty paths, so the start of the path is checked
        // too.
        Assert.StartsWith(Path.Combine(Path.TrimEndingDirectorySeparator(packages), "microsoft.netcore.app.crossgen2."), found[0].Crossgen);
        // Ready needs the compiler package on disk, which only a Release restore fetches; where it is, both spellings find it.
        if (File.Exists(found[0].Crossgen)) Assert.Equal(("true", "true"), (found[0].Ready, found[1].Ready));
    }

    private static string Evaluate(ProcessStartInfo info)
    {
        using var msbuild = ChildProcess.Start(info, "msbuild");
        msbuild.AssertExit(0, TimeSpan.FromSeconds(120));
        return msbuild.Output;
    }
}
