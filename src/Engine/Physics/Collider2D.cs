/*
 * Turns box and circle colliders into world-space shapes and tests those for contact. Physics2D
 * calls ComputeShape for each live collider on a step, sorts the results by Min.X and passes
 * candidate pairs to Shape2D.Overlap; ContainsPoint computes a new shape on each call. A shape is
 * an immutable snapshot, so later movement shows only in the next one computed. Shapes that just
 * touch count as overlapping.
 */
using System.Numerics;

namespace Emberfist.Engine;

/// <summary>A 2D trigger area. Contacts are looked for among enabled colliders of active objects.</summary>
public abstract class Collider2D : Component
{
    /// <summary>
    /// Set by Physics2D.Register from a counter that starts at 1. Pair keys are built from it, so
    /// changing it later would make a lasting contact look new and fire its enter again.
    /// </summary>
    internal int ColliderId;
    private int _layer;

    public Vector2 Offset { get; set; }

    /// <summary>Which row of the world's layer matrix this collider looks for contacts with; 0 meets everything by default.</summary>
    public int Layer
    {
        get => _layer;
        // The range check matters because the layer indexes 32-entry arrays and picks a bit of a
        // 32-bit mask.
        set => _layer = Physics2D.CheckLayer(value);
    }

    internal abstract Shape2D ComputeShape();

    /// <summary>Whether a world point lies inside this collider as it stands now.</summary>
    public bool ContainsPoint(Vector2 worldPoint) => ComputeShape().Contains(worldPoint);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    internal override Shape2D ComputeShape()
    {
        var scale = Transform.LossyScale;
        var center = Transform.TransformPoint(new Vector3(Offset, 0f));
        var rad = Transform.Rotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        // Abs keeps a mirrored object's half size positive: size 2 at scale -3 gives 3. A negative
        // half would put Min past Max and nothing would hit.
        var half = new Vector2(MathF.Abs(Size.X * scale.X) * 0.5f, MathF.Abs(Size.Y * scale.Y) * 0.5f);
        return Shape2D.Box(new Vector2(center.X, center.Y), new Vector2(cos, sin), new Vector2(-sin, cos), half);
    }
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override Shape2D ComputeShape()
    {
        var scale = Transform.LossyScale;
        var center = Transform.TransformPoint(new Vector3(Offset, 0f));
        // A circle stays round under uneven scale by taking the larger factor: radius 0.5 at scale
        // (2, -3) gives 1.5.
        var r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        return Shape2D.Circle(new Vector2(center.X, center.Y), r);
    }
}

internal readonly struct Shape2D
{
    public readonly bool IsCircle;
    public readonly Vector2 Center;
    public readonly Vector2 AxisX;
    public readonly Vector2 AxisY;
    public readonly Vector2 Half;
    public readonly float Radius;
    public readonly Vector2 Min;
    public readonly Vector2 Max;

    private Shape2D(bool circle, Vector2 center, Vector2 ax, Vector2 ay, Vector2 half, float radius)
    {
        IsCircle = circle;
        Center = center;
        AxisX = ax;
        AxisY = ay;
        Half = half;
        Radius = radius;
        // Bounds must enclose the rotated box, since the sweep skips pairs by them. Half (1, 1)
        // turned 45 degrees reaches about 1.41 each way.
        Vector2 extent = circle
            ? new Vector2(radius, radius)
            : new Vector2(MathF.Abs(ax.X) * half.X + MathF.Abs(ay.X) * half.Y, MathF.Abs(ax.Y) * half.X + MathF.Abs(ay.Y) * half.Y);
        Min = center - extent;
        Max = center + extent;
    }

    public static Shape2D Box(Vector2 c, Vector2 ax, Vector2 ay, Vector2 half) => new(false, c, ax, ay, half, 0f);
    public static Shape2D Circle(Vector2 c, float r) => new(true, c, Vector2.UnitX, Vector2.UnitY, Vector2.Zero, r);

    public bool Contains(Vector2 p)
    {
        if (p.X < Min.X || p.X > Max.X || p.Y < Min.Y || p.Y > Max.Y) return false;
        var d = p - Center;
        if (IsCircle) return d.LengthSquared() <= Radius * Radius;
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= Half.X && MathF.Abs(Vector2.Dot(d, AxisY)) <= Half.Y;
    }

    public static bool Overlap(in Shape2D a, in Shape2D b)
    {
        if (a.Max.X < b.Min.X || b.Max.X < a.Min.X || a.Max.Y < b.Min.Y || b.Max.Y < a.Min.Y) return false;
        if (a.IsCircle && b.IsCircle)
        {
            var r = a.Radius + b.Radius;
            return Vector2.DistanceSquared(a.Center, b.Center) <= r * r;
        }
        if (a.IsCircle) return CircleBox(a, b);
        if (b.IsCircle) return CircleBox(b, a);
        return BoxBox(a, b);
    }

    private static bool CircleBox(in Shape2D c, in Shape2D box)
    {
        var d = c.Center - box.Center;
        // Clamping the circle's centre in the box's own axes gives the box point nearest to it; a
        // centre inside the box stays put, so the distance is 0.
        var lx = Math.Clamp(Vector2.Dot(d, box.AxisX), -box.Half.X, box.Half.X);
        var ly = Math.Clamp(Vector2.Dot(d, box.AxisY), -box.Half.Y, box.Half.Y);
        var closest = box.Center + box.AxisX * lx + box.AxisY * ly;
        return Vector2.DistanceSquared(closest, c.Center) <= c.Radius * c.Radius;
    }

    private static bool BoxBox(in Shape2D a, in Shape2D b)
    {
        // Two rectangles are apart exactly when a gap shows along one of their four edge
        // directions, so one separating axis settles it.
        var d = b.Center - a.Center;
        return !Separated(a.AxisX, a, b, d) && !Separated(a.AxisY, a, b, d)
            && !Separated(b.AxisX, a, b, d) && !Separated(b.AxisY, a, b, d);
    }

    private static bool Separated(Vector2 axis, in Shape2D a, in Shape2D b, Vector2 d)
    {
        // Each box's half-length projected on the axis; a gap exists when the centres lie further
        // apart than both together.
        var ra = a.Half.X * MathF.Abs(Vector2.Dot(a.AxisX, axis)) + a.Half.Y * MathF.Abs(Vector2.Dot(a.AxisY, axis));
        var rb = b.Half.X * MathF.Abs(Vector2.Dot(b.AxisX, axis)) + b.Half.Y * MathF.Abs(Vector2.Dot(b.AxisY, axis));
        return MathF.Abs(Vector2.Dot(d, axis)) > ra + rb;
    }
}
