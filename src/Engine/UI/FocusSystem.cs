using System.Numerics;
using Emberfist.Engine.Input;

namespace Emberfist.Engine;

/// <summary>The keys and pad buttons the focus listens to; the game sets them from its controls.</summary>
public sealed class FocusBindings
{
    public Key[] Up { get; set; } = [Key.Up];
    public Key[] Down { get; set; } = [Key.Down];
    public Key[] Left { get; set; } = [Key.Left];
    public Key[] Right { get; set; } = [Key.Right];
    public Key[] Submit { get; set; } = [Key.Enter];
    public Key[] Cancel { get; set; } = [Key.Escape];
    public GamepadButton[] PadSubmit { get; set; } = [GamepadButton.A];
    public GamepadButton[] PadCancel { get; set; } = [GamepadButton.B];
}

/// <summary>
/// Keyboard and pad focus over every focusable a touch could reach: arrows, the d-pad or the left stick move it to
/// the nearest one in that direction on screen, Enter or A presses it as a touch at its centre would (held, it stays
/// held), Esc or B works the buttons whose hotkey is Esc. Reachability scopes it: a panel with a blocker keeps focus
/// inside itself, and when the panel goes the focus returns to where it was before.
/// </summary>
public sealed class FocusSystem
{
    private const int RepeatDelay = 24;
    private const int RepeatEvery = 7;
    private const float StickPush = 0.6f;
    private const int HistoryCap = 32;

    private readonly World _world;
    private readonly UIEventSystem _ui;
    private readonly List<Focusable> _all = new();
    private readonly List<Focusable> _history = new();
    private readonly List<Focusable> _scratch = new();
    private long _nextSequence;
    private Vector2 _heldDirection;
    private int _heldFrames;
    private GameObject? _submitTarget;
    private Vector2 _submitAt;

    internal FocusSystem(World world, UIEventSystem ui)
    {
        _world = world;
        _ui = ui;
    }

    public FocusBindings Bindings { get; } = new();

    /// <summary>Off while a scene wants the arrows and the pad for itself and has nothing to focus.</summary>
    public bool Enabled { get; set; } = true;

    public Focusable? Current { get; private set; }

    /// <summary>The ring shows while the player is on keys or a pad, not after the pointer was used.</summary>
    public bool RingVisible => _world.Input.LastDevice != InputDevice.Pointer && Current is not null && IsValid(Current);

    /// <summary>A cancel key or pad button went down this frame (Esc, B).</summary>
    public bool CancelPressed { get; private set; }

    /// <summary>A submit went down this frame that no focused element took.</summary>
    public bool SubmitUnused { get; private set; }

    public Sprite? RingSprite { get; set; }
    public Color RingColor { get; set; } = new(255, 214, 120);
    public float RingMargin { get; set; } = 8f;

    internal void Register(Focusable f)
    {
        f.Sequence = _nextSequence++;
        _all.Add(f);
    }

    internal void Compact()
    {
        _all.RemoveAll(static f => f.GameObject.IsDestroyed);
        _history.RemoveAll(static f => f.GameObject.IsDestroyed);
        if (Current is { GameObject.IsDestroyed: true }) Current = null;
    }

    /// <summary>Moves the focus there, as a test or a screen that opens on a chosen element does.</summary>
    public void Set(Focusable? f)
    {
        if (ReferenceEquals(f, Current)) return;
        if (Current is not null)
        {
            _history.Remove(Current);
            _history.Add(Current);
            if (_history.Count > HistoryCap) _history.RemoveAt(0);
        }
        Current = f;
    }

    /// <summary>Focusables the focus could be on now, in creation order.</summary>
    public IReadOnlyList<Focusable> Candidates()
    {
        _scratch.Clear();
        foreach (var f in _all)
            if (IsValid(f)) _scratch.Add(f);
        return _scratch;
    }

    public bool IsValid(Focusable f) => !f.GameObject.IsDestroyed && f.CanFocus && IsReachable(f);

    internal void Process(InputState input, bool[] keyUsed, bool[] padUsed)
    {
        var b = Bindings;
        CancelPressed = AnyPressed(input, b.Cancel) || AnyPadPressed(input, b.PadCancel);
        var submitDown = AnyPressed(input, b.Submit) || AnyPadPressed(input, b.PadSubmit);
        var submitUp = AnyReleased(input, b.Submit) || AnyPadReleased(input, b.PadSubmit);
        SubmitUnused = submitDown;

        var direction = Enabled ? Direction(input) : Vector2.Zero;
        var shown = _world.Input.LastDevice != InputDevice.Pointer;
        if (Enabled && (shown || direction != Vector2.Zero || submitDown)) EnsureCurrent();

        if (direction != Vector2.Zero && Current is not null)
        {
            if (direction.Y == 0f && Current.Adjust is { } adjust) adjust(direction.X > 0 ? 1 : -1);
            else Move(direction);
            MarkUsed(keyUsed, b.Up);
            MarkUsed(keyUsed, b.Down);
            MarkUsed(keyUsed, b.Left);
            MarkUsed(keyUsed, b.Right);
        }

        if (submitDown && Enabled && shown && Current is not null && IsValid(Current))
        {
            SubmitUnused = false;
            MarkUsed(keyUsed, b.Submit);
            foreach (var p in b.PadSubmit) padUsed[(int)p] = true;
            Press(Current);
        }
        if (_submitTarget is not null && (submitUp || !AnyHeld(input)))
        {
            var target = _submitTarget;
            _submitTarget = null;
            if (!target.IsDestroyed)
                UIEventSystem.Send<IPointerUpHandler>(target, new PointerEvent(_submitAt, _submitAt, Vector2.Zero));
        }
    }

    private void Press(Focusable f)
    {
        if (f.Submit is { } submit)
        {
            submit();
            return;
        }
        var target = UIEventSystem.FindHandlerObject(f.GameObject);
        if (target is null) return;
        _submitAt = f.Center;
        _submitTarget = target;
        UIEventSystem.Send<IPointerDownHandler>(target, new PointerEvent(_submitAt, _submitAt, Vector2.Zero));
    }

    private bool AnyHeld(InputState input)
    {
        foreach (var k in Bindings.Submit)
            if (input.IsKeyDown(k) || input.WasKeyPressed(k)) return true;
        foreach (var p in Bindings.PadSubmit)
            if (input.IsGamepadDown(p) || input.WasGamepadPressed(p)) return true;
        return false;
    }

    private void EnsureCurrent()
    {
        if (Current is not null && IsValid(Current)) return;
        for (var i = _history.Count - 1; i >= 0; i--)
        {
            if (!IsValid(_history[i])) continue;
            var back = _history[i];
            _history.RemoveAt(i);
            Current = back;
            return;
        }
        Focusable? pick = null;
        foreach (var f in Candidates())
        {
            if (pick is null || Better(f, pick)) pick = f;
        }
        if (pick is not null) Set(pick);
    }

    // A marked default first, then a button Enter clicks, then the one nearest the top left; a way back comes last.
    private static bool Better(Focusable a, Focusable b)
    {
        var ra = Rank(a);
        var rb = Rank(b);
        if (ra != rb) return ra < rb;
        var ca = a.Center;
        var cb = b.Center;
        return ca.Y + ca.X * 0.25f < cb.Y + cb.X * 0.25f;
    }

    private static int Rank(Focusable f)
    {
        if (f.Default) return 0;
        if (f.GameObject.GetComponent<Button>() is not { } b) return 2;
        if (Array.IndexOf(b.Hotkeys, Key.Enter) >= 0) return 1;
        return Array.IndexOf(b.Hotkeys, Key.Escape) >= 0 ? 3 : 2;
    }

    /// <summary>
    /// The nearest candidate in the direction: distance along it, with sideways distance counted double. One in line
    /// (overlapping the current one across the direction) wins over any off the line, however near.
    /// </summary>
    public void Move(Vector2 direction)
    {
        if (Current is null) return;
        var from = Current.Center;
        Focusable? best = null;
        var bestScore = float.MaxValue;
        var bestInLine = false;
        foreach (var f in Candidates())
        {
            if (ReferenceEquals(f, Current)) continue;
            var v = f.Center - from;
            var along = Vector2.Dot(v, direction);
            if (along <= 1f) continue;
            var side = MathF.Abs(v.X * direction.Y - v.Y * direction.X);
            var across = MathF.Abs((Current.Size.X + f.Size.X) * direction.Y) + MathF.Abs((Current.Size.Y + f.Size.Y) * direction.X);
            var inLine = side < across * 0.5f;
            if (bestInLine && !inLine) continue;
            var score = along + side * 2f;
            if (score < bestScore || (inLine && !bestInLine))
            {
                bestScore = score;
                best = f;
                bestInLine = inLine;
            }
        }
        if (best is not null) Set(best);
    }

    private Vector2 Direction(InputState input)
    {
        var b = Bindings;
        var d = Vector2.Zero;
        if (Held(input, b.Up) || input.IsGamepadDown(GamepadButton.DPadUp) || input.WasGamepadPressed(GamepadButton.DPadUp)) d = new Vector2(0, -1);
        else if (Held(input, b.Down) || input.IsGamepadDown(GamepadButton.DPadDown) || input.WasGamepadPressed(GamepadButton.DPadDown)) d = new Vector2(0, 1);
        else if (Held(input, b.Left) || input.IsGamepadDown(GamepadButton.DPadLeft) || input.WasGamepadPressed(GamepadButton.DPadLeft)) d = new Vector2(-1, 0);
        else if (Held(input, b.Right) || input.IsGamepadDown(GamepadButton.DPadRight) || input.WasGamepadPressed(GamepadButton.DPadRight)) d = new Vector2(1, 0);
        else
        {
            var x = input.GamepadAxisValue(GamepadAxis.LeftX);
            var y = input.GamepadAxisValue(GamepadAxis.LeftY);
            if (MathF.Max(MathF.Abs(x), MathF.Abs(y)) >= StickPush)
                d = MathF.Abs(x) > MathF.Abs(y) ? new Vector2(MathF.Sign(x), 0) : new Vector2(0, MathF.Sign(y));
        }

        // A fresh press always counts, even when the same direction was held a moment ago.
        var fresh = AnyPressed(input, b.Up) || AnyPressed(input, b.Down) || AnyPressed(input, b.Left) || AnyPressed(input, b.Right)
            || input.WasGamepadPressed(GamepadButton.DPadUp) || input.WasGamepadPressed(GamepadButton.DPadDown)
            || input.WasGamepadPressed(GamepadButton.DPadLeft) || input.WasGamepadPressed(GamepadButton.DPadRight);
        if (d == Vector2.Zero)
        {
            _heldDirection = Vector2.Zero;
            _heldFrames = 0;
            return Vector2.Zero;
        }
        if (d != _heldDirection || fresh)
        {
            // A tap shorter than a frame holds nothing, so the next push in the same direction is fresh again.
            _heldDirection = StillHeld(input, d) ? d : Vector2.Zero;
            _heldFrames = 0;
            return d;
        }
        _heldFrames++;
        return _heldFrames >= RepeatDelay && (_heldFrames - RepeatDelay) % RepeatEvery == 0 ? d : Vector2.Zero;
    }

    private bool StillHeld(InputState input, Vector2 d)
    {
        var b = Bindings;
        var (keys, pad) = d.Y < 0 ? (b.Up, GamepadButton.DPadUp) : d.Y > 0 ? (b.Down, GamepadButton.DPadDown)
            : d.X < 0 ? (b.Left, GamepadButton.DPadLeft) : (b.Right, GamepadButton.DPadRight);
        foreach (var k in keys)
            if (input.IsKeyDown(k)) return true;
        if (input.IsGamepadDown(pad)) return true;
        var along = d.X != 0 ? input.GamepadAxisValue(GamepadAxis.LeftX) * d.X : input.GamepadAxisValue(GamepadAxis.LeftY) * d.Y;
        return along >= StickPush;
    }

    private static bool Held(InputState input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.IsKeyDown(k) || input.WasKeyPressed(k)) return true;
        return false;
    }

    private static bool AnyPressed(InputState input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.WasKeyPressed(k)) return true;
        return false;
    }

    private static bool AnyReleased(InputState input, Key[] keys)
    {
        foreach (var k in keys)
            if (input.WasKeyReleased(k)) return true;
        return false;
    }

    private static bool AnyPadPressed(InputState input, GamepadButton[] buttons)
    {
        foreach (var p in buttons)
            if (input.WasGamepadPressed(p)) return true;
        return false;
    }

    private static bool AnyPadReleased(InputState input, GamepadButton[] buttons)
    {
        foreach (var p in buttons)
            if (input.WasGamepadReleased(p)) return true;
        return false;
    }

    private static void MarkUsed(bool[] used, Key[] keys)
    {
        foreach (var k in keys) used[(int)k] = true;
    }

    // Reachable when a touch at its centre would reach it (or something inside it); a focusable with no element of
    // its own (a map node in the world) when no element covers the nearest on-screen point to it, so a node scrolled
    // out of view can still be moved to.
    private bool IsReachable(Focusable f)
    {
        var c = f.Center;
        var onScreen = new Vector2(Math.Clamp(c.X, 1f, Screen.Width - 1f), Math.Clamp(c.Y, 1f, Screen.Height - 1f));
        var hit = _ui.Raycast(f.Element is null ? onScreen : c);
        if (hit is null) return f.Element is null;
        for (var t = hit.Transform; t != null; t = t.Parent)
            if (t.GameObject == f.GameObject) return true;
        var own = UIEventSystem.FindHandlerObject(f.GameObject);
        return own is not null && UIEventSystem.FindHandlerObject(hit.GameObject) == own;
    }

    internal void Draw(DrawList list)
    {
        if (!RingVisible || Current is null) return;
        var size = Current.Size + new Vector2(RingMargin * 2f, RingMargin * 2f);
        var topLeft = Current.Center - size * 0.5f;
        if (RingSprite is not null)
        {
            ref var c = ref list.Add(DrawKind.Sprite);
            c.Sprite = RingSprite;
            c.Position = Current.Center;
            c.Size = size;
            c.Pivot = new Vector2(0.5f, 0.5f);
            c.Color = RingColor;
            c.Fill = 1f;
            c.Sliced = true;
            return;
        }
        const float w = 4f;
        list.Rect(topLeft, new Vector2(size.X, w), RingColor);
        list.Rect(topLeft + new Vector2(0, size.Y - w), new Vector2(size.X, w), RingColor);
        list.Rect(topLeft, new Vector2(w, size.Y), RingColor);
        list.Rect(topLeft + new Vector2(size.X - w, 0), new Vector2(w, size.Y), RingColor);
    }
}
