using System.Numerics;

namespace Emberfist.Engine.Tests;

public class FrameOrderTests
{
    private sealed class Actor : Probe
    {
        private readonly List<string> _j;
        public Actor(List<string> j) : base(j, "actor") => _j = j;

        protected override void Start()
        {
            // The base call comes first so that the probe's own entry is written before the
            // routine begins.
            base.Start();
            StartRoutine(Tick());
        }

        private IEnumerator<Wait> Tick()
        {
            while (true)
            {
                // Waits before the first entry, so starting the routine writes nothing and each
                // later frame adds one line.
                yield return Wait.Frame;
                _j.Add("routine");
            }
        }

        public void Hit() => _j.Add("animation-event");
    }

    [Fact]
    public void One_frame_runs_its_phases_in_the_documented_order()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        t.World.Scenes.Register(new SceneDefinition("a", _ => { }), new SceneDefinition("b", w => journal.Add("scene b built")));
        t.World.Scenes.Open(0);

        var actor = t.Spawn("actor", new Actor(journal), new BoxCollider2D());
        // The clip lasts exactly one frame at 60 a second and loops, so its event at time zero
        // comes up in the measured frame.
        var clip = new AnimationClip("loop", 1f / 60f, loop: true).Event(0f, nameof(Actor.Hit));
        actor.AddComponent(new Animator { Controller = new AnimatorController(clip) });
        // Switched off at first, so that the contact with the actor begins in the measured frame
        // and not in the warm-up.
        var wall = t.Spawn("wall", new BoxCollider2D { Enabled = false });
        wall.Tag = "Wall";
        // A warm-up frame gets the actor's own start out of the way; clearing the journal then
        // leaves just the frame under test.
        t.Step();
        journal.Clear();

        t.Spawn("late", new Probe(journal, "late"));
        var doomed = t.Spawn("doomed", new Probe(journal, "doomed"));
        // Destroyed before its first frame, so it writes Awake and OnDestroy but neither Start nor
        // Update.
        t.World.Destroy(doomed);
        wall.GetComponent<BoxCollider2D>()!.Enabled = true;
        t.World.Scenes.LoadScene(1);
        journal.Add("-- frame");
        t.Step();

        // The scene load requested before the step takes effect last: the marked object goes
        // first, then the old scene's objects, and only then is scene b built.
        Assert.Equal(new[]
        {
            "late.Awake", "doomed.Awake", "-- frame",
            "late.Start", "actor.Update", "late.Update", "animation-event", "routine", "actor.Trigger:Wall",
            "doomed.OnDestroy", "actor.OnDestroy", "late.OnDestroy", "scene b built",
        }, journal);
    }

    [Fact]
    public void Created_hook_runs_inside_the_spawn_and_the_first_frame_hook_sees_fields_set_after_it()
    {
        using var t = new TestWorld();
        var seen = new List<string>();
        var prefab = new Prefab("boss", go => go.AddComponent(new FieldReader(seen)));

        var copy = t.World.Instantiate(prefab, new Vector3(3, 4, 0));
        // Awake already sees the position given to Instantiate, but not HP, which the caller can
        // set only once the copy is returned.
        Assert.Equal(new[] { "awake hp=0 at (3, 4)" }, seen);

        // Set between the spawn and the first step, which is early enough for Start to read it.
        copy.GetComponent<FieldReader>()!.HP = 250;
        t.Step();
        Assert.Equal("start hp=250", seen[1]);
    }

    private sealed class FieldReader(List<string> seen) : Component
    {
        public int HP;
        protected override void Awake() => seen.Add($"awake hp={HP} at ({Transform.Position.X}, {Transform.Position.Y})");
        protected override void Start() => seen.Add($"start hp={HP}");
    }

    [Fact]
    public void Destroyed_object_goes_at_the_end_of_the_frame_with_its_children_and_routines()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var parent = t.Spawn("parent", new Probe(journal, "parent"));
        var child = t.World.CreateObject("child", parent.Transform);
        child.AddComponent(new Probe(journal, "child"));
        var ticks = 0;
        var runner = parent.AddComponent(new Probe(journal, "runner"));
        var handle = runner.StartRoutine(Count());
        t.Step();

        t.World.Destroy(parent);
        // Destroy only marks the object. The child is marked at once along with its parent, and
        // both are gone after the next step.
        Assert.False(parent.IsDestroyed);
        Assert.True(child.IsDestroying);
        t.Step();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Contains("child.OnDestroy", journal);
        Assert.False(handle.IsRunning);
        var after = ticks;
        // The handle already reports the routine as stopped; the extra frames confirm that its
        // body does not run again.
        t.Step(3);
        Assert.Equal(after, ticks);

        IEnumerator<Wait> Count()
        {
            while (true)
            {
                ticks++;
                yield return Wait.Frame;
            }
        }
    }

    [Fact]
    public void Object_on_its_way_out_still_receives_the_contacts_of_that_frame()
    {
        using var t = new TestWorld();
        var boss = t.Spawn("boss", new HitCounter(), new BoxCollider2D());
        // Both shots overlap the boss at the origin, so two contacts begin in the same frame.
        for (var i = 0; i < 2; i++)
        {
            var shot = t.Spawn("shot", new BoxCollider2D());
            shot.Tag = "Shot";
        }
        boss.GetComponent<HitCounter>()!.DestroyOnFirstHit = true;

        t.Step();

        // The first hit marks the boss for destruction, and the second must still arrive. Removal
        // during the contact phase would leave the count at 1.
        Assert.Equal(2, boss.GetComponent<HitCounter>()!.Hits);
        Assert.True(boss.IsDestroyed);
    }

    private sealed class HitCounter : Component
    {
        public int Hits;
        public bool DestroyOnFirstHit;

        protected override void OnTriggerEnter(Collider2D other)
        {
            Hits++;
            // Runs again on the second hit, so Destroy is called here on an object that is already
            // marked.
            if (DestroyOnFirstHit) World.Destroy(GameObject);
        }
    }
}
