/*
 * Checks how the engine routes pointer and key input to canvas elements, world objects and
 * components that poll it. Each test builds a small world, injects input through World.Input and
 * calls Step, which runs the frame that delivers it, so asserts come after a step. Element and
 * Setup build the canvas scenes, Tap sends a press and a release, and small recording components
 * note what reached them. Element positions and pointer positions share one coordinate space, so
 * an element's centre and size tell which touches land on it.
 */
using System.Numerics;
using Emberfist.Engine.Input;

namespace Emberfist.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Each entry holds the kind of event and its X, so a single list comparison checks which
    /// events came, in what order and where.
    /// </summary>
    private sealed class Pad : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
    {
        public readonly List<string> Events = new();
        public void OnPointerDown(PointerEvent e) => Events.Add($"down {e.Position.X}");
        public void OnDrag(PointerEvent e) => Events.Add($"drag {e.Position.X}");
        public void OnPointerUp(PointerEvent e) => Events.Add($"up {e.Position.X}");
    }

    /// <summary>
    /// The Image gives the element its touch area, centred on LocalPosition: centre X 300 with
    /// width 600 covers 0 to 600. Siblings made later lie over earlier ones, so the order of calls
    /// decides which element gets a shared touch.
    /// </summary>
    private static GameObject Element(TestWorld t, Transform parent, string name, Vector2 center, Vector2 size)
    {
        var go = t.World.CreateObject(name, parent);
        go.Transform.LocalPosition = new Vector3(center, 0);
        go.AddComponent(new Image { Size = size });
        return go;
    }

    /// <summary>
    /// The caller owns the returned world and disposes it, which is why tests follow this with
    /// "using var _ = t".
    /// </summary>
    private static (TestWorld t, Transform canvas) Setup()
    {
        var t = new TestWorld();
        var canvas = t.World.CreateObject("canvas");
        canvas.AddComponent(new Canvas());
        return (t, canvas.Transform);
    }

    [Fact]
    public void Drag_and_up_go_to_the_element_that_got_the_down_even_off_it()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        // The pad spans X 0 to 600, so the press at 100 lands on it while the move to 900 and the
        // release at 1000 are both off it.
        var pad = Element(t, canvas, "pad", new Vector2(300, 360), new Vector2(600, 720)).AddComponent(new Pad());

        t.World.Input.PointerDown(new Vector2(100, 300));
        t.Step();
        t.World.Input.PointerMove(new Vector2(900, 300));
        t.Step();
        t.World.Input.PointerUp(new Vector2(1000, 300));
        t.Step();

        Assert.Equal(new[] { "down 100", "drag 900", "up 1000" }, pad.Events);
    }

    [Fact]
    public void Shown_overlay_takes_every_touch_below_it_and_hides_button_hotkeys()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var buttonGo = Element(t, canvas, "button", new Vector2(640, 360), new Vector2(200, 80));
        var button = buttonGo.AddComponent(new Button { Hotkeys = new[] { Key.B } });
        // This is only an Image, with no handler or button. It fills the area around the button
        // and was made after it, so being active is enough to block what lies below.
        var overlay = Element(t, canvas, "overlay", new Vector2(640, 360), new Vector2(1280, 720));
        overlay.SetActive(false);

        // Two clicks are expected here, one from the touch and one from the B key, which shows
        // that both routes work before the overlay is shown.
        Tap(t, new Vector2(640, 360));
        t.World.Input.TapKey(Key.B);
        t.Step();
        Assert.Equal(2, button.ClickCount);

        overlay.SetActive(true);
        Tap(t, new Vector2(640, 360));
        t.World.Input.TapKey(Key.B);
        t.Step();
        Assert.Equal(2, button.ClickCount);
        // The press counts as over the UI although nothing on the overlay handles it.
        Assert.True(t.World.UI.PressBeganOverUI);
    }

    [Fact]
    public void Button_clicks_only_when_released_over_itself()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var button = Element(t, canvas, "button", new Vector2(640, 360), new Vector2(200, 80)).AddComponent(new Button());
        var clicks = 0;
        button.AddListener(() => clicks++);

        // The button spans X 540 to 740 and Y 320 to 400. The press lands on it but the release at
        // (1000, 100) does not, so no click follows.
        t.World.Input.PointerDown(new Vector2(640, 360));
        t.Step();
        t.World.Input.PointerUp(new Vector2(1000, 100));
        t.Step();
        Assert.Equal(0, clicks);

        // Off-centre but still inside the button. The count of exactly one also shows that the
        // abandoned press left nothing behind.
        Tap(t, new Vector2(700, 380));
        Assert.Equal(1, clicks);

        button.Interactable = false;
        Tap(t, new Vector2(700, 380));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Topmost_element_gets_the_touch()
    {
        var (t, canvas) = Setup();
        using var _ = t;
        var under = Element(t, canvas, "under", new Vector2(640, 360), new Vector2(400, 400)).AddComponent(new Pad());
        var over = Element(t, canvas, "over", new Vector2(640, 360), new Vector2(100, 100)).AddComponent(new Pad());

        // X 640 lies on both elements, and only the upper one may log it. X 500 is left of the
        // upper one (590 to 690) but within the lower one (440 to 840). A tap does not move, so no
        // drag is logged.
        Tap(t, new Vector2(640, 360));
        Tap(t, new Vector2(500, 360));

        Assert.Equal(new[] { "down 640", "up 640" }, over.Events);
        Assert.Equal(new[] { "down 500", "up 500" }, under.Events);
    }

    [Fact]
    public void Primary_pointer_state_can_be_read_every_frame()
    {
        using var t = new TestWorld();
        var seen = new List<string>();
        t.Spawn("reader", new PointerReader(seen));
        // This step runs before any input is sent and accounts for the leading "none".
        t.Step();

        t.World.Input.PointerDown(new Vector2(10, 20));
        t.Step();
        t.World.Input.PointerMove(new Vector2(30, 20));
        t.Step();
        t.World.Input.PointerUp(new Vector2(40, 20));
        t.Step();

        Assert.Equal(new[] { "none", "down 10", "held 30", "released 40" }, seen);
    }

    private sealed class PointerReader(List<string> seen) : Component
    {
        protected override void Update()
        {
            var i = World.Input;
            // The order of the tests matters: going down and being released are checked before
            // being held, so a frame that reports one of them together with held is logged as the
            // change, not as "held".
            seen.Add(i.PointerWentDown ? $"down {i.PointerPosition.X}"
                : i.PointerReleased ? $"released {i.PointerPosition.X}"
                : i.PointerHeld ? $"held {i.PointerPosition.X}" : "none");
        }
    }

    /// <summary>
    /// Press and release get a step each, so they arrive in separate frames. The world has moved on
    /// two frames when this returns.
    /// </summary>
    private static void Tap(TestWorld t, Vector2 at)
    {
        t.World.Input.PointerDown(at);
        t.Step();
        t.World.Input.PointerUp(at);
        t.Step();
    }
}

public class WorldPointerTests
{
    private sealed class Node : Component, IPointerDownHandler, IPointerUpHandler
    {
        public int Downs, Ups;
        public void OnPointerDown(PointerEvent e) => Downs++;
        public void OnPointerUp(PointerEvent e) => Ups++;
    }

    [Fact]
    public void World_object_under_the_pointer_takes_the_press_unless_an_element_covers_it()
    {
        using var t = new TestWorld();
        // MainCamera is read below with a null-forgiving operator, so the camera has to be created
        // before that line.
        t.World.CreateObject("camera").AddComponent(new Engine.Camera());
        var node = t.World.CreateObject("node");
        node.AddComponent(new Engine.CircleCollider2D { Radius = 0.5f });
        var handler = node.AddComponent(new Node());
        // The node stays at the world origin, so this screen point is the middle of its circle and
        // the press is sure to hit it.
        var at = t.World.MainCamera!.WorldToScreen(Vector3.Zero);

        t.World.Input.PointerDown(at);
        t.Step();
        t.World.Input.PointerUp(at);
        t.Step();
        Assert.Equal((1, 1), (handler.Downs, handler.Ups));
        Assert.False(t.World.UI.PressBeganOverUI);

        var canvas = t.World.CreateObject("canvas");
        canvas.AddComponent(new Canvas());
        var cover = t.World.CreateObject("cover", canvas.Transform);
        // The cover is centred on the very point pressed before, 100 to each side, so only the new
        // element can explain a different result.
        cover.Transform.LocalPosition = new Vector3(at, 0);
        cover.AddComponent(new Image { Size = new Vector2(200, 200) });
        t.World.Input.PointerDown(at);
        t.Step();
        // Still the one press from before the cover was added.
        Assert.Equal(1, handler.Downs);
    }
}

public class HotkeyTests
{
    [Fact]
    public void Key_that_opens_a_panel_does_not_also_press_the_button_on_that_panel()
    {
        using var t = new TestWorld();
        var canvas = t.World.CreateObject("canvas");
        canvas.AddComponent(new Canvas());
        var open = t.World.CreateObject("open", canvas.Transform);
        open.Transform.LocalPosition = new Vector3(100, 100, 0);
        open.AddComponent(new Image { Size = new Vector2(50, 50) });
        // Both buttons listen to Escape on purpose: the panel's state alone has to decide which of
        // them takes the key.
        var openButton = open.AddComponent(new Button { Hotkeys = [Key.Escape] });
        var panel = t.World.CreateObject("panel", canvas.Transform);
        panel.Transform.LocalPosition = new Vector3(640, 360, 0);
        panel.AddComponent(new Image { Size = new Vector2(1280, 720) });
        var close = t.World.CreateObject("close", panel.Transform);
        // No position is set, so the close button sits at the panel's centre and, as its child, is
        // active only while the panel is.
        close.AddComponent(new Image { Size = new Vector2(100, 50) });
        var closeButton = close.AddComponent(new Button { Hotkeys = [Key.Escape] });
        closeButton.AddListener(() => panel.SetActive(false));
        openButton.AddListener(() => panel.SetActive(true));
        panel.SetActive(false);

        // The click on "open" activates the panel within this step. If "close" took the same key
        // press too, the panel would be hidden again and the next assert would fail.
        t.World.Input.TapKey(Key.Escape);
        t.Step();
        Assert.True(panel.ActiveSelf);

        // The panel now covers the open button at (100, 100), so this press may reach only
        // "close". The final counts of one each confirm it.
        t.World.Input.TapKey(Key.Escape);
        t.Step();
        Assert.False(panel.ActiveSelf);
        Assert.Equal((1, 1), (openButton.ClickCount, closeButton.ClickCount));
    }
}
