/*
 * Turns presses, drags and focus steps into a value within MinValue and MaxValue, and draws it as
 * a track, fill and handle. Input goes through Value to Set, which clamps it, drops repeats and
 * tells the listeners; SetValueWithoutNotify takes the same path silently. Drawing reads the value
 * back as a share of the range. Set the limits before the value, since changing a limit does not
 * clamp it again.
 */
using System.Numerics;

namespace Emberfist.Engine;

/// <summary>A horizontal slider: a track, the filled part up to the value, and a round handle.</summary>
public sealed class Slider : UIElement, IPointerDownHandler, IDragHandler
{
    private readonly List<Action<float>> _onValueChanged = new(1);
    private float _value = 1f;

    public Slider() => RaycastTarget = true;

    /// <summary>Steps a key or the pad moves it, over the whole range.</summary>
    public int KeySteps { get; set; } = 10;

    protected override void Awake()
    {
        var focus = Focusable.On(GameObject);
        // Only empty slots are filled, so handlers already set on the Focusable stay.
        focus.Adjust ??= Step;
        focus.Submit ??= static () => { };
    }

    // Whole steps of the range, so steps land on the ends exactly.
    public void Step(int steps)
    {
        // Rounding snaps a dragged value to a step first: 0.34 of ten steps is 3, and one step up
        // gives 0.4. KeySteps must be above zero, as it divides below.
        var at = Math.Clamp((int)MathF.Round(NormalizedValue * KeySteps) + steps, 0, KeySteps);
        Value = MinValue + (MaxValue - MinValue) * at / KeySteps;
    }

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;

    /// <summary>Setting a different value notifies the listeners, as a drag does.</summary>
    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public Sprite? TrackSprite { get; set; }
    public Sprite? FillSprite { get; set; }
    public Sprite? HandleSprite { get; set; }
    public Color TrackColor { get; set; } = new(40, 44, 60);
    public Color FillColor { get; set; } = new(255, 190, 60);
    public Color HandleColor { get; set; } = Color.White;
    public float HandleSize { get; set; } = 36f;

    public void AddListener(Action<float> onChanged) => _onValueChanged.Add(onChanged);

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 p)
    {
        var size = ScaledSize;
        var left = Center.X - size.X * 0.5f;
        // With the left edge at 100 and a width of 200, a pointer at 150 gives 0.25; one dragged
        // past an end stays at that end.
        var t = size.X > 0 ? Math.Clamp((p.X - left) / size.X, 0f, 1f) : 0f;
        Value = MinValue + t * (MaxValue - MinValue);
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws when MinValue is above MaxValue, so the limits must be in order.
        var v = Math.Clamp(value, MinValue, MaxValue);
        if (v == _value) return;
        // Stored before the listeners run, so one that reads Value sees the new one, and one that
        // sets it again stops at the test above.
        _value = v;
        if (!notify) return;
        for (var i = 0; i < _onValueChanged.Count; i++) _onValueChanged[i](v);
    }

    public override void Draw(DrawList list)
    {
        var size = ScaledSize;
        var topLeft = TopLeft;
        var trackHeight = size.Y * 0.35f;
        var trackTop = new Vector2(topLeft.X, Center.Y - trackHeight * 0.5f);
        DrawPart(list, TrackSprite, trackTop, new Vector2(size.X, trackHeight), TrackColor, 1f);
        // Drawn after the track over the same rectangle, so it covers the left part up to the
        // value.
        DrawPart(list, FillSprite ?? TrackSprite, trackTop, new Vector2(size.X, trackHeight), FillColor, NormalizedValue);
        var handleCenter = new Vector2(topLeft.X + size.X * NormalizedValue, Center.Y);
        var hs = new Vector2(HandleSize, HandleSize);
        if (HandleSprite != null) list.Sprite(HandleSprite, handleCenter, hs, new Vector2(0.5f, 0.5f), 0f, HandleColor);
        else list.Rect(handleCenter - hs * 0.5f, hs, HandleColor);
    }

    private static void DrawPart(DrawList list, Sprite? sprite, Vector2 topLeft, Vector2 size, Color color, float fill)
    {
        if (fill <= 0f) return;
        if (sprite is null)
        {
            list.Rect(topLeft, new Vector2(size.X * fill, size.Y), color);
            return;
        }
        ref var c = ref list.Add(DrawKind.Sprite);
        c.Sprite = sprite;
        c.Position = topLeft + size * 0.5f;
        c.Size = size;
        c.Pivot = new Vector2(0.5f, 0.5f);
        c.Color = color;
        c.Fill = fill;
        c.Sliced = true;
    }
}
