using System.Numerics;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Kit;

namespace Emberfist.Tests.Kit;

public class TextScaleTests
{
    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    [Theory]
    [InlineData(0, 400f, 26f)]
    [InlineData(1, 400f, 32.5f)]
    [InlineData(2, 400f, 39f)]
    // A box with little room: the label grows only as far as it still fits, never below its own size.
    [InlineData(2, 150f, 0f)]
    public void Text_size_setting_grows_labels_within_their_boxes(int setting, float boxWidth, float expected)
    {
        using var t = new GameTestWorld();
        t.World.UI.Font = ShippedContent.Value.Font;
        var controls = GameControls.Ensure(t.World);
        t.Step();
        controls.SetTextScale(setting);
        var canvas = UiKit.Canvas(t.World, "canvas", 0);
        var label = UiKit.Text(canvas, "label", new Vector2(640, 360), new Vector2(boxWidth, 60), "Lucky Spin", 26);
        t.Step();

        var list = new DrawList();
        t.World.BuildDrawList(list);
        var drawn = list.Items.ToArray().Single(c => c.Kind == DrawKind.Text).FontSize;
        if (expected > 0f) Assert.Equal(expected, drawn, 2);
        else
        {
            Assert.InRange(drawn, 26f, 39f - 0.5f);
            Assert.True(ShippedContent.Value.Font!.Measure(label.Text, drawn).X <= boxWidth + 0.5f);
        }
        Assert.Equal(setting, t.Store.GetInt(Emberfist.Profile.ProfileKeys.TextScale));
    }
}
