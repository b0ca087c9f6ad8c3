/*
 * Builds the screen for rebinding keys and pad buttons and runs its wait for a new press. Build
 * lays out the rows and leaves them hidden; Open shows them and fills the labels from the bindings
 * held by GameControls. Pressing a cell goes through Wait, after which Update polls the input
 * until a press is bound and Done saves it, or a press on the other device cancels. The page
 * itself holds only the pending action and its labels.
 */
using System.Numerics;
using Emberfist.Art.Font;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Home;

/// <summary>
/// Settings' Controls page: every action with its key and its pad button. Pressing one of them waits for the new key
/// or button (a key press on a pad column, or a pad press on a key column, gives up waiting); a binding another action
/// held is swapped onto it. Each change is saved at once.
/// </summary>
public sealed class ControlsPage : Component
{
    private static readonly Vector2 Center = new(640, 372);

    public required GameObject Root { get; set; }
    public Label Hint { get; set; } = null!;
    /// <summary>
    /// KeyText and PadText are indexed by (int)GameAction and must be equally long, since Refresh
    /// walks KeyText's length and writes both.
    /// </summary>
    public Label[] KeyText { get; set; } = [];
    public Label[] PadText { get; set; } = [];

    /// <summary>
    /// At most one of _forKey and _forPad is set: Wait fills one and clears the other, and both
    /// null means no wait.
    /// </summary>
    private GameAction? _forKey;
    private GameAction? _forPad;
    private long _since;

    public static string IdleHint => Tr.Get("controls.hint.idle");

    public bool IsWaiting => _forKey is not null || _forPad is not null;

    /// <summary>
    /// Null when no live GameControls belongs to this page's world; binding and reset then do
    /// nothing, while Refresh shows the defaults through MapOf.
    /// </summary>
    private GameControls? Controls => GameControls.instance is { IsAlive: true } c && c.World == World ? c : null;

    public void Open()
    {
        Root.SetActive(true);
        Refresh();
    }

    public void Close()
    {
        // Must end the wait here, or KeysSuspended would stay raised after the page is hidden.
        StopWaiting();
        Root.SetActive(false);
    }

    public void WaitForKey(GameAction a) => Wait(a, key: true);

    public void WaitForPad(GameAction a) => Wait(a, key: false);

    public void ResetToDefaults()
    {
        if (Controls is not { } c) return;
        c.Map.ResetToDefaults();
        c.SaveBindings();
        Refresh();
        Hint.Text = Tr.Get("controls.hint.reset");
    }

    private void Wait(GameAction a, bool key)
    {
        _forKey = key ? a : null;
        _forPad = key ? null : a;
        _since = Time.FrameCount;
        // Within this class only StopWaiting lowers this again, so every way out of a wait has to
        // pass through it.
        World.UI.KeysSuspended = true;
        Hint.Text = Tr.Format(key ? "controls.hint.press_key" : "controls.hint.press_pad", ("action", GameActions.Caption(a)));
        (key ? KeyText : PadText)[(int)a].Text = "...";
    }

    private void StopWaiting()
    {
        if (!IsWaiting) return;
        _forKey = _forPad = null;
        World.UI.KeysSuspended = false;
        Hint.Text = IdleHint;
        Refresh();
    }

    protected override void Update()
    {
        // The press that started the wait is not the new binding.
        if (!IsWaiting || Time.FrameCount <= _since || Controls is not { } c) return;
        var input = World.Input;
        if (_forKey is { } ka)
        {
            // The other device is checked first, so a key and a pad button pressed in the same
            // frame cancel instead of binding.
            if (FirstPad(input) is not null) { StopWaiting(); return; }
            if (FirstKey(input) is not { } k) return;
            // BindKey returns null both for a reserved key and for a plain change, so without this
            // test Done would announce a change that never happened. The wait goes on; Escape is
            // not reserved and can be bound.
            if (ActionMap.IsReservedKey(k)) return;
            // With the default keys, pressing B for MoveUp moves W to Bean and returns Bean for
            // the hint.
            var swapped = c.Map.BindKey(ka, k);
            Done(c, ka, swapped);
        }
        else if (_forPad is { } pa)
        {
            if (FirstKey(input) is not null) { StopWaiting(); return; }
            if (FirstPad(input) is not { } b) return;
            // With the default buttons, pressing A for Skill1 moves X to Skill2, while Confirm
            // keeps A because it may share with battle actions.
            var swapped = c.Map.BindPad(pa, b);
            Done(c, pa, swapped);
        }
    }

    private void Done(GameControls c, GameAction a, GameAction? swapped)
    {
        c.SaveBindings();
        // StopWaiting puts the idle hint back, so the result has to be written after it.
        StopWaiting();
        Hint.Text = swapped is { } s
            ? Tr.Format("controls.hint.swapped", ("action", GameActions.Caption(s)))
            : Tr.Format("controls.hint.changed", ("action", GameActions.Caption(a)));
    }

    /// <summary>
    /// Returns the lowest-valued key when several go down in one frame; None and Count are left
    /// out.
    /// </summary>
    private static Key? FirstKey(InputState input)
    {
        for (var k = Key.None + 1; k < Key.Count; k++)
            if (input.WasKeyPressed(k)) return k;
        return null;
    }

    private static GamepadButton? FirstPad(InputState input)
    {
        for (var b = (GamepadButton)0; b < GamepadButton.Count; b++)
            if (input.WasGamepadPressed(b)) return b;
        return null;
    }

    public void Refresh()
    {
        var map = GameControls.MapOf(World);
        for (var i = 0; i < KeyText.Length; i++)
        {
            KeyText[i].Text = KeyNames.Of(map.KeyOf((GameAction)i));
            PadText[i].Text = PadGlyphs.Text(map.PadOf((GameAction)i)) + " " + KeyNames.Of(map.PadOf((GameAction)i));
        }
    }

    public static ControlsPage Build(UiKit ui, GameObject canvas, string name = "Controls")
    {
        var root = UiKit.Node(canvas, name, Vector2.Zero);
        ui.Blocker(root, "Dim");
        ui.Image(root, "Panel", Center, new Vector2(1180, 640), "ui.panel", sliced: true, raycast: true);
        UiKit.Text(root, "Title", new Vector2(640, 92), new Vector2(400, 56), Tr.Say("controls.title"), 40, UiKit.Gold);
        var page = root.AddComponent(new ControlsPage { Root = root });

        const int actions = (int)GameAction.Count;
        // Rounds up so an odd count still fits two columns. With 14 actions it is 7: Pause, index
        // 11, lands in column 1, row 4, at y = 196 + 4 * 56 = 420.
        var perColumn = (actions + 1) / 2;
        page.KeyText = new Label[actions];
        page.PadText = new Label[actions];
        // Cells wide enough for a pad glyph and its name at the largest text size.
        const float first = 78f, pitch = 560f, keyAt = 283f, padAt = 444f, cell = 146f, padCell = 160f;
        for (var col = 0; col < 2; col++)
        {
            var x = first + col * pitch;
            UiKit.Text(root, $"KeyHead{col}", new Vector2(x + keyAt, 146), new Vector2(cell, 30), Tr.Say("controls.key"), 24, new Color(236, 220, 255));
            UiKit.Text(root, $"PadHead{col}", new Vector2(x + padAt, 146), new Vector2(padCell, 30), Tr.Say("controls.pad"), 24, new Color(236, 220, 255));
        }
        for (var i = 0; i < actions; i++)
        {
            // The lambdas below capture this per-row copy; capturing i would leave them all with
            // its final value, Count.
            var a = (GameAction)i;
            var col = i / perColumn;
            var x = first + col * pitch;
            var y = 196f + (i % perColumn) * 56f;
            UiKit.Text(root, a + "Caption", new Vector2(x + 100, y), new Vector2(200, 40), Tr.Say(() => GameActions.Caption(a)), 24, align: TextAlign.Left);
            var key = ui.Button(root, a + "Key", new Vector2(x + keyAt, y), new Vector2(cell, 48), "", () => page.WaitForKey(a), "ui.button", 24);
            page.KeyText[i] = UiKit.Text(key.GameObject, "Caption", Vector2.Zero, new Vector2(cell - 6, 40), "", 24);
            var pad = ui.Button(root, a + "Pad", new Vector2(x + padAt, y), new Vector2(padCell, 48), "", () => page.WaitForPad(a), "ui.button", 24);
            page.PadText[i] = UiKit.Text(pad.GameObject, "Caption", Vector2.Zero, new Vector2(padCell - 6, 40), "", 24);
            if (i == 0) Focusable.On(key.GameObject).Default = true;
        }
        page.Hint = UiKit.Text(root, "Hint", new Vector2(640, 598), new Vector2(900, 32), Tr.Say(() => IdleHint), 24, UiKit.Gold);
        // Two lines tall inside their frames, for a longer language's caption.
        ui.Button(root, "Reset", new Vector2(500, 650), new Vector2(310, 60), Tr.Say("controls.reset"), page.ResetToDefaults, "ui.button.red", 24);
        ui.Button(root, "Back", new Vector2(780, 650), new Vector2(220, 60), Tr.Say("common.back_esc"), page.Close, "ui.button", 24, Key.Escape);
        // The binding labels are still blank here; Open fills them through Refresh.
        root.SetActive(false);
        return page;
    }
}
