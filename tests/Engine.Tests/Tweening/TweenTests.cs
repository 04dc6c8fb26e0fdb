/*
 * Drives tweens and sequences frame by frame through a HeadlessHost and checks values, callbacks
 * and LiveCount at exact times. Most tests use NewHost, whose frames last 0.125 s, so a 0.25 s
 * tween is halfway after one step and done after two. Tweens start from a node extension and run
 * alone or inside a Sequence; each Step moves them on. Once they finish, are killed or lose their
 * target, LiveCount must fall back, which shows that nothing is left running.
 */
using System.Numerics;
using Hearth;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    // An exact binary frame length keeps the timings free of rounding.
    private const float Frame = 0.125f;

    // The clock's first frame has no length; step past it so each test frame moves exactly one Frame.
    private static HeadlessHost NewHost()
    {
        var host = new HeadlessHost { FrameSeconds = Frame };
        host.Step();
        return host;
    }

    /// <summary>
    /// Move tweens start from the node's current position, so the expected midpoints need a known
    /// start.
    /// </summary>
    private static Node At0(HeadlessHost host, string name)
    {
        var n = host.Runtime.CreateNode(name);
        n.Rect.LocalPosition = Vector3.Zero;
        return n;
    }

    [Fact]
    public void A_sequence_plays_in_order_and_calls_its_end_once_at_the_end()
    {
        using var host = NewHost();
        var node = host.Runtime.CreateNode("box");
        int ended = 0;
        host.Runtime.Tweens.Sequence()
            .Append(node.TweenScale(1.5f, 0.25f).SetEasing(Easing.Linear))
            .Append(node.TweenScale(1f, 0.25f).SetEasing(Easing.Linear))
            .OnComplete(() => ended++);

        host.Step();
        // Halfway from 1 to 1.5.
        Assert.Equal(1.25f, node.Rect.LocalScale.X, 5);
        host.Step();
        Assert.Equal(new Vector3(1.5f), node.Rect.LocalScale);
        host.Step();
        // Halfway back from 1.5 to 1. The second tween must read its start value when its turn
        // comes: read at creation it would be 1, and the scale would not pass through 1.25.
        Assert.Equal(1.25f, node.Rect.LocalScale.X, 5);
        Assert.Equal(0, ended);
        host.Step();
        Assert.Equal(Vector3.One, node.Rect.LocalScale);
        Assert.Equal(1, ended);
        // Further frames must not call the end again.
        host.Step(5);
        Assert.Equal(1, ended);
        Assert.Equal(0, host.Runtime.Tweens.LiveCount);
    }

    [Fact]
    public void Join_runs_alongside_the_previous_and_waits_and_calls_fall_in_between()
    {
        using var host = NewHost();
        var rt = host.Runtime;
        var node = At0(host, "toast");
        var image = node.AddBehaviour<Image>();
        var log = new List<string>();
        // The timeline: move 0 to 1 s, fade 0 to 0.5 s beside it, wait until 1.5 s, callback,
        // scale until 1.75 s. The wait follows the longer of the joined pair, not the fade.
        rt.Tweens.Sequence()
            .Append(node.TweenLocalMoveY(100f, 1f).SetEasing(Easing.Linear))
            .Join(image.TweenFade(0f, 0.5f).SetEasing(Easing.Linear))
            .AppendInterval(0.5f)
            .AppendCallback(() => log.Add($"call@{rt.Clock.Time}"))
            .Append(node.TweenScale(0f, 0.25f))
            .OnComplete(() => log.Add($"end@{rt.Clock.Time}"));

        host.Step(4); // 0.5 s
        Assert.Equal(50f, node.Rect.LocalPosition.Y, 4);
        Assert.Equal(0f, image.Alpha);
        host.Step(4); // 1.0 s
        Assert.Equal(100f, node.Rect.LocalPosition.Y);
        Assert.Empty(log);
        host.Step(6); // 1.75 s
        // Clock.Time equals the sequence's own time here, because the host's warm-up frame had no
        // length.
        Assert.Equal(new[] { "call@1.5", "end@1.75" }, log);
    }

    [Fact]
    public void Insert_places_a_tween_at_a_fixed_time()
    {
        using var host = NewHost();
        var node = At0(host, "n");
        // The insert time counts from the start of the sequence, so the move runs from 0.25 to 0.5
        // s, inside the interval and not after it.
        host.Runtime.Tweens.Sequence()
            .AppendInterval(1f)
            .Insert(0.25f, node.TweenLocalMoveX(10f, 0.25f).SetEasing(Easing.Linear));
        host.Step(2);
        // At 0.25 s the tween is only just due and has not moved anything.
        Assert.Equal(0f, node.Rect.LocalPosition.X);
        host.Step(2);
        Assert.Equal(10f, node.Rect.LocalPosition.X);
    }

    public static TheoryData<string> DestroyCases => new() { "node", "graphic", "parent" };

    [Theory]
    [MemberData(nameof(DestroyCases))]
    public void Destroying_the_target_stops_tweens_and_sequences_silently(string what)
    {
        using var host = NewHost();
        var rt = host.Runtime;
        var parent = rt.CreateNode("parent");
        var node = parent.AddChild("enemy");
        var image = node.AddBehaviour<Image>();
        var calls = new List<string>();
        // When the target dies at 0.25 s, the shake and the colour tween are running, the fade
        // still waits its turn and the scale is in its delay. All of these states must end without
        // a callback.
        rt.Tweens.Sequence()
            .Append(node.TweenShakePosition(1f, 15f, 50))
            .Append(image.TweenFade(0f, 1f))
            .AppendCallback(() => calls.Add("callback"))
            .OnComplete(() => calls.Add("sequence end"));
        image.TweenColor(Color.Black, 1f).OnComplete(() => calls.Add("tween end"));
        node.TweenScale(2f, 0.5f).SetDelay(1f).OnComplete(() => calls.Add("delayed end"));

        host.Step(2);
        switch (what)
        {
            case "node": node.Destroy(); break;
            // The graphic goes first while its node lives on; then a tween is started on the node
            // just before that dies too, so it has had no frame yet.
            case "graphic": image.DestroySelf(); node.TweenScale(1f, 0.1f); node.Destroy(); break;
            case "parent": parent.Destroy(); break;
        }
        // Five seconds, well past the two that the sequence would have needed.
        host.Step(40);

        Assert.Empty(calls);
        Assert.Equal(0, rt.Tweens.LiveCount);
        Assert.Empty(host.LogLines);
    }

    [Fact]
    public void A_sequence_stops_when_a_later_tweens_node_dies_before_it_starts()
    {
        using var host = NewHost();
        var rt = host.Runtime;
        var first = rt.CreateNode("first");
        var second = rt.CreateNode("second");
        int ended = 0;
        rt.Tweens.Sequence()
            .Append(first.TweenScale(2f, 1f))
            .Append(second.TweenScale(2f, 1f))
            .OnComplete(() => ended++);
        host.Step();
        // The first tween is still running, so the sequence must also watch the targets of tweens
        // it has not reached. The 20 frames after this cover its full two seconds.
        second.Destroy();
        host.Step(20);
        Assert.Equal(0, ended);
        Assert.Equal(0, rt.Tweens.LiveCount);
    }

    [Fact]
    public void Ignoring_the_time_scale_keeps_a_tween_moving_while_the_game_is_stopped()
    {
        using var host = NewHost();
        var rt = host.Runtime;
        var scaled = At0(host, "scaled");
        var real = At0(host, "real");
        bool scaledDone = false, realDone = false;
        scaled.TweenLocalMoveX(100f, 0.5f).OnComplete(() => scaledDone = true);
        real.TweenLocalMoveX(100f, 0.5f).SetIgnoreTimeScale().OnComplete(() => realDone = true);
        // Set after both tweens were made, so the scale is applied as frames run and not fixed at
        // creation.
        rt.Clock.TimeScale = 0f;

        // Four frames are 0.5 s of unscaled time, exactly the tween's length.
        host.Step(4);

        Assert.Equal(0f, scaled.Rect.LocalPosition.X);
        Assert.False(scaledDone);
        Assert.Equal(100f, real.Rect.LocalPosition.X);
        Assert.True(realDone);
    }

    [Fact]
    public void Killing_by_node_stops_without_callbacks_and_frees_the_count()
    {
        using var host = NewHost();
        var rt = host.Runtime;
        var a = rt.CreateNode("a");
        var b = rt.CreateNode("b");
        int calls = 0;
        a.TweenScale(2f, 1f).OnComplete(() => calls++);
        rt.Tweens.Sequence().Append(a.TweenLocalMoveX(5f, 1f)).OnComplete(() => calls++);
        b.TweenScale(2f, 1f);
        host.Step();
        // A sequence counts as one, without its inner tween: the scale on "a", the sequence and
        // the scale on "b".
        Assert.Equal(3, rt.Tweens.LiveCount);

        // Killing by node ends the whole sequence that holds a tween of that node, hence two.
        Assert.Equal(2, rt.Tweens.KillTweensOf(a));
        host.Step(20);

        Assert.Equal(0, calls);
        Assert.Equal(new Vector3(2f), b.Rect.LocalScale);
        Assert.Equal(0, rt.Tweens.LiveCount);
    }

    [Fact]
    public void Kill_with_complete_jumps_to_the_end_and_calls_back()
    {
        using var host = NewHost();
        var node = At0(host, "n");
        int calls = 0;
        var t = node.TweenLocalMove(new Vector3(10, 20, 0), 5f).OnComplete(() => calls++);
        host.Step();
        // The end value and the callback come from this call itself; no frame runs after it.
        t.Kill(complete: true);
        Assert.Equal(new Vector3(10, 20, 0), node.Rect.LocalPosition);
        Assert.Equal(1, calls);
        Assert.False(t.IsPlaying);
    }

    [Fact]
    public void A_shake_moves_within_its_strength_and_ends_where_it_started()
    {
        // Uses the host's default frame length: the 29 looped frames must fall within the 0.5 s
        // shake and the two after them must pass its end.
        using var host = new HeadlessHost();
        host.Step();
        var node = host.Runtime.CreateNode("box");
        node.Rect.LocalPosition = new Vector3(30, 40, 0);
        var start = node.Rect.LocalPosition;
        node.TweenShakePosition(0.5f, 10f, vibrato: 50);
        float furthest = 0;
        for (int i = 0; i < 29; i++)
        {
            host.Step();
            float d = Vector3.Distance(node.Rect.LocalPosition, start);
            // Allows the full strength on two axes at once: the root of 10² + 10² is about 14.14,
            // plus a little for rounding.
            Assert.True(d <= 10f * MathF.Sqrt(2f) + 1e-3f, $"offset {d} past the strength");
            furthest = MathF.Max(furthest, d);
        }
        // Without a lower bound, a shake that did nothing would pass.
        Assert.True(furthest > 3f, "it hardly moved");
        host.Step(2);
        Assert.Equal(start, node.Rect.LocalPosition);
    }

    [Fact]
    public void A_delay_reads_the_start_value_when_it_is_over_and_repeats_yoyo()
    {
        using var host = NewHost();
        var node = At0(host, "n");
        // Delay until 0.25 s, out until 0.5 s, back until 0.75 s: a repeat of 1 means one extra
        // run.
        node.TweenLocalMoveX(10f, 0.25f).SetDelay(0.25f).SetEasing(Easing.Linear).SetRepeat(1, yoyo: true);
        host.Step();
        // Moved during the delay, so the tween must run from 2 to 10, with 6 as its midpoint both
        // ways.
        node.Rect.LocalPosition = new Vector3(2f, 0, 0);
        host.Step(2);
        Assert.Equal(6f, node.Rect.LocalPosition.X);
        host.Step();
        Assert.Equal(10f, node.Rect.LocalPosition.X);
        host.Step();
        Assert.Equal(6f, node.Rect.LocalPosition.X);
        host.Step();
        Assert.Equal(2f, node.Rect.LocalPosition.X);
        Assert.Equal(0, host.Runtime.Tweens.LiveCount);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_does_not_stop_other_tweens()
    {
        using var host = NewHost();
        var a = host.Runtime.CreateNode("a");
        var b = host.Runtime.CreateNode("b");
        a.TweenScale(2f, 0.125f).OnComplete(() => throw new InvalidOperationException("boom"));
        b.TweenScale(2f, 0.25f);
        // The callback throws on the first frame, while "b" needs a second one to finish.
        host.Step(3);
        Assert.Equal(new Vector3(2f), b.Rect.LocalScale);
        Assert.Contains(host.LogLines, l => l.Severity == LogSeverity.Error && l.Text.Contains("boom"));
    }
}
