using Emberfist.Content;
using Emberfist.Engine.Platform;
using Emberfist.Shared;

namespace Emberfist.Tests.Loading;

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
    [InlineData("https://emberfist.example/privacy")]
    [InlineData("https://emberfist.example")]
    [InlineData("https://www.emberfist.example:8443/legal/privacy?lang=en#data")]
    [InlineData("HTTPS://EMBERFIST.EXAMPLE/privacy")]
    [InlineData("https://203.0.113.7/privacy")]
    public void Absolute_https_addresses_with_a_host_pass(string text)
    {
        Assert.True(PrivacyPolicy.TryParse(text, out var address));
        Assert.Equal("https", address.Scheme);
        Assert.NotEmpty(address.Host);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("http://emberfist.example/privacy")]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://emberfist.example/privacy")]
    [InlineData("mailto:privacy@emberfist.example")]
    [InlineData("/privacy")]
    [InlineData("privacy.html")]
    [InlineData("emberfist.example/privacy")]
    [InlineData("//emberfist.example/privacy")]
    [InlineData("https://")]
    [InlineData("https:///privacy")]
    [InlineData("https:emberfist.example/privacy")]
    [InlineData(" https://emberfist.example/privacy")]
    [InlineData("https://emberfist.example/privacy\n")]
    [InlineData("https://emberfist.example/privacy policy")]
    [InlineData("https://emberfist.example/\" && rm -rf ~")]
    [InlineData("https://emberfist.example/privacy' & calc.exe")]
    [InlineData("https://emberfist.example/a;$(reboot)`id`")]
    [InlineData("https://emberfist.example/a|b")]
    [InlineData("https://user:secret@emberfist.example/privacy")]
    [InlineData("https://emberfist.exa\u00e4mple/privacy")]
    public void Anything_else_is_refused(string? text)
    {
        Assert.False(PrivacyPolicy.TryParse(text, out var address));
        Assert.Null(address);
    }

    [Fact]
    public void The_button_hands_exactly_the_configured_address_to_the_browser_once_per_press()
    {
        using var t = new GameTestWorld();
        PrivacyPolicy.Configure("https://emberfist.example/privacy", t.Log);
        var button = t.World.CreateObject("Privacy").AddComponent(new privacy());

        button.privacies();

        var browser = (NullUrlOpener)t.World.Browser;
        var opened = Assert.Single(browser.Opened);
        Assert.Equal(new Uri("https://emberfist.example/privacy"), opened);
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
    public void The_shipped_build_setting_is_a_valid_address()
    {
        var log = new MemoryLog();
        PrivacyPolicy.Load(GameData.ShippedFolder, log);

        Assert.Empty(log.Lines);
        Assert.Equal("https", PrivacyPolicy.Address!.Scheme);
        Assert.Equal("emberfist.example", PrivacyPolicy.Address.Host);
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
        File.WriteAllText(Path.Combine(_folder, PrivacyPolicy.SettingsFile), "{ \"PrivacyPolicyUrl\": \"https://emberfist.example/legal\" }");
        var log = new MemoryLog();

        PrivacyPolicy.Load(_folder, log);

        Assert.Equal(new Uri("https://emberfist.example/legal"), PrivacyPolicy.Address);
        Assert.Empty(log.Lines);
    }
}
