using Emberfist.Ads;
using Emberfist.Art.Font;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Profile;
using Emberfist.Text;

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

    /// <summary>
    /// Every scene at every text size in English, in the pseudo-language (every text longer, so a label short of
    /// room shows) and in each language translated so far; an untranslated one reads English and is left out.
    /// </summary>
    public static TheoryData<int, int, string> ScenesAndSizes()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var language in TestedLanguages())
            foreach (var scene in new[] { SceneIndex.Gate, SceneIndex.Loading, SceneIndex.Home, SceneIndex.Heroes, SceneIndex.Map, SceneIndex.Battle })
                for (var size = 0; size < GameControls.TextScales.Length; size++)
                    data.Add(scene, size, language);
        return data;
    }

    private static IEnumerable<string> TestedLanguages() =>
        Languages.All.Where(l => l.Code == Languages.English || Languages.Table(l.Code).Count > 0).Select(l => l.Code).Append(Languages.Pseudo);

    /// <summary>A scene of the real game, with its ads, the font, the text size and the language set, five frames in.</summary>
    internal static GameTestWorld Open(int scene, int textSize, Action<World>? before = null, string language = Languages.English)
    {
        var t = new GameTestWorld(seed: 3);
        Language.Of(t.World).Set(language);
        var ads = new LocalAdService(t.Store);
        ads.Attach(t.World, ShippedContent.Value);
        t.World.Services.Set<IAdService>(ads);
        t.World.UI.Font = ShippedContent.Value.Font;
        GameControls.Ensure(t.World).SetTextScale(textSize);
        GameManager.LevelUnlock = 3;
        before?.Invoke(t.World);
        GameScenes.Register(t.World, ShippedContent.Value);
        t.World.Scenes.Open(scene);
        t.Step(5);
        return t;
    }

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Every_label_reads_at_least_12_px_tall(int scene, int textSize, string language)
    {
        using var t = Open(scene, textSize, language: language);
        AssertTallEnough(t);
    }

    private static void AssertTallEnough(GameTestWorld t)
    {
        var small = new List<string>();
        var count = 0;
        foreach (var root in t.World.Roots) Walk(root, label =>
        {
            if (string.IsNullOrWhiteSpace(label.Text) || label.Color.A == 0) return;
            count++;
            var ink = InkHeight(label.Text, label.FittedSize);
            if (ink < MinPixels - 0.01f) small.Add($"{label.GameObject.Name} \"{label.Text}\" {ink:0.0} px");
        });
        Assert.True(count > 0, "no labels found");
        Assert.True(small.Count == 0, string.Join("\n", small));
    }

    /// <summary>
    /// Panels and overlays included: each label is drawn at the chosen text size, wrapped lines stay in their box's
    /// height, and the text as drawn stays on the plate it sits on (a parent picture, or the panel laid under it) and in
    /// the window. A key badge stands on its button's corner by design and a caption beside its picture, so only the
    /// window holds them; a label whose box is off the screen is scrolled out of view, not cut.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Every_label_is_drawn_at_the_text_size_and_fits_its_plate_and_the_window(int scene, int textSize, string language)
    {
        using var t = Open(scene, textSize, language: language);
        var faults = Faults(t, textSize, language);
        Assert.True(faults.Count == 0, faults.Count + " labels:\n" + string.Join("\n", faults));
    }

    public static TheoryData<int, string> SizesAndLanguages()
    {
        var data = new TheoryData<int, string>();
        foreach (var language in TestedLanguages())
            for (var size = 0; size < GameControls.TextScales.Length; size++)
                data.Add(size, language);
        return data;
    }

    /// <summary>The settings panel's rows write their states only once it shows: the same checks with it open.</summary>
    [Theory]
    [MemberData(nameof(SizesAndLanguages))]
    public void Every_label_of_the_open_settings_panel_fits_its_plate_and_the_window(int textSize, string language)
    {
        using var t = Open(SceneIndex.Home, textSize, language: language);
        foreach (var key in new[] { Engine.Input.Key.Enter, Engine.Input.Key.Escape, Engine.Input.Key.S })
        {
            t.World.Input.TapKey(key);
            t.Step();
        }
        Assert.True(t.World.Find("Setting")!.ActiveInHierarchy);
        var faults = Faults(t, textSize, language);
        Assert.True(faults.Count == 0, faults.Count + " labels:\n" + string.Join("\n", faults));
    }

    public static TheoryData<bool, int, string> ReplayScreensSizesAndLanguages()
    {
        var data = new TheoryData<bool, int, string>();
        foreach (var language in TestedLanguages())
            for (var size = 0; size < GameControls.TextScales.Length; size++)
            {
                data.Add(false, size, language);
                data.Add(true, size, language);
            }
        return data;
    }

    /// <summary>The Replays page with battles on it, and the viewer's bar over one, at their widest.</summary>
    [Theory]
    [MemberData(nameof(ReplayScreensSizesAndLanguages))]
    public void Every_label_of_the_replays_page_and_the_viewer_reads_and_fits(bool viewer, int textSize, string language)
    {
        _ = Replay.ReplayScreens.Widest.Value;
        var folder = Directory.CreateTempSubdirectory("emberfist-labels-").FullName;
        try
        {
            using var t = Open(SceneIndex.Replays, textSize, viewer ? Replay.ReplayScreens.Viewer : Replay.ReplayScreens.Page(folder), language);
            Assert.NotNull(t.World.Find(viewer ? "ReplayViewer" : "Row3"));
            AssertTallEnough(t);
            var faults = Faults(t, textSize, language);
            Assert.True(faults.Count == 0, faults.Count + " labels:\n" + string.Join("\n", faults));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static List<string> Faults(GameTestWorld t, int textSize, string language)
    {
        var font = ShippedContent.Value.Font!;
        var scale = GameControls.TextScales[textSize];
        var faults = new List<string>();
        foreach (var root in t.World.Roots) Walk(root, label =>
        {
            if (string.IsNullOrWhiteSpace(label.Text) || label.Color.A == 0) return;
            var own = label.FontSize * MathF.Abs(label.Transform.LossyScale.Y);
            var size = label.DrawnSize;
            var name = $"{Path(label.GameObject)} \"{label.Text.Replace('\n', ' ')}\"";
            if (MathF.Abs(size - own * scale) > 0.01f) faults.Add($"{name}: drawn at {size:0.#}, not {own * scale:0.#}");
            // A longer language may draw a label smaller to keep it in its box; the 12 px test holds the floor.
            var fitted = label.FittedSize;
            if (language == Languages.English && fitted != size) faults.Add($"{name}: English drawn at {fitted:0.#}, not {size:0.#}");
            size = fitted;
            var shown = label.Shown(size);
            var ink = font.Measure(shown, size);
            var box = label.ScaledSize;
            // Wrapped lines must stay in the box's height (the em box is taller than the letters, hence 1.4).
            if (shown.Count(ch => ch == '\n') > label.Text.Count(ch => ch == '\n') && ink.Y > box.Y * 1.4f)
                faults.Add($"{name}: wraps to {ink.Y:0} px in a {box.Y:0} px box");
            var left = label.Align switch
            {
                TextAlign.Left => label.TopLeft.X,
                TextAlign.Right => label.TopLeft.X + box.X - ink.X,
                _ => label.Center.X - ink.X / 2f,
            };
            var top = label.Center.Y - ink.Y / 2f + size * 0.15f;
            var (l, tp, r, b) = (left, top, left + ink.X, top + ink.Y - size * 0.3f);
            var c = label.Center;
            var onScreen = c.X is >= 0f and <= Screen.Width && c.Y is >= 0f and <= Screen.Height;
            if (onScreen && (l < -0.5f || r > Screen.Width + 0.5f || tp < -0.5f || b > Screen.Height + 0.5f))
                faults.Add($"{name}: out of the window at {l:0},{tp:0}-{r:0},{b:0}");
            // A caption beside its picture (under a round button) is held by the window only.
            if (label.GameObject.Name != "Key" && PlateUnder(label) is { } plate)
            {
                var pl = plate.TopLeft;
                var ps = plate.ScaledSize;
                if (l < pl.X - 0.5f || r > pl.X + ps.X + 0.5f || tp < pl.Y - 0.5f || b > pl.Y + ps.Y + 0.5f)
                    faults.Add($"{name}: runs past its plate {plate.GameObject.Name} ({l:0},{tp:0}-{r:0},{b:0} on {pl.X:0},{pl.Y:0}-{pl.X + ps.X:0},{pl.Y + ps.Y:0})");
            }
        });
        return faults;
    }

    // The picture a label is drawn on: its parent's, or else the last picture laid before it among its siblings
    // (a panel and its title are built side by side), whichever holds the label's centre.
    private static Image? PlateUnder(Label label)
    {
        var parent = label.Transform.Parent;
        if (parent is null) return null;
        if (parent.GameObject.GetComponent<Image>() is { Sprite: not null } own) return own.Contains(label.Center) ? own : null;
        Image? under = null;
        foreach (var sibling in parent.Children)
        {
            if (sibling == label.Transform) break;
            if (sibling.GameObject.GetComponent<Image>() is { Sprite: not null } image && image.Contains(label.Center)) under = image;
        }
        return under;
    }

    private static string Path(GameObject go) =>
        go.Transform.Parent is { } p ? Path(p.GameObject) + "/" + go.Name : go.Name;

    internal static void Walk(GameObject go, Action<Label> visit)
    {
        foreach (var c in go.Components)
            if (c is Label l) visit(l);
        foreach (var child in go.Transform.Children) Walk(child.GameObject, visit);
    }
}
