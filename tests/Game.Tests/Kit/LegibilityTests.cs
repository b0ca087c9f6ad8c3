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
    /// Every scene at every text size in every language, and in the pseudo-language (every text longer, so a label
    /// short of room shows).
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
        Languages.All.Select(l => l.Code).Append(Languages.Pseudo);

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
    /// Panels and overlays included, shown or hidden: each label is drawn at the chosen text size, wrapped lines stay
    /// in their box's height, and the text as drawn stays on every plate laid under it and in the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void Every_label_is_drawn_at_the_text_size_and_fits_its_plate_and_the_window(int scene, int textSize, string language)
    {
        using var t = Open(scene, textSize, language: language);
        var faults = Faults(t, language);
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
        var faults = Faults(t, language);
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
            var faults = Faults(t, language);
            Assert.True(faults.Count == 0, faults.Count + " labels:\n" + string.Join("\n", faults));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    internal static List<string> Faults(GameTestWorld t, string language) => ScreenLayout.LabelFaults(t.World, language);

    [Theory]
    [MemberData(nameof(ScenesAndSizes))]
    public void No_two_texts_or_buttons_of_a_scene_overlap_or_touch(int scene, int textSize, string language)
    {
        using var t = Open(scene, textSize, language: language);
        ScreenLayout.AssertNone(ScreenLayout.Crowding(t.World));
    }

    /// <summary>A hero with two skills: the locked buttons say what opens them, and the costs grow to two figures.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_battle_of_a_hero_with_locked_skills_keeps_its_texts_apart(int textSize)
    {
        using var t = Open(SceneIndex.Battle, textSize, _ =>
        {
            GameManager.UpdateHeroUnlock(1);
            GameManager.HeroActive = 1;
        });
        ScreenLayout.AssertNone(ScreenLayout.Faults(t.World));
    }

    /// <summary>The roster on a hero bought but not in battle: its button offers to make it the active one.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_roster_on_an_owned_hero_keeps_its_button_texts_apart(int textSize)
    {
        using var t = Open(SceneIndex.Heroes, textSize, _ => GameManager.UpdateHeroUnlock(1));
        Emberfist.Roster.HeroManager.instance!.ChangeHero(1);
        t.Step();
        Assert.Equal("Active", Emberfist.Roster.HeroManager.instance.MutiButtonText.Text);
        ScreenLayout.AssertNone(ScreenLayout.Faults(t.World));
    }

    /// <summary>Every house promotion, the hero spotlights included, as an interstitial and as a reward video.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_promotion_keeps_its_texts_on_their_plates_and_apart_in_both_overlays(int textSize)
    {
        using var t = Open(SceneIndex.Home, textSize);
        var ads = (LocalAdService)t.World.Services.Get<IAdService>();
        var overlay = HouseAdOverlay.Build(t.World, ShippedContent.Value.Catalog);
        var faults = new List<string>();
        var seen = new HashSet<string>();
        for (var n = 0; n < 5 * ShippedContent.Value.Data.Heroes.Hero.Length; n++)
        {
            if (ads.Promo(n) is not { } promo || !seen.Add(promo.Headline)) continue;
            overlay.Show(promo, () => { });
            t.Step();
            faults.AddRange(ScreenLayout.Faults(t.World).Select(f => promo.Headline + ": " + f));
            overlay.ShowVideo(promo, 5f, _ => { });
            t.Step();
            faults.AddRange(ScreenLayout.Faults(t.World).Select(f => promo.Headline + " video: " + f));
        }
        Assert.True(seen.Count > 5, "the hero spotlights were not reached");
        ScreenLayout.AssertNone(faults);
    }

    internal static void Walk(GameObject go, Action<Label> visit)
    {
        foreach (var c in go.Components)
            if (c is Label l) visit(l);
        foreach (var child in go.Transform.Children) Walk(child.GameObject, visit);
    }
}
