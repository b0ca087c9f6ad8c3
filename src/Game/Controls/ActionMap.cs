using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;
using Emberfist.Profile;

namespace Emberfist.Controls;

/// <summary>
/// One key and one pad button per action, stored in the profile. Binding a key or button another action holds gives
/// that action the old one, so nothing is ever left unbound. Keys are all distinct; on a pad, Confirm may share a
/// button with a battle action (A confirms in menus and casts in battle, where nothing has focus). The arrows, the d-pad and the left
/// stick always move as well; they are not bindable, so menus can always be worked.
/// </summary>
public sealed class ActionMap
{
    private const int Actions = (int)GameAction.Count;

    private static readonly Key[] DefaultKeys =
    [
        Key.W, Key.S, Key.A, Key.D,
        Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5,
        Key.B, Key.T, Key.P,
        Key.Enter, Key.Escape,
    ];

    private static readonly GamepadButton[] DefaultPads =
    [
        GamepadButton.DPadUp, GamepadButton.DPadDown, GamepadButton.DPadLeft, GamepadButton.DPadRight,
        GamepadButton.X, GamepadButton.A, GamepadButton.Y, GamepadButton.RightShoulder, GamepadButton.LeftShoulder,
        GamepadButton.LeftTrigger, GamepadButton.RightTrigger, GamepadButton.Start,
        GamepadButton.A, GamepadButton.B,
    ];

    private readonly Key[] _keys = (Key[])DefaultKeys.Clone();
    private readonly GamepadButton[] _pads = (GamepadButton[])DefaultPads.Clone();

    public Key KeyOf(GameAction a) => _keys[(int)a];

    public GamepadButton PadOf(GameAction a) => _pads[(int)a];

    public static Key DefaultKey(GameAction a) => DefaultKeys[(int)a];

    public static GamepadButton DefaultPad(GameAction a) => DefaultPads[(int)a];

    /// <summary>Keys that stay the menus' own whatever is bound, so a player can never lock themselves out.</summary>
    public static bool IsReservedKey(Key k) => k is Key.Up or Key.Down or Key.Left or Key.Right or Key.None or Key.Count or Key.F11;

    public bool WasPressed(InputState input, GameAction a) => input.WasKeyPressed(KeyOf(a)) || input.WasGamepadPressed(PadOf(a));

    public bool IsHeld(InputState input, GameAction a) => input.IsKeyDown(KeyOf(a)) || input.IsGamepadDown(PadOf(a));

    /// <summary>Binds the key, swapping with the action of the same group that held it. Returns that action, if any.</summary>
    public GameAction? BindKey(GameAction a, Key key)
    {
        if (IsReservedKey(key)) return null;
        var old = _keys[(int)a];
        GameAction? swapped = null;
        for (var i = 0; i < Actions; i++)
        {
            var other = (GameAction)i;
            if (other == a || _keys[i] != key) continue;
            _keys[i] = old;
            swapped = other;
        }
        _keys[(int)a] = key;
        return swapped;
    }

    public GameAction? BindPad(GameAction a, GamepadButton button)
    {
        if (button is < 0 or >= GamepadButton.Count) return null;
        var old = _pads[(int)a];
        GameAction? swapped = null;
        for (var i = 0; i < Actions; i++)
        {
            var other = (GameAction)i;
            if (other == a || !PadsClash(a, other) || _pads[i] != button) continue;
            _pads[i] = old;
            swapped = other;
        }
        _pads[(int)a] = button;
        return swapped;
    }

    // Only Confirm lives in menus alone; Back also pauses a battle, so it clashes with everything.
    private static bool PadsClash(GameAction a, GameAction b) =>
        (a != GameAction.Confirm || GameActions.Group(b) != ActionGroup.Battle) && (b != GameAction.Confirm || GameActions.Group(a) != ActionGroup.Battle);

    public void ResetToDefaults()
    {
        DefaultKeys.CopyTo(_keys, 0);
        DefaultPads.CopyTo(_pads, 0);
    }

    public void Save(IKeyValueStore store)
    {
        for (var i = 0; i < Actions; i++)
        {
            store.SetInt(ProfileKeys.BindKey(((GameAction)i).ToString()), (int)_keys[i]);
            store.SetInt(ProfileKeys.BindPad(((GameAction)i).ToString()), (int)_pads[i]);
        }
    }

    /// <summary>
    /// Reads the stored bindings. A value that is no key or button, or that would leave two actions of a group on one
    /// key, puts that action (or the clashing group) back to its default and says so in the log.
    /// </summary>
    public static ActionMap Load(IKeyValueStore store, ILog log)
    {
        var map = new ActionMap();
        for (var i = 0; i < Actions; i++)
        {
            var a = (GameAction)i;
            var keyName = ProfileKeys.BindKey(a.ToString());
            if (store.HasKey(keyName))
            {
                var k = (Key)store.GetInt(keyName);
                if (Enum.IsDefined(k) && !IsReservedKey(k)) map._keys[i] = k;
                else log.Write($"controls: stored key {(int)k} for {a} is no key; using {DefaultKeys[i]}");
            }
            var padName = ProfileKeys.BindPad(a.ToString());
            if (store.HasKey(padName))
            {
                var p = (GamepadButton)store.GetInt(padName);
                if (Enum.IsDefined(p) && p != GamepadButton.Count) map._pads[i] = p;
                else log.Write($"controls: stored pad button {(int)p} for {a} is no button; using {DefaultPads[i]}");
            }
        }
        map.MendClashes(log);
        return map;
    }

    private void MendClashes(ILog log)
    {
        if (Enumerable.Range(0, Actions).Select(i => _keys[i]).Distinct().Count() != Actions)
        {
            log.Write("controls: two actions share a key; keys back to their defaults");
            DefaultKeys.CopyTo(_keys, 0);
        }
        for (var i = 0; i < Actions; i++)
            for (var j = i + 1; j < Actions; j++)
            {
                if (_pads[i] != _pads[j] || !PadsClash((GameAction)i, (GameAction)j)) continue;
                log.Write("controls: two actions share a pad button; pad buttons back to their defaults");
                DefaultPads.CopyTo(_pads, 0);
                return;
            }
    }

    /// <summary>Confirm and Back drive the engine's focus: press and cancel, by key and by pad.</summary>
    public void ApplyTo(FocusBindings focus)
    {
        focus.Submit = [KeyOf(GameAction.Confirm)];
        focus.Cancel = [KeyOf(GameAction.Back)];
        focus.PadSubmit = [PadOf(GameAction.Confirm)];
        focus.PadCancel = [PadOf(GameAction.Back)];
    }
}
