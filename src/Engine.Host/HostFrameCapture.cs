using Emberfist.Engine.Platform;

namespace Emberfist.Engine.Host;

/// <summary>
/// The host's side of <see cref="IFrameCapture"/>: which sink takes frames, how many are left, and whether the world
/// has moved on since the last frame handed over (a picture is handed once, and the world waits for it to be).
/// </summary>
internal sealed class HostFrameCapture : IFrameCapture
{
    private IFrameSink? _sink;
    private int _left;
    private FramePixels? _take;

    public bool Active => _sink != null;

    public int Taken { get; private set; }

    /// <summary>The picture drawn next is one the sink has not had.</summary>
    internal bool Fresh { get; set; }

    public void Start(IFrameSink sink, int frames)
    {
        ArgumentNullException.ThrowIfNull(sink);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        if (_sink != null) throw new InvalidOperationException("A capture is already running.");
        _sink = sink;
        _take = sink.Take;
        _left = frames;
        Taken = 0;
        // The picture as it is when asked is the first one.
        Fresh = true;
    }

    public void Stop()
    {
        var sink = _sink;
        _sink = null;
        _take = null;
        sink?.End();
    }

    /// <summary>The world may step: the last picture was handed over and the sink has room for the next.</summary>
    internal bool MayStep => _sink is { Ready: true } && !Fresh;

    /// <summary>This frame's picture should be read and handed over.</summary>
    internal bool WantsFrame => _sink is { Ready: true } && Fresh;

    internal void Hand(IHostBackend backend)
    {
        backend.ReadFrame(_take!);
        Fresh = false;
        Taken++;
        if (--_left == 0) Stop();
    }
}
