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
        // A stepped clock makes every frame exactly 1/60 s whatever the machine's speed, so two runs of the same
        // seed draw the same frames (the picture tests compare such runs pixel for pixel).
        var switches = DevSwitches.From(Environment.GetEnvironmentVariable);
        var stepped = switches.SteppedClock ? new ManualTimeSource() : null;
        if (stepped != null) time = stepped;
        // A logout, a shutdown or Ctrl+C quits the normal way (pause time, window place, the last taps), on this
        // thread; taken on a worker at once (a few milliseconds the window need not wait for), so one arriving
        // while the window opens waits for the first frame.
        var stopTaking = Task.Run(() => new StopSignals());
        // The window's remembered place first: it is all the window needs (and the workers below would slow it).
        var placement = WindowSettings.Load(o.ConfigDir ?? dataDir, log);
        placement.ApplyFlags(o);
        // Only now are the window's libraries loaded ahead: reading window.json while they loaded waited on the
        // dynamic loader's lock.
        early.RunOpensWindow(true);
        report.At("placement");

        // Opening the window is the longest single step of the start and needs nothing of the game, so workers
        // meanwhile open and check the save, open the sound device (a desktop's sound server can take a while to
        // answer) and gather the device facts. The window's opening competes with every busy core beside it, so
        // nothing is done then that can wait: the icon is drawn after the first picture.
        var describing = Task.Run(() => DescribeDevice(o, dataDir, log));
        var audioOpening = Task.Run(() => new RaylibAudioOutput(time, log));
        // The game's world is opened, made and booted beside the window too: none of it needs the window before
        // the menu's first picture, and the main thread would otherwise do it all after the window is open.
        bool audioTaken = false;
        var start = StartOptions(o, dataDir, log, time, () => Console.Out) with
        {
            DescribeDevice = () =>
            {
                // The window opens at its remembered size; it says so again once it is open.
                var device = describing.GetAwaiter().GetResult();
                device.ScreenWidth = placement.width;
                device.ScreenHeight = placement.height;
                return device;
            },
            OpenAudio = () =>
            {
                audioTaken = true;
                return audioOpening.GetAwaiter().GetResult();
            },
            // The window's frames never wait for the disk: commits are written on the save's own thread.
            WriteBehind = true,
            // The music loop and the menu's backdrop take a while to make; workers make them while the boot screen shows.
            Prefetch = true,
            ShellScreenshots = DataFolders.ScreenshotsForThisMachine(),
            BeforeInstall = runtime =>
            {
                report.At("runtime");
                KeepPrefs(runtime, placement, o.ConfigDir ?? dataDir, log);
            },
            BeforeBoot = _ => report.At("content"),
        };
        var booting = Task.Run(() => BootBeside(start, stepped, report, audioOpening, () => audioTaken));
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
            DirectDraw = switches.DirectDraw,
            KeepInWindow = switches.KeepInWindow,
            PartialPresent = switches.PartialPresent,
            Report = switches.WindowReport,
            DrawTrace = switches.DrawTrace,
        };
        // The backend is made on a worker while the window opens: it needs no window until it takes this one over,
        // and loading its types and tables would hold up the window's opening on the main thread. The worker then
        // runs the drawing's CPU side once, so the first picture finds its code compiled rather than compiling it.
        var making = Task.Run(() =>
        {
            var made = new RaylibBackend(options);
            made.WarmDrawing();
            return made;
        });
        RaylibBackend? window = null;
        try
        {
            RaylibBackend.OpenNativeWindow(options, early.TakeHeldDisplay());
            window = making.GetAwaiter().GetResult();
            window.TakeOpenWindow();
        }
        catch
        {
            window?.Dispose();
            RaylibBackend.CloseNativeWindow();
            // No window: the world, the save and the sound device still close cleanly before the error is told.
            try { booting.GetAwaiter().GetResult()?.Dispose(); }
            catch (Exception) { /* the error that stopped the window is the one to tell */ }
            try { stopTaking.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { /* as above */ }
            throw;
        }
        using var windowLife = window;
        using var stop = stopTaking.GetAwaiter().GetResult();
        report.At("window");

        using var game = booting.GetAwaiter().GetResult();
        if (Refused(game) is int refused) return refused;
        var runtime = game.Runtime!;
        // The world was made on a worker: its frames go on here.
        runtime.MakeCurrent();
        window.Attach(runtime);
        log.Info($"Vorn Heroes starting: data in {dataDir}, window {window.WindowWidth}x{window.WindowHeight}, audio {(runtime.Audio.Output.IsReady ? "on" : "silent")}");
        FollowFocus(runtime, window, placement.muteWhenUnfocused);
        // A second start from the menu brings this window forward (at the window's next poll, minimised or not).
        // Only now, with the save's lock held: a copy the lock refused must not take the running one's socket.
        using var listening = RunningCopy.ListenBeside(dataDir, () =>
        {
            bool done = window.AskToFront().Wait(TimeSpan.FromSeconds(3));
            log.Info(done ? "another start of the game brought the window to the front" : "another start asked for the window, which did not come forward in time");
            return done;
        }, log);

        long frames = game.RunFrames(new WindowFrames(game, window, stop, stepped, report, log));

        if (o.Screenshot != null && !window.CloseRequested)
        {
            window.SaveScreenshot(runtime, o.Screenshot);
            log.Info($"screenshot written to {Path.GetFullPath(o.Screenshot)}");
        }
        RememberPlacement(placement, DesktopPrefs.Of(runtime), window, o.ConfigDir ?? dataDir, log);
        log.Info($"Vorn Heroes quit after {frames} frames, {window.DrawnFrames} drawn");
        return 0;
    }

    /// <summary>
    /// The window's frames: the boot screen's few run as fast as they can, the frame clock holds from the first
    /// screen after it on (or after a handful of frames, should the boot screen stay); a stop signal, --frames or
    /// the start report's first menu picture ends them.
    /// </summary>
    private sealed class WindowFrames : ISessionHost
    {
        private readonly Runtime _runtime;
        private readonly RaylibBackend _window;
        private readonly StopSignals _stop;
        private readonly ManualTimeSource? _stepped;
        private readonly StartupReport _report;
        private readonly PlatformLog _log;
        private bool _iconAsked;
        private long _drawnBefore;

        public WindowFrames(GameSession game, RaylibBackend window, StopSignals stop, ManualTimeSource? stepped, StartupReport report, PlatformLog log)
        {
            (_runtime, _window, _stop, _stepped, _report, _log) = (game.Runtime!, window, stop, stepped, report, log);
            _window.PaceFrames = false;
            // The boot screen is replaced by the menu within a few frames, and its first picture would cost the
            // menu's (the drawing's first texts and pipelines): it is drawn only when the boot takes longer than that.
            var runtime = _runtime;
            _window.HoldPicture = () => game.Frames < UnpacedStartFrames && runtime.Scenes.ActiveScene == VornScenes.INTRO;
        }

        public bool StopAsked()
        {
            if (!_stop.Asked) return false;
            _log.Info($"quitting on {_stop.Signal}");
            return true;
        }

        public void BeforeFrame(GameSession session)
        {
            var runtime = _runtime;
            if (!_iconAsked && _window.DrawnFrames > 0)
            {
                // The window's icon, drawn on a worker once the first picture is up, is set between frames when ready.
                _iconAsked = true;
                Task.Run(() => GameIcon.Draw(GameIcon.ArtSize))
                    .ContinueWith(t => runtime.MainThread.Post(() => WindowIcon.Set(t.Result)), TaskContinuationOptions.OnlyOnRanToCompletion);
            }
            _drawnBefore = _window.DrawnFrames;
            _stepped?.Advance(1.0 / 60);
        }

        public void AfterFrame(GameSession session)
        {
            var runtime = session.Runtime!;
            if (!_window.PaceFrames && (session.Frames >= UnpacedStartFrames || runtime.Scenes.ActiveScene != VornScenes.INTRO)) _window.PaceFrames = true;
            if (!_report.On) return;
            _report.At(FrameMark(session));
            if (runtime.Scenes.ActiveScene == VornScenes.MENU && _window.DrawnFrames > _drawnBefore)
            {
                _report.FirstMenuFrame(session.Frames);
                runtime.Quit();
            }
        }

        public void Show(PlayerNotice notice) => ShowInWindow(_runtime, notice);
    }

    /// <summary>The boot screen's frames run on the worker beside the window's opening: undrawn, as the window would run them.</summary>
    private sealed class BootFrames(Runtime runtime, ManualTimeSource? stepped, StartupReport report) : ISessionHost
    {
        public bool StopAsked() => false;

        public void BeforeFrame(GameSession session) => stepped?.Advance(1.0 / 60);

        public void AfterFrame(GameSession session) => report.At(FrameMark(session));

        // What happened to the save is told before anything else, in the window the player looks at.
        public void Show(PlayerNotice notice) => ShowInWindow(runtime, notice);
    }

    /// <summary>A notice in a message box; it counts as seen when the player presses OK.</summary>
    private static void ShowInWindow(Runtime runtime, PlayerNotice notice)
    {
        var box = NoticeOverlay.Show(runtime, notice.Text, notice.Title);
        if (notice.Seen is { } seen) box.FindDeep("btn_ok")?.GetBehaviour<Button>()?.Clicked.Add(seen);
    }

    private static string FrameMark(GameSession session) => "frame" + session.Frames.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// On a worker while the window opens: the save opened and checked, the world and its content, the boot scene,
    /// and the boot screen's first frames (undrawn: they need no window). The window takes the world over from
    /// there. A sound device the start never took (it was refused or failed first) is closed here.
    /// </summary>
    private static GameSession BootBeside(GameStartOptions start, ManualTimeSource? stepped, StartupReport report,
        Task<RaylibAudioOutput> audioOpening, Func<bool> audioTaken)
    {
        void CloseUntakenAudio()
        {
            if (audioTaken()) return;
            try { audioOpening.GetAwaiter().GetResult().Dispose(); }
            catch (Exception) { /* the start's own error or refusal is the one to tell */ }
        }
        GameSession game;
        try { game = GameSession.Start(start); }
        catch
        {
            CloseUntakenAudio();
            throw;
        }
        if (game.Runtime is not { } runtime)
        {
            CloseUntakenAudio();
            return game;
        }
        try
        {
            report.At("boot-scene");
            game.RunFrames(new BootFrames(runtime, stepped, report),
                until: () => game.Frames >= UnpacedStartFrames || runtime.Scenes.ActiveScene != VornScenes.INTRO);
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    /// <summary>The window's last place, mode and the look choices, kept for the next start.</summary>
    private static void RememberPlacement(WindowSettings placement, DesktopPrefs prefs, RaylibBackend window, string configDir, PlatformLog log)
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
        placement.Save(configDir, log);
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

    /// <summary>
    /// What the window and the headless run start the game with: the data folder, the flags, and (for
    /// --delete-save) the save kept as a restore point first, its name told to <paramref name="notes"/>.
    /// </summary>
    internal static GameStartOptions StartOptions(DesktopOptions o, string dataDir, PlatformLog log, ITimeSource time, Func<TextWriter> notes) => new()
    {
        DataDirectory = dataDir,
        Time = time,
        Log = log,
        Seed = o.Seed,
        Launch = o.Launch,
        ContentDirectory = o.ContentDir,
        FillDemoStats = o.DevFillStats,
        Autoplay = o.Autoplay,
        QuitAfterFrames = o.Frames,
        SaveOptions = SaveOpening.Options(),
        CheckSave = session => o.Launch.DeleteSave ? SaveTools.KeepBeforeDelete(session, notes()) : null,
    };

    /// <summary>
    /// The exit code when the game did not start on this save, with the reasons told (a refusal of the save also
    /// in a message box when nobody reads stderr); null when it did.
    /// </summary>
    internal static int? Refused(GameSession game)
    {
        if (game.Runtime != null) return null;
        if (game.SaveRefused)
        {
            foreach (var m in game.Save!.MessagesForPlayer) MenuMessages.Tell(m);
            return Program.CannotStart;
        }
        Console.Error.WriteLine(game.Refusal);
        return Program.Failed;
    }

    /// <summary>The look choices of window.json go to the game, and are written back the moment the player changes one.</summary>
    private static void KeepPrefs(Runtime runtime, WindowSettings placement, string configDir, PlatformLog log)
    {
        var prefs = DesktopPrefs.Of(runtime);
        placement.ApplyPrefs(prefs);
        prefs.Changed += () =>
        {
            placement.TakePrefs(prefs);
            placement.Save(configDir, log);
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
