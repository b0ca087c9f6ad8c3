/*
 * Builds the level map's scene in code and keeps its caption current. Definition wraps Build in a
 * callback that receives the world and fills it. Build's order matters where one step feeds the
 * next: the limit markers and Musty go into ManagerLevel's initializer, and Node then reads its
 * lock sprites from that manager. Once built, the scene's link between trail and interface is the
 * main camera: NodeOnScreen projects nodes through it, and RegionCaption turns its x position into
 * a landscape name.
 */
using System.Globalization;
using System.Numerics;
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Loading;
using Emberfist.Roster;
using Emberfist.Text;

namespace Emberfist.Map;

/// <summary>The level map: 60 nodes along a trail through five landscapes, panned sideways, with the balance bar on top.</summary>
public static class MapScene
{
    public const string Name = "Map";

    /// <summary>
    /// Node parts stack around SortNode: halo 9, node 10, badge 11, number 12. SortMarker must stay
    /// above 12 or the pin no longer sorts over a node's number.
    /// </summary>
    private const int SortBackdrop = -100;
    private const int SortNode = 10;
    private const int SortMarker = 20;

    public static SceneDefinition Definition(GameContent content) => new(Name, world => Build(world, content));

    public static void Build(World world, GameContent content)
    {
        var catalog = content.Catalog;
        AudioRig.Ensure(world, content);

        // Until a level is the newest one (all 60 won) the map opens at the far end, where the marker waits.
        var end = MapTrail.Node(MapTrail.Nodes - 1);
        var camera = world.CreateObject("Main Camera");
        // Only the trail's x is used, so the view stays vertically centred while the node itself
        // may sit higher or lower.
        camera.Transform.Position = new Vector3(end.X, 0f, -10f);
        camera.AddComponent(new Camera { OrthographicSize = ManagerLevel.ViewHalfHeight, Background = new Color(18, 14, 40) });

        var backdrop = world.CreateObject("Backdrop");
        for (var i = 0; i < MapTrail.Panels; i++)
        {
            var panel = world.CreateObject("Panel" + i, backdrop.Transform);
            // Panels are spaced by exactly one PanelWidth, starting at x 0, so panel 2 sits at
            // twice the width; sprites of another width would leave gaps or overlaps.
            panel.Transform.Position = new Vector3(i * MapTrail.PanelWidth, 0f, 0f);
            panel.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite(MapArt.Panel(i)), SortingOrder = SortBackdrop });
        }

        var head = Marker(world, "HeadLimit", MapTrail.Head);
        var last = Marker(world, "LastLimit", MapTrail.Last);
        var musty = Musty(world, catalog, end);

        var mapGo = world.CreateObject("ManagerLevel");
        var map = mapGo.AddComponent(new ManagerLevel
        {
            Lock = catalog.Sprite(MapArt.Lock),
            UnLock = catalog.Sprite(MapArt.UnLock),
            LockMusty = catalog.Sprite(MapArt.LockMusty),
            UnLockMusty = catalog.Sprite(MapArt.UnLockMusty),
            HeadLimit = head,
            LastLimit = last,
            mainCamera = camera,
            Musty = musty,
        });
        var badge = catalog.Sprite(MapArt.Badge);
        for (var i = 0; i < MapTrail.Nodes; i++) Node(world, mapGo, map, i, badge);

        Interface(world, content);
        LoadingOverlay.Build(world, content);
    }

    // The node's circle as the screen shows it, for the focus ring and for moving between nodes by keys.
    private static (Vector2 Center, Vector2 Size) NodeOnScreen(World world, Transform node, float radius)
    {
        // With no main camera the bounds collapse to a zero-sized spot at the origin instead of
        // failing.
        if (world.MainCamera is not { } camera) return (Vector2.Zero, Vector2.Zero);
        var at = camera.WorldToScreen(node.Position);
        var edge = camera.WorldToScreen(node.Position + new Vector3(radius, 0f, 0f));
        // The radius is measured by projecting a second point on the circle's edge, so the result
        // follows the camera's zoom. A centre at x 600 and an edge at x 630 give a diameter of 60.
        var d = MathF.Abs(edge.X - at.X) * 2f;
        return (at, new Vector2(d, d));
    }

    private static void Node(World world, GameObject map, ManagerLevel manager, int index, Sprite badge)
    {
        // Index counts from 0 but names count from 1: index 4 becomes "Level5" with IdLevel 4, and
        // is special because 5 divides by 5.
        var special = (index + 1) % 5 == 0;
        var at = MapTrail.Node(index);
        var node = world.CreateObject("Level" + (index + 1).ToString(CultureInfo.InvariantCulture), map.Transform);
        node.Transform.Position = new Vector3(at, 0f);
        node.AddComponent(new SpriteRenderer { Sprite = special ? manager.LockMusty : manager.Lock, SortingOrder = SortNode });
        node.AddComponent(new CircleCollider2D { Radius = special ? 0.5f : 0.42f });
        node.AddComponent(new Level { IdLevel = index });
        // Bounds is a function, not a stored rectangle, because panning moves the node on screen.
        // Its radii repeat the collider's, so change both together.
        node.AddComponent(new Focusable { Bounds = () => NodeOnScreen(world, node.Transform, special ? 0.5f : 0.42f) });

        var plate = world.CreateObject("Badge", node.Transform);
        plate.Transform.LocalPosition = special ? new Vector3(0f, -0.03f, 0f) : Vector3.Zero;
        plate.AddComponent(new SpriteRenderer { Sprite = badge, SortingOrder = SortNode + 1 });
        var number = world.CreateObject("Number", plate.Transform);
        number.Transform.LocalPosition = new Vector3(0f, 0.01f, 0f);
        number.AddComponent(new WorldText { SortingOrder = SortNode + 2, Height = 0.225f, Color = new Color(255, 236, 190), Outline = UiKit.Ink });
        // The number is a child of the badge, so this hides both; the number has been given no
        // text yet.
        plate.SetActive(false);
    }

    private static GameObject Musty(World world, ContentCatalog catalog, Vector2 at)
    {
        var musty = world.CreateObject("Musty");
        musty.Transform.Position = new Vector3(at, 0f);
        var halo = world.CreateObject("Halo", musty.Transform);
        halo.Transform.LocalPosition = new Vector3(0f, -0.3f, 0f);
        halo.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite(RosterArt.Glow), SortingOrder = SortNode - 1 });
        var lift = world.CreateObject("Lift", musty.Transform);
        // The fixed offset sits on Lift, leaving Pin with none of its own beside its Bob
        // component.
        lift.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        var pin = world.CreateObject("Pin", lift.Transform);
        pin.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite(MapArt.Musty), SortingOrder = SortMarker });
        pin.AddComponent(new Bob { Amplitude = 0.07f, Speed = 3.2f, Pulse = 0f });
        return musty;
    }

    private static Transform Marker(World world, string name, float x)
    {
        var go = world.CreateObject(name);
        go.Transform.Position = new Vector3(x, 0f, 0f);
        return go.Transform;
    }

    private static void Interface(World world, GameContent content)
    {
        var ui = new UiKit(content.Catalog);
        var canvas = UiKit.Canvas(world, "MapCanvas", 10);
        // Created before the bar and buttons because its methods are handed to them as click
        // handlers.
        var levelUi = canvas.AddComponent(new LevelUI());

        ui.Image(canvas, "TopBar", new Vector2(640, 42), new Vector2(Screen.Width, 84), null, new Color(8, 6, 22, 190));
        // The balances end short of the play button.
        levelUi.Balances = BalanceBar.TopBar(ui, canvas, levelUi.BackButton, Tr.Say("map.title"), MapTrail.RegionPhrases, 1012f, out var region);
        region.GameObject.Name = "Region";
        canvas.AddComponent(new RegionCaption { Caption = region });

        var newest = LevelUI.NewestLevel + 1;
        // The button is 240 wide around x 1140, so it starts at 1020, 8 past the balances' limit
        // of 1012. The phrase captures newest, so formatting it again still shows the level read
        // when the interface was built.
        ui.Button(canvas, "PlayButton", new Vector2(1140, 44), new Vector2(240, 62), Tr.Say(() => Tr.Format("map.play", ("level", newest))), levelUi.PlayButton, "ui.button.green", 26, Key.Enter);

        var hint = ui.Image(canvas, "HintBand", new Vector2(640, 699), new Vector2(800, 40), "ui.toast", sliced: true);
        hint.Color = new Color(255, 255, 255, 200);
        UiKit.Text(hint.GameObject, "Hint", Vector2.Zero, new Vector2(780, 30), Tr.Say("map.hint"), 20);
    }
}

/// <summary>Names the landscape under the middle of the view.</summary>
public sealed class RegionCaption : Component
{
    public required Label Caption { get; set; }

    protected override void Update()
    {
        // Without a camera the caption keeps its last text.
        if (World.MainCamera is not { } camera) return;
        Caption.Text = MapTrail.RegionName(MapTrail.RegionAt(camera.Transform.Position.X));
    }
}
