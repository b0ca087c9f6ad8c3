/*
 * Opens real scenes with every balance at int.MaxValue, or with a 400-character hero name, and
 * measures what the labels draw against their boxes and neighbours. Scenes come from
 * LegibilityTests.Open, and crowding between widgets is judged by ScreenLayout. The last two
 * theories need no scene: they pin the shortened number form that larger text sizes may fall back
 * on, first on plain digits and then on digits written by a language. Balances and
 * HeroManager.instance are static, so each test opens its world before touching them.
 */
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;
using Emberfist.Roster;
using Emberfist.Text;

namespace Emberfist.Tests.Kit;

/// <summary>The largest balances the profile holds and a name far too long, on the screens that show them.</summary>
public class CounterFitTests
{
    /// <summary>
    /// The callback runs before the scene opens, so labels filled during opening already see the
    /// largest balance.
    /// </summary>
    private static GameTestWorld Open(int scene, int textSize = 0) =>
        LegibilityTests.Open(scene, textSize, _ => GameManager.Coin = GameManager.Gem = GameManager.Bean = int.MaxValue);

    public static TheoryData<int, int> ScenesAndSizes()
    {
        var data = new TheoryData<int, int>();
        foreach (var scene in new[] { SceneIndex.Home, SceneIndex.Heroes, SceneIndex.Map, SceneIndex.Battle })
            for (var size = 0; size < Emberfist.Controls.GameControls.TextScales.Length; size++)
                data.Add(scene, size);
        return data;
    }

    private static (float Left, float Right) Span(UIElement e) => (e.Center.X - e.ScaledSize.X / 2f, e.Center.X + e.ScaledSize.X / 2f);

    /// <summary>At the plain text size the whole figure shows; a larger size may write it short, never cut it.</summary>
    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Every_counter_fits_the_largest_balance_and_stays_clear_of_its_neighbours(int scene, int textSize)
    {
        using var t = Open(scene, textSize);
        var font = ShippedContent.Value.Font!;
        var counters = new List<Label>();
        void Walk(GameObject go)
        {
            if (go.GetComponent<Emberfist.Kit.BalanceBar>() is { } bar) counters.AddRange([bar.Coin, bar.Gem, bar.Bean]);
            foreach (var child in go.Transform.Children) Walk(child.GameObject);
        }
        foreach (var root in t.World.Roots) Walk(root);
        // Battle's counters are also looked up by object name; once Coin is found as a label, Gem
        // must exist as well or the test throws.
        if (t.World.Find("Coin")?.GetComponent<Label>() is { } coin && scene == SceneIndex.Battle)
            counters.AddRange([coin, t.World.Find("Gem")!.GetComponent<Label>()!]);
        Assert.NotEmpty(counters);

        var faults = new List<string>();
        foreach (var label in counters)
        {
            var at = label.DrawnSize;
            Assert.Equal("2147483647", label.Text);
            var shown = label.Shown(at);
            // Size 0 must show all ten digits. Larger sizes may show either the full text or
            // exactly 2.14B, so a cut figure fails.
            Assert.Equal(textSize == 0 ? "2147483647" : shown == label.Text ? label.Text : "2.14B", shown);
            var width = font.Measure(shown, at).X;
            if (width > label.ScaledSize.X + 0.5f) faults.Add($"{label.GameObject.Name}: {width:0} px in {label.ScaledSize.X:0}");
            // Nothing else of the same holder (an icon, a pill) may stand in the figure's span.
            var (left, right) = Span(label);
            var holder = label.Transform.Parent!;
            // OfType drops children that have no UIElement, which GetComponent returns as null.
            foreach (var other in holder.Children.Select(c => c.GameObject.GetComponent<UIElement>()).OfType<UIElement>())
            {
                if (other == label || other is Label) continue;
                var (l, r) = Span(other);
                // A wider element covering the whole span is the figure's backing. With a figure
                // at 100 to 200, a plate at 90 to 210 is skipped, while an icon at 190 to 220
                // level with it is reported.
                var within = other.ScaledSize.X > label.ScaledSize.X && l <= left + 0.5f && r >= right - 0.5f;
                if (!within && l < right - 0.5f && r > left + 0.5f && MathF.Abs(other.Center.Y - label.Center.Y) < other.ScaledSize.Y / 2f)
                    faults.Add($"{label.GameObject.Name} overlaps {other.GameObject.Name}");
            }
        }
        // Nor may any figure crowd the screen's other texts and buttons.
        faults.AddRange(ScreenLayout.Crowding(t.World));
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_hero_name_too_long_for_its_plate_is_cut_with_an_ellipsis()
    {
        using var t = Open(SceneIndex.Heroes);
        // The phrase is 18 characters, so 23 repeats give 414, enough to slice 400.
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
        // An inactive label is skipped here; the draw list check above still demands at least one
        // ellipsis actually drawn.
        foreach (var label in new[] { slot, preview }.Where(l => l.IsActiveAndEnabled))
        {
            var shown = label.Shown(label.DrawnSize);
            Assert.EndsWith("...", shown, StringComparison.Ordinal);
            // Without its three dots and any trailing space, the shown text must be a prefix of
            // the name.
            Assert.StartsWith(shown[..^3].TrimEnd(), name, StringComparison.Ordinal);
            Assert.InRange(ShippedContent.Value.Font!.Measure(shown, label.DrawnSize).X, 1f, label.ScaledSize.X);
        }
        // A name that fits is drawn whole.
        slot.Text = "Kaelor";
        Assert.Equal("Kaelor", slot.Shown(slot.DrawnSize));
    }

    /// <summary>
    /// Digits are dropped, not rounded: 15999 gives 15.9K, where rounding would give 16K. Negative
    /// and non-numeric text comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("999", "999")]
    [InlineData("1000", "1K")]
    [InlineData("1590", "1.59K")]
    [InlineData("15999", "15.9K")]
    [InlineData("999999", "999K")]
    [InlineData("1000000", "1M")]
    [InlineData("14748364", "14.7M")]
    [InlineData("2147483647", "2.14B")]
    [InlineData("-5000", "-5000")]
    [InlineData("x20", "x20")]
    public void A_figure_written_short_keeps_three_figures_and_never_reads_more_than_it_holds(string text, string shortened) =>
        Assert.Equal(shortened, Emberfist.Kit.NumberText.Short(text));

    [Theory]
    [InlineData("en", 1590, "1.59K")]
    [InlineData("de", 2147483647, "2,14\u00A0Mrd.")]
    [InlineData("fr", 15999, "15,9\u00A0k")]
    [InlineData("pl", 1000000, "1\u00A0mln")]
    public void A_figure_written_short_reads_and_writes_the_language_s_separators(string language, int value, string shortened)
    {
        using var t = new GameTestWorld(seed: 1);
        Language.Of(t.World).Set(language);
        // Tr.Number takes no world, so the one whose language was set is entered first and stays
        // entered until the test ends.
        using var scope = t.World.Enter();
        Assert.Equal(shortened, Emberfist.Kit.NumberText.Short(Tr.Number(value)));
    }
}
