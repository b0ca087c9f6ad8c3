using Emberfist.Ads;
using Emberfist.Art.Font;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;

namespace Emberfist.Tests.Kit;

/// <summary>
/// Every label of every scene, panels and overlays included, read at 1280x720: the letters the player reads are at
/// least 12 px tall. Height comes from the font's own strokes: the x-height for text with small letters, the cap
/// height for capitals and digits alone.
/// </summary>
public class LegibilityTests
{
    public const float MinPixels = 12f;

    private static readonly Lazy<GameContent> Content = new(() => ShippedContent.Value);

    private static readonly Lazy<(float XHeight, float CapHeight)> Heights = new(() =>
    {
        var shapes = FontGlyphs.All();
        float Height(char c)
        {
            var (_, y0, _, y1) = shapes.First(s => s.Character == c).Bounds();
            return (y1 - y0) / 100f;
        }
        return (Height('x'), Height('H'));
    });

    public static float InkHeight(string text, float size)
    {
        var (x, cap) = Heights.Value;
        return (text.Any(char.IsLower) ? x : cap) * size;
    }

    [Theory]
    [InlineData(SceneIndex.Gate)]
    [InlineData(SceneIndex.Loading)]
    [InlineData(SceneIndex.Home)]
    [InlineData(SceneIndex.Heroes)]
    [InlineData(SceneIndex.Map)]
    [InlineData(SceneIndex.Battle)]
    public void Every_label_reads_at_least_12_px_tall(int scene)
    {
        using var t = new GameTestWorld(seed: 3);
        var ads = new LocalAdService(t.Store);
        ads.Attach(t.World, ShippedContent.Value);
        t.World.Services.Set<IAdService>(ads);
        try
        {
            GameManager.LevelUnlock = 3;
            GameScenes.Register(t.World, ShippedContent.Value);
            t.World.Scenes.Open(scene);
            t.Step(5);

            var small = new List<string>();
            var count = 0;
            foreach (var root in t.World.Roots) Walk(root, label =>
            {
                if (string.IsNullOrWhiteSpace(label.Text) || label.Color.A == 0) return;
                count++;
                var size = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y);
                var ink = InkHeight(label.Text, size);
                if (ink < MinPixels - 0.01f) small.Add($"{label.GameObject.Name} \"{label.Text}\" {ink:0.0} px");
            });
            Assert.True(count > 0, "no labels found");
            Assert.True(small.Count == 0, string.Join("\n", small));
        }
        finally
        {
        }
    }

    private static void Walk(GameObject go, Action<Label> visit)
    {
        foreach (var c in go.Components)
            if (c is Label l) visit(l);
        foreach (var child in go.Transform.Children) Walk(child.GameObject, visit);
    }
}
