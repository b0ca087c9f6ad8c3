using System.Numerics;

namespace Emberfist.Engine;

/// <summary>
/// Position, rotation about z (degrees, counter-clockwise) and scale, relative to the parent.
/// World values are derived on demand by walking the parent chain; hierarchies here are shallow.
/// Objects under a canvas use the same transform in canvas pixels (y grows downward).
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition { get; set; }
    public float LocalRotation { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;

    public float Rotation
    {
        get => Parent is null ? LocalRotation : Parent.Rotation + LocalRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    public Vector3 Position
    {
        get => Parent is null ? LocalPosition : Parent.TransformPoint(LocalPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var scaled = local * LossyScale;
        var rotated = RotateZ(scaled, Rotation);
        return Position + rotated;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var rel = RotateZ(world - Position, -Rotation);
        var s = LossyScale;
        return new Vector3(Div(rel.X, s.X), Div(rel.Y, s.Y), Div(rel.Z, s.Z));
    }

    /// <summary>Direction in world space of a vector given along this object's own axes (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => RotateZ(local, Rotation);

    /// <summary>Moves along the object's own axes, as a projectile that was turned toward its aim does.</summary>
    public void Translate(Vector3 delta) => Position += TransformDirection(delta);

    public void TranslateWorld(Vector3 delta) => Position += delta;

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?._children.Remove(this);
        GameObject.World.OnReparent(GameObject, Parent, parent);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
    }

    internal void SetParentInternal(Transform parent)
    {
        Parent = parent;
        parent._children.Add(this);
    }

    /// <summary>A pooled node back in its recipe's shape: its own children under it, as placed by the recipe.</summary>
    internal void RestoreForReuse(Transform[] children, Vector3 position, float rotation, Vector3 scale)
    {
        _children.Clear();
        foreach (var child in children)
        {
            child.Parent = this;
            _children.Add(child);
        }
        LocalPosition = position;
        LocalRotation = rotation;
        LocalScale = scale;
    }

    internal Transform[] ChildrenSnapshot() => _children.ToArray();

    internal void ClearParentForReuse() => Parent = null;

    internal void DetachForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    public int SiblingIndex => Parent is null ? GameObject.World.RootIndex(GameObject) : Parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent is null) { GameObject.World.MoveRootToEnd(GameObject); return; }
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    public static Vector3 RotateZ(Vector3 v, float degrees)
    {
        if (degrees == 0f) return v;
        var rad = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector3(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos, v.Z);
    }

    /// <summary>Straight-line step toward a target that never overshoots and lands exactly on it.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance == 0f) return target;
        return current + delta / distance * maxDistance;
    }

    private static float Div(float a, float b) => b == 0f ? 0f : a / b;
}
