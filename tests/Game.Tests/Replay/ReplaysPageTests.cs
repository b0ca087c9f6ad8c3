/*
 * Works the page of kept battles through its buttons: paging, starring, exporting under a typed
 * name, and watching a row before coming back. Page fills a shelf in a temporary folder, hands it
 * to a test world as a service and opens the Replays scene on it. The tests then press buttons by
 * row and name, step the world so that the page can react, and look at the scene objects, the
 * shelf and the files on disk.
 */
using Emberfist.Boot;
using Emberfist.Clips;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Engine.Platform;
using Emberfist.Kit;
using Emberfist.Replay;

namespace Emberfist.Tests.Replay;

public sealed class ReplaysPageTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("emberfist-page-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private static readonly Lazy<BattleReplay> Short = new(() => RecordedBattle.Play(new(0, [0], 0, 4), seconds: 3).Replay);

    private (GameTestWorld Game, ReplayShelf Shelf) Page(int kept)
    {
        // Recorded first: the recording's own world is gone by the time the page's is made.
        var replay = Short.Value;
        var game = new GameTestWorld(seed: 2);
        var shelf = new ReplayShelf(Path.Combine(_folder, "replays"), ShippedContent.Value.Data, new MemoryLog());
        // Battles a minute apart have a definite order, so Row0 is the newest.
        for (var i = 0; i < kept; i++) _ = shelf.Put(ReplayFileTests.With(replay, recordedAt: GameTestWorld.DefaultNow.AddMinutes(i)));
        // Stays on this thread: the world is the thread's current one.
        while (!shelf.Writing.IsCompleted) Thread.Sleep(1);
        // The shelf, the scenes and the request all have to be in place before Open. Asking with
        // null instead of a replay brings up the page and not the viewer.
        game.World.Services.Set(shelf);
        GameScenes.Register(game.World, ShippedContent.Value);
        ReplayScene.Ask(game.World, null, SceneIndex.Home);
        game.World.Scenes.Open(SceneIndex.Replays);
        game.Step(2);
        return (game, shelf);
    }

    private static GameObject Rows(World world) => world.Find("Rows")!;

    /// <summary>
    /// Looks the row up afresh on each press, so no reference is held across a redraw. A missing
    /// row or button ends in a null reference exception, which fails the test.
    /// </summary>
    private static void Press(World world, string row, string button) =>
        Rows(world).FindChild(row)!.FindChild(button)!.GetComponent<Button>()!.Click();

    [Fact]
    public void The_page_lists_the_kept_battles_a_page_at_a_time_and_a_star_sticks()
    {
        // Two more than a page leaves exactly two rows for the second page. The total has to stay
        // within the twenty unstarred battles the shelf keeps.
        var (game, shelf) = Page(ReplaysPage.PerPage + 2);
        using var _ = game;

        Assert.Equal(ReplaysPage.PerPage, Rows(game.World).Transform.ChildCount);
        Press(game.World, "Row0", "Star");
        game.Step();
        Assert.True(shelf.List()[0].Starred);
        var labels = new List<Label>();
        Rows(game.World).FindChild("Row0")!.GetComponentsInChildren(labels);
        Assert.Contains("Unstar", labels.Select(l => l.Text));

        game.World.Find("Older")!.GetComponent<Button>()!.Click();
        game.Step();
        Assert.Equal(2, Rows(game.World).Transform.ChildCount);
    }

    [Fact]
    public void Export_asks_a_name_in_the_export_folder_writes_over_nothing_and_says_where_it_went()
    {
        var (game, shelf) = Page(1);
        using var __ = game;
        var home = Directory.CreateDirectory(Path.Combine(_folder, "home")).FullName;
        File.WriteAllText(Path.Combine(home, "fight.efr"), "kept");
        // Set after the page has opened, so the page has to look the service up when Export is
        // pressed. The delegate does the writing and returns the path, or null on failure.
        game.World.Services.Set(new ReplayExport(home, shelf.ExportTo));

        Press(game.World, "Row0", "Export");
        game.Step();
        var panel = game.World.FindComponent<ClipNamePanel>()!;
        Assert.Equal(home, panel.Folder);
        panel.Field.Text = "fight";
        game.World.Input.TapKey(Key.Enter);
        game.Step(2);

        // The name "fight" is taken by the file written above, so the export moves on to "fight
        // (2)" and leaves the first untouched.
        var written = Path.Combine(home, "fight (2).efr");
        Assert.Equal("Replay saved to " + written, Notification.instance!.Belowtext.Text);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(home, "fight.efr")));
        Assert.Equal(Short.Value.Frames, ReplayFile.Load(written, ShippedContent.Value.Data).Frames);
        Assert.Null(game.World.Find("ClipName"));
    }

    [Fact]
    public void A_failed_export_says_so_and_Esc_in_the_name_panel_writes_nothing()
    {
        var (game, _) = Page(1);
        using var __ = game;
        var asked = 0;
        // Stands in for a write that fails, and counts the calls so that cancelling can be told
        // from failing.
        game.World.Services.Set(new ReplayExport(_folder, (_, _) =>
        {
            asked++;
            return null;
        }));

        Press(game.World, "Row0", "Export");
        game.Step();
        game.World.Input.TapKey(Key.Escape);
        game.Step(2);
        Assert.Equal(0, asked);
        // Esc closes the name panel without also leaving the page behind it.
        Assert.Equal(SceneIndex.Replays, game.World.Scenes.ActiveIndex);

        Press(game.World, "Row0", "Export");
        game.Step();
        // Enter accepts the name the panel offers, as nothing was typed.
        game.World.Input.TapKey(Key.Enter);
        game.Step(2);
        Assert.Equal(1, asked);
        Assert.Equal("The replay could not be saved; the log says why.", Notification.instance!.Belowtext.Text);
    }

    [Fact]
    public void Watch_opens_the_viewer_on_the_row_and_back_returns_to_the_page()
    {
        var (game, _) = Page(1);
        using var __ = game;

        Press(game.World, "Row0", "Watch");
        // The scene change takes a number of steps, so this waits up to 600, ten seconds at 60 a
        // second, for the viewer to appear.
        for (var i = 0; i < 600 && game.World.FindComponent<ReplayViewer>() == null; i++) game.Step();
        var viewer = game.World.FindComponent<ReplayViewer>()!;
        Assert.Equal(Short.Value.Frames, viewer.Frames);

        game.World.Find("ReplayViewer")!.FindChild("Bar")!.FindChild("Back")!.GetComponent<Button>()!.Click();
        for (var i = 0; i < 600 && game.World.Find("ReplaysCanvas") == null; i++) game.Step();
        Assert.NotNull(game.World.Find("ReplaysCanvas"));
        // Going back also has to let go of the battle's world, so none may be left beneath the
        // page.
        Assert.Null(game.World.Beneath);
    }
}
