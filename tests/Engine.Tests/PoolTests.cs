/*
 * Checks that a pooled prefab copy, when reused, cannot be told from a new one except by being the
 * same object. Template builds the prefab used throughout, and Bolt writes its hooks to a journal
 * list that all copies of one template share. The usual path is Instantiate, some steps, Destroy,
 * a further step and Instantiate again, after which state, hooks and contacts are compared. Other
 * tests cover copies that may not be reused, many copies at once and copies made ahead of use.
 */
using System.Numerics;

namespace Emberfist.Engine.Tests;

public class PoolTests
{
    /// <summary>
    /// The fields cover different kinds of state a reset must handle: a constructor value in a
    /// readonly field, an initialised field, one left at its default, a reference, a private field
    /// and a routine handle.
    /// </summary>
    private sealed class Bolt(int kind = 0) : Component
    {
        public readonly int Kind = kind;
        public float Speed = 3f;
        public int Damage;
        public List<string>? Journal;
        private float _travelled;
        public RoutineHandle Ticking;

        public float Travelled => _travelled;

        /// <summary>
        /// Logs the values as they stand when the hook runs, so anything left from an earlier life
        /// shows up in the text.
        /// </summary>
        protected override void Awake() => Journal?.Add($"Awake d={Damage} t={_travelled}");
        protected override void Start()
        {
            Journal?.Add($"Start d={Damage}");
            Ticking = StartRoutine(Tick());
        }
        protected override void Update()
        {
            _travelled += Speed;
            Journal?.Add("Update");
        }
        protected override void OnDestroy() => Journal?.Add("OnDestroy");
        protected override void OnTriggerEnter(Collider2D other) => Journal?.Add("Enter " + other.GameObject.Name);

        /// <summary>
        /// It has no end of its own, so the handle can stop running only because its owner was
        /// destroyed or it was stopped.
        /// </summary>
        private IEnumerator<Wait> Tick()
        {
            while (true) yield return Wait.Frame;
        }
    }

    /// <summary>
    /// The values differ from the class defaults, such as Speed 0.5 against 3. A reset to the
    /// defaults instead of the template's values would therefore be noticed. The inactive child
    /// does the same for state below the root.
    /// </summary>
    private static Prefab Template(List<string> journal, bool pooled = true) => new("bolt", root =>
    {
        root.Tag = "Bolt";
        root.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        root.AddComponent(new Bolt(kind: 4) { Speed = 0.5f, Journal = journal });
        root.AddComponent(new CircleCollider2D { Radius = 0.25f, Layer = 3 });
        var glow = root.World.CreateObject("Glow", root.Transform);
        glow.Transform.LocalPosition = new Vector3(0.1f, 0f, 0f);
        glow.SetActive(false);
    })
    {
        Pooled = pooled,
    };

    [Fact]
    public void A_reused_copy_runs_its_hooks_as_a_new_one_and_is_the_same_object()
    {
        var lives = new List<List<string>>();
        GameObject? first = null, second = null;
        // The unpooled pass comes first, so lives[0] is the journal of an ordinary new object and
        // serves as the measure for the three lives after it.
        foreach (var pooled in new[] { false, true })
        {
            using var t = new TestWorld();
            var journal = new List<string>();
            var template = Template(journal, pooled);
            for (var life = 0; life < 2; life++)
            {
                journal.Clear();
                var go = t.World.Instantiate(template, Vector3.Zero);
                // Set after Instantiate has returned. Awake has already run by then and logs 0,
                // while Start runs in the first step and logs 7.
                go.GetComponent<Bolt>()!.Damage = 7;
                t.Step(2);
                t.World.Destroy(go);
                t.Step();
                // A copy is stored because the same journal is cleared for the next life.
                lives.Add([.. journal]);
                // Fills one slot per life and keeps the other; the unpooled pass leaves both
                // alone.
                if (pooled) (first, second) = life == 0 ? (go, second) : (first, go);
            }
        }

        Assert.All(lives, l => Assert.Equal(lives[0], l));
        Assert.Equal(new[] { "Awake d=0 t=0", "Start d=7", "Update", "Update", "OnDestroy" }, lives[0]);
        Assert.Same(first, second);
    }

    [Fact]
    public void Nothing_from_the_earlier_life_leaks_into_the_next()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var template = Template(journal);
        var go = t.World.Instantiate(template, new Vector3(4, 0, 0));
        // Three updates at 0.5 move the private counter off zero, so the later check for 0 means
        // something.
        t.Step(3);
        var bolt = go.GetComponent<Bolt>()!;
        var collider = go.GetComponent<CircleCollider2D>()!;
        // The handle and the id are kept from the first life, since both are compared after the
        // reuse.
        var routine = bolt.Ticking;
        var oldId = go.Id;
        // From here nearly every value is changed, on the root, its components and its child, so a
        // single one missed by the reset fails an assert below.
        bolt.Speed = 99f;
        bolt.Damage = 40;
        collider.Radius = 3f;
        collider.Layer = 9;
        collider.Enabled = false;
        go.Tag = "Spent";
        go.Name = "renamed";
        go.Transform.LocalScale = Vector3.One;
        go.Transform.Rotation = 45f;
        var glow = go.Transform.GetChild(0).GameObject;
        glow.SetActive(true);
        glow.Transform.LocalPosition = new Vector3(5, 5, 0);
        t.World.Destroy(go);
        t.Step();

        var again = t.World.Instantiate(template, new Vector3(-1, 0, 0));

        // The asserts below read through bolt, collider and glow from the first life, which
        // describes the new copy only because the object is the same.
        Assert.Same(go, again);
        Assert.False(again.IsDestroyed || again.IsDestroying);
        Assert.NotEqual(oldId, again.Id);
        Assert.Equal(("bolt", "Bolt"), (again.Name, again.Tag));
        Assert.Equal(new Vector3(-1, 0, 0), again.Transform.Position);
        Assert.Equal(0f, again.Transform.Rotation);
        Assert.Equal(new Vector3(2f, 2f, 1f), again.Transform.LocalScale);
        Assert.Equal((0.5f, 0, 0f, 4), (bolt.Speed, bolt.Damage, bolt.Travelled, bolt.Kind));
        Assert.Equal((0.25f, 3, true), (collider.Radius, collider.Layer, collider.Enabled));
        // No step has run since the reuse, so Start has not begun a new routine and this concerns
        // the old one alone.
        Assert.False(routine.IsRunning);
        Assert.Same(glow, again.Transform.GetChild(0).GameObject);
        Assert.Equal(1, again.Transform.ChildCount);
        Assert.False(glow.ActiveSelf);
        Assert.Equal(new Vector3(0.1f, 0f, 0f), glow.Transform.LocalPosition);
        Assert.Contains(again, t.World.Roots);
    }

    [Fact]
    public void A_reused_copy_enters_what_it_touched_in_its_earlier_life_and_updates_after_older_objects()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var template = Template(journal);
        var wall = t.World.CreateObject("wall");
        // The wall covers the origin, where both lives are spawned, so the bolt touches it each
        // time. The second life must report the contact afresh and not treat it as still going on.
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(4, 4) });
        var order = new List<string>();
        var go = t.World.Instantiate(template, Vector3.Zero);
        t.Step(2);
        t.World.Destroy(go);
        t.Step();
        var late = t.Spawn("late", new Probe(order, "late"));
        t.Step();

        journal.Clear();
        var again = t.World.Instantiate(template, Vector3.Zero);
        // The switch comes after Awake, which still writes to the template's list. Start, the
        // contact and Update go to the list shared with the probe.
        again.GetComponent<Bolt>()!.Journal = order;
        t.Step();

        Assert.Same(go, again);
        Assert.Contains("Enter wall", order);
        Assert.True(order.IndexOf("late.Update") < order.IndexOf("Update"));
    }

    [Fact]
    public void A_copy_given_a_component_of_its_own_is_not_reused()
    {
        using var t = new TestWorld();
        var template = Template(new List<string>());
        var go = t.World.Instantiate(template, Vector3.Zero);
        // The copy no longer matches what its template builds, so it must be dropped; handing it
        // out again would bring the extra component along.
        go.AddComponent(new Probe(new List<string>(), "extra"));
        t.World.Destroy(go);
        t.Step();

        var next = t.World.Instantiate(template, Vector3.Zero);

        Assert.NotSame(go, next);
        Assert.Null(next.GetComponent<Probe>());
    }

    [Fact]
    public void Copies_destroyed_at_once_are_all_reused_and_each_handed_out_once()
    {
        using var t = new TestWorld();
        var template = Template(new List<string>());
        var first = Enumerable.Range(0, 5).Select(_ => t.World.Instantiate(template, Vector3.Zero)).ToList();
        t.Step();
        first.ForEach(t.World.Destroy);
        t.Step();

        // One more is asked for than was destroyed: five come from the pool and the sixth has to
        // be built. Six distinct objects show that no copy was handed out twice.
        var second = Enumerable.Range(0, 6).Select(_ => t.World.Instantiate(template, Vector3.Zero)).ToList();

        Assert.Equal(5, second.Count(first.Contains));
        Assert.Equal(6, second.Distinct().Count());
    }

    [Fact]
    public void Prepooled_copies_stay_out_of_the_world_until_spawned_and_then_live_as_new_ones()
    {
        using var t = new TestWorld();
        var journal = new List<string>();
        var template = Template(journal);
        var wall = t.World.CreateObject("wall");
        wall.AddComponent(new BoxCollider2D { Size = new Vector2(4, 4) });
        // Counted after the wall is made, so a stored copy that joined the roots would change the
        // number.
        var roots = t.World.Roots.Count;

        t.World.Prepool(template, 2);
        t.World.Prepool(template, 2);
        // Steps are run so that a stored copy which was secretly live would have updated or
        // touched the wall at the origin.
        t.Step(3);

        // No hook ran, no contact was made, nothing joined the scene.
        Assert.Empty(journal);
        Assert.Equal(roots, t.World.Roots.Count);
        Assert.Equal(0, t.World.UpdatableCount);

        var a = t.World.Instantiate(template, Vector3.Zero);
        var b = t.World.Instantiate(template, Vector3.Zero);
        var c = t.World.Instantiate(template, Vector3.Zero);
        t.Step();

        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        // The journal is shared by the three copies, so entries are counted, not compared as one
        // sequence.
        Assert.Equal(3, journal.Count(e => e == "Enter wall"));
        Assert.Equal(3, journal.Count(e => e == "Awake d=0 t=0"));
        Assert.Equal(3, t.World.UpdatableCount);
        Assert.All(new[] { a, b }, go =>
        {
            Assert.Equal(("bolt", "Bolt"), (go.Name, go.Tag));
            Assert.Equal(new Vector3(2f, 2f, 1f), go.Transform.LocalScale);
            Assert.False(go.Transform.GetChild(0).GameObject.ActiveSelf);
        });
    }
}
