using Emberfist.Ads;
using Emberfist.Boot;
using Emberfist.Bot;
using Emberfist.Engine.Platform;
using Emberfist.Shared;
using Emberfist.Tour;
using Xunit.Abstractions;

namespace Emberfist.Tests.Tour;

public class ScreenTourTests(ITestOutputHelper output)
{
    private static readonly Lazy<GameContent> Content = new(() => GameBoot.LoadContent());

    [Fact]
    public void The_tour_reaches_every_screen_it_pictures_from_a_fresh_profile()
    {
        using var t = new GameTestWorld(seed: 3);
        var ads = new LocalAdService(t.Store);
        var before = AdService.Current;
        ads.Attach(t.World, Content.Value);
        AdService.Current = ads;
        try
        {
            GameScenes.Register(t.World, Content.Value);
            var tour = ScreenTour.Attach(t.World, "shots", output.WriteLine);
            tour.QuitWhenDone = false;
            t.World.Scenes.Open(GameScenes.Gate);
            for (var frame = 0; frame < 60 * 900 && !tour.Done; frame++) t.Step();

            Assert.True(tour.Done, "the tour ends");
            Assert.Empty(tour.Problems);
            var shots = (NullScreenshotService)t.World.Screenshots;
            Assert.Equal(tour.Taken.Select(n => Path.Combine("shots", n + ".png")), shots.Paths);
            Assert.Equal(22, tour.Taken.Distinct().Count());
            Assert.Equal(1, ads.ShownCount);
        }
        finally
        {
            AdService.Current = before;
            BattleBot.Autoplay = false;
        }
    }
}
