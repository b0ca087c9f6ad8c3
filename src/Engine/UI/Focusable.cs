using System.Numerics;

namespace Emberfist.Engine;

/// <summary>
/// Something the keys or a pad can move to and press. Buttons and sliders carry one by themselves; anything else
/// (a map node in the world) adds one with <see cref="Bounds"/> giving its rectangle on screen.
/// </summary>
public sealed class Focusable : Component
{
    /// <summary>The rectangle; by default the element on the same object.</summary>
    public UIElement? Element { get; set; }

    /// <summary>Centre and size in canvas pixels, for a focusable that is not an element.</summary>
    public Func<(Vector2 Center, Vector2 Size)>? Bounds { get; set; }

    /// <summary>Taken first when focus comes to the screen or panel it is on.</summary>
    public bool Default { get; set; }

    /// <summary>Left out of navigation (battle controls that have their own keys).</summary>
    public bool Skip { get; set; }

    /// <summary>Left and right change the value instead of moving the focus.</summary>
    public Action<int>? Adjust { get; set; }

    /// <summary>Replaces the press (a pointer down and up at the centre) that Enter or A gives.</summary>
    public Action? Submit { get; set; }

    internal long Sequence;

    public Vector2 Center => Bounds?.Invoke().Center ?? Element?.Center ?? new Vector2(Transform.Position.X, Transform.Position.Y);

    public Vector2 Size => Bounds?.Invoke().Size ?? Element?.ScaledSize ?? Vector2.Zero;

    internal bool CanFocus =>
        !Skip && IsActiveAndEnabled && !GameObject.IsDestroying && (GameObject.GetComponent<Button>() is not { } b || b.Interactable);

    protected override void Awake()
    {
        if (Bounds is null) Element ??= GameObject.GetComponent<UIElement>();
        World.UI.Focus.Register(this);
    }

    /// <summary>Makes sure the object has one, returning it.</summary>
    public static Focusable On(GameObject go) => go.GetComponent<Focusable>() ?? go.AddComponent(new Focusable());
}
