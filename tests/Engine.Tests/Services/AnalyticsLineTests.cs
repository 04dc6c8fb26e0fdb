/*
 * Holds JsonLinesAnalytics.Line to the exact text JsonSerializer gives for the same time, event
 * name and optional parameter, escapes and key order included.
 */
using System.Text.Json;
using Hearth;

namespace Engine.Tests.Services;

public sealed class AnalyticsLineTests
{
    // The lines were made by the serializer from a dictionary; the file's readers expect exactly that text.
    private static string AsTheSerializerWrote(string t, string name, string? p, int? v)
    {
        var o = new Dictionary<string, object?> { ["t"] = t, ["event"] = name };
        // Assigning by key lets a parameter named like a fixed field replace it in place: ("odd",
        // "t", 5) gives {"t":5,"event":"odd"}, not a second "t".
        if (p != null) o[p] = v;
        return JsonSerializer.Serialize(o);
    }

    [Theory]
    [InlineData("app_open", null, null)]
    [InlineData("hero_unlock", "hero_id", 17)]
    [InlineData("level", "lvl", -3)]
    [InlineData("quote\"and\\slash", "<tag>&'", int.MaxValue)]
    [InlineData("ünïcode é", "päram", 0)]
    [InlineData("odd", "t", 5)]
    [InlineData("odd", "event", 6)]
    public void Each_line_is_the_text_the_serializer_made(string name, string? p, int? v)
    {
        // The extra ticks fill all seven fraction digits of the "O" format.
        string t = new DateTime(2026, 12, 23, 16, 5, 7, DateTimeKind.Utc).AddTicks(1234567).ToString("O");
        Assert.Equal(AsTheSerializerWrote(t, name, p, v), JsonLinesAnalytics.Line(t, name, p, v));
    }
}
