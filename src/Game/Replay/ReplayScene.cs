using System.Numerics;
using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Loading;
using Emberfist.Text;

namespace Emberfist.Replay;

/// <summary>What the replays scene opens on: a battle to watch, or, with none, the Replays page.</summary>
public sealed class ReplayRequest
{
    public BattleReplay? Watch { get; set; }

    /// <summary>Where Back leads: a scene's build index, or -1 to quit (a replay opened from the command line).</summary>
    public int Back { get; set; } = SceneIndex.Home;
}

/// <summary>The replays scene: the viewer over a battle played back, or the list of kept battles.</summary>
public static class ReplayScene
{
    public const string Name = "Replays";

    public static SceneDefinition Definition(GameContent content) => new(Name, world => Build(world, content));

    /// <summary>Opens the viewer on <paramref name="replay"/>; Back then leads to <paramref name="back"/>.</summary>
    public static void Watch(World world, BattleReplay replay, int back = SceneIndex.Home)
    {
        Ask(world, replay, back);
        LoadingOverlay.LoadTimed(SceneIndex.Replays);
    }

    /// <summary>Opens the Replays page; Back leads home.</summary>
    public static void OpenPage(World world)
    {
        Ask(world, null, SceneIndex.Home);
        LoadingOverlay.LoadTimed(SceneIndex.Replays);
    }

    /// <summary>What the scene opens on when it is next built.</summary>
    public static void Ask(World world, BattleReplay? watch, int back)
    {
        var request = world.Services.GetOrAdd(static () => new ReplayRequest());
        request.Watch = watch;
        request.Back = back;
    }

    public static void Build(World world, GameContent content)
    {
        AudioRig.Ensure(world, content);
        UiKit.MainCamera(world, new Color(18, 14, 40));
        var request = world.Services.GetOrAdd(static () => new ReplayRequest());
        var ui = new UiKit(content.Catalog);
        // Taken once: Back to this scene from the viewer opens the page.
        if (request.Watch is { } replay) ViewerControls.Build(world, ui, content, replay, request.Back);
        else ReplaysPage.Build(world, ui, content);
        request.Watch = null;
        LoadingOverlay.Build(world, content);
    }

    internal static void Leave(World world, int back)
    {
        if (back < 0) world.Quit();
        else LoadingOverlay.LoadTimed(back);
    }

    internal static string Describe(GameContent content, BattleReplay replay)
    {
        var heroes = content.Data.Heroes.Hero;
        var hero = replay.Start.Hero < heroes.Length ? heroes[replay.Start.Hero].NameHero : "?";
        var result = Tr.Get(replay.Result switch
        {
            ReplayResult.Won => "replays.won",
            ReplayResult.Lost => "replays.lost",
            _ => "replays.left",
        });
        return Tr.Format("replays.describe", ("level", Tr.Number(replay.Start.Level + 1)), ("hero", hero), ("result", result));
    }
}

/// <summary>The viewer's bar over the watched battle: seek bar, time, play and pause, one frame, speed and Back.</summary>
internal static class ViewerControls
{
    private const int SortOrder = 40;

    public static void Build(World world, UiKit ui, GameContent content, BattleReplay replay, int back)
    {
        var canvas = UiKit.Canvas(world, "ReplayViewer", SortOrder);
        var viewer = canvas.AddComponent(new ReplayViewer { Content = content, Replay = replay });
        // Nothing pushes an ad over a battle being watched.
        AdPacing.HoldWhile(viewer, static () => true);
        // The battle's music comes from the viewer's world, so going back finds the menu music to switch to.
        AudioManager.instance?.PlayMusic(AudioMusic.Game);

        // Room for every caption at the largest text size.
        var bar = ui.Image(canvas, "Bar", new Vector2(640, 562), new Vector2(1256, 136), "ui.panel", new Color(255, 255, 255, 200), sliced: true, raycast: true);
        UiKit.Text(bar.GameObject, "Title", new Vector2(-320, -42), new Vector2(520, 28), Tr.Say(() => Tr.Get("replays.viewer_title") + "  " + ReplayScene.Describe(content, replay)), 18, UiKit.Gold, TextAlign.Left);
        var time = UiKit.Text(bar.GameObject, "Time", new Vector2(470, -42), new Vector2(220, 28), "", 18, align: TextAlign.Left);

        var seek = UiKit.Node(bar.GameObject, "Seek", new Vector2(0, 2)).AddComponent(new Slider
        {
            Size = new Vector2(1100, 30),
            MinValue = 0,
            MaxValue = replay.Frames,
            KeySteps = Math.Max(1, replay.Frames / 300),
            HandleSize = 28f,
        });
        seek.SetValueWithoutNotify(0);
        seek.AddListener(v => viewer.Seek((int)MathF.Round(v)));

        // Widths that hold each caption at the largest text size and a longer language at its smallest.
        const float y = 42f, gap = 6f;
        float[] widths = [206, 266, 200, 144, 146, 90, 56, 90];
        var x = -(widths.Sum() + gap * (widths.Length - 1)) / 2f;
        var slot = 0;
        Vector2 Next(out Vector2 size)
        {
            var width = widths[slot++];
            size = new Vector2(width, 42);
            var at = new Vector2(x + width / 2f, y);
            x += width + gap;
            return at;
        }
        ui.Button(bar.GameObject, "Back", Next(out var s), s, Tr.Say("common.back_esc"), () => ReplayScene.Leave(world, back), "ui.button", 16, Key.Escape);
        var play = ui.Button(bar.GameObject, "Play", Next(out s), s, Tr.Say("replays.pause"), viewer.TogglePause, "ui.button.green", 16, Key.Space);
        Focusable.On(play.GameObject).Default = true;
        ui.Button(bar.GameObject, "Step", Next(out s), s, Tr.Say("replays.step"), viewer.StepOne, "ui.button", 16, Key.N);
        ui.Button(bar.GameObject, "Back5", Next(out s), s, Tr.Say("replays.back5"), () => viewer.Seek(viewer.Frame - 300), "ui.button", 16, Key.J);
        ui.Button(bar.GameObject, "On5", Next(out s), s, Tr.Say("replays.on5"), () => viewer.Seek(viewer.Frame + 300), "ui.button", 16, Key.L);
        ui.Button(bar.GameObject, "Slower", Next(out s), s, Tr.Say("replays.slower"), viewer.Slower, "ui.button", 16, Key.Q);
        var speed = UiKit.Text(bar.GameObject, "Speed", Next(out s), s with { Y = 30 }, "", 20, UiKit.Gold);
        ui.Button(bar.GameObject, "Faster", Next(out s), s, Tr.Say("replays.faster"), viewer.Faster, "ui.button", 16, Key.E);

        var clip = canvas.AddComponent(new ViewerClip { Viewer = viewer, Ui = ui, Controls = canvas.GetComponent<Canvas>()! });
        ui.Button(bar.GameObject, "Mark", new Vector2(40, -42), new Vector2(190, 38), Tr.Say("replays.mark"), clip.SetMark, "ui.button", 16, Key.M);
        ui.Button(bar.GameObject, "Clip", new Vector2(240, -42), new Vector2(190, 38), Tr.Say("replays.clip"), clip.Save, "ui.button", 16, Key.C);

        var caption = play.GameObject.FindChild("Caption")!.GetComponent<Label>()!;
        canvas.AddComponent(new ViewerReadout { Viewer = viewer, Seek = seek, Clock = time, Speed = speed, PlayCaption = caption });
        ui.Toasts(canvas);
    }

    /// <summary>Keeps the bar's figures with the battle: the time, the seek bar's handle, the speed and the play caption.</summary>
    private sealed class ViewerReadout : Component
    {
        public required ReplayViewer Viewer { get; init; }
        public required Slider Seek { get; init; }
        public required Label Clock { get; init; }
        public required Label Speed { get; init; }
        public required Label PlayCaption { get; init; }

        private int _shownFrame = -1;
        private int _shownSpeed = -1;
        private int _shownPaused = -1;
        private LanguageInfo? _shownIn;

        protected override void Update()
        {
            // A change of language writes every figure again.
            if (Language.Of(World).Info != _shownIn)
            {
                _shownIn = Language.Of(World).Info;
                _shownFrame = _shownSpeed = _shownPaused = -1;
            }
            if (Viewer.Frame != _shownFrame)
            {
                _shownFrame = Viewer.Frame;
                Seek.SetValueWithoutNotify(_shownFrame);
                Clock.Text = Tr.Format("replays.clock_of", ("now", ReplayViewer.Clock(_shownFrame)), ("length", ReplayViewer.Clock(Viewer.Frames)));
            }
            if (Viewer.SpeedIndex != _shownSpeed)
            {
                _shownSpeed = Viewer.SpeedIndex;
                Speed.Text = Tr.Format("replays.speed", ("speed", Tr.Number((decimal)Viewer.Speed)));
            }
            var paused = Viewer.Paused ? 1 : 0;
            if (paused == _shownPaused) return;
            _shownPaused = paused;
            PlayCaption.Text = Tr.Get(Viewer.Paused ? "replays.play" : "replays.pause");
        }
    }
}
