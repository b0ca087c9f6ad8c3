
namespace Emberfist.Engine;

public sealed class Label : UIElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Transparent for none.</summary>
    public Color Outline { get; set; } = Color.Transparent;

    public override void Draw(DrawList list)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var s = Transform.LossyScale;
        list.Text(Text, TopLeft, ScaledSize, DrawnSize(FontSize * MathF.Abs(s.Y)), Color, Align, Outline);
    }

    // The player's text scale grows a label as far as its box allows, never below the size it was laid out at.
    private float DrawnSize(float laidOut)
    {
        var scale = World.UI.TextScale;
        if (scale <= 1f) return laidOut;
        var size = laidOut * scale;
        if (World.UI.Font is not { } font) return size;
        var box = ScaledSize;
        var needed = font.Measure(Text, size);
        var fit = MathF.Min(needed.X > box.X ? box.X / needed.X : 1f, needed.Y > box.Y * 1.6f ? box.Y * 1.6f / needed.Y : 1f);
        return MathF.Max(laidOut, size * fit);
    }
}
