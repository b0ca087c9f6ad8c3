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
        if (steps > 0) Early = false;
        return steps;
    }

    /// <summary>
    /// Takes the next step now, ahead of its time, so input read between two steps is stepped and drawn in the frame that
    /// read it. The time is owed and the step it stands for is not taken again, so the rate holds; false while a step is
    /// already owed (more than <paramref name="slack"/> seconds), so the logic is never more than a step ahead.
    /// </summary>
    public bool TakeEarly(double slack)
    {
        if (Accumulator + slack < 0) return false;
        Accumulator -= Step;
        Early = true;
        return true;
    }

    /// <summary>The last step was taken early and the time has not yet come for the next one.</summary>
    public bool Early { get; private set; }

    /// <summary>
    /// How far the time is from the last step to the next, 0 to 1: where a frame drawn now sits between two steps. After
    /// an early step the picture is drawn a step further on, so the early step shows at once, and waits at that step
    /// until the next one comes: it never goes back.
    /// </summary>
    public float Blend => (float)Math.Clamp((Early ? Accumulator + Step : Accumulator) / Step, 0.0, 1.0);

    public void Reset()
    {
        Accumulator = 0;
        Early = false;
    }
}
