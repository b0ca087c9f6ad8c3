using System.Numerics;

namespace Emberfist.Engine.Tests;

public class BroadPhaseTests
{
    private sealed class Journal : Component
    {
        public required List<string> Lines;
        protected override void OnTriggerEnter(Collider2D other) => Lines.Add($"{GameObject.Name}>{other.GameObject.Name}");
    }

    private static GameObject Body(TestWorld t, List<string> lines, string name, Collider2D collider, int layer, Vector3 at)
    {
        collider.Layer = layer;
        var go = t.Spawn(name, new Journal { Lines = lines }, collider);
        go.Transform.Position = at;
        return go;
    }

    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 1, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, 3, true)]
    [InlineData(3, 2, false)]
    public void Contacts_only_between_layers_that_meet(int layerA, int layerB, bool expected)
    {
        using var t = new TestWorld();
        // Layer 1 now meets layer 2 alone, so 1 with 1 and 0 with 1 give nothing. Layers 0 and 3
        // are not named together and still meet by default.
        t.World.Physics.SetLayerMeetsOnly(1, 2);
        t.World.Physics.SetLayersMeet(3, 2, false);
        var lines = new List<string>();
        Body(t, lines, "a", new BoxCollider2D(), layerA, Vector3.Zero);
        Body(t, lines, "b", new CircleCollider2D(), layerB, new Vector3(0.3f, 0, 0));

        t.Step(3);

        // Both sides are told, and a comes first because its collider was made first.
        Assert.Equal(expected ? new[] { "a>b", "b>a" } : [], lines);
    }

    [Fact]
    public void Layers_that_stop_meeting_end_the_contact_and_meeting_again_starts_a_new_one()
    {
        using var t = new TestWorld();
        var lines = new List<string>();
        Body(t, lines, "a", new BoxCollider2D(), 1, Vector3.Zero);
        Body(t, lines, "b", new BoxCollider2D(), 2, Vector3.Zero);
        t.Step(2);
        // Set as (2, 1) but read as (1, 2): the rule has no direction.
        t.World.Physics.SetLayersMeet(2, 1, false);
        Assert.False(t.World.Physics.LayersMeet(1, 2));
        // The bodies do not move, so only the layer rule can end the contact. These steps let the
        // physics see it ended; the later enters then count as new.
        t.Step(2);
        t.World.Physics.SetLayersMeet(1, 2, true);
        t.Step(2);

        Assert.Equal(new[] { "a>b", "b>a", "a>b", "b>a" }, lines);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void Layers_out_of_range_are_refused(int layer)
    {
        // Valid layers run from 0 to 31, and both the collider and the layer rules refuse values
        // just outside.
        Assert.Throws<ArgumentOutOfRangeException>(() => new BoxCollider2D { Layer = layer });
        Assert.Throws<ArgumentOutOfRangeException>(() => new Physics2D().SetLayersMeet(0, layer, true));
    }

    /// <summary>
    /// A crowd of circles, boxes, turned long beams and children of moving parents over 300 frames: moving, turning,
    /// switching on and off, being destroyed and spawned. Every frame's enters must equal what testing every pair finds.
    /// </summary>
    [Theory]
    [InlineData(7, false)]
    [InlineData(11, true)]
    public void Enters_match_testing_every_pair_on_a_random_scene(int seed, bool withMatrix)
    {
        using var t = new TestWorld(seed);
        var physics = t.World.Physics;
        if (withMatrix)
        {
            physics.SetLayerMeetsOnly(1, 2, 3);
            // The order matters: this call narrows layer 2 after layer 1 was allowed to meet 2 and
            // 3, and it keeps the pair of 1 and 2.
            physics.SetLayerMeetsOnly(2, 1);
            physics.SetLayersMeet(3, 3, false);
        }
        // The scene depends on the order of draws from this generator, so an extra call anywhere
        // changes everything after it for the same seed.
        var rng = new Random(seed);
        var lines = new List<string>();
        var bodies = new List<GameObject>();
        var next = 0;
        GameObject Spawn()
        {
            Collider2D collider = rng.Next(4) switch
            {
                0 => new CircleCollider2D { Radius = 0.1f + rng.NextSingle() * 0.6f },
                1 => new BoxCollider2D { Size = new Vector2(8f, 0.3f), Offset = new Vector2(4f, 0f) },
                _ => new BoxCollider2D { Size = new Vector2(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle()) },
            };
            var at = new Vector3(rng.NextSingle() * 20f - 10f, rng.NextSingle() * 8f - 4f, 0f);
            var go = Body(t, lines, $"o{next++}", collider, rng.Next(5), at);
            go.Transform.Rotation = rng.Next(3) == 0 ? rng.NextSingle() * 360f : 0f;
            if (rng.Next(5) == 0)
            {
                var child = t.World.CreateObject($"o{next++}", go.Transform);
                child.Transform.LocalPosition = new Vector3(0.5f, 0.2f, 0f);
                child.AddComponent(new Journal { Lines = lines });
                child.AddComponent(new CircleCollider2D { Radius = 0.3f, Layer = rng.Next(5) });
                // Scaling the parent also enlarges and shifts the child, so its collider has to
                // follow the parent's changes.
                go.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
            }
            bodies.Add(go);
            return go;
        }
        for (var i = 0; i < 120; i++) Spawn();

        var previous = new HashSet<(int, int)>();
        for (var frame = 0; frame < 300; frame++)
        {
            foreach (var go in bodies)
            {
                // An object stays in the list between being marked for destruction and the removal
                // after the step, so it must not be moved or switched again.
                if (go.IsDestroying) continue;
                go.Transform.Position += new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, 0f) * 0.4f;
                if (rng.Next(10) == 0) go.Transform.Rotation += 30f;
                // Each of the four changes comes up about once in 200 draws, which leaves most
                // bodies merely moving.
                var roll = rng.Next(200);
                if (roll == 0) go.GetComponent<Collider2D>()!.Enabled ^= true;
                else if (roll == 1) go.SetActive(!go.ActiveSelf);
                else if (roll == 2) t.World.Destroy(go);
                else if (roll == 3) go.GetComponent<Collider2D>()!.Layer = rng.Next(5);
            }
            if (rng.Next(3) == 0) Spawn();

            // Must run before the step, which ends by removing destroyed objects. Both sides then
            // look at the same positions and the same live colliders.
            var expected = Reference(t.World, physics, previous);
            lines.Clear();
            t.Step();
            // Compares order as well as content, so the physics has to report pairs by ascending
            // collider id.
            Assert.Equal(expected, lines);
            bodies.RemoveAll(static b => b.IsDestroyed);
        }
    }

    private static List<string> Reference(World world, Physics2D physics, HashSet<(int, int)> previous)
    {
        var live = new List<Collider2D>();
        foreach (var root in world.Roots)
        {
            var found = new List<Collider2D>();
            root.GetComponentsInChildren(found);
            // Tests for IsDestroyed, not IsDestroying: an object marked during this frame still
            // takes part in its contacts.
            live.AddRange(found.Where(c => c.Enabled && !c.GameObject.IsDestroyed && c.GameObject.ActiveInHierarchy));
        }
        // Sorting puts the smaller id first in each pair, so a pair has just one key in the sets,
        // and the lines come out in a fixed order.
        live.Sort((x, y) => x.ColliderId.CompareTo(y.ColliderId));

        var current = new HashSet<(int, int)>();
        var lines = new List<string>();
        for (var i = 0; i < live.Count; i++)
            for (var j = i + 1; j < live.Count; j++)
            {
                var (a, b) = (live[i], live[j]);
                if (a.GameObject == b.GameObject || !physics.LayersMeet(a.Layer, b.Layer)) continue;
                if (!Shape2D.Overlap(a.ComputeShape(), b.ComputeShape())) continue;
                current.Add((a.ColliderId, b.ColliderId));
                // A pair that already touched in the last frame stays in current but writes no
                // line, since only the start of a contact is an enter.
                if (previous.Contains((a.ColliderId, b.ColliderId))) continue;
                lines.Add($"{a.GameObject.Name}>{b.GameObject.Name}");
                lines.Add($"{b.GameObject.Name}>{a.GameObject.Name}");
            }
        // The caller keeps this set, so it is refilled in place. Pairs that no longer touch drop
        // out and count as new when they meet again.
        previous.Clear();
        previous.UnionWith(current);
        return lines;
    }
}
