/*
 * Drives a HeadlessHost through two lives of the same pooled object and checks that the second
 * shows no trace of the first. The pooled things are tweens, given back through Recyclable or
 * stocked by Reserve, and node copies of a template whose finished copies are kept. A test usually
 * ends the first life by finishing, Kill, Destroy or a scene load, steps the host so the object
 * can go back, then asks for another and compares both identity and state. Because a reused object
 * is the same instance, whatever must be compared with its earlier life is read before it is
 * handed out again.
 */
using System.Numerics;
using Hearth;

namespace Engine.Tests.Scene;

/// <summary>Reused tweens and template copies must start exactly as new ones, and nothing of a last life may reach them.</summary>
public class ReuseTests
{
    private sealed class Probe : Behaviour
    {
        /// <summary>
        /// The counters belong to the behaviour instance, which a kept copy brings along, so they
        /// add up over its lives.
        /// </summary>
        public int Reused, Destroyed, Paused, Enables;
        public float Value;
        protected internal override void OnEnabled() => Enables++;
        /// <summary>
        /// Clears Value alone: the counters must go on, or a test could not tell one life from two.
        /// </summary>
        protected internal override void OnReuse() { Reused++; Value = 0; }
        protected internal override void OnDestroyed() => Destroyed++;
        protected internal override void OnPause(bool paused) => Paused++;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static (HeadlessHost Host, string Path) KeptTemplate()
    {
        var host = new HeadlessHost();
        const string path = "Prefabs/fx";
        host.Runtime.Resources.RegisterTemplate(path, () =>
        {
            var n = new Node("fx");
            // The channels differ from each other, so a reused text that was faded or given a
            // default colour can be told from the template's.
            n.AddBehaviour(new Text { Color = new Color(1, 0.5f, 0.25f, 1) });
            n.AddBehaviour(new Probe());
            return n;
        });
        host.Runtime.Resources.KeepFinishedCopies(path);
        host.Runtime.Scenes.Register("a", _ => { });
        // Scene "a" builds nothing, so what lies under SceneRoot later is what the test put there.
        host.Runtime.Scenes.LoadNow("a");
        return (host, path);
    }

    [Fact]
    public void A_released_tween_comes_back_as_a_new_one_with_nothing_of_its_last_play()
    {
        using var host = new HeadlessHost();
        var node = host.Runtime.CreateNode("n");
        int completions = 0;
        // Delay, easing and callback are set so that each would show if it leaked into the next
        // play. Delay and length come to 0.15 s, well within the 0.3 s stepped below.
        var first = node.TweenScale(2f, 0.1f).SetDelay(0.05f).SetEasing(Easing.Linear).OnComplete(() => completions++).Recyclable();
        // Taken now because first and second turn out to be one object, whose Version then reads
        // as the new one.
        uint v = first.Version;
        host.StepSeconds(0.3f);
        Assert.Equal(1, completions);
        Assert.True(host.Runtime.Tweens.FreeCount > 0);

        var second = node.TweenScale(0.5f, 0.2f);
        Assert.Same(first, second);
        Assert.NotEqual(v, second.Version);
        Assert.Equal((0f, Easing.OutQuad, false, true), (second.Delay, second.Easing, second.IsComplete, second.IsPlaying));
        // Half of the 0.2 s has passed. OutQuad is then about 0.75 of the way, so the scale is
        // near 2 - 1.5 * 0.75 = 0.875; the range below shuts out both ends.
        host.StepSeconds(0.1f);
        // Read its start from the node, not the last play's; and the old OnComplete is gone.
        Assert.InRange(node.Rect.LocalScale.X, 0.6f, 1.9f);
        host.StepSeconds(0.2f);
        Assert.Equal(0.5f, node.Rect.LocalScale.X, 4);
        Assert.Equal(1, completions);
    }

    // A different shake first (other length, strength, snapping, no fade), then the watched one, frame by frame.
    private static (List<Vector3> Trace, Tween First, Tween Second) TwoShakes(bool recycle, bool inSequence)
    {
        // A host of its own for each call, so neither run can draw on tweens the other released.
        using var host = new HeadlessHost();
        var node = host.Runtime.CreateNode("box");
        node.Rect.LocalPosition = new Vector3(30, 40, 0);
        // Hands back the shake even when a sequence wraps it, so callers compare the identity of
        // the shake itself.
        Tween Play(Tween shake)
        {
            if (recycle) shake.Recyclable();
            if (!inSequence) return shake;
            var seq = host.Runtime.Tweens.Sequence(node).AppendInterval(0.1f).Append(shake);
            if (recycle) seq.Recyclable();
            return shake;
        }
        var first = Play(node.TweenShakePosition(0.3f, new Vector3(25, 5, 3), 20, 180f, snapping: true, fadeOut: false));
        // Must outlast the 0.3 s shake and the 0.1 s interval before it, or the first shake would
        // not be back when the second is asked for.
        host.Step(40);
        var second = Play(node.TweenShakePosition(0.5f, 10f, 50, 90f, fadeOut: true));
        var trace = new List<Vector3>();
        for (int i = 0; i < 45; i++)
        {
            host.Step();
            trace.Add(node.Rect.LocalPosition);
        }
        return (trace, first, second);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reused_shake_plays_frame_for_frame_like_a_new_one(bool inSequence)
    {
        var fresh = TwoShakes(recycle: false, inSequence);
        var reused = TwoShakes(recycle: true, inSequence);
        // Shows that the fresh run really made two objects; otherwise both traces could come from
        // reused shakes and their equality would prove nothing.
        Assert.NotSame(fresh.First, fresh.Second);
        Assert.Same(reused.First, reused.Second);
        Assert.Equal(fresh.Trace, reused.Trace);
        // Guards against two equal traces in which the box never moved.
        Assert.Contains(fresh.Trace, p => p != new Vector3(30, 40, 0));
        Assert.Equal(new Vector3(30, 40, 0), reused.Trace[^1]);
    }

    [Fact]
    public void Reserved_fades_and_calls_wait_on_their_shelves_and_play_as_new_ones()
    {
        using var host = new HeadlessHost();
        var tw = host.Runtime.Tweens;
        tw.Reserve(fades: 3, calls: 2);
        Assert.Equal(5, tw.FreeCount);
        // Already stocked: nothing more is made.
        tw.Reserve(fades: 2, calls: 2);
        Assert.Equal((5, 0), (tw.FreeCount, tw.LiveCount));

        var node = host.Runtime.CreateNode("n");
        var text = node.AddBehaviour<Text>();
        int calls = 0;
        text.TweenFade(0f, 0.3f).SetEasing(Easing.Linear);
        tw.Call(0.1f, () => calls++, node);
        // One fade and one call have left the stock of five, so three remain and two are live.
        Assert.Equal((3, 2), (tw.FreeCount, tw.LiveCount));
        host.StepSeconds(0.15f);
        Assert.Equal(1, calls);
        // Linear, and 0.15 s of 0.3 s gone: alpha is about 0.5. The call was due at 0.1 s.
        Assert.InRange(text.Alpha, 0.4f, 0.6f);
        host.StepSeconds(0.25f);
        Assert.Equal((1, 0f, 0), (calls, text.Alpha, tw.LiveCount));
    }

    [Fact]
    public void Only_released_tweens_are_reused_and_a_sequence_brings_its_parts_back_even_when_killed()
    {
        using var host = new HeadlessHost();
        var tw = host.Runtime.Tweens;
        var node = host.Runtime.CreateNode("n");
        // Not marked Recyclable, so the holder's reference must stay its own after the end: the
        // next tween is another object and held still reports completion.
        var held = node.TweenScale(2f, 0.05f);
        host.StepSeconds(0.2f);
        Assert.NotSame(held, node.TweenScale(1f, 0.05f));
        Assert.True(held.IsComplete);

        var seq = tw.Sequence(node).Recyclable();
        // Three tweens in all, though the sequence alone is marked. FreeCount of at least 3 below
        // therefore needs the parts to come back with it.
        seq.Append(node.TweenScale(3f, 1f)).Append(node.TweenScale(1f, 1f));
        host.Step();
        seq.Kill();
        host.Step(2);
        Assert.True(tw.FreeCount >= 3);
        // A stale kill of something already on the shelf does nothing to what is handed out next.
        seq.Kill();
        Assert.Equal(0, tw.LiveCount);
        var next = tw.Sequence(node);
        Assert.True(next.IsPlaying);
    }

    [Fact]
    public void A_destroyed_copy_of_a_kept_template_comes_back_fresh_and_its_last_life_stays_behind()
    {
        var (host, path) = KeptTemplate();
        using var _ = host;
        var rt = host.Runtime;
        var first = rt.Resources.Instantiate(path, rt.SceneRoot)!;
        var text = first.GetBehaviour<Text>()!;
        var probe = first.GetBehaviour<Probe>()!;
        probe.Value = 7;
        host.Step();
        // A fade and a move of its last life still running when it is destroyed.
        text.TweenFade(0f, 0.05f);
        first.TweenLocalMoveX(500f, 5f);
        int routineSteps = 0;
        // The routine has no end, so its counter standing still later proves that it was stopped.
        probe.StartRoutine(Count());
        System.Collections.IEnumerator Count() { while (true) { routineSteps++; yield return null; } }
        // Ten steps finish the 0.05 s fade, leaving alpha at 0, while the 5 s move and the routine
        // are still under way at Destroy.
        host.Step(10);
        Assert.Equal(0f, text.Alpha);
        first.Destroy();
        Assert.False(first.IsAlive);
        host.Step();
        Assert.Equal(1, rt.Resources.KeptCopies(path));
        Assert.Empty(rt.SceneRoot.Children);
        // The copy is lying kept during this pause, so its probe must not hear of it.
        host.Pause(true);
        host.Pause(false);
        Assert.Equal(0, probe.Paused);

        uint life = first.Life;
        var again = rt.Resources.Instantiate(path, rt.SceneRoot)!;
        Assert.Same(first, again);
        Assert.True(again.IsAlive && again.ActiveInHierarchy);
        Assert.Equal(life + 1, again.Life);
        // Reused once, Value cleared by OnReuse, not destroyed in between, and enabled once in
        // each of two lives.
        Assert.Equal((1, 0f, 0, 2), (probe.Reused, probe.Value, probe.Destroyed, probe.Enables));
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), text.Color);
        // Puts the node at a known place, so that a surviving move towards 500 would show within
        // the next steps.
        again.Rect.LocalPosition = Vector3.Zero;
        int steps = routineSteps;
        host.Step(5);
        Assert.Equal(Vector3.Zero, again.Rect.LocalPosition);
        Assert.Equal(1f, text.Alpha);
        Assert.Equal(steps, routineSteps);
    }

    [Fact]
    public void A_scene_load_frees_what_is_kept_and_a_copy_dying_with_its_parent_is_not_kept()
    {
        var (host, path) = KeptTemplate();
        using var _ = host;
        var rt = host.Runtime;
        var holder = rt.CreateNode("holder");
        // This copy dies through its parent, while b is destroyed itself; the count of 1 below is
        // b's.
        var a = rt.Resources.Instantiate(path, holder)!;
        var b = rt.Resources.Instantiate(path, rt.SceneRoot)!;
        host.Step();
        holder.Destroy();
        b.Destroy();
        host.Step();
        Assert.Equal(1, rt.Resources.KeptCopies(path));
        Assert.Equal(1, a.Behaviours.OfType<Probe>().Single().Destroyed);
        // b has not had OnDestroyed yet while it is kept. The call comes when the load empties the
        // store of kept copies.
        var probeB = b.Behaviours.OfType<Probe>().Single();
        rt.Scenes.LoadNow("a");
        Assert.Equal(0, rt.Resources.KeptCopies(path));
        Assert.Equal(1, probeB.Destroyed);
        Assert.NotSame(b, rt.Resources.Instantiate(path, rt.SceneRoot));
    }
}
