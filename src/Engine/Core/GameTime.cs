namespace Emberfist.Engine;

/// <summary>The world's clock. One frame is one fixed step of 1/60 s; game time is that step times the time scale.</summary>
public sealed class GameTime
{
    public const float FixedStep = 1f / 60f;
    private float _timeScale = 1f;

    /// <summary>Global, survives scene loads. 0 freezes game time, game-time waits, animations on game time and contacts.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Scaled length of the current frame.</summary>
    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime => FixedStep;

    /// <summary>Scaled seconds since the world started.</summary>
    public double Time { get; internal set; }

    /// <summary>Seconds on the real clock since the world started, read once at the start of each frame.</summary>
    public double RealTime { get; internal set; }

    public long FrameCount { get; internal set; }

    /// <summary>Puts game time and the frame count back where they stood, so a recorded stretch runs again on the same numbers.</summary>
    public void Restore(double time, long frameCount)
    {
        Time = time;
        FrameCount = frameCount;
    }
}
