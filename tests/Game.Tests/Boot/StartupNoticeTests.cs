/*
 * Tests the startup message from the StartupNotice that holds it to the StartupNoticeBanner that
 * shows it. The notice is a service of the test world; ShowIfAny puts a banner root named
 * "StartupNotice" over the open scene, and stepping the world runs its clock. Other tests take
 * messages straight from the notice or wrap text without a world.
 */
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;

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
        // The second call and the scene load must neither double the banner nor remove it.
        StartupNoticeBanner.ShowIfAny(t.World, ShippedContent.Value);
        t.World.Scenes.LoadScene(SceneIndex.Map);
        t.Step(5);

        var banners = t.World.Roots.Count(r => r.Name == "StartupNotice");
        Assert.Equal(1, banners);
        Assert.Contains("moved aside", t.World.Find("StartupNotice")!.GetComponentInChildren<Label>()!.Text);

        // Half a second past the banner's time, so rounding in the steps cannot leave it up.
        t.StepSeconds(StartupNoticeBanner.ShowSeconds + 0.5f);
        Assert.Null(t.World.Find("StartupNotice"));
    }

    [Fact]
    public void A_crash_notice_added_after_the_profiles_notice_shows_beside_it_in_one_banner()
    {
        var notice = new StartupNotice();
        notice.Set("The saved profile could not be read; it was moved aside.");
        // Add joins its text to a waiting one with a space. Take empties the notice, so the Add
        // after it starts afresh with no leading space, and a further Take gives null.
        notice.Add("Emberfist closed unexpectedly last time.");

        Assert.Equal("The saved profile could not be read; it was moved aside. Emberfist closed unexpectedly last time.", notice.Take());
        notice.Add("Emberfist closed unexpectedly last time.");
        Assert.Equal("Emberfist closed unexpectedly last time.", notice.Take());
        Assert.Null(notice.Take());
    }

    [Fact]
    public async Task A_message_posted_later_from_another_thread_shows_over_the_screen_that_is_up_and_replaces_the_last()
    {
        using var t = new GameTestWorld();
        var notice = new StartupNotice();
        t.World.Services.Set(notice);
        GameScenes.Register(t.World, ShippedContent.Value);
        t.World.Scenes.Open(SceneIndex.Home);
        // Called while there is nothing to show. The later messages appear without another call,
        // so this one must leave something watching the notice.
        StartupNoticeBanner.ShowIfAny(t.World, ShippedContent.Value);
        t.Step(3);
        Assert.Null(t.World.Find("StartupNotice"));

        await Task.Run(() => notice.Set("Progress can't be saved right now: the disk is full."), TestContext.Current.CancellationToken);
        t.World.Scenes.LoadScene(SceneIndex.Map);
        t.Step(2);
        notice.Set("Your progress is saved again.");
        t.Step(2);

        Assert.Equal(1, t.World.Roots.Count(r => r.Name == "StartupNotice"));
        Assert.Equal("Your progress is saved again.", t.World.Find("StartupNotice")!.GetComponentInChildren<Label>()!.Text);
    }

    /// <summary>
    /// At width 9, "one two" takes 7 and adding " three" would make 13, so the line breaks; "three
    /// four" is 10 and breaks too. At width 8 the 22 character path is cut into 8, 8 and 6.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("see /a/very/long/path/here", 8, "see\n/a/very/\nlong/pat\nh/here")]
    public void Wrap_breaks_at_spaces_and_inside_overlong_words(string message, int width, string expected) =>
        Assert.Equal(expected, StartupNoticeBanner.Wrap(message, width));
}
