using System.Numerics;

namespace Emberfist.Engine;

/// <summary>Text drawn in world space, centred on the transform (floating damage numbers, name tags).</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = "";

    /// <summary>Height of the text in world units.</summary>
    public float Height { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
    public Color Outline { get; set; } = Color.Transparent;

    public override void Draw(DrawList list, Camera camera)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var scale = MathF.Abs(Transform.LossyScale.Y);
        var px = Height * scale * camera.PixelsPerUnit;
        var center = camera.WorldToScreen(DrawPosition);
        var box = new Vector2(px * Text.Length, px * 1.2f);
        list.Text(Text, center - box * 0.5f, box, px, Color, TextAlign.Center, Outline);
    }
}
