using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Vorn.Desktop;

/// <summary>
/// Why the game could not start, told where a player who started it from a menu or a double-click looks: stderr
/// always, and a small message box once the run is over (no window of the game is left by then), when nobody
/// reads stderr. A terminal or a pipe (a script, a test) reads it; a session log, /dev/null or no handle at all
/// (a windowed Windows program) does not.
/// </summary>
public static partial class MenuMessages
{
    public const string BoxTitle = "Vorn Heroes";

    private static readonly object Gate = new();
    private static readonly List<string> Pending = new();
    private static bool s_boxWanted;

    /// <summary>Said once, by a run that would open the window (a save tool or a headless run is always a console's).</summary>
    public static void BoxesFor(bool windowRun) => s_boxWanted = windowRun && !ErrorsAreRead();

    /// <summary>One refusal: to stderr now, into the box at the end.</summary>
    public static void Tell(string line)
    {
        Console.Error.WriteLine(line);
        lock (Gate) if (s_boxWanted) Pending.Add(line);
    }

    /// <summary>Shows what was told in one box and waits for the player to close it; nothing when nothing was told.</summary>
    public static void ShowBox()
    {
        string text;
        lock (Gate)
        {
            if (Pending.Count == 0) return;
            text = string.Join("\n\n", Pending);
            Pending.Clear();
        }
        try
        {
            if (OperatingSystem.IsWindows()) MessageBoxW(0, text, BoxTitle, 0x10 /* MB_ICONERROR */);
            else if (OperatingSystem.IsLinux()) ShowOnLinux(text);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or DllNotFoundException or EntryPointNotFoundException)
        {
            // The line is on stderr already.
        }
    }

    /// <summary>Whether stderr goes somewhere a person or a program reads it as it comes: a terminal or a pipe.</summary>
    internal static bool ErrorsAreRead()
    {
        if (OperatingSystem.IsWindows())
        {
            nint handle = GetStdHandle(-12 /* STD_ERROR_HANDLE */);
            if (handle == 0 || handle == -1) return false;
            // FILE_TYPE_CHAR (a console) or FILE_TYPE_PIPE; a file or nothing is not read as it comes.
            return GetFileType(handle) is 2 or 3;
        }
        if (!Console.IsErrorRedirected) return true;
        return UnixFile.IsPipe(OperatingSystem.IsLinux() ? "/proc/self/fd/2" : "/dev/fd/2");
    }

    private static void ShowOnLinux(string text)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return;
        // The desktop's own tool first, then whichever is there.
        bool kde = (Environment.GetEnvironmentVariable("XDG_CURRENT_DESKTOP") ?? "").Contains("KDE", StringComparison.OrdinalIgnoreCase);
        var tools = kde ? new[] { "kdialog", "zenity", "xmessage" } : new[] { "zenity", "kdialog", "xmessage" };
        foreach (var tool in tools)
        {
            if (OnPath(tool) is not string path) continue;
            var psi = new ProcessStartInfo(path) { UseShellExecute = false };
            foreach (var a in BoxArguments(tool, text)) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            p?.WaitForExit();
            return;
        }
    }

    /// <summary>The tool's arguments for an error box with <paramref name="text"/>, shown as it stands (no markup).</summary>
    internal static IReadOnlyList<string> BoxArguments(string tool, string text) => tool switch
    {
        "zenity" => new[] { "--error", "--title=" + BoxTitle, "--no-markup", "--width=460", "--text=" + text },
        "kdialog" => new[] { "--title", BoxTitle, "--error", text },
        // xmessage does not wrap; the texts never start with '-', so none is read as an option.
        _ => new[] { "-center", "-title", BoxTitle, "-buttons", "OK:0", "-default", "OK", Wrap(text, 72) },
    };

    internal static string? OnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    internal static string Wrap(string text, int width)
    {
        var sb = new StringBuilder();
        foreach (var paragraph in text.Split('\n'))
        {
            int column = 0;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                if (column > 0 && column + 1 + word.Length > width) { sb.Append('\n'); column = 0; }
                else if (column > 0) { sb.Append(' '); column++; }
                sb.Append(word);
                column += word.Length;
            }
            sb.Append('\n');
        }
        return sb.ToString().TrimEnd('\n');
    }

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(nint owner, string text, string caption, uint type);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);
}
