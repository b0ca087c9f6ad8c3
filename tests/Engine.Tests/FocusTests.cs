using System.Numerics;
using Emberfist.Engine.Input;

namespace Emberfist.Engine.Tests;

public class FocusTests
{
    private static Button ButtonAt(TestWorld t, Transform parent, string name, Vector2 center, Vector2? size = null)
    {
        var go = t.World.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(center, 0);
        // The image gives the button its area, centred on the given point. The callers read a
        // Focusable from the result without adding one.
        go.AddComponent(new Image { Size = size ?? new Vector2(120, 60) });
        return go.AddComponent(new Button());
    }

    private static (TestWorld t, Transform canvas) Setup()
    {
        var t = new TestWorld();
        var canvas = t.World.CreateObject("canvas");
        canvas.AddComponent(new Canvas());
        return (t, canvas.Transform);
    }

    private static void Tap(TestWorld t, Key key)
    {
        // Input waits for the next step, so queuing the key alone would change nothing a test
        // could read.
        t.World.Input.TapKey(key);
        t.Step();
    }

    /// <summary>
    /// "none" stands for no focus, so a failing comparison shows a readable name instead of null.
    /// </summary>
    private static string Focused(TestWorld t) => t.World.UI.Focus.Current?.GameObject.Name ?? "none";

    // Keys on, focus on the button, one press of the key: where the focus lands.
    private static string MoveFrom(TestWorld t, Button from, Key key)
    {
        Tap(t, Key.Tab);
        t.World.UI.Focus.Set(from.GetComponent<Focusable>());
        t.Step();
        Tap(t, key);
        return Focused(t);
    }

    // Uneven rows, so the nearest in a direction is not simply the next in creation order or on the same line.
    //   a(200,200)              c(900,200)
    //              b(560,400)
    //   d(200,560)              e(900,620)
    [Theory]
    [InlineData("a", Key.Right, "c")]
    [InlineData("a", Key.Down, "d")]
    [InlineData("d", Key.Up, "a")]
    [InlineData("b", Key.Left, "d")]
    [InlineData("b", Key.Right, "c")]
    [InlineData("e", Key.Left, "b")]
    [InlineData("e", Key.Up, "c")]
    [InlineData("c", Key.Down, "e")]
    [InlineData("a", Key.Up, "a")]
    [InlineData("a", Key.Left, "a")]
    public void Arrows_move_to_the_nearest_button_in_that_direction(string from, Key key, string expected)
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var buttons = new Dictionary<string, Button>
        {
            ["a"] = ButtonAt(t, canvas, "a", new Vector2(200, 200)),
            ["b"] = ButtonAt(t, canvas, "b", new Vector2(560, 400)),
            ["c"] = ButtonAt(t, canvas, "c", new Vector2(900, 200)),
            ["d"] = ButtonAt(t, canvas, "d", new Vector2(200, 560)),
            ["e"] = ButtonAt(t, canvas, "e", new Vector2(900, 620)),
        };
        Assert.Equal(expected, MoveFrom(t, buttons[from], key));
    }

    // Two wide buttons side by side and a narrow one below between them: the one beside is in line and wins,
    // though the one below is nearer on the diagonal.
    //   left(470,500)   right(850,500)
    //         policy(640,584)
    [Theory]
    [InlineData("left", Key.Right, "right")]
    [InlineData("right", Key.Left, "left")]
    [InlineData("left", Key.Down, "policy")]
    [InlineData("policy", Key.Up, "left")]
    public void A_neighbour_in_line_wins_over_a_nearer_one_off_the_line(string from, Key key, string expected)
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var buttons = new Dictionary<string, Button>
        {
            ["left"] = ButtonAt(t, canvas, "left", new Vector2(470, 500), new Vector2(360, 72)),
            ["right"] = ButtonAt(t, canvas, "right", new Vector2(850, 500), new Vector2(360, 72)),
            ["policy"] = ButtonAt(t, canvas, "policy", new Vector2(640, 584), new Vector2(330, 52)),
        };
        Assert.Equal(expected, MoveFrom(t, buttons[from], key));
    }

    [Fact]
    public void Keys_show_the_ring_arrows_move_it_from_the_default_and_Enter_presses_the_focused_one()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var left = ButtonAt(t, canvas, "left", new Vector2(300, 360));
        var right = ButtonAt(t, canvas, "right", new Vector2(900, 360));
        // The hotkey serves two checks: it makes this button the default one, and later it
        // competes with the focused button for the same key.
        right.Hotkeys = [Key.Enter];
        t.World.Input.PointerMove(new Vector2(10, 10));
        t.Step();
        var list = new DrawList();
        t.World.BuildDrawList(list);
        // Counts the scene's own rectangles while no ring is shown, so that later lists can be
        // split into scene and ring.
        var rectsWithoutRing = Rects(list);
        Assert.False(t.World.UI.Focus.RingVisible);

        // The Enter button is the screen's default, shown as soon as a key is used.
        Tap(t, Key.Tab);
        Assert.Equal("right", Focused(t));
        Assert.True(t.World.UI.Focus.RingVisible);
        t.World.BuildDrawList(list);
        var ring = RingBounds(list, rectsWithoutRing);
        // Containing one centre and not the other ties the ring to the focused button without
        // fixing its exact margin.
        Assert.True(ring.Contains(right.Target!.Center) && !ring.Contains(left.Target!.Center));

        Tap(t, Key.Left);
        Assert.Equal("left", Focused(t));
        t.World.BuildDrawList(list);
        ring = RingBounds(list, rectsWithoutRing);
        Assert.True(ring.Contains(left.Target.Center) && !ring.Contains(right.Target.Center));

        // Enter presses the focused button, not the one whose hotkey it is.
        Tap(t, Key.Enter);
        // One click on the left and none on the right shows that the key is used once and does not
        // also reach the hotkey.
        Assert.Equal((1, 0), (left.ClickCount, right.ClickCount));

        // The pointer hides the ring again.
        t.World.Input.PointerMove(new Vector2(20, 20));
        t.Step();
        Assert.False(t.World.UI.Focus.RingVisible);
    }

    [Fact]
    public void Pad_moves_and_presses_and_B_works_the_Esc_button()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var top = ButtonAt(t, canvas, "top", new Vector2(640, 200));
        var bottom = ButtonAt(t, canvas, "bottom", new Vector2(640, 500));
        var close = ButtonAt(t, canvas, "close", new Vector2(1200, 60));
        close.Hotkeys = [Key.Escape];
        top.GetComponent<Focusable>()!.Default = true;
        t.Step();

        // The first pad button only brings up focus on the default; top's final count of zero
        // shows that it pressed nothing.
        t.World.Input.TapGamepad(0, GamepadButton.Y);
        t.Step();
        Assert.Equal("top", Focused(t));
        // A positive vertical axis value means down. Returning to zero afterwards lets go of the
        // stick, so the push makes one move.
        t.World.Input.SetGamepadAxis(0, GamepadAxis.LeftY, 0.9f);
        t.Step();
        t.World.Input.SetGamepadAxis(0, GamepadAxis.LeftY, 0f);
        t.Step();
        Assert.Equal("bottom", Focused(t));
        t.World.Input.TapGamepad(0, GamepadButton.A);
        t.Step();
        t.World.Input.TapGamepad(0, GamepadButton.B);
        t.Step();
        // The focused bottom gets the A press. The close button is clicked by B through its Escape
        // hotkey, without ever having focus.
        Assert.Equal((0, 1, 1), (top.ClickCount, bottom.ClickCount, close.ClickCount));
    }

    [Fact]
    public void Held_A_stays_pressed_until_it_is_let_go()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var go = t.World.CreateObject("charge", canvas);
        go.Transform.LocalPosition = new Vector3(640, 360, 0);
        go.AddComponent(new Image { Size = new Vector2(100, 100) });
        var charge = go.AddComponent(new Charge());
        // This object has no Button, so it is made focusable explicitly; being the only candidate,
        // it receives the press.
        Focusable.On(go);
        t.Step();

        t.World.Input.GamepadDown(0, GamepadButton.A);
        t.Step(30);
        // After 30 frames there is still a single entry: holding neither repeats the press nor
        // releases it early.
        Assert.Equal(["down"], charge.Events);
        t.World.Input.GamepadUp(0, GamepadButton.A);
        t.Step();
        Assert.Equal(["down", "up"], charge.Events);
    }

    [Fact]
    public void A_panel_keeps_focus_inside_it_and_gives_it_back_when_it_closes()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        ButtonAt(t, canvas, "play", new Vector2(300, 600));
        var settings = ButtonAt(t, canvas, "settings", new Vector2(1100, 600));
        var panel = t.World.CreateObject("panel", canvas);
        var dim = t.World.CreateObject("dim", panel.Transform);
        dim.Transform.LocalPosition = new Vector3(640, 360, 0);
        // The image spans 1280 by 720 around its centre at (640, 360), so it covers both outer
        // buttons. It is created before ok and cancel and so lies below them.
        dim.AddComponent(new Image { Size = new Vector2(1280, 720) });
        var ok = ButtonAt(t, panel.Transform, "ok", new Vector2(540, 360));
        ButtonAt(t, panel.Transform, "cancel", new Vector2(740, 360));
        panel.SetActive(false);
        t.Step();

        Tap(t, Key.Tab);
        // Picks the button that is not first, so that the return of focus at the end cannot be
        // mistaken for a fresh choice.
        t.World.UI.Focus.Set(settings.GetComponent<Focusable>());
        t.Step();
        panel.SetActive(true);
        t.Step();
        // No key was pressed since the panel opened, so opening it moves the focus by itself.
        Assert.Equal("ok", Focused(t));
        Tap(t, Key.Right);
        Assert.Equal("cancel", Focused(t));
        // Nothing of the screen below is reachable while the panel is up.
        Tap(t, Key.Down);
        Tap(t, Key.Left);
        // The first press goes from cancel to ok; the second finds nothing further left in the
        // panel and must leave focus there.
        Tap(t, Key.Left);
        Assert.Equal("ok", Focused(t));
        Assert.DoesNotContain(t.World.UI.Focus.Candidates(), f => f.GameObject.Name is "play" or "settings");

        panel.SetActive(false);
        t.Step();
        Assert.Equal("settings", Focused(t));
        // Focus went to ok and back, but gaining focus must not count as a click.
        Assert.Equal(0, ok.ClickCount);
    }

    [Fact]
    public void Left_and_right_move_a_focused_slider_in_tenths()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var go = t.World.CreateObject("slider", canvas);
        go.Transform.LocalPosition = new Vector3(640, 300, 0);
        var slider = go.AddComponent(new Slider { Size = new Vector2(300, 40) });
        ButtonAt(t, canvas, "below", new Vector2(640, 500));
        Tap(t, Key.Tab);
        t.World.UI.Focus.Set(go.GetComponent<Focusable>());
        t.Step();
        Tap(t, Key.Left);
        Tap(t, Key.Left);
        // Two presses take 0.1 each from the slider's starting value of 1. Left is spent on the
        // value here instead of moving focus, while down still leaves the slider.
        Assert.Equal(0.8f, slider.Value, 3);
        Tap(t, Key.Enter);
        // Enter has no effect on the value of a focused slider.
        Assert.Equal(0.8f, slider.Value, 3);
        Tap(t, Key.Down);
        Assert.Equal("below", Focused(t));
    }

    [Fact]
    public void Hover_grows_the_button_under_the_pointer_only()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var a = ButtonAt(t, canvas, "a", new Vector2(300, 360));
        var b = ButtonAt(t, canvas, "b", new Vector2(900, 360));
        t.World.Input.PointerMove(new Vector2(300, 360));
        t.Step();
        // The pointer sits at the centre of a, while b begins at x = 840. The later point (640,
        // 100) lies outside both.
        Assert.True(a.Hovered);
        Assert.False(b.Hovered);
        Assert.True(t.World.UI.PointerOverPressable);
        t.World.Input.PointerMove(new Vector2(640, 100));
        t.Step();
        Assert.False(a.Hovered);
        Assert.False(t.World.UI.PointerOverPressable);
    }

    /// <summary>
    /// Records presses and releases as separate events, which a click count could not show.
    /// </summary>
    private sealed class Charge : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add("down");
        public void OnPointerUp(PointerEvent e) => Events.Add("up");
    }

    private static int Rects(DrawList list)
    {
        var n = 0;
        for (var i = 0; i < list.Count; i++) if (list[i].Kind == DrawKind.Rect) n++;
        return n;
    }

    // The ring is the four bars after the scene's own rects.
    private static RectF RingBounds(DrawList list, int skip)
    {
        // Starting from the opposite extremes makes the first rectangle set both corners. With no
        // ring in the list the corners stay crossed, so Contains is false for any point and the
        // test fails.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var seen = 0;
        for (var i = 0; i < list.Count; i++)
        {
            ref readonly var c = ref list[i];
            // The count goes up only for rectangles, because the kind is tested first. Sprites and
            // texts in between therefore do not use up the skip.
            if (c.Kind != DrawKind.Rect || seen++ < skip) continue;
            min = Vector2.Min(min, c.Position);
            max = Vector2.Max(max, c.Position + c.Size);
        }
        return new RectF(min, max);
    }

    private readonly record struct RectF(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// Points on the edge count as inside.
        /// </summary>
        public bool Contains(Vector2 p) => p.X >= Min.X && p.Y >= Min.Y && p.X <= Max.X && p.Y <= Max.Y;
    }
}
