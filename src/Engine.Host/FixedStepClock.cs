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
    public int Advance(double elapsedSeconds)
    {
        if (double.IsNaN(elapsedSeconds) || elapsedSeconds < 0) elapsedSeconds = 0;
        Accumulator += elapsedSeconds;
        // A hair of slack so a 60 Hz display whose frames measure 16.66 ms doesn't skip a step now and then.
        const double slack = 1e-4;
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

    public void Reset() => Accumulator = 0;
}
