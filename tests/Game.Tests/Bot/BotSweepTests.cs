using System.Numerics;
using Emberfist.Bot;

namespace Emberfist.Tests.Bot;

/// <summary>The bot's dodge looks up each threat's touching moments once per decision; it must answer as the full check does.</summary>
public class BotSweepTests
{
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void A_threats_sweep_answers_every_goal_height_as_the_full_check_does(bool beams, int seed)
    {
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var moments = new List<float>();
        int hits = 0, misses = 0;
        for (var n = 0; n < 3000; n++)
        {
            var body = new BattleBot.HeroBody(R(-6f, 0.4f), R(-3.9f, 1.8f), 0.3f, 0.05f, 1.85f, R(0.02f, 0.15f));
            var origin = new Vector3(R(-8f, 12f), R(-3.5f, 3.5f), 0f);
            // Every eighth beam stands almost upright, where its line has no height across the hero.
            var threat = beams
                ? BattleBot.Threat.Beam(origin, n % 8 == 0 ? R(88f, 92f) : R(0f, 360f), R(2f, 12f), R(0.1f, 0.6f), R(-0.5f, 2f), R(0f, 3f), 10)
                : BattleBot.Threat.Shot(origin, R(0.1f, 0.8f), R(0f, 12f), R(0f, 3f), 10);
            var speed = body.Speed * 60f;
            moments.Clear();
            var band = threat.Sweep(body, BattleBot.Horizon, moments);
            for (var goal = -2.9f; goal <= 2.8f + 0.001f; goal += 0.1f)
            {
                var expected = threat.Hits(body, goal, speed, BattleBot.Horizon);
                Assert.Equal(expected, moments.Count > 0 && band.Touched(body, goal, speed, moments.ToArray()));
                if (expected) hits++;
                else misses++;
            }
        }
        // Both answers come up often enough for the comparison to mean something.
        Assert.True(hits > 5000 && misses > 5000, $"{hits} hits, {misses} misses");
    }
}
