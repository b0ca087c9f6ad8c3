using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;
using Emberfist.Roster;

namespace Emberfist.Tests.Kit;

/// <summary>The largest balances the profile holds and a name far too long, on the screens that show them.</summary>
public class CounterFitTests
{
    private static GameTestWorld Open(int scene) =>
        LegibilityTests.Open(scene, 0, _ => GameManager.Coin = GameManager.Gem = GameManager.Bean = int.MaxValue);

    private static (float Left, float Right) Span(UIElement e) => (e.Center.X - e.ScaledSize.X / 2f, e.Center.X + e.ScaledSize.X / 2f);

    [Theory]
    [InlineData(SceneIndex.Home)]
    [InlineData(SceneIndex.Heroes)]
    [InlineData(SceneIndex.Map)]
    [InlineData(SceneIndex.Battle)]
    public void Every_counter_fits_the_largest_balance_and_stays_clear_of_its_neighbours(int scene)
    {
        using var t = Open(scene);
        var font = ShippedContent.Value.Font!;
        var counters = new List<Label>();
        void Walk(GameObject go)
        {
            if (go.GetComponent<Emberfist.Kit.BalanceBar>() is { } bar) counters.AddRange([bar.Coin, bar.Gem, bar.Bean]);
            foreach (var child in go.Transform.Children) Walk(child.GameObject);
        }
        foreach (var root in t.World.Roots) Walk(root);
        if (t.World.Find("Coin")?.GetComponent<Label>() is { } coin && scene == SceneIndex.Battle)
            counters.AddRange([coin, t.World.Find("Gem")!.GetComponent<Label>()!]);
        Assert.NotEmpty(counters);

        var faults = new List<string>();
        foreach (var label in counters)
        {
            var at = label.DrawnSize;
            Assert.Equal("2147483647", label.Text);
            var width = font.Measure(label.Text, at).X;
            if (width > label.ScaledSize.X + 0.5f) faults.Add($"{label.GameObject.Name}: {width:0} px in {label.ScaledSize.X:0}");
            // Nothing else of the same holder (an icon, a pill) may stand in the figure's span.
            var (left, right) = Span(label);
            var holder = label.Transform.Parent!;
            foreach (var other in holder.Children.Select(c => c.GameObject.GetComponent<UIElement>()).OfType<UIElement>())
            {
                if (other == label || other is Label) continue;
                var (l, r) = Span(other);
                var within = other.ScaledSize.X > label.ScaledSize.X && l <= left + 0.5f && r >= right - 0.5f;
                if (!within && l < right - 0.5f && r > left + 0.5f && MathF.Abs(other.Center.Y - label.Center.Y) < other.ScaledSize.Y / 2f)
                    faults.Add($"{label.GameObject.Name} overlaps {other.GameObject.Name}");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_hero_name_too_long_for_its_plate_is_cut_with_an_ellipsis()
    {
        using var t = Open(SceneIndex.Heroes);
        var name = string.Concat(Enumerable.Repeat("Kaelor the Bright ", 23))[..400];
        var slot = HeroManager.instance!.NameFigureText[0];
        slot.Text = name;
        var preview = t.World.Find("Varnok0")!.Transform.Find("Name")!.GameObject.GetComponent<Label>()!;
        preview.Text = name;
        t.Step();

        var list = new DrawList();
        t.World.BuildDrawList(list);
        var drawn = list.Items.ToArray().Where(c => c.Kind == DrawKind.Text && c.Text!.EndsWith("...", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(drawn);
        foreach (var label in new[] { slot, preview }.Where(l => l.IsActiveAndEnabled))
        {
            var shown = label.Shown(label.DrawnSize);
            Assert.EndsWith("...", shown, StringComparison.Ordinal);
            Assert.StartsWith(shown[..^3].TrimEnd(), name, StringComparison.Ordinal);
            Assert.InRange(ShippedContent.Value.Font!.Measure(shown, label.DrawnSize).X, 1f, label.ScaledSize.X);
        }
        // A name that fits is drawn whole.
        slot.Text = "Kaelor";
        Assert.Equal("Kaelor", slot.Shown(slot.DrawnSize));
    }
}
