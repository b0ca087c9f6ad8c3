using Emberfist.Content;
using Emberfist.Engine.Platform;
using Emberfist.Privacy;

namespace Emberfist.Tests.Privacy;

public sealed class PrivacyTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberfist-privacy-" + Guid.NewGuid().ToString("N"));

    // The address is a setting of the current world.
    private readonly GameTestWorld _world = new();

    public PrivacyTests() => Directory.CreateDirectory(_folder);

    public void Dispose()
    {
        Directory.Delete(_folder, recursive: true);
        _world.Dispose();
    }

    [Theory]
    [InlineData("https://emberfist.games/privacy")]
    [InlineData("https://emberfist.games")]
    [InlineData("https://www.emberfist.games:8443/legal/privacy?lang=en#data")]
    [InlineData("HTTPS://EMBERFIST.GAMES/privacy")]
    [InlineData("https://93.184.215.14/privacy")]
    public void Absolute_https_addresses_on_a_public_host_pass(string text)
    {
        Assert.True(PrivacyPolicy.TryParse(text, out var address));
        Assert.Equal("https", address.Scheme);
        Assert.NotEmpty(address.Host);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("http://emberfist.games/privacy")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://emberfist.games/privacy")]
    [InlineData("mailto:privacy@emberfist.games")]
    [InlineData("/privacy")]
    [InlineData("privacy.html")]
    [InlineData("emberfist.games/privacy")]
    [InlineData("//emberfist.games/privacy")]
    [InlineData("https://")]
    [InlineData("https:///privacy")]
    [InlineData("https:emberfist.games/privacy")]
    [InlineData(" https://emberfist.games/privacy")]
    [InlineData("https://emberfist.games/privacy\n")]
    [InlineData("https://emberfist.games/privacy policy")]
    [InlineData("https://emberfist.games/\" && rm -rf ~")]
    [InlineData("https://emberfist.games/privacy' & calc.exe")]
    [InlineData("https://emberfist.games/a;$(reboot)`id`")]
    [InlineData("https://emberfist.games/a|b")]
    [InlineData("https://user:secret@emberfist.games/privacy")]
    [InlineData("https://emberfist.exa\u00e4mple/privacy")]
    [InlineData("https://emberfist.example/privacy")]
    [InlineData("https://www.example.com/privacy")]
    [InlineData("https://privacy.test/")]
    [InlineData("https://emberfist.invalid/")]
    [InlineData("https://localhost/privacy")]
    [InlineData("https://intranet/privacy")]
    [InlineData("https://127.0.0.1/privacy")]
    [InlineData("https://192.168.1.20/privacy")]
    [InlineData("https://10.0.0.8/privacy")]
    [InlineData("https://203.0.113.7/privacy")]
    [InlineData("https://[::1]/privacy")]
    public void Anything_else_is_refused(string? text)
    {
        Assert.False(PrivacyPolicy.TryParse(text, out var address));
        Assert.Null(address);
    }

    [Fact]
    public void The_button_hands_exactly_the_configured_address_to_the_browser_once_per_press()
    {
        using var t = new GameTestWorld();
        PrivacyPolicy.Configure("https://emberfist.games/privacy", t.Log);
        var button = t.World.CreateObject("Privacy").AddComponent(new privacy());

        button.privacies();

        var browser = (NullUrlOpener)t.World.Browser;
        var opened = Assert.Single(browser.Opened);
        Assert.Equal(new Uri("https://emberfist.games/privacy"), opened);
        Assert.Empty(t.Log.Lines);
    }

    [Fact]
    public void A_refused_address_opens_nothing_and_is_reported_once()
    {
        using var t = new GameTestWorld();
        PrivacyPolicy.Configure("javascript:alert(document.cookie)", t.Log);
        var button = t.World.CreateObject("Privacy").AddComponent(new privacy());

        button.privacies();
        button.privacies();

        Assert.Null(PrivacyPolicy.Address);
        Assert.Empty(((NullUrlOpener)t.World.Browser).Opened);
        Assert.Single(t.Log.Lines);
    }

    [Fact]
    public void The_shipped_build_has_no_address_and_says_nothing_about_it()
    {
        var log = new MemoryLog();
        PrivacyPolicy.Configure("https://emberfist.games/privacy", log);
        PrivacyPolicy.Load(GameData.ShippedFolder, log);

        Assert.Empty(log.Lines);
        Assert.Null(PrivacyPolicy.Address);
    }

    [Fact]
    public void With_no_address_the_home_screens_privacy_key_opens_the_panel_that_says_what_is_kept_where_and_how_to_delete_it()
    {
        using var t = new GameTestWorld();
        PrivacyPolicy.ProfileFile = "/home/player/.local/share/emberfist/profile.db";
        PrivacyPolicy.LogFolder = "/home/player/.local/state/emberfist/logs";
        var content = ShippedContent.Value;
        t.World.Scenes.Register(Enumerable.Range(0, 6).Select(i => i == Emberfist.Content.SceneIndex.Home
            ? Emberfist.Home.HomeScene.Definition(content)
            : new Emberfist.Engine.SceneDefinition("Scene" + i, _ => { })).ToArray());
        t.World.Scenes.Open(Emberfist.Content.SceneIndex.Home);
        t.Step();
        // The first start opens the day's reward: claim it and close the calendar.
        t.World.Input.TapKey(Emberfist.Engine.Input.Key.Enter);
        t.Step();
        t.World.Input.TapKey(Emberfist.Engine.Input.Key.Escape);
        t.Step();

        t.World.Input.TapKey(Emberfist.Engine.Input.Key.P);
        t.Step();
        var panel = t.World.Find("Privacy")!;
        Assert.True(panel.ActiveInHierarchy);
        var text = panel.Transform.Find("Body")!.GameObject.GetComponent<Emberfist.Engine.Label>()!.Text;
        Assert.Contains("/home/player/.local/share/emberfist/profile.db", text);
        Assert.Contains("ad question", text);
        Assert.Contains("Nothing is sent anywhere", text);
        Assert.Contains("delete that file", text);
        Assert.Contains("Logs and crash reports are in:\n/home/player/.local/state/emberfist/logs", text);
        Assert.Empty(((NullUrlOpener)t.World.Browser).Opened);

        t.World.Input.TapKey(Emberfist.Engine.Input.Key.Escape);
        t.Step();
        Assert.False(panel.ActiveInHierarchy);
        Assert.False(t.World.Find("Exit")!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData("{ \"PrivacyPolicyUrl\": \"http://emberfist.example/privacy\" }")]
    [InlineData("{ \"PrivacyPolicyUrl\": 42 }")]
    [InlineData("{ }")]
    [InlineData("not json")]
    [InlineData(null)]
    public void A_bad_missing_or_broken_setting_leaves_no_address_and_one_report(string? file)
    {
        if (file != null) File.WriteAllText(Path.Combine(_folder, PrivacyPolicy.SettingsFile), file);
        var log = new MemoryLog();

        PrivacyPolicy.Load(_folder, log);

        Assert.Null(PrivacyPolicy.Address);
        Assert.Single(log.Lines);
    }

    [Fact]
    public void A_setting_file_with_a_good_address_is_read()
    {
        File.WriteAllText(Path.Combine(_folder, PrivacyPolicy.SettingsFile), "{ \"PrivacyPolicyUrl\": \"https://emberfist.games/legal\" }");
        var log = new MemoryLog();

        PrivacyPolicy.Load(_folder, log);

        Assert.Equal(new Uri("https://emberfist.games/legal"), PrivacyPolicy.Address);
        Assert.Empty(log.Lines);
    }
}
