/*
 * Checks the arithmetic that makes the wheel stop at a drawn angle, and the way it slows down. The
 * tests set power and often WheelAngle by hand and call StartSpin directly, without the button.
 * StartSpin draws a sector and a resting angle and sets limitCornor, the total number of degrees
 * to turn; RunWheel then steps until the prize shows. Expected and FindCase describe the four
 * cases of that sum separately from the game code, and AssertRestsIn checks the final angle.
 */
using Emberfist.Rewards.Spin;

namespace Emberfist.Tests.Rewards.Spin;

public sealed class SpinTurnTests
{
    // The slowest step is 2 degrees plus a sliver, so the wheel coasts less than 3 degrees past its mark.
    private const float Coast = 3f;

    public static TheoryData<int, int> PowerAndCase()
    {
        // Eight powers with four cases each make 32 rows.
        var data = new TheoryData<int, int>();
        for (var power = 0; power < 8; power++)
            for (var turnCase = 1; turnCase <= 4; turnCase++)
                data.Add(power, turnCase);
        return data;
    }

    [Theory]
    [MemberData(nameof(PowerAndCase))]
    public void Every_case_of_the_turn_brings_the_wheel_to_rest_inside_the_drawn_sector(int power, int turnCase)
    {
        var random = new ScriptedRandom();
        using var w = new RewardsWorld(random: random);
        var spin = w.Spin;
        var turn = SpinPanel.CornorSpin[power];
        // Only the part of the base turn beyond whole circles matters for where the wheel ends, so
        // the case is searched with the remainder.
        var (sector, b, z) = FindCase(turnCase, turn % 360);

        spin.WheelAngle = z;
        spin.power = power;
        random.Queue(sector, b);
        spin.StartSpin();

        Assert.Equal(sector, spin.idGift);
        Assert.Equal(Expected(turnCase, turn, b, z), spin.limitCornor, 3);
        // Past its base the wheel turns less than one circle extra in case 2, at most one in case
        // 1, and between one and two in cases 3 and 4.
        Assert.InRange(spin.limitCornor, turn, turn + 720);
        // Checks the target without the case formulas: starting angle plus turn must come out at
        // the resting angle.
        Assert.Equal(b, (z + spin.limitCornor) % 360f, 3);

        w.RunWheel();
        AssertRestsIn(spin, sector, b);
    }

    [Fact]
    public void A_wheel_at_350_with_a_base_of_1440_stops_at_100_after_five_turns()
    {
        var random = new ScriptedRandom();
        using var w = new RewardsWorld(random: random);
        var spin = w.Spin;
        spin.CornorSpin[4] = 1440;
        spin.power = 4;
        spin.WheelAngle = 350;
        random.Queue(2, 100);

        spin.StartSpin();
        // 1440 is four whole circles, so the wheel would be back at 350, past 100. It needs 110
        // more: 1440 + 360 - 350 + 100 = 1550, and 350 + 1550 = 1900, five circles and 100.
        Assert.Equal(1550f, spin.limitCornor);
        w.RunWheel();

        Assert.True(spin.corner >= 1550f);
        AssertRestsIn(spin, 2, 100);
    }

    // Where the wheel plus the base's part turn reaches exactly 360, or exactly one turn past the resting angle, the
    // turn is the shorter case: no full turn more than the base asks for.
    [Theory]
    [InlineData(0, 280f, 900f)]  // 280 + 800 % 360 = 360
    [InlineData(1, 230f, 1310f)] // 230 + 950 % 360 = 460 = 360 + 100
    public void A_turn_on_the_edge_between_two_cases_takes_the_shorter_one(int power, float z, float limit)
    {
        var random = new ScriptedRandom();
        using var w = new RewardsWorld(random: random);
        var spin = w.Spin;
        spin.power = power;
        spin.WheelAngle = z;
        random.Queue(2, 100);

        spin.StartSpin();
        // Taking the other side of the edge would add a full circle: 1260 instead of 900 in the
        // first row, 1670 instead of 1310 in the second.
        Assert.Equal(limit, spin.limitCornor);
        w.RunWheel();

        AssertRestsIn(spin, 2, 100);
    }

    [Fact]
    public void Spin_after_spin_from_wherever_the_last_one_stopped_always_rests_in_its_prize()
    {
        using var w = new RewardsWorld();
        var spin = w.Spin;
        var seen = new HashSet<int>();
        for (var i = 0; i < 48; i++)
        {
            // The power runs through all eight levels while WheelAngle is left as the last spin
            // ended, so the starting angles are not picked by the test.
            spin.power = i % 8;
            spin.StartSpin();
            seen.Add(spin.idGift);
            var drawnAt = spin.idGift;
            w.RunWheel();
            var angle = spin.WheelAngle;
            Assert.InRange(angle, drawnAt * 45f, drawnAt * 45f + 45f);
            Assert.InRange(angle, SpinPanel.MinCornor[drawnAt], SpinPanel.MaxCornor[drawnAt] + Coast);
            // Takes the prize away, so the next RunWheel has a new one to wait for.
            spin.ConfirmButton();
        }
        // The world's random source is seeded, so the 48 draws repeat from run to run and can be
        // expected to hit every sector.
        Assert.Equal(8, seen.Count);
    }

    [Fact]
    public void The_wheel_slows_down_step_by_step_and_takes_a_few_seconds()
    {
        using var w = new RewardsWorld();
        var spin = w.Spin;
        spin.power = 7;
        spin.StartSpin();
        // The first step goes at once, at the level's starting speed.
        Assert.Equal(SpinPanel.SpeedDefault[7], spin.corner);
        var speeds = new List<float>();
        // A minute at most: a wheel that never shows its prize fails here instead of running on.
        while (!spin.Reward.ActiveSelf && speeds.Count < 3600)
        {
            speeds.Add(spin.speed);
            w.Step();
        }
        Assert.True(spin.Reward.ActiveSelf);

        for (var i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1]);
        // The last speed is close to the floor of about 2 degrees a step, which is what keeps the
        // coasting below Coast.
        Assert.InRange(speeds[^1], 1.9f, 2.5f);
        Assert.InRange(speeds.Count / 60f, 2f, 8f);
    }

    private static void AssertRestsIn(SpinManager spin, int sector, int b)
    {
        var angle = spin.WheelAngle;
        Assert.InRange(angle, sector * 45f, sector * 45f + 45f);
        // The small margin below allows for float rounding; above, the wheel stops on the first
        // step that reaches its target and so may pass it.
        Assert.InRange(angle, b - 0.01f, b + Coast);
    }

    /// <summary>
    /// With a turn of 800, z = 355 and b = 10, c is 355 + 80 = 435. That is 75 past a full circle
    /// and beyond b, so case 4 gives 800 + 720 - 75 + 10 = 1455, and 355 + 1455 = 1810 is five
    /// circles and 10.
    /// </summary>
    private static float Expected(int turnCase, int turn, int b, float z)
    {
        var c = z + turn % 360;
        return turnCase switch
        {
            1 => turn + b - c,
            2 => turn + 360 - c + b,
            3 => b + turn + 360 - (c - 360),
            _ => turn + 720 - (c - 360) + b,
        };
    }

    // A sector, resting angle and starting angle that land in the asked case of the turn.
    private static (int Sector, int B, float Z) FindCase(int turnCase, int r)
    {
        for (var sector = 0; sector < 8; sector++)
            for (var b = SpinPanel.MinCornor[sector]; b < SpinPanel.MaxCornor[sector]; b += 3)
                for (var z = 0; z < 360; z += 7)
                {
                    var c = z + r;
                    // The four conditions exclude each other and cover every c. Equality belongs
                    // to the shorter case, both at 360 and at b.
                    var found = turnCase switch
                    {
                        1 => c <= 360 && c <= b,
                        2 => c <= 360 && c > b,
                        3 => c > 360 && c - 360 <= b,
                        _ => c > 360 && c - 360 > b,
                    };
                    if (found) return (sector, b, z);
                }
        // Fails loudly, so a change to the angle tables that makes a case unreachable can't pass
        // unnoticed.
        throw new InvalidOperationException($"No start reaches case {turnCase} with r = {r}.");
    }
}
