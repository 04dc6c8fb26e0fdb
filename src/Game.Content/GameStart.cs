using Hearth;

namespace Vorn.Content;

/// <summary>
/// One start of the game: the platform pieces the host has opened, and what the player asked for. The window,
/// the headless run, the tests' worlds and the bench all start the game from one of these.
/// </summary>
public sealed record GameStartOptions
{
    public ITimeSource? Time { get; init; }
    public PlatformLog? Log { get; init; }
    public int? Seed { get; init; }
    public IKeyValueStore? Store { get; init; }
    public IAnalytics? Analytics { get; init; }
    public DeviceInfo? Device { get; init; }
    public IAudioOutput? Audio { get; init; }

    /// <summary>What the command line asks of the game.</summary>
    public LaunchSettings Launch { get; init; } = new();

    /// <summary>Folder whose files override the built-in art, sounds and shaders; null for none.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>Make the music loop and the menu's backdrop on workers while the boot screen shows.</summary>
    public bool Prefetch { get; init; }

    /// <summary>The desktop shell (window keys, the statistics keeper) in every scene, with this screenshot folder.</summary>
    public string? ShellScreenshots { get; init; }

    /// <summary>With the shell: fill the statistics with a simulated hour of play (development).</summary>
    public bool FillDemoStats { get; init; }

    /// <summary>
    /// The data folder whose save <see cref="GameSession.Start"/> opens through <see cref="SaveGuard"/> (its
    /// analytics file beside it); null to play on <see cref="Store"/> with <see cref="Analytics"/>.
    /// </summary>
    public string? DataDirectory { get; init; }

    /// <summary>How the save is opened (the game's name and records by default; a kill test's pause point from the launcher).</summary>
    public SaveOpenOptions? SaveOptions { get; init; }

    /// <summary>Commits go to the save's writer thread, so a frame never waits for the disk (the window's way).</summary>
    public bool WriteBehind { get; init; }

    /// <summary>
    /// Asked once the save is open and before the world is made: a reason not to go on (the host has told the
    /// player), or null. <see cref="GameSession.Refusal"/> keeps it.
    /// </summary>
    public Func<SaveSession, string?>? CheckSave { get; init; }

    /// <summary>The device facts, asked for only once the save has opened (a host may still be gathering them).</summary>
    public Func<DeviceInfo>? DescribeDevice { get; init; }

    /// <summary>The sound device, asked for only once the save has opened (a desktop's sound server can be slow to answer).</summary>
    public Func<IAudioOutput>? OpenAudio { get; init; }

    /// <summary>Makes the world from its options, for a host that owns it (a test's <see cref="HeadlessHost"/>); a plain runtime otherwise.</summary>
    public Func<RuntimeOptions, Runtime>? MakeRuntime { get; init; }

    /// <summary>Runs on the new world before the content is installed.</summary>
    public Action<Runtime>? BeforeInstall { get; init; }

    /// <summary>Runs on the world after the content is installed, before the boot scene opens.</summary>
    public Action<Runtime>? BeforeBoot { get; init; }

    /// <summary>The scripted player of the crash tests (taps, buys, and tells on stdout which frames reached the disk).</summary>
    public bool Autoplay { get; init; }

    /// <summary>The frame loop quits after this many frames (--frames); null to run until the game quits.</summary>
    public int? QuitAfterFrames { get; init; }
}

/// <summary>Makes the game's world from <see cref="GameStartOptions"/>: the runtime, the content, the boot.</summary>
public static class GameStart
{
    /// <summary>The runtime's options for a start (the game's design screen among them).</summary>
    public static RuntimeOptions RuntimeOptions(GameStartOptions o) => new()
    {
        DesignSize = VornConsts.DesignSize,
        TimeSource = o.Time,
        Log = o.Log,
        Seed = o.Seed,
        Store = o.Store,
        Analytics = o.Analytics,
        Device = o.Device,
        AudioOutput = o.Audio,
    };

    /// <summary>A runtime for a start, nothing installed yet (hosts that make their own, such as a window, use this).</summary>
    public static Runtime CreateRuntime(GameStartOptions o) => new(RuntimeOptions(o));

    /// <summary>Installs the content: scenes, templates, sprites, sounds, the simulated networks.</summary>
    public static void Install(Runtime rt, GameStartOptions o)
    {
        if (o.ContentDirectory != null) rt.Resources.ContentDirectory = Path.GetFullPath(o.ContentDirectory);
        GameContent.Install(rt, o.Launch);
        if (!o.Prefetch) return;
        rt.Resources.PrefetchSound(SoundKeys.Path(SoundKeys.HomeMusic));
        rt.Resources.PrefetchSprite(MenuScene.Backdrop);
    }

    /// <summary>Opens the boot scene (and puts the shell in place when asked).</summary>
    public static void Boot(Runtime rt, GameStartOptions o)
    {
        rt.Scenes.LoadNow(VornScenes.INTRO);
        if (o.ShellScreenshots != null) DesktopShell.Install(rt, o.ShellScreenshots, o.FillDemoStats);
    }
}
