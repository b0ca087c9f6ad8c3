namespace Emberfist.Engine.Host;

/// <summary>Turns real frame times into a whole number of 1/60 s logic steps.</summary>
public sealed class FixedStepClock
{
    public const double Step = 1.0 / 60.0;

    public FixedStepClock(int maxStepsPerFrame = 5) => MaxStepsPerFrame = maxStepsPerFrame;

    public int MaxStepsPerFrame { get; }
    public double Accumulator { get; private set; }

    /// <summary>
    /// Steps to run for a frame that took <paramref name="elapsedSeconds"/>. Time beyond the cap is dropped,
    /// so a stall (window drag, breakpoint) slows the game down once instead of spiralling.
    /// </summary>
    public int Advance(double elapsedSeconds) => Advance(elapsedSeconds, 1e-4);

    /// <summary>
    /// As <see cref="Advance(double)"/>, taking a step once the time is within <paramref name="slack"/> seconds of one.
    /// Drawing at the step rate, a wide slack keeps a frame that came a little early from running no step (its input
    /// would wait a frame, and the next frame would run two); drawing faster, a hair keeps the blend even.
    /// </summary>
    public int Advance(double elapsedSeconds, double slack)
    {
        if (double.IsNaN(elapsedSeconds) || elapsedSeconds < 0) elapsedSeconds = 0;
        Accumulator += elapsedSeconds;
        var steps = 0;
        while (Accumulator + slack >= Step && steps < MaxStepsPerFrame)
        {
            Accumulator -= Step;
            steps++;
        }
        // A step taken on the slack leaves a tiny debt, repaid next frame, so the long-run rate stays exact.
        if (steps == MaxStepsPerFrame && Accumulator >= Step) Accumulator = 0;
        return steps;
    }

    /// <summary>How far the time is from the last step to the next, 0 to 1: where a frame drawn now sits between two steps.</summary>
    public float Blend => (float)Math.Clamp(Accumulator / Step, 0.0, 1.0);

    public void Reset() => Accumulator = 0;
}
