/*
 * Appends each logged event to a public list in call order, with null parameter and value for
 * name-only events.
 */
namespace Hearth;

/// <summary>Keeps events in memory (tests).</summary>
public sealed class MemoryAnalytics : IAnalytics
{
    public List<AnalyticsRecord> Events { get; } = new();
    public void LogEvent(string name) => Events.Add(new AnalyticsRecord(name, null, null));
    public void LogEvent(string name, string parameter, int value) => Events.Add(new AnalyticsRecord(name, parameter, value));
}
