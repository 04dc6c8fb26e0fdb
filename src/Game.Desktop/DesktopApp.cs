using System.Runtime.InteropServices;
using Hearth;
using Hearth.Desktop;
using Vorn.Content;

namespace Vorn.Desktop;

/// <summary>Wires the window to the game: data folder, store, log, analytics, device facts, content, the frame loop.</summary>
public static class DesktopApp
{
    /// <summary>The save store: save.db in the data folder.</summary>
    /// <summary>
    /// Export, import, contact sheet and backups run here instead of the game. Returns the exit code, or null
    /// when none was asked for.
    /// </summary>
    public static int? RunSaveTool(DesktopOptions o, Runtime runtime)
    {
        if (!o.WantsSaveTool) return null;
        try
        {
            if (o.ContactSheet != null)
            {
                Vorn.Content.ArtLibrary.Register(runtime.Resources);
                Vorn.Content.ContactSheet.Write(runtime.Resources, o.ContactSheet);
                Console.WriteLine("contact sheet written to " + Path.GetFullPath(o.ContactSheet));
            }
            if (o.ExportSave != null)
            {
                Vorn.SaveTransfer.Export(runtime.Store, o.ExportSave);
                Console.WriteLine("save exported to " + Path.GetFullPath(o.ExportSave));
            }
            if (o.ImportSave != null)
            {
                string backup = Path.Combine(runtime.Device.PersistentDataPath, $"save-before-import-{runtime.Clock.UtcNow:yyyyMMdd-HHmmss}.json");
                Vorn.SaveTransfer.Import(runtime.Store, o.ImportSave, backup);
                runtime.Store.Commit();
                Console.WriteLine($"save imported from {Path.GetFullPath(o.ImportSave)}; the previous save is kept in {backup}");
            }
            return 0;
        }
        catch (Vorn.SaveTransferException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
    }

    public static int Run(DesktopOptions o)
    {
        string dataDir = Path.GetFullPath(o.DataDir ?? DataFolders.ForThisMachine());
        Directory.CreateDirectory(dataDir);
        o.Launch.DataDirectory = dataDir;

        using var log = new PlatformLog();
        log.OpenFile(Path.Combine(dataDir, "logs", "game.log"));
        var time = new SystemTimeSource();
        var os = DataFolders.CurrentOs();
        var device = new DeviceInfo
        {
            UniqueIdentifier = DeviceId(dataDir, log),
            Model = $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}",
            Name = Environment.MachineName,
            Type = "Desktop",
            Platform = DataFolders.PlatformName(os),
            ScreenWidth = o.WindowWidth,
            ScreenHeight = o.WindowHeight,
            DataPath = AppContext.BaseDirectory,
            StreamingAssetsPath = o.ContentDir != null ? Path.GetFullPath(o.ContentDir) : AppContext.BaseDirectory,
            PersistentDataPath = dataDir,
            TemporaryCachePath = Path.Combine(Path.GetTempPath(), DataFolders.AppFolder),
        };

        if (o.ListBackups) return SaveGuard.ListBackups(dataDir, Console.Out);
        using var session = SaveGuard.Open(dataDir, log, time);
        if (session.Refused || session.Store == null)
        {
            foreach (var m in session.MessagesForPlayer) Console.Error.WriteLine(m);
            return 3;
        }
        var audio = new RaylibAudioOutput(time, log);
        using var runtime = new Runtime(new RuntimeOptions
        {
            TimeSource = time,
            Log = log,
            Seed = o.Seed,
            Store = session.Store,
            Device = device,
            AudioOutput = audio,
        });
        using var analytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), runtime.Clock, log);
        runtime.Analytics = analytics;
        if (o.ContentDir != null) runtime.Resources.ContentDirectory = Path.GetFullPath(o.ContentDir);

        if (RunSaveTool(o, runtime) is int toolExit) return toolExit;
        if (o.RestoreBackup != null) return SaveGuard.RestoreBackup(session, o.RestoreBackup, Console.Out);
        SaveGuard.Attach(runtime, session);

        using var window = new RaylibBackend(new WindowOptions { Width = o.WindowWidth, Height = o.WindowHeight, Fullscreen = o.Fullscreen });
        window.Open(runtime);
        log.Info($"Vorn Heroes starting: data in {dataDir}, window {window.WindowWidth}x{window.WindowHeight}, audio {(audio.IsReady ? "on" : "silent")}");

        GameContent.Install(runtime, o.Launch);
        runtime.Scenes.LoadNow("0.intro");
        // What happened to the save is told before anything else, in the window the player looks at.
        foreach (var m in session.MessagesForPlayer) NoticeOverlay.Show(runtime, m);
        if (session.SqliteStore != null)
            session.SqliteStore.WriteTroubleStarted += text => runtime.MainThread.Post(() => NoticeOverlay.Show(runtime, text, "SAVING PROBLEM"));

        long frames = 0;
        while (!runtime.HasQuit)
        {
            runtime.RunFrame();
            frames++;
            if (o.Frames is int n && frames >= n) runtime.Quit();
        }

        if (o.Screenshot != null && !window.CloseRequested)
        {
            window.SaveScreenshot(runtime, o.Screenshot);
            log.Info($"screenshot written to {Path.GetFullPath(o.Screenshot)}");
        }
        log.Info($"Vorn Heroes quit after {frames} frames");
        return 0;
    }

    /// <summary>A random id made on first start and kept in the data folder (the analytics and the server know the device by it).</summary>
    internal static string DeviceId(string dataDir, PlatformLog log)
    {
        var path = Path.Combine(dataDir, "device.id");
        try
        {
            if (File.Exists(path))
            {
                var id = File.ReadAllText(path).Trim();
                if (Guid.TryParse(id, out _)) return id;
            }
            var made = Guid.NewGuid().ToString("N");
            File.WriteAllText(path, made);
            return made;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("device id not kept: " + e.Message);
            return Guid.NewGuid().ToString("N");
        }
    }
}
