namespace Tessera.Game.Common;

/// <summary>
/// Base of every long-lived manager, placed once in the start-up scene. The first manager of a type
/// to wake registers itself as <see cref="Instance"/>; a later one destroys its own scene object.
/// <see cref="Instance"/> never creates anything.
/// </summary>
public abstract class SingletonManager<T> : Behaviour where T : SingletonManager<T>
{
    private static T? _instance;
    private static bool _cached;

    /// <summary>The registered manager, or null before one has woken (or after it was destroyed).</summary>
    public static T? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    /// <summary>True when a manager of this type has registered at some point.</summary>
    protected static bool Cached => _cached;

    protected override void Awake()
    {
        // A destroyed registration (a fresh world in tests, a restarted shell) no longer counts.
        if (_cached && _instance != null && !_instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = (T)this;
        _cached = true;
        OnAwake();
    }

    /// <summary>Wake-up work of the registered manager only (a duplicate never runs it).</summary>
    protected virtual void OnAwake() { }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}

/// <summary>The scene-bound sibling of <see cref="SingletonManager{T}"/>: the same registration, not kept across scenes.</summary>
public abstract class ISingletonWeak<T> : Behaviour where T : ISingletonWeak<T>
{
    private static T? _instance;
    private static bool _cached;

    public static T? Instance => _instance != null && !_instance.IsDestroyed ? _instance : null;

    protected override void Awake()
    {
        if (_cached && _instance != null && !_instance.IsDestroyed)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = (T)this;
        _cached = true;
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }
}
