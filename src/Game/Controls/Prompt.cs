using System.Globalization;
using Emberfist.Art.Font;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Text;

namespace Emberfist.Controls;

/// <summary>
/// The key written on a control, kept to the device the player last used: the bound key's name on the keyboard, the
/// pad button's glyph on a pad, switching the frame the device changes. A key no pad button stands for drops out of
/// the text on a pad (the focus presses that control instead).
/// </summary>
public sealed class Prompt : Component
{
    public required Label Target { get; set; }

    /// <summary>The key the control was built with; Esc and Enter stand for the Back and Confirm bindings.</summary>
    public Key Key { get; set; }

    /// <summary>The text with {0} where the key goes; a bracketed {0} is dropped when no pad button applies.</summary>
    public string Format { get; set; } = "{0}";

    private InputDevice _shownFor = (InputDevice)(-1);
    private string _shown = "";
    // Each device's text for the key it was made for: a player (or the bot) moving between pad, keys and pointer
    // costs nothing, and a changed binding makes a new one.
    private (GamepadButton? Button, string Text)? _padText;
    private (Key Key, string Text)? _keyText;

    private Language? _language;
    private LanguageInfo? _shownIn;

    protected override void Start() => Refresh(force: true);

    protected override void Update() => Refresh(force: false);

    public void Refresh(bool force)
    {
        var device = World.Input.LastDevice;
        _language ??= Language.Of(World);
        if (!ReferenceEquals(_shownIn, _language.Info))
        {
            // Key names are words too.
            _shownIn = _language.Info;
            _padText = null;
            _keyText = null;
            force = true;
        }
        if (!force && device == _shownFor && Target.Text == _shown) return;
        // A text written anew (another language) brings its own words around the key.
        if (_shown.Length > 0 && Target.Text != _shown)
        {
            Format = FormatOf(Target.Text);
            _padText = null;
            _keyText = null;
        }
        _shownFor = device;
        var map = GameControls.MapOf(World);
        string text;
        if (device == InputDevice.Gamepad)
        {
            var pad = PadFor(map, Key);
            if (_padText is not { } kept || kept.Button != pad)
                _padText = kept = (pad, pad is { } b ? string.Format(CultureInfo.InvariantCulture, Format, PadGlyphs.Text(b)) : Without(Format));
            text = kept.Text;
        }
        else
        {
            var key = KeyFor(map, Key);
            if (_keyText is not { } kept || kept.Key != key)
                _keyText = kept = (key, string.Format(CultureInfo.InvariantCulture, Format, KeyNames.Of(key)));
            text = kept.Text;
        }
        Target.Text = _shown = text;
    }

    public static Key KeyFor(ActionMap map, Key key) => key switch
    {
        Key.Escape => map.KeyOf(GameAction.Back),
        Key.Enter => map.KeyOf(GameAction.Confirm),
        _ => key,
    };

    public static GamepadButton? PadFor(ActionMap map, Key key)
    {
        if (key == Key.Escape) return map.PadOf(GameAction.Back);
        // Enter presses and Space holds the focused control; the pad does both with Confirm.
        if (key is Key.Enter or Key.Space) return map.PadOf(GameAction.Confirm);
        for (var a = GameAction.MoveUp; a < GameAction.Confirm; a++)
            if (map.KeyOf(a) == key) return map.PadOf(a);
        return null;
    }

    private static string Without(string format)
    {
        var open = format.IndexOf("[{0}]", StringComparison.Ordinal);
        if (open >= 0) return format.Remove(open, 5).TrimEnd();
        return format.Replace("{0}", "", StringComparison.Ordinal).Trim();
    }

    /// <summary>Hooks a prompt to a label that names the key: "Back [Esc]" or just "Esc".</summary>
    public static Prompt Attach(Label label, Key key)
    {
        return label.GameObject.AddComponent(new Prompt { Target = label, Key = key, Format = FormatOf(label.Text) });
    }

    private static string FormatOf(string text)
    {
        var open = text.IndexOf('[', StringComparison.Ordinal);
        var close = open >= 0 ? text.IndexOf(']', open) : -1;
        return open >= 0 && close > open ? string.Concat(text.AsSpan(0, open), "[{0}]", text.AsSpan(close + 1)) : "{0}";
    }
}

public static class KeyNames
{
    public static string Of(Key k) => k switch
    {
        Key.Escape => Tr.Get("key.escape"),
        Key.Enter => Tr.Get("key.enter"),
        Key.Space => Tr.Get("key.space"),
        Key.Tab => Tr.Get("key.tab"),
        Key.Backspace => Tr.Get("key.backspace"),
        >= Key.Digit0 and <= Key.Digit9 => ((int)(k - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => Tr.Get("key.shift"),
        Key.LeftAlt => Tr.Get("key.alt"),
        Key.LeftControl => Tr.Get("key.ctrl"),
        Key.PageUp => Tr.Get("key.page_up"),
        Key.PageDown => Tr.Get("key.page_down"),
        Key.Minus => "-",
        Key.Period => ".",
        Key.Delete => Tr.Get("key.delete"),
        _ => k.ToString(),
    };

    public static string Of(GamepadButton b) => b switch
    {
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftTrigger => "LT",
        GamepadButton.RightTrigger => "RT",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => Tr.Get("pad.up"),
        GamepadButton.DPadDown => Tr.Get("pad.down"),
        GamepadButton.DPadLeft => Tr.Get("pad.left"),
        GamepadButton.DPadRight => Tr.Get("pad.right"),
        _ => b.ToString(),
    };
}
