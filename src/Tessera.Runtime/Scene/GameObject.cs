namespace Tessera.Runtime.Scene;

/// <summary>
/// A scene object: a name, an active flag, a transform in the parent/child tree, and behaviours.
/// New objects join <see cref="World.Current"/>. Destroying is deferred to the end of the frame and
/// takes the children along; a destroyed object reads as gone through <see cref="IsAlive"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;

    /// <summary>Creates a root object in the current world, optionally under a parent.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        World = World.Current ?? throw new InvalidOperationException("No world is running; create a World first.");
        Transform = new Transform(this);
        World.AddRoot(this);
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }

    /// <summary>Free-form tag for lookups by kind.</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>The world this object lives in.</summary>
    public World World { get; }

    private bool _destroyRequested;

    /// <summary>
    /// Set once <see cref="Destroy(GameObject)"/> has been called on this object or an ancestor; it
    /// leaves at frame end and gets no more Start, Update or routine steps meanwhile.
    /// </summary>
    public bool IsDestroyRequested => _destroyRequested || (Transform.Parent?.GameObject.IsDestroyRequested ?? false);

    /// <summary>False once the object has been destroyed (or its destruction is pending).</summary>
    public bool IsAlive => !IsDestroyRequested && !IsDestroyed;

    internal bool IsDestroyed { get; private set; }

    /// <summary>Active in the hierarchy and neither destroyed nor waiting to be (one walk up the parents).</summary>
    internal bool IsActiveAndLive
    {
        get
        {
            for (var g = this; g != null; g = g.Transform.Parent?.GameObject)
                if (!g._activeSelf || g._destroyRequested || g.IsDestroyed) return false;
            return true;
        }
    }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true) && !IsDestroyed;

    /// <summary>The behaviours in the order they were added.</summary>
    public IReadOnlyList<Behaviour> Behaviours => _behaviours;

    /// <summary>Sets the active flag; behaviours of this object and its subtree get enable or disable.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        PropagateActive(now);
    }

    // Called on the object whose active-in-hierarchy state changed; its own flag may already be off
    // (that is the change), so only descendants check theirs.
    private void PropagateActive(bool active)
    {
        foreach (var b in _behaviours.ToArray()) b.OnHierarchyActiveChanged(active);
        foreach (var c in Transform.Children.ToArray())
        {
            // Children whose own flag is off stay inactive whatever the parent does.
            if (c.GameObject._activeSelf && !c.GameObject.IsDestroyed) c.GameObject.PropagateActive(active);
        }
    }

    /// <summary>Adds a behaviour: it wakes and (when active) is enabled at once; Start waits for the next frame.</summary>
    public T AddComponent<T>() where T : Behaviour, new() => (T)AddComponent(new T());

    /// <summary>Adds an existing, unattached behaviour instance.</summary>
    public Behaviour AddComponent(Behaviour behaviour)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a behaviour to destroyed '{Name}'.");
        if (behaviour.State != BehaviourState.Created)
            throw new InvalidOperationException($"{behaviour.GetType().Name} is already on '{behaviour.Name}'; create a new one for '{Name}'.");
        _behaviours.Add(behaviour);
        behaviour.Attach(this);
        return behaviour;
    }

    /// <summary>The first behaviour of type T on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Every behaviour of type T on this object.</summary>
    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var b in _behaviours) if (b is T t && !b.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first T on this object or a descendant (depth first, sibling order).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null; // so is every descendant
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var c in Transform.Children)
        {
            var found = c.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(list, includeInactive);
        return list;
    }

    private void Collect<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        list.AddRange(GetComponents<T>());
        foreach (var c in Transform.Children) c.GameObject.Collect(list, includeInactive);
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Requests destruction of an object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? obj)
    {
        // The own flag, not the inherited one: a child moved out of a doomed parent still goes.
        if (obj == null || obj._destroyRequested || obj.IsDestroyed) return;
        obj._destroyRequested = true;
        obj.World.QueueDestroy(obj);
    }

    /// <summary>Requests destruction of one behaviour at the end of the frame.</summary>
    public static void Destroy(Behaviour? behaviour)
    {
        if (behaviour == null || behaviour.IsDestroyed || behaviour.DestroyRequested) return;
        behaviour.DestroyRequested = true;
        behaviour.GameObject.World.QueueDestroy(behaviour);
    }

    /// <summary>Destroys at once (used by the world at frame end and when a world shuts down).</summary>
    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        _destroyRequested = true;
        // OnDisable/OnDestroy may add children or behaviours to this very object: sweep until none
        // is left (bounded, in case a callback keeps adding), so nothing stays behind registered.
        for (var pass = 0; pass < 8 && (Transform.ChildCount > 0 || _behaviours.Count > 0); pass++)
        {
            foreach (var c in Transform.Children.ToArray()) c.GameObject.DestroyNow();
            foreach (var b in _behaviours.ToArray()) b.DestroyNow();
        }
        if (Transform.ChildCount > 0 || _behaviours.Count > 0)
            Log.Error($"'{Name}' kept gaining children or behaviours while being destroyed; the rest is dropped.");
        IsDestroyed = true;
        Transform.DetachForDestroy();
        World.Forget(this);
    }

    internal void RemoveBehaviour(Behaviour b) => _behaviours.Remove(b);

    /// <summary>Finds a root object by name in the current world (slow; for tests and tools).</summary>
    public static GameObject? Find(string name) => World.Current?.FindRoot(name);

    public override string ToString() => IsAlive ? Name : $"{Name} (destroyed)";
}

/// <summary>Alive tests that read a destroyed or missing object as gone.</summary>
public static class AliveExtensions
{
    public static bool Alive(this GameObject? obj) => obj != null && obj.IsAlive;
    public static bool Alive(this Behaviour? b) => b != null && !b.IsDestroyed && !b.DestroyRequested && b.GameObject.IsAlive;
}
