/*
 * Checks the map from game actions to keys and pad buttons: rebinding, resetting, saving and
 * loading. BindKey and BindPad give the newcomer the input it asks for and hand its old one to the
 * previous holder, returning that action. Load starts from what the store holds and repairs bad
 * values, writing to the log as it does. AssertNoClash states the rule that every swap must keep.
 */
using Emberfist.Controls;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;
using Emberfist.Profile;

namespace Emberfist.Tests.Controls;

public class ActionMapTests
{
    [Fact]
    public void A_taken_key_is_swapped_onto_the_action_that_held_it_and_nothing_is_left_unbound()
    {
        var map = new ActionMap();
        // Skill1 starts on Digit1 and Transform on T, so the two simply trade places.
        var swapped = map.BindKey(GameAction.Skill1, Key.T);

        Assert.Equal(GameAction.Transform, swapped);
        Assert.Equal(Key.T, map.KeyOf(GameAction.Skill1));
        Assert.Equal(Key.Digit1, map.KeyOf(GameAction.Transform));
        AssertNoClash(map);
    }

    [Fact]
    public void Pad_buttons_swap_within_a_group_only_so_A_can_confirm_in_menus_and_cast_in_battle()
    {
        var map = new ActionMap();
        Assert.Equal(GamepadButton.A, map.PadOf(GameAction.Confirm));
        Assert.Equal(GamepadButton.A, map.PadOf(GameAction.Skill2));

        // Bean moves from LeftTrigger to X, and Skill1, which held X, gets LeftTrigger. Confirm
        // keeps A throughout, though Skill2 has it too.
        var swapped = map.BindPad(GameAction.Bean, GamepadButton.X);
        Assert.Equal(GameAction.Skill1, swapped);
        Assert.Equal(GamepadButton.LeftTrigger, map.PadOf(GameAction.Skill1));
        Assert.Equal(GamepadButton.A, map.PadOf(GameAction.Confirm));
        AssertNoClash(map);
    }

    [Fact]
    public void The_arrows_cannot_be_taken_so_menus_always_work()
    {
        var map = new ActionMap();
        // Null here means refused and not merely that nobody held the key, as Skill1 is still on
        // Digit1 afterwards.
        Assert.Null(map.BindKey(GameAction.Skill1, Key.Up));
        Assert.Equal(Key.Digit1, map.KeyOf(GameAction.Skill1));
    }

    [Fact]
    public void Reset_brings_back_every_default()
    {
        var map = new ActionMap();
        map.BindKey(GameAction.Back, Key.Backspace);
        map.BindPad(GameAction.Pause, GamepadButton.Back);
        map.BindKey(GameAction.MoveUp, Key.I);
        map.ResetToDefaults();
        // Walks the enum by number, so the actions must run from 0 without gaps and Count must
        // stay last; a new action is then covered too.
        for (var a = (GameAction)0; a < GameAction.Count; a++)
        {
            Assert.Equal(ActionMap.DefaultKey(a), map.KeyOf(a));
            Assert.Equal(ActionMap.DefaultPad(a), map.PadOf(a));
        }
    }

    [Fact]
    public void Saved_bindings_read_back_as_they_were()
    {
        var store = new MemoryKeyValueStore();
        var map = new ActionMap();
        map.BindKey(GameAction.Skill3, Key.J);
        map.BindPad(GameAction.Transform, GamepadButton.RightStick);
        map.BindKey(GameAction.Back, Key.Backspace);
        map.Save(store);

        var log = new MemoryLog();
        var back = ActionMap.Load(store, log);
        for (var a = (GameAction)0; a < GameAction.Count; a++)
        {
            Assert.Equal(map.KeyOf(a), back.KeyOf(a));
            Assert.Equal(map.PadOf(a), back.PadOf(a));
        }
        // A log line would mean that Load took one of these good values for damage.
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The bad keys are a number with no key, zero, and an arrow, which is reserved for menus. The
    /// bad buttons are a negative number and Count, which is one past the last button.
    /// </summary>
    [Theory]
    [InlineData("BindKeySkill2", 9999, "no key")]
    [InlineData("BindKeySkill2", 0, "no key")]
    [InlineData("BindKeySkill2", (int)Key.Left, "no key")]
    [InlineData("BindPadSkill2", -3, "no button")]
    [InlineData("BindPadSkill2", (int)GamepadButton.Count, "no button")]
    public void A_damaged_binding_falls_back_to_its_default_with_a_log_line(string key, int value, string said)
    {
        var store = new MemoryKeyValueStore();
        // Saves a full set of defaults first, so the one value overwritten below is the only thing
        // wrong.
        new ActionMap().Save(store);
        store.SetInt(key, value);
        var log = new MemoryLog();

        var map = ActionMap.Load(store, log);

        Assert.Equal(Key.Digit2, map.KeyOf(GameAction.Skill2));
        Assert.Equal(GamepadButton.A, map.PadOf(GameAction.Skill2));
        Assert.Contains(log.Lines, l => l.Contains("Skill2", StringComparison.Ordinal) && l.Contains(said, StringComparison.Ordinal));
    }

    [Fact]
    public void Stored_keys_that_clash_go_back_to_defaults_and_the_pad_keeps_its_own()
    {
        var store = new MemoryKeyValueStore();
        // Bean isn't stored and so keeps its default B, which makes this a clash. All keys then go
        // back to defaults, even Back's harmless Backspace, while the pad's bindings are judged
        // apart and stay.
        store.SetInt(ProfileKeys.BindKey(nameof(GameAction.Skill1)), (int)Key.B);
        store.SetInt(ProfileKeys.BindKey(nameof(GameAction.Back)), (int)Key.Backspace);
        store.SetInt(ProfileKeys.BindPad(nameof(GameAction.Bean)), (int)GamepadButton.RightStick);
        var log = new MemoryLog();

        var map = ActionMap.Load(store, log);

        Assert.Equal(Key.Digit1, map.KeyOf(GameAction.Skill1));
        Assert.Equal(Key.B, map.KeyOf(GameAction.Bean));
        Assert.Equal(Key.Escape, map.KeyOf(GameAction.Back));
        Assert.Equal(GamepadButton.RightStick, map.PadOf(GameAction.Bean));
        // One line for the whole clash, not one for each key that was reset.
        Assert.Single(log.Lines);
    }

    [Fact]
    public void Back_on_a_pad_is_never_shared_since_it_also_pauses_a_battle()
    {
        var map = new ActionMap();
        // Skill1 takes B and Back gets Skill1's old X. Back isn't left sharing B the way Confirm
        // may share A.
        Assert.Equal(GameAction.Back, map.BindPad(GameAction.Skill1, GamepadButton.B));
        Assert.Equal(GamepadButton.X, map.PadOf(GameAction.Back));
        AssertNoClash(map);
    }

    // Keys all differ; a pad button is shared at most by Confirm and one battle action.
    private static void AssertNoClash(ActionMap map)
    {
        var all = Enumerable.Range(0, (int)GameAction.Count).Select(i => (GameAction)i).ToList();
        // Duplicates shrink the distinct list, so equal counts mean that no key is used twice.
        Assert.Equal(all.Count, all.Select(map.KeyOf).Distinct().Count());
        var withoutConfirm = all.Where(a => a != GameAction.Confirm).ToList();
        Assert.Equal(withoutConfirm.Count, withoutConfirm.Select(map.PadOf).Distinct().Count());
        // The check above leaves Confirm out, so a button shared by Confirm and Back has to be
        // caught here.
        Assert.NotEqual(map.PadOf(GameAction.Back), map.PadOf(GameAction.Confirm));
    }
}
