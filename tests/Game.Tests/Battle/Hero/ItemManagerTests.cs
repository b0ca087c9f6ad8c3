/*
 * Checks the timing of pickups by stepping a world at 60 frames a second: how far apart they
 * spawn, how they drift and expire, and that stopped time halts all of this. AddSpawner sets up a
 * manager with three spots and five kinds of pickup, and Pickups finds the live ones among the
 * world's roots. The expiry test needs no spawner and instantiates its pickup directly.
 */
using System.Numerics;
using Emberfist.Battle.Hero;
using Emberfist.Engine;

namespace Emberfist.Tests.Battle.Hero;

public sealed class ItemManagerTests
{
    private static readonly Vector3[] Spots = [new(9, -2, 0), new(9, 0, 0), new(9, 2, 0)];
    private static readonly string[] Tags = ["Coin", "HP", "KI", "HP&KI", "Shield"];

    private static Prefab Pickup(string tag) => new("Pickup." + tag, root =>
    {
        root.Tag = tag;
        root.AddComponent(new CircleCollider2D { Radius = 0.3f });
        root.AddComponent(new Item { movementSpeed = 1.5f });
    });

    /// <summary>
    /// The spots are children of the manager but are placed by world position, so spawned pickups
    /// can be compared with Spots directly.
    /// </summary>
    private static ItemManager AddSpawner(GameTestWorld game)
    {
        var go = game.World.CreateObject("ItemManager");
        var spots = Spots.Select((p, i) =>
        {
            var t = game.World.CreateObject("Spot" + i, go.Transform).Transform;
            t.Position = p;
            return t;
        }).ToArray();
        return go.AddComponent(new ItemManager { Item = Tags.Select(Pickup).ToArray(), PossistionItem = spots });
    }

    /// <summary>
    /// Searches roots only, so a pickup parented to the manager would be missed.
    /// </summary>
    private static List<Item> Pickups(GameTestWorld game) =>
        game.World.Roots.Where(r => !r.IsDestroyed).Select(r => r.GetComponent<Item>()).OfType<Item>().ToList();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Pickups_come_5_to_9_whole_seconds_apart_starting_after_the_first_five(int seed)
    {
        using var game = new GameTestWorld(seed);
        AddSpawner(game);
        var seen = new HashSet<Item>();
        var spawnFrames = new List<long>();
        var tags = new HashSet<string>();

        for (var frame = 0; frame < 60 * 120; frame++)
        {
            game.Step();
            // seen.Add is true only the first time, so each pickup is recorded once, in the frame
            // it appears.
            foreach (var item in Pickups(game).Where(seen.Add))
            {
                spawnFrames.Add(game.World.Time.FrameCount);
                tags.Add(item.GameObject.Tag);
                Assert.Null(item.Transform.Parent);
                Assert.Contains(item.Transform.Position, Spots);
                Assert.Equal(0f, item.Transform.Rotation);
            }
        }

        // The routine's clock starts on the manager's first frame.
        var gaps = spawnFrames.Zip(spawnFrames.Prepend(1L), (now, before) => now - before).ToList();
        // Even if all gaps were 9 seconds, two minutes would hold 13 pickups, so 12 is a lower
        // bound that holds for any seed.
        Assert.True(gaps.Count >= 12, $"only {gaps.Count} pickups in 2 minutes");
        Assert.All(gaps, gap =>
        {
            var seconds = gap / 60.0;
            Assert.InRange(seconds, 5.0, 9.0);
            // Compared to one decimal: 302 frames (5.03 s) still count as 5 whole seconds, 310
            // (5.17 s) do not.
            Assert.Equal(Math.Round(seconds), seconds, 1);
        });
        Assert.True(tags.Count >= 3, "the kinds are drawn at random");
    }

    [Fact]
    public void An_untouched_pickup_drifts_toward_the_hero_and_goes_after_six_seconds()
    {
        using var game = new GameTestWorld();
        var item = game.World.Instantiate(Pickup("Coin"), new Vector3(9, 1, 0)).GetComponent<Item>()!;

        game.Step(60);
        // One second at speed 1.5 takes x from 9 to 7.5.
        Assert.Equal(7.5f, item.Transform.Position.X, 3);
        Assert.Equal(1f, item.Transform.Position.Y);

        // 358 frames in all, just short of six seconds (360); the four after it pass that mark.
        game.Step(298);
        Assert.True(item.IsAlive);
        game.Step(4);
        Assert.False(item.IsAlive);
    }

    [Fact]
    public void Stopped_time_freezes_spawning_drift_and_expiry()
    {
        using var game = new GameTestWorld();
        AddSpawner(game);
        while (Pickups(game).Count == 0) game.Step();
        var item = Pickups(game)[0];
        game.Step(30);
        var position = item.Transform.Position;

        game.World.Time.TimeScale = 0f;
        game.StepSeconds(60f);

        Assert.Equal(new[] { item }, Pickups(game));
        Assert.Equal(position, item.Transform.Position);
        // Half a second had run before the stop, so a value below 1 shows that the 60 stopped
        // seconds were not counted.
        Assert.True(item.timing < 1f);

        game.World.Time.TimeScale = 1f;
        // With the half second from before the stop, this exceeds the six-second life.
        game.StepSeconds(6f);
        Assert.False(item.IsAlive);
    }
}
