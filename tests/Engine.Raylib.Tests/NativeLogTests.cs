/*
 * Checks printf-style filling two ways. Tables feed CFormat.Format a template, raw argument words
 * and the Text lookup, which stands in for reading strings from native memory. The other way is
 * live: NativeLogs.Install connects a PlatformLog, opening PCM names that do not exist makes the
 * sound library complain, and the log's memory is searched for the finished messages.
 * SoundLibraryFactAttribute skips that live test where the library cannot be loaded.
 */
using System.Runtime.InteropServices;
using Hearth;
using Hearth.Raylib;

namespace Engine.Raylib.Tests;

/// <summary>The native libraries' printf-style messages reach the log filled in, not as templates.</summary>
public sealed unsafe class NativeLogTests
{
    // Pointer arguments stand for strings by number here: 1 is "card0", 2 is a long name.
    private static string? Text(nint p) => p switch { 0 => null, 1 => "card0", 2 => new string('n', 600), _ => "?" };

    /// <summary>
    /// Words are taken in order: "%.*s" uses 3 as the length and 1 as the string, cutting "card0"
    /// to "car". The "%f" prints ? and takes no word, so 0x10 is left for "%p". A "%s" with no word
    /// left stays as written, while a null string prints (null).
    /// </summary>
    [Theory]
    [InlineData("cannot find card '%s'", new long[] { 1 }, "cannot find card 'card0'")]
    [InlineData("function %s returned error: %s", new long[] { 1, 1 }, "function card0 returned error: card0")]
    [InlineData("%d of %u, %ld, %lu", new long[] { -3, 4294967295, long.MinValue, -1 }, "-3 of 4294967295, -9223372036854775808, 18446744073709551615")]
    [InlineData("[%5d|%-4d|%05d|%x|%#X|%c|%.3d]", new long[] { 42, 7, -42, 255, 255, 'A', 5 }, "[   42|7   |-0042|ff|FF|A|005]")]
    [InlineData("%.*s!", new long[] { 3, 1 }, "car!")]
    [InlineData("%s and %s", new long[] { 0 }, "(null) and %s")]
    [InlineData("rate %f Hz, 100%% of %p", new long[] { 0x10 }, "rate ? Hz, 100% of 0x10")]
    [InlineData("trailing %", new long[0], "trailing %")]
    [InlineData("%zu bytes %n", new long[] { 9 }, "9 bytes %n")]
    public void A_template_is_filled_in_as_the_c_library_would(string format, long[] args, string expected)
    {
        var words = args.Select(a => (nint)a).ToArray();
        Assert.Equal(expected, CFormat.Format(format, words, Text));
    }

    [Fact]
    public void A_long_string_argument_is_cut()
    {
        // The 600 letters of string 2 have to exceed MaxArgumentChars for a cut to show; the "x "
        // before them does not count towards it.
        Assert.Equal("x " + new string('n', CFormat.MaxArgumentChars), CFormat.Format("x %s", new nint[] { 2 }, Text));
    }

    // The sound library's own complaints, raised for real: names no machine has, so each says what it looked for.
    [SoundLibraryFact]
    public void The_sound_librarys_complaints_reach_the_log_with_their_arguments()
    {
        var alsa = NativeLibrary.Load("libasound.so.2");
        using var log = new PlatformLog { WriteToConsole = false, Memory = new() };
        // Must come before the opens below, whose complaints are raised during the calls.
        NativeLogs.Install(log);
        var open = (delegate* unmanaged[Cdecl]<nint*, byte*, int, int, int>)NativeLibrary.GetExport(alsa, "snd_pcm_open");
        foreach (var name in new[] { "vorn-no-such-pcm", "hw:CARD=vornnosuch" })
        {
            nint pcm = 0;
            // The C side reads up to a zero byte, which GetBytes does not add itself.
            var bytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
            fixed (byte* p = bytes) Assert.True(open(&pcm, p, 0, 0) < 0, name + " opened");
        }
        var lines = log.Memory!.Select(m => m.Text).ToList();
        Assert.Contains(lines, l => l.Contains("Unknown PCM vorn-no-such-pcm", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("card index for vornnosuch", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("%s", StringComparison.Ordinal));
    }
}

public sealed class SoundLibraryFactAttribute : FactAttribute
{
    public SoundLibraryFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "needs the Linux sound library (libasound.so.2)";
    }
}
