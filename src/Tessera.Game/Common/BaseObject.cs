namespace Tessera.Game.Common;

/// <summary>A null-object marker: <see cref="IsNull"/> is true until <see cref="Verify"/> marks it real.</summary>
public class BaseObject : Behaviour
{
    public bool cached;

    /// <summary>Creates a bare marker object (in the current world) whose marker reads as null.</summary>
    public static BaseObject NullObject() => new GameObject("NullObject").AddComponent<BaseObject>();

    /// <summary>Marks this object as a real one.</summary>
    public void Verify() => cached = true;

    public bool IsNull() => !cached;
}
