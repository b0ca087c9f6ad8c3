/*
 * Builds the whole home screen in one pass: camera, backdrop, the always-visible buttons, then the
 * panels and overlays. Definition wraps Build for the engine, and Build adds the controller
 * components first because the buttons bind straight to their methods. Private helpers each build
 * one piece and hand back what the caller must keep, which is stored on HomeUI, RewardDaily or
 * ControlRewardVideo. The class holds no mutable state of its own; after Build returns, those
 * components drive the screen by showing and hiding the objects made here.
 */
using System.Numerics;
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Loading;
using Emberfist.Privacy;
using Emberfist.Profile;
using Emberfist.Replay;
using Emberfist.Rewards.Daily;
using Emberfist.Rewards.Free;
using Emberfist.Rewards.Spin;
using Emberfist.Rewards.Video;
using Emberfist.Text;

namespace Emberfist.Home;

/// <summary>
/// The home screen: the active hero under the ember moon, the ways to the map and the roster, the three reward
/// panels, settings, exit and privacy. Panels are built after the screen's own buttons so they draw over them,
/// and the buttons are made first so a key that closes a panel cannot also press a button it uncovers.
/// </summary>
public static class HomeScene
{
    public const string Name = "Home";

    /// <summary>Coins, gems and beans of the daily reward week, day 1 first.</summary>
    public static readonly (int Kind, int Amount)[] Week =
    [
        (0, 100), (0, 200), (1, 5), (0, 400), (2, 5), (0, 800), (1, 20),
    ];

    /// <summary>
    /// Panels centred here also place children at a literal x of 640, so half the screen's width
    /// has to come to 640 for the two to line up.
    /// </summary>
    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f);
    /// <summary>
    /// Indexed by the Kind of a Week entry: 0 takes the coin, 1 the gem, 2 the bean. A Week entry
    /// with another kind needs an icon here first, or building the calendar fails on the index.
    /// </summary>
    private static readonly string[] KindIcons = ["ui.icon.coin", "ui.icon.gem", "ui.icon.bean"];

    /// <summary>
    /// The lambda keeps the content, so the scene can be built for whatever world it is handed.
    /// </summary>
    public static SceneDefinition Definition(GameContent content) => new(Name, world => Build(world, content));

    /// <summary>
    /// Must leave every reference HomeUI uses filled in: its Start updates the three panel balance
    /// bars and touches the hero dot and both volume sliders without null checks. Only TopBalances
    /// may stay null.
    /// </summary>
    public static void Build(World world, GameContent content)
    {
        var catalog = content.Catalog;
        AudioRig.Ensure(world, content);
        var ui = new UiKit(catalog);

        UiKit.MainCamera(world, new Color(18, 14, 40));
        BuildBackdrop(world, content);

        var canvas = UiKit.Canvas(world, "HomeCanvas", 10);
        // These come before any button because the buttons take their methods as callbacks. Their
        // object references are still empty here and are filled in further down.
        var home = canvas.AddComponent(new HomeUI());
        var daily = canvas.AddComponent(new RewardDaily());
        var video = canvas.AddComponent(new ControlRewardVideo());

        // ---- the bare screen ----
        UiKit.Text(canvas, "Title", new Vector2(250, 62), new Vector2(460, 80), Tr.Say("home.title"), 60, UiKit.Gold);
        UiKit.Text(canvas, "Subtitle", new Vector2(250, 112), new Vector2(460, 30), Tr.Say("home.subtitle"), 20, new Color(236, 220, 255));

        home.TopBalances = BalanceBar.Build(ui, canvas, "TopBalances", new Vector2(792, 44), BalanceLook.Pills, 0.9f);

        ui.IconButton(canvas, "SettingButton", new Vector2(1136, 44), 66, "ui.icon.settings", home.SettingButton, "S", Key.S);
        // "Esc" is only the label here; no hotkey is passed. HomeKeys watches for the cancel press
        // instead, so that an Esc which closes a panel does not open the exit dialog as well.
        ui.IconButton(canvas, "ExitButton", new Vector2(1230, 44), 66, "home.icon.exit", home.ExitButton, "Esc");

        var dailyEntry = Entry(ui, canvas, "DailyButton", new Vector2(106, 238), "home.icon.daily", Tr.Say("home.daily"), "D", daily.RewardDailyButton, Key.D);
        // The manager is looked up at press time, not now, since its panel is built further down.
        // A press does nothing while there is no instance.
        var spinEntry = Entry(ui, canvas, "SpinButton", new Vector2(106, 374), "home.icon.spin", Tr.Say("home.spin"), "L", () => SpinManager.instance?.OpenSpin(), Key.L);
        var freeEntry = Entry(ui, canvas, "FreeButton", new Vector2(106, 510), "home.icon.free", Tr.Say("home.free"), "F", () => FreeManager.instance?.OpenFree(), Key.F);
        // The 96 repeats the icon size used in Entry; the dot's place is worked out from it, so
        // change both together.
        daily.RedNotiDaily = RedDot(ui, dailyEntry.GameObject, 96);

        // One component serves both the button, which calls it, and PrivacyPanel, which receives
        // it below.
        var policy = canvas.AddComponent(new privacy());
        var privacyButton = ui.Button(canvas, "PrivacyButton", new Vector2(132, 676), new Vector2(244, 48), "", policy.privacies, "ui.button", 22, Key.P);
        ui.Image(privacyButton.GameObject, "Icon", new Vector2(-88, 0), new Vector2(30, 30), "home.icon.privacy");
        Prompt.Attach(UiKit.Text(privacyButton.GameObject, "Caption", new Vector2(16, 0), new Vector2(186, 40), Tr.Say("home.privacy"), 20), Key.P);

        var heroButton = ui.IconButton(canvas, "HeroButton", new Vector2(880, 632), 104, "ui.icon.hero", home.HeroButton, "H", Key.H);
        UiKit.Text(heroButton.GameObject, "Caption", new Vector2(0, 66), new Vector2(160, 30), Tr.Say("home.heroes"), 22, UiKit.Gold);
        // Starts visible. HomeUI.Start hides it when the stored flag is 1, and the first press of
        // the hero button hides it and stores that 1.
        home.RedNotiHero = RedDot(ui, heroButton.GameObject, 104);

        var replays = ui.IconButton(canvas, "ReplaysButton", new Vector2(735, 640), 88, "ui.icon.play", () => ReplayScene.OpenPage(world), "R", Key.R);
        UiKit.Text(replays.GameObject, "Caption", new Vector2(0, 58), new Vector2(140, 30), Tr.Say("home.replays"), 22, UiKit.Gold);

        var play = ui.Button(canvas, "PlayButton", new Vector2(1110, 630), new Vector2(300, 104), "", home.PlayButton, "ui.button.green", 30, Key.Enter);
        ui.Image(play.GameObject, "Icon", new Vector2(-96, -4), new Vector2(56, 56), "ui.icon.play");
        UiKit.Text(play.GameObject, "Caption", new Vector2(26, -12), new Vector2(200, 50), Tr.Say("home.play"), 50);
        Prompt.Attach(UiKit.Text(play.GameObject, "Key", new Vector2(26, 28), new Vector2(200, 24), "Enter", 20, UiKit.Gold), Key.Enter);

        // ---- panels, drawn over the screen ----
        home.DailyBalances = BuildDaily(ui, canvas, content, daily, video);
        // The panel gets its entry button's object, so the entry has to exist before the panel is
        // built.
        home.SpinBalances = SpinPanel.Build(canvas, ui, content, spinEntry.GameObject).Balances;
        home.FreeBalances = FreePanel.Build(canvas, ui, content, freeEntry.GameObject).Balances;

        BuildSettings(ui, canvas, home);
        home.Exit = BuildExit(ui, canvas, home);
        home.ThankYou = BuildThankYou(ui, canvas);
        PrivacyPanel.Build(ui, canvas, policy, "home.icon.privacy");

        // Toasts and the video notice come after the panels so that they draw over an open one.
        ui.Toasts(canvas);
        video.Notification = Notice(ui, canvas, out video.NotificationText);

        // HomeKeys casts a touch at the centre of the play button's image and lets Esc open the
        // exit dialog only if that same image is hit. Anything that catches touches over that
        // point, even a child of the button, would block the exit key.
        canvas.AddComponent(new HomeKeys { Home = home, Probe = play.GameObject.GetComponent<Image>()! });
        LoadingOverlay.Build(world, content);
    }

    /// <summary>
    /// Draws the background and, if it has idle frames, the active hero in front of it. The hero is
    /// read once, so a different choice shows only when the scene is built again.
    /// </summary>
    private static void BuildBackdrop(World world, GameContent content)
    {
        var catalog = content.Catalog;
        world.CreateObject("Backdrop").AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("bg.home"), SortingOrder = -100 });

        var id = GameManager.HeroActive;
        var frames = new List<Sprite>();
        // Frames are numbered from 0 and the first missing number ends the search: with idle0,
        // idle1 and idle3 in the catalog, only two frames are used.
        for (var f = 0; catalog.TryGetSprite($"hero{id}.idle{f}", out var s); f++) frames.Add(s);
        // A hero without idle frames leaves just the background, and frames[0] below is never read
        // from an empty list.
        if (frames.Count == 0) return;
        var hero = world.CreateObject("Hero");
        hero.Transform.Position = new Vector3(0.2f, -3.55f, 0f);
        hero.Transform.LocalScale = new Vector3(1.55f, 1.55f, 1f);
        var look = hero.AddComponent(new SpriteRenderer { Sprite = frames[0], SortingOrder = 0 });
        hero.AddComponent(new SpriteFlipbook { Frames = [.. frames], FramesPerSecond = 6f, Loop = true, Target = look });
    }

    /// <summary>
    /// Makes one reward entry on the left side: a round icon button with a captioned plate beneath
    /// it. The button is returned so the caller can hang a red dot on it or pass it to its panel.
    /// </summary>
    private static Button Entry(UiKit ui, GameObject canvas, string name, Vector2 at, string icon, Phrase caption, string key, Action onClick, Key hotkey)
    {
        var button = ui.IconButton(canvas, name, at, 96, icon, onClick, key, hotkey);
        // Wide enough for the caption at the largest text size; a longer language widens it to the right, its left
        // edge kept clear of the window's.
        var plate = ui.Image(button.GameObject, "Plate", new Vector2(0, 68), new Vector2(196, 38), "home.plate", sliced: true);
        var text = UiKit.Text(plate.GameObject, "Caption", Vector2.Zero, new Vector2(186, 30), caption, 20, UiKit.Gold);
        plate.GameObject.AddComponent(new PlateFit { Plate = plate, Caption = text, Say = caption, FontSize = 20 });
        return button;
    }

    /// <summary>
    /// Puts the dot on the button's upper right rim, y growing downwards. For a diameter of 96 the
    /// offset is about 34.6 right and 34.6 up, some 49 from the centre against a radius of 48.
    /// </summary>
    private static GameObject RedDot(UiKit ui, GameObject button, float diameter) =>
        ui.Image(button, "RedNoti", new Vector2(diameter * 0.36f, -diameter * 0.36f), new Vector2(28, 28), "ui.reddot").GameObject;

    /// <summary>
    /// Builds the hidden seven-day calendar with its claim popup, then hands the parts and the
    /// week's data to RewardDaily. The returned balance bar goes to HomeUI, which refreshes it
    /// along with the others.
    /// </summary>
    private static BalanceBar BuildDaily(UiKit ui, GameObject canvas, GameContent content, RewardDaily daily, ControlRewardVideo video)
    {
        var catalog = content.Catalog;
        // Placed at zero so that its children can use canvas coordinates directly.
        var root = UiKit.Node(canvas, "DetailRewardDaily", Vector2.Zero);
        ui.Blocker(root, "Dim");
        var panelCenter = new Vector2(640, 376);
        ui.Image(root, "Panel", panelCenter, new Vector2(1080, 600), "ui.panel", sliced: true, raycast: true);
        // From the panel's left edge inwards, so a larger text size grows them into the panel, not out of it.
        UiKit.Text(root, "Title", new Vector2(360, 122), new Vector2(440, 60), Tr.Say("daily.title"), 40, UiKit.Gold, TextAlign.Left);
        UiKit.Text(root, "Hint", new Vector2(370, 172), new Vector2(460, 26), Tr.Say("daily.hint"), 20, new Color(236, 220, 255), TextAlign.Left);
        var row = BalanceBar.Build(ui, root, "Balances", new Vector2(900, 130), BalanceLook.Pills, 0.8f);

        var ticks = new GameObject[Week.Length];
        for (var d = 0; d < Week.Length; d++)
        {
            var seventh = d == Week.Length - 1;
            // Days 1 to 4 fill the top row at x 280, 520, 760 and 1000. Days 5 and 6 sit below at
            // 280 and 520, and day 7 is centred at 880. The numbers suit exactly seven entries; a
            // week of another length needs a new layout.
            var at = d < 4 ? new Vector2(640 + (d - 1.5f) * 240, 300) : seventh ? new Vector2(640 + 240, 500) : new Vector2(640 + (d - 5.5f) * 240, 500);
            // The last card is as wide as two ordinary ones plus the 20 between them, so it spans
            // 650 to 1110, exactly under days 3 and 4.
            var size = seventh ? new Vector2(460, 180) : new Vector2(220, 180);
            var card = ui.Image(root, $"Day{d + 1}", at, size, seventh ? "home.card.gold" : "home.card", sliced: true);
            var go = card.GameObject;
            // A copy for the caption's lambda, which can run again after the loop. A for loop
            // shares one d between its passes, so capturing d itself would make every card read
            // "8" later.
            var day = d + 1;
            ui.Image(go, "Badge", new Vector2(-size.X / 2 + 32, -size.Y / 2 + 30), new Vector2(68, 68), $"home.day{d + 1}");
            UiKit.Text(go, "Caption", new Vector2(20, -size.Y / 2 + 30), new Vector2(size.X - 80, 34), Tr.Say(() => Tr.Format("daily.day", ("day", day))), 26, UiKit.Gold);
            var (kind, amount) = Week[d];
            var iconSize = seventh ? 92f : 70f;
            ui.Image(go, "Icon", new Vector2(seventh ? -60 : 0, 16), new Vector2(iconSize, iconSize), KindIcons[kind]);
            UiKit.Text(go, "Amount", new Vector2(seventh ? 80 : 0, seventh ? 16 : 66), new Vector2(seventh ? 200 : 200, 36), Tr.Say(() => Tr.Format("daily.amount", ("amount", amount))), seventh ? 40 : 28);
            // The claimed cover is a node of its own, so a single SetActive shows or hides the
            // shade and the tick together.
            var tick = UiKit.Node(go, "Confirm", Vector2.Zero);
            ui.Image(tick, "Cover", Vector2.Zero, size, "home.card.claimed", sliced: true);
            ui.Image(tick, "Tick", new Vector2(0, 10), new Vector2(96, 96), "home.tick");
            tick.SetActive(false);
            ticks[d] = tick;
        }

        ui.Button(root, "Back", new Vector2(500, 628), new Vector2(220, 62), Tr.Say("common.back_esc"), daily.BackButton, "ui.button", 26, Key.Escape);
        var watch = ui.Button(root, "FreeCoinsVideo", new Vector2(820, 628), new Vector2(396, 62), "", video.ShowQuestion, "ui.button.green", 24, Key.V);
        ui.Image(watch.GameObject, "Icon", new Vector2(-160, 0), new Vector2(44, 44), "home.icon.video");
        // Two lines tall: a longer language wraps where English fits on one.
        UiKit.Text(watch.GameObject, "Caption", new Vector2(24, 0), new Vector2(330, 56), Tr.Say("daily.video"), 22);

        // The claim popup sits over the calendar, which opens with it.
        var popup = UiKit.Node(root, "Reward", Vector2.Zero);
        // A second blocker, above the calendar, keeps its Back and video buttons from being
        // touched while the popup is open.
        ui.Blocker(popup, "Dim");
        ui.Image(popup, "Panel", new Vector2(640, 380), new Vector2(520, 440), "ui.panel", sliced: true, raycast: true);
        ui.Image(popup, "Burst", new Vector2(640, 372), new Vector2(300, 300), "home.burst");
        // The badge, reward icon and both texts start empty; RewardDaily is given them to fill for
        // the day being claimed.
        daily.IconDayRewardImage = ui.Image(popup, "DayBadge", new Vector2(640, 166), new Vector2(110, 110), null);
        daily.AmountDayRewardText = UiKit.Text(popup, "Day", new Vector2(640, 246), new Vector2(400, 50), "", 40, UiKit.Gold);
        daily.IconRewardImage = ui.Image(popup, "RewardIcon", new Vector2(640, 352), new Vector2(130, 130), null);
        daily.IconRewardImage.PreserveAspect = true;
        daily.AmountRewardText = UiKit.Text(popup, "Amount", new Vector2(640, 446), new Vector2(300, 56), "", 50);
        ui.Button(popup, "Claim", new Vector2(640, 536), new Vector2(280, 70), Tr.Say("daily.claim"), daily.ButtonComfirm, "ui.button.green", 28, Key.Enter);
        popup.SetActive(false);
        root.SetActive(false);

        daily.DetailRewardDaily = root;
        daily.Reward = popup;
        daily.Confirm = ticks;
        // These lists and Confirm run in parallel, index 0 being day 1. Index 2, for instance, is
        // day 3: kind 1, amount 5, the gem icon and the home.day3 badge. Deriving them from Week
        // keeps them the same length and order.
        daily.idReward = [.. Week.Select(w => w.Kind)];
        daily.AmountReward = [.. Week.Select(w => w.Amount)];
        daily.IconRewardSprite = [.. Week.Select(w => catalog.Sprite(KindIcons[w.Kind]))];
        daily.IconDayRewardSprite = [.. Enumerable.Range(1, Week.Length).Select(d => catalog.Sprite($"home.day{d}"))];
        return row;
    }

    private const float SettingsWidth = 900f;

    /// <summary>
    /// Adds the rows first, then sizes the panel to fit them, and only then places what hangs from
    /// its bottom edge. That order matters, since the height is unknown until the last row is in.
    /// </summary>
    private static void BuildSettings(UiKit ui, GameObject canvas, HomeUI home)
    {
        var root = UiKit.Node(canvas, "Setting", Vector2.Zero);
        ui.Blocker(root, "Dim");
        // The height of 440 is provisional and is replaced once the rows are counted.
        var panel = ui.Image(root, "Panel", Center, new Vector2(SettingsWidth, 440), "ui.panel", sliced: true, raycast: true);
        var title = UiKit.Text(root, "Title", new Vector2(640, 198), new Vector2(400, 60), Tr.Say("settings.title"), 40, UiKit.Gold);

        var controls = GameControls.Ensure(canvas.World);
        // Rows are laid out from 0 and then moved, with the panel and its title sized around however many there are.
        var rows = new SettingsRows(ui, root, 0f);
        // First, where a player who cannot read the language in force finds it; each language under its own name.
        rows.AddChoice("Language", Tr.Say("settings.language"), [.. Languages.All.Select(l => Phrase.FromString(l.Name))], () => controls.LanguageIndex, controls.SetLanguage);
        var music = rows.AddSlider("Music", "home.icon.music", Tr.Say("settings.music"));
        var sound = rows.AddSlider("Sound", "home.icon.sound", Tr.Say("settings.sound"));
        rows.AddChoice("TextScale", Tr.Say("settings.text_size"), [.. GameControls.TextScales.Select(s => Tr.Say(() => SettingsRows.Percent(s)))], () => controls.TextScaleIndex, controls.SetTextScale);
        rows.AddToggle("Fullscreen", Tr.Say("settings.fullscreen"), () => canvas.World.Window.Fullscreen, controls.SetFullscreen);
        rows.AddToggle("VSync", Tr.Say("settings.vsync"), () => canvas.World.Window.VSync, controls.SetVSync);
        // The order of the options is the contract with controls: position 0 is the display's
        // rate, 1 to 3 the fixed rates, 4 unlimited. Reordering them here alone would make a row
        // show one rate and set another.
        rows.AddChoice("FrameRate", Tr.Say("settings.frame_rate"), [Tr.Say("settings.frame_rate.display"), "60", "120", "144", Tr.Say("settings.frame_rate.unlimited")], () => controls.FrameRateIndex, controls.SetFrameRate);
        rows.AddToggle("MuteUnfocused", Tr.Say("settings.quiet"), () => controls.MuteUnfocused, controls.SetMuteUnfocused);
        // Accessibility: some players need the battle's shaking and flashing off.
        SettingSwitch.Row(rows, "ScreenShake", Tr.Say("settings.screen_shake"), ProfileKeys.ScreenShake, Key.Digit1);
        SettingSwitch.Row(rows, "Flashes", Tr.Say("settings.flashes"), ProfileKeys.Flashes, Key.Digit2);
        HouseAdsSwitch.Row(rows);
        // Parented to the canvas, not to this panel, so the shifting loop below leaves it alone
        // and it draws over the settings.
        var page = ControlsPage.Build(ui, canvas);
        rows.AddButton("ControlsButton", Tr.Say("settings.controls"), Tr.Say("settings.controls.change"), page.Open);

        // The 191 is 103 from the panel's top to the first row's centre plus 88 under the last row
        // for the close button. Twelve rows at a pitch of 46 give a Bottom of 529 and a height of
        // 720; each further row adds 46.
        var height = rows.Bottom + 191f;
        // Rows were laid out from y 0, so this is where the first row's centre ends up: 103 below
        // the top of the centred panel.
        var shift = Center.Y - height / 2f + 103f;
        foreach (var child in root.Transform.Children)
        {
            var go = child.GameObject;
            // The dim, the panel and the title are placed on their own terms. Every other child
            // present by now is taken for part of a row and moved, so anything with a final
            // position must be added after this loop, as Close and the version line are.
            if (go == panel.GameObject || go.Name == "Dim" || go == title.GameObject) continue;
            child.LocalPosition += new Vector3(0f, shift, 0f);
        }
        panel.Size = new Vector2(SettingsWidth, height);
        title.Transform.LocalPosition = new Vector3(640, Center.Y - height / 2f + 48f, 0f);
        Focusable.On(music.GameObject).Default = true;
        // The callback ignores the new value and reads it from home.Music, which is assigned at
        // the end of this method; the slider must not change before then. The same holds for
        // Sound.
        music.AddListener(_ => home.MusicChangeValue());
        sound.AddListener(_ => home.SoundChangeValue());
        ui.Button(root, "Close", new Vector2(640, Center.Y + height / 2f - 45f), new Vector2(240, 56), Tr.Say("common.close_esc"), home.ClsoeSetting, "ui.button", 26, Key.Escape);
        GameVersion.AddTo(root, new Vector2(640 + SettingsWidth / 2f - 20f, Center.Y + height / 2f - 24f));
        root.SetActive(false);

        home.Setting = root;
        // Both names must point at the same slider: HomeUI.Start loads the stored volume through
        // sldMusic, while MusicChangeValue reads and saves through Music.
        home.Music = home.sldMusic = music;
        home.Sound = home.sldSound = sound;
    }

    private static GameObject BuildExit(UiKit ui, GameObject canvas, HomeUI home)
    {
        var root = UiKit.Node(canvas, "Exit", Vector2.Zero);
        ui.Blocker(root, "Dim");
        ui.Image(root, "Panel", Center, new Vector2(560, 300), "ui.panel", sliced: true, raycast: true);
        ui.Image(root, "Icon", new Vector2(640, 268), new Vector2(64, 64), "home.icon.exit");
        UiKit.Text(root, "Question", new Vector2(640, 336), new Vector2(480, 50), Tr.Say("exit.question"), 34, UiKit.Gold);
        // Enter lands on staying: leaving takes its own key or a move onto it.
        ui.Button(root, "Yes", new Vector2(520, 424), new Vector2(210, 64), Tr.Say("exit.yes"), home.ExitGame, "ui.button.red", 24, Key.Y);
        // Esc means staying as well. The dialog still covers the screen in HomeKeys' previous
        // check, so that same press does not open it again.
        var no = ui.Button(root, "No", new Vector2(760, 424), new Vector2(210, 64), Tr.Say("exit.no"), home.CloseExit, "ui.button.green", 24, Key.Escape);
        Focusable.On(no.GameObject).Default = true;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The farewell shown by HomeUI.ExitGame. It has no button: it stays up until the game quits
    /// after ExitDelaySeconds.
    /// </summary>
    private static GameObject BuildThankYou(UiKit ui, GameObject canvas)
    {
        var root = UiKit.Node(canvas, "ThankYou", Vector2.Zero);
        // Covers the full screen and catches touches, so nothing beneath can be pressed during the
        // wait. An alpha of 230 out of 255 leaves the scene faintly visible.
        ui.Image(root, "Dim", Center, new Vector2(Screen.Width, Screen.Height), null, new Color(8, 6, 20, 230), raycast: true);
        ui.Image(root, "Picture", new Vector2(640, 290), new Vector2(360, 240), "home.farewell");
        UiKit.Text(root, "Thanks", new Vector2(640, 460), new Vector2(800, 60), Tr.Say("exit.thanks"), 44, UiKit.Gold);
        UiKit.Text(root, "SeeYou", new Vector2(640, 515), new Vector2(800, 36), Tr.Say("exit.see_you"), 24);
        root.SetActive(false);
        return root;
    }


    /// <summary>
    /// Builds the hidden banner for video messages. The object is returned for showing and hiding,
    /// the label comes out separately for its wording, and ControlRewardVideo holds both.
    /// </summary>
    private static GameObject Notice(UiKit ui, GameObject canvas, out Label text)
    {
        var image = ui.Image(canvas, "VideoNotice", new Vector2(640, 44), new Vector2(820, 62), "ui.toast", sliced: true);
        text = UiKit.Text(image.GameObject, "Text", Vector2.Zero, new Vector2(780, 50), "", 26, UiKit.Gold);
        image.GameObject.SetActive(false);
        return image.GameObject;
    }
}
