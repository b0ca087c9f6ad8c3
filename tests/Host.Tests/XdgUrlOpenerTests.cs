/*
 * Checks how a web address is handed to the system's browser opener on each platform, and what is
 * refused. StartInfo is inspected directly for the command it would run, while Open is given a
 * delegate in place of the process start, so no test launches anything. The last test covers the
 * wrapper that creates its opener on first use.
 */
using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Emberfist.Engine.Host;

namespace Emberfist.Host.Tests;

public sealed class XdgUrlOpenerTests
{
    public static TheoryData<string, string> Openers => new()
    {
        { "LINUX", "xdg-open" },
        { "OSX", "open" },
        { "FREEBSD", "xdg-open" },
    };

    [Theory]
    [MemberData(nameof(Openers))]
    public void On_unix_the_address_goes_to_the_opener_as_one_argument_without_a_shell(string platform, string program)
    {
        var address = new Uri("https://emberfist.example/privacy?a=1&b=2");

        var info = XdgUrlOpener.StartInfo(address, OSPlatform.Create(platform));

        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Empty(info.Arguments);
        // The address must arrive unchanged as one list entry; a shell would treat the & in it as
        // a command separator.
        Assert.Equal(["https://emberfist.example/privacy?a=1&b=2"], info.ArgumentList);
    }

    [Fact]
    public void On_windows_the_address_itself_is_shell_executed_with_no_command_line()
    {
        var info = XdgUrlOpener.StartInfo(new Uri("https://emberfist.example/privacy"), OSPlatform.Windows);

        // With shell execution Windows finds the program registered for the address, so the
        // address takes the place of the file name.
        Assert.Equal("https://emberfist.example/privacy", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.Arguments);
        Assert.Empty(info.ArgumentList);
    }

    [Fact]
    public void Quotes_and_spaces_in_a_uri_stay_inside_the_one_escaped_argument()
    {
        var started = new List<ProcessStartInfo>();
        // The delegate records the start request and reports success, which Open passes on as its
        // own result.
        var opener = new XdgUrlOpener(i => { started.Add(i); return true; }, OSPlatform.Linux);

        Assert.True(opener.Open(new Uri("https://emberfist.example/a b\"; rm -rf ~")));

        // Uri escapes the space and the quote as %20 and %22, and the argument has to be that
        // escaped form.
        var argument = Assert.Single(Assert.Single(started).ArgumentList);
        Assert.StartsWith("https://emberfist.example/", argument);
        Assert.DoesNotContain(' ', argument);
        Assert.DoesNotContain('"', argument);
    }

    [Theory]
    [InlineData("http://emberfist.example/privacy")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    public void Only_https_is_passed_on(string text)
    {
        var started = 0;
        var opener = new XdgUrlOpener(_ => { started++; return true; }, OSPlatform.Linux);

        // A refusal must come before the delegate is reached, so both the result and the count are
        // checked.
        Assert.False(opener.Open(new Uri(text)));
        Assert.Equal(0, started);
    }

    [Fact]
    public void A_missing_opener_program_opens_nothing_and_does_not_throw()
    {
        // Process.Start throws this exception when the program does not exist; Open must turn it
        // into false.
        var opener = new XdgUrlOpener(_ => throw new Win32Exception(2, "No such file"), OSPlatform.Linux);

        Assert.False(opener.Open(new Uri("https://emberfist.example/privacy")));
    }

    [Fact]
    public void The_opener_made_when_asked_is_made_once_at_the_first_page_and_gets_every_page()
    {
        var made = 0;
        var inner = new Emberfist.Engine.Platform.NullUrlOpener();
        var opener = new Emberfist.Engine.Platform.UrlOpenerWhenAsked(() =>
        {
            made++;
            return inner;
        });
        // Building the wrapper must not run the factory yet.
        Assert.Equal(0, made);

        Assert.True(opener.Open(new Uri("https://emberfist.example/a")));
        Assert.True(opener.Open(new Uri("https://emberfist.example/b")));
        Assert.Equal(1, made);
        Assert.Equal(["https://emberfist.example/a", "https://emberfist.example/b"], inner.Opened.Select(u => u.AbsoluteUri));
    }
}
