using Emberfist.Engine.Raylib;

namespace Emberfist.Platform.Tests.Window;

/// <summary>The raw stream's clicks, whichever drains their press and release fall in.</summary>
public class ClickPairingTests
{
    // Each drain's events between bars: P a press, R a release; then the clicks each drain completed.
    [Theory]
    [InlineData("PR", "1")]
    [InlineData("P|R", "0,1")] // the press just before a drain, the release just after it
    [InlineData("P|||R", "0,0,0,1")] // held over several polls
    [InlineData("R", "0")] // the button was down before we listened
    [InlineData("R|PR", "0,1")]
    [InlineData("P|RP|R", "0,1,1")]
    [InlineData("PRPR|PR", "2,1")]
    [InlineData("PP|R|R", "0,1,0")] // a repeated press (another device's) makes one click
    public void Clicks_complete_on_their_release(string drains, string completed)
    {
        var pairing = new ClickPairing();
        var got = new List<int>();
        foreach (var drain in drains.Split('|'))
        {
            pairing.BeginDrain();
            foreach (var e in drain)
                if (e == 'P') pairing.Press();
                else pairing.Release();
            got.Add(pairing.Completed);
        }
        Assert.Equal(completed, string.Join(",", got));
    }
}
