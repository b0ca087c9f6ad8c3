using Emberfist.Engine.Input;

namespace Emberfist.Engine;

/// <summary>
/// Clicks when the pointer is released over the button it went down on. Keys in <see cref="Hotkeys"/> click it too,
/// but only while nothing covers it (a panel or overlay on top takes the key as it would take the touch).
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler
{
    private readonly List<Action> _onClick = new(1);
    private bool _pressed;
    private bool _interactable = true;

    public static readonly Color PressedTint = new(200, 200, 200);
    public static readonly Color DisabledTint = new(140, 140, 150, 200);

    private bool _hovered;

    /// <summary>The pointer is over it; its face grows a touch.</summary>
    public bool Hovered => _hovered;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            ApplyLook();
        }
    }

    public Key[] Hotkeys { get; set; } = Array.Empty<Key>();

    /// <summary>Pad buttons that click it, under the same rule as the hotkeys.</summary>
    public GamepadButton[] PadButtons { get; set; } = Array.Empty<GamepadButton>();

    /// <summary>The element whose rectangle is the button; by default the image on the same object.</summary>
    public UIElement? Target { get; set; }

    public int ClickCount { get; private set; }

    public void AddListener(Action onClick) => _onClick.Add(onClick);

    public void RemoveAllListeners() => _onClick.Clear();

    protected override void Awake()
    {
        Target ??= GameObject.GetComponent<UIElement>();
        World.UI.RegisterButton(this);
        Focusable.On(GameObject);
        ApplyLook();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!_interactable) return;
        _pressed = true;
        ApplyLook();
    }

    public void OnPointerUp(PointerEvent e)
    {
        var wasPressed = _pressed;
        _pressed = false;
        ApplyLook();
        if (wasPressed && _interactable && (Target?.Contains(e.Position) ?? true)) Click();
    }

    /// <summary>Runs the click handlers, as a tap or a hotkey does.</summary>
    public void Click()
    {
        if (!_interactable || !IsActiveAndEnabled) return;
        ClickCount++;
        for (var i = 0; i < _onClick.Count; i++) _onClick[i]();
    }

    internal void SetHovered(bool on)
    {
        if (_hovered == on) return;
        _hovered = on;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (Target is Image image)
        {
            image.StateTint = !_interactable ? DisabledTint : _pressed ? PressedTint : Color.White;
            image.Highlight = _interactable && _hovered && !_pressed;
        }
    }
}
