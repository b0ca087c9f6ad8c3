/*
 * Checks that each of the bar's three update calls copies its own GameManager balance into its own
 * label and leaves the others alone.
 */
using Emberfist.Profile;

namespace Emberfist.Tests.Kit;

public sealed class BalanceBarTests
{
    [Fact]
    public void Each_update_writes_only_its_own_balance_in_plain_digits()
    {
        using var t = new GameTestWorld();
        var bar = BalanceBars.Bare(t.World.CreateObject("Canvas"));
        (GameManager.Coin, GameManager.Gem, GameManager.Bean) = (1234567, 0, 42);
        string[] Shown() => [bar.Coin.Text, bar.Gem.Text, bar.Bean.Text];
        // Marker text exposes a label written too early, since it must survive until its own
        // update.
        foreach (var l in new[] { bar.Coin, bar.Gem, bar.Bean }) l.Text = "stale";

        bar.UpdateGem();
        Assert.Equal(["stale", "0", "stale"], Shown());
        bar.UpdateCoin();
        Assert.Equal(["1234567", "0", "stale"], Shown());
        bar.UpdateBean();
        Assert.Equal(["1234567", "0", "42"], Shown());
    }
}
