/*
 * Opens the real scenes and gathers label texts that FromTable rejects. Unmarked does the
 * gathering: it walks every root of a world and returns one line per offending label, so an empty
 * list means a pass. The scene tests start in the pseudo-language, while the later ones switch
 * language in a running world, step a frame and read the labels again. OpenSettings reaches the
 * settings panel by key presses, as a player would. The last two tests check the stored choice by
 * starting further worlds, where GameControls.Ensure and one step must come before the language is
 * read.
 */
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Profile;
using Emberfist.Tests.Kit;
using Emberfist.Tests.Replay;
using Emberfist.Text;

namespace Emberfist.Tests.Text;

/// <summary>
/// The pseudo-language over the real scenes: every word on screen is marked, so a text written in the code instead
/// of taken from the table shows; and the settings' Language row, which changes every open screen at once.
/// </summary>
public class LanguageChoiceTests
{
    public static TheoryData<int> Scenes() =>
        [SceneIndex.Gate, SceneIndex.Loading, SceneIndex.Home, SceneIndex.Heroes, SceneIndex.Map, SceneIndex.Battle, SceneIndex.Replays];

    // What may show unmarked: figures, names from the content tables and the names of keys.
    private static readonly Lazy<HashSet<string>> Names = new(() =>
    {
        var data = ShippedContent.Value.Data;
        // Names are compared letter for letter, so a name shown in another letter case does not
        // pass as a known one.
        var names = new HashSet<string>(StringComparer.Ordinal);
        names.UnionWith(data.Heroes.Hero.Select(h => h.NameHero));
        names.UnionWith(data.Bosses.Boss.Select(b => b.NameBoss));
        names.UnionWith(Enum.GetValues<Key>().Select(KeyNames.Of));
        names.UnionWith(Enum.GetValues<GamepadButton>().Select(KeyNames.Of));
        return names;
    });

    /// <summary>
    /// A text passes if it begins with the pseudo-language's opening mark, is a known name, is a
    /// known name inside square brackets, or holds no letter at all. So "12/30" passes by the last
    /// test, and a key's name passes with or without its brackets.
    /// </summary>
    private static bool FromTable(string text) =>
        text.StartsWith(PseudoText.Open) || Names.Value.Contains(text) || Names.Value.Contains(text.Trim('[', ']')) || !text.Any(char.IsLetter);

    /// <summary>Labels whose text is not marked; with <paramref name="shownOnly"/>, those the player can see now.</summary>
    private static List<string> Unmarked(World world, bool shownOnly = false)
    {
        var found = new List<string>();
        foreach (var root in world.Roots) LegibilityTests.Walk(root, label =>
        {
            // Only shownOnly leaves out inactive objects; otherwise labels of panels that are
            // still closed are judged too.
            if (shownOnly && !label.GameObject.ActiveInHierarchy) return;
            // Blank labels have nothing to translate. Line breaks become spaces below so that each
            // finding stays on one line of the failure message.
            if (!string.IsNullOrWhiteSpace(label.Text) && !FromTable(label.Text))
                found.Add($"{label.GameObject.Name}: \"{label.Text.Replace('\n', ' ')}\"");
        });
        return found;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_text_a_scene_shows_comes_from_the_table(int scene)
    {
        using var t = LegibilityTests.Open(scene, 0, language: Languages.Pseudo);
        var unmarked = Unmarked(t.World);
        Assert.True(unmarked.Count == 0, "not from the table:\n" + string.Join("\n", unmarked));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_text_of_the_replays_page_with_battles_and_of_the_viewer_comes_from_the_table(bool viewer)
    {
        // The result is thrown away: reading it here makes sure the value exists before the world
        // below is opened.
        _ = ReplayScreens.Widest.Value;
        var folder = Directory.CreateTempSubdirectory("emberfist-pseudo-").FullName;
        try
        {
            using var t = LegibilityTests.Open(SceneIndex.Replays, 0, viewer ? ReplayScreens.Viewer : ReplayScreens.Page(folder), Languages.Pseudo);
            // Proves that the wanted page is up. Without it a page that failed to open would have
            // no labels to complain about, and the test would pass on nothing.
            Assert.NotNull(t.World.Find(viewer ? "ReplayViewer" : "Row3"));
            var unmarked = Unmarked(t.World);
            Assert.True(unmarked.Count == 0, "not from the table:\n" + string.Join("\n", unmarked));
        }
        finally
        {
            // The world is declared inside the try block, so it is disposed before its folder is
            // deleted.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_change_of_language_rewrites_every_label_of_the_open_screen_at_once_and_a_panel_when_it_opens()
    {
        using var t = LegibilityTests.Open(SceneIndex.Home, 0);
        // In English some labels must fail the check; otherwise the empty list after the switch
        // would prove nothing.
        Assert.NotEmpty(Unmarked(t.World, shownOnly: true));
        Language.Of(t.World).Set(Languages.Pseudo);
        t.Step();
        var unmarked = Unmarked(t.World, shownOnly: true);
        Assert.True(unmarked.Count == 0, "kept the old language:\n" + string.Join("\n", unmarked));
        // The plates under the longer captions widen with them, in place.
        var plate = t.World.Find("SpinButton")!.Transform.Find("Plate")!.GameObject.GetComponent<Image>()!;
        Assert.True(plate.Size.X > 196f, $"the plate stayed {plate.Size.X} wide");
        // The left edge has to stay near 8, so the plate may grow only to the right: one 220 wide
        // must be centred at 118, since 118 - 110 = 8.
        Assert.Equal(8f, plate.Center.X - plate.Size.X / 2f, 0.5f);
        var faults = LegibilityTests.Faults(t, Languages.Pseudo);
        Assert.True(faults.Count == 0, string.Join("\n", faults));

        // The panel opens only after the switch, so its labels must come up in the new language
        // without a further change to prompt them.
        OpenSettings(t);
        unmarked = Unmarked(t.World, shownOnly: true);
        Assert.True(unmarked.Count == 0, "kept the old language:\n" + string.Join("\n", unmarked));
    }

    [Fact]
    public void The_language_row_switches_at_once_and_the_next_start_speaks_the_choice()
    {
        using var t = LegibilityTests.Open(SceneIndex.Home, 0);
        OpenSettings(t);
        var row = t.World.Find("Language")!;
        // The same label object is read before and after the click, so the row has to rewrite it
        // in place.
        var state = row.Transform.Find("State")!.GameObject.GetComponent<Label>()!;
        Assert.Equal("< English >", state.Text);

        row.GetComponent<Button>()!.Click();
        t.Step();
        Assert.Equal("de", Language.Of(t.World).Code);
        Assert.Equal("< Deutsch >", state.Text);
        // The profile keeps a number, not the code: 2 for German here.
        Assert.Equal(2, t.Store.GetInt(ProfileKeys.Language));

        using var next = new GameTestWorld(store: t.Store);
        // The new world shares only the store with the first. Setting Russian beforehand plays the
        // part of the system's language, so German can come only from the saved choice.
        Language.Of(next.World).Set("ru");
        GameControls.Ensure(next.World);
        next.Step();
        Assert.Equal("de", Language.Of(next.World).Code);
    }

    [Fact]
    public void A_profile_that_never_chose_keeps_the_system_s_language_and_a_damaged_choice_is_mended()
    {
        using var fresh = new GameTestWorld();
        Language.Of(fresh.World).Set("pl");
        GameControls.Ensure(fresh.World);
        fresh.Step();
        Assert.Equal("pl", Language.Of(fresh.World).Code);

        var store = new Engine.Platform.MemoryKeyValueStore();
        // A number that stands for no language counts as no choice: the language set beforehand
        // stays, and the entry reads 0 afterwards.
        store.SetInt(ProfileKeys.Language, 77);
        using var damaged = new GameTestWorld(store: store);
        Language.Of(damaged.World).Set("uk");
        GameControls.Ensure(damaged.World);
        damaged.Step();
        Assert.Equal("uk", Language.Of(damaged.World).Code);
        Assert.Equal(0, store.GetInt(ProfileKeys.Language));
    }

    // Claims the day's gift (its popup is up at a first start), then opens the settings.
    private static void OpenSettings(GameTestWorld t)
    {
        // The order matters, and each key gets a frame of its own so that one is handled before
        // the next is pressed.
        foreach (var key in new[] { Key.Enter, Key.Escape, Key.S })
        {
            t.World.Input.TapKey(key);
            t.Step();
        }
        // Stops here if the keys did not reach the panel, before a caller goes on to check the
        // wrong screen.
        Assert.True(t.World.Find("Setting")!.ActiveInHierarchy);
    }
}
