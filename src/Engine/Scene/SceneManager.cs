namespace Hearth;

/// <summary>A started scene load. Held loads stop at 0.9 until <see cref="AllowActivation"/> is set.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string name, bool allowActivation)
    {
        SceneName = name;
        AllowActivation = allowActivation;
    }

    public string SceneName { get; }

    /// <summary>0 to 1; a held load that has finished loading reads 0.9.</summary>
    public float Progress { get; internal set; }

    public bool AllowActivation { get; set; }

    public bool IsDone { get; internal set; }

    /// <summary>Frames of "loading" left before the scene is ready to activate.</summary>
    internal int FramesLeft;

    public event Action<SceneLoad>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>Scenes registered by name, loaded asynchronously; activation replaces the scene's nodes.</summary>
public sealed class SceneManager
{
    private readonly Runtime _rt;
    private readonly Dictionary<string, Action<Node>> _builders = new(StringComparer.Ordinal);
    private readonly List<SceneLoad> _loads = new();

    internal SceneManager(Runtime rt) => _rt = rt;

    /// <summary>How many frames a load takes before it is ready (progress rises evenly to 0.9).</summary>
    public int LoadFrames { get; set; } = 2;

    public string? ActiveScene { get; private set; }

    public IReadOnlyCollection<string> Registered => _builders.Keys;

    public event Action<string>? SceneActivated;

    /// <summary>Registers a scene: the builder fills the fresh scene root.</summary>
    public void Register(string name, Action<Node> build) => _builders[name] = build;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Starts loading a scene. Unknown names are logged and give a load that never completes.</summary>
    public SceneLoad LoadAsync(string name, bool allowActivation = true)
    {
        var load = new SceneLoad(name, allowActivation) { FramesLeft = Math.Max(1, LoadFrames) };
        if (!_builders.ContainsKey(name))
        {
            _rt.Log.Error($"scene '{name}' is not registered");
            return load;
        }
        _loads.Add(load);
        return load;
    }

    /// <summary>Replaces the scene at once (start-up and tests).</summary>
    public void LoadNow(string name)
    {
        if (!_builders.ContainsKey(name)) { _rt.Log.Error($"scene '{name}' is not registered"); return; }
        Activate(name);
    }

    internal void Update()
    {
        // Loads activate in the order they were started; a held load keeps the later ones waiting.
        while (_loads.Count > 0)
        {
            var load = _loads[0];
            if (load.FramesLeft > 0)
            {
                load.FramesLeft--;
                int total = Math.Max(1, LoadFrames);
                load.Progress = 0.9f * (total - load.FramesLeft) / total;
                if (load.FramesLeft > 0) return;
            }
            if (!load.AllowActivation) { load.Progress = 0.9f; return; }
            _loads.RemoveAt(0);
            Activate(load.SceneName);
            load.Finish();
            return; // at most one activation per frame
        }
    }

    private void Activate(string name)
    {
        // Everything of the old scene goes now, so the new scene's controllers start on a clean tree.
        var old = _rt.SceneRoot;
        foreach (var child in old.Children.ToArray()) child.Destroy();
        old.SetActive(false);
        _rt.FlushDestroys();
        _rt.EmptyShelves();
        var root = _rt.ReplaceSceneRoot();
        ActiveScene = name;
        try { _builders[name](root); }
        catch (Exception e) { _rt.Log.Error($"building scene '{name}' failed: {e}"); }
        SceneActivated?.Invoke(name);
    }
}
