using System.Numerics;
using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Home;
using Emberfist.Kit;
using Emberfist.Rewards.Free;
using Emberfist.Rewards.Spin;
using Emberfist.Tests.Ads;

namespace Emberfist.Tests.Rewards;

/// <summary>
/// A headless home screen with the spin and free-reward panels as the game builds them, a home controller whose
/// balance labels are the panels' own, and toasts. Scene 0 is that home screen, scene 1 an empty other screen.
/// The store, clock and random can be handed in, so a second instance on the same store is a restart.
/// </summary>
internal sealed class RewardsWorld : GameTestWorld
{
    public const int HomeScene = 0;
    public const int OtherScene = 1;


    private static readonly Lazy<ContentCatalog> Art = new(() =>
    {
        var catalog = new ContentCatalog();
        SpinArt.Register(catalog);
        return catalog;
    });

    private static readonly string[] SkinNames =
        ["ui.panel", "ui.button", "ui.button.green", "ui.round", "ui.icon.back", "ui.icon.coin", "ui.icon.gem", "ui.icon.bean", "ui.reddot", "ui.toast"];


    public RewardsWorld(DateTimeOffset? localNow = null, MemoryKeyValueStore? store = null, IRandomSource? random = null, bool start = true)
        : base(seed: 7, localNow: localNow, random: random, store: store)
    {
        World.Services.Set<IAdService>(Ads);
        Content = new GameContent(GameData.LoadShipped(), Catalog(), [], []);
        AddAudioManager();
        World.Scenes.Register(new SceneDefinition("Home", BuildHome), new SceneDefinition("Other", _ => { }));
        if (!start) return;
        World.Scenes.Open(HomeScene);
        Step();
    }

    public FakeAdService Ads { get; } = new();
    public GameContent Content { get; }

    public SpinManager Spin => SpinManager.instance!;
    public FreeManager Free => FreeManager.instance!;
    public Notification Toasts => Notification.instance!;
    public GameObject SpinEntry { get; private set; } = null!;
    public GameObject FreeEntry { get; private set; } = null!;
    public SpinPlayButton Play => Spin.SpinObject.GetComponentInChildren<SpinPlayButton>()!;

    public int Played(AudioSound sound) => Audio.Played.Count(n => n == sound.ToString());

    /// <summary>Leaves for the other screen, lets the clock run on, and comes back home.</summary>
    public void AwayFromHome(TimeSpan away)
    {
        World.Scenes.LoadScene(OtherScene);
        Step();
        Clock.Advance(away);
        World.Scenes.LoadScene(HomeScene);
        Step();
        Step();
    }

    /// <summary>A press of the play button by the pointer, held for the given frames.</summary>
    public void HoldPlay(int frames)
    {
        var at = Play.Face.Center;
        World.Input.PointerDown(at);
        Step();
        Step(frames);
        World.Input.PointerUp(at);
        Step();
    }

    /// <summary>Frames until the wheel stops and shows its prize; fails past a minute.</summary>
    public int RunWheel()
    {
        var frames = 0;
        while (!Spin.Reward.ActiveSelf)
        {
            Step();
            if (++frames > 3600) throw new InvalidOperationException("The wheel never stopped.");
        }
        return frames;
    }

    private void BuildHome(World world)
    {
        var ui = new UiKit(Content.Catalog);
        var canvas = UiKit.Canvas(world, "Home", 0);
        SpinEntry = ui.Image(canvas, "SpinEntry", new Vector2(100, 300), new Vector2(120, 120), "ui.round", raycast: true).GameObject;
        FreeEntry = ui.Image(canvas, "FreeEntry", new Vector2(100, 450), new Vector2(120, 120), "ui.round", raycast: true).GameObject;
        var spin = SpinPanel.Build(canvas, ui, Content, SpinEntry);
        var free = FreePanel.Build(canvas, ui, Content, FreeEntry);

        var home = canvas.AddComponent(new HomeUI
        {
            SpinBalances = spin.Balances,
            FreeBalances = free.Balances,
            DailyBalances = BalanceBars.Bare(canvas, "DailyBalances"),
        });
        home.Music = home.sldMusic = Node(canvas).AddComponent(new Slider());
        home.Sound = home.sldSound = Node(canvas).AddComponent(new Slider());
        home.Setting = Node(canvas);
        home.Exit = Node(canvas);
        home.ThankYou = Node(canvas);
        home.RedNotiHero = Node(canvas);

        var note = canvas.AddComponent(new Notification());
        note.NotificationBelow = Node(canvas);
        note.NotificationBetween = Node(canvas);
        note.Belowtext = note.NotificationBelow.AddComponent(new Label());
        note.Betweentext = note.NotificationBetween.AddComponent(new Label());
        note.NotificationBelow.SetActive(false);
        note.NotificationBetween.SetActive(false);
    }

    private static GameObject Node(GameObject parent) => parent.World.CreateObject("Node", parent.Transform);

    private static ContentCatalog Catalog()
    {
        var catalog = new ContentCatalog();
        foreach (var name in Art.Value.SpriteNames) catalog.AddSprite(name, Art.Value.Sprite(name));
        foreach (var name in SkinNames) catalog.AddSprite(name, Sprite.Whole(new PixelImage(1, 1), name: name));
        return catalog;
    }

}

/// <summary>Hands out the whole numbers a test queued, then falls back to a seeded source.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> _next = new();
    private readonly SeededRandom _rest = new(3);

    public void Queue(params int[] values)
    {
        foreach (var v in values) _next.Enqueue(v);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (_next.Count == 0) return _rest.Range(minInclusive, maxExclusive);
        var v = _next.Dequeue();
        if (v < minInclusive || (v >= maxExclusive && maxExclusive > minInclusive))
            throw new InvalidOperationException($"Queued {v} lies outside [{minInclusive}, {maxExclusive}).");
        return v;
    }

    public float Range(float min, float max) => _rest.Range(min, max);

    public float Value => _rest.Value;
}
