/*
 * Plays the shipped home screen through its settings, Controls page and spin panel, using
 * simulated keys and pad buttons. OpenHome builds the world and clears the first-day popups, after
 * which Tap and Pad send one press and step two frames, so each check sees a settled screen. Focus
 * decides what Enter or A acts on, so the tests track it by object name with Focused and FocusOn.
 * Rebinding is checked in three places: the labels, the stored profile values and the live binding
 * map.
 */
using Emberfist.Art.Font;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Home;
using Emberfist.Profile;

namespace Emberfist.Tests.Controls;

/// <summary>The Controls page on the real home screen, worked by keys and a pad as a player would.</summary>
public class ControlsPageTests
{
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    private static GameTestWorld OpenHome(Action<GameTestWorld>? before = null)
    {
        var t = new GameTestWorld();
        before?.Invoke(t);
        // Opening by index needs a definition in each of the six slots; the ones other than Home
        // are empty, so leaving this screen loads nothing else.
        var scenes = Enumerable.Range(0, 6).Select(i => i == SceneIndex.Home
            ? HomeScene.Definition(ShippedContent.Value)
            : new SceneDefinition("Scene" + i, _ => { })).ToArray();
        t.World.Scenes.Register(scenes);
        // The controls are set up before the scene opens, so the home screen is built with its
        // bindings already in place.
        GameControls.Ensure(t.World);
        t.World.Scenes.Open(SceneIndex.Home);
        t.Step(2);
        // Claim the first day and close the calendar.
        Tap(t, Key.Enter);
        Tap(t, Key.Escape);
        return t;
    }

    private static void Tap(GameTestWorld t, Key key)
    {
        t.World.Input.TapKey(key);
        t.Step(2);
    }

    private static void Pad(GameTestWorld t, GamepadButton b)
    {
        t.World.Input.TapGamepad(0, b);
        t.Step(2);
    }

    private static string Focused(GameTestWorld t) => t.World.UI.Focus.Current?.GameObject.Name ?? "none";

    private static void FocusOn(GameTestWorld t, string name, Key step)
    {
        // Stops as soon as the name matches, so an already focused target costs no press. The cap
        // of 12 presses ends the loop when the target can't be reached, and the assert then
        // reports where the focus stands.
        for (var i = 0; i < 12 && Focused(t) != name; i++) Tap(t, step);
        Assert.Equal(name, Focused(t));
    }

    // Inside the settings, since other panels have buttons of the same names.
    private static Label Text(GameTestWorld t, string button)
    {
        // Searches the settings panel first and falls back to the Controls page, so a name found
        // in both gives the settings one.
        var go = Under(t.World.Find("Setting")!, button) ?? Under(t.World.Find("Controls")!, button);
        return go!.GetComponentInChildren<Label>()!;
    }

    /// <summary>
    /// Depth-first search that also tests the root itself and returns the first match, or null when
    /// the branch has none. It visits inactive children too, as it never looks at their state.
    /// </summary>
    private static Engine.GameObject? Under(Engine.GameObject root, string name)
    {
        if (root.Name == name) return root;
        foreach (var child in root.Transform.Children)
            if (Under(child.GameObject, name) is { } hit) return hit;
        return null;
    }

    [Fact]
    public void Rebinding_by_keys_swaps_saves_and_resets()
    {
        using var t = OpenHome();
        Tap(t, Key.S);
        FocusOn(t, "ControlsButton", Key.Down);
        Tap(t, Key.Enter);
        Assert.True(t.World.Find("Controls")!.ActiveInHierarchy);
        Assert.Equal("MoveUpKey", Focused(t));

        // Skill 1's key: the page waits, T (the transformation's) comes in, the transformation gets 1.
        FocusOn(t, "Skill1Key", Key.Down);
        Tap(t, Key.Enter);
        Assert.Equal("...", Text(t, "Skill1Key").Text);
        Tap(t, Key.T);
        Assert.Equal("T", Text(t, "Skill1Key").Text);
        Assert.Equal("1", Text(t, "TransformKey").Text);
        // Bindings are stored as the key's enum number under the action's name, and both sides of
        // the swap must be saved.
        Assert.Equal((int)Key.T, t.Store.GetInt(ProfileKeys.BindKey("Skill1")));
        Assert.Equal((int)Key.Digit1, t.Store.GetInt(ProfileKeys.BindKey("Transform")));

        // Esc while waiting is taken as the new key, never as closing the page.
        Tap(t, Key.Enter);
        Tap(t, Key.Escape);
        Assert.True(t.World.Find("Controls")!.ActiveInHierarchy);
        // Esc was Back's key, so the same swap rule hands Back the T that Skill 1 held until now.
        Assert.Equal("Esc", Text(t, "Skill1Key").Text);
        Assert.Equal("T", Text(t, "BackKey").Text);
        // Menu navigation has to follow the rebinding as well: T alone now cancels, and Esc no
        // longer does.
        Assert.Equal(new[] { Key.T }, t.World.UI.Focus.Bindings.Cancel);

        var reset = Under(t.World.Find("Controls")!, "Reset")!.GetComponent<Button>()!;
        reset.Click();
        t.Step();
        Assert.Equal("1", Text(t, "Skill1Key").Text);
        Assert.Equal((int)Key.Escape, t.Store.GetInt(ProfileKeys.BindKey("Back")));

        // Back to Esc: it closes the page, then the settings.
        Tap(t, Key.Escape);
        Assert.False(t.World.Find("Controls")!.ActiveInHierarchy);
        Assert.True(t.World.Find("Setting")!.ActiveInHierarchy);
        Assert.Equal("ControlsButton", Focused(t));
    }

    [Fact]
    public void A_pad_rebinds_its_buttons_and_the_prompts_follow_the_device()
    {
        using var t = OpenHome();
        // Settings by pad: from Play to the settings button and in.
        var settings = t.World.Find("SettingButton")!.GetComponent<Focusable>()!;
        t.World.UI.Focus.Set(settings);
        Pad(t, GamepadButton.A);
        Assert.True(t.World.Find("Setting")!.ActiveInHierarchy);
        var close = Text(t, "Close");
        // The last press came from the pad, so the prompt names the pad's button instead of a key.
        Assert.Equal("Close [" + PadGlyphs.Text(GamepadButton.B) + "]", close.Text);

        // Walks with the pad rather than FocusOn, whose key presses would switch the prompts to
        // the keyboard.
        for (var i = 0; i < 12 && Focused(t) != "ControlsButton"; i++) Pad(t, GamepadButton.DPadDown);
        Pad(t, GamepadButton.A);
        Assert.Equal("MoveUpKey", Focused(t));
        // Traces the page's grid: each row holds a key cell and a pad cell for two actions side by
        // side, so three steps right cross from MoveUpKey to Skill4Pad, and Down stays in that
        // column.
        foreach (var (step, expected) in new[]
        {
            (GamepadButton.DPadRight, "MoveUpPad"), (GamepadButton.DPadRight, "Skill4Key"), (GamepadButton.DPadRight, "Skill4Pad"),
            (GamepadButton.DPadDown, "Skill5Pad"), (GamepadButton.DPadDown, "BeanPad"),
        })
        {
            Pad(t, step);
            Assert.Equal(expected, Focused(t));
        }
        Pad(t, GamepadButton.A);
        Pad(t, GamepadButton.Y);
        var map = GameControls.MapOf(t.World);
        Assert.Equal(GamepadButton.Y, map.PadOf(GameAction.Bean));
        // The other half of the swap: when Y goes to Bean, Skill 3 must end up with LeftTrigger.
        Assert.Equal(GamepadButton.LeftTrigger, map.PadOf(GameAction.Skill3));

        // A key press switches every prompt back to keys at once.
        t.World.Input.TapKey(Key.Tab);
        t.Step();
        Assert.Equal("Close [Esc]", close.Text);
    }

    [Fact]
    public void The_spin_charges_while_A_is_held_and_turns_when_it_is_let_go()
    {
        using var t = OpenHome();
        t.World.UI.Focus.Set(t.World.Find("SpinButton")!.GetComponent<Focusable>());
        Pad(t, GamepadButton.A);
        Assert.Equal("Play", Focused(t));
        var play = t.World.FindComponent<Emberfist.Rewards.Spin.SpinPlayButton>()!;
        var spin = Emberfist.Rewards.Spin.SpinManager.instance!;

        // Pressed without a release, unlike Pad, so the button stays down through the 40 frames
        // and the wheel must not start yet.
        t.World.Input.GamepadDown(0, GamepadButton.A);
        t.Step(40);
        Assert.True(play.IsHeld);
        Assert.False(spin.IsBusy);
        t.World.Input.GamepadUp(0, GamepadButton.A);
        t.Step(2);
        Assert.False(play.IsHeld);
        Assert.True(spin.IsBusy);
    }
}
