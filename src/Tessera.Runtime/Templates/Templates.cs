namespace Tessera.Runtime.Templates;

/// <summary>
/// Object templates by path (<c>"Prefabs/Scene/GameScene"</c>, <c>"Prefabs/Dialog/PauseDialog"</c>):
/// the game registers a builder per path at start-up and instantiates by path under a parent.
/// </summary>
public static class Templates
{
    private static readonly Dictionary<string, ObjectTemplate> _byPath = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder for a path.</summary>
    public static void Register(string path, Func<Transform?, GameObject> build) =>
        Register(path, new ObjectTemplate(path, build));

    /// <summary>Registers (or replaces) a template for a path.</summary>
    public static void Register(string path, ObjectTemplate template)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        _byPath[path] = template ?? throw new ArgumentNullException(nameof(template));
    }

    /// <summary>True when a template is registered for the path.</summary>
    public static bool Contains(string? path) => path != null && _byPath.ContainsKey(path);

    /// <summary>The template of a path, or null (no warning).</summary>
    public static ObjectTemplate? Get(string? path) => path != null && _byPath.TryGetValue(path, out var t) ? t : null;

    /// <summary>
    /// Builds the template of <paramref name="path"/> under <paramref name="parent"/> (null: a root).
    /// An unknown path, or a builder that fails, yields null with one log line.
    /// </summary>
    public static GameObject? Instantiate(string? path, Transform? parent = null)
    {
        var t = Get(path);
        if (t != null) return t.Instantiate(parent);
        Log.Warning($"No object template registered for \"{path}\".");
        return null;
    }

    /// <summary>Builds by path and returns the new object's first <typeparamref name="T"/>, or null.</summary>
    public static T? Instantiate<T>(string? path, Transform? parent = null) where T : class =>
        Instantiate(path, parent)?.GetComponent<T>();

    /// <summary>Removes every registration (tests).</summary>
    public static void Clear() => _byPath.Clear();
}
