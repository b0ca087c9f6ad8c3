using Emberfist.Battle.Arena;
using Emberfist.Engine;

namespace Emberfist.Battle.Hud;

/// <summary>
/// A battle left running in the background would be lost unseen: losing the window's focus pauses it and shows the
/// pause panel. Coming back does not resume; the player does, from the panel.
/// </summary>
public sealed class PauseOnFocusLoss : Component
{
    public required HeroOrders Orders { get; set; }
    public required GameUI Ui { get; set; }

    private bool _wasFocused = true;

    protected override void Update()
    {
        var focused = World.Window.IsFocused;
        if (_wasFocused && !focused && Time.TimeScale > 0f && !Ui.Win.ActiveSelf && !Ui.Lose.ActiveSelf) Orders.Add(new Order(OrderKind.Pause));
        _wasFocused = focused;
    }
}
