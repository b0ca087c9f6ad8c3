using System.Text;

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

    /// <summary>A shorter way to write a text too wide for the box (a large figure as "2.14B"), tried before cutting or wrapping.</summary>
    public Func<string, string>? Shorter { get; set; }

    private string? _shownFor;
    private float _shownSize;
    private float _shownWidth;
    private bool _shownEllipsis;
    private string _shown = "";

    public override void Draw(DrawList list)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var size = DrawnSize;
        list.Text(Shown(size), TopLeft, ScaledSize, size, Color, Align, Outline);
    }

    /// <summary>The size the text is drawn at: its own, grown by the player's text size setting.</summary>
    public float DrawnSize => FontSize * MathF.Abs(Transform.LossyScale.Y) * MathF.Max(1f, World.UI.TextScale);

    /// <summary>
    /// The text as drawn at <paramref name="size"/>: whole when it fits the box's width; else its <see cref="Shorter"/>
    /// form when that fits; else cut with "..." when <see cref="Ellipsis"/> is set, or broken into lines at its spaces
    /// when the box is two lines tall.
    /// </summary>
    public string Shown(float size)
    {
        if (World.UI.Font is not { } font) return Text;
        var width = ScaledSize.X;
        if (ReferenceEquals(_shownFor, Text) && _shownSize == size && _shownWidth == width && _shownEllipsis == Ellipsis) return _shown;
        _shownFor = Text;
        _shownSize = size;
        _shownWidth = width;
        _shownEllipsis = Ellipsis;
        // A box with room for two lines wraps; a one-line box grows sideways, its plate and layout leave it room.
        var fits = font.Measure(Text, size).X <= width + 0.5f;
        if (!fits && Shorter?.Invoke(Text) is { } shorter && font.Measure(shorter, size).X <= width + 0.5f) return _shown = shorter;
        _shown = fits ? Text
            : Ellipsis ? Shorten(font, size, width)
            : ScaledSize.Y >= size * 1.8f ? Wrap(font, size, width) : Text;
        return _shown;
    }

    private string Shorten(BitmapFont font, float size, float width)
    {
        const string dots = "...";
        var keep = Text.Length;
        while (keep > 0 && font.LineWidth(string.Concat(Text.AsSpan(0, keep).TrimEnd(), dots), size) > width) keep--;
        return string.Concat(Text.AsSpan(0, keep).TrimEnd(), dots);
    }

    // Greedy: each line takes as many words as fit; a word wider than the box stands on a line of its own.
    private string Wrap(BitmapFont font, float size, float width)
    {
        var sb = new StringBuilder(Text.Length + 8);
        foreach (var paragraph in Text.Split('\n'))
        {
            if (sb.Length > 0) sb.Append('\n');
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                if (line.Length == 0)
                {
                    line.Append(word);
                    continue;
                }
                if (font.LineWidth(string.Concat(line.ToString(), " ", word), size) <= width)
                {
                    line.Append(' ').Append(word);
                    continue;
                }
                sb.Append(line).Append('\n');
                line.Clear().Append(word);
            }
            sb.Append(line);
        }
        return sb.ToString();
    }
}
