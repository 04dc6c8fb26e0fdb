using System.Globalization;
using Hearth;

namespace Vorn;

/// <summary>Window keys that work in every scene: full screen (F11, Alt+Enter) and screenshots (F12).</summary>
public sealed class DesktopWindowKeys : Behaviour
{
    /// <summary>Where F12 writes (the user's Pictures folder, "Vorn Heroes" below it).</summary>
    public string screenshotFolder = "";

    protected override void OnFrame()
    {
        var win = Runtime.Services.Get<IWindowControl>();
        if (win == null) return;
        var input = Runtime.Input;
        if (input.IsKeyPressed(Key.F11) || (input.ModsOf(Key.Enter) & KeyMods.Alt) != 0) win.ToggleFullscreen();
        if (input.IsKeyPressed(Key.F12) && screenshotFolder.Length > 0)
            win.RequestScreenshot(NextShotPath(screenshotFolder, Runtime.Clock.UtcNow.ToLocalTime(), File.Exists), OnShot);
    }

    private void OnShot(string path, string? error)
    {
        if (error != null) VornLogger.ERROR("screenshot failed", path, error);
        Toast(error == null ? SavedText(path) : "Screenshot failed: " + error);
    }

    /// <summary>The toast of a written screenshot: the file, and the folder to find it in.</summary>
    public static string SavedText(string path) =>
        "Screenshot saved: " + Path.GetFileName(path) + "\nin " + Path.GetDirectoryName(Path.GetFullPath(path));

    /// <summary>A free file name for a screenshot taken at <paramref name="local"/>.</summary>
    public static string NextShotPath(string folder, DateTime local, Func<string, bool> exists)
    {
        string stem = "Vorn Heroes " + local.ToString("yyyy-MM-dd HH-mm-ss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int i = 2; exists(path); i++) path = Path.Combine(folder, $"{stem} ({i}).png");
        return path;
    }

    /// <summary>A text toast on the screen now shown, or on the shell's overlay when the screen has no tips layer.</summary>
    public void Toast(string text)
    {
        var tips = Runtime.SceneRoot.GetBehaviourInChildren<MainUIBase>()?.popupTips;
        if (tips != null) { tips.Show(text); return; }
        var n = new Node("shell_toast");
        n.Rect.Center(900, 110, 0, -700);
        n.AddBehaviour(new Image { Color = new Color(0.08f, 0.09f, 0.18f, 0.9f), TakesPointer = false });
        var t = new Node("text");
        t.Rect.Stretch(10);
        t.AddBehaviour(new Text { Value = text, FontSize = 38, Color = Color.White, Wrap = true });
        t.SetParent(n);
        n.AddBehaviour(new SelfDestroy { seconds = 2.5f });
        n.SetParent(Runtime.Overlay);
    }
}

/// <summary>Removes its node after a while of real time.</summary>
public sealed class SelfDestroy : Behaviour
{
    public float seconds = 2f;
    protected override void OnFrame()
    {
        seconds -= Runtime.Clock.UnscaledDeltaTime;
        if (seconds <= 0) Node.Destroy();
    }
}

/// <summary>Starts a scene's background music loop through the audio manager, as the settings expect it.</summary>
public sealed class SceneMusic : Behaviour
{
    public string clipKey = "";
    public float delay;
    private bool _waiting;

    protected override void OnFirstFrame() => Begin();

    // A loop still being made on a worker starts a few frames late rather than holding up the screen's first picture.
    protected override void OnFrame()
    {
        if (_waiting) Begin();
    }

    private void Begin()
    {
        _waiting = clipKey.Length > 0 && Runtime.Resources.IsSoundPending(VornResMngr.AudiosPath + clipKey);
        if (_waiting) return;
        var audio = VornAudioMngr.Instance;
        if (audio == null || clipKey.Length == 0) return;
        var clip = VornResMngr.Instance?.LoadAudioClip(clipKey);
        if (clip == null) return;
        // Music loops; the settings toggle resumes this clip from the start with the no-argument play.
        audio.bgm.audioSource.Loop = true;
        // Not forced: the loop already playing from the menu carries on into the home screen.
        audio.PlayBGM(clip, delay, false);
    }
}

/// <summary>Installs what the desktop adds to every scene: the window keys, key and pad focus, the statistics and the achievements.</summary>
public static class DesktopShell
{
    public const string NodeName = "desktop_shell";

    public static Node Install(Runtime rt, string screenshotFolder, bool fillDemoStats = false)
    {
        var n = new Node(NodeName);
        n.AddBehaviour(new GameStatsKeeper { fillDemoHour = fillDemoStats });
        // After the statistics keeper: the achievements read its taps and time.
        n.AddBehaviour(new AchievementKeeper());
        n.AddBehaviour(new DesktopWindowKeys { screenshotFolder = screenshotFolder });
        n.AddBehaviour(new KeyFocus());
        n.SetParent(rt.SceneRoot);
        rt.KeepAcrossScenes(n);
        return n;
    }
}
