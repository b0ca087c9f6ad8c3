using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Loading;
using Emberfist.Map;
using Emberfist.Profile;

namespace Emberfist.Tests.Map;

/// <summary>The real level map between empty stand-ins.</summary>
public sealed class MapSceneTests
{
    /// <summary>
    /// The order of registration gives the scenes their indices, so the map has to be the fifth
    /// entry. LevelUnlock is set before the scene opens because the map places its camera and
    /// marker by it on opening.
    /// </summary>
    private static GameTestWorld Open(int levelUnlock)
    {
        var t = new GameTestWorld();
        t.World.Scenes.Register([.. Enumerable.Range(0, 6).Select(i => i == 4
            ? MapScene.Definition(ShippedContent.Value)
            : new SceneDefinition("Scene" + i, _ => { }))]);
        GameManager.LevelUnlock = levelUnlock;
        t.World.Scenes.Open(4);
        t.Step();
        return t;
    }

    private static ManagerLevel Map => ManagerLevel.instance!;

    /// <summary>
    /// The result depends on where the camera is now, so it must be asked for again after a pan.
    /// </summary>
    private static Vector2 OnScreen(GameTestWorld t, int level) => t.World.MainCamera!.WorldToScreen(Map.Transform.GetChild(level).Position);

    [Fact]
    public void Sixty_nodes_stand_on_the_trail_between_the_limits_clear_of_the_bars()
    {
        using var t = Open(levelUnlock: 26);

        Assert.Equal(60, Map.Transform.ChildCount);
        Assert.Equal(60, Map.statusLevel.Length);
        for (var i = 0; i < 60; i++)
        {
            var node = Map.Transform.GetChild(i);
            Assert.Equal(MapTrail.Node(i), new Vector2(node.Position.X, node.Position.Y));
            Assert.Equal(i, node.GameObject.GetComponent<Level>()!.IdLevel);
            Assert.NotNull(node.GameObject.GetComponent<Collider2D>());
            // One unit of room at either end keeps the first and last nodes off the very edge of
            // the pan range.
            Assert.InRange(node.Position.X, Map.HeadLimit.Position.X + 1f, Map.LastLimit.Position.X - 1f);
            // Screen y through a camera at y = 0: below the top bar (84 px) and above the hint (680 px), with room for the node.
            var y = 360f - node.Position.Y * MapFixture.Ppu;
            // The sums leave 144 to 620: each bar edge is moved 60 px inward so that the node's
            // body stays clear as well as its centre.
            Assert.InRange(y, 84f + 60f, 680f - 60f);
        }
        // The limits must span more than ten views of 9.6 units; the 0.01 absorbs float rounding.
        Assert.True(Map.LastLimit.Position.X - Map.HeadLimit.Position.X > 10 * 9.6f - 0.01f);
    }

    [Fact]
    public void Opens_on_the_newest_level_with_the_marker_and_a_tap_there_starts_it_through_the_overlay()
    {
        using var t = Open(levelUnlock: 26);

        // LevelUnlock counts from 1 and child indices from 0, so 26 unlocked levels make index 25
        // the newest.
        Assert.Equal(Map.Transform.GetChild(25).Position.X, t.World.MainCamera!.Transform.Position.X, 3);
        Assert.Same(Map.Transform.GetChild(25), Map.Musty.Transform.Parent);
        Assert.Equal("Sunscar Dunes", t.World.Find("Region")!.GetComponent<Label>()!.Text);

        var at = OnScreen(t, 25);
        t.World.Input.PointerDown(at);
        t.Step();
        t.World.Input.PointerUp(at);
        t.Step();

        Assert.Equal(25, GameManager.LevelSelect);
        // The tap brings up the overlay first; the battle scene opens only after it has run, which
        // the four seconds leave time for.
        Assert.True(LoadScene.instance!.Load.ActiveSelf);
        t.StepSeconds(4f);
        Assert.Equal(5, t.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Enter_plays_the_newest_level_and_escape_goes_home()
    {
        // Each key leaves the map, so the second one needs a world of its own. Enter with 9 levels
        // unlocked selects index 8 and ends in scene 5, Escape ends in scene 2.
        using (var t = Open(levelUnlock: 9))
        {
            t.World.Input.TapKey(Key.Enter);
            t.Step();
            Assert.Equal(8, GameManager.LevelSelect);
            t.StepSeconds(4f);
            Assert.Equal(5, t.World.Scenes.ActiveIndex);
        }
        using (var t = Open(levelUnlock: 9))
        {
            t.World.Input.TapKey(Key.Escape);
            t.Step();
            t.StepSeconds(4f);
            Assert.Equal(2, t.World.Scenes.ActiveIndex);
        }
    }

    [Fact]
    public void Every_level_is_reachable_by_panning_and_the_region_caption_follows()
    {
        using var t = Open(levelUnlock: 1);
        Assert.Equal("Ember Plains", t.World.Find("Region")!.GetComponent<Label>()!.Text);

        t.World.Input.KeyDown(Key.D);
        t.Step(60 * 12);
        t.World.Input.KeyUp(Key.D);
        t.Step();

        Assert.InRange(OnScreen(t, 59).X, 60f, Screen.Width - 60f);
        Assert.Equal("Cinder Crown", t.World.Find("Region")!.GetComponent<Label>()!.Text);
        Assert.Equal(MapTrail.Last - 4.8f, t.World.MainCamera!.Transform.Position.X, 3);
    }

    [Fact]
    public void Map_stays_put_under_the_loading_overlay_and_for_a_press_that_began_on_a_button()
    {
        // Level 30 has nodes on both sides, so the camera has room to move either way and an
        // unwanted pan would show.
        using var t = Open(levelUnlock: 30);
        var camera = t.World.MainCamera!.Transform;
        var start = camera.Position.X;

        var back = t.World.Find("BackButton")!.GetComponent<UIElement>()!;
        t.World.Input.PointerDown(back.Center);
        t.Step();
        // The pointer travels 400 px while held, far enough to pan the map had the press begun on
        // it; the press belongs to the button, so the camera must stay.
        t.World.Input.PointerMove(back.Center + new Vector2(400, 0));
        t.Step(3);
        t.World.Input.PointerUp(back.Center + new Vector2(400, 0));
        t.Step();
        Assert.Equal(start, camera.Position.X, 3);

        // The overlay is switched on by hand, without a scene change, so the map stays open while
        // key and wheel both try to move it.
        LoadScene.instance!.Load.SetActive(true);
        t.World.Input.KeyDown(Key.Right);
        t.World.Input.AddWheel(-3f);
        t.Step(60);
        t.World.Input.KeyUp(Key.Right);
        Assert.Equal(start, camera.Position.X, 3);
    }

    [Fact]
    public void Arrows_walk_the_open_nodes_and_the_map_scrolls_to_keep_the_focused_one_in_view()
    {
        using var t = Open(levelUnlock: 30);
        var focus = t.World.UI.Focus;
        t.World.Input.TapKey(Key.Tab);
        t.Step();
        var first = Map.Transform.GetChild(0).GameObject.GetComponent<Focusable>()!;
        focus.Set(first);
        Assert.True(focus.IsValid(first), $"first node at {first.Center} hit {t.World.UI.Raycast(first.Center)?.GameObject.Name}");
        var seen = new HashSet<string>();
        for (var i = 0; i < 60 && focus.Current?.GameObject.Name != "Level30"; i++)
        {
            t.World.Input.TapKey(Key.Right);
            t.Step(2);
            var current = focus.Current!;
            seen.Add(current.GameObject.Name);
            var at = current.Center;
            Assert.InRange(at.X, 0f, Screen.Width);
        }
        // Along the trail to the newest open node, and never onto a locked one.
        Assert.Contains("Level30", seen);
        Assert.DoesNotContain(seen, n => n.StartsWith("Level", StringComparison.Ordinal) && int.Parse(n[5..], System.Globalization.CultureInfo.InvariantCulture) > 30);

        // Enter on a node starts its level, as a tap does.
        var node = focus.Current!.GameObject.GetComponent<Level>()!;
        t.World.Input.TapKey(Key.Enter);
        t.Step(2);
        Assert.Equal(node.IdLevel, GameManager.LevelSelect);
    }
}

/// <summary>Each way off the real map uses its own loading bar: home on the fixed bar with its interstitial, a battle on the timed one without.</summary>
public sealed class MapSceneChangeTests : IDisposable
{
    private readonly Emberfist.Tests.Ads.FakeAdService _ads = new();
    private readonly GameTestWorld _t = new();

    public MapSceneChangeTests()
    {
        _t.World.Services.Set<Emberfist.Ads.IAdService>(_ads);
        _t.World.Scenes.Register([.. Enumerable.Range(0, 6).Select(i => i == 4
            ? MapScene.Definition(ShippedContent.Value)
            : new SceneDefinition("Scene" + i, _ => { }))]);
        GameManager.LevelUnlock = 3;
        _t.World.Scenes.Open(4);
        _t.Step();
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    /// <summary>Steps until the next scene opens; the overlay's steps and its last percentage.</summary>
    private (int Scene, int Steps, string LastPercent) Follow()
    {
        var overlay = LoadScene.instance!;
        var fill = overlay.Content.FillAmount;
        var steps = 0;
        var last = "";
        // The 600-frame cap turns an overlay that never finishes into a returned scene 4, which
        // fails the caller's assertion and does not hang the run.
        for (var frame = 0; frame < 600 && _t.World.Scenes.ActiveIndex == 4; frame++)
        {
            // The text is read before the step, because that step may open the next scene; last
            // therefore holds what the overlay showed on its final frame on the map.
            last = overlay.Percent.Text;
            if (overlay.Content.FillAmount != fill) steps++;
            fill = overlay.Content.FillAmount;
            _t.Step();
        }
        return (_t.World.Scenes.ActiveIndex, steps, last);
    }

    [Fact]
    public void The_back_button_goes_home_on_the_fixed_bar_and_asks_for_an_interstitial()
    {
        _t.World.FindComponent<LevelUI>()!.BackButton();
        // The count is taken right after the press and compared again after the change, so the
        // test demands one check at the press and at least one more on the way home.
        var checks = _ads.AvailabilityChecks;
        Assert.True(checks > 0);

        var (scene, _, last) = Follow();
        Assert.Equal(2, scene);
        Assert.Equal("99%", last);
        Assert.True(_ads.AvailabilityChecks > checks);
    }

    [Fact]
    public void An_unlocked_level_starts_its_battle_on_the_timed_bar_with_no_interstitial()
    {
        ManagerLevel.instance!.LoadLevel(2);
        var (scene, _, last) = Follow();

        Assert.Equal(5, scene);
        // The timed bar reaches 100% before the scene changes, while the fixed bar above is left
        // at 99%; this tells the two apart.
        Assert.Equal("100%", last);
        Assert.Equal(2, GameManager.LevelSelect);
        Assert.Equal(0, _ads.AvailabilityChecks);
    }
}
