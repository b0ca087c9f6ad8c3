/*
 * Builds the battle's whole interface in one pass and wires it to GameUI and PauseGame. Build
 * creates the canvas, adds the elements and stores those that change during play, such as bars,
 * texts and icons, in fields of game. Buttons call methods of game or pause, and the battle
 * buttons take their keys from the action map. The panel methods prepare hidden groups under the
 * same canvas, reached through game.Win, game.Reward, game.Lose and the pause animator. Positions
 * are screen pixels with y growing downward, or offsets from the parent for children of a button
 * or frame.
 */
using System.Numerics;
using Emberfist.Battle.Hero;
using Emberfist.Controls;
using Emberfist.Engine.Animation;
using Emberfist.Engine.Core;
using Emberfist.Engine.Input;
using Emberfist.Engine.Rendering;
using Emberfist.Engine.UI;
using Emberfist.Shared;

namespace Emberfist.Battle.Hud;

/// <summary>The battle's interface: HUD, touch pad, result panels, pause and toasts.</summary>
public static class BattleHud
{
    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f);

    public static void Build(World world, GameContent content, PlayerController player)
    {
        var ui = new UiKit(content.Catalog);
        var canvas = UiKit.Canvas(world, "HUD", 10);
        // Created first because the elements below are stored in its fields and their buttons call
        // its methods.
        var game = canvas.AddComponent(new GameUI { LevelCount = content.Data.Levels.BossLevel.Length });

        // Lowest element: the touch pad over the whole arena, below every button.
        var pad = ui.Image(canvas, "TouchPad", Center, new Vector2(Screen.Width, Screen.Height), null, Color.Transparent, raycast: true);
        pad.GameObject.AddComponent(new Movement());
        var map = GameControls.MapOf(world);
        canvas.AddComponent(new StickMovement { Map = map });

        // Hero card, top left.
        ui.Image(canvas, "PortraitFrame", new Vector2(76, 74), new Vector2(124, 124), "ui.portrait.frame");
        // Created without a sprite and kept on game, so the picture can be set for the hero in
        // play.
        game.Icon = ui.Image(canvas, "Portrait", new Vector2(76, 74), new Vector2(104, 104), null);
        game.NameText = UiKit.Text(canvas, "Name", new Vector2(330, 34), new Vector2(300, 34), "", 28, UiKit.Gold, TextAlign.Left);
        game.ContentHP = Bar(ui, canvas, "HP", new Vector2(330, 74), "ui.bar.hp");
        game.ContentKI = Bar(ui, canvas, "KI", new Vector2(330, 106), "ui.bar.ki");

        game.LevelText = UiKit.Text(canvas, "Level", new Vector2(640, 34), new Vector2(240, 40), "", 32, UiKit.Gold);

        ui.Image(canvas, "CoinIcon", new Vector2(860, 36), new Vector2(40, 40), "ui.icon.coin");
        game.CoinText = UiKit.Text(canvas, "Coin", new Vector2(940, 36), new Vector2(110, 36), "", 28, align: TextAlign.Left);
        ui.Image(canvas, "GemIcon", new Vector2(1020, 36), new Vector2(40, 40), "ui.icon.gem");
        game.GemText = UiKit.Text(canvas, "Gem", new Vector2(1090, 36), new Vector2(90, 36), "", 28, align: TextAlign.Left);

        var pause = canvas.AddComponent(new PauseGame());
        // Escape is bound beside the mapped pause key, so it still pauses when the action is
        // mapped to another key.
        var pauseButton = ui.IconButton(canvas, "PauseButton", new Vector2(1228, 48), 68, "ui.icon.pause", pause.PauseButton, "Esc", Key.Escape, map.KeyOf(GameAction.Pause));
        Bind(pauseButton, map, GameAction.Pause);
        canvas.AddComponent(new PauseOnFocusLoss { Pause = pause, Ui = game });

        // Skills, bottom right; bean and transformation, bottom left.
        game.SkillIconButton = new Image[5];
        for (var i = 0; i < 5; i++)
        {
            // Each listener needs its own copy: i is shared by the whole loop and is 5 when it
            // ends, so capturing it would make all five buttons cast skill 5.
            var k = i;
            // Centres fall at x = 770, 878, 986, 1094 and 1202, which leaves 10 pixels between the
            // 98-pixel frames.
            var at = new Vector2(770 + i * 108, 650);
            var frame = ui.Image(canvas, $"Skill{i}", at, new Vector2(98, 98), "ui.skill.frame", raycast: true);
            // Needs the five skill actions to be consecutive in GameAction, in slot order.
            var action = GameAction.Skill1 + i;
            var button = frame.GameObject.AddComponent(new Button { Hotkeys = [map.KeyOf(action)] });
            Bind(button, map, action);
            button.AddListener(() => game.CastSkill(k));
            game.SkillIconButton[i] = ui.Image(frame.GameObject, "Icon", Vector2.Zero, new Vector2(78, 78), null);
            // Label and prompt both use the mapped key, so they agree with the button's hotkey.
            Prompt.Attach(UiKit.KeyHint(frame.GameObject, 98, KeyNames.Of(map.KeyOf(action))), map.KeyOf(action));
        }
        var bean = ui.IconButton(canvas, "BeanButton", new Vector2(78, 650), 96, "ui.icon.bean", game.UseBeanButton, "B", map.KeyOf(GameAction.Bean));
        Bind(bean, map, GameAction.Bean);
        game.BeanText = UiKit.Text(bean.GameObject, "Count", new Vector2(0, 40), new Vector2(80, 30), "", 24);
        var upgrade = ui.IconButton(canvas, "UpgradeButton", new Vector2(190, 650), 96, "ui.icon.upgrade", game.OrvathButton, "T", map.KeyOf(GameAction.Transform));
        Bind(upgrade, map, GameAction.Transform);

        game.LockSkillSpr = content.Catalog.Sprite("ui.icon.lock");
        // The index is part of the sprite name: ui.win0, ui.win1 and ui.win2.
        game.VarnokWin = [.. Enumerable.Range(0, 3).Select(i => content.Catalog.Sprite($"ui.win{i}"))];

        // Panels come after the buttons so they cover them, and toasts come last, on top of the
        // panels.
        game.Win = VictoryPanel(ui, canvas, game);
        game.Reward = RewardPanel(ui, canvas, game);
        game.Lose = DefeatPanel(ui, canvas, game);
        pause.Ani = PausePanel(ui, canvas, pause, game);
        ui.Toasts(canvas);
    }

    // Battle controls have keys and pad buttons of their own, so the focus passes them by.
    private static void Bind(Button button, ActionMap map, GameAction action)
    {
        button.PadButtons = [map.PadOf(action)];
        Focusable.On(button.GameObject).Skip = true;
    }

    /// <summary>
    /// Stacks a fill of 290 by 18 on a frame of 300 by 28, leaving 5 pixels on each side, and puts
    /// the tag 170 left of centre, outside the frame's 150. Returns the fill rather than the frame,
    /// as that is the part GameUI keeps.
    /// </summary>
    private static Image Bar(UiKit ui, GameObject canvas, string name, Vector2 at, string fill)
    {
        ui.Image(canvas, name + "Frame", at, new Vector2(300, 28), "ui.bar.frame", sliced: true);
        var bar = ui.Image(canvas, name + "Bar", at, new Vector2(290, 18), fill);
        UiKit.Text(canvas, name + "Tag", at - new Vector2(170, 0), new Vector2(36, 28), name, 20, UiKit.Gold);
        return bar;
    }

    /// <summary>
    /// Shared base of the win, reward and defeat panels: a blocker, a box around Center and a
    /// titled banner. The root is switched off before it is returned; callers still add their
    /// children to it, and the whole group shows with one SetActive(true).
    /// </summary>
    private static GameObject Panel(UiKit ui, GameObject canvas, string name, Vector2 size, string banner, string title)
    {
        var root = UiKit.Node(canvas, name, Vector2.Zero);
        ui.Blocker(root, "Dim");
        ui.Image(root, "Panel", Center, size, "ui.panel", sliced: true, raycast: true);
        // Sits 10 pixels above the box's top edge: a height of 500 puts the banner's centre 260
        // above Center.
        var ribbon = ui.Image(root, "Banner", Center - new Vector2(0, size.Y / 2f + 10), new Vector2(420, 110), banner);
        UiKit.Text(ribbon.GameObject, "Title", new Vector2(0, 2), new Vector2(300, 44), title, 34, Color.White);
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Besides returning the root, stores the hero picture and the two coin texts on game, which
    /// need values before the panel is shown.
    /// </summary>
    private static GameObject VictoryPanel(UiKit ui, GameObject canvas, GameUI game)
    {
        var root = Panel(ui, canvas, "Win", new Vector2(720, 500), "ui.victory", "VICTORY");
        game.VarnokWinImage = ui.Image(root, "Hero", Center + new Vector2(-210, -20), new Vector2(220, 250), null);
        game.VarnokWinImage.PreserveAspect = true;
        UiKit.Text(root, "CoinsCaption", Center + new Vector2(60, -100), new Vector2(240, 40), "Coins won", 28, UiKit.Gold);
        ui.Image(root, "CoinIcon", Center + new Vector2(0, -50), new Vector2(44, 44), "ui.icon.coin");
        game.CoinWinText = UiKit.Text(root, "CoinWin", Center + new Vector2(110, -50), new Vector2(160, 44), "", 36, align: TextAlign.Left);
        UiKit.Text(root, "BonusCaption", Center + new Vector2(60, 0), new Vector2(240, 40), "Bonus", 26, UiKit.Gold);
        game.CoinWinBonusText = UiKit.Text(root, "CoinWinBonus", Center + new Vector2(110, 40), new Vector2(160, 40), "", 32, align: TextAlign.Left);

        ui.Button(root, "Next", Center + new Vector2(120, 120), new Vector2(220, 64), "Next  [Enter]", game.NextButton, "ui.button.green", 26, Key.Enter);
        ui.Button(root, "RewardX2", Center + new Vector2(-130, 120), new Vector2(220, 64), "Bonus x2", game.RewardX2, "ui.button", 26);
        ui.Button(root, "Replay", Center + new Vector2(-220, 210), new Vector2(180, 56), "Replay [R]", game.ReplayButton, "ui.button", 22, Key.R);
        ui.Button(root, "Home", Center + new Vector2(0, 210), new Vector2(180, 56), "Home [H]", game.HomeButton, "ui.button", 22, Key.H);
        ui.Button(root, "Heroes", Center + new Vector2(220, 210), new Vector2(180, 56), "Heroes", game.UpgradeHeroButton, "ui.button", 22);
        return root;
    }

    private static GameObject RewardPanel(UiKit ui, GameObject canvas, GameUI game)
    {
        var root = Panel(ui, canvas, "Reward", new Vector2(560, 320), "ui.victory", "BONUS");
        UiKit.Text(root, "Caption", Center + new Vector2(0, -60), new Vector2(480, 40), "Bonus reward", 30, UiKit.Gold);
        ui.Image(root, "CoinIcon", Center + new Vector2(-70, 0), new Vector2(56, 56), "ui.icon.coin");
        // The amount is fixed text, not read from game, so a changed bonus needs a change here
        // too.
        UiKit.Text(root, "Amount", Center + new Vector2(40, 0), new Vector2(200, 56), "+600", 44, align: TextAlign.Left);
        ui.Button(root, "Claim", Center + new Vector2(0, 100), new Vector2(260, 66), "Claim  [Enter]", game.ConfirmRewardX2, "ui.button.green", 26, Key.Enter);
        return root;
    }

    private static GameObject DefeatPanel(UiKit ui, GameObject canvas, GameUI game)
    {
        var root = Panel(ui, canvas, "Lose", new Vector2(640, 400), "ui.defeat", "DEFEATED");
        UiKit.Text(root, "Caption", Center + new Vector2(0, -110), new Vector2(560, 40), "Revive and fight on?", 30, UiKit.Gold);
        // The button's own label is empty because caption, gem and price are separate children,
        // placed around its centre; only the price is kept on game.
        var revive = ui.Button(root, "Revive", Center + new Vector2(-130, -20), new Vector2(230, 80), "", game.UseGemButton, "ui.button.green", 26, Key.Enter);
        UiKit.Text(revive.GameObject, "Caption", new Vector2(-30, 0), new Vector2(120, 60), "Revive", 28);
        ui.Image(revive.GameObject, "GemIcon", new Vector2(50, 0), new Vector2(36, 36), "ui.icon.gem");
        game.GemUseText = UiKit.Text(revive.GameObject, "Price", new Vector2(88, 0), new Vector2(60, 40), "", 26, align: TextAlign.Left);
        ui.Button(root, "Video", Center + new Vector2(130, -20), new Vector2(230, 80), "Watch video", game.PlayVideoButton, "ui.button", 26);
        ui.Button(root, "Replay", Center + new Vector2(-200, 100), new Vector2(180, 56), "Replay [R]", game.ReplayButton, "ui.button", 22, Key.R);
        ui.Button(root, "Home", Center + new Vector2(0, 100), new Vector2(180, 56), "Home [H]", game.HomeButton, "ui.button", 22, Key.H);
        ui.Button(root, "Heroes", Center + new Vector2(200, 100), new Vector2(180, 56), "Heroes", game.UpgradeHeroButton, "ui.button", 22);
        return root;
    }

    /// <summary>
    /// Builds the pause panel hidden and returns the animator that runs it, driven by the bool
    /// Pause.
    /// </summary>
    private static Animator PausePanel(UiKit ui, GameObject canvas, PauseGame pause, GameUI game)
    {
        // The animator stays on an object that is never hidden, so it can show and hide the panel while time stands still.
        var holder = UiKit.Node(canvas, "Pause", Vector2.Zero);
        var panel = UiKit.Node(holder, "PausePanel", Vector2.Zero);
        ui.Blocker(panel, "Dim");
        var box = ui.Image(panel, "Panel", Center, new Vector2(460, 380), "ui.panel", sliced: true, raycast: true);
        UiKit.Text(panel, "Title", Center + new Vector2(0, -130), new Vector2(400, 60), "Paused", 48, UiKit.Gold);
        var resume = ui.Button(panel, "Resume", Center + new Vector2(0, -40), new Vector2(300, 66), "Resume  [Esc]", pause.UnPauseButton, "ui.button.green", 26, Key.Escape, Key.P);
        // Gives pad and key users a starting point when the panel opens.
        Focusable.On(resume.GameObject).Default = true;
        ui.Button(panel, "Replay", Center + new Vector2(0, 40), new Vector2(300, 60), "Replay", game.ReplayButton, "ui.button", 24);
        ui.Button(panel, "Home", Center + new Vector2(0, 115), new Vector2(300, 60), "Home", game.HomeButton, "ui.button", 24);
        panel.SetActive(false);

        // Only the box is scaled; title and buttons are children of panel, so they just appear and
        // vanish with it.
        void Pose(float scale, bool visible)
        {
            panel.SetActive(visible);
            box.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        var hidden = new AnimationClip("hidden", 0f) { Hold = true }.Pose((_, _) => Pose(1f, false));
        // Eases from 0.85 to full size: at t = 0.09 Ease(0.5) is 0.75, which gives 0.85 + 0.1125 =
        // 0.9625.
        var show = new AnimationClip("show", 0.18f) { Hold = true }.Pose((_, t) => Pose(0.85f + 0.15f * Ease(t / 0.18f), true));
        var hide = new AnimationClip("hide", 0.12f) { Hold = true }.Pose((_, t) =>
        {
            // Shrinks to 0.85; the strict comparison turns the panel off at t = 0.12, and the held
            // last pose keeps it off. At t = 0.06 the scale is 0.925.
            Pose(1f - 0.15f * (t / 0.12f), t < 0.12f);
        });
        var controller = new AnimatorController(hidden).OnBool("Pause", true, show).OnBool("Pause", false, hide);
        return holder.AddComponent(new Animator { Controller = controller, UseUnscaledTime = true });
    }


    /// <summary>
    /// Fast start and slow end, for t from 0 to 1: 0 gives 0, 0.5 gives 0.75 and 1 gives 1.
    /// </summary>
    private static float Ease(float t) => 1f - (1f - t) * (1f - t);
}
