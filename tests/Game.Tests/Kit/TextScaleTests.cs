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
    [InlineData(0, 400f, 60f, 26f, "Lucky Spin")]
    [InlineData(1, 400f, 60f, 32.5f, "Lucky Spin")]
    [InlineData(2, 400f, 60f, 39f, "Lucky Spin")]
    // A tight box no longer caps the size: two lines' room wraps at the space, one line's grows sideways.
    [InlineData(2, 150f, 90f, 39f, "Lucky\nSpin")]
    [InlineData(2, 150f, 60f, 39f, "Lucky Spin")]
    public void Text_size_setting_draws_every_label_at_that_size(int setting, float boxWidth, float boxHeight, float expected, string shown)
    {
        using var t = new GameTestWorld();
        t.World.UI.Font = ShippedContent.Value.Font;
        var controls = GameControls.Ensure(t.World);
        t.Step();
        controls.SetTextScale(setting);
        var canvas = UiKit.Canvas(t.World, "canvas", 0);
        UiKit.Text(canvas, "label", new Vector2(640, 360), new Vector2(boxWidth, boxHeight), "Lucky Spin", 26);
        t.Step();

        var list = new DrawList();
        t.World.BuildDrawList(list);
        var text = list.Items.ToArray().Single(c => c.Kind == DrawKind.Text);
        Assert.Equal(expected, text.FontSize, 2);
        Assert.Equal(shown, text.Text);
        Assert.Equal(setting, t.Store.GetInt(Emberfist.Profile.ProfileKeys.TextScale));
    }
}
