/*
 * Steps a headless host frame by frame and reads back what material and camera effects leave
 * behind: the enemy's idle swing, the two-way fade, the camera shake and the menu background's
 * fade. A test attaches the behaviour to a node with its own Material or camera, starts it, steps
 * the host and compares the float or position with a value worked out by hand. The number given to
 * the test host is the length of a frame in seconds, so step counts stand for elapsed time. Fade
 * and Shaker build the shared setups, and Offset measures from the position Shaker gives the
 * camera.
 */
using System.Numerics;
using Vorn;
using Hearth;
using Vorn2D;

namespace Game.Tests.Fx;

public class MaterialEffectTests
{
    [Fact]
    public void Enemy_idle_swings_between_its_bounds_a_step_per_frame()
    {
        using var host = Game.Tests.UI.UiTestHost.New();
        var mat = new Material("Shaders/fisheye");
        // Starts outside the 0 to 0.1 swing, so the 0 read after attaching can only have been
        // written by the behaviour.
        mat.SetFloat("_FishEyeUvAmount", 0.5f);
        var n = new Node("enemy");
        // Big enough on screen that every one of these steps moves it visibly.
        n.Rect.SetSize(300, 300);
        var idle = n.AddBehaviour(new MatHomeEnemyIdle { mat = mat, minValue = 0, maxValue = 0.1f, stepValue = 0.04f, isZoomIn = true });
        n.SetParent(host.Runtime.SceneRoot);
        Assert.Equal(0f, mat.GetFloat("_FishEyeUvAmount"));
        Assert.False(idle.isZoomIn);

        host.Step(); // first frame: not yet enabled
        idle.SetEnable(true);
        var seen = new List<float>();
        for (int i = 0; i < 7; i++) { host.Step(); seen.Add(mat.GetFloat("_FishEyeUvAmount")); }
        // The third step would reach 0.12 and is clamped to 0.1, where the direction turns; 0.02
        // less 0.04 is clamped to 0 in the same way, and the next step climbs again.
        var expected = new[] { 0.04f, 0.08f, 0.1f, 0.06f, 0.02f, 0f, 0.04f };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 4);

        // Disabling freezes the amount where it stands instead of returning it to a bound.
        idle.isEnable = false;
        host.Step(3);
        Assert.Equal(0.04f, mat.GetFloat("_FishEyeUvAmount"), 4);
    }

    /// <summary>
    /// All are 16:9, so the 560 unit enemy is 560, 280, 1120 and 140 pixels wide in turn.
    /// </summary>
    public static TheoryData<int, int> Windows() => new() { { 1280, 720 }, { 640, 360 }, { 2560, 1440 }, { 320, 180 } };

    [Theory]
    [MemberData(nameof(Windows))]
    public void Enemy_idle_shows_its_amount_only_in_visible_steps_and_at_the_turns(int width, int height)
    {
        using var host = Game.Tests.UI.UiTestHost.New();
        host.Runtime.Device.ScreenWidth = width;
        host.Runtime.Device.ScreenHeight = height;
        var mat = new Material("Shaders/fisheye");
        var n = new Node("enemy");
        n.Rect.SetSize(560, 560);
        var idle = n.AddBehaviour(new MatHomeEnemyIdle { mat = mat, minValue = 0, maxValue = 0.12f, stepValue = 0.0025f });
        n.SetParent(host.Runtime.SceneRoot);
        idle.SetEnable(true);
        host.Step();

        // The design screen is 1280 x 720 here: the enemy's side in window pixels.
        float pixels = 560f * width / 1280f;
        // Turns a difference between two amounts into window pixels, the unit in which the visible
        // threshold is given.
        float Moved(float a, float b) => MathF.Abs(a - b) * MatHomeEnemyIdle.ShiftPerAmount * pixels;
        float shown = mat.GetFloat(idle.matKey), prevCurrent = idle.currentValue;
        // One way takes 0.12 / 0.0025 = 48 steps, so 96 frames make a full swing and this runs
        // two.
        int changes = 0, frames = 2 * 96;
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            // The swing itself is untouched: one step a frame, clamped at the bounds.
            Assert.True(MathF.Abs(idle.currentValue - prevCurrent) <= 0.0025f + 1e-6f);
            // Holds at the turns as well: a clamped step lands on the bound and the next one
            // already leaves it.
            Assert.NotEqual(prevCurrent, idle.currentValue);
            prevCurrent = idle.currentValue;

            float now = mat.GetFloat(idle.matKey);
            Assert.Equal(idle.shownValue, now);
            bool atTurn = now == 0f || now == 0.12f;
            // The first pass is left out because a 0 there may be the starting amount rather than
            // a return to the lower bound.
            sawMin |= now == 0f && i > 0;
            sawMax |= now == 0.12f;
            if (now != shown)
            {
                changes++;
                // A change below the visible threshold is accepted only when it lands exactly on a
                // bound; the 1e-4 absorbs float rounding.
                Assert.True(atTurn || Moved(now, shown) >= MatHomeEnemyIdle.VisibleShiftPixels - 1e-4f, $"frame {i}: {shown} -> {now} moves {Moved(now, shown)} px");
                shown = now;
            }
            // What is drawn never lags the swing by a visible amount.
            Assert.True(Moved(idle.currentValue, now) < MatHomeEnemyIdle.VisibleShiftPixels, $"frame {i}: shows {now}, swing at {idle.currentValue}");
        }
        Assert.True(sawMin && sawMax);
        // A step a frame moves it a tenth of a pixel at 280 px: far fewer changes than frames there.
        if (pixels < 400) Assert.True(changes * 3 <= frames, $"{changes} changes in {frames} frames");
    }

    /// <summary>
    /// Runs one frame before returning, so the steps a test counts begin after the behaviour's
    /// first frame.
    /// </summary>
    private static (MatFadeAmountScript fade, Material mat) Fade(HeadlessHost host, float times)
    {
        var mat = new Material("Shaders/fade");
        var n = host.Runtime.CreateNode("bg");
        var fade = n.AddBehaviour(new MatFadeAmountScript { mat = mat, times = times });
        host.Step();
        return (fade, mat);
    }

    [Fact]
    public void Fade_to_hide_tracks_elapsed_time_and_calls_back_after_passing_the_threshold()
    {
        using var host = Game.Tests.UI.UiTestHost.New(0.25f);
        var (fade, mat) = Fade(host, 1f);
        int called = 0;
        fade.FadeToHide(() => called++);
        Assert.Equal(0f, mat.GetFloat("_FadeAmount"));
        var seen = new List<float>();
        for (int i = 0; i < 4; i++) { host.Step(); seen.Add(mat.GetFloat("_FadeAmount")); }
        Assert.Equal(new[] { 0.25f, 0.5f, 0.75f, 1f }, seen);
        // The amount already reads 1 after four frames of 0.25 s, yet the callback comes only with
        // the fifth.
        Assert.Equal(0, called);
        host.Step();
        Assert.Equal(1, called);
        host.Step(4);
        Assert.Equal(1, called);
        Assert.Null(fade.callback);
    }

    [Fact]
    public void Fade_to_show_mid_hide_replaces_the_callback()
    {
        using var host = Game.Tests.UI.UiTestHost.New(0.25f);
        var (fade, mat) = Fade(host, 1f);
        int hid = 0, shown = 0;
        fade.FadeToHide(() => hid++);
        host.Step(2);
        // Showing starts from 1 at once, not from the 0.5 the hide had reached, and the hide's
        // callback is dropped without being called.
        fade.FadeToShow(() => shown++);
        Assert.Equal(1f, mat.GetFloat("_FadeAmount"));
        host.Step(8);
        Assert.Equal(0, hid);
        Assert.Equal(1, shown);
        Assert.True(mat.GetFloat("_FadeAmount") <= 0.1f);
    }

    private static (VornShakeCamera shaker, Node cam) Shaker(HeadlessHost host, float decayStart)
    {
        var cam = host.Runtime.CreateNode("camera");
        // A home away from the origin tells a camera put back in place from one reset to zero.
        // Offset repeats these numbers, so change both together.
        cam.Rect.LocalPosition = new Vector3(10, 20, 0);
        var shaker = host.Runtime.CreateNode("shaker").AddBehaviour(new VornShakeCamera
        {
            _camera = cam, duration = 1f, decayStart = decayStart, range = new Vector3(30, 30, 0),
        });
        return (shaker, cam);
    }

    private static float Offset(Node cam) => Vector2.Distance(new Vector2(cam.Rect.LocalPosition.X, cam.Rect.LocalPosition.Y), new Vector2(10, 20));

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Shake_amplitude_follows_the_decay_start_and_returns_home(float decayStart)
    {
        using var host = Game.Tests.UI.UiTestHost.New(0.125f);
        var (shaker, cam) = Shaker(host, decayStart);
        // Bound of the offset length for a given decay: |(s c, s s)| * 30 = |s| * 30, so compare against 30 * (1 - decay).
        shaker.Shake();
        var offsets = new List<float> { Offset(cam) };
        // Seven frames of 0.125 s end at 0.875 s, one frame short of the one second duration.
        for (int i = 0; i < 7; i++) { host.Step(); offsets.Add(Offset(cam)); }
        for (int i = 0; i < offsets.Count; i++)
        {
            float t = i * 0.125f;
            // With decay from the start the bound falls in a straight line: at step 4, t is 0.5
            // and the offset may be at most 15.
            float allowed = decayStart >= 1f ? 30f : 30f * (1f - t);
            Assert.True(offsets[i] <= allowed + 1e-3f, $"step {i}: {offsets[i]} > {allowed}");
        }
        // Without decay, one of the last three offsets must still exceed 30 * 0.5 * 0.25 = 3.75,
        // so a shake that died early fails.
        if (decayStart >= 1f) Assert.Contains(offsets.Skip(5), o => o > 30f * 0.5f * 0.25f);
        host.Step();
        Assert.True(Offset(cam) < 1e-3f);
        Assert.Empty(shaker.ActiveShakes);
    }

    [Fact]
    public void A_second_shake_of_the_same_node_is_ignored_and_a_destroyed_node_still_releases()
    {
        using var host = Game.Tests.UI.UiTestHost.New(0.125f);
        var (shaker, cam) = Shaker(host, 0.75f);
        shaker.Shake();
        shaker.Shake();
        Assert.Single(shaker.ActiveShakes);
        Assert.Equal(1, host.Runtime.Routines.Count);
        host.Step(2);
        // Destroyed 0.25 s into the shake; the eight frames that follow outlast the remaining 0.75
        // s, so the entry and its routine must both have ended.
        cam.Destroy();
        host.Step(8);
        Assert.Empty(shaker.ActiveShakes);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }
}

public class MenuBackgroundTests
{
    [Fact]
    public void Menu_fade_holds_at_a_stalled_load_and_never_calls_back()
    {
        using var w = new Game.Tests.UI.UiWorld();
        var rt = w.Runtime;
        rt.Scenes.Register("ui.next", _ => { });
        // A held load ahead in the queue keeps ours from moving, stuck half way.
        rt.Scenes.LoadAsync("ui.next", allowActivation: false);
        VornMain.Instance!.LoadSceneStart("ui.next");
        // Pins the queued load at one half through reflection, which gives the fade a fixed
        // ceiling to run into.
        typeof(SceneLoad).GetProperty(nameof(SceneLoad.Progress))!.SetValue(VornMain.Instance.aoLoadScene, 0.5f);

        var mat = new Material("Shaders/vorn_fade");
        mat.SetFloat("_FadeAmount", 0.7f);
        var bg = new Node("bg");
        var fade = bg.AddBehaviour(new MatMenuBG { mat = mat, times = 0.5f });
        bg.SetParent(rt.SceneRoot);
        Assert.Equal(0f, mat.GetFloat("_FadeAmount"));
        int called = 0;
        fade.StartAnimation(() => called++);
        // 0.1 s of a 0.5 s fade is about 0.2, still below the load's 0.5.
        w.Host.StepSeconds(0.1f);
        Assert.InRange(mat.GetFloat("_FadeAmount"), 0.1f, 0.3f); // the timing leads while the load is ahead
        // Time alone would have finished the fade four times over; the amount stops at the load's
        // progress and the callback is withheld.
        w.Host.StepSeconds(2f);
        Assert.Equal(0.5f, mat.GetFloat("_FadeAmount"));
        Assert.Equal(0, called);
    }
}
