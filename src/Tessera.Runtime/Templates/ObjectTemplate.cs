namespace Tessera.Runtime.Templates;

/// <summary>
/// Builds one kind of scene object under a parent: a screen, a dialog, a block view. Pools hold one
/// and call <see cref="Instantiate"/> whenever they grow.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Func<Transform?, GameObject> _build;

    /// <param name="name">Shown in log lines (the template path, or the kind of object).</param>
    /// <param name="build">Creates the object under the given parent (null: a root) and returns it.</param>
    public ObjectTemplate(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    /// <summary>The template's name for log lines.</summary>
    public string Name { get; }

    /// <summary>
    /// Builds a new object under <paramref name="parent"/>. A builder that fails is logged and yields
    /// null; an object built elsewhere is moved under the parent (keeping its local values).
    /// </summary>
    public GameObject? Instantiate(Transform? parent = null)
    {
        GameObject? built;
        try { built = _build(parent); }
        catch (Exception e)
        {
            Log.Error($"Template \"{Name}\" failed to build: {e}");
            return null;
        }
        if (built == null)
        {
            Log.Warning($"Template \"{Name}\" built nothing.");
            return null;
        }
        if (built.Transform.Parent != parent) built.Transform.SetParent(parent, false);
        return built;
    }

    /// <summary>Builds a new object and returns its first <typeparamref name="T"/>, or null when it has none.</summary>
    public T? Instantiate<T>(Transform? parent = null) where T : class => Instantiate(parent)?.GetComponent<T>();

    public static implicit operator ObjectTemplate(Func<Transform?, GameObject> build) => new("(builder)", build);

    public override string ToString() => Name;
}
