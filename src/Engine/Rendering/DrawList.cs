using System.Numerics;

namespace Emberfist.Engine;

public enum DrawKind : byte
{
    Sprite,
    Rect,
    Text,
}

public enum FillMethod : byte
{
    Horizontal,
    Vertical,
}

public enum TextAlign : byte
{
    Left,
    Center,
    Right,
}

/// <summary>
/// One thing to draw, already in screen pixels of the design resolution (x right, y down).
/// Position is the pivot point; Pivot is normalised from the top-left; Rotation is clockwise on screen.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public string? Text;
    public Vector2 Position;
    public Vector2 Size;
    public Vector2 Pivot;
    public float Rotation;
    public Color Color;
    public float Fill;
    public FillMethod FillMethod;
    public bool FillFromEnd;
    public bool FlipX;
    public bool Sliced;

    /// <summary>A sprite drawn as its shape alone: Color where the sprite has alpha, whatever its own colours.</summary>
    public bool Silhouette;
    public float FontSize;
    public TextAlign Align;
    public Color OutlineColor;
}

/// <summary>The frame's draw commands in painter's order. Reused from frame to frame, so drawing allocates nothing.</summary>
public sealed class DrawList
{
    private DrawCommand[] _items = new DrawCommand[256];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref _items[index];

    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        c.Color = Color.White;
        c.Fill = 1f;
        return ref c;
    }

    public void Sprite(Sprite sprite, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color color, bool flipX = false)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Sprite = sprite;
        c.Position = position;
        c.Size = size;
        c.Pivot = pivot;
        c.Rotation = rotation;
        c.Color = color;
        c.FlipX = flipX;
    }

    /// <summary>The sprite's shape filled with <paramref name="color"/> (a hit's flash), drawn from the sprite's own texture.</summary>
    public void Silhouette(Sprite sprite, Vector2 position, Vector2 size, Vector2 pivot, float rotation, Color color, bool flipX = false)
    {
        Sprite(sprite, position, size, pivot, rotation, color, flipX);
        _items[Count - 1].Silhouette = true;
    }

    public void Rect(Vector2 topLeft, Vector2 size, Color color)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.Position = topLeft;
        c.Size = size;
        c.Color = color;
    }

    /// <summary>Text in a box: Position is the box's top-left, Size its extent; aligned horizontally, centred vertically.</summary>
    public void Text(string text, Vector2 topLeft, Vector2 size, float fontSize, Color color, TextAlign align, Color outline = default)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Text = text;
        c.Position = topLeft;
        c.Size = size;
        c.FontSize = fontSize;
        c.Color = color;
        c.Align = align;
        c.OutlineColor = outline;
    }
}
