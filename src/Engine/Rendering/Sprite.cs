using System.Numerics;

namespace Emberfist.Engine;

public readonly record struct RectInt(int X, int Y, int Width, int Height);

/// <summary>
/// A region of a picture. Pivot is normalised with y from the bottom (0.5, 0 = bottom centre, a character's feet).
/// Border gives the unstretched edges for nine-slice drawing (left, top, right, bottom, in pixels).
/// </summary>
public sealed class Sprite
{
    public Sprite(PixelImage texture, RectInt source, Vector2? pivot = null, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Source = source;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public static Sprite Whole(PixelImage texture, Vector2? pivot = null, float pixelsPerUnit = 100f, string name = "") =>
        new(texture, new RectInt(0, 0, texture.Width, texture.Height), pivot, pixelsPerUnit, name);

    public PixelImage Texture { get; }
    public RectInt Source { get; }
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; }
    public Vector4 Border { get; init; }

    /// <summary>
    /// A nine-slice whose centre, and the ring of border pixels around it, is fully opaque: drawn untinted and unrotated
    /// it hides whatever was drawn under its centre, so the platform may skip drawing that.
    /// </summary>
    public bool OpaqueCentre { get; set; }

    public Vector2 WorldSize => new(Source.Width / PixelsPerUnit, Source.Height / PixelsPerUnit);

    public override string ToString() => $"Sprite({Name})";
}
