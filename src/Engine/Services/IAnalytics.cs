namespace Hearth;

/// <summary>The analytics event service: an event by name, optionally with one named integer.</summary>
public interface IAnalytics
{
    void LogEvent(string name);
    void LogEvent(string name, string parameter, int value);
}

/// <summary>Names of the service's predefined events.</summary>
public static class AnalyticsEvents
{
    public const string AppOpen = "app_open";
    public const string Login = "login";
}

public readonly record struct AnalyticsRecord(string Name, string? Parameter, int? Value);
