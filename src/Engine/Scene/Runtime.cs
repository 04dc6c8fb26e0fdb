using System.Numerics;

namespace Hearth;

/// <summary>
/// A running world: the node tree, the behaviours in creation order, scenes, and the engine services.
/// <see cref="RunFrame"/> is the frame, top to bottom.
/// </summary>
public sealed partial class Runtime : IDisposable
{
    // Flows with the code that made or stepped the runtime, into the threads, tasks and callbacks it starts:
    // two runtimes in one process (parallel tests) each see their own, and no thread falls back to another's.
    private static readonly AsyncLocal<Runtime?> s_current = new();

    /// <summary>
    /// The runtime of the code now running: the one this flow last made or ran a frame of (and the threads and
    /// tasks started from there). Null where none is, and for a disposed one.
    /// </summary>
    public static Runtime? Current => s_current.Value is { _disposed: false } rt ? rt : null;

    /// <summary>Makes this the runtime of the calling flow (a host that hands frames to its own code).</summary>
    public void MakeCurrent()
    {
        if (!ReferenceEquals(s_current.Value, this)) s_current.Value = this;
    }

    private bool _disposed;

    private readonly List<Behaviour> _all = new(1024);
    // The behaviours whose type has a frame (or late-frame) step, in the order of _all: most behaviours are
    // pictures and texts with none, and walking past them cost more than the steps themselves.
    private readonly List<Behaviour> _frameSteps = new(256);
    private readonly List<Behaviour> _lateSteps = new(64);
    private readonly List<Behaviour> _pendingFirstFrame = new(256);
    private readonly List<Node> _destroyQueue = new(64);
    private readonly List<Behaviour> _behaviourDestroyQueue = new(8);
    private readonly List<Node> _destroyScratch = new(64);
    private bool _needsCompact;
    // Dead behaviours still in _all; the frame loops skip them, and the list is compacted once they are a good share.
    private int _deadInAll;
    private int _nextOrder = 1;

    public Runtime(RuntimeOptions options)
    {
        Options = options;
        DesignSize = options.DesignSize;
        Clock = new Clock(options.TimeSource ?? new SystemTimeSource());
        Log = options.Log ?? new PlatformLog();
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? new MemoryKeyValueStore();
        Analytics = options.Analytics ?? new MemoryAnalytics();
        Device = options.Device ?? DeviceInfo.Headless();
        Audio = new AudioSystem(this, options.AudioOutput ?? new NullAudioOutput(() => Clock.RealtimeSinceStartup));
        Resources = options.Resources ?? new ResourceRegistry(Log);
        Input = new InputState();
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenSystem(this);
        Pointer = new PointerRouter(this);
        Overlay = MakeRoot("overlay");
        Persistent = MakeRoot("persistent");
        SceneRoot = MakeRoot("scene");
        MakeCurrent();
    }

    public RuntimeOptions Options { get; }

    /// <summary>The size of the screen the game is laid out on, in design units; the window letterboxes it.</summary>
    public Vector2 DesignSize { get; }
    public Clock Clock { get; }
    public PlatformLog Log { get; }
    public GameRandom Random { get; }
    public IKeyValueStore Store { get; set; }
    public IAnalytics Analytics { get; set; }
    public DeviceInfo Device { get; set; }
    public AudioSystem Audio { get; }
    public ResourceRegistry Resources { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public TweenSystem Tweens { get; }
    public PointerRouter Pointer { get; }
    public MainThreadQueue MainThread { get; } = new();
    public ServiceRegistry Services { get; } = new();
    public IPlatformBackend? Backend { get; set; }

    /// <summary>Root of the current scene's nodes; replaced on every scene activation.</summary>
    public Node SceneRoot { get; private set; }

    /// <summary>Root of the nodes that survive scene loads (drawn above the scene).</summary>
    public Node Persistent { get; }

    /// <summary>Root drawn above everything: platform overlays (ad videos, banners, toasts of the shell).</summary>
    public Node Overlay { get; }

    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }

    /// <summary>How many times the device was asked to vibrate (the desktop backend shakes the picture).</summary>
    public int VibrationCount { get; private set; }
    public event Action? Vibrated;

    /// <summary>Screen sleep timeout, frame-rate target and multi-touch, as the game asks for them.</summary>
    public int SleepTimeout { get; set; } = -2;
    public int TargetFrameRate { get; set; } = -1;
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Live behaviours, in creation order.</summary>
    public int BehaviourCount => _all.Count - _deadInAll;

    private Node MakeRoot(string name)
    {
        var n = new Node(name) { IsRoot = true };
        n.Rect.RootSize = DesignSize;
        n.Rect.Pivot = Vector2.Zero;
        n.Runtime = this;
        return n;
    }

    internal Node ReplaceSceneRoot()
    {
        SceneRoot = MakeRoot("scene");
        return SceneRoot;
    }

    /// <summary>One frame, in the engine's fixed order.</summary>
    public void RunFrame()
    {
        MakeCurrent();
        Clock.BeginFrame();
        Input.BeginFrame();

        // 1. the window: input, minimise/restore/close
        Backend?.Poll(this);
        Input.Settle();
        if (IsPaused || HasQuit) return;

        // 2. callbacks posted from other threads
        MainThread.Drain(Log);

        // 3. a finished scene load activates
        Scenes.Update();

        // 4. first-frame steps
        RunFirstFrameSteps();

        // 5. pointer events to widgets
        Pointer.Route();

        // 6. frame steps
        int n = _frameSteps.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _frameSteps[i];
            if (b.FirstFrameDone && b.IsActiveAndEnabled) Call(b, Step.Frame);
        }

        // 7. tweens and coroutines
        Tweens.Advance(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        Routines.Advance();

        // 8. late frame steps
        n = _lateSteps.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _lateSteps[i];
            if (b.FirstFrameDone && b.IsActiveAndEnabled) Call(b, Step.LateFrame);
        }

        // 9. deferred destroys
        FlushDestroys();

        // 10. the store commits what the frame wrote
        CommitStore();

        // 11. draw
        Backend?.Draw(this);
        if (QuitRequested && !HasQuit) Quit();
    }

    /// <summary>The steps of a behaviour the runtime calls.</summary>
    private enum Step { Create, Enabled, Disabled, FirstFrame, Frame, LateFrame, Pause, Quit, Reuse, Destroyed }

    /// <summary>
    /// Calls one step of a behaviour. One that throws is logged with its type, node and step, and everything else
    /// goes on: a fault in one behaviour never stops the frame or the others.
    /// </summary>
    private void Call(Behaviour b, Step step, bool paused = false)
    {
        try
        {
            switch (step)
            {
                case Step.Create: b.OnCreate(); break;
                case Step.Enabled: b.OnEnabled(); break;
                case Step.Disabled: b.OnDisabled(); break;
                case Step.FirstFrame: b.OnFirstFrame(); break;
                case Step.Frame: b.OnFrame(); break;
                case Step.LateFrame: b.OnLateFrame(); break;
                case Step.Pause: b.OnPause(paused); break;
                case Step.Quit: b.OnQuit(); break;
                case Step.Reuse: b.OnReuse(); break;
                case Step.Destroyed: b.OnDestroyed(); break;
            }
        }
        catch (Exception e)
        {
            Log.Error($"{b.GetType().Name}.On{step} on '{b.Node.Name}' failed: {e}");
        }
    }

    private void RunFirstFrameSteps()
    {
        int n = _pendingFirstFrame.Count;
        if (n == 0) return;
        for (int i = 0; i < n; i++)
        {
            var b = _pendingFirstFrame[i];
            if (b.Dead || b.FirstFrameDone || !b.IsActiveAndEnabled) continue;
            b.FirstFrameDone = true;
            Call(b, Step.FirstFrame);
        }
        // Keep the ones still waiting (inactive or disabled) and any added meanwhile, in order.
        int w = 0;
        for (int i = 0; i < _pendingFirstFrame.Count; i++)
        {
            var b = _pendingFirstFrame[i];
            if (!b.Dead && !b.FirstFrameDone) _pendingFirstFrame[w++] = b;
        }
        _pendingFirstFrame.RemoveRange(w, _pendingFirstFrame.Count - w);
    }

    private void CommitStore(bool all = false)
    {
        try
        {
            if (all) Store.CommitAll();
            else Store.Commit();
        }
        catch (Exception e) { Log.Error("store commit failed: " + e.Message); }
    }

    // ---------- lifecycle from the platform ----------

    /// <summary>The app goes to the background (true) or returns (false). Every live behaviour hears it.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || HasQuit) return;
        IsPaused = paused;
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _all[i];
            if (!b.Created || b.Dead || b.Shelved) continue;
            Call(b, Step.Pause, paused);
        }
        CommitStore(all: true);
    }

    /// <summary>Asks to quit at the end of the current frame (the normal quit path).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs every quit hook and flushes the store. Safe to call twice.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        QuitRequested = true;
        int n = _all.Count;
        for (int i = 0; i < n; i++)
        {
            var b = _all[i];
            if (!b.Created || b.Dead || b.Shelved) continue;
            Call(b, Step.Quit);
        }
        CommitStore(all: true);
    }

    public void Vibrate()
    {
        VibrationCount++;
        Vibrated?.Invoke();
    }

    // ---------- behaviours and nodes ----------

    internal void RegisterSubtree(Node node)
    {
        var bs = node.Behaviours;
        for (int i = 0; i < bs.Count; i++) Register(bs[i]);
        var cs = node.Children;
        for (int i = 0; i < cs.Count; i++) RegisterSubtree(cs[i]);
    }

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, (bool Frame, bool Late, bool First)> s_steps = new();

    // Whether a behaviour type overrides the frame, late-frame and first-frame steps (an empty base step needs no
    // call). The methods of every behaviour type are kept for this look-up even in a trimmed, natively compiled
    // build (the annotation on Behaviour).
    private static (bool Frame, bool Late, bool First) StepsOf(
        [System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Behaviour.StepLookup)] Type t)
    {
        if (s_steps.TryGetValue(t, out var known)) return known;
        const System.Reflection.BindingFlags f = System.Reflection.BindingFlags.Instance
            | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic;
        var steps = (Overrides(t, nameof(Behaviour.OnFrame), f), Overrides(t, nameof(Behaviour.OnLateFrame), f),
            Overrides(t, nameof(Behaviour.OnFirstFrame), f));
        s_steps.TryAdd(t, steps);
        return steps;

        static bool Overrides([System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(Behaviour.StepLookup)] Type t, string name, System.Reflection.BindingFlags f) =>
            t.GetMethod(name, f, null, Type.EmptyTypes, null)?.DeclaringType != typeof(Behaviour);
    }

    internal void Register(Behaviour b)
    {
        if (b.Dead) return;
        if (b.Order == 0)
        {
            b.Order = _nextOrder++;
            _all.Add(b);
            var (frame, late, first) = StepsOf(b.GetType());
            if (frame) _frameSteps.Add(b);
            if (late) _lateSteps.Add(b);
            // The first-frame step only gates the frame steps: with none of the three, there is nothing to wait
            // for, and the hundreds of pictures and texts in closed panels would be looked at every frame.
            if (!frame && !late && !first) b.FirstFrameDone = true;
        }
        Wake(b);
    }

    private void Wake(Behaviour b)
    {
        if (b.Dead || b.Node.Runtime != this || !b.Node.ActiveInHierarchy) return;
        if (!b.Created)
        {
            b.Created = true;
            if (b is Graphic g) g.MadeColor = g.Color;
            Call(b, Step.Create);
            if (!b.FirstFrameDone) _pendingFirstFrame.Add(b);
        }
        if (b.Enabled && !b.EnabledNotified && !b.Dead && b.Node.ActiveInHierarchy)
        {
            b.EnabledNotified = true;
            Call(b, Step.Enabled);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.Enabled) Wake(b);
        else if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Call(b, Step.Disabled);
        }
    }

    internal void OnActivationChanged(Node node)
    {
        bool active = node.ActiveInHierarchy;
        Walk(node, active);
    }

    private void Walk(Node node, bool active)
    {
        if (active && !node.ActiveSelf) return;
        var bs = node.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (active) Wake(b);
            else if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                Call(b, Step.Disabled);
            }
        }
        var cs = node.Children;
        for (int i = 0; i < cs.Count; i++) Walk(cs[i], active);
    }

    internal void DestroyNode(Node node)
    {
        if (node.IsDestroyed || node.IsRoot) return;
        node.MarkDestroyed();
        _destroyQueue.Add(node);
    }

    internal void DestroyBehaviour(Behaviour b)
    {
        if (b.Dead) return;
        _behaviourDestroyQueue.Add(b);
    }

    /// <summary>Finishes every pending destroy now (end of frame, or a scene switch).</summary>
    internal void FlushDestroys()
    {
        while (_destroyQueue.Count > 0 || _behaviourDestroyQueue.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            for (int i = 0; i < _destroyScratch.Count; i++)
            {
                var node = _destroyScratch[i];
                node.DetachFromParent();
                if (node.Shelf is { } shelf && node.Runtime == this && shelf.Free.Count < shelf.Max) Shelve(node, shelf);
                else Kill(node);
            }
            for (int i = 0; i < _behaviourDestroyQueue.Count; i++)
            {
                var b = _behaviourDestroyQueue[i];
                KillBehaviour(b);
                b.Node.RemoveBehaviour(b);
            }
            _behaviourDestroyQueue.Clear();
        }
        // Compacting thousands of behaviours for the two a damage number leaves each frame cost more than the frame.
        if (_needsCompact && (_deadInAll >= 256 || _deadInAll * 8 >= _all.Count))
        {
            _needsCompact = false;
            _deadInAll = 0;
            _all.RemoveAll(static b => b.Dead);
            _frameSteps.RemoveAll(static b => b.Dead);
            _lateSteps.RemoveAll(static b => b.Dead);
            _pendingFirstFrame.RemoveAll(static b => b.Dead);
        }
    }

    // A destroyed copy of a kept template: asleep off the tree instead of freed, its behaviours still listed.
    private void Shelve(Node node, TemplateShelf shelf)
    {
        SleepSubtree(node);
        node.AssignRuntime(null);
        shelf.Free.Push(node);
    }

    private void SleepSubtree(Node node)
    {
        var bs = node.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            if (b.EnabledNotified)
            {
                b.EnabledNotified = false;
                Call(b, Step.Disabled);
            }
            b.Shelved = true;
        }
        var cs = node.Children;
        for (int i = 0; i < cs.Count; i++) SleepSubtree(cs[i]);
    }

    /// <summary>A kept copy made ready for a new life (detached; the caller attaches it), or null when none is kept.</summary>
    internal Node? TakeFromShelf(TemplateShelf shelf)
    {
        while (shelf.Free.Count > 0)
        {
            var n = shelf.Free.Pop();
            if (!Wakeable(n)) { Kill(n); continue; }
            WakeSubtree(n);
            return n;
        }
        return null;
    }

    private static bool Wakeable(Node node)
    {
        var bs = node.Behaviours;
        for (int i = 0; i < bs.Count; i++) if (bs[i].Dead) return false;
        var cs = node.Children;
        for (int i = 0; i < cs.Count; i++) if (!Wakeable(cs[i])) return false;
        return true;
    }

    private void WakeSubtree(Node node)
    {
        node.IsDestroyed = false;
        node.Life++;
        node.Rect.Restore(node.MadeRect);
        node.GroupAlpha = node.MadeGroupAlpha;
        var bs = node.Behaviours;
        for (int i = 0; i < bs.Count; i++)
        {
            var b = bs[i];
            b.Shelved = false;
            Call(b, Step.Reuse);
        }
        var cs = node.Children;
        for (int i = 0; i < cs.Count; i++) WakeSubtree(cs[i]);
    }

    /// <summary>Frees every kept template copy (a scene load: nothing of the old scene lives on).</summary>
    internal void EmptyShelves()
    {
        foreach (var shelf in Resources.Shelves)
            while (shelf.Free.Count > 0) Kill(shelf.Free.Pop());
    }

    private void Kill(Node node)
    {
        var bs = node.Behaviours;
        for (int i = 0; i < bs.Count; i++) KillBehaviour(bs[i]);
        var cs = node.Children;
        for (int i = 0; i < cs.Count; i++) Kill(cs[i]);
        node.Runtime = null;
    }

    private void KillBehaviour(Behaviour b)
    {
        if (b.Dead) return;
        if (b.EnabledNotified)
        {
            b.EnabledNotified = false;
            Call(b, Step.Disabled);
        }
        b.Dead = true;
        if (b.Created)
        {
            Call(b, Step.Destroyed);
        }
        if (b.Order != 0) _deadInAll++;
        _needsCompact = true;
    }

    /// <summary>Moves a node under the persistent root so scene loads keep it.</summary>
    public void KeepAcrossScenes(Node node)
    {
        var top = node;
        while (top.Parent != null && !top.Parent.IsRoot) top = top.Parent;
        top.MarkSurvives();
        if (top.Parent != Persistent) top.SetParent(Persistent, keepWorldPosition: true);
    }

    /// <summary>Creates a node at the top of the current scene.</summary>
    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(name);
        n.SetParent(parent ?? SceneRoot);
        return n;
    }

    /// <summary>Every live node, depth first (scene, persistent, overlay).</summary>
    public int CountNodes()
    {
        static int C(Node n) { int c = 1; foreach (var ch in n.Children) c += C(ch); return c; }
        return C(SceneRoot) + C(Persistent) + C(Overlay) - 3;
    }

    public void Dispose()
    {
        _disposed = true;
        if (ReferenceEquals(s_current.Value, this)) s_current.Value = null;
        (Store as IDisposable)?.Dispose();
        Audio.Dispose();
    }
}
