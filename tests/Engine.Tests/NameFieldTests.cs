/*
 * Drives a NameField by keyboard and gamepad and checks its text, its callbacks and its hold on
 * the keys. Open builds a world with a field already editing and collects accepted and cancelled
 * calls in one list; Type then feeds it keys, one frame per key. While a field edits, the world's
 * UI keeps keys from other controls, and accepting, cancelling or destroying the field must end
 * that.
 */
using System.Numerics;
using Emberfist.Engine.Input;

namespace Emberfist.Engine.Tests;

public sealed class NameFieldTests
{
    private static (TestWorld T, NameField Field, List<string> Said) Open(string offered)
    {
        var t = new TestWorld();
        var canvas = t.Spawn("canvas", new Canvas());
        var go = t.World.CreateObject("field", canvas.Transform);
        go.Transform.LocalPosition = new Vector3(640, 360, 0);
        var field = go.AddComponent(new NameField { Size = new Vector2(600, 60) });
        var said = new List<string>();
        field.OnAccepted(name => said.Add("accepted " + name));
        field.OnCancelled(() => said.Add("cancelled"));
        t.Step();
        field.Begin(offered);
        // Begin gets a frame of its own, because a field does not read the press of the frame in
        // which it was opened. Keys sent by the caller therefore count from the first one.
        t.Step();
        return (t, field, said);
    }

    // "Shift+K" taps K with a shift held.
    private static void Type(TestWorld t, string keys)
    {
        foreach (var token in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var shift = token.StartsWith("Shift+", StringComparison.Ordinal);
            // "Shift+" is six characters long, so "Shift+B" leaves "B".
            var key = Enum.Parse<Key>(shift ? token[6..] : token);
            // Shift goes down before the tap and comes up only after the step, so it is held in
            // the frame that reads the key.
            if (shift) t.World.Input.KeyDown(Key.LeftShift);
            t.World.Input.TapKey(key);
            t.Step();
            if (shift) t.World.Input.KeyUp(Key.LeftShift);
        }
    }

    /// <summary>
    /// The caret starts at the end of the offered text. For "abc", two Lefts put it between a and
    /// b, and Delete takes the b after it; one Left puts it before c, and Backspace takes the b
    /// before it. Moves past either end stop there, so three Lefts and three Rights on "ab" finish
    /// at the end and C gives "abc".
    /// </summary>
    [Theory]
    [InlineData("clip", "Backspace Backspace", "cl")]
    [InlineData("", "A Shift+B Digit1 Minus Shift+Minus Period", "aB1-_.")]
    [InlineData("ab", "Home X End Y", "xaby")]
    [InlineData("abc", "Left Left Delete", "ac")]
    [InlineData("abc", "Left Backspace", "ac")]
    [InlineData("ab", "Left Left Left Backspace Right Right Right C", "abc")]
    [InlineData("ab", "Shift+Digit1 Shift+Period Space Tab Up Down", "ab")]
    [InlineData("ab", "Delete", "ab")]
    // What is offered keeps only the letters the box takes.
    [InlineData("my clip/../x!", "", "myclip..x")]
    public void Keys_type_and_edit_the_name_at_the_caret(string offered, string keys, string expected)
    {
        var (t, field, said) = Open(offered);

        Type(t, keys);

        Assert.Equal(expected, field.Text);
        Assert.True(field.Editing);
        Assert.Empty(said);
    }

    [Fact]
    public void The_name_stops_growing_at_its_cap()
    {
        var (t, field, _) = Open(new string('a', 64));

        // Typing is tried at the end and at the start. An insert at the start that pushed the last
        // letter out would show as a leading c.
        Type(t, "B Home C");

        Assert.Equal(new string('a', 64), field.Text);
    }

    [Theory]
    [InlineData("Enter", "accepted clip-7")]
    [InlineData("Escape", "cancelled")]
    [InlineData("A", "accepted clip-7")]
    [InlineData("B", "cancelled")]
    public void Enter_or_pad_A_accepts_the_name_shown_and_Esc_or_pad_B_cancels(string press, string outcome)
    {
        var (t, field, said) = Open("clip-7");

        // "A" and "B" in the test data mean gamepad buttons, not the letter keys, which would type
        // into the name instead.
        if (press is "A" or "B") t.World.Input.TapGamepad(0, press == "A" ? GamepadButton.A : GamepadButton.B);
        else t.World.Input.TapKey(Enum.Parse<Key>(press));
        t.Step();

        Assert.Equal([outcome], said);
        Assert.False(field.Editing);
        Assert.False(t.World.UI.KeysSuspended);
    }

    [Fact]
    public void While_it_edits_no_other_control_takes_the_keys_and_the_press_that_opened_it_is_not_read()
    {
        var t = new TestWorld();
        var canvas = t.Spawn("canvas", new Canvas());
        var field = t.World.CreateObject("field", canvas.Transform).AddComponent(new NameField());
        var saved = new List<string>();
        field.OnAccepted(saved.Add);
        var buttonObject = t.World.CreateObject("save", canvas.Transform);
        buttonObject.Transform.LocalPosition = new Vector3(640, 600, 0);
        buttonObject.AddComponent(new Image());
        // The button shares Enter and A with the field, so each key would show at once in
        // ClickCount if it got past the editing.
        var button = buttonObject.AddComponent(new Button { Hotkeys = [Key.Enter, Key.A] });
        button.AddListener(() => field.Begin("first"));
        t.Step();

        // This Enter clicks the button, whose listener calls Begin. Had the field read the same
        // press, it would have accepted "first" and stopped editing.
        Type(t, "Enter");
        Assert.True(field.Editing);
        Assert.Equal(1, button.ClickCount);
        Type(t, "A Enter");

        // The button's own keys typed a letter and then accepted the name instead of clicking it again.
        Assert.Equal(1, button.ClickCount);
        Assert.Equal(["firsta"], saved);
        // Editing is over, so Enter belongs to the button again and opens the field a second time.
        Type(t, "Enter");
        Assert.Equal(2, button.ClickCount);
    }

    [Fact]
    public void A_name_the_check_refuses_stays_open_with_the_reason_until_it_is_mended()
    {
        var (t, field, said) = Open("con");
        // Check returns the reason for a refusal, or null to let the name pass.
        field.Check = name => name == "con" ? "kept by the system" : null;

        Type(t, "Enter");
        Assert.Equal(("kept by the system", true), (field.Problem, field.Editing));
        // Typing changes the text to "conx" and clears the old reason without waiting for another
        // Enter.
        Type(t, "X");
        Assert.Null(field.Problem);
        Type(t, "Enter");

        // The single entry shows that the refused try raised neither callback.
        Assert.Equal(["accepted conx"], said);
    }

    [Fact]
    public void An_empty_name_is_not_accepted()
    {
        var (t, field, said) = Open("");

        Type(t, "Enter");

        Assert.True(field.Editing);
        Assert.Empty(said);
    }

    [Fact]
    public void Backspace_held_repeats_after_a_pause()
    {
        var (t, field, _) = Open("abcdefgh");

        t.World.Input.KeyDown(Key.Backspace);
        t.Step(1);
        Assert.Equal("abcdefg", field.Text);
        t.Step(20);
        Assert.Equal("abcdefg", field.Text);
        // Held 24 frames in all, then one more every 3: at 24, 27 and 30.
        t.Step(10);
        t.World.Input.KeyUp(Key.Backspace);
        t.Step(10);

        // Eight letters less one for the press and three repeats leave four. The ten frames after
        // the release remove none.
        Assert.Equal("abcd", field.Text);
    }

    [Fact]
    public void A_destroyed_field_gives_the_keys_back()
    {
        var (t, field, _) = Open("x");

        t.World.Destroy(field.GameObject);
        // The field is destroyed in the middle of an edit, so neither accepting nor cancelling can
        // have released the keys.
        t.Step();

        Assert.False(t.World.UI.KeysSuspended);
    }
}
