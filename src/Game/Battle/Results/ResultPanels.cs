/*
 * Builds the three panels that end a battle and wires them to the GameUI. Build makes each one
 * through Panel, which lays down the shared frame and hides it, then stores the roots in the
 * GameUI's Win, Reward and Lose fields. Labels and images whose content depends on the battle
 * start empty and are handed over too, for Victoria and GameOver to fill before they show a panel.
 */
using System.Numerics;
using Emberfist.Battle.Hud;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Battle.Results;

/// <summary>The battle's victory, bonus and defeat panels, hidden until the battle ends; their buttons call the GameUI.</summary>
public static class ResultPanels
{
    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>
    /// Must run before the GameUI is asked about its results: Win and Lose are read there without a
    /// null check.
    /// </summary>
    public static void Build(UiKit ui, GameObject canvas, GameUI game)
    {
        game.Win = Victory(ui, canvas, game);
        game.Reward = Reward(ui, canvas, game);
        game.Lose = Defeat(ui, canvas, game);
    }

    private static GameObject Panel(UiKit ui, GameObject canvas, string name, Vector2 size, string banner, Phrase title)
    {
        // The root sits at zero, so its children can be placed in screen coordinates from Center;
        // children of a ribbon or button use offsets from that parent instead.
        var root = UiKit.Node(canvas, name, Vector2.Zero);
        ui.Blocker(root, "Dim");
        ui.Image(root, "Panel", Center, size, "ui.panel", sliced: true, raycast: true);
        // The banner's middle lies 10 units beyond the panel's edge: a 500-high panel puts it 260
        // from Center, and its 110 height still overlaps the panel by 45.
        var ribbon = ui.Image(root, "Banner", Center - new Vector2(0, size.Y / 2f + 10), new Vector2(420, 110), banner);
        UiKit.Text(ribbon.GameObject, "Title", new Vector2(0, 2), new Vector2(300, 44), title, 34, Color.White);
        // GameUI takes an active root to mean that a result is showing, which holds back ads and,
        // for Win and Lose, the pause on lost focus, so each panel has to start inactive.
        root.SetActive(false);
        return root;
    }

    private static GameObject Victory(UiKit ui, GameObject canvas, GameUI game)
    {
        var root = Panel(ui, canvas, "Win", new Vector2(720, 500), "ui.victory", Tr.Say("result.victory"));
        // No sprite yet: Victoria picks one at random from VarnokWin, and the image stays without
        // one if that array is empty.
        game.VarnokWinImage = ui.Image(root, "Hero", Center + new Vector2(-210, -20), new Vector2(220, 250), null);
        game.VarnokWinImage.PreserveAspect = true;
        UiKit.Text(root, "CoinsCaption", Center + new Vector2(60, -100), new Vector2(240, 40), Tr.Say("result.coins_won"), 28, UiKit.Gold);
        ui.Image(root, "CoinIcon", Center + new Vector2(0, -50), new Vector2(44, 44), "ui.icon.coin");
        // Left-aligned so that longer amounts grow away from the coin: the icon ends 22 right of
        // Center and this box starts at 30.
        game.CoinWinText = UiKit.Text(root, "CoinWin", Center + new Vector2(110, -50), new Vector2(160, 44), "", 36, align: TextAlign.Left);
        UiKit.Text(root, "BonusCaption", Center + new Vector2(60, 0), new Vector2(240, 40), Tr.Say("result.bonus"), 26, UiKit.Gold);
        game.CoinWinBonusText = UiKit.Text(root, "CoinWinBonus", Center + new Vector2(110, 40), new Vector2(160, 40), "", 32, align: TextAlign.Left);

        ui.Button(root, "Next", Center + new Vector2(120, 120), new Vector2(240, 64), Tr.Say("result.next"), game.NextButton, "ui.button.green", 24, Key.Enter);
        // This only asks for the video; the Reward panel opens once the video has been watched to
        // its end.
        ui.Button(root, "RewardX2", Center + new Vector2(-130, 120), new Vector2(220, 64), Tr.Say("result.bonus_x2"), game.RewardX2, "ui.button", 26);
        // Three buttons 208 wide, 220 apart, leave gaps of 12 and span 324 to each side, inside
        // the panel's 360.
        ui.Button(root, "Replay", Center + new Vector2(-220, 210), new Vector2(208, 56), Tr.Say("result.replay"), game.ReplayButton, "ui.button", 22, Key.R);
        ui.Button(root, "Home", Center + new Vector2(0, 210), new Vector2(208, 56), Tr.Say("result.home"), game.HomeButton, "ui.button", 22, Key.H);
        ui.Button(root, "Heroes", Center + new Vector2(220, 210), new Vector2(208, 56), Tr.Say("result.heroes"), game.UpgradeHeroButton, "ui.button", 22);
        WatchButton(ui, root, game, Center + new Vector2(185, -172));
        return root;
    }

    private static GameObject Reward(UiKit ui, GameObject canvas, GameUI game)
    {
        var root = Panel(ui, canvas, "Reward", new Vector2(560, 320), "ui.victory", Tr.Say("result.bonus_title"));
        UiKit.Text(root, "Caption", Center + new Vector2(0, -60), new Vector2(480, 40), Tr.Say("result.bonus_reward"), 30, UiKit.Gold);
        ui.Image(root, "CoinIcon", Center + new Vector2(-70, 0), new Vector2(56, 56), "ui.icon.coin");
        // The 600 is written out here and again in ConfirmRewardX2, which pays it; change both
        // together.
        UiKit.Text(root, "Amount", Center + new Vector2(40, 0), new Vector2(200, 56), Tr.Say(() => Tr.Format("result.bonus_amount", ("coins", 600))), 44, align: TextAlign.Left);
        ui.Button(root, "Claim", Center + new Vector2(0, 100), new Vector2(260, 66), Tr.Say("common.claim_enter"), game.ConfirmRewardX2, "ui.button.green", 26, Key.Enter);
        return root;
    }

    private static GameObject Defeat(UiKit ui, GameObject canvas, GameUI game)
    {
        var root = Panel(ui, canvas, "Lose", new Vector2(680, 400), "ui.defeat", Tr.Say("result.defeated"));
        UiKit.Text(root, "Caption", Center + new Vector2(0, -110), new Vector2(560, 40), Tr.Say("result.revive_question"), 30, UiKit.Gold);
        // Caption, gem and price side by side with room between them at the largest text size.
        var revive = ui.Button(root, "Revive", Center + new Vector2(-130, -20), new Vector2(250, 80), "", game.UseGemButton, "ui.button.green", 26, Key.Enter);
        // The button's own text is empty because its content is these three children. Across its
        // 250 width, from -125 to 125, the caption takes -104 to 16, the gem 26 to 62 and the
        // price 64 to 124.
        UiKit.Text(revive.GameObject, "Caption", new Vector2(-44, 0), new Vector2(120, 60), Tr.Say("result.revive"), 28);
        ui.Image(revive.GameObject, "GemIcon", new Vector2(44, 0), new Vector2(36, 36), "ui.icon.gem");
        // GameOver writes the price at each defeat, since UseGem starts at 1 and rises by one with
        // every revive paid in gems.
        game.GemUseText = UiKit.Text(revive.GameObject, "Price", new Vector2(94, 0), new Vector2(60, 40), "", 26, align: TextAlign.Left);
        ui.Button(root, "Video", Center + new Vector2(130, -20), new Vector2(250, 80), Tr.Say("result.watch_video"), game.PlayVideoButton, "ui.button", 26);
        ui.Button(root, "Replay", Center + new Vector2(-216, 100), new Vector2(208, 56), Tr.Say("result.replay"), game.ReplayButton, "ui.button", 22, Key.R);
        ui.Button(root, "Home", Center + new Vector2(0, 100), new Vector2(208, 56), Tr.Say("result.home"), game.HomeButton, "ui.button", 22, Key.H);
        ui.Button(root, "Heroes", Center + new Vector2(216, 100), new Vector2(208, 56), Tr.Say("result.heroes"), game.UpgradeHeroButton, "ui.button", 22);
        WatchButton(ui, root, game, Center + new Vector2(0, 160));
        return root;
    }

    // Only where battles are recorded.
    private static void WatchButton(UiKit ui, GameObject root, GameUI game, Vector2 at)
    {
        // Checked once, while the panels are built, so an IBattleTape service registered later
        // brings no button.
        if (game.CanWatchReplay) ui.Button(root, "WatchReplay", at, new Vector2(340, 46), Tr.Say("result.watch_replay"), game.WatchReplayButton, "ui.button", 17, Key.W);
    }
}
