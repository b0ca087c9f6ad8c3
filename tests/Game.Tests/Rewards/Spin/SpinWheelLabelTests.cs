using Emberfist.Engine;
using Emberfist.Rewards.Spin;

namespace Emberfist.Tests.Rewards.Spin;

public sealed class SpinWheelLabelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(6)]
    public void Each_amount_turns_round_with_its_sector_and_is_drawn_level_wherever_the_wheel_stops(int sector)
    {
        using var w = new RewardsWorld();
        var spin = w.Spin;
        spin.OpenSpin();
        w.Step();
        // Turned so the sector sits under the pointer, at the top.
        spin.WheelAngle = sector * 45f + 22.5f;
        w.Step();

        var labels = Enumerable.Range(0, 8).Select(k => w.World.Find($"Prize{k}")!.GetComponent<Label>()!).ToArray();
        Assert.Equal(["100", "1", "2", "300", "+1", "3", "5", "500"], labels.Select(l => l.Text));
        var top = labels[sector].Center - SpinPanel.WheelCenter;
        Assert.True(top.Y < -60f && MathF.Abs(top.X) < 8f, $"sector {sector} label at {top}");
        var across = labels[(sector + 4) % 8].Center - SpinPanel.WheelCenter;
        Assert.True(across.Y > 60f, $"opposite label at {across}");

        // Text is laid out level on screen; none of the amounts is left to the wheel's turned paint.
        var list = new DrawList();
        w.World.BuildDrawList(list);
        var drawn = list.Items.ToArray().Where(c => c.Kind == DrawKind.Text).Select(c => c.Text).ToList();
        Assert.All(labels, l => Assert.Contains(l.Text, drawn));
    }
}
