using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Loading;
using Emberfist.Profile;

namespace Emberfist.Tests.Map;

public sealed class LevelMapTests
{
    private const float Half = 4.8f;
    private static readonly Vector2 Middle = new(640, 360);

    [Fact]
    public void New_profile_unlocks_level_one_only_and_opens_on_it_inside_the_left_limit()
    {
        using var f = new MapFixture(levelUnlock: 1);

        Assert.Same(f.UnLock, f.SpriteOf(0));
        Assert.True(f.Badge(0).ActiveSelf);
        Assert.Equal("1", f.Label(0));
        for (var i = 1; i < 60; i++)
        {
            Assert.Same((i + 1) % 5 == 0 ? f.LockMusty : f.Lock, f.SpriteOf(i));
            Assert.False(f.Badge(i).ActiveSelf);
        }
        Assert.Equal([1, .. Enumerable.Repeat(0, 59)], f.Map.statusLevel);
        Assert.Same(f.Node(0), f.Musty.Transform.Parent);
        Assert.Equal(Vector3.Zero, f.Musty.Transform.LocalPosition);
        // Moved to node 1 (x = 2), then back inside the limit by the first frame's clamp.
        Assert.Equal(Half, f.CameraX, 4);
        Assert.Equal(-10f, f.Camera.Transform.Position.Z);
    }

    [Fact]
    public void Level_five_is_a_boss_node_carrying_the_marker_and_level_six_is_plain_locked()
    {
        using var f = new MapFixture(levelUnlock: 5);

        Assert.Same(f.UnLockMusty, f.SpriteOf(4));
        Assert.Equal("5", f.Label(4));
        Assert.Same(f.Node(4), f.Musty.Transform.Parent);
        Assert.Same(f.Lock, f.SpriteOf(5));
        Assert.Same(f.UnLock, f.SpriteOf(3));
        Assert.Equal(MapFixture.NodeX(4), f.CameraX, 4);
    }

    [Fact]
    public void With_every_level_won_all_nodes_open_and_marker_and_camera_stay_where_the_scene_put_them()
    {
        using var f = new MapFixture(levelUnlock: 61);

        Assert.All(Enumerable.Range(0, 60), i => Assert.Same((i + 1) % 5 == 0 ? f.UnLockMusty : f.UnLock, f.SpriteOf(i)));
        Assert.Equal("60", f.Label(59));
        Assert.All(f.Map.statusLevel, s => Assert.Equal(1, s));
        Assert.Null(f.Musty.Transform.Parent);
        Assert.Equal(new Vector3(50f, 1f, 0f), f.Musty.Transform.Position);
        Assert.Equal(50f, f.CameraX);
    }

    [Fact]
    public void The_map_follows_the_finger_sideways_one_to_one_and_ignores_vertical_movement()
    {
        using var f = new MapFixture(levelUnlock: 30);
        var start = f.Camera.Transform.Position;

        f.Press(Middle);
        f.MoveTo(Middle + new Vector2(-100, 60));
        Assert.Equal(start.X + 100f / MapFixture.Ppu, f.CameraX, 3);
        Assert.Equal(start.Y, f.Camera.Transform.Position.Y);

        f.Release(Middle + new Vector2(-100, 60));
        f.MoveTo(Middle);
        Assert.Equal(start.X + 100f / MapFixture.Ppu, f.CameraX, 3);
    }

    [Theory]
    [InlineData(8000f, 0f + Half)]
    [InlineData(-8000f, 100f - Half)]
    public void Dragging_past_either_end_stops_at_the_limit_and_stays_there(float fingerTravel, float expected)
    {
        using var f = new MapFixture(levelUnlock: 30);

        f.Drag(Middle - new Vector2(fingerTravel / 2, 0), Middle + new Vector2(fingerTravel / 2, 0), steps: 30);
        Assert.Equal(expected, f.CameraX, 3);
        Assert.Equal(-10f, f.Camera.Transform.Position.Z);

        f.Game.Step(10);
        Assert.Equal(expected, f.CameraX, 3);
    }

    [Fact]
    public void Limits_closer_than_the_view_leave_the_right_one_in_charge()
    {
        using var f = new MapFixture(levelUnlock: 1, head: 0f, last: 5f);

        Assert.Equal(5f - Half, f.CameraX, 4);
    }

    [Theory]
    [InlineData(20f, 0f, 1, true)]   // 0.15 units: still a tap
    [InlineData(27f, 0f, 1, false)]  // just over 0.2 units
    [InlineData(0f, 30f, 1, false)]  // upward counts too, though the map does not move that way
    [InlineData(60f, 0f, 20, false)] // slow drag: the map follows, the finger still travelled 0.45 units
    public void A_press_on_an_open_node_starts_its_level_only_when_it_stays_within_a_fifth_of_a_unit(float dx, float dy, int steps, bool starts)
    {
        using var f = new MapFixture(levelUnlock: 3, before: _ => GameManager.LevelSelect = 7);
        var at = f.ScreenOfNode(1);

        f.Press(at);
        Assert.Equal(204, f.TintOf(1).A);
        for (var i = 1; i <= steps; i++) f.MoveTo(at + new Vector2(dx, -dy) * (i / (float)steps));
        f.Release(at + new Vector2(dx, -dy));

        Assert.Equal(Color.White, f.TintOf(1));
        Assert.Equal(starts ? 1 : 7, GameManager.LevelSelect);
        Assert.Equal(starts ? 5 : 4, f.World.Scenes.ActiveIndex);
        Assert.Equal(starts ? 1 : 0, f.Clicks.Count);
    }

    [Fact]
    public void A_tap_on_a_locked_node_only_clicks()
    {
        using var f = new MapFixture(levelUnlock: 1, before: _ => GameManager.LevelSelect = 0);
        var at = f.ScreenOfNode(1);

        f.Press(at);
        Assert.Equal(Color.White, f.TintOf(1));
        f.Release(at);

        Assert.Single(f.Clicks);
        Assert.Equal(0, GameManager.LevelSelect);
        f.Game.Step();
        Assert.Equal(4, f.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void A_level_starts_through_the_scene_loading_overlay_when_there_is_one()
    {
        using var f = new MapFixture(levelUnlock: 2);
        var overlay = f.World.CreateObject("Overlay");
        var panel = f.World.CreateObject("Load", overlay.Transform);
        panel.SetActive(false);
        var load = overlay.AddComponent(new LoadScene
        {
            Tips = overlay.AddComponent(new Label()),
            Percent = f.World.CreateObject("Percent", overlay.Transform).AddComponent(new Label()),
            Content = f.World.CreateObject("Bar", overlay.Transform).AddComponent(new Image()),
            FigureImage = f.World.CreateObject("Figure", overlay.Transform).AddComponent(new Image()),
            EnemyImage = f.World.CreateObject("Enemy", overlay.Transform).AddComponent(new Image()),
            Load = panel,
        });
        f.Game.Step();
        var at = f.ScreenOfNode(1);

        f.Press(at);
        f.Release(at);

        Assert.Equal(1, GameManager.LevelSelect);
        Assert.True(load.Load.ActiveSelf);
        Assert.Equal(4, f.World.Scenes.ActiveIndex);
        f.Game.StepSeconds(4f);
        Assert.Equal(5, f.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Keys_and_wheel_pan_the_map_within_the_same_limits()
    {
        using var f = new MapFixture(levelUnlock: 30);
        var start = f.CameraX;

        // D pans; the arrows move the focus from node to node instead (the scene tests cover them).
        f.World.Input.KeyDown(Key.D);
        f.Game.Step(30);
        f.World.Input.KeyUp(Key.D);
        f.Game.Step();
        Assert.Equal(start + 4.5f, f.CameraX, 2);

        f.World.Input.AddWheel(1f);
        f.Game.Step();
        Assert.Equal(start + 4.5f - 1.2f, f.CameraX, 2);

        f.World.Input.KeyDown(Key.A);
        f.Game.Step(600);
        Assert.Equal(Half, f.CameraX, 3);
    }

    [Fact]
    public void Only_an_unlocked_level_can_be_loaded()
    {
        using var f = new MapFixture(levelUnlock: 4, before: _ => GameManager.LevelSelect = 2);

        f.Map.LoadLevel(4);
        f.Game.Step();
        Assert.Equal(2, GameManager.LevelSelect);
        Assert.Equal(4, f.World.Scenes.ActiveIndex);

        f.Map.LoadLevel(3);
        f.Game.Step();
        Assert.Equal(3, GameManager.LevelSelect);
        Assert.Equal(5, f.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void The_balance_bar_shows_the_profile_and_a_frozen_game_runs_again()
    {
        using var f = new MapFixture(before: t =>
        {
            t.World.Time.TimeScale = 0f;
            GameManager.Coin = 1234;
        });

        Assert.Equal(["1234", "15", "10"], new[] { f.UI.CoinText, f.UI.GemText, f.UI.BeanText }.Select(l => l.Text));
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(12, 11)]
    [InlineData(61, 59)]
    [InlineData(500, 59)]
    public void Play_starts_the_newest_level_or_the_last_once_all_are_won(int unlocked, int expected)
    {
        using var f = new MapFixture(levelUnlock: unlocked);

        f.UI.PlayButton();
        f.Game.Step();

        Assert.Equal(expected, GameManager.LevelSelect);
        Assert.Equal(5, f.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Back_goes_home()
    {
        using var f = new MapFixture();

        f.UI.BackButton();
        f.Game.Step();

        Assert.Equal(2, f.World.Scenes.ActiveIndex);
        Assert.Single(f.Clicks);
    }
}
