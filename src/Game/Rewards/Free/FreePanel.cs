/*
 * Builds the free-rewards panel in code and wires it to the FreeManager that runs it. Build puts
 * the manager on a root node, then makes the panel with its three reward cards, the prize popup
 * and the red dot, and last hands these widgets over through the manager's public fields. The
 * manager's Start and Update use those fields, so they must be set before either runs. The index
 * of a card is the slot id throughout, from the button press to the payout.
 */
using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Rewards.Spin;
using Emberfist.Text;

namespace Emberfist.Rewards.Free;

/// <summary>The free-rewards panel of the home screen, hidden until its entry button opens it.</summary>
public static class FreePanel
{
    /// <summary>
    /// Indexed by slot id, in the order FreeManager.ConfirmButton pays: coins, gems, beans. The
    /// same list fills IconReward for the popup.
    /// </summary>
    private static readonly string[] Icons = ["ui.icon.coin", "ui.icon.gem", "ui.icon.bean"];
    /// <summary>
    /// Captions only. The payout in ConfirmButton and the popup's figure in OnAdRewarded hold their
    /// own 300 and 2, so a changed amount must be changed there too.
    /// </summary>
    private static readonly int[] Amounts = [300, 2, 2];

    /// <summary>
    /// Builds the panel and its reward popup on the canvas (after the screen's own widgets, so they lie on top)
    /// and puts the red dot on the entry button.
    /// </summary>
    public static FreeManager Build(GameObject canvas, UiKit ui, GameContent content, GameObject entryButton)
    {
        var root = UiKit.Node(canvas, "Free", Vector2.Zero);
        // The manager sits on the root, not on the panel that CloseFree switches off.
        var free = root.AddComponent(new FreeManager());

        var panel = UiKit.Node(root, "FreePanel", Vector2.Zero);
        ui.Blocker(panel, "Dim");
        // Wide enough for the hint on one line at the largest text size.
        ui.Image(panel, "Frame", new Vector2(640, 372), new Vector2(1100, 560), "ui.panel", sliced: true, raycast: true);
        UiKit.Text(panel, "Title", new Vector2(640, 140), new Vector2(600, 60), Tr.Say("free.title"), 46, UiKit.Gold);
        free.Balances = BalanceBar.Build(ui, panel, "Balances", new Vector2(640, 200), BalanceLook.Compact);

        var times = new Label[FreeManager.Slots];
        var faces = new Image[FreeManager.Slots];
        for (var i = 0; i < FreeManager.Slots; i++)
        {
            // The click handler runs after the loop has ended, when i is already 3, so it needs a
            // copy for each card.
            var id = i;
            // Centres fall at 370, 640 and 910, which leaves 34 pixels between cards 236 wide.
            var card = ui.Image(panel, $"Card{i}", new Vector2(370 + i * 270, 380), new Vector2(236, 270), "ui.panel", sliced: true).GameObject;
            ui.Image(card, "Glow", new Vector2(0, -56), new Vector2(170, 170), "spin.burst");
            ui.Image(card, "Icon", new Vector2(0, -56), new Vector2(96, 96), Icons[i]);
            UiKit.Text(card, "Amount", new Vector2(0, 24), new Vector2(200, 48), Tr.Say(() => Tr.Number(Amounts[i])), 40);
            // The button's own text is empty because the Caption label below carries the
            // countdown. Digit1 + i gives the keys 1, 2 and 3.
            var take = ui.Button(card, "Take", new Vector2(0, 90), new Vector2(196, 62), "", () => free.FreeButton(id), "ui.button.green", 28, Key.Digit1 + i);
            faces[i] = take.GameObject.GetComponent<Image>()!;
            times[i] = UiKit.Text(take.GameObject, "Caption", new Vector2(-10, 0), new Vector2(150, 50), Tr.Say(() => FreeManager.ReadyCaption), 28);
            UiKit.Text(take.GameObject, "Key", new Vector2(76, 0), new Vector2(30, 30), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 20, UiKit.Gold);
        }

        UiKit.Text(panel, "Hint", new Vector2(640, 540), new Vector2(700, 30), Tr.Say("free.hint"), 20);
        ui.Button(panel, "LuckySpin", new Vector2(640, 600), new Vector2(320, 64), Tr.Say("free.to_spin"), free.SpinFreeButton, "ui.button", 28, Key.S);
        ui.IconButton(panel, "Close", new Vector2(1140, 140), 60, "ui.icon.back", free.CloseFree, "Esc", Key.Escape);
        panel.SetActive(false);

        // Hung on the root, so the popup does not depend on the panel being open.
        var reward = SpinPanel.PrizePopup(ui, root, "FreeReward", Tr.Say("free.your_reward"), free.ConfirmButton, out var picture, out var amount);

        free.RewardText = amount;
        free.RewardImage = picture;
        free.Free = panel;
        free.Reward = reward;
        free.RedNotiFree = SpinPanel.RedDot(ui, entryButton, "RedNotiFree");
        free.IconReward = [.. Icons.Select(content.Catalog.Sprite)];
        free.TimeText = times;
        free.SlotButton = faces;
        return free;
    }
}
