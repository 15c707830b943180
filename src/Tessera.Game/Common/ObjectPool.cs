namespace Tessera.Game.Common;

/// <summary>
/// Reusable copies of one object template, kept as children of the pool's object. Inactive copies are
/// handed out from the front and returned to the back, so the one returned longest ago is reused
/// first. The pool grows in steps of <see cref="numberOfObjects"/> (at least 1) and never shrinks.
/// Returning an object twice, or one the pool did not hand out, is logged and ignored, so one object
/// never serves two users.
/// </summary>
public class ObjectPool : Behaviour
{
    /// <summary>Builds one copy under a parent; set by the scene. Takes precedence over <see cref="templatePath"/>.</summary>
    public ObjectTemplate? objectTemplate;

    /// <summary>A registered template path to copy when <see cref="objectTemplate"/> is not set.</summary>
    public string? templatePath;

    /// <summary>Copies made when the pool starts and whenever it runs dry.</summary>
    public int numberOfObjects = 10;

    public readonly List<GameObject> inactiveObjects = new();
    public readonly List<GameObject> activeObjects = new();

    private bool _extended;

    protected override void Start()
    {
        // A pool used before its first frame has already grown; it does not grow again here.
        if (!_extended) ExtendObjects(numberOfObjects);
    }

    /// <summary>Adds <paramref name="num"/> new inactive copies at the back of the inactive list.</summary>
    public void ExtendObjects(int num)
    {
        _extended = true;
        for (var i = 0; i < num; i++)
        {
            var copy = objectTemplate != null ? objectTemplate.Instantiate(Transform) : Templates.Instantiate(templatePath, Transform);
            if (copy == null)
            {
                Log.Warning($"ObjectPool '{GameObject.Name}' could not build a copy of {(objectTemplate?.Name ?? templatePath ?? "(no template)")}.");
                return;
            }
            copy.SetActive(false);
            inactiveObjects.Add(copy);
        }
    }

    /// <summary>Takes the first inactive copy (growing the pool when none is left), activates it and returns its <typeparamref name="T"/>.</summary>
    public T? GetObject<T>() where T : class
    {
        inactiveObjects.RemoveAll(o => !o.IsAlive);
        if (inactiveObjects.Count == 0) ExtendObjects(Math.Max(1, numberOfObjects));
        if (inactiveObjects.Count == 0) return null;
        var obj = inactiveObjects[0];
        inactiveObjects.RemoveAt(0);
        obj.SetActive(true);
        activeObjects.Add(obj);
        return obj.GetComponent<T>();
    }

    /// <summary>Returns an object to the pool: deactivated and put at the back of the inactive list.</summary>
    public void OnExpired(GameObject? obj)
    {
        if (obj == null) return;
        if (!activeObjects.Remove(obj))
        {
            Log.Warning(inactiveObjects.Contains(obj)
                ? $"ObjectPool '{GameObject.Name}': '{obj.Name}' was returned twice; the second return is ignored."
                : $"ObjectPool '{GameObject.Name}': '{obj.Name}' does not belong to this pool; ignored.");
            return;
        }
        if (!obj.IsAlive) return;
        obj.SetActive(false);
        inactiveObjects.Add(obj);
    }

    /// <summary>Returns the object of <paramref name="comp"/> to the pool.</summary>
    public void OnExpired(Behaviour? comp)
    {
        if (comp != null) OnExpired(comp.GameObject);
    }
}
