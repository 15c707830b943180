namespace Tessera.Runtime.Scene;

/// <summary>A per-frame system of the world (tweens, particles, camera shake), stepped after routines.</summary>
public interface IFrameSystem
{
    /// <summary>Advances by the current frame's time (read <see cref="Time"/>).</summary>
    void Step();
}

/// <summary>
/// The scene and its frame loop. One frame (<see cref="Tick"/>) runs, in this order:
/// 1 time advances (scaled and unscaled; the step is clamped to <see cref="Time.MaxDeltaTime"/>) and
/// the frame's touch is fixed (<see cref="Input.Input"/>, also handed to the UI's event system);
/// 2 new behaviours get Start; 3 Update (by execution order); 4 routines resume, game-time delays
/// complete and main-thread continuations run; 5 frame systems step (UI touches, tweens, particles,
/// shake); 6 LateUpdate; 7 the host draws; 8 end-of-frame routines; 9 after-frame hooks (the game log
/// writes here); 10 deferred destroys. A failing behaviour is logged with its object's name and the
/// frame goes on. From the moment an object's destruction is requested it gets no Start, Update,
/// LateUpdate or routine step; OnDisable and OnDestroy follow in phase 10.
/// </summary>
public sealed class World : IDisposable
{
    [ThreadStatic] private static World? _current;

    private readonly List<GameObject> _roots = new();
    private readonly List<Behaviour> _behaviours = new();
    private readonly List<Behaviour> _pendingStart = new();
    private readonly List<IFrameSystem> _systems = new();
    private readonly List<Action> _afterFrame = new();
    private readonly List<object> _destroyQueue = new();
    private readonly Dictionary<Type, object> _services = new();
    private Behaviour[] _updateSnapshot = Array.Empty<Behaviour>();
    private Behaviour[] _startSnapshot = Array.Empty<Behaviour>();
    private bool _orderDirty;
    private bool _ticking;
    private double _time, _unscaledTime;
    private long _frame;
    private float _timeScale = 1f;

    /// <summary>Creates a world and makes it the current one.</summary>
    public World()
    {
        Context = new MainThreadContext();
        _current = this;
        Time.Reset();
        Input.Input.Reset();
        Keyboard.Reset();
        Gamepad.Reset();
        InputDevices.Reset();
        SynchronizationContext.SetSynchronizationContext(Context);
    }

    /// <summary>The world that new objects join and frame-clock reads refer to.</summary>
    public static World? Current => _current;

    public Scheduler Scheduler { get; } = new();
    public DelayQueue Delays { get; } = new();
    public MainThreadContext Context { get; }

    /// <summary>Called in the draw phase with the world; the desktop host renders here.</summary>
    public Action<World>? Draw { get; set; }

    /// <summary>True while the application is in the background.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set once <see cref="Quit"/> has run; the host closes its window.</summary>
    public bool QuitRequested { get; private set; }

    public IReadOnlyList<GameObject> Roots => _roots;

    /// <summary>Number of live behaviours (for diagnostics and benchmarks).</summary>
    public int BehaviourCount => _behaviours.Count;

    /// <summary>Adds a per-frame system (stepped in phase 5, in the order added).</summary>
    public void AddSystem(IFrameSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    /// <summary>Per-world singleton services such as the tween manager; created on first request.</summary>
    public T GetService<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var s)) return (T)s;
        var created = new T();
        _services[typeof(T)] = created;
        if (created is IFrameSystem fs) AddSystem(fs);
        return created;
    }

    /// <summary>Registers a hook run after every frame, after drawing. Dispose the result to remove it.</summary>
    public IDisposable AddAfterFrame(Action hook)
    {
        _afterFrame.Add(hook);
        return new Unsubscriber(() => _afterFrame.Remove(hook));
    }

    /// <summary>Makes this world current (tests that juggle two worlds).</summary>
    public void MakeCurrent()
    {
        _current = this;
        SynchronizationContext.SetSynchronizationContext(Context);
        PublishTime();
    }

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Tick(float deltaSeconds)
    {
        if (_ticking)
        {
            Log.Error("World.Tick called from inside a frame; ignored.");
            return;
        }
        _ticking = true;
        try { RunFrame(deltaSeconds); }
        catch (Exception e)
        {
            // Every phase guards its callbacks; this is the last line so that no failure escapes a frame.
            Log.Error($"Frame {_frame} failed: {e}");
        }
        finally
        {
            Input.Input.EndFrame();
            Keyboard.EndFrame();
            Gamepad.EndFrame();
            _ticking = false;
        }
    }

    private void RunFrame(float deltaSeconds)
    {
        MakeCurrent();
        var dt = Math.Clamp(float.IsFinite(deltaSeconds) ? deltaSeconds : 0f, 0f, Time.MaxDeltaTime);
        _timeScale = Time.TimeScale;
        _frame++;
        _unscaledTime += dt;
        _time += dt * _timeScale;
        Time.UnscaledDeltaTime = dt;
        Time.DeltaTime = dt * _timeScale;
        PublishTime();
        Input.Input.BeginFrame();
        Gamepad.BeginFrame(dt);
        ForwardTouchToUI();

        RunStarts();
        RunUpdates(late: false);
        Scheduler.Step(endOfFrame: false);
        Delays.Step();
        Context.Drain();
        foreach (var s in _systems.ToArray())
        {
            try { s.Step(); }
            catch (Exception e) { Log.Error($"{s.GetType().Name} step failed: {e}"); }
        }
        RunUpdates(late: true);
        if (Draw != null)
        {
            try { Draw(this); }
            catch (Exception e) { Log.Error($"Drawing failed: {e}"); }
        }
        Scheduler.Step(endOfFrame: true);
        foreach (var hook in _afterFrame.ToArray())
        {
            try { hook(); }
            catch (Exception e) { Log.Error($"After-frame hook failed: {e}"); }
        }
        FlushDestroys();
    }

    // The UI routes the same first touch (buttons, pointer-over-UI), so hosts feed Input only.
    private void ForwardTouchToUI()
    {
        // Keys and a hovering mouse need the UI's step even in a frame without a touch.
        if (Keyboard.AnyPressed || Gamepad.AnyPressed || Input.Input.PointerPresent) GetService<EventSystem>();
        if (Input.Input.FirstTouch is not { } t) return;
        var phase = t.Phase switch
        {
            TouchPhase.Began => PointerPhase.Began,
            TouchPhase.Moved => PointerPhase.Moved,
            TouchPhase.Stationary => PointerPhase.Stationary,
            TouchPhase.Ended => PointerPhase.Ended,
            _ => PointerPhase.Canceled,
        };
        GetService<EventSystem>().Feed(phase, t.Position);
    }

    private void PublishTime()
    {
        Time.TotalTime = _time;
        Time.UnscaledTime = _unscaledTime;
        Time.FrameCount = _frame;
    }

    private void RunStarts()
    {
        // Only behaviours waiting when the phase began start now; one added by a Start waits a frame.
        var n = _pendingStart.Count;
        if (n == 0) return;
        if (_startSnapshot.Length < n) _startSnapshot = new Behaviour[Math.Max(n, _startSnapshot.Length * 2)];
        _pendingStart.CopyTo(_startSnapshot);
        var started = 0;
        for (var i = 0; i < n; i++)
        {
            var b = _startSnapshot[i];
            // Disabled or inactive ones keep waiting; one whose object is being destroyed never starts.
            if (b.IsDestroyed || !b.NeedsStart || !b.IsActiveAndEnabled) continue;
            b.RunStart();
            started++;
        }
        Array.Clear(_startSnapshot, 0, n);
        if (started > 0 || _pendingStart.Count != n) _pendingStart.RemoveAll(static b => b.IsDestroyed || !b.NeedsStart);
    }

    private void RunUpdates(bool late)
    {
        if (_orderDirty)
        {
            // Stable sort: equal orders keep their creation order.
            var sorted = _behaviours.OrderBy(b => b.ExecutionOrder).ToList();
            _behaviours.Clear();
            _behaviours.AddRange(sorted);
            _orderDirty = false;
        }
        var n = _behaviours.Count;
        if (_updateSnapshot.Length < n) _updateSnapshot = new Behaviour[Math.Max(n, _updateSnapshot.Length * 2)];
        _behaviours.CopyTo(_updateSnapshot);
        for (var i = 0; i < n; i++)
        {
            var b = _updateSnapshot[i];
            // IsActiveAndEnabled is false once destruction is pending: gone for the rest of the frame.
            if (b.State != BehaviourState.Started || !b.IsActiveAndEnabled) continue;
            try
            {
                if (late) b.LateUpdate(); else b.Update();
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.{(late ? "LateUpdate" : "Update")} on '{b.GameObject.Name}' failed: {e}");
            }
        }
        Array.Clear(_updateSnapshot, 0, n);
    }

    /// <summary>
    /// Tells every live behaviour, on active objects or not, that the application went to the
    /// background (true) or came back (false); repeating the same state does nothing.
    /// </summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        MakeCurrent();
        foreach (var b in _behaviours.ToArray())
            if (!b.IsDestroyed) b.SafeCall(() => b.OnApplicationPause(paused), nameof(Behaviour.OnApplicationPause));
    }

    /// <summary>Tells every behaviour the application is quitting; the host then disposes the world.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        MakeCurrent();
        foreach (var b in _behaviours.ToArray())
            if (!b.IsDestroyed) b.SafeCall(b.OnApplicationQuit, nameof(Behaviour.OnApplicationQuit));
    }

    internal void Register(Behaviour b)
    {
        _behaviours.Add(b);
        _pendingStart.Add(b);
        // Keep the update list sorted: a new behaviour goes last unless a later order is already there.
        if (_behaviours.Count > 1 && _behaviours[^2].ExecutionOrder > b.ExecutionOrder) _orderDirty = true;
    }

    internal void Unregister(Behaviour b)
    {
        _behaviours.Remove(b);
        _pendingStart.Remove(b);
    }

    internal void QueueDestroy(object target) => _destroyQueue.Add(target);

    private void FlushDestroys()
    {
        // Destroying can queue more (OnDestroy destroying others): keep going until the queue is empty.
        for (var guard = 0; _destroyQueue.Count > 0 && guard < 64; guard++)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch)
            {
                switch (t)
                {
                    case GameObject go: go.DestroyNow(); break;
                    case Behaviour b when !b.IsDestroyed: b.DestroyNow(); break;
                }
            }
        }
    }

    internal void AddRoot(GameObject go) => _roots.Add(go);
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int RootIndex(GameObject go) => _roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        _roots.Remove(go);
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), go);
    }

    internal void Forget(GameObject go) => _roots.Remove(go);

    internal GameObject? FindRoot(string name) => _roots.FirstOrDefault(r => r.Name == name && r.IsAlive);

    /// <summary>Destroys everything at once and stops being current.</summary>
    public void Dispose()
    {
        foreach (var r in _roots.ToArray()) r.DestroyNow();
        _destroyQueue.Clear();
        Scheduler.Clear();
        _systems.Clear();
        _afterFrame.Clear();
        _services.Clear();
        if (SynchronizationContext.Current == Context) SynchronizationContext.SetSynchronizationContext(null);
        if (_current == this) _current = null;
    }

    private sealed class Unsubscriber(Action undo) : IDisposable
    {
        private Action? _undo = undo;
        public void Dispose() { _undo?.Invoke(); _undo = null; }
    }
}
