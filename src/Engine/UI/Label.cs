using Emberfist.Engine.Rendering;

namespace Emberfist.Engine.UI;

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
        list.Text(Text, TopLeft, ScaledSize, FontSize * MathF.Abs(s.Y), Color, Align, Outline);
    }
}
