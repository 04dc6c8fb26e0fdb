/*
 * Tests CommandLine.Parse through its result: Options when Ok, otherwise an Error text and no
 * Options. Other tests hold three descriptions of the flags together: the parser's own Flags
 * table, the Usage text and the table in docs/COMMAND-LINE.md, which is found by walking up from
 * the test's folder. A further test installs the game into a runtime and compares the scenes it
 * registers with the list the parser's messages and the page rely on. Adding a flag or scene
 * therefore means changing all these places.
 */
using Vorn;
using Vorn.Desktop;

namespace Game.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void No_flags_gives_the_defaults()
    {
        var r = CommandLine.Parse(Array.Empty<string>());
        Assert.True(r.Ok);
        var o = r.Options!;
        Assert.Equal((540, 960), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.DataDir);
        Assert.Null(o.Frames);
        Assert.False(o.Launch.DevMode);
        Assert.Null(o.Launch.AdsChannel);
    }

    [Fact]
    public void Every_flag_lands_in_its_option()
    {
        // Covers both ways to give a value, as the next argument and after "=". "-7" must pass as
        // a value despite its dash, and "pivo" comes out in capitals.
        var r = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--content-dir", "art", "--window", "1280x720", "--fullscreen", "--frames", "120",
            "--screenshot", "s.png", "--seed", "-7", "--dev-mode", "--delete-save", "--ads-test-mode", "--ads-channel", "pivo",
            "--scene", "3.home", "--ads-fill", "0.25", "--ads-latency=2.5", "--restore-backup", "b1", "--startup-report",
        });
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        var l = o.Launch;
        Assert.Equal(("/tmp/d", "art", 1280, 720, true), (o.DataDir, o.ContentDir, o.WindowWidth, o.WindowHeight, o.Fullscreen));
        Assert.Equal((120, "s.png", -7), (o.Frames, o.Screenshot, o.Seed));
        Assert.Equal((true, true, true, "PIVO", "3.home"), (l.DevMode, l.DeleteSave, l.AdsTestMode, l.AdsChannel, l.StartScene));
        Assert.Equal((0.25f, 2.5f), (l.AdsFill, l.AdsLatency));
        Assert.Equal("b1", o.RestoreBackup);
        // Follows from --restore-backup; no flag sets it directly.
        Assert.True(o.WantsSaveTool);
        Assert.True(o.StartupReport);
    }

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--dev-mode")]
    [InlineData("--window wants WIDTHxHEIGHT", "--window", "540")]
    [InlineData("--window wants WIDTHxHEIGHT", "--window", "0x960")]
    [InlineData("--window wants WIDTHxHEIGHT", "--window", "-540x960")]
    [InlineData("--frames wants a whole number of at least 1", "--frames", "0")]
    [InlineData("--frames wants a whole number", "--frames", "ten")]
    [InlineData("--seed wants a whole number", "--seed", "1.5")]
    [InlineData("--ads-channel must be one of KNOWN, PIVO, GOOGLE, not 'OTHER'", "--ads-channel", "OTHER")]
    [InlineData("--ads-fill wants a number from 0 to 1", "--ads-fill", "1.5")]
    [InlineData("--ads-fill wants a number from 0 to 1", "--ads-fill", "NaN")]
    [InlineData("--ads-latency wants a number", "--ads-latency", "-1")]
    [InlineData("--dev-mode takes no value", "--dev-mode=yes")]
    [InlineData("--startup-report needs the window", "--startup-report", "--headless")]
    [InlineData("--screenshot needs the window", "--headless", "--screenshot", "s.png")]
    [InlineData("--scene must be one of 0.intro, 1.menu, 2.story, 3.home, dev.ads, dev.iap, dev.ui, not 'nosuch'", "--scene", "nosuch")]
    [InlineData("--scene must be one of", "--scene", "3.HOME")]
    [InlineData("one save tool at a time, not --export-save and --import-save", "--export-save", "e.json", "--import-save", "i.json")]
    [InlineData("--version takes no value", "--version=2")]
    public void Bad_flags_are_refused_with_a_clear_message(string message, params string[] args)
    {
        // The first string of a case is the message, the rest are the arguments. NaN has a case
        // because it is neither below 0 nor above 1, so a check for those two alone would let it
        // in. "3.HOME" is refused because scene names, unlike the ads channel, must match in case.
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        // Looks for a part of the message, so the parser may say more than a case lists.
        Assert.Contains(message, r.Error);
    }

    [Theory]
    [InlineData("--export-save", "-")]
    [InlineData("--export-save=-", null)]
    public void A_dash_alone_is_a_value_not_a_flag(string flag, string? value)
    {
        // A null value means the flag already carries its own after "=".
        var r = CommandLine.Parse(value == null ? new[] { flag } : new[] { flag, value });
        Assert.True(r.Ok, r.Error);
        Assert.Equal("-", r.Options!.ExportSave);
    }

    /// <summary>The documented flag table, --help and the parser name the same flags with the same value words.</summary>
    [Fact]
    public void Documented_flags_help_and_parser_agree_on_every_flag()
    {
        var readme = DocumentedFlags();
        var table = CommandLine.Flags.Select(f => f.Synopsis).ToHashSet();
        // The difference is taken both ways, so a failure lists the flags missing on one side.
        Assert.Empty(table.Except(readme));
        Assert.Empty(readme.Except(table));
        // A flag's line in the help starts with two spaces, and two more end its synopsis: "
        // --seed N  text" gives "--seed N".
        var help = CommandLine.Usage.Split('\n').Where(l => l.StartsWith("  --", StringComparison.Ordinal))
            .Select(l => l.Trim().Split("  ")[0]).ToHashSet();
        Assert.Equal(table.Order(), help.Order());
        foreach (var f in CommandLine.Flags)
        {
            // Every name the table gives is taken by the parser: switches alone, the others with a value that fits.
            var args = f.Value == null ? new[] { f.Name } : new[] { f.Name, SampleValue(f) };
            // These two are tried together with --headless, as the parser is not expected to take
            // them alone.
            var r = CommandLine.Parse(f.Name == "--autoplay" || f.Name == "--fps" ? args.Append("--headless").ToArray() : args);
            Assert.True(r.Ok, f.Name + ": " + r.Error);
        }
        // The scene names are listed wherever --scene is.
        var sceneRow = File.ReadAllLines(CommandLinePage()).Single(l => l.StartsWith("| `--scene ", StringComparison.Ordinal));
        foreach (var scene in Vorn.Content.GameContent.SceneNames) Assert.Contains("`" + scene + "`", sceneRow);
    }

    [Fact]
    public void The_scene_list_is_what_the_game_registers()
    {
        // Memory store and silent audio, so the game can be installed without a save file or a
        // sound device.
        using var rt = new Hearth.Runtime(new Hearth.RuntimeOptions { Store = new Hearth.MemoryKeyValueStore(), AudioOutput = new Hearth.NullAudioOutput() });
        Vorn.Content.GameContent.Install(rt, new LaunchSettings());
        // Sorted on both sides: the names must agree, not the order of registering.
        Assert.Equal(Vorn.Content.GameContent.SceneNames.Order(), rt.Scenes.Registered.Order());
    }

    /// <summary>
    /// Picks a value the parser accepts from the flag's value word. A new flag whose word is not
    /// listed gets "x"; if its values are restricted, it needs a case here or the agreement test
    /// fails.
    /// </summary>
    private static string SampleValue(CommandLine.Flag f) => f.Value switch
    {
        "WxH" => "640x480",
        "N" => "3",
        "F" or "S" => "0.5",
        "NAME" when f.Name == "--scene" => "3.home",
        "NAME" when f.Name == "--ads-channel" => "PIVO",
        _ => "x",
    };

    internal static string ReadmePath()
    {
        // Climbs from the folder of the test binaries until one holds the solution file, so it
        // works from any build output below the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "VornHeroes.slnx"))) return Path.Combine(dir.FullName, "README.md");
        }
        throw new InvalidOperationException("README.md not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The page of flags, exit codes and save tools the README points to.</summary>
    internal static string CommandLinePage() => Path.Combine(Path.GetDirectoryName(ReadmePath())!, "docs", "COMMAND-LINE.md");

    /// <summary>The first cell of each row of the flag table in docs/COMMAND-LINE.md, without its backticks.</summary>
    private static HashSet<string> DocumentedFlags()
    {
        var lines = File.ReadAllLines(CommandLinePage());
        int start = Array.FindIndex(lines, l => l.Trim() == "# Command line");
        // Without this a renamed heading would start the search at the top of the page, since
        // FindIndex gives -1.
        Assert.True(start >= 0, "docs/COMMAND-LINE.md has no \"# Command line\" heading");
        var flags = new HashSet<string>();
        // Stops at the next second-level heading, so tables of later sections are not taken for
        // flags.
        foreach (var line in lines.Skip(start + 1).TakeWhile(l => !l.StartsWith("## ", StringComparison.Ordinal)))
        {
            if (!line.StartsWith("| `-", StringComparison.Ordinal)) continue;
            // In "| `--seed N` | ..." the flag starts at index 3, just after the opening backtick,
            // so the search from there finds the closing one and the slice is "--seed N".
            int end = line.IndexOf('`', 3);
            flags.Add(line[3..end]);
        }
        return flags;
    }
}
