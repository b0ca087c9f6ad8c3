/*
 * Drives the shipped battle scene through window focus, keys and a pad, and checks the effect on
 * the hero, the KI, the pause panel and the time scale. Each test opens its own world with
 * OpenBattle, changes one input or flag, then steps frames so the scene can react. Hero and the UI
 * are read through static slots that belong to the current world, so they are only meaningful once
 * a battle is open.
 */
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine.Input;
using Emberfist.Profile;

namespace Emberfist.Tests.Controls;

/// <summary>The real battle scene with keys, a pad and the window's focus.</summary>
public class BattleDeviceTests
{
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    private static GameTestWorld OpenBattle()
    {
        var t = new GameTestWorld(3);
        GameScenes.Register(t.World, ShippedContent.Value);
        // Set after the world exists, since the profile behind GameManager is the current world's,
        // and before Open, so the battle starts on this level.
        GameManager.LevelSelect = 0;
        t.World.Scenes.Open(SceneIndex.Battle);
        // The hero walks in from off screen first.
        t.StepSeconds(2.5f);
        return t;
    }

    private static System.Numerics.Vector3 Hero => PlayerController.instance!.GetPossitionHero();

    [Fact]
    public void Losing_the_window_focus_pauses_and_coming_back_does_not_resume()
    {
        using var t = OpenBattle();
        t.World.Window.IsFocused = false;
        t.Step(20);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.True(t.World.Find("PausePanel")!.ActiveInHierarchy);

        t.World.Window.IsFocused = true;
        t.Step(120);
        Assert.Equal(0f, t.World.Time.TimeScale);
        Assert.True(t.World.Find("PausePanel")!.ActiveInHierarchy);

        // Resume is where the focus is; the pad's A resumes.
        t.World.Input.TapGamepad(0, GamepadButton.A);
        t.Step(20);
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    public void Held_keys_walk_the_hero_at_its_own_speed(Key key, float dx, float dy)
    {
        using var t = OpenBattle();
        var from = Hero;
        var speed = PlayerController.instance!.varnok!.Speed;
        t.World.Input.KeyDown(key);
        t.Step(20);
        t.World.Input.KeyUp(key);
        t.Step();
        var moved = Hero - from;
        // Projects the move onto the expected direction, so Left with moved.X = -4 counts as 4.
        // Twenty held frames should cover about 20 times Speed; 15 to 21 leaves room for a slow
        // start.
        Assert.InRange(moved.X * dx + moved.Y * dy, speed * 15f, speed * 21f);
        // The same product with the axes swapped measures sideways drift: for W it is just
        // |moved.X|.
        Assert.InRange(MathF.Abs(moved.X * dy) + MathF.Abs(moved.Y * dx), 0f, 0.05f);
    }

    [Fact]
    public void The_stick_pushes_the_target_but_never_past_the_arena_half()
    {
        using var t = OpenBattle();
        t.World.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 1f);
        t.Step(600);
        Assert.InRange(Hero.X, StickMovement.MaxX - 0.2f, StickMovement.MaxX + 0.01f);
        t.World.Input.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
        t.World.Input.SetGamepadAxis(0, GamepadAxis.LeftY, -1f);
        t.Step(600);
        // Stick Y at -1 must bring the hero to MaxY, measured after taking 1 off its height.
        Assert.InRange(Hero.Y - 1f, StickMovement.MaxY - 0.2f, StickMovement.MaxY + 0.01f);
    }

    [Fact]
    public void Pad_buttons_cast_and_Start_pauses()
    {
        using var t = OpenBattle();
        var ui = GameUI.instance!;
        t.StepSeconds(1f);
        var ki = ui.KILive;
        t.World.Input.TapGamepad(0, GamepadButton.X);
        t.Step(3);
        Assert.True(ui.KILive < ki, "skill 1 spent no KI");

        t.World.Input.TapGamepad(0, GamepadButton.Start);
        t.Step(3);
        Assert.Equal(0f, t.World.Time.TimeScale);
    }
}
