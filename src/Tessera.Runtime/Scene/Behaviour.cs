using System.Collections;
using System.Reflection;

namespace Tessera.Runtime.Scene;

/// <summary>Where a behaviour is in its life; the frame loop only calls behaviours in the matching state.</summary>
public enum BehaviourState { Created, Awake, Started, Destroyed }

/// <summary>
/// Runs behaviours of the marked type before (negative) or after (positive) the default order 0 in
/// Update and LateUpdate. Touch input uses a positive order so it sees the frame's other work done.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int Order { get; } = order;
}

/// <summary>
/// A component on a scene object. Be aware:
/// <list type="bullet">
/// <item>Awake and OnEnable run at once when the behaviour is added, so a creator's field
/// assignments come after them; Start runs on the next frame, after those fields are set.</item>
/// <item>Start waits until the behaviour is enabled and its object active.</item>
/// <item>Routines started here stop when the behaviour is disabled, deactivated or destroyed.</item>
/// <item>Once destruction is requested (its own or an ancestor's) it gets no more Start, Update,
/// LateUpdate or routine steps; OnDisable and OnDestroy (once) follow at the end of the frame.</item>
/// <item>Outside this assembly, override Update and LateUpdate as <c>protected override</c>.</item>
/// <item>A failure in any callback is logged with the object's name; the frame goes on.</item>
/// </list>
/// </summary>
public abstract class Behaviour
{
    private static readonly Dictionary<Type, int> _orderCache = new();
    private bool _enabled = true;
    private bool _enabledCalled;
    private bool _destroying; // inside its own OnDisable/OnDestroy at destruction: starts nothing new
    internal readonly List<Routine> Routines = new();

    /// <summary>The scene object this behaviour is on.</summary>
    public GameObject GameObject { get; private set; } = null!;

    /// <summary>The transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    public BehaviourState State { get; private set; } = BehaviourState.Created;

    /// <summary>True after destruction (deferred destroys count from the moment they are carried out).</summary>
    public bool IsDestroyed => State == BehaviourState.Destroyed;

    /// <summary>Update order; see <see cref="ExecutionOrderAttribute"/>.</summary>
    public int ExecutionOrder { get; private set; }

    /// <summary>Set by <see cref="GameObject.Destroy(Behaviour)"/>; the behaviour leaves at frame end.</summary>
    internal bool DestroyRequested { get; set; }

    /// <summary>
    /// Enabled, on an active object, and not waiting to be destroyed: the frame loop calls it and its
    /// routines run.
    /// </summary>
    public bool IsActiveAndEnabled =>
        _enabled && !_destroying && !DestroyRequested && !IsDestroyed && GameObject.IsActiveAndLive;

    /// <summary>The behaviour's own switch; turning it off calls OnDisable and stops its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            var was = IsActiveAndEnabled;
            _enabled = value;
            if (State == BehaviourState.Created) return;
            if (was && !IsActiveAndEnabled) CallDisable();
            else if (!was && IsActiveAndEnabled) CallEnable();
        }
    }

    public string Name => GameObject.Name;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>True when the application goes to the background, false when it comes back.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }

    internal void Attach(GameObject owner)
    {
        GameObject = owner;
        ExecutionOrder = OrderOf(GetType());
        owner.World.Register(this);
        State = BehaviourState.Awake;
        SafeCall(Awake, nameof(Awake));
        if (!IsDestroyed && IsActiveAndEnabled) CallEnable();
    }

    private static int OrderOf(Type t)
    {
        lock (_orderCache)
        {
            if (_orderCache.TryGetValue(t, out var o)) return o;
            o = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
            _orderCache[t] = o;
            return o;
        }
    }

    internal void OnHierarchyActiveChanged(bool active)
    {
        if (State == BehaviourState.Created || IsDestroyed || !_enabled) return;
        if (active) CallEnable(); else CallDisable();
    }

    private void CallEnable()
    {
        if (_enabledCalled) return;
        _enabledCalled = true;
        SafeCall(OnEnable, nameof(OnEnable));
    }

    private void CallDisable()
    {
        if (!_enabledCalled) return;
        _enabledCalled = false;
        StopAllCoroutines();
        SafeCall(OnDisable, nameof(OnDisable));
    }

    internal bool NeedsStart => State == BehaviourState.Awake;

    internal void RunStart()
    {
        State = BehaviourState.Started;
        SafeCall(Start, nameof(Start));
    }

    internal void DestroyNow()
    {
        if (IsDestroyed || _destroying) return;
        _destroying = true;
        // OnDisable pairs with an OnEnable that ran (the guard inside knows), whatever the flags say now.
        CallDisable();
        StopAllCoroutines();
        // OnDestroy only for behaviours that woke (all attached ones do).
        if (State != BehaviourState.Created) SafeCall(OnDestroy, nameof(OnDestroy));
        StopAllCoroutines();
        State = BehaviourState.Destroyed;
        GameObject.RemoveBehaviour(this);
        GameObject.World.Unregister(this);
    }

    /// <summary>Calls a lifecycle method, logging a failure with the object's name instead of throwing.</summary>
    internal void SafeCall(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"{GetType().Name}.{what} on '{GameObject?.Name}' failed: {e}"); }
    }

    /// <summary>
    /// Starts a routine owned by this behaviour. It runs at once up to its first yield, then resumes
    /// in the frame loop. Returns a handle that can stop it; an inactive behaviour starts nothing.
    /// </summary>
    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var r = new Routine(this, routine);
        if (!IsActiveAndEnabled)
        {
            Log.Warning($"Routine not started: '{GameObject.Name}' is inactive or its {GetType().Name} is disabled.");
            r.Stop();
            return r;
        }
        Routines.Add(r);
        GameObject.World.Scheduler.Add(r);
        return r;
    }

    /// <summary>Stops one routine of this behaviour (safe from inside that routine).</summary>
    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine this behaviour owns.</summary>
    public void StopAllCoroutines()
    {
        foreach (var r in Routines.ToArray()) r.Stop();
        Routines.Clear();
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Behaviour, new() => GameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
}
