using System.Numerics;
using System.Text;
using Emberfist.Engine.Input;

namespace Emberfist.Engine;

/// <summary>
/// A one-line box the player types a file name into: letters (Shift for capitals), digits, '-', '_' (Shift and '-')
/// and '.', with a caret that Left, Right, Home and End move; Backspace and Delete take a letter out, held they
/// repeat. Enter accepts, Esc cancels; on a pad A accepts the name shown (the offered one unless typed over) and B
/// cancels. While it edits, keys and pad buttons reach nothing else.
/// </summary>
public sealed class NameField : UIElement
{
    private const int RepeatDelay = 24;
    private const int RepeatEvery = 3;
    private const int BlinkFrames = 30;

    private readonly StringBuilder _text = new();
    private readonly List<Action<string>> _accepted = new(1);
    private readonly List<Action> _cancelled = new(1);
    private long _editingFrom = -1;
    private bool _suspendedBefore;
    private Key _held;
    private int _heldFrames;
    private string? _shown;

    public NameField() => RaycastTarget = true;

    public string Text
    {
        get => _shown ??= _text.ToString();
        set
        {
            _text.Clear();
            foreach (var c in value ?? "")
                if (_text.Length < MaxLength && Allowed(c)) _text.Append(c);
            Caret = _text.Length;
            _shown = null;
        }
    }

    /// <summary>Where the next letter goes, from 0 (before the first) to the length.</summary>
    public int Caret { get; private set; }

    public int MaxLength { get; set; } = 64;

    public bool Editing => _editingFrom >= 0;

    /// <summary>Says what is wrong with a name, or null when it may be accepted; Enter and A do nothing while it objects.</summary>
    public Func<string, string?>? Check { get; set; }

    /// <summary>What <see cref="Check"/> said last, or null.</summary>
    public string? Problem { get; private set; }

    public float FontSize { get; set; } = 30f;
    public Color TextColor { get; set; } = Color.White;
    public Color BoxColor { get; set; } = new(16, 12, 34, 230);
    public Color EdgeColor { get; set; } = new(255, 214, 120);
    public float Padding { get; set; } = 14f;

    public void OnAccepted(Action<string> accepted) => _accepted.Add(accepted);

    public void OnCancelled(Action cancelled) => _cancelled.Add(cancelled);

    /// <summary>Starts editing with <paramref name="offered"/> in the box; the keys of this frame are not read.</summary>
    public void Begin(string offered)
    {
        Text = offered;
        Problem = null;
        if (!Editing) _suspendedBefore = World.UI.KeysSuspended;
        World.UI.KeysSuspended = true;
        _editingFrom = World.Time.FrameCount;
        _held = Key.None;
    }

    /// <summary>Stops editing without a word to the listeners.</summary>
    public void End()
    {
        if (!Editing) return;
        _editingFrom = -1;
        World.UI.KeysSuspended = _suspendedBefore;
    }

    protected override void OnDestroy() => End();

    private static bool Allowed(char c) => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.';

    protected override void Update()
    {
        // The press that opened the box is still this frame's.
        if (!Editing || World.Time.FrameCount <= _editingFrom) return;
        var input = World.Input;
        if (input.WasKeyPressed(Key.Escape) || input.WasGamepadPressed(GamepadButton.B))
        {
            End();
            foreach (var c in _cancelled) c();
            return;
        }
        if (input.WasKeyPressed(Key.Enter) || input.WasGamepadPressed(GamepadButton.A))
        {
            Accept();
            return;
        }
        var shift = input.IsKeyDown(Key.LeftShift);
        for (var k = Key.A; k <= Key.Z; k++)
            if (input.WasKeyPressed(k)) Insert((char)((shift ? 'A' : 'a') + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++)
            if (input.WasKeyPressed(k) && !shift) Insert((char)('0' + (k - Key.Digit0)));
        if (input.WasKeyPressed(Key.Minus)) Insert(shift ? '_' : '-');
        if (input.WasKeyPressed(Key.Period) && !shift) Insert('.');
        if (input.WasKeyPressed(Key.Home)) Caret = 0;
        if (input.WasKeyPressed(Key.End)) Caret = _text.Length;
        foreach (var key in (ReadOnlySpan<Key>)[Key.Backspace, Key.Delete, Key.Left, Key.Right])
            if (Repeats(input, key)) Edit(key);
    }

    // Once on the press, then again while held, as text boxes do.
    private bool Repeats(InputState input, Key key)
    {
        if (input.WasKeyPressed(key))
        {
            (_held, _heldFrames) = (key, 0);
            return true;
        }
        if (_held != key) return false;
        if (!input.IsKeyDown(key))
        {
            _held = Key.None;
            return false;
        }
        _heldFrames++;
        return _heldFrames >= RepeatDelay && (_heldFrames - RepeatDelay) % RepeatEvery == 0;
    }

    private void Edit(Key key)
    {
        switch (key)
        {
            case Key.Backspace when Caret > 0:
                _text.Remove(--Caret, 1);
                break;
            case Key.Delete when Caret < _text.Length:
                _text.Remove(Caret, 1);
                break;
            case Key.Left:
                Caret = Math.Max(0, Caret - 1);
                break;
            case Key.Right:
                Caret = Math.Min(_text.Length, Caret + 1);
                break;
        }
        _shown = null;
        Problem = null;
    }

    private void Insert(char c)
    {
        if (_text.Length >= MaxLength) return;
        _text.Insert(Caret++, c);
        _shown = null;
        Problem = null;
    }

    private void Accept()
    {
        var name = Text;
        Problem = name.Length == 0 ? "" : Check?.Invoke(name);
        if (Problem != null) return;
        End();
        foreach (var a in _accepted) a(name);
    }

    public override void Draw(DrawList list)
    {
        var size = ScaledSize;
        var topLeft = TopLeft;
        list.Rect(topLeft, size, BoxColor);
        const float edge = 3f;
        var rim = Editing ? EdgeColor : EdgeColor * new Color(150, 150, 150);
        list.Rect(topLeft, new Vector2(size.X, edge), rim);
        list.Rect(topLeft + new Vector2(0, size.Y - edge), new Vector2(size.X, edge), rim);
        list.Rect(topLeft, new Vector2(edge, size.Y), rim);
        list.Rect(topLeft + new Vector2(size.X - edge, 0), new Vector2(edge, size.Y), rim);

        var fontSize = FontSize * MathF.Abs(Transform.LossyScale.Y) * MathF.Max(1f, World.UI.TextScale);
        var inner = new Vector2(size.X - Padding * 2f, size.Y);
        var text = Text;
        // A name longer than the box shows its end, where the typing is.
        var caretX = Width(text.AsSpan(0, Caret), fontSize);
        var shift = MathF.Max(0f, caretX - inner.X);
        var start = 0;
        while (shift > 0f && start < Caret && Width(text.AsSpan(0, start), fontSize) < shift) start++;
        var visible = text[start..];
        while (visible.Length > 0 && Width(visible, fontSize) > inner.X) visible = visible[..^1];
        var at = topLeft + new Vector2(Padding, 0f);
        if (visible.Length > 0) list.Text(visible, at, inner, fontSize, TextColor, TextAlign.Left);
        if (Editing && World.Time.FrameCount / BlinkFrames % 2 == 0)
        {
            var x = at.X + Width(text.AsSpan(start, Caret - start), fontSize);
            var h = fontSize * 1.1f;
            list.Rect(new Vector2(x + 1f, topLeft.Y + (size.Y - h) * 0.5f), new Vector2(3f, h), TextColor);
        }
    }

    // Without a font (headless), every letter counts as half the size wide.
    private float Width(ReadOnlySpan<char> s, float size) => World.UI.Font is { } font ? font.LineWidth(s, size) : s.Length * size * 0.5f;
}
