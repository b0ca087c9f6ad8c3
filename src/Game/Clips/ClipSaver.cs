using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;

namespace Emberfist.Clips;

/// <summary>How a clip ended, and the line to tell the player.</summary>
public readonly record struct ClipOutcome(EncodeState State, string? Path, string Message);

/// <summary>
/// Saves the frames drawn next as an animated picture: the host's capture feeds the encoder on its workers, the world
/// stepping once per frame taken, while a progress panel (left out of the clip) shows how far it got and offers a
/// cancel. Whoever starts it plays what should be filmed at normal speed from the frame it starts on.
/// </summary>
public sealed class ClipSaver : Component
{
    public const int FramesPerSecond = 60;
    public const int MaxSeconds = 20;
    public const int MaxFrames = MaxSeconds * FramesPerSecond;

    /// <summary>Above every screen and the loading overlay.</summary>
    public const int SortOrder = 900;

    private Action<ClipOutcome>? _done;
    private bool _finished;

    public ApngEncoder Encoder { get; private set; } = null!;

    /// <summary>The bar's fill and the percent below it.</summary>
    public Image Fill { get; private set; } = null!;
    public Label Percent { get; private set; } = null!;

    public float Progress => Encoder.Progress;

    /// <summary>
    /// Starts saving <paramref name="frames"/> frames (at most <see cref="MaxFrames"/>) into <paramref name="path"/>,
    /// which should come from <see cref="ExportPath.For"/>. <paramref name="done"/> hears how it ended, once.
    /// </summary>
    public static ClipSaver Start(World world, UiKit ui, string path, int frames, Action<ClipOutcome> done)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(ui);
        frames = Math.Clamp(frames, 1, MaxFrames);
        var canvas = UiKit.Canvas(world, "ClipSaver", SortOrder);
        canvas.GetComponent<Canvas>()!.Captured = false;
        var saver = canvas.AddComponent(new ClipSaver { _done = done });
        saver.Build(ui);
        saver.Encoder = new ApngEncoder(path, frames, FramesPerSecond);
        world.FrameCapture.Start(saver.Encoder, frames);
        return saver;
    }

    private void Build(UiKit ui)
    {
        var center = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        // Light enough to watch the clip go by, and it keeps touches off the controls below.
        ui.Image(GameObject, "Shade", center, new Vector2(Screen.Width, Screen.Height), null, new Color(8, 6, 20, 90), raycast: true);
        var panel = ui.Image(GameObject, "Panel", new Vector2(640, 610), new Vector2(980, 180), "ui.panel", sliced: true, raycast: true).GameObject;
        UiKit.Text(panel, "Title", new Vector2(-200, -52), new Vector2(520, 44), ClipTexts.Saving, 30, UiKit.Gold, TextAlign.Left);
        ui.Image(panel, "BarFrame", new Vector2(-110, 8), new Vector2(700, 40), "ui.bar.frame", sliced: true);
        Fill = ui.Image(panel, "Fill", new Vector2(-110, 8), new Vector2(676, 24), LoadingArt.BarFill);
        Fill.FillAmount = 0f;
        Percent = UiKit.Text(panel, "Percent", new Vector2(-110, 56), new Vector2(200, 40), ClipTexts.Percent(0f), 28, UiKit.Gold);
        ui.Button(panel, "Cancel", new Vector2(360, 8), new Vector2(230, 64), ClipTexts.Cancel + " [Esc]", Cancel, hotkeys: [Key.Escape]);
    }

    /// <summary>Stops filming and encoding; nothing is written.</summary>
    public void Cancel()
    {
        Encoder.Cancel();
        if (World.FrameCapture.Active) World.FrameCapture.Stop();
    }

    protected override void Update()
    {
        if (_finished) return;
        var progress = Encoder.Progress;
        Fill.FillAmount = progress;
        Percent.Text = ClipTexts.Percent(progress);
        // A failed encoder takes no more frames: the world must not wait for it.
        if (Encoder.State != EncodeState.Encoding && World.FrameCapture.Active) World.FrameCapture.Stop();
        if (!Encoder.Completion.IsCompleted) return;
        _finished = true;
        var outcome = Encoder.State switch
        {
            EncodeState.Done => new ClipOutcome(EncodeState.Done, Encoder.FilePath, ClipTexts.Saved(Encoder.FilePath)),
            EncodeState.Failed => new ClipOutcome(EncodeState.Failed, null, ClipTexts.Failed(Encoder.Error ?? "")),
            _ => new ClipOutcome(EncodeState.Cancelled, null, ClipTexts.Cancelled),
        };
        World.Destroy(GameObject);
        _done?.Invoke(outcome);
    }

    protected override void OnDestroy()
    {
        if (_finished || Encoder == null) return;
        // A scene change mid-clip: nothing half made stays.
        Cancel();
    }
}
