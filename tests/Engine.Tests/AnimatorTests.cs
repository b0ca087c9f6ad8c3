
/*
 * Steps a small world frame by frame to check which clip an Animator plays and when clip events
 * call their methods. Build puts the animator and a Caster on one object, and the Caster records
 * each event with its frame number. Triggers and bools are matched by the names given to the
 * controller.
 */
namespace Emberfist.Engine.Tests;

public class AnimatorTests
{
    private sealed class Caster : Component
    {
        public readonly List<(string, long)> Calls = new();
        public void Release() => Calls.Add(("Release", World.Time.FrameCount));
        public void Done() => Calls.Add(("Done", World.Time.FrameCount));
    }

    private static (TestWorld, Animator, Caster) Build(bool unscaled = false)
    {
        var t = new TestWorld();
        var go = t.World.CreateObject("hero");
        var caster = go.AddComponent(new Caster());
        // Events name the method to call, so Release and Done must keep matching these names.
        var skill = new AnimationClip("skill", 1f).Event(0.5f, nameof(Caster.Release)).Event(1f, nameof(Caster.Done));
        var show = new AnimationClip("show", 0.25f) { Hold = true };
        var hide = new AnimationClip("hide", 0.25f) { Hold = true };
        var controller = new AnimatorController(new AnimationClip("idle", 1f, loop: true))
            .OnTrigger("skill_0", skill)
            .OnBool("Pause", true, show)
            .OnBool("Pause", false, hide);
        var animator = go.AddComponent(new Animator { Controller = controller, UseUnscaledTime = unscaled });
        return (t, animator, caster);
    }

    [Fact]
    public void Trigger_plays_its_clip_fires_each_event_once_at_its_moment_and_returns_to_idle()
    {
        var (t, animator, caster) = Build();
        using var _ = t;
        t.Step();
        animator.SetTrigger("skill_0");
        t.Step(100);

        // The trigger is set after frame 1. At 60 steps a second, 0.5 s is 30 frames later, frame
        // 31, and 1 s is frame 61.
        Assert.Equal(new[] { ("Release", 31L), ("Done", 61L) }, caster.Calls);
        Assert.Equal("idle", animator.CurrentState);
    }

    [Fact]
    public void Game_time_animator_stands_still_at_time_scale_zero_and_an_unscaled_one_goes_on()
    {
        var (t, scaled, caster) = Build();
        using var _ = t;
        t.World.Time.TimeScale = 0f;
        scaled.SetTrigger("skill_0");
        t.Step(120);
        Assert.Empty(caster.Calls);

        var (t2, panel, _) = Build(unscaled: true);
        using var __ = t2;
        t2.World.Time.TimeScale = 0f;
        panel.SetBool("Pause", true);
        t2.Step(30);
        Assert.Equal("show", panel.CurrentState);
        // Thirty steps outlast the 0.25 s clip; because it holds, its time stops at the end and
        // the state stays "show".
        Assert.Equal(0.25f, panel.StateTime);
        panel.SetBool("Pause", false);
        // No step comes between: SetBool changes the state within the call.
        Assert.Equal("hide", panel.CurrentState);
        Assert.False(panel.GetBool("Pause"));
    }

    [Fact]
    public void Unknown_trigger_is_ignored()
    {
        var (t, animator, _) = Build();
        using var __ = t;
        animator.SetTrigger("nope");
        Assert.Equal("idle", animator.CurrentState);
    }
}
