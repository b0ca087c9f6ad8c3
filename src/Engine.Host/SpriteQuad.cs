using System.Numerics;

namespace Emberfist.Engine.Host;

/// <summary>A rectangle in pixels; a negative width mirrors a source rect.</summary>
public readonly record struct QuadRect(float X, float Y, float Width, float Height);

/// <summary>
/// One sprite command as a textured quad: source in the texture (negative width flips), destination box at
/// Position, and the origin inside it that the rotation turns around.
/// </summary>
public readonly record struct SpriteQuad(QuadRect Source, QuadRect Dest, Vector2 Origin)
{
    public static SpriteQuad From(in DrawCommand c, RectInt source)
    {
        var fill = float.IsNaN(c.Fill) ? 0f : Math.Clamp(c.Fill, 0f, 1f);
        var size = c.Size;
        var origin = c.Pivot * size;

        // Visible part as fractions of the destination box, from its top-left.
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        if (fill < 1f)
        {
            if (c.FillMethod == FillMethod.Horizontal)
            {
                if (c.FillFromEnd) u0 = 1f - fill;
                else u1 = fill;
            }
            else
            {
                if (c.FillFromEnd) v0 = 1f - fill;
                else v1 = fill;
            }
        }

        // A flipped picture's left edge on screen is the source's right edge.
        var su0 = c.FlipX ? 1f - u1 : u0;
        var su1 = c.FlipX ? 1f - u0 : u1;
        var sw = source.Width * (su1 - su0);
        var src = new QuadRect(source.X + source.Width * su0, source.Y + source.Height * v0, c.FlipX ? -sw : sw, source.Height * (v1 - v0));

        // The rotation turns around Position (the pivot); moving the origin rather than Position
        // keeps the shown part where it was in the whole box, rotated or not.
        var dest = new QuadRect(c.Position.X, c.Position.Y, size.X * (u1 - u0), size.Y * (v1 - v0));
        return new SpriteQuad(src, dest, origin - new Vector2(size.X * u0, size.Y * v0));
    }
}
