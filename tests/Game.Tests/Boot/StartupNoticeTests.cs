using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine.UI;
using Emberfist.Shared;

namespace Emberfist.Tests.Boot;

public class StartupNoticeTests
{

    [Fact]
    public void Notice_shows_once_over_scene_loads_and_goes_after_its_time()
    {
        using var t = new GameTestWorld();
        GameScenes.Register(t.World, ShippedContent.Value);
        t.World.Scenes.Open(SceneIndex.Home);
        var notice = new StartupNotice();
        t.World.Services.Set(notice);
        notice.Set("The saved profile could not be read; it was moved aside.");

        StartupNoticeBanner.ShowIfAny(t.World, ShippedContent.Value);
        StartupNoticeBanner.ShowIfAny(t.World, ShippedContent.Value);
        t.World.Scenes.LoadScene(SceneIndex.Map);
        t.Step(5);

        var banners = t.World.Roots.Count(r => r.Name == "StartupNotice");
        Assert.Equal(1, banners);
        Assert.Contains("moved aside", t.World.Find("StartupNotice")!.GetComponentInChildren<Label>()!.Text);

        t.StepSeconds(StartupNoticeBanner.ShowSeconds + 0.5f);
        Assert.Null(t.World.Find("StartupNotice"));
    }

    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("see /a/very/long/path/here", 8, "see\n/a/very/\nlong/pat\nh/here")]
    public void Wrap_breaks_at_spaces_and_inside_overlong_words(string message, int width, string expected) =>
        Assert.Equal(expected, StartupNoticeBanner.Wrap(message, width));
}
