using System.Collections.Concurrent;
using Hearth;

namespace Vorn.Content;

/// <summary>
/// Something the player must see, whichever host runs the game: a window shows it, a headless run prints it. The
/// host calls <paramref name="Seen"/>, when given, once the player has seen it (the save keeps such notices until then).
/// </summary>
public readonly record struct PlayerNotice(string Text, string Title, Action? Seen = null);

/// <summary>What a host adds to a session's frame loop: the window polls, draws and paces inside the frame; a headless run keeps a clock.</summary>
public interface ISessionHost
{
    /// <summary>Checked before every frame: true quits the game the normal way (a stop signal came).</summary>
    bool StopAsked();

    void BeforeFrame(GameSession session);

    void AfterFrame(GameSession session);

    /// <summary>A notice for the player, on the main thread.</summary>
    void Show(PlayerNotice notice);
}

/// <summary>
/// One start of the game, for every host: the save opened through <see cref="SaveGuard"/> (or refused, with the
/// reasons), the world made with analytics and the save's guard attached, content and overrides installed, the
/// scripted player added when asked, the boot scene opened; then <see cref="RunFrames"/> steps it.
/// </summary>
public sealed class GameSession : IDisposable
{
    private readonly ConcurrentQueue<PlayerNotice> _notices = new();
    private JsonLinesAnalytics? _analytics;
    private IAudioOutput? _audio;

    private GameSession(GameStartOptions options) => Options = options;

    public GameStartOptions Options { get; }

    /// <summary>The opened save (null when the host gave the store itself).</summary>
    public SaveSession? Save { get; private set; }

    /// <summary>The booted world; null when the start was refused.</summary>
    public Runtime? Runtime { get; private set; }

    /// <summary>Why the start stopped before a world was made: the save refused it, or the host's check did.</summary>
    public string? Refusal { get; private set; }

    /// <summary>The save itself refused the start (locked, unreadable); its reasons are in <see cref="SaveSession.MessagesForPlayer"/>.</summary>
    public bool SaveRefused => Save != null && (Save.Refused || Save.Store == null);

    public AutoPlayer? Player { get; private set; }

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Opens the save, makes and boots the world. On a refusal the session holds no world (<see cref="Refusal"/> says why).</summary>
    public static GameSession Start(GameStartOptions o)
    {
        var session = new GameSession(o);
        try
        {
            session.Open();
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>
    /// A session on a <see cref="HeadlessHost"/>, the tests' and the bench's way: the host owns the clock and steps
    /// the frames. The store is the one given (no data folder, so nothing can refuse the start).
    /// </summary>
    public static (GameSession Session, HeadlessHost Host) StartHeadless(GameStartOptions o)
    {
        if (o.DataDirectory != null) throw new ArgumentException("a headless session plays on a given store, not a data folder", nameof(o));
        HeadlessHost? host = null;
        var session = Start(o with { MakeRuntime = options => (host = new HeadlessHost(options)).Runtime });
        return (session, host!);
    }

    private void Open()
    {
        var o = Options;
        var store = o.Store;
        var log = o.Log ?? new PlatformLog();
        if (o.DataDirectory != null)
        {
            var save = Save = SaveGuard.Open(o.DataDirectory, log, o.Time ?? new SystemTimeSource(),
                o.SaveOptions ?? new SaveOpenOptions { ProductName = GameName.Title, Records = SaveRecords.Rules });
            if (SaveRefused)
            {
                Refusal = string.Join("\n", save.MessagesForPlayer);
                return;
            }
            if (o.CheckSave?.Invoke(save) is string refused)
            {
                Refusal = refused;
                return;
            }
            if (save.SqliteStore is { } sqlite)
            {
                sqlite.WriteBehind = o.WriteBehind;
                sqlite.WriteTroubleStarted += text => _notices.Enqueue(new PlayerNotice(text, "SAVING PROBLEM"));
                sqlite.WriteTroubleCleared += () => _notices.Enqueue(new PlayerNotice($"{GameName.Title} saves again: everything up to now is saved.", "SAVING"));
                sqlite.FileRemade += text => _notices.Enqueue(new PlayerNotice(text, "SAVE FILE"));
            }
            // What happened to the save stays kept on disk until the player has seen the last of them.
            int unseen = save.MessagesForPlayer.Count;
            foreach (var m in save.MessagesForPlayer)
                _notices.Enqueue(new PlayerNotice(m, "NOTICE", () =>
                {
                    if (--unseen == 0) save.NoticesShown();
                }));
            store = save.Store;
        }
        _audio = o.OpenAudio?.Invoke();
        var runtimeOptions = GameStart.RuntimeOptions(o);
        runtimeOptions.Store = store;
        runtimeOptions.Device = o.DescribeDevice?.Invoke() ?? o.Device;
        runtimeOptions.AudioOutput = _audio ?? o.Audio;
        var rt = Runtime = o.MakeRuntime?.Invoke(runtimeOptions) ?? new Runtime(runtimeOptions);
        _audio = null; // the world owns it now
        if (o.DataDirectory != null)
            rt.Analytics = _analytics = new JsonLinesAnalytics(Path.Combine(o.DataDirectory, "analytics.jsonl"), rt.Clock, log);
        TellSkippedContent(rt);
        if (Save != null) SaveGuard.Attach(rt, Save);
        o.BeforeInstall?.Invoke(rt);
        GameStart.Install(rt, o);
        if (o.Autoplay) Player = rt.CreateNode("autoplay", rt.Persistent).AddBehaviour<AutoPlayer>();
        o.BeforeBoot?.Invoke(rt);
        GameStart.Boot(rt, o);
    }

    /// <summary>The first content file passed over is a notice (from whichever thread made the asset); every one is in the log.</summary>
    private void TellSkippedContent(Runtime rt)
    {
        int told = 0;
        rt.Resources.ContentSkipped += (file, why) =>
        {
            if (Interlocked.Exchange(ref told, 1) == 0)
                _notices.Enqueue(new PlayerNotice($"{file} in the content folder was not used: {why}. The game's own art is shown instead; the log lists any other file passed over.", "CONTENT FOLDER"));
        };
    }

    /// <summary>
    /// The frame loop: new notices shown, the frame run, the frames that reached the disk told, --frames honoured;
    /// until the game quits, the host asks to stop, or <paramref name="until"/> holds. Returns the frames run in all.
    /// </summary>
    public long RunFrames(ISessionHost host, Func<bool>? until = null)
    {
        var rt = Runtime ?? throw new InvalidOperationException("the start was refused: " + Refusal);
        while (!rt.HasQuit && until?.Invoke() != true)
        {
            while (_notices.TryDequeue(out var notice)) host.Show(notice);
            if (host.StopAsked())
            {
                rt.Quit();
                break;
            }
            host.BeforeFrame(this);
            rt.RunFrame();
            Frames++;
            Player?.AnnounceWritten(Save?.SqliteStore);
            if (Options.QuitAfterFrames is int n && Frames >= n) rt.Quit();
            host.AfterFrame(this);
        }
        return Frames;
    }

    public void Dispose()
    {
        _analytics?.Dispose();
        Runtime?.Dispose();
        _audio?.Dispose();
        Save?.Dispose();
    }
}
