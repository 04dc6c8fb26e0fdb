using System.Reflection;
using Hearth;
using Hearth.Raylib;

namespace Vorn.Desktop;

public static class Program
{
    /// <summary>Exit codes, as the README's table lists them.</summary>
    public const int Done = 0, Failed = 1, BadCommandLine = 2, CannotStart = 3;

    public static int Main(string[] args)
    {
        long entered = System.Diagnostics.Stopwatch.GetTimestamp();
        // Before any other thread runs native code that may read the environment.
        WindowLibraries.SetEnvironment();
        // Nearly every run opens and reads the save: SQLite is loaded, and the serializer's code for the save's
        // records compiled, meanwhile (the world's boot waits for both; --help and --version just exit). The thread
        // pool the start's workers run on is woken here first: its first work item is slow for the thread that queues
        // it, and the display check, whose answer the window waits for, is better off without it.
        new Thread(static () =>
        {
            ThreadPool.UnsafeQueueUserWorkItem(static _ => { }, null);
            SqliteKeyValueStore.LoadLibrary();
            DataFuncs.WarmUp();
        }) { IsBackground = true, Name = "save ahead" }.Start();
        // Whether a display answers is asked beside the parsing (each a few milliseconds of every start); only a
        // window run waits for the answer.
        var early = new EarlyStart();
        try { return Run(args, early, entered); }
        // The probe may be making a GL context on its thread: the process does not end under it (the driver's exit
        // handlers would run beside it, and a quick refusal then crashed now and then).
        finally { early.Settle(); }
    }

    private static int Run(string[] args, EarlyStart early, long entered)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.Ok)
        {
            Console.Error.WriteLine("VornHeroes: " + parsed.Error);
            Console.Error.WriteLine("Try --help for the list of options.");
            return BadCommandLine;
        }
        var o = parsed.Options!;
        if (o.Help)
        {
            Console.Write(CommandLine.Usage);
            return Done;
        }
        if (o.Version)
        {
            Console.WriteLine("Vorn Heroes " + Version);
            return Done;
        }
        if (o.InstallDesktopEntry) return DesktopEntry.Install(Console.Out);
        if (o.UninstallDesktopEntry) return DesktopEntry.Uninstall(Console.Out);
        if (o.CheckPng != null)
        {
            var (ok, message) = PngCheck.CheckFile(o.CheckPng);
            (ok ? Console.Out : Console.Error).WriteLine(message + (ok ? "" : " — not a picture"));
            return ok ? Done : Failed;
        }
        int code = Launch(o, early, entered);
        // Once the window, the save and the log are closed: the box waits for the player.
        MenuMessages.ShowBox();
        return code;
    }

    /// <summary>The version the build was stamped with, without the commit the SDK appends after a '+'.</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var asm = typeof(Program).Assembly;
        string v = asm.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
            ?? asm.GetName().Version?.ToString() ?? "0";
        int plus = v.IndexOf('+');
        return plus >= 0 ? v[..plus] : v;
    }

    private static int Launch(DesktopOptions o, EarlyStart early, long entered)
    {
        bool window = !o.Headless && !o.WantsSaveTool;
        MenuMessages.BoxesFor(window);
        var report = new StartupReport(window && o.StartupReport);
        report.At("entry", entered);
        report.At("main");
        // The console is the player's: what the game logs goes into logs/game.log only.
        using var log = new PlatformLog { WriteToConsole = false };
        if (window)
        {
            // The window library is loaded and given the log before the window's other libraries are loaded ahead
            // (both take the dynamic loader's lock, and this thread would wait for the other's): the window run
            // starts that load once it has read what it reads before the window (DesktopApp.Run).
            log.Hold();
            NativeLogs.Install(log);
        }
        else early.RunOpensWindow(false);
        var places = DataFolders.ForThisMachine(o.DataDir);
        string dataDir = places.Data;
        if (FileInTheWay(dataDir) is string file0)
        {
            MenuMessages.Tell($"The data folder {dataDir} cannot be used: {file0} is a file, not a folder. Name a folder with --data-dir (it is made when missing).");
            return Failed;
        }
        // Before anything is made: a refused flag leaves no folder, log or save behind.
        if (PathsRefused(o, dataDir) is (int code, string why))
        {
            Console.Error.WriteLine(why);
            return code;
        }
        if (window && RunningCopy.AskToRaise(dataDir))
        {
            Console.WriteLine($"Vorn Heroes already runs on {dataDir}: its window was brought to the front.");
            return Done;
        }
        // Asked before anything is opened: without a display the window library crashes the process, and the
        // save's lock would be left behind.
        if (window && early.WhyNoDisplay() is string noDisplay)
        {
            MenuMessages.Tell(noDisplay);
            return CannotStart;
        }
        report.At("display");
        try { Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            MenuMessages.Tell($"The data folder {dataDir} cannot be made: {e.Message}. Name another with --data-dir.");
            return Failed;
        }
        o.Launch.DataDirectory = dataDir;
        o.ConfigDir = places.Config;
        var notMoved = DataFolders.MoveOldFiles(places);

        var time = new SystemTimeSource();
        using var file = new LogFile(Path.Combine(places.Logs, "game.log"));
        DateTime startedAt = time.UtcNow;
        void BeginFile()
        {
            file.Begin(Version, startedAt, window ? "window" : o.Headless && !o.WantsSaveTool ? "headless" : "save tool");
            log.AddListener(file.Write);
            foreach (var f in notMoved) log.Warning("left in the data folder, not moved to its own folder: " + f);
        }
        // The window run opens the file on a worker (its folder, its first line: work the main thread need not do
        // before the window opens); the log keeps what is written meanwhile and hands it to the file in order.
        Task? fileOpening = null;
        if (window) fileOpening = Task.Run(BeginFile);
        else BeginFile();
        report.At("log");
        try
        {
            if (o.WantsSaveTool) return SaveTools.Run(o, dataDir, log, time);
            if (o.Headless) return HeadlessRun.Run(o, dataDir, log, time);
            return DesktopApp.Run(o, dataDir, log, time, report, early);
        }
        catch (DisplayUnavailableException e)
        {
            log.Error("stopped: " + e.Message);
            Settle(fileOpening);
            MenuMessages.Tell(e.Message);
            return CannotStart;
        }
        catch (Exception e)
        {
            // One plain line for the player; the trace is for us, in the log.
            log.Error("stopped by an error: " + e);
            Settle(fileOpening);
            MenuMessages.Tell($"VornHeroes stopped: {e.Message}" + (file.Writing ? $" (details in {file.FilePath})" : ""));
            return Failed;
        }
        finally
        {
            // The file is open before it is closed, and has every line.
            Settle(fileOpening);
            // The steps reached, also when the menu never showed.
            report.Flush();
        }
    }

    /// <summary>Waits for work begun on a worker; what went wrong in it was already told (or is told elsewhere).</summary>
    private static void Settle(Task? task)
    {
        try { task?.GetAwaiter().GetResult(); }
        catch (Exception) { /* the log file is best effort: the game runs on without it */ }
    }

    /// <summary>The exit code and the line for a flag naming a path that cannot serve; null when all can.</summary>
    internal static (int Code, string Why)? PathsRefused(DesktopOptions o, string dataDir)
    {
        if (o.ContentDir != null && !Directory.Exists(o.ContentDir))
        {
            string full = Path.GetFullPath(o.ContentDir);
            return (BadCommandLine, File.Exists(full)
                ? $"--content-dir: {full} is a file, not a folder of art and sounds."
                : $"--content-dir: there is no folder {full}.");
        }
        if (o.ImportSave != null)
        {
            string full = Path.GetFullPath(o.ImportSave);
            if (Directory.Exists(full))
                return (Failed, $"--import-save: {full} is a folder; name a save file in it, such as one written by --export-save.");
            if (!File.Exists(full)) return (Failed, $"--import-save: there is no file {full}.");
        }
        if (o.ExportSave != null && !File.Exists(Path.Combine(dataDir, SaveGuard.StoreFileName)))
            return (Failed, $"--export-save: there is no save in {dataDir} to export (the game has not been played with this data folder).");
        return null;
    }

    /// <summary>The path itself, or the nearest folder above it, when that is a file: the folder cannot be made there.</summary>
    internal static string? FileInTheWay(string path)
    {
        for (string? p = Path.GetFullPath(path); !string.IsNullOrEmpty(p); p = Path.GetDirectoryName(p))
        {
            if (Directory.Exists(p)) return null;
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
