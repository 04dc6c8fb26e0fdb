/*
 * Fixes the order of work inside one frame and the order in which behaviours get their steps. The
 * first test gives the backend, the store and the behaviours one shared log, triggers each kind of
 * work once, runs a single frame and compares the whole log. The second mixes types that have
 * different steps, then switches a node on and destroys another between two frames.
 */
using System.Collections;
using System.Numerics;
using Hearth;

namespace Engine.Tests.Scene;

public class FrameOrderTests
{
    private sealed class RecordingBackend(List<string> log) : IPlatformBackend
    {
        public Vector2? PressAt;

        /// <summary>
        /// Queues the press during the poll step, as real input would arrive, and clears it so that
        /// it is sent once.
        /// </summary>
        public void Poll(Runtime runtime)
        {
            log.Add("poll");
            if (PressAt is Vector2 p) runtime.Input.QueuePointer(PointerPhase.Down, p);
            PressAt = null;
        }

        public void Draw(Runtime runtime) => log.Add("draw");
    }

    /// <summary>
    /// Passes calls on to a memory store and adds only the log entry for commits.
    /// </summary>
    private sealed class RecordingStore(List<string> log) : IKeyValueStore
    {
        private readonly MemoryKeyValueStore _inner = new();
        public long CommitCount => _inner.CommitCount;
        public bool HasKey(string key) => _inner.HasKey(key);
        public string GetString(string key, string fallback = "") => _inner.GetString(key, fallback);
        public int GetInt(string key, int fallback = 0) => _inner.GetInt(key, fallback);
        public void SetString(string key, string value) => _inner.SetString(key, value);
        public void SetInt(string key, int value) => _inner.SetInt(key, value);
        public void DeleteKey(string key) => _inner.DeleteKey(key);
        public void DeleteAll() => _inner.DeleteAll();
        public IReadOnlyList<string> Keys() => _inner.Keys();

        public void Commit()
        {
            // A Commit call with nothing to write leaves the count alone and is not logged, so
            // "commit" in the log means that data was written.
            long before = _inner.CommitCount;
            _inner.Commit();
            if (_inner.CommitCount != before) log.Add("commit");
        }
    }

    private sealed class Recorder : Behaviour, IPointerDownHandler
    {
        public List<string> Log = null!;
        public Node Doomed = null!;
        private bool _started;

        protected internal override void OnFirstFrame() => Log.Add("first-frame");

        public void OnPointerDown(PointerEvent e) => Log.Add("pointer");

        /// <summary>
        /// Starts a tween, a routine and a store write from inside the frame step, to show that the
        /// later steps of the same frame pick them up. The flag keeps further frames from starting
        /// them again.
        /// </summary>
        protected internal override void OnFrame()
        {
            Log.Add("frame");
            if (_started) return;
            _started = true;
            Runtime.Tweens.Value(0, 1, 10, _ => Log.Add("tween"));
            StartRoutine(Body());
            Runtime.Store.SetInt("frames", 1);
        }

        private IEnumerator Body()
        {
            // Without this yield the entry would not show the routine being resumed. The expected
            // log has it resumed in the same frame, after the tweens.
            yield return null;
            Log.Add("routine");
        }

        protected internal override void OnLateFrame()
        {
            Log.Add("late");
            // Destroying here, in the last behaviour step, shows that OnDestroyed runs in the same
            // frame, after the late step and before the commit.
            Doomed.Destroy();
        }
    }

    private sealed class DestroyProbe : Behaviour
    {
        public List<string> Log = null!;
        protected internal override void OnDestroyed() => Log.Add("destroy");
    }

    [Fact]
    public void One_frame_runs_its_steps_in_the_fixed_order()
    {
        var log = new List<string>();
        var backend = new RecordingBackend(log);
        using var rt = new Runtime(new RuntimeOptions
        {
            DesignSize = new(1080, 1920),
            TimeSource = new ManualTimeSource(),
            Log = new PlatformLog { WriteToConsole = false, Memory = new() },
            Store = new RecordingStore(log),
        }) { Backend = backend };
        // Lets the scene requested below become active within the single frame that the test runs.
        rt.Scenes.LoadFrames = 1;
        rt.Scenes.Register("s", root =>
        {
            var node = rt.CreateNode("recorder", root);
            // A 200 by 200 square in the middle of the 1080 by 1920 design. The press at (540,
            // 960) is its centre, so the pointer event reaches the recorder.
            node.Rect.Center(200, 200);
            node.AddBehaviour<Image>();
            var doomed = node.AddChild("doomed");
            doomed.AddBehaviour(new DestroyProbe { Log = log });
            var rec = new Recorder { Log = log, Doomed = doomed };
            node.AddBehaviour(rec);
        });
        rt.Scenes.SceneActivated += _ => log.Add("scene");
        rt.Scenes.LoadAsync("s");
        rt.MainThread.Post(() => log.Add("posted"));
        backend.PressAt = new Vector2(540, 960);

        rt.RunFrame();

        // The scene starts before pointers are handed out, so a press polled earlier in this frame
        // reaches a node that did not exist when it was queued. The commit follows all the
        // behaviour work, so the write made in OnFrame is saved in the frame that made it.
        Assert.Equal(
            new[] { "poll", "posted", "scene", "first-frame", "pointer", "frame", "tween", "routine", "late", "destroy", "commit", "draw" },
            log);
        // The log kept in memory is empty, so no step reported a problem along the way.
        Assert.Empty(rt.Log.Memory!);
    }

    // Only types with a step are walked each frame; these cover an inherited step, a late-only type and a type
    // with none sitting between them, which must not change who runs or in what order.
    private class StepBase : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        protected internal override void OnFrame() => Log.Add(Id + ":frame");
    }

    private sealed class InheritsStep : StepBase { }

    private sealed class LateOnly : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        protected internal override void OnLateFrame() => Log.Add(Id + ":late");
    }

    private sealed class FirstOnly : Behaviour
    {
        public List<string> Log = null!;
        public string Id = "";
        protected internal override void OnFirstFrame() => Log.Add(Id + ":first");
    }

    [Fact]
    public void Frame_steps_run_for_inherited_and_late_only_types_in_creation_order()
    {
        var log = new List<string>();
        using var rt = new Runtime(new RuntimeOptions { TimeSource = new ManualTimeSource(), Log = new PlatformLog { WriteToConsole = false } });
        rt.Scenes.Register("s", root =>
        {
            var n = rt.CreateNode("n", root);
            n.AddBehaviour(new LateOnly { Log = log, Id = "a" });
            n.AddBehaviour<Image>();
            n.AddBehaviour(new InheritsStep { Log = log, Id = "b" });
            var off = rt.CreateNode("off", root);
            off.AddBehaviour(new StepBase { Log = log, Id = "off" });
            off.AddBehaviour<Text>();
            off.AddBehaviour(new FirstOnly { Log = log, Id = "once" });
            // Switched off before its first frame, so neither "off" nor "once" may appear in the
            // first log.
            off.SetActive(false);
            // Created after the inactive ones but on the first node, so "c" checks that skipped
            // entries between don't disturb the order.
            n.AddBehaviour(new StepBase { Log = log, Id = "c" });
        });
        rt.Scenes.LoadNow("s");

        rt.RunFrame();
        // The late-only "a" was added first yet comes last, because the frame steps of all
        // behaviours run before the late ones.
        Assert.Equal(new[] { "b:frame", "c:frame", "a:late" }, log);

        log.Clear();
        rt.SceneRoot.FindChild("off")!.SetActive(true);
        // This behaviour sits on "n" itself, so "a", "b" and "c" go together.
        rt.SceneRoot.FindChild("n")!.GetBehaviour<InheritsStep>()!.Node.Destroy();
        rt.RunFrame(); // "off" starts this frame; everything on the destroyed "n" is gone at once
        // "off" was added before "once", but first-frame steps run ahead of frame steps.
        Assert.Equal(new[] { "once:first", "off:frame" }, log);
    }
}
