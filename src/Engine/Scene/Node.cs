namespace Hearth;

/// <summary>
/// An object of the scene tree. Children draw after (above) their parent and above earlier siblings.
/// A node built without a parent is detached: its behaviours wake (OnCreate) once it joins a running world.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Behaviour> _behaviours = new(2);
    private bool _activeSelf = true;
    private Node? _parent;

    public Node(string name = "node")
    {
        Name = name;
        Rect = new RectXform(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public RectXform Rect { get; }
    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>The world this node lives in; null while detached.</summary>
    public Runtime? Runtime { get; internal set; }

    /// <summary>Marked for destruction (reads as gone at once; removed at the end of the frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed;

    /// <summary>Goes up each time a kept template copy is handed out again; tweens and routines of an earlier life stop.</summary>
    public uint Life { get; internal set; }

    /// <summary>Where this copy goes when destroyed, for templates whose finished copies are kept (null: none).</summary>
    internal TemplateShelf? Shelf;

    // How a kept copy's nodes were built: rectangle and group opacity come back to this on reuse.
    internal RectXform.State MadeRect;
    internal float MadeGroupAlpha = 1f;

    internal void CaptureMade()
    {
        MadeRect = Rect.Capture();
        MadeGroupAlpha = GroupAlpha;
        for (int i = 0; i < _children.Count; i++) _children[i].CaptureMade();
    }

    /// <summary>Kept across scene loads.</summary>
    public bool SurvivesSceneLoads { get; internal set; }

    /// <summary>Children are drawn clipped to this node's rectangle and only take pointers inside it.</summary>
    public bool ClipChildren { get; set; }

    /// <summary>
    /// A promise that everything under this node draws within its rectangle grown by this many design units on
    /// every side (null: no promise). Inside a clip, a node whose grown rectangle lies wholly outside it (a row
    /// scrolled out of a list) is not walked at all when the picture is collected.
    /// </summary>
    public float? DrawsWithin { get; set; }

    /// <summary>Opacity multiplier for this node and everything under it.</summary>
    public float GroupAlpha { get; set; } = 1f;

    internal bool IsRoot;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, every ancestor active, not destroyed, and part of a running world.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
            {
                if (!n._activeSelf || n.IsDestroyed) return false;
                if (n.IsRoot) return true;
            }
            return false;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        if (before != ActiveInHierarchy) Runtime?.OnActivationChanged(this);
    }

    public Node SetParent(Node? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return this;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a node cannot become its own descendant");
        var world = keepWorldPosition ? Rect.WorldMatrix : default;
        bool before = ActiveInHierarchy;
        var oldRuntime = Runtime;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (keepWorldPosition)
        {
            var pw = parent?.Rect.WorldMatrix ?? System.Numerics.Matrix3x2.Identity;
            System.Numerics.Matrix3x2.Invert(pw, out var inv);
            var local = world * inv;
            var scale = Rect.LocalScale;
            float sx = MathF.Sqrt(local.M11 * local.M11 + local.M12 * local.M12);
            float sy = MathF.Sqrt(local.M21 * local.M21 + local.M22 * local.M22);
            Rect.LocalScale = new System.Numerics.Vector3(sx, sy, scale.Z);
            Rect.LocalPosition = new System.Numerics.Vector3(local.M31, local.M32, Rect.LocalPosition.Z);
        }
        var newRuntime = parent?.Runtime;
        if (newRuntime != oldRuntime)
        {
            AssignRuntime(newRuntime);
            newRuntime?.RegisterSubtree(this);
        }
        if (before != ActiveInHierarchy) (newRuntime ?? oldRuntime)?.OnActivationChanged(this);
        return this;
    }

    internal void AssignRuntime(Runtime? rt)
    {
        Runtime = rt;
        for (int i = 0; i < _children.Count; i++) _children[i].AssignRuntime(rt);
    }

    public int SiblingIndex => _parent?._children.IndexOf(this) ?? 0;

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public T AddBehaviour<T>() where T : Behaviour, new() => AddBehaviour(new T());

    public T AddBehaviour<T>(T behaviour) where T : Behaviour
    {
        if (behaviour.Node != null) throw new InvalidOperationException("behaviour already attached");
        behaviour.Node = this;
        _behaviours.Add(behaviour);
        Runtime?.Register(behaviour);
        return behaviour;
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    /// <summary>First live behaviour of the type on this node.</summary>
    public T? GetBehaviour<T>() where T : class
    {
        for (int i = 0; i < _behaviours.Count; i++)
            if (!_behaviours[i].Dead && _behaviours[i] is T t) return t;
        return null;
    }

    /// <summary>First behaviour of the type here or below, depth first in hierarchy order.</summary>
    public T? GetBehaviourInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeSelf) return null;
        var own = GetBehaviour<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var r = _children[i].GetBehaviourInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>All behaviours of the type here and below, in hierarchy order.</summary>
    public List<T> GetBehavioursInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeSelf) return;
        for (int i = 0; i < _behaviours.Count; i++)
            if (!_behaviours[i].Dead && _behaviours[i] is T t) list.Add(t);
        for (int i = 0; i < _children.Count; i++) _children[i].Collect(list, includeInactive);
    }

    public T? GetBehaviourInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var b = n.GetBehaviour<T>();
            if (b != null) return b;
        }
        return null;
    }

    /// <summary>Direct child by name.</summary>
    public Node? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (!_children[i].IsDestroyed && _children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>A descendant by slash-separated path of names ("panel/buttons/ok").</summary>
    public Node? Find(string path)
    {
        var n = this;
        foreach (var part in path.Split('/'))
        {
            n = n.FindChild(part);
            if (n == null) return null;
        }
        return n;
    }

    /// <summary>First descendant (depth first) with the name.</summary>
    public Node? FindDeep(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.IsDestroyed) continue;
            if (c.Name == name) return c;
            var r = c.FindDeep(name);
            if (r != null) return r;
        }
        return null;
    }

    /// <summary>Creates a child node.</summary>
    public Node AddChild(string name)
    {
        var n = new Node(name);
        n.SetParent(this);
        return n;
    }

    /// <summary>Marks this node and its subtree for destruction at the end of the frame.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        if (Runtime != null) Runtime.DestroyNode(this);
        else
        {
            // Nothing live refers to a detached node: it can go at once.
            MarkDestroyed();
            DetachFromParent();
        }
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkDestroyed();
    }

    internal void DetachFromParent()
    {
        _parent?._children.Remove(this);
        _parent = null;
    }

    internal void MarkSurvives() => SurvivesSceneLoads = true;

    public override string ToString() => Name;
}
