/*
 * Plays the shipped battle scene from start to finish of short scenarios: the opening, skill and
 * pause keys, walking to a pressed point, and the size of the draw list. OpenBattle supplies a
 * seeded world with the scene already opened, and each test steps it, feeds input through
 * World.Input and reads the static scene instances. Those instances are reached through static
 * members, so a test has to open its battle before touching them.
 */
using System.Numerics;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Profile;

namespace Emberfist.Tests.Battle;

/// <summary>The real battle scene, built from the shipped tables, art and templates, played frame by frame.</summary>
public class BattleSceneTests
{

    /// <summary>
    /// Scenes are registered and the static level is chosen before Open, which starts the battle.
    /// The caller owns the returned world and disposes it.
    /// </summary>
    private static GameTestWorld OpenBattle(int level = 0, int seed = 3)
    {
        var t = new GameTestWorld(seed);
        GameScenes.Register(t.World, ShippedContent.Value);
        GameManager.LevelSelect = level;
        t.World.Scenes.Open(SceneIndex.Battle);
        return t;
    }

    [Fact]
    public void Battle_starts_with_the_stored_hero_walking_in_and_the_first_wave_entering()
    {
        using var t = OpenBattle();
        t.StepSeconds(3);

        var hero = PlayerController.instance!;
        Assert.True(hero.VarnokLive is { IsDestroyed: false });
        Assert.Equal(ShippedContent.Value.Data.Heroes.Hero[0].NameHero, GameUI.instance!.NameText.Text);
        Assert.Equal("Lv. 1", GameUI.instance.LevelText.Text);
        Assert.True(hero.PossitionVarnokLive.X > -9f);
        Assert.Equal(1, BossController.instance!.CouterBossCreate);
        Assert.Equal(1f, t.World.Time.TimeScale);
    }

    [Fact]
    public void Skill_key_casts_and_pause_key_freezes_and_resumes()
    {
        using var t = OpenBattle();
        t.StepSeconds(2);
        var kiBefore = GameUI.instance!.KILive;

        t.World.Input.TapKey(Key.Digit1);
        t.StepSeconds(0.5f);
        Assert.True(GameUI.instance.KILive < kiBefore);

        t.World.Input.TapKey(Key.Escape);
        t.Step();
        Assert.Equal(0f, t.World.Time.TimeScale);
        // Frames still run at time scale 0, so the panel can open during these steps although game
        // time stands still.
        t.Step(20);
        Assert.True(t.World.Find("PausePanel")!.ActiveSelf);

        t.World.Input.TapKey(Key.Escape);
        t.Step(20);
        Assert.Equal(1f, t.World.Time.TimeScale);
        Assert.False(t.World.Find("PausePanel")!.ActiveSelf);
    }

    [Fact]
    public void Pressing_the_arena_walks_the_hero_there()
    {
        using var t = OpenBattle();
        t.StepSeconds(4);
        var camera = t.World.MainCamera!;
        // Projecting a world point through the camera keeps the test independent of screen size
        // and camera placement.
        var screen = camera.WorldToScreen(new Vector3(-2f, 1f, 0f));

        t.World.Input.PointerDown(screen);
        // The pointer stays down for the whole walk and is released only afterwards.
        t.StepSeconds(4);
        t.World.Input.PointerUp(screen);
        t.Step();

        var feet = PlayerController.instance!.VarnokLive!.Transform.Position;
        Assert.Equal(-2f, feet.X, 1);
        // The press was at Y = 1 but the hero's transform ends at 0, one unit below the pressed
        // point. Both coordinates are compared to one decimal.
        Assert.Equal(0f, feet.Y, 1);
    }

    [Fact]
    public void Battle_frame_stays_within_the_draw_budget()
    {
        using var t = OpenBattle(level: 4);
        t.StepSeconds(8);
        var list = new DrawList();
        t.World.BuildDrawList(list);
        // The lower bound catches a scene that draws next to nothing, which an upper limit alone
        // would accept. Both bounds are inclusive.
        Assert.InRange(list.Count, 40, 1500);
    }
}
