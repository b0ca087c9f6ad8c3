
/*
 * Checks when scene changes take effect, what they destroy and what outlives them. WithScenes
 * registers three small scenes and opens the first; the tests then request a load, step the world
 * and look at the active index and the objects. Requests wait for a step, whereas Open builds its
 * scene at once. The last test uses Manager to check a shared instance slot across a load.
 */
namespace Emberfist.Engine.Tests;

public class SceneTests
{
    private sealed class Marker : Component { }

    private static TestWorld WithScenes(List<string> built)
    {
        var t = new TestWorld();
        for (var i = 0; i < 3; i++)
        {
            // Each builder runs later, when its scene opens, and needs its own copy: the loop
            // variable is shared by the lambdas and would be 3 by then.
            var n = i;
            t.World.Scenes.Register(new SceneDefinition($"S{n}", w =>
            {
                built.Add($"S{n}");
                w.CreateObject($"obj{n}").AddComponent(new Marker());
            }));
        }
        t.World.Scenes.Open(0);
        return t;
    }

    [Fact]
    public void Scene_change_takes_effect_after_the_frame_and_destroys_the_old_scene_with_its_routines()
    {
        var built = new List<string>();
        using var t = WithScenes(built);
        var old = t.World.Find("obj0")!;
        var ran = 0;
        var handle = old.GetComponent<Marker>()!.StartRoutine(Loop());

        t.World.Scenes.LoadScene("S2");
        // The request alone changes nothing; the old scene stays active until the step.
        Assert.Equal(0, t.World.Scenes.ActiveIndex);
        t.Step();

        Assert.Equal(2, t.World.Scenes.ActiveIndex);
        Assert.True(old.IsDestroyed);
        // The loop never ends by itself, so only the destruction of its owner can have stopped it.
        Assert.False(handle.IsRunning);
        Assert.NotNull(t.World.Find("obj2"));
        Assert.Null(t.World.Find("obj0"));

        IEnumerator<Wait> Loop() { while (true) { ran++; yield return Wait.Frame; } }
    }

    [Fact]
    public void Objects_marked_to_survive_loads_survive()
    {
        var built = new List<string>();
        using var t = WithScenes(built);
        var keeper = t.World.CreateObject("keeper");
        var child = t.World.CreateObject("child", keeper.Transform);
        // Only the child is marked, yet its parent has to survive as well, or the child would go
        // down with it.
        t.World.DontDestroyOnLoad(child);

        t.World.Scenes.LoadScene(1);
        t.Step();

        Assert.False(keeper.IsDestroyed);
        Assert.False(child.IsDestroyed);
    }

    [Fact]
    public void Background_load_opens_only_when_both_allowed_and_ready()
    {
        var built = new List<string>();
        using var t = WithScenes(built);
        t.World.Scenes.BackgroundLoadFrames = 3;

        var load = t.World.Scenes.LoadSceneAsync(1);
        load.AllowSceneActivation = false;
        // Ten steps are more than the three the load needs, so only the withheld permission keeps
        // the scene closed.
        t.Step(10);
        Assert.True(load.IsReady);
        Assert.Equal(0, t.World.Scenes.ActiveIndex);

        load.AllowSceneActivation = true;
        t.Step();
        Assert.True(load.IsDone);
        Assert.Equal(1, t.World.Scenes.ActiveIndex);

        // Permission is left as it comes, so here the frames decide: closed after one step, open
        // after three.
        var early = t.World.Scenes.LoadSceneAsync(2);
        t.Step();
        Assert.Equal(1, t.World.Scenes.ActiveIndex);
        t.Step(2);
        Assert.Equal(2, t.World.Scenes.ActiveIndex);
        Assert.True(early.IsDone);
    }

    [Fact]
    public void Time_scale_survives_scene_loads()
    {
        var built = new List<string>();
        using var t = WithScenes(built);
        t.World.Time.TimeScale = 0f;
        t.World.Scenes.LoadScene(1);
        t.Step();
        Assert.Equal(0f, t.World.Time.TimeScale);
    }

    private sealed class Manager : Component
    {
        public static Manager? instance => InstanceSlot.Of<Manager>();
        /// <summary>
        /// Claiming happens in Awake, so the first object built wins and the object of a later
        /// claimant is removed.
        /// </summary>
        protected override void Awake() => InstanceSlot.Claim(this);
    }

    [Fact]
    public void Instance_slot_keeps_the_first_drops_a_second_and_is_retaken_after_its_scene_went()
    {
        using var t = new TestWorld();
        // The slot is reached through a static property, so the test first makes sure that a new
        // world starts with it empty.
        Assert.Null(Manager.instance);
        t.World.Scenes.Register(
            new SceneDefinition("a", w => { w.CreateObject("m1").AddComponent(new Manager()); w.CreateObject("m2").AddComponent(new Manager()); }),
            new SceneDefinition("b", w => w.CreateObject("m3").AddComponent(new Manager())));
        t.World.Scenes.Open(0);

        Assert.Equal("m1", Manager.instance!.GameObject.Name);
        // No step has run since Open, so the second claimant was already gone from the world
        // during the build.
        Assert.Null(t.World.Find("m2"));

        t.World.Scenes.LoadScene(1);
        t.Step();
        // Had the old manager still held the slot while scene "b" was built, "m3" would have been
        // dropped as a second one.
        Assert.Equal("m3", Manager.instance!.GameObject.Name);
        Assert.True(Manager.instance.IsAlive);
    }
}
