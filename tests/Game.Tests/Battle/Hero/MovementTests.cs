/*
 * Checks how touches on a full-screen pad become the hero's walking target, with x = 1 as the
 * border of the hero's side. Most cases call the Movement handlers directly with points given in
 * world units, which ToScreen converts to pixels; one test sends input through the world to cover
 * the routing too. The target is always compared as feet, one unit below the finger.
 */
using System.Numerics;
using Emberfist.Battle.Hero;
using Emberfist.Engine;

namespace Emberfist.Tests.Battle.Hero;

public sealed class MovementTests
{
    // The arena camera sits at the origin showing 5 units above and below: 72 pixels a unit.
    private static Vector2 ToScreen(float wx, float wy) => new(Screen.Width / 2f + wx * 72f, Screen.Height / 2f - wy * 72f);

    /// <summary>
    /// Centred and as large as the screen, so a pointer anywhere on the screen lands on the pad.
    /// </summary>
    private static Movement AddPad(HeroArena arena)
    {
        var pad = arena.World.CreateObject("Pad");
        pad.AddComponent(new Canvas());
        pad.Transform.Position = new Vector3(Screen.Width / 2f, Screen.Height / 2f, 0);
        pad.AddComponent(new Image { Size = new Vector2(Screen.Width, Screen.Height) });
        return pad.AddComponent(new Movement());
    }

    private static PointerEvent At(float wx, float wy) => new(ToScreen(wx, wy), ToScreen(wx, wy), Vector2.Zero);

    /// <summary>
    /// NaN stands for a touch that must be ignored, leaving the target at the start point. A drag
    /// to (3, -2) expects (1, -3): x held at the line, y one below the finger.
    /// </summary>
    [Theory]
    [InlineData("down", 0.5f, 2f, 0.5f)]
    [InlineData("down", -6f, -3f, -6f)]
    [InlineData("down", 1f, 2f, float.NaN)] // exactly on the line: ignored
    [InlineData("down", 3f, 2f, float.NaN)]
    [InlineData("drag", 0.5f, 2f, 0.5f)]
    [InlineData("drag", 1f, 2f, 1f)] // exactly on the line: followed
    [InlineData("drag", 3f, -2f, 1f)] // held at the line, at the finger's height
    [InlineData("up", 0.5f, 2f, 0.5f)]
    [InlineData("up", 1f, 2f, float.NaN)]
    [InlineData("up", 4f, 2f, float.NaN)]
    public void Touches_send_the_feet_one_unit_below_the_finger_on_the_hero_side_of_x_one(string kind, float wx, float wy, float expectedX)
    {
        using var arena = new HeroArena().Ready();
        var pad = AddPad(arena);

        switch (kind)
        {
            case "down": pad.OnPointerDown(At(wx, wy)); break;
            case "drag": pad.OnDrag(At(wx, wy)); break;
            default: pad.OnPointerUp(At(wx, wy)); break;
        }

        // NaN never equals itself, so it has to be tested with IsNaN.
        var expected = float.IsNaN(expectedX) ? HeroArena.StartFeet : new Vector3(expectedX, wy - 1f, 0f);
        Assert.Equal(expected, arena.Hero.target);
    }

    [Fact]
    public void A_drag_across_the_line_keeps_the_hero_on_it_through_the_real_pointer_routing()
    {
        using var arena = new HeroArena().Ready();
        AddPad(arena);
        var input = arena.World.Input;

        input.PointerDown(ToScreen(-2f, 1f));
        arena.Step();
        Assert.Equal(new Vector3(-2, 0, 0), arena.Hero.target);

        input.PointerMove(ToScreen(4f, 3f));
        arena.Step();
        Assert.Equal(new Vector3(1, 2, 0), arena.Hero.target);

        // A release beyond the line is ignored, so the target from the last drag stays.
        input.PointerUp(ToScreen(4f, 3f));
        arena.Step();
        Assert.Equal(new Vector3(1, 2, 0), arena.Hero.target);

        // The way from the start to (1, 2) is about 5.8 units, some 59 frames at 0.1, so 200 are
        // ample.
        arena.Step(200);
        Assert.Equal(new Vector3(1, 2, 0), arena.Hero.Transform.Position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Touches_while_transforming_or_dead_are_dropped_and_not_resumed_later(bool dead)
    {
        using var arena = new HeroArena().Ready();
        var pad = AddPad(arena);
        // Far above hero 0's 500 HP, so this one call kills.
        if (dead) arena.Ui.UpdateHP(10_000);
        else arena.Player.RegisterUpgradeHero();

        pad.OnPointerDown(At(-1f, 2f));
        pad.OnDrag(At(0f, 2f));
        pad.OnPointerUp(At(0f, 2f));

        if (dead)
        {
            arena.StepSeconds(1.5f);
            arena.Player.UseImmortal();
        }
        else
        {
            arena.StepSeconds(1.5f);
        }
        // Time enough to expose a remembered touch: walking to (0, 1) would take about 45 frames.
        arena.Step(60);

        Assert.Equal(HeroArena.StartFeet, Assert.Single(arena.HeroObjects()).Transform.Position);
    }
}
