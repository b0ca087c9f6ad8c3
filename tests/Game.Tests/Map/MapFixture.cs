using System.Numerics;
using Emberfist.Engine;
using Emberfist.Map;
using Emberfist.Profile;

namespace Emberfist.Tests.Map;

/// <summary>
/// A level map on its own: 60 nodes 1.6 units apart on y = 0 starting at x = 2, each with its sprite, collider,
/// hidden number badge and label; limits at x = 0 and 100; the camera (half-height 2.7) and the marker at x = 50;
/// the balance bar. Six empty scenes stand around it, so a level start shows as scene 5 opening.
/// </summary>
internal sealed class MapFixture : IDisposable
{
    public const float Spacing = 1.6f;
    public const float FirstX = 2f;

    /// <summary>Design pixels per world unit through the map camera.</summary>
    public const float Ppu = Screen.Height / (2f * ManagerLevel.ViewHalfHeight);

    public MapFixture(int levelUnlock = 1, float head = 0f, float last = 100f, Action<GameTestWorld>? before = null)
    {
        Game = new GameTestWorld();
        Game.AddAudioManager();
        for (var i = 0; i < 6; i++) World.Scenes.Register(new SceneDefinition("Scene" + i, _ => { }));
        World.Scenes.Open(4);
        GameManager.LevelUnlock = levelUnlock;
        before?.Invoke(Game);

        Camera = World.CreateObject("Main Camera");
        Camera.Transform.Position = new Vector3(50f, 0f, -10f);
        Camera.AddComponent(new Camera { OrthographicSize = ManagerLevel.ViewHalfHeight });
        Musty = World.CreateObject("Musty");
        Musty.Transform.Position = new Vector3(50f, 1f, 0f);
        var headGo = World.CreateObject("HeadLimit");
        headGo.Transform.Position = new Vector3(head, 0f, 0f);
        var lastGo = World.CreateObject("LastLimit");
        lastGo.Transform.Position = new Vector3(last, 0f, 0f);

        var map = World.CreateObject("ManagerLevel");
        Map = map.AddComponent(new ManagerLevel
        {
            Lock = Lock,
            UnLock = UnLock,
            LockMusty = LockMusty,
            UnLockMusty = UnLockMusty,
            HeadLimit = headGo.Transform,
            LastLimit = lastGo.Transform,
            mainCamera = Camera,
            Musty = Musty,
        });
        for (var i = 0; i < 60; i++)
        {
            var node = World.CreateObject("Level" + (i + 1), map.Transform);
            node.Transform.Position = new Vector3(NodeX(i), 0f, 0f);
            node.AddComponent(new SpriteRenderer());
            node.AddComponent(new CircleCollider2D { Radius = 0.45f });
            node.AddComponent(new Level { IdLevel = i });
            var badge = World.CreateObject("Badge", node.Transform);
            World.CreateObject("Number", badge.Transform).AddComponent(new WorldText());
            badge.SetActive(false);
        }

        var bar = World.CreateObject("LevelUI");
        UI = bar.AddComponent(new LevelUI
        {
            Balances = BalanceBars.Bare(bar),
        });
        Game.Step();
    }

    public GameTestWorld Game { get; }
    public World World => Game.World;
    public ManagerLevel Map { get; }
    public LevelUI UI { get; }
    public GameObject Camera { get; }
    public GameObject Musty { get; }

    /// <summary>
    /// Each sprite is its own 1x1 instance, so a test can tell by reference which of the four a
    /// node shows. The initializers run before the constructor body, which hands them to the map.
    /// </summary>
    public Sprite Lock { get; } = New("lock");
    public Sprite UnLock { get; } = New("unlock");
    public Sprite LockMusty { get; } = New("lockMusty");
    public Sprite UnLockMusty { get; } = New("unlockMusty");

    public float CameraX => Camera.Transform.Position.X;
    public List<string> Clicks => Game.Audio.Played.Where(n => n == "ClickButton").ToList();

    /// <summary>
    /// Node 0 stands at 2, node 30 at 2 + 30 * 1.6 = 50 under the starting camera, and node 59 at
    /// 96.4, inside the default limits.
    /// </summary>
    public static float NodeX(int index) => FirstX + index * Spacing;

    public Transform Node(int index) => Map.Transform.GetChild(index);
    public Sprite? SpriteOf(int index) => Node(index).GameObject.GetComponent<SpriteRenderer>()!.Sprite;
    public Color TintOf(int index) => Node(index).GameObject.GetComponent<SpriteRenderer>()!.Color;
    public GameObject Badge(int index) => Node(index).GetChild(0).GameObject;
    public string Label(int index) => Badge(index).Transform.GetChild(0).GameObject.GetComponent<WorldText>()!.Text;

    /// <summary>The design-pixel point over a world point, through the camera as it is now.</summary>
    public Vector2 ScreenOf(Vector2 world) => World.MainCamera!.WorldToScreen(new Vector3(world, 0f));

    public Vector2 ScreenOfNode(int index) => ScreenOf(new Vector2(Node(index).Position.X, Node(index).Position.Y));

    /// <summary>
    /// The frame after the event lets the game see the press before the next pointer event is
    /// queued; MoveTo and Release do the same.
    /// </summary>
    public void Press(Vector2 at)
    {
        World.Input.PointerDown(at);
        Game.Step();
    }

    public void MoveTo(Vector2 at)
    {
        World.Input.PointerMove(at);
        Game.Step();
    }

    public void Release(Vector2 at)
    {
        World.Input.PointerUp(at);
        Game.Step();
    }

    /// <summary>Press, move in even steps of a few pixels, release where it ended.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps)
    {
        Press(from);
        // Dividing as float keeps the fractions: 4 steps go to 0.25, 0.5, 0.75 and 1, so the last
        // move lands on the release point. The whole drag takes steps + 2 frames.
        for (var i = 1; i <= steps; i++) MoveTo(Vector2.Lerp(from, to, i / (float)steps));
        Release(to);
    }

    private static Sprite New(string name) => Sprite.Whole(new PixelImage(1, 1), name: name);

    public void Dispose() => Game.Dispose();
}
