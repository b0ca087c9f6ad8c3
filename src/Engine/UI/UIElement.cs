using System.Numerics;

namespace Emberfist.Engine;

/// <summary>Root of a screen-space layer. Canvases with higher sort orders are drawn over and hit before lower ones.</summary>
public sealed class Canvas : Component
{
    internal long Sequence;
    public int SortOrder { get; set; }

    /// <summary>Drawn into captured frames; off for what a clip must not show (its own progress, a viewer's controls).</summary>
    public bool Captured { get; set; } = true;
}

/// <summary>
/// A rectangle on a canvas, centred on its transform's position in canvas pixels (y down) and scaled with it.
/// Elements are drawn in hierarchy order: later siblings and children on top.
/// </summary>
public abstract class UIElement : Component
{
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Takes pointer touches, hiding whatever lies below it.</summary>
    public bool RaycastTarget { get; set; }

    public Vector2 Center
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    public Vector2 ScaledSize
    {
        get
        {
            var s = Transform.LossyScale;
            return new Vector2(Size.X * MathF.Abs(s.X), Size.Y * MathF.Abs(s.Y));
        }
    }

    public Vector2 TopLeft => Center - ScaledSize * 0.5f;

    public bool Contains(Vector2 point)
    {
        var half = ScaledSize * 0.5f;
        var d = point - Center;
        return MathF.Abs(d.X) <= half.X && MathF.Abs(d.Y) <= half.Y;
    }

    public abstract void Draw(DrawList list);
}
