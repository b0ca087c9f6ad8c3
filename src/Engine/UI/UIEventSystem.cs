using System.Numerics;
using Emberfist.Engine.Input;

namespace Emberfist.Engine;

/// <summary>
/// Routes the pointer to the topmost element under it that takes touches. Drag and up go to whatever got the down.
/// An element that takes touches but handles none of them still swallows them, which is how an overlay blocks what is below.
/// </summary>
public sealed class UIEventSystem
{
    private readonly World _world;
    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _buttons = new();
    private GameObject? _pressed;
    private Vector2 _lastPosition;
    private readonly List<Collider2D> _worldHits = new();
    private readonly bool[] _keyUsed = new bool[(int)Key.Count];
    private readonly bool[] _padUsed = new bool[(int)GamepadButton.Count];

    internal UIEventSystem(World world)
    {
        _world = world;
        Focus = new FocusSystem(world, this);
    }

    /// <summary>Keyboard and pad focus over the same elements the pointer reaches.</summary>
    public FocusSystem Focus { get; }

    /// <summary>The pressable object under the pointer, for the hover look and the hand cursor.</summary>
    public GameObject? Hovered { get; private set; }

    /// <summary>True while the pointer is over something that takes a press: the host shows the hand cursor.</summary>
    public bool PointerOverPressable => Hovered is { IsDestroyed: false };

    /// <summary>The object that took the current press, if the press began on an element.</summary>
    public GameObject? PressedObject => _pressed is { IsDestroyed: false } ? _pressed : null;

    /// <summary>True when the current or last press began on an element rather than on the world.</summary>
    public bool PressBeganOverUI { get; private set; }

    internal IReadOnlyList<Canvas> Canvases => _canvases;

    internal void RegisterCanvas(Canvas c)
    {
        c.Sequence = _canvases.Count == 0 ? 0 : _canvases[^1].Sequence + 1;
        _canvases.Add(c);
    }

    internal void RegisterButton(Button b) => _buttons.Add(b);

    internal void Compact()
    {
        _canvases.RemoveAll(static c => c.GameObject.IsDestroyed);
        _buttons.RemoveAll(static b => b.GameObject.IsDestroyed);
        Focus.Compact();
    }

    internal void SortedCanvases(List<Canvas> into)
    {
        into.Clear();
        foreach (var c in _canvases)
            if (c.IsActiveAndEnabled) into.Add(c);
        into.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Sequence.CompareTo(b.Sequence));
    }

    /// <summary>The topmost element under the point that takes touches, or null over the bare world.</summary>
    public UIElement? Raycast(Vector2 point)
    {
        UIElement? best = null;
        var bestOrder = int.MinValue;
        long bestSeq = long.MinValue;
        foreach (var canvas in _canvases)
        {
            if (!canvas.IsActiveAndEnabled) continue;
            if (best != null && (canvas.SortOrder < bestOrder || (canvas.SortOrder == bestOrder && canvas.Sequence < bestSeq))) continue;
            var hit = RaycastTree(canvas.GameObject, point, null);
            if (hit != null)
            {
                best = hit;
                bestOrder = canvas.SortOrder;
                bestSeq = canvas.Sequence;
            }
        }
        return best;
    }

    // Depth-first in draw order; the last hit is the one drawn on top.
    private static UIElement? RaycastTree(GameObject go, Vector2 point, UIElement? last)
    {
        if (!go.ActiveSelf || go.IsDestroyed) return last;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is UIElement { RaycastTarget: true, Enabled: true } e && e.Contains(point)) last = e;
        var t = go.Transform;
        for (var i = 0; i < t.ChildCount; i++) last = RaycastTree(t.GetChild(i).GameObject, point, last);
        return last;
    }

    /// <summary>Grows every label by the player's text size (1, 1.25, 1.5); a line too wide for its box wraps at spaces.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>Labels whose text runs past their box are drawn smaller to fit it (see <see cref="Label.FittedSize"/>).</summary>
    public bool FitText { get; set; }

    /// <summary>The smallest size a fitted label is drawn at: small letters of half its size stay 12 px tall at 24.</summary>
    public float FitFloor { get; set; } = 24f;

    /// <summary>The floor's share for text in capitals only: the font's x-height over its cap height.</summary>
    public float CapsFitFloor { get; set; } = 50f / 70f;

    /// <summary>The font the text is drawn in, for measuring; without it a label is drawn on one line as written.</summary>
    public BitmapFont? Font { get; set; }

    /// <summary>While set, keys and pad buttons reach no element: a screen that waits for any key (rebinding) reads them itself.</summary>
    public bool KeysSuspended { get; set; }

    internal void Process(InputState input)
    {
        if (KeysSuspended)
        {
            ProcessPointer(input);
            return;
        }
        Array.Clear(_keyUsed);
        Array.Clear(_padUsed);
        Focus.Process(input, _keyUsed, _padUsed);
        ProcessHotkeys(input);
        ProcessPointer(input);
    }

    private void ProcessPointer(InputState input)
    {
        UpdateHover(input);

        if (input.PointerWentDown)
        {
            var hit = Raycast(input.PointerDownPosition);
            PressBeganOverUI = hit != null;
            _pressed = hit == null ? WorldTarget(input.PointerDownPosition) : FindHandlerObject(hit.GameObject);
            _lastPosition = input.PointerDownPosition;
            if (_pressed != null)
                Send<IPointerDownHandler>(_pressed, new PointerEvent(input.PointerDownPosition, input.PointerDownPosition, Vector2.Zero));
        }

        if (input.PointerHeld && _pressed != null && input.PointerPosition != _lastPosition)
        {
            var delta = input.PointerPosition - _lastPosition;
            _lastPosition = input.PointerPosition;
            Send<IDragHandler>(_pressed, new PointerEvent(input.PointerPosition, input.PointerDownPosition, delta));
        }

        if (input.PointerReleased)
        {
            var target = _pressed;
            _pressed = null;
            if (target is { IsDestroyed: false })
                Send<IPointerUpHandler>(target, new PointerEvent(input.PointerUpPosition, input.PointerDownPosition, input.PointerUpPosition - _lastPosition));
        }
    }

    // With no element under the pointer, a world object whose collider is under it takes the press (map nodes).
    private GameObject? WorldTarget(Vector2 screen)
    {
        if (_world.MainCamera is not { IsAlive: true } camera) return null;
        var p = camera.ScreenToWorld(new Vector3(screen, 0f));
        _world.Physics.OverlapPoint(new Vector2(p.X, p.Y), _worldHits);
        foreach (var c in _worldHits)
            if (FindHandlerObject(c.GameObject) is { } target) return target;
        return null;
    }

    // One press of a key clicks at most one button, and never one that a click in the same pass just revealed.
    private void ProcessHotkeys(InputState input)
    {
        var count = _buttons.Count;
        var cancel = Focus.CancelPressed;
        var submit = Focus.SubmitUnused;
        for (var i = 0; i < count; i++)
        {
            var b = _buttons[i];
            if ((b.Hotkeys.Length == 0 && b.PadButtons.Length == 0) || !b.IsActiveAndEnabled || !b.Interactable || b.GameObject.IsDestroying) continue;
            var pressed = Key.None;
            foreach (var k in b.Hotkeys)
                if (Triggered(input, k, cancel, submit) && !_keyUsed[(int)k]) { pressed = k; break; }
            var pad = GamepadButton.Count;
            foreach (var p in b.PadButtons)
                if (input.WasGamepadPressed(p) && !_padUsed[(int)p]) { pad = p; break; }
            if ((pressed == Key.None && pad == GamepadButton.Count) || !IsReachable(b)) continue;
            if (pressed != Key.None) _keyUsed[(int)pressed] = true;
            if (pad != GamepadButton.Count) _padUsed[(int)pad] = true;
            b.Click();
        }
    }

    // Esc and Enter stand for cancel and submit, so the pad's B and A (or rebound keys) work those buttons too.
    private bool Triggered(InputState input, Key k, bool cancel, bool submit) => k switch
    {
        Key.Escape => cancel,
        Key.Enter => submit,
        _ => input.WasKeyPressed(k),
    };

    private void UpdateHover(InputState input)
    {
        var previous = Hovered;
        Hovered = null;
        if (input.LastDevice == InputDevice.Pointer)
        {
            var hit = Raycast(input.PointerPosition);
            // Only what presses: the battle's touch pad takes the pointer too, but it is no control.
            if (hit != null && FindHandlerObject(hit.GameObject) is { } h && h.GetComponent<Focusable>() != null
                && (h.GetComponent<Button>() is not { } b || b.Interactable)) Hovered = h;
        }
        if (ReferenceEquals(previous, Hovered)) return;
        previous?.GetComponent<Button>()?.SetHovered(false);
        Hovered?.GetComponent<Button>()?.SetHovered(true);
    }

    // A key may click a button only if a touch at its centre would reach it.
    private bool IsReachable(Button b)
    {
        if (b.Target is null) return true;
        var hit = Raycast(b.Target.Center);
        return hit != null && FindHandlerObject(hit.GameObject) == b.GameObject;
    }

    internal static GameObject? FindHandlerObject(GameObject start)
    {
        // Indexed, not foreach over the interface: the hover runs this every frame and must not allocate.
        for (var t = start.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler or IDragHandler or IPointerUpHandler) return t.GameObject;
        }
        return null;
    }

    internal static void Send<T>(GameObject target, PointerEvent e) where T : class
    {
        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T handler || !comps[i].Enabled) continue;
            switch (handler)
            {
                case IPointerDownHandler d when typeof(T) == typeof(IPointerDownHandler): d.OnPointerDown(e); break;
                case IDragHandler g when typeof(T) == typeof(IDragHandler): g.OnDrag(e); break;
                case IPointerUpHandler u when typeof(T) == typeof(IPointerUpHandler): u.OnPointerUp(e); break;
            }
        }
    }
}
