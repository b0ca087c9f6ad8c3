using Emberfist.Engine;

namespace Emberfist.Rewards;

/// <summary>
/// The screen the reward panels sit on: after a payout a panel tells it which balance changed, so the figures it
/// shows catch up. The home screen offers it through its slot, so the panels need not know the home screen.
/// </summary>
public interface IRewardScreen
{
    bool IsAlive { get; }
    void UpdateCoin();
    void UpdateGem();
    void UpdateBean();
}

public static class RewardScreen
{
    /// <summary>The world's live reward screen, or null where the panels stand alone.</summary>
    public static IRewardScreen? Of(World world) => world.Services.SlotOffering<IRewardScreen>() is { IsAlive: true } screen ? screen : null;
}
