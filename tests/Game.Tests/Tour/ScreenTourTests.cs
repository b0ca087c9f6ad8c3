/*
 * Runs the game's automated tour in a GameTestWorld, stepping frames until the tour reports that
 * it is done, then compares the pictures it lists with the paths the screenshot service holds. The
 * ad service and the replay shelf are set as services before the scenes are registered, the tour
 * is attached and the Gate scene is opened. Battles fought on the way reach the shelf, in a
 * temporary folder, through the tape's Recorded event.
 */
using Emberfist.Ads;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine.Platform;
using Emberfist.Replay;
using Emberfist.Tour;

namespace Emberfist.Tests.Tour;

public class ScreenTourTests(ITestOutputHelper output)
{

    [Fact]
    public void The_tour_reaches_every_screen_it_pictures_from_a_fresh_profile()
    {
        using var t = new GameTestWorld(seed: 3);
        var ads = new LocalAdService(t.Store);
        ads.Attach(t.World, ShippedContent.Value);
        t.World.Services.Set<IAdService>(ads);
        // As the desktop does: every battle recorded, the kept ones shown by the Replays page.
        var replays = Directory.CreateTempSubdirectory("emberfist-tour-");
        var shelf = new ReplayShelf(Path.Combine(replays.FullName, ReplayShelf.FolderName), ShippedContent.Value.Data, t.Log);
        t.World.Services.Set(shelf);
        // Waited for here: a test run keeps the thread pool too busy for the tour's own wait.
        ReplayTape.Install(t.World, ShippedContent.Value.Data).Recorded += r => shelf.Put(r).Wait(TestContext.Current.CancellationToken);
        try
        {
            GameScenes.Register(t.World, ShippedContent.Value);
            var tour = ScreenTour.Attach(t.World, "shots", output.WriteLine);
            tour.QuitWhenDone = false;
            t.World.Scenes.Open(SceneIndex.Gate);
            // Stops after 60 * 900 = 54,000 steps, so a tour that gets stuck fails the Done check
            // below instead of looping forever.
            for (var frame = 0; frame < 60 * 900 && !tour.Done; frame++) t.Step();

            Assert.True(tour.Done, "the tour ends");
            Assert.Empty(tour.Problems);
            var shots = (NullScreenshotService)t.World.Screenshots;
            Assert.Equal(tour.Taken.Select(n => Path.Combine("shots", n + ".png")), shots.Paths);
            Assert.Equal(33, tour.Taken.Distinct().Count());
            Assert.Equal(1, ads.PushedCount);
            Assert.Equal(1, ads.WatchedToday);
        }
        finally
        {
            while (!shelf.Writing.IsCompleted) Thread.Sleep(1);
            // Comes after the wait for Writing, since deleting the folder under a running write
            // could make either one fail.
            replays.Delete(recursive: true);
        }
    }
}
