/*
 * Checks the desktop shell's screenshot names, its window keys and the home music against the real
 * game on a headless host. Each test that needs the game boots its own HomeFixture, which returns
 * once the home screen is up, and then drives it by queued keys and frame steps. FakeWindow stands
 * in for the window by being set as the runtime's IWindowControl service before
 * DesktopShell.Install runs. The late music test uses the fixture's beforeBoot hook instead,
 * because its sound has to be registered before the home screen asks for it.
 */
using System.Runtime.InteropServices;
using Hearth;
using Vorn;
using Vorn.Content;
using Xunit;

namespace Game.Tests.Shell;

public sealed class WindowShellTests
{
    [Fact]
    public void A_second_screenshot_in_the_same_second_gets_its_own_name()
    {
        var taken = new List<string>();
        var at = new DateTime(2026, 3, 4, 5, 6, 7);
        // The list plays the part of the disk: taken.Contains answers whether a path is in use,
        // and each result is added before the next call. With the time fixed, the first call gets
        // the plain name, the second "(2)" and the third "(3)".
        for (int i = 0; i < 3; i++) taken.Add(DesktopWindowKeys.NextShotPath("/p", at, taken.Contains));
        Assert.Equal(new[] { "Vorn Heroes 2026-03-04 05-06-07.png", "Vorn Heroes 2026-03-04 05-06-07 (2).png", "Vorn Heroes 2026-03-04 05-06-07 (3).png" },
            taken.Select(Path.GetFileName));
    }

    private sealed class FakeWindow : IWindowControl
    {
        public int Toggles;
        public List<string> Shots = new();
        /// <summary>
        /// Derived from the toggle count, so an odd number of toggles means full screen.
        /// </summary>
        public bool IsFullscreen => Toggles % 2 == 1;
        public void ToggleFullscreen() => Toggles++;
        public bool IsFocused => true;
        public event Action<bool>? FocusChanged { add { } remove { } }
        /// <summary>
        /// Answers at once and with no error, so the toast can be looked for without waiting on a
        /// file; no file is written.
        /// </summary>
        public void RequestScreenshot(string path, Action<string, string?> done) { Shots.Add(path); done(path, null); }
    }

    [Fact]
    public void Window_keys_toggle_full_screen_and_screenshot_with_a_toast_naming_the_file()
    {
        using var f = new HomeFixture();
        var win = new FakeWindow();
        f.Runtime.Services.Set<IWindowControl>(win);
        DesktopShell.Install(f.Runtime, "/pics/Vorn Heroes");
        f.Host.Step();

        f.Host.PressKey(Key.F11);
        // Alt is queued down before Enter and up only after it, so Enter arrives with Alt held.
        // F11 gives the first toggle and this chord the second, hence the count of 2.
        f.Runtime.Input.QueueKeyDown(Key.LeftAlt);
        f.Host.PressKey(Key.Enter);
        f.Runtime.Input.QueueKeyUp(Key.LeftAlt);
        Assert.Equal(2, win.Toggles);

        // Counted before F12, so that skipping this many children leaves just the toast the
        // screenshot added.
        int toasts = f.UI.popupTips!.mount!.Children.Count;
        f.Host.PressKey(Key.F12);
        var shot = Assert.Single(win.Shots);
        Assert.StartsWith("/pics/Vorn Heroes/Vorn Heroes ", shot.Replace('\\', '/'));
        var toast = f.UI.popupTips.mount.Children.Skip(toasts).Single();
        Assert.Contains(toast.GetBehavioursInChildren<Text>(), t => t.Value == "Screenshot saved: " + Path.GetFileName(shot) + "\nin " + Path.GetFullPath("/pics/Vorn Heroes"));
    }

    [Fact]
    public void The_home_music_loops_and_follows_the_music_setting()
    {
        using var f = new HomeFixture();
        var bgm = VornAudioMngr.Instance!.bgm.audioSource;
        Assert.True(bgm.IsPlaying);
        Assert.True(bgm.Loop);
        Assert.Equal(SoundKeys.Path(SoundKeys.HomeMusic), bgm.Clip!.Name);

        User.Instance.settings.SetBGMState(false);
        Assert.False(bgm.IsPlaying);
        User.Instance.settings.SetBGMState(true);
        Assert.True(bgm.IsPlaying);
        Assert.Equal(SoundKeys.Path(SoundKeys.HomeMusic), bgm.Clip!.Name);

        // Muting for lost focus silences the source without stopping it.
        f.Runtime.Audio.MasterVolume = 0;
        f.Host.Step();
        Assert.True(bgm.IsPlaying);
    }

    [Fact]
    public void Music_still_being_made_starts_late_without_holding_up_the_screen()
    {
        // Declared before the fixture and so disposed after it, since using variables are released
        // in reverse order.
        using var gate = new ManualResetEventSlim();
        string path = SoundKeys.Path(SoundKeys.HomeMusic);
        using var f = new HomeFixture(beforeBoot: rt =>
        {
            // As the launcher does: the loop is made on a worker; this one waits for the test (a hang guard lets it go after a minute).
            rt.Resources.RegisterSound(path, () => { gate.Wait(TimeSpan.FromMinutes(1)); return new SoundClip(path, new short[4410]); });
            // Starts the making before boot, so the sound is already pending when the home screen
            // comes up.
            rt.Resources.PrefetchSound(path);
        });
        var bgm = VornAudioMngr.Instance!.bgm.audioSource;
        // The gate is still closed, so the fixture's constructor returning shows that the home
        // screen did not wait for the loop.
        Assert.False(bgm.IsPlaying);

        gate.Set();
        // The worker reports the loop made; only then do frames have something to start.
        Assert.True(SpinWait.SpinUntil(() => !f.Runtime.Resources.IsSoundPending(path), 10_000), "the loop was never made");
        Assert.True(f.Host.StepUntil(() => bgm.IsPlaying, 600));
        Assert.True(bgm.Loop);
        Assert.Equal(path, bgm.Clip!.Name);
    }
}
