/*
 * Builds the battle's on-screen interface in one pass and wires it to the fight. Build creates the
 * HUD canvas and fills a GameUI with references to the texts, bars and icons it makes, while the
 * battle buttons only add an Order to the world's HeroOrders queue, which BattleOrders empties on
 * its next update. The gate must therefore exist before Build runs, and Build hands it the stick,
 * pause and GameUI objects it calls. Creation order matters, since later elements lie above
 * earlier ones. Bar, Bind and PausePanel cover the repeated or longer pieces.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Feel;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Battle;

/// <summary>The battle's interface: HUD, touch pad, pause and toasts; the result panels come from the scene, built between them.</summary>
public static class BattleHud
{
    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>
    /// Needs the HeroOrders queue that BattleOrders.Build registers in the world's services, so the
    /// gate passed as orders has to be built first. The resultPanels callback runs after the HUD
    /// fields it may want on GameUI are filled. With feel null the battle gets the plain HUD:
    /// neither HudFeel nor the coin overlay is created, though the rings, gauges and trail still
    /// exist.
    /// </summary>
    public static void Build(World world, GameContent content, PlayerController player, Action<UiKit, GameObject, GameUI> resultPanels, BattleOrders orders, BattleFeel? feel = null)
    {
        var ui = new UiKit(content.Catalog);
        var canvas = UiKit.Canvas(world, "HUD", 10);
        var game = canvas.AddComponent(new GameUI { LevelCount = content.Data.Levels.BossLevel.Length });

        // Lowest element: the touch pad over the whole arena, below every button.
        var pad = ui.Image(canvas, "TouchPad", Center, new Vector2(Screen.Width, Screen.Height), null, Color.Transparent, raycast: true);
        pad.GameObject.AddComponent(new Movement());
        var map = GameControls.MapOf(world);
        // The gate polls this stick at the start of its update, before it applies the queue, so a
        // move it queues there takes effect in the same frame.
        orders.Stick = canvas.AddComponent(new StickMovement { Map = map });
        orders.Ui = game;
        var queue = HeroOrders.Of(world)!;

        // Hero card, top left.
        ui.Image(canvas, "PortraitFrame", new Vector2(76, 74), new Vector2(124, 124), "ui.portrait.frame");
        game.Icon = ui.Image(canvas, "Portrait", new Vector2(76, 74), new Vector2(104, 104), null);
        game.NameText = UiKit.Text(canvas, "Name", new Vector2(330, 34), new Vector2(300, 34), "", 28, UiKit.Gold, TextAlign.Left);
        // Only the HP bar asks for a trail; KI passes false and discards the null it gets back.
        game.ContentHP = Bar(ui, canvas, "HP", new Vector2(330, 74), "ui.bar.hp", true, out var hpTrail);
        game.ContentKI = Bar(ui, canvas, "KI", new Vector2(330, 106), "ui.bar.ki", false, out _);

        game.LevelText = UiKit.Text(canvas, "Level", new Vector2(640, 34), new Vector2(240, 40), "", 32, UiKit.Gold);

        // Each figure has room for the largest balance, 2147483647; a larger text size writes it short.
        ui.Image(canvas, "CoinIcon", new Vector2(790, 36), new Vector2(40, 40), "ui.icon.coin");
        game.CoinText = UiKit.Text(canvas, "Coin", new Vector2(895, 36), new Vector2(160, 36), "", 26, align: TextAlign.Left);
        game.CoinText.Shorter = NumberText.Short;
        ui.Image(canvas, "GemIcon", new Vector2(1000, 36), new Vector2(40, 40), "ui.icon.gem");
        game.GemText = UiKit.Text(canvas, "Gem", new Vector2(1102, 36), new Vector2(156, 36), "", 26, align: TextAlign.Left);
        game.GemText.Shorter = NumberText.Short;

        var pause = canvas.AddComponent(new PauseGame());
        orders.Pause = pause;
        // A click or key press only queues the order; the pause itself happens when the gate calls
        // PauseButton. Escape is fixed here, beside whatever key the map gives to Pause.
        var pauseButton = ui.IconButton(canvas, "PauseButton", new Vector2(1228, 48), 68, "ui.icon.pause", () => queue.Add(new Order(OrderKind.Pause)), "Esc", Key.Escape, map.KeyOf(GameAction.Pause));
        Bind(pauseButton, map, GameAction.Pause);
        canvas.AddComponent(new PauseOnFocusLoss { Orders = queue, Ui = game });

        // Skills, bottom right; bean and transformation, bottom left.
        game.SkillIconButton = new Image[5];
        var looks = new HudFeel.SkillLook[5];
        for (var i = 0; i < 5; i++)
        {
            // A for loop has one i shared by every lambda made in it, so the click handler needs
            // its own copy; with i itself, each button would send 5, which the gate ignores.
            var k = i;
            // Centres run from x = 770 to 1202 in steps of 108. The 98-wide frames keep a gap of
            // 10, while the 112-wide rings overlap their neighbours by 4.
            var at = new Vector2(770 + i * 108, 650);
            var ring = ui.Image(canvas, $"Skill{i}Ring", at, new Vector2(112, 112), "feel.hud.ring", Color.Transparent);
            var frame = ui.Image(canvas, $"Skill{i}", at, new Vector2(98, 98), "ui.skill.frame", raycast: true);
            // Relies on the five skill actions having consecutive values in GameAction, starting
            // at Skill1: i = 4 reads Skill1 + 4.
            var action = GameAction.Skill1 + i;
            var button = frame.GameObject.AddComponent(new Button { Hotkeys = [map.KeyOf(action)] });
            Bind(button, map, action);
            button.AddListener(() => queue.Add(new Order(OrderKind.Skill, k)));
            game.SkillIconButton[i] = ui.Image(frame.GameObject, "Icon", Vector2.Zero, new Vector2(78, 78), null);
            var gauge = ui.Image(frame.GameObject, "Gauge", Vector2.Zero, new Vector2(80, 80), "ui.round", Color.Transparent);
            gauge.FillMethod = FillMethod.Vertical;
            gauge.FillAmount = 0f;
            Prompt.Attach(UiKit.KeyHint(frame.GameObject, 98, KeyNames.Of(map.KeyOf(action))), map.KeyOf(action));
            var cost = UiKit.Text(frame.GameObject, "Cost", new Vector2(0, -34), new Vector2(80, 24), "", 19);
            // What opens a locked skill, over its padlock and clear of the key; at the largest text size it is wider than
            // the button and stands above it, every second one higher, so two side by side never touch.
            var above = GameControls.TextScaleOf(canvas.World) > 1.25f;
            var opensAt = above ? new Vector2(0, i % 2 == 0 ? -90 : -170) : new Vector2(0, -12);
            var opens = UiKit.Text(frame.GameObject, "Opens", opensAt, new Vector2(84, 44), "", 17, new Color(255, 236, 190));
            looks[i] = new HudFeel.SkillLook { Frame = frame, Icon = game.SkillIconButton[i], Gauge = gauge, Ring = ring, Cost = cost, Opens = opens };
        }
        var bean = ui.IconButton(canvas, "BeanButton", new Vector2(78, 650), 96, "ui.icon.bean", () => queue.Add(new Order(OrderKind.Bean)), "B", map.KeyOf(GameAction.Bean));
        Bind(bean, map, GameAction.Bean);
        // Counts sit on the top edge, clear of the key badge in the lower corner at any text size.
        game.BeanText = UiKit.Text(bean.GameObject, "Count", new Vector2(0, -34), new Vector2(96, 30), "", 24);
        game.BeanText.Shorter = NumberText.Short;
        var upgradeRing = ui.Image(canvas, "UpgradeRing", new Vector2(190, 650), new Vector2(112, 112), "feel.hud.ring", Color.Transparent);
        var upgrade = ui.IconButton(canvas, "UpgradeButton", new Vector2(190, 650), 96, "ui.icon.upgrade", () => queue.Add(new Order(OrderKind.Transform)), "T", map.KeyOf(GameAction.Transform));
        Bind(upgrade, map, GameAction.Transform);
        var upgradeCaption = UiKit.Text(upgrade.GameObject, "State", new Vector2(0, -34), new Vector2(90, 26), "", 18);
        // The trail can't be null here because the HP bar was built with one. The icon lookups
        // depend on IconButton naming its picture child "Icon".
        if (feel != null) UiKit.Node(canvas, "HudFeel", Vector2.Zero).AddComponent(new HudFeel
        {
            Game = game,
            Skills = looks,
            HpTrail = hpTrail!,
            BeanIcon = bean.GameObject.FindChild("Icon")!.GetComponent<Image>()!,
            UpgradeIcon = upgrade.GameObject.FindChild("Icon")!.GetComponent<Image>()!,
            UpgradeRing = upgradeRing,
            UpgradeCaption = upgradeCaption,
        });

        game.LockSkillSpr = content.Catalog.Sprite("ui.icon.lock");
        game.VarnokWin = [.. Enumerable.Range(0, 3).Select(i => content.Catalog.Sprite($"ui.win{i}"))];

        // Result panels come first, then the pause panel, then toasts, so a toast stays readable
        // over either panel.
        resultPanels(ui, canvas, game);
        pause.Ani = PausePanel(ui, canvas, queue, game);
        ui.Toasts(canvas);

        // Above the HUD and its panels: coins picked up on their way to the counter.
        if (feel == null) return;
        var overlay = UiKit.Canvas(world, "FeelOverlay", 11);
        overlay.AddComponent(new FeelOverlay { Feel = feel, Coin = content.Catalog.Sprite("ui.icon.coin"), Glow = content.Catalog.Sprite("feel.glow"), Size = new Vector2(Screen.Width, Screen.Height) });
        // Same point as the CoinIcon above; move both together, or the coins will fly to the wrong
        // place.
        feel.CoinCounter = new Vector2(790, 36);
    }

    // Battle controls have keys and pad buttons of their own, so the focus passes them by.
    private static void Bind(Button button, ActionMap map, GameAction action)
    {
        button.PadButtons = [map.PadOf(action)];
        Focusable.On(button.GameObject).Skip = true;
    }

    /// <summary>
    /// Returns the fill image, whose owner changes it as the value changes; trail is null unless
    /// withTrail is set. The name also picks the label: "HP" gets the HP text and any other name
    /// the KI text.
    /// </summary>
    private static Image Bar(UiKit ui, GameObject canvas, string name, Vector2 at, string fill, bool withTrail, out Image? trail)
    {
        ui.Image(canvas, name + "Frame", at, new Vector2(300, 28), "ui.bar.frame", sliced: true);
        // Between the frame and the fill: the segment of HP just lost, draining after the hit.
        trail = withTrail ? ui.Image(canvas, name + "Trail", at, new Vector2(290, 18), "feel.hud.trail", new Color(255, 236, 200)) : null;
        var bar = ui.Image(canvas, name + "Bar", at, new Vector2(290, 18), fill);
        UiKit.Text(canvas, name + "Tag", at - new Vector2(170, 0), new Vector2(36, 28), Tr.Say(name == "HP" ? "hud.hp" : "hud.ki"), 20, UiKit.Gold);
        return bar;
    }

    /// <summary>
    /// Builds the panel hidden and returns the animator that PauseGame drives through its "Pause"
    /// bool. Resume goes through the order queue, whereas Replay and Home call GameUI directly.
    /// </summary>
    private static Animator PausePanel(UiKit ui, GameObject canvas, HeroOrders orders, GameUI game)
    {
        // The animator stays on an object that is never hidden, so it can show and hide the panel while time stands still.
        var holder = UiKit.Node(canvas, "Pause", Vector2.Zero);
        var panel = UiKit.Node(holder, "PausePanel", Vector2.Zero);
        ui.Blocker(panel, "Dim");
        var box = ui.Image(panel, "Panel", Center, new Vector2(460, 380), "ui.panel", sliced: true, raycast: true);
        UiKit.Text(panel, "Title", Center + new Vector2(0, -130), new Vector2(400, 60), Tr.Say("pause.title"), 48, UiKit.Gold);
        var resume = ui.Button(panel, "Resume", Center + new Vector2(0, -40), new Vector2(300, 66), Tr.Say("pause.resume"), () => orders.Add(new Order(OrderKind.Resume)), "ui.button.green", 26, Key.Escape, Key.P);
        Focusable.On(resume.GameObject).Default = true;
        ui.Button(panel, "Replay", Center + new Vector2(0, 40), new Vector2(300, 60), Tr.Say("pause.replay"), game.ReplayButton, "ui.button", 24);
        ui.Button(panel, "Home", Center + new Vector2(0, 115), new Vector2(300, 60), Tr.Say("pause.home"), game.HomeButton, "ui.button", 24);
        panel.SetActive(false);

        // Scales only the box image. The dimmer, title and buttons are its siblings under the
        // panel, so they appear and vanish with it but keep their size.
        void Pose(float scale, bool visible)
        {
            panel.SetActive(visible);
            box.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }

        var hidden = new AnimationClip("hidden", 0f) { Hold = true }.Pose((_, _) => Pose(1f, false));
        // Grows from 0.85 to 1, fast at first: halfway, at 0.09 s, Ease(0.5) = 0.75 gives a scale
        // of 0.9625.
        var show = new AnimationClip("show", 0.18f) { Hold = true }.Pose((_, t) => Pose(0.85f + 0.15f * Ease(t / 0.18f), true));
        // Shrinks evenly from 1 towards 0.85, passing 0.925 at 0.06 s. The strict comparison
        // switches the panel off once t reaches 0.12, and Hold keeps that last pose, so the panel
        // stays hidden.
        var hide = new AnimationClip("hide", 0.12f) { Hold = true }.Pose((_, t) =>
        {
            Pose(1f - 0.15f * (t / 0.12f), t < 0.12f);
        });
        // Starts in the hidden clip, so nothing shows before the first pause. Unscaled time lets
        // both clips advance while the game's clock is stopped.
        var controller = new AnimatorController(hidden).OnBool("Pause", true, show).OnBool("Pause", false, hide);
        return holder.AddComponent(new Animator { Controller = controller, UseUnscaledTime = true });
    }


    /// <summary>
    /// Quadratic ease-out for t from 0 to 1: 0 gives 0, 0.5 gives 0.75, 1 gives 1. Past 1 the curve
    /// falls again, so callers divide by the clip's length first.
    /// </summary>
    private static float Ease(float t) => 1f - (1f - t) * (1f - t);
}
