namespace Hearth;

/// <summary>
/// A piece of behaviour attached to a node. Hooks run on the main thread in the frame order of <see cref="Runtime"/>.
/// </summary>
[System.Diagnostics.CodeAnalysis.DynamicallyAccessedMembers(StepLookup)]
public abstract class Behaviour
{
    /// <summary>What the runtime looks up on a behaviour's type: its methods, to see which steps it overrides.</summary>
    internal const System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes StepLookup =
        System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.PublicMethods | System.Diagnostics.CodeAnalysis.DynamicallyAccessedMemberTypes.NonPublicMethods;

    private bool _enabled = true;
    internal bool Created;
    internal bool FirstFrameDone;
    internal bool Dead;
    internal bool EnabledNotified;
    internal int Order;
    // On a template shelf with its node: no hooks at all until the copy is handed out again.
    internal bool Shelved;

    public Node Node { get; internal set; } = null!;

    public Runtime Runtime => Node.Runtime ?? Runtime.Current ?? throw new InvalidOperationException("behaviour is not attached to a running world");

    /// <summary>Disabled behaviours get no frame steps (and widgets take no pointers).</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.Runtime?.RefreshEnabled(this);
        }
    }

    /// <summary>Enabled, alive, and its node active through the whole chain.</summary>
    public bool IsActiveAndEnabled => _enabled && !Dead && Node.ActiveInHierarchy;

    /// <summary>False once destroyed (at once, not at the end of the frame).</summary>
    public bool IsAlive => !Dead && Node.IsAlive;

    /// <summary>Runs once, when the behaviour is first live and its node active (template fields are set by then).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Runs each time the behaviour becomes active and enabled (after OnCreate the first time).</summary>
    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnDisabled() { }

    /// <summary>Runs before the first frame step, on the frame after creation.</summary>
    protected internal virtual void OnFirstFrame() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnLateFrame() { }

    /// <summary>The app goes to the background (true) or comes back (false).</summary>
    protected internal virtual void OnPause(bool paused) { }

    protected internal virtual void OnQuit() { }

    protected internal virtual void OnDestroyed() { }

    /// <summary>
    /// A kept template copy is handed out again (its node was destroyed and shelved instead of freed): put back
    /// whatever its last life changed, so it starts as a freshly built one would. Runs before it is attached.
    /// </summary>
    protected internal virtual void OnReuse() { }

    // Shorthands the game code uses constantly.
    public T? GetBehaviour<T>() where T : class => Node.GetBehaviour<T>();
    public T AddBehaviour<T>() where T : Behaviour, new() => Node.AddBehaviour<T>();
    public RectXform Rect => Node.Rect;

    public Routine StartRoutine(System.Collections.IEnumerator routine) => Runtime.Routines.Start(this, routine);
    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Destroys just this behaviour (deferred like node destruction).</summary>
    public void DestroySelf() => Node.Runtime?.DestroyBehaviour(this);
}
