/*
 * Draws a rectangle on a canvas, as a sprite or, without one, as plain colour. Draw reads the
 * properties afresh on each call and issues at most one shape. The plain path cuts the rectangle
 * down itself, while the sprite path leaves its size whole and passes the fill settings along.
 */
using System.Numerics;

namespace Emberfist.Engine;

public sealed class Image : UIElement
{
    private float _fill = 1f;

    public Image() => RaycastTarget = true;

    /// <summary>No sprite draws a plain rectangle in <see cref="Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Tint laid over <see cref="Color"/> by a button's pressed or disabled look.</summary>
    public Color StateTint { get; set; } = Color.White;

    /// <summary>A button's hover look: the face drawn a little larger.</summary>
    public bool Highlight { get; set; }

    public const float HighlightGrowth = 1.06f;

    /// <summary>Kept within [0, 1], whatever is assigned.</summary>
    public float FillAmount
    {
        get => _fill;
        // Math.Clamp hands NaN back, and NaN would also slip past the zero test in Draw, so it
        // becomes 0 here.
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public bool FillFromEnd { get; set; }
    public bool Sliced { get; set; }
    public bool PreserveAspect { get; set; }

    public override void Draw(DrawList list)
    {
        var color = Color * StateTint;
        if (color.A == 0 || _fill <= 0f) return;
        var size = Highlight ? ScaledSize * HighlightGrowth : ScaledSize;
        if (Sprite is null)
        {
            var shown = FillMethod == FillMethod.Horizontal ? new Vector2(size.X * _fill, size.Y) : new Vector2(size.X, size.Y * _fill);
            var topLeft = TopLeft;
            // Keeps the far edge fixed: 200 wide at 0.25 shows 50, so the corner moves right by
            // 150.
            if (FillFromEnd) topLeft += size - shown;
            list.Rect(topLeft, shown, color);
            return;
        }

        if (PreserveAspect)
        {
            var aspect = Sprite.Source.Width / (float)Sprite.Source.Height;
            // A 2:1 sprite in a 100 by 100 box becomes 100 by 50, still centred.
            size = size.X / size.Y > aspect ? new Vector2(size.Y * aspect, size.Y) : new Vector2(size.X, size.X / aspect);
        }

        ref var c = ref list.Add(DrawKind.Sprite);
        c.Sprite = Sprite;
        c.Position = Center;
        c.Size = size;
        c.Pivot = new Vector2(0.5f, 0.5f);
        c.Rotation = -Transform.Rotation;
        c.Color = color;
        c.Fill = _fill;
        c.FillMethod = FillMethod;
        c.FillFromEnd = FillFromEnd;
        c.Sliced = Sliced;
    }
}
