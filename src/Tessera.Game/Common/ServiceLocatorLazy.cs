using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Tessera.Game.Common;

/// <summary>A shared instance that wants to hear when a new scene has loaded.</summary>
public interface IMultiSceneSingleton
{
    IEnumerator HandleNewSceneLoaded();
}

/// <summary>
/// Hands out one shared instance per registered type, made on first request. A plain class asked for
/// without registration is registered as a singleton of itself, so <c>Get&lt;T&gt;()</c> always answers.
/// </summary>
public sealed class ServiceLocatorLazy
{
    /// <summary>The one registry.</summary>
    public static ServiceLocatorLazy Instance { get; } = new();

    internal readonly Dictionary<Type, Type> singletons = new();
    internal readonly Dictionary<Type, Type> transients = new();
    internal readonly Dictionary<Type, object> singletonInstances = new();
    internal readonly Dictionary<Type, object> transientsInstances = new();
    internal readonly Dictionary<Type, string> singletonsTemplateName = new();

    /// <summary>Builds a scene object from a template path; null (the default) when templates are not available.</summary>
    public Func<string, GameObject?>? TemplateInstantiator { get; set; }

    public bool IsEmpty => singletons.Count == 0 && transients.Count == 0;

    public void RegisterSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>() => singletons[typeof(T)] = typeof(T);
    public void RegisterSingleton<T, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] TImpl>() where TImpl : T => singletons[typeof(T)] = typeof(TImpl);

    public void RegisterSingleton<T>(T instance) where T : class
    {
        singletons[typeof(T)] = instance.GetType();
        singletonInstances[typeof(T)] = instance;
    }

    public void RegisterSingleton<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(string templateName)
    {
        singletons[typeof(T)] = typeof(T);
        singletonsTemplateName[typeof(T)] = templateName;
    }

    public void RegisterSingleton<T, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] TImpl>(string templateName) where TImpl : T
    {
        singletons[typeof(T)] = typeof(TImpl);
        singletonsTemplateName[typeof(T)] = templateName;
    }

    public void RegisterTransient<T, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] TImpl>() where TImpl : T => transients[typeof(T)] = typeof(TImpl);

    public void RegisterTransient<T, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] TImpl>(string templateName) where TImpl : T
    {
        transients[typeof(T)] = typeof(TImpl);
        singletonsTemplateName[typeof(T)] = templateName;
    }

    public T? Resolve<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>() where T : class => Resolve<T>(false);

    /// <summary>
    /// The shared (or, for a transient, a new) instance of <typeparamref name="T"/>. With
    /// <paramref name="onlyExisting"/>, only an instance made before is returned and nothing is registered.
    /// </summary>
    public T? Resolve<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>(bool onlyExisting) where T : class
    {
        var t = typeof(T);
        if (singletons.TryGetValue(t, out var impl))
        {
            if (singletonInstances.TryGetValue(t, out var existing))
            {
                // A component whose scene object is gone (a closed world) no longer counts as made.
                if (existing is not Behaviour b || b.Alive()) return (T)existing;
                singletonInstances.Remove(t);
            }
            if (onlyExisting) return null;
            var made = (T)Create(t, impl);
            singletonInstances[t] = made;
            if (made is IMultiSceneSingleton ms && made is Behaviour mb && mb.IsActiveAndEnabled)
                mb.StartCoroutine(ms.HandleNewSceneLoaded());
            return made;
        }
        if (transients.TryGetValue(t, out var timpl)) return (T)Create(t, timpl);
        if (onlyExisting) return null;
        RegisterSingleton<T>();
        return Resolve<T>(false);
    }

    // Every type stored as an implementation comes from a generic parameter that keeps its public
    // parameterless constructor, or is the type of an instance made already.
    [UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "implementation types are registered through annotated generic parameters")]
    private object Create(Type t, Type impl)
    {
        if (!typeof(Behaviour).IsAssignableFrom(impl)) return Activator.CreateInstance(impl)!;
        if (singletonsTemplateName.TryGetValue(t, out var template) && TemplateInstantiator?.Invoke(template) is { } built)
        {
            foreach (var c in built.GetComponentsInChildren<Behaviour>(true))
                if (impl.IsInstanceOfType(c)) return c;
            LogUtils.LogWarning($"Template {template} has no {impl.Name}; making a plain one.");
        }
        var go = new GameObject(impl.Name + " (singleton)");
        return go.AddComponent((Behaviour)Activator.CreateInstance(impl)!);
    }

    /// <summary>The stored shared instance; fails when there is none.</summary>
    public T ResolveUnSafe<T>() where T : class => (T)singletonInstances[typeof(T)];

    public bool WasRegisterSingleton<T>() => singletons.ContainsKey(typeof(T));
    public bool WasResolved<T>() => singletonInstances.ContainsKey(typeof(T));

    public void UnRegisterSingleton<T>()
    {
        singletons.Remove(typeof(T));
        singletonInstances.Remove(typeof(T));
        singletonsTemplateName.Remove(typeof(T));
    }

    /// <summary>Clears every map, keeping the shared instances that live across scenes.</summary>
    public void Reset()
    {
        var keep = singletonInstances.Values.OfType<IMultiSceneSingleton>().ToList();
        singletons.Clear();
        transients.Clear();
        singletonInstances.Clear();
        transientsInstances.Clear();
        singletonsTemplateName.Clear();
        foreach (var k in keep)
        {
            singletons[k.GetType()] = k.GetType();
            singletonInstances[k.GetType()] = k;
        }
    }

    /// <summary>Runs the scene-loaded routine of every live shared component that asks for it.</summary>
    public void HandleNewSceneLoaded()
    {
        foreach (var inst in singletonInstances.Values.ToArray())
            if (inst is IMultiSceneSingleton ms && inst is Behaviour b && b.Alive() && b.IsActiveAndEnabled)
                b.StartCoroutine(ms.HandleNewSceneLoaded());
    }

    /// <summary>Forgets everything, shared instances included (tests start from an empty registry).</summary>
    internal void Clear()
    {
        singletons.Clear();
        transients.Clear();
        singletonInstances.Clear();
        transientsInstances.Clear();
        singletonsTemplateName.Clear();
    }
}

/// <summary>The class-wide front of <see cref="ServiceLocatorLazy"/>.</summary>
public static class ServiceLocator
{
    /// <summary>The shared instance of <typeparamref name="T"/>, made on first request.</summary>
    public static T Get<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>() where T : class => ServiceLocatorLazy.Instance.Resolve<T>()!;
    public static void Set<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] T>() => ServiceLocatorLazy.Instance.RegisterSingleton<T>();
    public static void Set<T, [DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] TImpl>() where TImpl : T => ServiceLocatorLazy.Instance.RegisterSingleton<T, TImpl>();
    public static void Set<T>(T instance) where T : class => ServiceLocatorLazy.Instance.RegisterSingleton(instance);
    public static bool IsSet<T>() => ServiceLocatorLazy.Instance.WasResolved<T>();
    public static void Unset<T>() => ServiceLocatorLazy.Instance.UnRegisterSingleton<T>();
}
