using System.Runtime.InteropServices;
using Hearth;
using Hearth.Raylib;
using Vorn;
using Vorn.Content;

namespace Vorn.Desktop;

/// <summary>Wires the window to the game: store, analytics, device facts, content, the frame loop (the launcher has opened the data folder and the log).</summary>
public static class DesktopApp
{
    /// <summary>Frames of the start drawn without waiting for the frame clock, at most.</summary>
    internal const int UnpacedStartFrames = 8;

    /// <summary>The window run, on a data folder that exists and a log that is open. Returns the exit code.</summary>
    internal static int Run(DesktopOptions o, string dataDir, PlatformLog log, ITimeSource time, StartupReport report, EarlyStart early)
    {
        // HEARTH_STEPPED_CLOCK=1: every frame is exactly 1/60 s whatever the machine's speed, so two runs of the same
        // seed draw the same frames (the picture tests compare such runs pixel for pixel).
        var stepped = Environment.GetEnvironmentVariable("HEARTH_STEPPED_CLOCK") == "1" ? new ManualTimeSource() : null;
        if (stepped != null) time = stepped;
        // A logout, a shutdown or Ctrl+C quits the normal way (pause time, window place, the last taps), on this
        // thread; taken on a worker at once (a few milliseconds the window need not wait for), so one arriving
        // while the window opens waits for the first frame.
        var stopTaking = Task.Run(() => new StopSignals());
        // The window's remembered place first: it is all the window needs (and the workers below would slow it).
        var placement = WindowSettings.Load(dataDir, log);
        placement.ApplyFlags(o);
        // Only now are the window's libraries loaded ahead: reading window.json while they loaded waited on the
        // dynamic loader's lock.
        early.RunOpensWindow(true);
        report.At("placement");

        // Opening the window is the longest single step of the start and needs nothing of the game, so workers
        // meanwhile open and check the save, open the sound device (a desktop's sound server can take a while to
        // answer) and gather the device facts. Every core busy beside it makes the window's opening slower
        // (measured: a thread only spinning beside the bare window made it 4 ms longer), so nothing is done then
        // that can wait: the icon is drawn after the first picture.
        var opening = Task.Run(() => SaveOpening.Open(dataDir, log, time));
        var describing = Task.Run(() => DescribeDevice(o, dataDir, log));
        var audioOpening = Task.Run(() => new RaylibAudioOutput(time, log));
        // The game's world is made and booted beside the window too: none of it needs the window before the
        // menu's first picture, and the main thread would otherwise do it all after the window is open.
        var booting = Task.Run(() => BootBeside(o, dataDir, log, time, placement, opening, describing, audioOpening, stepped, report));
        var options = new WindowOptions
        {
            Title = "Vorn Heroes " + Program.Version,
            WindowClass = DataFolders.AppFolder,
            Width = placement.width,
            Height = placement.height,
            X = placement.x,
            Y = placement.y,
            Fullscreen = placement.fullscreen,
            UnfocusedDrawRate = placement.unfocusedDrawRate,
            UnfocusedFrameRate = placement.unfocusedFrameRate,
            SimulateUnfocused = o.SimulateUnfocused,
            MakeFont = () => GameFont.Font,
        };
        // The backend is made on a worker while the window opens: it needs no window until it takes this one over,
        // and loading its types and tables cost the main thread about 5 ms before the window began to open. The
        // worker then runs the drawing's CPU side once, so the first picture finds its code compiled (15 ms less
        // between the window and the menu's picture).
        var making = Task.Run(() =>
        {
            var made = new RaylibBackend(options);
            made.WarmDrawing();
            return made;
        });
        RaylibBackend? window = null;
        try
        {
            RaylibBackend.OpenNativeWindow(options);
            window = making.GetAwaiter().GetResult();
            window.TakeOpenWindow();
        }
        catch
        {
            window?.Dispose();
            RaylibBackend.CloseNativeWindow();
            // No window: the world, the save and the sound device still close cleanly before the error is told.
            try { booting.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { /* the error that stopped the window is the one to tell */ }
            try { stopTaking.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { /* as above */ }
            throw;
        }
        using var windowLife = window;
        using var stop = stopTaking.GetAwaiter().GetResult();
        report.At("window");

        using var game = booting.GetAwaiter().GetResult();
        if (game.Refused is int refused) return refused;
        var runtime = game.Runtime!;
        var session = game.Session;
        // The world was made on a worker: its frames go on here.
        runtime.MakeCurrent();
        window.Attach(runtime);
        log.Info($"Vorn Heroes starting: data in {dataDir}, window {window.WindowWidth}x{window.WindowHeight}, audio {(game.Audio.IsReady ? "on" : "silent")}");
        FollowFocus(runtime, window, placement.muteWhenUnfocused);

        long frames = RunFrames(runtime, window, stop, stepped, game.Player, session.SqliteStore, o, report, log, game.Frames);

        if (o.Screenshot != null && !window.CloseRequested)
        {
            window.SaveScreenshot(runtime, o.Screenshot);
            log.Info($"screenshot written to {Path.GetFullPath(o.Screenshot)}");
        }
        RememberPlacement(placement, DesktopPrefs.Of(runtime), window, dataDir, log);
        log.Info($"Vorn Heroes quit after {frames} frames, {window.DrawnFrames} drawn");
        return 0;
    }

    /// <summary>The frames until the game quits (or a stop signal, --frames or the start report ends them); how many ran.</summary>
    private static long RunFrames(Runtime runtime, RaylibBackend window, StopSignals stop, ManualTimeSource? stepped,
        AutoPlayer? player, SqliteKeyValueStore? sqlite, DesktopOptions o, StartupReport report, PlatformLog log, long framesBefore)
    {
        long frames = framesBefore;
        // The boot screen's few frames run as fast as they can; the frame clock holds from the first screen after
        // it on (or after a handful of frames, should the boot screen stay).
        window.PaceFrames = false;
        // The boot screen is replaced by the menu within a few frames, and its first picture would cost the menu's
        // (the drawing's first texts and pipelines): it is drawn only when the boot takes longer than that.
        window.HoldPicture = () => frames < UnpacedStartFrames && runtime.Scenes.ActiveScene == VornScenes.INTRO;
        bool iconAsked = false;
        while (!runtime.HasQuit)
        {
            if (!iconAsked && window.DrawnFrames > 0)
            {
                // The window's icon, drawn on a worker once the first picture is up, is set between frames when ready.
                iconAsked = true;
                Task.Run(() => GameIcon.Draw(GameIcon.ArtSize))
                    .ContinueWith(t => runtime.MainThread.Post(() => WindowIcon.Set(t.Result)), TaskContinuationOptions.OnlyOnRanToCompletion);
            }
            if (stop.Asked)
            {
                log.Info($"quitting on {stop.Signal}");
                runtime.Quit();
                break;
            }
            long drawnBefore = window.DrawnFrames;
            stepped?.Advance(1.0 / 60);
            runtime.RunFrame();
            frames++;
            player?.AnnounceWritten(sqlite);
            if (!window.PaceFrames && (frames >= UnpacedStartFrames || runtime.Scenes.ActiveScene != VornScenes.INTRO)) window.PaceFrames = true;
            if (o.Frames is int n && frames >= n) runtime.Quit();
            if (report.On)
            {
                report.At("frame" + frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
                if (runtime.Scenes.ActiveScene == VornScenes.MENU && window.DrawnFrames > drawnBefore)
                {
                    report.FirstMenuFrame(frames);
                    runtime.Quit();
                }
            }
        }
        return frames;
    }

    /// <summary>What the worker beside the window made: the opened save and sound device, and the booted world.</summary>
    private sealed class BootedGame : IDisposable
    {
        public required SaveSession Session { get; init; }
        public required RaylibAudioOutput Audio { get; init; }
        /// <summary>The exit code when the save refused the start (no world made).</summary>
        public int? Refused { get; set; }
        public Runtime? Runtime { get; set; }
        public JsonLinesAnalytics? Analytics { get; set; }
        public AutoPlayer? Player { get; set; }
        /// <summary>The boot screen's frames already run (never drawn).</summary>
        public long Frames { get; set; }

        public void Dispose()
        {
            Analytics?.Dispose();
            if (Runtime != null) Runtime.Dispose();
            else Audio.Dispose();
            Session.Dispose();
        }
    }

    /// <summary>
    /// On a worker while the window opens: the save's checks, the world and its content, the boot scene, and the
    /// boot screen's first frames (undrawn: they need no window). The window takes the world over from there.
    /// </summary>
    private static BootedGame BootBeside(DesktopOptions o, string dataDir, PlatformLog log, ITimeSource time, WindowSettings placement,
        Task<SaveSession> opening, Task<DeviceInfo> describing, Task<RaylibAudioOutput> audioOpening, ManualTimeSource? stepped, StartupReport report)
    {
        SaveSession session;
        try { session = opening.GetAwaiter().GetResult(); }
        catch
        {
            try { audioOpening.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { /* the save's error is the one to tell */ }
            throw;
        }
        BootedGame? game = null;
        try
        {
            game = new BootedGame { Session = session, Audio = audioOpening.GetAwaiter().GetResult() };
            var audio = game.Audio;
            var device = describing.GetAwaiter().GetResult();
            if (SaveRefused(session, o, () => Console.Out) is int refused)
            {
                game.Refused = refused;
                return game;
            }
            // The window opens at its remembered size; it says so again once it is open.
            device.ScreenWidth = placement.width;
            device.ScreenHeight = placement.height;
            // The window's frames never wait for the disk: commits are written on the save's own thread.
            if (session.SqliteStore != null) session.SqliteStore.WriteBehind = true;
            // The music loop and the menu's backdrop take a while to make; workers make them while the boot screen shows.
            var start = StartOptions(o, session, log, time, device, audio, prefetch: true, DataFolders.ScreenshotsForThisMachine());
            var runtime = game.Runtime = GameStart.CreateRuntime(start);
            runtime.Analytics = game.Analytics = new JsonLinesAnalytics(Path.Combine(dataDir, "analytics.jsonl"), runtime.Clock, log);
            TellSkippedContent(runtime);
            SaveGuard.Attach(runtime, session);
            report.At("runtime");
            KeepPrefs(runtime, placement, dataDir, log);

            GameStart.Install(runtime, start);
            // The scripted player of the crash tests, here so they can kill a real window as well as a headless run.
            var player = game.Player = o.Autoplay ? runtime.CreateNode("autoplay", runtime.Persistent).AddBehaviour<AutoPlayer>() : null;
            report.At("content");
            GameStart.Boot(runtime, start);
            report.At("boot-scene");
            // What happened to the save is told before anything else, in the window the player looks at.
            // They stay kept on disk until the player has pressed OK on the last of them.
            int unseen = session.MessagesForPlayer.Count;
            foreach (var m in session.MessagesForPlayer)
                NoticeOverlay.Show(runtime, m).FindDeep("btn_ok")?.GetBehaviour<Button>()?.Clicked.Add(() =>
                {
                    if (--unseen == 0) session.NoticesShown();
                });
            if (session.SqliteStore != null)
                session.SqliteStore.WriteTroubleStarted += text => runtime.MainThread.Post(() => NoticeOverlay.Show(runtime, text, "SAVING PROBLEM"));

            // The boot screen's frames before the first scene after it (or as many as a boot that stays is held
            // for) are never drawn: they run here, as the window would run them.
            long frames = 0;
            while (!runtime.HasQuit && frames < UnpacedStartFrames && runtime.Scenes.ActiveScene == VornScenes.INTRO)
            {
                stepped?.Advance(1.0 / 60);
                runtime.RunFrame();
                frames++;
                player?.AnnounceWritten(session.SqliteStore);
                if (o.Frames is int n && frames >= n) runtime.Quit();
                report.At("frame" + frames.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            game.Frames = frames;
            return game;
        }
        catch
        {
            if (game != null) game.Dispose();
            else session.Dispose();
            throw;
        }
    }

    /// <summary>The window's last place, mode and the look choices, kept for the next start.</summary>
    private static void RememberPlacement(WindowSettings placement, DesktopPrefs prefs, RaylibBackend window, string dataDir, PlatformLog log)
    {
        var last = window.WindowedPlacement;
        if (last.Width > 0)
        {
            placement.width = last.Width;
            placement.height = last.Height;
            placement.x = last.X;
            placement.y = last.Y;
        }
        placement.fullscreen = window.IsFullscreen;
        placement.TakePrefs(prefs);
        placement.Save(dataDir, log);
    }

    /// <summary>The first content file passed over is told in the window (from whichever thread made the asset); every one is in the log.</summary>
    private static void TellSkippedContent(Runtime runtime)
    {
        int contentTold = 0;
        runtime.Resources.ContentSkipped += (file, why) =>
        {
            if (Interlocked.Exchange(ref contentTold, 1) == 0)
                runtime.MainThread.Post(() => NoticeOverlay.Show(runtime, $"{file} in the content folder was not used: {why}. The game's own art is shown instead; the log lists any other file passed over.", "CONTENT FOLDER"));
        };
    }

    /// <summary>The device facts the runtime reports (the window's size is filled in once it is open).</summary>
    internal static DeviceInfo DescribeDevice(DesktopOptions o, string dataDir, PlatformLog log) => new()
    {
        UniqueIdentifier = DeviceId(dataDir, log),
        Model = $"{RuntimeInformation.OSDescription} {RuntimeInformation.OSArchitecture}",
        Name = Environment.MachineName,
        Type = "Desktop",
        Platform = DataFolders.PlatformName(DataFolders.CurrentOs()),
        ScreenWidth = o.WindowWidth,
        ScreenHeight = o.WindowHeight,
        DataPath = AppContext.BaseDirectory,
        StreamingAssetsPath = o.ContentDir != null ? Path.GetFullPath(o.ContentDir) : AppContext.BaseDirectory,
        PersistentDataPath = dataDir,
        TemporaryCachePath = Path.Combine(Path.GetTempPath(), DataFolders.AppFolder),
    };

    /// <summary>What the window and the headless run start the game with: the opened save and device, and the flags.</summary>
    internal static GameStartOptions StartOptions(DesktopOptions o, SaveSession session, PlatformLog log, ITimeSource time,
        DeviceInfo device, IAudioOutput audio, bool prefetch, string? shellScreenshots) => new()
    {
        Time = time,
        Log = log,
        Seed = o.Seed,
        Store = session.Store,
        Device = device,
        Audio = audio,
        Launch = o.Launch,
        ContentDirectory = o.ContentDir,
        Prefetch = prefetch,
        ShellScreenshots = shellScreenshots,
        FillDemoStats = o.DevFillStats,
    };

    /// <summary>
    /// The exit code when the game cannot start on this save (refused, or not kept before --delete-save), with
    /// the reasons told; null to go on. A refusal's messages go to stderr; the restore point's name to
    /// <paramref name="notes"/>.
    /// </summary>
    internal static int? SaveRefused(SaveSession session, DesktopOptions o, Func<TextWriter> notes)
    {
        if (session.Refused || session.Store == null)
        {
            foreach (var m in session.MessagesForPlayer) MenuMessages.Tell(m);
            return Program.CannotStart;
        }
        if (o.Launch.DeleteSave && SaveTools.KeepBeforeDelete(session, notes()) is string notDeleted)
        {
            Console.Error.WriteLine(notDeleted);
            return Program.Failed;
        }
        return null;
    }

    /// <summary>The look choices of window.json go to the game, and are written back the moment the player changes one.</summary>
    private static void KeepPrefs(Runtime runtime, WindowSettings placement, string dataDir, PlatformLog log)
    {
        var prefs = DesktopPrefs.Of(runtime);
        placement.ApplyPrefs(prefs);
        prefs.Changed += () =>
        {
            placement.TakePrefs(prefs);
            placement.Save(dataDir, log);
        };
    }

    /// <summary>Silences the game while the window has no focus (when asked to), and restores it on return.</summary>
    private static void FollowFocus(Runtime runtime, RaylibBackend window, bool mute)
    {
        void Apply(bool focused) => runtime.Audio.MasterVolume = mute && !focused ? 0f : 1f;
        window.FocusChanged += Apply;
        Apply(window.IsFocused);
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
