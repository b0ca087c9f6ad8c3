namespace Emberfist.Engine;

/// <summary>What to do with the kept picture of the layers under a frame's top dim.</summary>
public enum StillLayerUse : byte
{
    /// <summary>No dim, or what is under it changed since the last frame: draw it.</summary>
    Draw,

    /// <summary>It drew the same as the last frame but is not kept yet: draw it and keep a copy.</summary>
    Keep,

    /// <summary>The kept copy is what it would draw: put the copy in its place.</summary>
    Reuse,
}

/// <summary>
/// The layers under a frame's top dim (the last translucent rect over the whole screen): while a popup is open over a
/// screen that does not move, they draw the same every frame, and one copy of their picture can stand in for them.
/// A frame's key is every command up to the dim that shows (with its index and its texture's version), the panels
/// that hide or cut them, and how the frame is drawn; the copy is used only while the key stays as it was.
/// </summary>
public sealed class StillLayer
{
    private Entry[] _last = new Entry[64];
    private Entry[] _now = new Entry[64];
    private int _lastCount;
    private int _nowCount;
    private bool _building;
    private bool _kept;
    private bool _holding;

    private readonly record struct Entry(int Index, DrawCommand Command, int Version, bool Smooth);

    /// <summary>Index of the last translucent rect that covers the whole <paramref name="width"/> x <paramref name="height"/> screen, or -1.</summary>
    public static int FindCut(ReadOnlySpan<DrawCommand> items, float width, float height)
    {
        for (var i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.Rect && c.Color.A is > 0 and < 255 && c.Position.X <= 0 && c.Position.Y <= 0
                && c.Position.X + c.Size.X >= width && c.Position.Y + c.Size.Y >= height)
                return i;
        }
        return -1;
    }

    /// <summary>Starts this frame's key with how it is drawn (the clear colour, the scale, the target it goes to).</summary>
    public void Begin(Color background, float renderScale, int target)
    {
        _nowCount = 0;
        _building = true;
        Push(new Entry(-1, new DrawCommand { Color = background, FontSize = renderScale }, target, false));
    }

    /// <summary>A command under the dim that shows (one a later panel hides whole leaves the key).</summary>
    public void Add(int index, in DrawCommand command)
    {
        var texture = command.Sprite?.Texture;
        Push(new Entry(index, command, texture?.Version ?? 0, texture?.Smooth ?? false));
    }

    /// <summary>An opaque panel's inside, which hides or cuts what is under it.</summary>
    public void AddOccluder(int index, float x0, float y0, float x1, float y1) =>
        Push(new Entry(-2 - index, new DrawCommand { Position = new(x0, y0), Size = new(x1, y1) }, 0, false));

    /// <summary>Ends the key and says what to do; <see cref="Kept"/> once the copy is made.</summary>
    public StillLayerUse End()
    {
        if (!_building) throw new InvalidOperationException("End without Begin.");
        _building = false;
        var same = _nowCount == _lastCount;
        for (var i = 0; same && i < _nowCount; i++) same = Same(in _now[i], in _last[i]);
        (_last, _now) = (_now, _last);
        _lastCount = _nowCount;
        if (!same) _kept = false;
        return !same ? StillLayerUse.Draw : _kept ? StillLayerUse.Reuse : StillLayerUse.Keep;
    }

    /// <summary>The copy of this frame's layers is made.</summary>
    public void Kept() => _kept = true;

    /// <summary>No dim this frame, or the copy is gone: nothing is kept and the next key starts afresh.</summary>
    public void Forget()
    {
        _building = false;
        _kept = false;
        _lastCount = _nowCount = 0;
        if (!_holding) return;
        // Sprites and texts of a screen that has closed are not held.
        Array.Clear(_last);
        Array.Clear(_now);
        _holding = false;
    }

    private void Push(Entry e)
    {
        if (_nowCount == _now.Length) Array.Resize(ref _now, _now.Length * 2);
        _now[_nowCount++] = e;
        _holding = true;
    }

    private static bool Same(in Entry a, in Entry b)
    {
        if (a.Index != b.Index || a.Version != b.Version || a.Smooth != b.Smooth) return false;
        var x = a.Command;
        var y = b.Command;
        // Exact float comparison on purpose: a sub-pixel move can change the picture.
        return x.Kind == y.Kind && ReferenceEquals(x.Sprite, y.Sprite) && string.Equals(x.Text, y.Text, StringComparison.Ordinal)
               && x.Position == y.Position && x.Size == y.Size && x.Pivot == y.Pivot && x.Rotation == y.Rotation
               && x.Color == y.Color && x.Fill == y.Fill && x.FillMethod == y.FillMethod && x.FillFromEnd == y.FillFromEnd
               && x.FlipX == y.FlipX && x.Sliced == y.Sliced && x.FontSize == y.FontSize && x.Align == y.Align
               && x.OutlineColor == y.OutlineColor && x.Silhouette == y.Silhouette;
    }
}
