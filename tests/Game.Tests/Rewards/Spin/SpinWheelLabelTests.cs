/*
 * Checks that the spin wheel's prize amounts stay readable. The tests open the spin panel in a
 * RewardsWorld, set WheelAngle by hand and step the world so the labels move, then read the Label
 * on objects Prize0 to Prize7 against SpinPanel.WheelCenter.
 */
using System.Numerics;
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
        // Sectors are 45 degrees wide and the extra 22.5 aims at a sector's middle: sector 3 gives
        // 3 * 45 + 22.5 = 157.5.
        w.Step();
        // Turned so the sector sits under the pointer, at the top.
        spin.WheelAngle = sector * 45f + 22.5f;
        w.Step();

        var labels = Enumerable.Range(0, 8).Select(k => w.World.Find($"Prize{k}")!.GetComponent<Label>()!).ToArray();
        Assert.Equal(["100", "1", "2", "300", "+1", "3", "5", "500"], labels.Select(l => l.Text));
        // Screen Y grows downward, so a label above the wheel's centre has a negative Y offset.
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

    [Theory]
    [InlineData(0f)]
    [InlineData(22.5f)]
    [InlineData(200f)]
    public void At_the_largest_text_size_no_two_amounts_touch(float angle)
    {
        using var w = new RewardsWorld();
        w.World.UI.Font = ShippedContent.Value.Font;
        w.World.UI.TextScale = 1.5f;
        w.Spin.OpenSpin();
        w.Spin.WheelAngle = angle;
        w.Step(2);

        var boxes = Enumerable.Range(0, 8).Select(k =>
        {
            var l = w.World.Find($"Prize{k}")!.GetComponent<Label>()!;
            // Only 70 % of the measured line height counts as ink, while the full width is kept.
            var ink = ShippedContent.Value.Font!.Measure(l.Text, l.DrawnSize) * new Vector2(1f, 0.7f);
            return (Text: l.Text, Min: l.Center - ink / 2f, Max: l.Center + ink / 2f);
        }).ToArray();
        // Neighbours on the ring are compared, and the modulo closes it by pairing label 7 with
        // label 0.
        for (var a = 0; a < 8; a++)
        {
            var b = boxes[(a + 1) % 8];
            // Two boxes are apart once they are separated on one axis; strict comparisons make
            // shared edges count as touching.
            var apart = boxes[a].Max.X < b.Min.X || b.Max.X < boxes[a].Min.X || boxes[a].Max.Y < b.Min.Y || b.Max.Y < boxes[a].Min.Y;
            Assert.True(apart, $"{boxes[a].Text} touches {b.Text}");
        }
    }
}
