
namespace Emberfist.Engine;

public sealed class Label : UIElement
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 28f;
    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Transparent for none.</summary>
    public Color Outline { get; set; } = Color.Transparent;

    /// <summary>A text wider than the box is cut short with an ellipsis (names the player or the tables choose).</summary>
    public bool Ellipsis { get; set; }

    private string? _shortFor;
    private float _shortSize;
    private float _shortWidth;
    private string _short = "";

    public override void Draw(DrawList list)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var s = Transform.LossyScale;
        var size = DrawnSize(FontSize * MathF.Abs(s.Y));
        list.Text(Ellipsis ? Shortened(size) : Text, TopLeft, ScaledSize, size, Color, Align, Outline);
    }

    /// <summary>The text as drawn at <paramref name="size"/>: whole when it fits the box, else cut with "...".</summary>
    public string Shortened(float size)
    {
        if (World.UI.Font is not { } font) return Text;
        var width = ScaledSize.X;
        if (ReferenceEquals(_shortFor, Text) && _shortSize == size && _shortWidth == width) return _short;
        _shortFor = Text;
        _shortSize = size;
        _shortWidth = width;
        _short = Text;
        if (font.LineWidth(Text, size) <= width) return _short;
        const string dots = "...";
        var keep = Text.Length;
        while (keep > 0 && font.LineWidth(string.Concat(Text.AsSpan(0, keep).TrimEnd(), dots), size) > width) keep--;
        _short = string.Concat(Text.AsSpan(0, keep).TrimEnd(), dots);
        return _short;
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
