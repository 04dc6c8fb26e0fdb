/*
 * Checks CommandLine.Parse on the headless flags without starting the game: good values land in
 * Options, bad ones give an error instead.
 */
using Vorn.Desktop;

namespace Game.Desktop.Tests;

public sealed class HeadlessFlagsTests
{
    [Fact]
    public void Headless_autoplay_and_pace_land_in_their_options()
    {
        var o = CommandLine.Parse(new[] { "--headless", "--autoplay", "--fps", "120" }).Options!;
        Assert.Equal((true, true, 120), (o.Headless, o.Autoplay, o.Fps));
        // An empty command line still yields options, with a pace of 60.
        Assert.Equal(60, CommandLine.Parse(Array.Empty<string>()).Options!.Fps);
        foreach (var flag in new[] { "--headless", "--autoplay", "--fps" }) Assert.Contains(flag, CommandLine.Usage);
    }

    /// <summary>
    /// Zero and a word get the same message; a value on a plain switch gets its own.
    /// </summary>
    [Theory]
    [InlineData("--fps wants a whole number of at least 1", "--headless", "--fps", "0")]
    [InlineData("--fps wants a whole number of at least 1", "--headless", "--fps", "fast")]
    [InlineData("--headless takes no value", "--headless=yes")]
    public void Bad_headless_flags_are_refused(string message, params string[] args)
    {
        var r = CommandLine.Parse(args);
        Assert.False(r.Ok);
        Assert.StartsWith(message, r.Error);
    }
}
