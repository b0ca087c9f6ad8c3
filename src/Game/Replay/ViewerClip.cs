using Emberfist.Clips;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Replay;

/// <summary>
/// Saving a clip from the viewer. The clip ends where the player is and starts 20 s back (or at the battle's start);
/// a mark set with Mark starts it there instead, up to 20 s from it: before where the player is, or after it.
/// </summary>
internal sealed class ViewerClip : Component
{
    public required ReplayViewer Viewer { get; init; }
    public required UiKit Ui { get; init; }

    /// <summary>The viewer's own controls, left out of the clip while it is filmed.</summary>
    public required Canvas Controls { get; init; }

    public int? Mark { get; private set; }

    /// <summary>Whether a clip is being named or saved.</summary>
    public bool Busy { get; private set; }

    private bool _filming;

    /// <summary>The first frame and the number of frames to film: never empty, never past the battle or 20 s.</summary>
    public static (int From, int Frames) Stretch(int now, int? mark, int frames)
    {
        now = Math.Clamp(now, 0, frames);
        int from, to;
        if (mark is { } m && m != now)
        {
            from = Math.Min(m, now);
            to = Math.Min(Math.Max(m, now), from + ClipSaver.MaxFrames);
        }
        else if (now > 0) (from, to) = (Math.Max(0, now - ClipSaver.MaxFrames), now);
        else (from, to) = (0, Math.Min(frames, ClipSaver.MaxFrames));
        return (from, Math.Max(1, to - from));
    }

    public void SetMark()
    {
        Mark = Viewer.Frame;
        Notification.instance?.Below(Tr.Format("replays.marked", ("time", ReplayViewer.Clock(Viewer.Frame))));
    }

    public void Save()
    {
        if (Busy) return;
        Busy = true;
        var stretch = Stretch(Viewer.Frame, Mark, Viewer.Frames);
        if (!Viewer.Paused) Viewer.TogglePause();
        var place = World.Services.TryGet<PicturesPlace>() ?? PicturesPlace.OfThisMachine();
        ClipNamePanel.Open(World, Ui, PicturesFolder.Find(place), World.Clock.GetLocalNow().DateTime,
            chosen: path => Film(path, stretch),
            cancelled: () => Busy = false);
    }

    private void Film(string path, (int From, int Frames) stretch)
    {
        Controls.Captured = false;
        Viewer.PlayFrom(stretch.From);
        _filming = true;
        ClipSaver.Start(World, Ui, path, stretch.Frames, outcome =>
        {
            Busy = false;
            Notification.instance?.Below(outcome.Message);
        });
    }

    protected override void Update()
    {
        // The capture stops by itself after the clip's frames (or on a cancel): the battle stops there too.
        if (!_filming || World.FrameCapture.Active) return;
        _filming = false;
        Controls.Captured = true;
        if (!Viewer.Paused) Viewer.TogglePause();
    }
}
