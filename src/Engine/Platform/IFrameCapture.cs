namespace Emberfist.Engine.Platform;

/// <summary>Takes the pixels of drawn frames, e.g. an encoder's bounded queue.</summary>
public interface IFrameSink
{
    /// <summary>There is room for another frame now. Called on the main thread once a frame.</summary>
    bool Ready { get; }

    /// <summary>One drawn frame, rows from the top, RGBA; the span is valid only during the call.</summary>
    void Take(ReadOnlySpan<byte> rgba, int width, int height);

    /// <summary>No more frames come: the last was taken, or the capture was stopped.</summary>
    void End();
}

/// <summary>
/// Hands drawn frames to a sink. While a capture runs the world steps once for each frame handed over and waits (drawing
/// the same picture) while the sink has no room, so a slow consumer slows the game instead of losing frames.
/// Canvases with <see cref="Canvas.Captured"/> off (progress, the viewer's own controls) are left out of the pixels.
/// </summary>
public interface IFrameCapture
{
    /// <summary>Starts handing the next <paramref name="frames"/> frames to <paramref name="sink"/>; refused while one runs.</summary>
    void Start(IFrameSink sink, int frames);

    /// <summary>Ends the capture now; the sink is told it ended.</summary>
    void Stop();

    bool Active { get; }

    /// <summary>Frames handed to the current or last sink.</summary>
    int Taken { get; }
}

/// <summary>
/// Where nothing is drawn: each call of <see cref="Pump"/> hands one blank frame of the given size, as a drawn frame
/// would, so headless tests can drive a capture step by step.
/// </summary>
public sealed class NullFrameCapture(int width = 4, int height = 4) : IFrameCapture
{
    private IFrameSink? _sink;
    private int _left;
    private readonly byte[] _blank = new byte[width * height * 4];

    public bool Active => _sink != null;

    public int Taken { get; private set; }

    public void Start(IFrameSink sink, int frames)
    {
        ArgumentNullException.ThrowIfNull(sink);
        if (_sink != null) throw new InvalidOperationException("A capture is already running.");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(frames);
        _sink = sink;
        _left = frames;
        Taken = 0;
    }

    public void Stop()
    {
        var sink = _sink;
        _sink = null;
        sink?.End();
    }

    /// <summary>One frame drawn: returns whether the sink took it.</summary>
    public bool Pump()
    {
        if (_sink is not { Ready: true } sink) return false;
        sink.Take(_blank, width, height);
        Taken++;
        if (--_left == 0) Stop();
        return true;
    }
}
