using System.Reflection;

namespace Vorn.Desktop;

/// <summary>The release number, set once in Directory.Build.props and stamped into the assembly by the build.</summary>
public static class ReleaseInfo
{
    public static string Version { get; } = Plain(typeof(ReleaseInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    /// <summary>What the window's title bar says.</summary>
    public static string WindowTitle => "Vorn Heroes " + Version;

    // The build appends "+<commit>" to the informational version; a player is shown the number alone.
    internal static string Plain(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "0.0.0";
        int plus = informational.IndexOf('+');
        return plus >= 0 ? informational[..plus] : informational;
    }
}
