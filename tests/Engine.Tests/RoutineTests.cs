
/*
 * Checks when routines start, wait, resume and stop, using the world's stepped frames and clock. A
 * Host component owns the routines, and their bodies note each stage in a list that is compared
 * after a number of steps. Most bodies are iterators written as local functions below the asserts;
 * Countdown stands for the reusable kind, which is restarted and not created anew. Frame waits,
 * scaled waits and real-time waits are kept apart, because each follows a different measure of
 * time.
 */
namespace Emberfist.Engine.Tests;

public class RoutineTests
{
    private sealed class Host : Component { }

    [Fact]
    public void Routine_runs_at_once_up_to_its_first_wait()
    {
        using var t = new TestWorld();
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var steps = new List<string>();

        host.StartRoutine(Body());

        // Checked before any step, so the first entry can only come from StartRoutine itself.
        Assert.Equal(new[] { "before wait" }, steps);
        t.Step();
        Assert.Equal(new[] { "before wait", "after frame" }, steps);

        IEnumerator<Wait> Body()
        {
            steps.Add("before wait");
            yield return Wait.Frame;
            steps.Add("after frame");
        }
    }

    [Fact]
    public void Stopped_routine_never_resumes_and_its_nested_routine_stops_with_it()
    {
        using var t = new TestWorld();
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var steps = new List<string>();

        var handle = host.StartRoutine(Outer());
        // The nested routine also starts at once: both entries are there with no step taken.
        Assert.Equal(new[] { "outer", "inner" }, steps);
        host.StopRoutine(handle);
        // Three seconds is well past the inner one-second wait, so a routine that survived the
        // stop would have added an entry.
        t.StepSeconds(3);

        Assert.Equal(new[] { "outer", "inner" }, steps);
        Assert.False(handle.IsRunning);

        IEnumerator<Wait> Outer()
        {
            steps.Add("outer");
            yield return Wait.For(Inner());
            steps.Add("outer resumed");
        }

        IEnumerator<Wait> Inner()
        {
            steps.Add("inner");
            yield return Wait.Seconds(1);
            steps.Add("inner resumed");
        }
    }

    [Fact]
    public void Nested_routine_returns_to_its_parent_in_the_same_frame()
    {
        using var t = new TestWorld();
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var frames = new List<long>();

        host.StartRoutine(Outer());
        t.Step(5);

        // Inner resumes in frame 1 and ends, and Outer goes on in that same frame. A frame lost in
        // the hand-over would give 1 and 2.
        Assert.Equal(new long[] { 1, 1 }, frames);

        IEnumerator<Wait> Outer()
        {
            yield return Wait.For(Inner());
            frames.Add(t.World.Time.FrameCount);
        }

        IEnumerator<Wait> Inner()
        {
            yield return Wait.Frame;
            frames.Add(t.World.Time.FrameCount);
        }
    }

    [Fact]
    public void Old_handle_cannot_stop_a_newer_routine_that_reuses_its_slot()
    {
        using var t = new TestWorld();
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var first = host.StartRoutine(Once());
        // Lets the first routine run to its end, so its slot is free before the second one starts.
        t.Step(2);
        Assert.False(first.IsRunning);

        var second = host.StartRoutine(Forever());
        // The handle is stale here and must have no effect, even if the second routine now
        // occupies the same slot.
        host.StopRoutine(first);
        t.Step();

        Assert.True(second.IsRunning);

        static IEnumerator<Wait> Once() { yield return Wait.Frame; }
        static IEnumerator<Wait> Forever() { while (true) yield return Wait.Frame; }
    }

    [Fact]
    public void Seconds_wait_resumes_exactly_once_after_its_time_and_never_in_the_frame_it_yielded()
    {
        using var t = new TestWorld();
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var resumedAt = new List<long>();
        // Moves the frame count to 1, the number from which the expected values below are
        // reckoned.
        t.Step();

        host.StartRoutine(Body(1.5f));
        host.StartRoutine(Body(0f));
        t.Step(200);

        // The zero wait still gives up its own frame and resumes in frame 2. The other needs 1.5
        // seconds, which is 90 frames at 60 a second, so 1 + 90 = 91. The run goes on to frame
        // 201, and a second resume would add a third entry.
        Assert.Equal(new long[] { 2, 91 }, resumedAt);

        IEnumerator<Wait> Body(float seconds)
        {
            yield return Wait.Seconds(seconds);
            resumedAt.Add(t.World.Time.FrameCount);
        }
    }

    [Fact]
    public void At_time_scale_zero_game_waits_stand_still_while_frame_and_real_time_waits_go_on()
    {
        using var t = new TestWorld();
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var done = new List<string>();
        t.World.Time.TimeScale = 0f;

        host.StartRoutine(Game());
        host.StartRoutine(Real());
        host.StartRoutine(Frame());
        // Two seconds of frames pass the 1.5-second real wait, but at scale zero none of that time
        // counts towards the game wait.
        t.StepSeconds(2);

        Assert.Equal(new[] { "frame", "real" }, done);
        Assert.Equal(0, t.World.Time.DeltaTime);

        t.World.Time.TimeScale = 1f;
        // The full second of the game wait is still to come; the extra tenth is a margin.
        t.StepSeconds(1.1f);
        Assert.Equal(new[] { "frame", "real", "game" }, done);

        IEnumerator<Wait> Game() { yield return Wait.Seconds(1); done.Add("game"); }
        IEnumerator<Wait> Real() { yield return Wait.Realtime(1.5f); done.Add("real"); }
        IEnumerator<Wait> Frame() { yield return Wait.Frame; done.Add("frame"); }
    }

    [Fact]
    public void Real_time_wait_follows_the_clock_not_the_frame_count()
    {
        // Cuts the link between frames and the real clock, so only Advance moves real time.
        using var t = new TestWorld { RealClockFollowsFrames = false };
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var done = false;
        host.StartRoutine(Body());

        t.Step(600);
        Assert.False(done);
        t.Clock.Advance(TimeSpan.FromSeconds(1.5));
        // Advancing the clock resumes nothing by itself; the routine is looked at again in the
        // next step.
        t.Step();
        Assert.True(done);

        IEnumerator<Wait> Body() { yield return Wait.Realtime(1.5f); done = true; }
    }

    private sealed class Countdown(List<string> steps) : ReusableRoutine
    {
        public ReusableRoutine From(string name)
        {
            // Restart goes first because it throws while the routine is still in use. Name is then
            // left alone, and the running pass keeps its own label.
            var routine = Restart();
            Name = name;
            return routine;
        }

        public string Name { get; private set; } = "";

        /// <summary>
        /// Receives the number of the step, from 0. Steps 0 and 1 each wait a second and step 2
        /// returns null, which ends the routine, so a full pass logs three entries over two
        /// seconds.
        /// </summary>
        protected override Wait? Step(int step)
        {
            steps.Add($"{Name} {step}");
            return step < 2 ? Wait.Seconds(1) : null;
        }
    }

    [Fact]
    public void A_reusable_routine_runs_again_from_its_first_step_after_it_ends_or_is_stopped()
    {
        using var t = new TestWorld();
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var steps = new List<string>();
        var routine = new Countdown(steps);

        var first = host.StartRoutine(routine.From("a"));
        Assert.False(routine.Idle);
        // The refused restart must not disturb the pass under way: the final list goes on with "a
        // 1" and "a 2".
        Assert.Throws<InvalidOperationException>(() => routine.From("twice"));
        t.StepSeconds(2.5f);
        Assert.True(routine.Idle && !first.IsRunning);

        var second = host.StartRoutine(routine.From("b"));
        // Step 0 runs at once and step 1 after a second. The stop comes before step 2, so "b 2"
        // must be missing.
        t.StepSeconds(1.2f);
        host.StopRoutine(second);
        Assert.True(routine.Idle);
        t.StepSeconds(2);

        // A pass that was cut short must not leave its position behind, so this one begins at 0
        // again.
        host.StartRoutine(routine.From("c"));
        t.StepSeconds(2.5f);

        Assert.Equal(new[] { "a 0", "a 1", "a 2", "b 0", "b 1", "c 0", "c 1", "c 2" }, steps);
    }

    [Fact]
    public void A_reusable_routine_ends_with_its_owner()
    {
        using var t = new TestWorld();
        var host = t.Spawn("host", new Host()).GetComponent<Host>()!;
        var steps = new List<string>();
        var routine = new Countdown(steps);
        host.StartRoutine(routine.From("a"));

        t.World.Destroy(host.GameObject);
        t.Step();

        // Destroying the owner frees the routine as a stop does, so it could be restarted
        // elsewhere.
        Assert.True(routine.Idle);
        Assert.Equal(new[] { "a 0" }, steps);
    }
}
