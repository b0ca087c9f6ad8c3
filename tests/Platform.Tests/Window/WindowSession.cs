/*
 * Runs a small hand-built scene in a real window for three lockstep frames and keeps what came of
 * it, for the tests of the "Window" collection to read. The constructor does all the work: it
 * looks for a display, opens the host, registers Build as the scene, runs the loop and then copies
 * out the figures and the picture. While the loop runs, the Probe component writes sound flags and
 * command counts back into the session. Without a display only SkipReason is set, so a test must
 * check it before it reads a result.
 */
using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Host;
using Emberfist.Engine.Raylib;
using Emberfist.Host.Tests;

namespace Emberfist.Platform.Tests.Window;

/// <summary>
/// xunit makes one WindowSession for the whole collection and shares it between the test classes,
/// so the window opens once. With parallelization disabled, the collection does not run beside
/// others.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection : ICollectionFixture<WindowSession>
{
    public const string Name = "Window";
}

/// <summary>
/// Opens the one real window this process may have, runs a small scene a few frames, saves a screenshot and closes.
/// All Raylib calls happen here, on one thread, because the GL context belongs to the thread that made it.
/// </summary>
public sealed class WindowSession : IDisposable
{
    /// <summary>
    /// The probe repaints a picture at frame count 2, and the tests expect that repaint in the
    /// screenshot yet no texture upload in the last frame. A frame therefore has to follow the
    /// repaint.
    /// </summary>
    public const int Frames = 3;

    public static readonly Color Background = new(10, 20, 30);
    public static readonly Color RectColor = new(200, 40, 60);
    public static readonly Color Red = new(255, 0, 0);
    public static readonly Color Blue = new(0, 0, 255);
    public static readonly Color Green = new(0, 255, 0);
    public static readonly Color Yellow = new(250, 200, 0);

    /// <summary>
    /// Only a path at this point: nothing here creates the folder, so Dispose checks that it
    /// exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberfist-window-" + Guid.NewGuid().ToString("N"));

    public WindowSession()
    {
        SkipReason = DisplayCheck.FindProblem();
        // Leaves the other properties at their defaults. Png is then null in spite of its
        // non-nullable type.
        if (SkipReason != null) return;

        ScreenshotPath = Path.Combine(_folder, "shot.png");
        DrawsFolder = Path.Combine(_folder, "draws");
        // Lockstep ties one step to each drawn frame, so the step count can be compared exactly
        // with Frames on a slow or a fast machine.
        var host = RaylibHost.Open(new HostOptions
        {
            Title = "Emberfist window test",
            Lockstep = true,
            ExitAfterFrames = Frames,
            ScreenshotPath = ScreenshotPath,
            RecordDrawsPath = DrawsFolder,
            VSync = false,
            TargetFps = 0,
        });
        var world = new World(new WorldServices { Audio = host.Audio });
        // The scene must be registered before it is opened: Open(0) refers to it by index.
        world.Scenes.Register(new SceneDefinition("Test", Build));
        world.Scenes.Open(0);

        host.Run(world, () =>
        {
            // A count and not a flag, so that a second shutdown call would show in the test that
            // expects exactly 1.
            ShutdownCalls++;
            world.Dispose();
        });

        // Read only after Run has returned: the figures then belong to the last frame, and the
        // screenshot file is there to load.
        Stats = host.LastFrame;
        FramesDrawn = host.FramesDrawn;
        StepsRun = host.StepsRun;
        Png = PngReader.Load(ScreenshotPath);
    }

    public string? SkipReason { get; }
    public string ScreenshotPath { get; } = "";

    /// <summary>The last frame's draw calls, the screenshot's frame.</summary>
    public string DrawsFolder { get; } = "";
    public PngReader Png { get; } = null!;
    public FrameStats Stats { get; }
    public long FramesDrawn { get; }
    public long StepsRun { get; }
    public int ShutdownCalls { get; private set; }
    public bool SoundWasPlaying { get; private set; }
    public bool MusicWasPlaying { get; private set; }
    /// <summary>
    /// Overwritten on each probe update, so the last frame's count remains. The tests compare it
    /// with the host's own Stats.Commands.
    /// </summary>
    public int Commands { get; private set; }
    public PixelImage? Released { get; private set; }

    /// <summary>The label's box, in design pixels.</summary>
    public static readonly (int X, int Y, int W, int H) LabelBox = (440, 610, 400, 80);

    /// <summary>
    /// World sprites are placed in units around the screen centre (640, 360), UI elements in design
    /// pixels. At 72 pixels per unit, x = -4 gives 640 - 288 = 352. The smoke tests hold these
    /// positions, sizes and colours as plain numbers, so a change here needs the same change there.
    /// </summary>
    private void Build(World world)
    {
        world.CreateObject("Camera").AddComponent<Camera>().Background = Background;

        // The picture differs top to bottom and left to right, so a wrong flip on either axis
        // shows. Each image pixel covers 72 / 8 = 9 screen pixels, which makes the green band 18
        // pixels tall.
        var halves = new PixelImage(8, 8, "halves") { Smooth = false };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                halves.SetPixel(x, y, y < 2 ? Green : x < 4 ? Red : Blue);
        // 8 pixels per unit at 72 screen pixels per unit: 72x72 on screen.
        var halvesSprite = Sprite.Whole(halves, pixelsPerUnit: 8f, name: "halves");
        var flipped = world.CreateObject("Flipped");
        flipped.Transform.Position = new Vector3(-4f, 0f, 0f); // centre at (352, 360)
        flipped.AddComponent(new SpriteRenderer { Sprite = halvesSprite, FlipX = true });
        // A red left half and a see-through right half, drawn as its silhouette in yellow at 72x72 around (640, 360).
        var shape = new PixelImage(8, 8, "shape") { Smooth = false };
        for (var y = 0; y < 8; y++)
            for (var x = 0; x < 8; x++)
                shape.SetPixel(x, y, x < 4 ? Red : Color.Transparent);
        world.CreateObject("Silhouette").AddComponent(new Silhouette { Sprite = Sprite.Whole(shape, pixelsPerUnit: 8f, name: "shape") });
        // Made after the silhouette on purpose: the tests read its red half to see that the
        // silhouette's shader does not carry over to the next sprite.
        var plain = world.CreateObject("Plain");
        plain.Transform.Position = new Vector3(4f, 0f, 0f); // centre at (928, 360)
        plain.AddComponent(new SpriteRenderer { Sprite = halvesSprite });

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());
        Ui(canvas, new Vector2(200, 100), new Image { Size = new Vector2(100, 60), Color = RectColor });

        var white = new PixelImage(4, 4, "white") { Smooth = false };
        // All four channels become 255, opaque white, so the tint comes through unchanged as exact
        // yellow.
        Array.Fill(white.Pixels, (byte)255);
        Ui(canvas, new Vector2(640, 100), new Image
        {
            Size = new Vector2(200, 40),
            Sprite = Sprite.Whole(white),
            Color = Yellow,
            FillAmount = 0.5f,
            FillFromEnd = true,
        });

        var frame = new PixelImage(6, 6, "frame") { Smooth = false };
        for (var y = 0; y < 6; y++)
            for (var x = 0; x < 6; x++)
                frame.SetPixel(x, y, x is >= 2 and < 4 && y is >= 2 and < 4 ? Green : Blue);
        // The 2-pixel border matches the blue rim of the picture, so only the green 2x2 middle may
        // stretch. The element covers x 950..1049.
        Ui(canvas, new Vector2(1000, 100), new Image
        {
            Size = new Vector2(100, 60),
            Sprite = new Sprite(frame, new RectInt(0, 0, 6, 6)) { Border = new Vector4(2, 2, 2, 2) },
            Sliced = true,
        });

        // Centre from the box: 440 + 400 / 2 = 640 and 610 + 80 / 2 = 650.
        Ui(canvas, new Vector2(LabelBox.X + LabelBox.W / 2f, LabelBox.Y + LabelBox.H / 2f), new Label
        {
            Text = "HELLO",
            FontSize = 30f,
            Size = new Vector2(LabelBox.W, LabelBox.H),
            Color = Color.White,
        });

        // Pixels that can be read again are let go once uploaded.
        var released = new PixelImage(4, 4, "released") { Smooth = false };
        Fill(released, Blue);
        // Copied while the pixels are still there, because Reload must be able to hand them back
        // after the image has let its own go.
        var copy = released.Pixels.ToArray();
        released.Reload = use => use(copy);
        Released = released;
        Ui(canvas, new Vector2(280, 300), new Image { Size = new Vector2(20, 20), Sprite = Sprite.Whole(released) });

        // A see-through rect with an opaque panel drawn over its middle: the rect is drawn around the panel only.
        Ui(canvas, new Vector2(140, 500), new Image { Size = new Vector2(200, 120), Color = new Color(255, 255, 255, 128) });
        var panel = new PixelImage(6, 6, "panel") { Smooth = false };
        Fill(panel, Yellow);
        // Smaller than the rect on all sides, so four strips of the rect stay visible. They
        // account for the three extra draw calls the frame figures test expects.
        Ui(canvas, new Vector2(140, 500), new Image
        {
            Size = new Vector2(100, 60),
            Sprite = new Sprite(panel, new RectInt(0, 0, 6, 6)) { Border = new Vector4(2, 2, 2, 2), OpaqueCentre = true },
            Sliced = true,
        });

        // White at half alpha, tinted green: a picture that goes up as its alpha alone must still blend as white.
        var veil = new PixelImage(4, 4, "veil") { Smooth = false };
        // Over the background (10, 20, 30), the green tint at 128/255 gives about (5, 138, 15).
        Fill(veil, new Color(255, 255, 255, 128));
        Ui(canvas, new Vector2(1100, 300), new Image { Size = new Vector2(40, 40), Sprite = Sprite.Whole(veil), Color = Green });

        // Painted red now, repainted green by the probe after the first frame has uploaded it.
        var repainted = new PixelImage(4, 4, "repainted") { Smooth = false };
        Fill(repainted, Red);
        Ui(canvas, new Vector2(200, 300), new Image { Size = new Vector2(40, 40), Sprite = Sprite.Whole(repainted) });

        var tone = new float[44100];
        // One second of a 440 Hz sine at 44100 samples per second, kept quiet at a tenth of full
        // scale.
        for (var i = 0; i < tone.Length; i++) tone[i] = 0.1f * MathF.Sin(i * 2f * MathF.PI * 440f / 44100f);
        var clip = new AudioClip("tone", tone);
        var speaker = world.CreateObject("Speaker");
        var sound = speaker.AddComponent(new AudioSource { Clip = clip });
        var music = speaker.AddComponent(new AudioSource { Clip = clip, Loop = true });
        speaker.AddComponent(new Probe(this, sound, music, repainted));
    }

    private sealed class Silhouette : Renderer
    {
        /// <summary>
        /// Draws at fixed screen positions and uses neither its object's transform nor the camera.
        /// </summary>
        public required Sprite Sprite { get; init; }

        // Twice in a row: the two share one switch of shader.
        public override void Draw(DrawList list, Camera camera)
        {
            list.Silhouette(Sprite, new Vector2(640, 360), new Vector2(72, 72), new Vector2(0.5f, 0.5f), 0f, Yellow);
            list.Silhouette(Sprite, new Vector2(640, 250), new Vector2(36, 36), new Vector2(0.5f, 0.5f), 0f, Blue);
        }
    }

    /// <summary>
    /// Puts the element on a new child of the canvas. The position is the element's centre: a
    /// 100x60 image at (200, 100) covers x 150..249 and y 70..129.
    /// </summary>
    private static void Ui(GameObject canvas, Vector2 centre, UIElement element)
    {
        var go = canvas.World.CreateObject(element.GetType().Name, canvas.Transform);
        go.Transform.Position = new Vector3(centre, 0f);
        go.AddComponent(element);
    }

    private static void Fill(PixelImage image, Color c)
    {
        for (var y = 0; y < image.Height; y++)
            for (var x = 0; x < image.Width; x++)
                image.SetPixel(x, y, c);
    }

    /// <summary>
    /// Being nested, it can use the session's private setters.
    /// </summary>
    private sealed class Probe(WindowSession session, AudioSource sound, AudioSource music, PixelImage repainted) : Component
    {
        protected override void Start()
        {
            sound.Volume = 0.2f;
            sound.Play();
            music.Play();
        }

        protected override void Update()
        {
            if (Time.FrameCount == 2)
            {
                // Fill changes the pixels in memory, and MarkChanged then asks for the new upload
                // that turns the drawn square from red to green.
                Fill(repainted, Green);
                repainted.MarkChanged();
            }
            // Or-ed in, so one update that finds the clip playing is enough and a later stop does
            // not clear it.
            session.SoundWasPlaying |= sound.IsPlaying;
            session.MusicWasPlaying |= music.IsPlaying;
            var list = new DrawList();
            World.BuildDrawList(list);
            session.Commands = list.Count;
        }
    }

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }
}
