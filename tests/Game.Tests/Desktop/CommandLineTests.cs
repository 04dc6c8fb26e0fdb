/*
 * Checks how CommandLine.Parse turns an argument array into a result. A good line gives Ok and
 * filled Options, a bad one gives an Error text and null Options. The tests cover the defaults,
 * one long line that sets many flags together, a table of refusals, and the help text.
 */
using Vorn.Desktop;

namespace Vorn.Tests.Desktop;

public class CommandLineTests
{
    [Fact]
    public void NoFlagsGivesTheDefaults()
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
    public void EveryFlagLandsInItsOption()
    {
        // Values are given both as a following argument and after '=', as in --ads-latency=2.5.
        // The -7 must be read as the value of --seed although it starts with a dash, and "pivo" in
        // lower case must come out as "PIVO".
        var r = CommandLine.Parse(new[]
        {
            "--data-dir", "/tmp/d", "--content-dir", "art", "--window", "1280x720", "--fullscreen", "--frames", "120",
            "--screenshot", "s.png", "--seed", "-7", "--dev-mode", "--delete-save", "--ads-test-mode", "--ads-channel", "pivo",
            "--scene", "3.home", "--ads-fill", "0.25", "--ads-latency=2.5", "--export-save", "e.json", "--import-save", "i.json",
            "--contact-sheet", "c.png", "--list-backups", "--restore-backup", "b1", "--startup-report",
        });
        // Passing r.Error makes a failure show which argument was refused.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        var l = o.Launch;
        Assert.Equal(("/tmp/d", "art", 1280, 720, true), (o.DataDir, o.ContentDir, o.WindowWidth, o.WindowHeight, o.Fullscreen));
        Assert.Equal((120, "s.png", -7), (o.Frames, o.Screenshot, o.Seed));
        Assert.Equal((true, true, true, "PIVO", "3.home"), (l.DevMode, l.DeleteSave, l.AdsTestMode, l.AdsChannel, l.StartScene));
        Assert.Equal((0.25f, 2.5f), (l.AdsFill, l.AdsLatency));
        Assert.Equal(("e.json", "i.json", "c.png", true, "b1"), (o.ExportSave, o.ImportSave, o.ContactSheet, o.ListBackups, o.RestoreBackup));
        Assert.True(o.WantsSaveTool);
        Assert.True(o.StartupReport);
    }

    /// <summary>
    /// The expected message comes first because the params array has to be last. Some rows mark
    /// exact edges: --data-dir must not swallow the flag after it, 0x960 is a width of zero rather
    /// than a hexadecimal number, and NaN must be caught although comparing it with 0 or 1 yields
    /// false. The last row refuses two flags for their combination.
    /// </summary>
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
    [InlineData("--ads-channel must be KNOWN, PIVO or GOOGLE", "--ads-channel", "OTHER")]
    [InlineData("--ads-fill wants a number from 0 to 1", "--ads-fill", "1.5")]
    [InlineData("--ads-fill wants a number from 0 to 1", "--ads-fill", "NaN")]
    [InlineData("--ads-latency wants a number", "--ads-latency", "-1")]
    [InlineData("--dev-mode takes no value", "--dev-mode=yes")]
    [InlineData("--startup-report needs the window", "--startup-report", "--headless")]
    public void BadFlagsAreRefusedWithAClearMessage(string message, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.Null(r.Options);
        // The message need only contain the phrase, so "--frames wants a whole number" also
        // matches a longer sentence.
        Assert.Contains(message, r.Error);
    }

    [Fact]
    public void HelpListsEveryFlagItParses()
    {
        Assert.True(CommandLine.Parse(new[] { "--help" }).Options!.Help);
        // This list is kept by hand, so a new flag is checked against the usage text once it is
        // added here.
        foreach (var flag in new[] { "--data-dir", "--content-dir", "--window", "--fullscreen", "--frames", "--screenshot", "--seed",
                     "--check-png", "--dev-mode", "--delete-save", "--scene", "--ads-test-mode", "--ads-channel", "--ads-fill",
                     "--ads-latency", "--export-save", "--import-save", "--contact-sheet", "--list-backups", "--restore-backup", "--startup-report" })
            Assert.Contains(flag, CommandLine.Usage);
    }
}
