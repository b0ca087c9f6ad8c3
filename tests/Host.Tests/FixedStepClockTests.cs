using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public class FixedStepClockTests
{
    [Theory]
    [InlineData(30.0)]
    [InlineData(59.94)]
    [InlineData(60.0)]
    [InlineData(75.0)]
    [InlineData(120.0)]
    [InlineData(144.0)]
    [InlineData(240.0)]
    public void Sixty_steps_run_each_second_at_any_refresh_rate(double hz)
    {
        var clock = new FixedStepClock();
        var steps = 0;
        var frames = (int)Math.Round(hz * 10);
        for (var i = 0; i < frames; i++) steps += clock.Advance(1.0 / hz);

        Assert.InRange(steps, 599, 601);
    }

    [Fact]
    public void Steady_60_Hz_runs_one_step_every_frame()
    {
        var clock = new FixedStepClock();
        for (var i = 0; i < 1000; i++) Assert.Equal(1, clock.Advance(1.0 / 60.0));
    }

    [Fact]
    public void Slightly_short_60_Hz_frames_do_not_skip_steps()
    {
        // Frame times on a 60 Hz display wobble around 1/60 s; without slack that reads as 0, 2, 0, 2 steps.
        var clock = new FixedStepClock();
        var counts = new List<int>();
        for (var i = 0; i < 200; i++) counts.Add(clock.Advance(1.0 / 60.0 + (i % 2 == 0 ? -5e-5 : 5e-5)));

        Assert.All(counts, c => Assert.Equal(1, c));
    }

    [Fact]
    public void High_refresh_frames_between_steps_run_none()
    {
        var clock = new FixedStepClock();
        var pattern = Enumerable.Range(0, 8).Select(_ => clock.Advance(1.0 / 240.0)).ToArray();

        Assert.Equal(2, pattern.Sum());
        Assert.Contains(0, pattern);
    }

    [Fact]
    public void A_stall_is_capped_and_its_backlog_dropped()
    {
        var clock = new FixedStepClock(maxStepsPerFrame: 5);

        Assert.Equal(5, clock.Advance(2.0));
        // No spiral: the next normal frame is back to one step.
        Assert.Equal(1, clock.Advance(1.0 / 60.0));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(-1.0)]
    public void Nonsense_frame_times_run_no_steps(double elapsed)
    {
        var clock = new FixedStepClock();

        Assert.Equal(0, clock.Advance(elapsed));
        Assert.Equal(1, clock.Advance(1.0 / 60.0));
    }

    [Fact]
    public void Jittery_60_Hz_frames_with_a_wide_slack_run_one_step_each_and_keep_the_rate()
    {
        // A loaded machine's 60 Hz frames: 2.5 ms early, then late by as much. The narrow slack runs none, then two.
        var narrow = new FixedStepClock();
        var wide = new FixedStepClock();
        var frames = new[] { 0.0142, 0.0192, 0.0142, 0.0192, 0.0166, 0.0167 };
        Assert.Contains(0, frames.Select(f => narrow.Advance(f)).ToArray());
        Assert.All(frames, f => Assert.Equal(1, wide.Advance(f, FixedStepClock.Step / 4)));
    }

    [Fact]
    public void The_blend_is_the_share_of_a_step_since_the_last_one()
    {
        var clock = new FixedStepClock();
        clock.Advance(1.0 / 144.0);
        Assert.Equal(60f / 144f, clock.Blend, 3);
        clock.Advance(2.0 / 144.0);
        Assert.Equal(180f / 144f - 1f, clock.Blend, 3);
    }
    [Theory]
    [InlineData(144, 2)]
    [InlineData(240, 3)]
    [InlineData(240, 1)]
    public void Early_steps_keep_the_rate_and_the_logic_never_runs_more_than_a_step_ahead(int hz, int everyFrames)
    {
        // Input on every few frames asks for a step each time; a press on every frame asks far more often than 60 a second.
        var clock = new FixedStepClock();
        var steps = 0;
        var early = 0;
        for (var i = 1; i <= hz * 10; i++)
        {
            var n = clock.Advance(1.0 / hz, 1e-4);
            if (n == 0 && i % everyFrames == 0 && clock.TakeEarly(1e-4))
            {
                n = 1;
                early++;
                Assert.False(clock.TakeEarly(1e-4), "a second step owed at once");
            }
            steps += n;
            var due = i * 60.0 / hz;
            Assert.InRange(steps, due - 1 - 1e-6, due + 1 + 1e-6);
        }
        Assert.InRange(steps, 599, 601);
        Assert.True(early > 0);
    }

    [Fact]
    public void After_an_early_step_the_picture_is_drawn_a_step_on_and_never_goes_back()
    {
        // Where a frame is drawn, in steps: the last step taken, less one, plus the blend toward it.
        var clock = new FixedStepClock();
        var steps = 0;
        var drawn = new List<double>();
        for (var i = 1; i <= 240; i++)
        {
            var n = clock.Advance(1.0 / 240, 1e-4);
            if (n == 0 && i % 7 == 0 && i < 200 && clock.TakeEarly(1e-4))
            {
                steps++;
                // The step's lag is gone in this frame: it is drawn where the time is, between the early step and the one before.
                Assert.Equal(i * 60.0 / 240, steps - 1 + clock.Blend, 4);
            }
            steps += n;
            drawn.Add(steps - 1 + clock.Blend);
        }
        for (var i = 1; i < drawn.Count; i++) Assert.True(drawn[i] >= drawn[i - 1] - 1e-6, $"frame {i} drawn at {drawn[i]}, before it at {drawn[i - 1]}");
        // Once the presses stop, it is drawn a step behind the time again, as without early steps.
        Assert.Equal(59, drawn[^1], 3);
    }
}
