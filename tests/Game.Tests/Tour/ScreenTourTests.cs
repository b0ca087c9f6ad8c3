using Emberfist.Ads;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine.Platform;
using Emberfist.Privacy;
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
        using var battles = new TourBattles(t);
        GameScenes.Register(t.World, ShippedContent.Value);
        var tour = ScreenTour.Attach(t.World, "shots", output.WriteLine);
        tour.QuitWhenDone = false;
        t.World.Scenes.Open(SceneIndex.Gate);
        for (var frame = 0; frame < 60 * 900 && !tour.Done; frame++) t.Step();

        Assert.True(tour.Done, "the tour ends");
        Assert.Empty(tour.Problems);
        var shots = (NullScreenshotService)t.World.Screenshots;
        Assert.Equal(tour.Taken.Select(n => Path.Combine("shots", n + ".png")), shots.Paths);
        Assert.Equal(33, tour.Taken.Distinct().Count());
        Assert.Equal(1, ads.PushedCount);
        Assert.Equal(1, ads.WatchedToday);
    }

    /// <summary>
    /// Every screen and panel a new player meets, walked by keys from the consent gate at each text size, read as the
    /// tour pictures it: labels on their plates, and texts and buttons clear of one another.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_screen_of_the_tour_keeps_its_labels_on_their_plates_and_its_widgets_apart(int textSize)
    {
        using var t = new GameTestWorld(seed: 3);
        var ads = new LocalAdService(t.Store);
        ads.Attach(t.World, ShippedContent.Value);
        t.World.Services.Set<IAdService>(ads);
        using var battles = new TourBattles(t);
        t.World.UI.Font = ShippedContent.Value.Font;
        GameControls.Ensure(t.World).SetTextScale(textSize);
        // The privacy notice as long as a desktop run writes it.
        PrivacyPolicy.ProfileFile = "/home/player-with-a-long-name/.local/share/emberfist/profile.db";
        PrivacyPolicy.LogFolder = "/home/player-with-a-long-name/.local/state/emberfist/logs";
        GameScenes.Register(t.World, ShippedContent.Value);
        var faults = new List<string>();
        var tour = ScreenTour.Attach(t.World, "shots", line =>
        {
            if (!line.StartsWith("screenshot ", StringComparison.Ordinal)) return;
            var shot = line["screenshot ".Length..];
            faults.AddRange(Kit.ScreenLayout.Faults(t.World).Select(f => shot + ": " + f));
        });
        tour.QuitWhenDone = false;
        t.World.Scenes.Open(SceneIndex.Gate);
        for (var frame = 0; frame < 60 * 900 && !tour.Done; frame++) t.Step();

        Assert.True(tour.Done && tour.Problems.Count == 0, string.Join("\n", tour.Problems));
        Kit.ScreenLayout.AssertNone(faults);
    }
}
