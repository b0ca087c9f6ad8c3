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

    private string? _shownFor;
    private float _shownSize;
    private float _shownWidth;
    private bool _shownEllipsis;
    private string _shown = "";

    public override void Draw(DrawList list)
    {
        if (Text.Length == 0 || Color.A == 0) return;
        var size = FittedSize;
        list.Text(Shown(size), TopLeft, ScaledSize, size, Color, Align, Outline);
    }

    private string? _fittedFor;
    private float _fittedFrom;
    private float _fittedWidth;
    private float _fitted;
    private bool _fittedWraps;

    /// <summary>
    /// The size the text is drawn at: <see cref="DrawnSize"/>, or, while <see cref="UIEventSystem.FitText"/> is on,
    /// smaller where the text would run past its box (one line wider than it, or wrapped lines taller than it), so a
    /// longer language keeps to the room its layout gives; never below <see cref="UIEventSystem.FitFloor"/>, where a
    /// label too long for its room runs past it and the layout has to give it more.
    /// </summary>
    public float FittedSize
    {
        get
        {
            var size = DrawnSize;
            if (!World.UI.FitText || Ellipsis || World.UI.Font is not { } font) return size;
            var box = ScaledSize;
            if (ReferenceEquals(_fittedFor, Text) && _fittedFrom == size && _fittedWidth == box.X) return _fitted;
            _fittedFor = Text;
            _fittedFrom = size;
            _fittedWidth = box.X;
            _fittedWraps = false;
            var width = font.Measure(Text, size).X;
            if (width <= box.X + 0.5f) return _fitted = size;
            var floor = MathF.Min(size, Floor);
            var oneLine = size * box.X / width;
            // One line a little smaller reads better than two; a box with room for two lines at the floor wraps past that.
            var canWrap = box.Y >= floor * 1.8f && !Text.Contains('\n', StringComparison.Ordinal);
            if (!canWrap || (oneLine >= size * 0.8f && oneLine >= floor)) return _fitted = MathF.Max(oneLine, floor);
            var fitted = size;
            // A word wider than the box stands on a line of its own: the lines must fit both ways.
            while (fitted > floor && font.Measure(Wrap(font, fitted, box.X), fitted) is var lines && (lines.Y > box.Y || lines.X > box.X + 0.5f))
                fitted = MathF.Max(floor, fitted * 0.95f);
            _fittedWraps = true;
            return _fitted = fitted;
        }
    }

    // Capitals alone are read by their cap height, taller than the small letters the floor is set by.
    private float Floor => Text.Any(char.IsLower) ? World.UI.FitFloor : World.UI.FitFloor * World.UI.CapsFitFloor;

    /// <summary>The size the text is drawn at: its own, grown by the player's text size setting.</summary>
    public float DrawnSize => FontSize * MathF.Abs(Transform.LossyScale.Y) * MathF.Max(1f, World.UI.TextScale);

    /// <summary>
    /// The text as drawn at <paramref name="size"/>: whole when it fits the box's width; else cut with "..." when
    /// <see cref="Ellipsis"/> is set, or broken into lines at its spaces when the box is two lines tall.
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
        _shown = font.Measure(Text, size).X <= width + 0.5f ? Text
            : Ellipsis ? Shorten(font, size, width)
            // A text fitted smaller wraps only where the fitting chose lines for it.
            : ScaledSize.Y >= size * 1.8f && (size >= DrawnSize - 0.01f || _fittedWraps) ? Wrap(font, size, width) : Text;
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
