using System.Numerics;

namespace Emberfist.Engine.Tests;

public class ContactTests
{
    private sealed class Recorder : Component
    {
        public readonly List<string> Entered = new();
        protected override void OnTriggerEnter(Collider2D other) => Entered.Add(other.GameObject.Tag);
    }

    private static (GameObject a, Recorder rec) Pair(TestWorld t, Collider2D other, Vector3 otherAt, string tag = "Other")
    {
        var a = t.Spawn("a", new Recorder(), new BoxCollider2D { Size = new Vector2(1, 1) });
        var b = t.Spawn("b", other);
        b.Tag = tag;
        b.Transform.Position = otherAt;
        return (a, a.GetComponent<Recorder>()!);
    }

    [Fact]
    public void Enter_fires_once_per_contact_that_begins()
    {
        using var t = new TestWorld();
        var (_, rec) = Pair(t, new CircleCollider2D { Radius = 0.5f }, new Vector3(0.8f, 0, 0));

        // The circle reaches from 0.8 back to x = 0.3 and the box ends at 0.5, so they overlap
        // throughout the five steps and yet give one entry.
        t.Step(5);
        Assert.Single(rec.Entered);

        t.World.Find("b")!.Transform.Position = new Vector3(5, 0, 0);
        // This step is needed: the physics must see the two apart once, or the move back would
        // continue the old contact.
        t.Step();
        t.World.Find("b")!.Transform.Position = Vector3.Zero;
        t.Step();
        Assert.Equal(2, rec.Entered.Count);
    }

    [Fact]
    public void Enabling_a_collider_that_already_overlaps_fires_enter()
    {
        using var t = new TestWorld();
        var laser = new BoxCollider2D { Enabled = false, Size = new Vector2(4, 0.5f) };
        var (_, rec) = Pair(t, laser, Vector3.Zero, "Laser");
        t.Step(10);
        Assert.Empty(rec.Entered);

        // Nothing moves here; the switch alone has to begin the contact.
        laser.Enabled = true;
        t.Step();
        Assert.Equal(new[] { "Laser" }, rec.Entered);
    }

    [Fact]
    public void No_contacts_are_looked_for_while_game_time_stands_still()
    {
        using var t = new TestWorld();
        var (_, rec) = Pair(t, new BoxCollider2D(), Vector3.Zero);
        t.World.Time.TimeScale = 0f;
        t.Step(10);
        Assert.Empty(rec.Entered);

        t.World.Time.TimeScale = 1f;
        // The overlap was there all along, and the first step with running time reports it.
        t.Step();
        Assert.Single(rec.Entered);
    }

    [Theory]
    [InlineData(0f, 1.4f, false)]
    [InlineData(90f, 1.4f, true)]
    [InlineData(75f, 1.4f, true)]
    [InlineData(45f, 1.4f, false)]
    public void Rotated_boxes_overlap_by_their_real_outline(float rotation, float otherY, bool expected)
    {
        using var t = new TestWorld();
        var beam = new BoxCollider2D { Size = new Vector2(4f, 0.4f) };
        var (_, rec) = Pair(t, beam, new Vector3(0.3f, 0.3f, 0));
        // 'a' sits above the beam's centre; only a beam turned up through it can touch it.
        t.World.Find("a")!.Transform.Position = new Vector3(0.3f, 0.3f + otherY, 0);
        // The box's lower edge is 0.9 above the beam's centre. Flat, the beam reaches up 0.2;
        // upright it reaches 2 and touches. At 45 degrees its upright bounding box reaches about
        // 1.56 and would cover part of the box, but the nearest corner is about 0.28 from the
        // beam's axis, more than its half width of 0.2, so there is no contact.
        t.World.Find("b")!.Transform.Rotation = rotation;
        t.Step();
        Assert.Equal(expected, rec.Entered.Count == 1);
    }

    [Fact]
    public void Child_collider_reports_its_own_tag_to_the_body_it_enters()
    {
        using var t = new TestWorld();
        var body = t.Spawn("boss", new Recorder(), new BoxCollider2D());
        var beam = t.World.CreateObject("beam");
        beam.Tag = "Beam";
        var hitArea = t.World.CreateObject("hit", beam.Transform);
        hitArea.Tag = "BeamHitArea";
        // Only the child has a collider. The recorded tag therefore has to come from the
        // collider's own object and not from its parent.
        hitArea.AddComponent(new BoxCollider2D());

        t.Step();

        Assert.Equal(new[] { "BeamHitArea" }, body.GetComponent<Recorder>()!.Entered);
    }
}
