using System.Numerics;

namespace Tessera.Runtime.Scene;

/// <summary>
/// Position, z rotation (degrees, counter-clockwise) and scale of a scene object relative to its parent,
/// plus the parent/child tree. World values are derived through the parent chain on demand.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private float _localRotationZ;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    /// <summary>The scene object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>The parent transform, or null for a root object.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>Children in sibling order (drawing and layout order).</summary>
    public IReadOnlyList<Transform> Children => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>Position relative to the parent, in world units (or canvas pixels under a canvas).</summary>
    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }

    /// <summary>Z rotation relative to the parent, in degrees.</summary>
    public float LocalRotationZ { get => _localRotationZ; set => _localRotationZ = value; }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Z rotation in world space, in degrees.</summary>
    public float RotationZ
    {
        get => Parent == null ? _localRotationZ : Parent.RotationZ + _localRotationZ;
        set => _localRotationZ = Parent == null ? value : value - Parent.RotationZ;
    }

    /// <summary>The product of the scales up the parent chain (x and y; z is carried along).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Maps a point from this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = ApplyLocal(local);
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    /// <summary>Maps a world point into this transform's local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p -= _localPosition;
        var (sin, cos) = MathF.SinCos(-_localRotationZ * MathF.PI / 180f);
        var r = new Vector3(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos, p.Z);
        return new Vector3(
            _localScale.X == 0 ? 0 : r.X / _localScale.X,
            _localScale.Y == 0 ? 0 : r.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : r.Z / _localScale.Z);
    }

    private Vector3 ApplyLocal(Vector3 p)
    {
        var s = p * _localScale;
        var (sin, cos) = MathF.SinCos(_localRotationZ * MathF.PI / 180f);
        return new Vector3(s.X * cos - s.Y * sin, s.X * sin + s.Y * cos, s.Z) + _localPosition;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: a root). With
    /// <paramref name="worldPositionStays"/> the world Position, rotation and scale are kept.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == Parent) return;
        if (newParent != null && (newParent.GameObject.IsDestroyed || newParent.GameObject.World != GameObject.World))
        {
            Log.Warning($"'{GameObject.Name}' not moved: the new parent '{newParent.GameObject.Name}' is destroyed or in another world.");
            return;
        }
        for (var p = newParent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{GameObject.Name}' cannot become its own descendant.");

        var wasActive = GameObject.ActiveInHierarchy;
        var worldPos = Position;
        var worldRot = RotationZ;
        var worldScale = LossyScale;

        if (Parent != null) Parent._children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        Parent = newParent;
        if (Parent != null) Parent._children.Add(this);
        else GameObject.World.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = worldPos;
            RotationZ = worldRot;
            var ps = Parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>Index among the parent's children (or among the roots).</summary>
    public int GetSiblingIndex() => Parent == null ? GameObject.World.RootIndex(GameObject) : Parent._children.IndexOf(this);

    /// <summary>Moves this transform to a Position among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { GameObject.World.SetRootIndex(GameObject, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>
    /// The first child with this name, or null; a path such as "Panel/Button" walks down one child
    /// per segment.
    /// </summary>
    public Transform? Find(string name)
    {
        var at = this;
        foreach (var segment in name.Split('/'))
        {
            Transform? next = null;
            foreach (var c in at._children)
            {
                if (c.GameObject.Name != segment) continue;
                next = c;
                break;
            }
            if (next == null) return null;
            at = next;
        }
        return at;
    }

    internal void DetachForDestroy()
    {
        if (Parent != null) Parent._children.Remove(this);
        else GameObject.World.RemoveRoot(GameObject);
        Parent = null;
    }
}
