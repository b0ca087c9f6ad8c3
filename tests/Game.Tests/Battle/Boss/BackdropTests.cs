/*
 * Steps a small world by hand and checks where the scrolling panels end up and which look the
 * backdrop renderers show. The constructor hands one scripted random source to the world, and the
 * test framework builds a new instance per test case, so neither panels nor leftover draws carry
 * over. A test queues its numbers before the call or step that draws them, then reads positions or
 * sprites back from the components.
 */
using System.Numerics;
using Emberfist.Battle.Backdrop;
using Emberfist.Engine;

namespace Emberfist.Tests.Battle.Boss;

public sealed class BackdropTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the world receives this very instance
    /// and a test can go on queueing numbers after the world exists.
    /// </summary>
    private readonly ScriptedRandom _random = new();
    private readonly World _world;

    public BackdropTests() => _world = new World(new WorldServices { Random = _random });

    public void Dispose() => _world.Dispose();

    private Transform Panel(string name, Vector3 at)
    {
        var t = _world.CreateObject(name).Transform;
        t.Position = at;
        return t;
    }

    // Panels 4 wide: the markers span three widths, from -4 to 8.
    private ScrollBackground Scroller(Vector3 a, Vector3 b, Vector3 c) =>
        _world.CreateObject("Backdrop").AddComponent(new ScrollBackground
        {
            scrollSpeed = -0.25f,
            Background_1 = Panel("Panel1", a),
            Background_2 = Panel("Panel2", b),
            Background_3 = Panel("Panel3", c),
            FirstPossition = Panel("First", new Vector3(8, 2, 3)),
            LastPossition = Panel("Last", new Vector3(-4, 7, 7)),
        });

    /// <summary>
    /// With x = -3.9 the panel moves by -0.25 to -4.15 and is past the marker at -4. The last panel
    /// ends the same frame at 3.85, so the wrapped one lands one width further, at 7.85. It also
    /// takes y = 2 and z = 3 from the first marker, while the others keep their y.
    /// </summary>
    [Theory]
    [InlineData(-3.75f, 8f)]
    [InlineData(-3.9f, 7.85f)]
    public void A_panel_wraps_in_the_frame_it_reaches_the_last_marker_to_one_width_behind_the_last_panel(float x, float wrappedTo)
    {
        var s = Scroller(new Vector3(x, 1, 4), new Vector3(x + 4, 1, 4), new Vector3(x + 8, 1, 4));
        _world.Step();

        Assert.Equal(new Vector3(wrappedTo, 2, 3), s.Background_1.Position);
        Assert.Equal(new Vector3(x + 3.75f, 1, 0), s.Background_2.Position);
        Assert.Equal(new Vector3(x + 7.75f, 1, 0), s.Background_3.Position);
    }

    [Fact]
    public void The_backdrop_steps_per_frame_also_while_the_game_is_paused()
    {
        // Four steps of -0.25 take the third panel from -3 to the marker at -4. The rightmost
        // panel is then at 3, so the wrap goes to 3 + 4 = 7 and not to the marker's own 8.
        var s = Scroller(new Vector3(4, 0, 0), new Vector3(0, 0, 0), new Vector3(-3, 0, 0));
        _world.Time.TimeScale = 0f;
        _world.Step(); _world.Step(); _world.Step(); _world.Step();
        Assert.Equal([3f, -1f, 7f], new[] { s.Background_1, s.Background_2, s.Background_3 }.Select(p => p.Position.X));
    }

    [Fact]
    public void The_battle_backdrop_keeps_its_panels_one_width_apart_for_ten_minutes()
    {
        var scroll = Emberfist.Battle.BattleScene.BuildBackdrop(_world, ShippedContent.Value.Catalog);
        var panels = new[] { scroll.Background_1, scroll.Background_2, scroll.Background_3 };
        var width = Emberfist.Battle.BattleScene.PanelWidth;
        var worst = 0f;
        // At 60 steps a second, ten minutes are 36,000 steps, enough wraps for rounding errors to
        // add up if they did.
        for (var frame = 0; frame < 36_000; frame++)
        {
            _world.Step();
            // Each wrap changes which panel leads, so the positions are sorted before the gaps
            // between neighbours are measured.
            var xs = panels.Select(p => p.Position.X).Order().ToArray();
            worst = MathF.Max(worst, MathF.Max(MathF.Abs(xs[1] - xs[0] - width), MathF.Abs(xs[2] - xs[1] - width)));
            // The row still covers the screen around x = 0.
            Assert.InRange(xs[0], -width, 0f);
        }
        // Far under a pixel (1/72 of a unit).
        Assert.InRange(worst, 0f, 0.001f);
    }

    [Fact]
    public void Every_renderer_shows_the_same_randomly_chosen_look()
    {
        var image = new PixelImage(2, 2);
        var looks = Enumerable.Range(0, 3).Select(i => Sprite.Whole(image, name: "Look" + i)).ToArray();
        var bg = Enumerable.Range(0, 4).Select(i => _world.CreateObject("BG" + i).AddComponent(new SpriteRenderer())).ToArray();
        var controller = _world.CreateObject("Backdrop").AddComponent(new BackgroundController { listSpriteBG = looks, bg = bg });
        // Queued before the step because the controller draws during it; until then the renderers
        // have no sprite.
        _random.Ints.Enqueue(2);
        Assert.All(bg, r => Assert.Null(r.Sprite));

        _world.Step();
        Assert.All(bg, r => Assert.Same(looks[2], r.Sprite));

        _random.Ints.Enqueue(1);
        // A direct call draws again and changes the renderers at once, without a step.
        controller.RandomBG();
        Assert.All(bg, r => Assert.Same(looks[1], r.Sprite));
    }

    [Fact]
    public void A_built_battle_backdrop_shows_its_chosen_look_before_the_first_step_and_keeps_it()
    {
        // The draw happens inside BuildBackdrop, so the number has to be queued before it; index 2
        // selects "bg2".
        _random.Ints.Enqueue(2);
        var scroll = Emberfist.Battle.BattleScene.BuildBackdrop(_world, ShippedContent.Value.Catalog);
        var renderers = new List<SpriteRenderer>();
        scroll.GameObject.GetComponentsInChildren(renderers);
        Assert.Equal(3, renderers.Count);
        var look = ShippedContent.Value.Catalog.Sprite("bg2");
        Assert.All(renderers, r => Assert.Same(look, r.Sprite));

        // A second draw in Start would take this look instead.
        _random.Ints.Enqueue(0);
        _world.Step();
        Assert.All(renderers, r => Assert.Same(look, r.Sprite));
    }
}
