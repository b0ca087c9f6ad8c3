using Emberfist.Clips;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;

namespace Emberfist.Tour;

/// <summary>
/// Saves the frames the game draws as a clip, through the same saver the replays use, says how it went and quits:
/// how the capture is proved end to end in a real window. The desktop's hidden --clip-test asks for it.
/// </summary>
public sealed class ClipFilm : Component
{
    public string Path { get; init; } = "";
    public int Frames { get; init; } = 60;

    /// <summary>Steps the game runs first, so the screen is up and moving.</summary>
    public int StartAfter { get; init; } = 30;

    public Action<string> Say { get; init; } = Console.WriteLine;
    public UiKit Ui { get; init; } = null!;

    private int _steps;
    private bool _started;

    public static ClipFilm Attach(World world, GameContent content, string path, int frames, Action<string> say)
    {
        var go = world.CreateObject("ClipFilm");
        world.DontDestroyOnLoad(go);
        return go.AddComponent(new ClipFilm { Path = System.IO.Path.GetFullPath(path), Frames = frames, Say = say, Ui = new UiKit(content.Catalog) });
    }

    protected override void Update()
    {
        if (_started || ++_steps < StartAfter) return;
        _started = true;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        ClipSaver? saver = null;
        saver = ClipSaver.Start(World, Ui, Path, Frames, outcome =>
        {
            Say(outcome.Message);
            if (outcome.Path is { } saved)
                Say(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                    $"clip: {saver!.Encoder.FramesWritten} frames in {clock.Elapsed.TotalSeconds:0.0} s, {new FileInfo(saved).Length / 1e6:0.0} MB, {saver.Encoder.PeakBytes / 1e6:0.0} MB held at most"));
            World.Quit();
        });
        World.DontDestroyOnLoad(saver.GameObject);
    }
}
