
/*
 * Checks two lookups that depend on a World: its typed Services, and InstanceSlot, which finds the
 * component that claimed a class's slot in the current world. The small components here claim in
 * Awake, so adding one to an object is what fills the slot. Which world is current decides what
 * Manager.instance and Offering return, so the later tests follow it while worlds are made,
 * stepped, entered and run in parallel.
 */
namespace Emberfist.Engine.Tests;

public class WorldRegistryTests
{
    private interface IGreeter
    {
        string Greet();
    }

    private sealed class Manager : Component, IGreeter
    {
        public static Manager? instance => InstanceSlot.Of<Manager>();
        protected override void Awake() => InstanceSlot.Claim(this);
        /// <summary>
        /// Returns the object's name, so a test can tell which Manager answered through the
        /// interface.
        /// </summary>
        public string Greet() => GameObject.Name;
    }

    /// <summary>
    /// Claims a slot without offering IGreeter, to show that a filled slot alone is no match for
    /// Offering.
    /// </summary>
    private sealed class Other : Component
    {
        protected override void Awake() => InstanceSlot.Claim(this);
    }

    private sealed record Setting(string Value);

    [Fact]
    public void Services_are_typed_per_world_and_a_missing_one_is_a_clear_error()
    {
        using var a = new World();
        using var b = new World();
        a.Services.Set(new Setting("a"));

        Assert.Equal("a", a.Services.Get<Setting>().Value);
        Assert.Null(b.Services.TryGet<Setting>());
        Assert.Contains("Setting", Assert.Throws<InvalidOperationException>(() => b.Services.Get<Setting>()).Message);
        // Same compares references, which matters because two Setting records with equal values
        // would also be equal. The second factory's "other" must not replace "b".
        Assert.Same(b.Services.GetOrAdd(() => new Setting("b")), b.Services.GetOrAdd(() => new Setting("other")));
    }

    [Fact]
    public void A_slot_is_found_by_the_interface_its_class_offers_and_follows_the_class_slot()
    {
        using var world = new World();
        world.CreateObject("other").AddComponent(new Other());
        Assert.Null(InstanceSlot.Offering<IGreeter>());

        var first = world.CreateObject("first").AddComponent(new Manager());
        Assert.Same(first, InstanceSlot.Offering<IGreeter>());

        // A second live one loses; once the holder is gone the slot (and so the face) keeps it until a new one claims.
        world.CreateObject("second").AddComponent(new Manager());
        world.Step();
        Assert.Equal("first", InstanceSlot.Offering<IGreeter>()!.Greet());
        world.Destroy(first.GameObject);
        world.Step();
        Assert.Same(first, InstanceSlot.Offering<IGreeter>());
        var third = world.CreateObject("third").AddComponent(new Manager());
        Assert.Same(third, InstanceSlot.Offering<IGreeter>());
        Assert.Same(Manager.instance, InstanceSlot.Offering<IGreeter>());
    }

    [Fact]
    public void The_current_world_is_the_one_made_last_on_this_thread_and_the_one_stepping()
    {
        using var a = new World();
        a.CreateObject("m").AddComponent(new Manager());
        // Making b takes over as current, so the Manager living in a is out of reach until a steps
        // or is entered.
        using var b = new World();
        Assert.Same(b, World.Current);
        Assert.Null(Manager.instance);

        World? seen = null;
        // Reads World.Current from inside Update, because the switch to a lasts just for the step
        // and is undone when Step returns.
        a.CreateObject("probe").AddComponent(new Probe(() => seen = World.Current));
        a.Step();
        Assert.Same(a, seen);
        Assert.Same(b, World.Current);
        using (a.Enter()) Assert.Equal("m", Manager.instance!.GameObject.Name);
    }

    [Fact]
    public void Two_worlds_on_two_threads_never_see_each_others_slots()
    {
        var names = new string?[2];
        Parallel.For(0, 2, new ParallelOptions { MaxDegreeOfParallelism = 2 }, i =>
        {
            using var w = new World();
            w.CreateObject("m" + i).AddComponent(new Manager());
            for (var f = 0; f < 200; f++)
            {
                w.Step();
                // Leaving early keeps names[i] null, so a slot lost or taken from the other world
                // in one of the 200 frames fails the comparison after the loop.
                if (Manager.instance?.GameObject.Name != "m" + i) return;
            }
            names[i] = Manager.instance!.GameObject.Name;
        });
        Assert.Equal(new string?[] { "m0", "m1" }, names);
    }

    private sealed class Probe(Action seen) : Component
    {
        protected override void Update() => seen();
    }
}
