/*
 * Builds the roster screen in code and wires its widgets into the components that drive it. Build
 * adds HeroUI and HeroManager to the canvas first, because the panel helpers after it hand their
 * labels, images and objects to those two. The preview, skill and card arrays made here set the
 * index ranges that HeroManager and HeroUI later rely on. Most captions start empty and are
 * written by those components when they start or when the selection changes. The preview's
 * animation reads the selection through HeroManager.instance on each pose, so one animator serves
 * all the figures.
 */
using System.Numerics;
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Loading;
using Emberfist.Text;

namespace Emberfist.Roster;

/// <summary>The hero roster: preview, stats and skills of the chosen hero above a sliding row of 25 slot cards.</summary>
public static class HeroScene
{
    public const string Name = "Heroes";

    private const float StripY = 598f;
    private const float PreviewX = 236f;
    private const float PreviewFeet = 414f;
    private const float FigureScale = 1.4f;

    public static SceneDefinition Definition(GameContent content) => new(Name, world => Build(world, content));

    public static void Build(World world, GameContent content)
    {
        var catalog = content.Catalog;
        var heroes = content.Data.Heroes;
        var ui = new UiKit(catalog);
        AudioRig.Ensure(world, content);

        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.AddComponent(new Camera { Background = new Color(18, 14, 40) });

        var canvas = UiKit.Canvas(world, "HeroCanvas", 10);
        ui.Image(canvas, "Backdrop", new Vector2(640, 360), new Vector2(Screen.Width, Screen.Height), "bg.home");
        ui.Image(canvas, "Shade", new Vector2(640, 360), new Vector2(Screen.Width, Screen.Height), null, new Color(10, 6, 26, 150));

        // Only the table, catalog and lock sprite are known at this point; Balances comes from
        // TopBar and the icon and name arrays from Skills, and HeroUI's Start and RegisterSkill
        // need them in place.
        var heroUi = canvas.AddComponent(new HeroUI
        {
            inforHero = heroes,
            Catalog = catalog,
            LockSkillSpr = catalog.Sprite("ui.icon.lock"),
        });
        var manager = canvas.AddComponent(new HeroManager
        {
            InforHero = heroes,
            sprSelect = catalog.Sprite(RosterArt.CardSelect),
            sprUnSelect = catalog.Sprite(RosterArt.Card),
            BuySprite = catalog.Sprite("ui.button"),
            ActiveSprite = catalog.Sprite("ui.button.green"),
        });

        TopBar(ui, canvas, heroUi, manager);
        Preview(ui, world, canvas, catalog, heroes, manager);
        Stats(ui, canvas, manager);
        Skills(ui, canvas, heroUi);
        Strip(ui, canvas, catalog, heroes, manager);
        ui.Toasts(canvas, belowY: 460f, width: 760f, fontSize: 30f);
        LoadingOverlay.Build(world, content);
    }

    private static void TopBar(UiKit ui, GameObject canvas, HeroUI heroUi, HeroManager manager)
    {
        ui.Image(canvas, "TopBar", new Vector2(640, 42), new Vector2(Screen.Width, 84), null, new Color(8, 6, 22, 200));
        // The bar is built around heroUi.BackButton and then handed back to heroUi, whose coin,
        // gem and bean updates all go through it.
        heroUi.Balances = BalanceBar.TopBar(ui, canvas, heroUi.BackButton);
        UiKit.Text(canvas, "Title", new Vector2(250, 32), new Vector2(260, 44), Tr.Say("roster.title"), 40, UiKit.Gold, TextAlign.Left);
        UiKit.Text(canvas, "Hint", new Vector2(250, 68), new Vector2(260, 24), Tr.Say("roster.hint"), 20, new Color(200, 190, 230), TextAlign.Left);

        ui.Button(canvas, "PlayButton", new Vector2(1160, 44), new Vector2(200, 62), Tr.Say("roster.play"), manager.PlayButton, "ui.button.green", 30, Key.P);
    }

    private static void Preview(UiKit ui, World world, GameObject canvas, ContentCatalog catalog, InformationHero heroes, HeroManager manager)
    {
        ui.Image(canvas, "StagePanel", new Vector2(PreviewX, 279), new Vector2(424, 366), "ui.panel", sliced: true);
        ui.Image(canvas, "Stage", new Vector2(PreviewX, PreviewFeet + 4), new Vector2(390, 130), RosterArt.Stage);

        var holder = UiKit.Node(canvas, "Preview", Vector2.Zero);
        var figures = new HeroPreview[heroes.Hero.Length];
        // Sized by the hero table, so any id that ChangeHero accepts has a figure here.
        manager.Varnok = new GameObject[heroes.Hero.Length];
        for (var id = 0; id < heroes.Hero.Length; id++)
        {
            var root = UiKit.Node(holder, "Varnok" + id, Vector2.Zero);
            var aura = ui.Image(root, "Aura", new Vector2(PreviewX, PreviewFeet - 10), new Vector2(400, 220), RosterArt.Glow, new Color(255, 255, 255, 0));
            // The 1 by 1 size and missing sprite are placeholders: HeroPreview.Pose sets sprite,
            // size and position together from each frame's own pixels.
            var figure = ui.Image(root, "Figure", new Vector2(PreviewX, PreviewFeet), Vector2.One, null);
            UiKit.Text(root, "Name", new Vector2(PreviewX, 124), new Vector2(380, 44), heroes.Hero[id].NameHero, 40, UiKit.Gold).Ellipsis = true;
            var preview = root.AddComponent(new HeroPreview { Figure = figure, Aura = aura, Feet = new Vector2(PreviewX, PreviewFeet), Scale = FigureScale });
            // Gives the figure a standing pose before the animator first reaches it; a hero
            // without this frame keeps an empty image.
            if (catalog.TryGetSprite($"hero{id}.idle0", out var idle)) preview.Pose(idle);
            figures[id] = preview;
            manager.Varnok[id] = root;
            // Every figure starts hidden. HeroManager.Start shows the selected one, and ChangeHero
            // then swaps them one for one.
            root.SetActive(false);
        }

        // The animator poses whichever figure is shown: idle breathing, then now and then a skill.
        HeroPreview Shown() => figures[Math.Clamp(HeroManager.instance?.idHeroSelect ?? 0, 0, figures.Length - 1)];
        // Falls back to hero 0 while no manager has claimed the instance slot. The table needs at
        // least one hero, since an upper bound of -1 makes Math.Clamp throw.
        int ShownId() => Math.Clamp(HeroManager.instance?.idHeroSelect ?? 0, 0, figures.Length - 1);
        // A missing frame yields null, and the clips then skip the pose, so the figure holds its
        // last one instead of going blank.
        Sprite? Frame(string name) => catalog.TryGetSprite(name, out var s) ? s : null;

        // Four frames at six a second make a loop of about 0.67 s. At t = 0.5 the index is 3; the
        // modulo brings an index of 4, reached right at the clip's end, back to frame 0.
        var idleClip = new AnimationClip("Idle", 4f / 6f, loop: true).Pose((_, t) =>
        {
            if (Frame($"hero{ShownId()}.idle{(int)(t * 6f) % 4}") is { } s) Shown().Pose(s);
        });
        var controller = new AnimatorController(idleClip);
        // These names must match HeroShop.skill, which picks one of them at random to fire on this
        // animator.
        string[] triggers = ["Skill1", "Skill2", "Skill3"];
        for (var k = 0; k < 3; k++)
        {
            // Copied into a local for each pass because the clip's lambda runs long after the
            // loop, when a captured k would read 3 in all three clips. Skill1 shows cast2, Skill2
            // cast3 and Skill3 cast4.
            var pose = k + 2;
            const float length = 1.1f;
            var clip = new AnimationClip(triggers[k], length) { Next = "Idle" }.Pose((_, t) =>
            {
                // Half a sine wave over the clip: 0 at the start, 1 at 0.55 s and 0 again at 1.1
                // s. The figure thus rises 8 pixels and settles while the aura fades in and out,
                // and the handover to Idle, which poses with no lift or glow, shows no jump.
                var swell = MathF.Sin(MathF.PI * Math.Clamp(t / length, 0f, 1f));
                if (Frame($"hero{ShownId()}.cast{pose}") is { } s) Shown().Pose(s, lift: 8f * swell, glow: swell);
            });
            controller.OnTrigger(triggers[k], clip);
        }
        var shop = holder.AddComponent(new HeroShop());
        // The animator sits on the holder, which stays active, and not on a figure's root, which
        // is switched off whenever another hero is selected.
        shop.Ani = holder.AddComponent(new Animator { Controller = controller });
    }

    private static void Stats(UiKit ui, GameObject canvas, HeroManager manager)
    {
        var centre = new Vector2(638, 279);
        ui.Image(canvas, "StatsPanel", centre, new Vector2(352, 366), "ui.panel", sliced: true);
        UiKit.Text(canvas, "StatsTitle", new Vector2(638, 124), new Vector2(300, 40), Tr.Say("roster.stats"), 30, UiKit.Gold);
        // The lines start empty; HeroManager.WriteStats fills them for the selected hero.
        Label Line(string name, float y) => UiKit.Text(canvas, name, new Vector2(648, y), new Vector2(280, 36), "", 30, align: TextAlign.Left);
        manager.HPText = Line("HPText", 174);
        manager.KIText = Line("KIText", 214);
        manager.PowerText = Line("PowerText", 254);
        manager.EvolutionText = Line("EvolutionText", 294);
        manager.PriceText = Line("PriceText", 334);
        ui.Image(canvas, "PriceCoin", new Vector2(778, 334), new Vector2(32, 32), "ui.icon.coin");

        // Shown when the multi-button hides itself: the chosen hero is already the one in battle.
        UiKit.Text(canvas, "InBattle", new Vector2(638, 410), new Vector2(300, 40), Tr.Say("roster.your_fighter"), 30, UiKit.Gold);
        var button = ui.Button(canvas, "MutiButton", new Vector2(638, 410), new Vector2(250, 64), "", manager.MutiButton, "ui.button", 30, Key.Enter);
        manager.MutiButtonObject = button.GameObject;
        manager.MutiButtonImage = button.GameObject.GetComponent<Image>()!;
        // The button itself is given an empty caption; this separate label, set left of centre to
        // leave room for the key prompt, is the one SetMutiButton rewrites.
        manager.MutiButtonText = UiKit.Text(button.GameObject, "Caption", new Vector2(-24, 0), new Vector2(160, 56), "", 30);
        Prompt.Attach(UiKit.Text(button.GameObject, "Key", new Vector2(78, 2), new Vector2(90, 30), "[Enter]", 20, new Color(255, 246, 220)), Key.Enter);
    }

    private static void Skills(UiKit ui, GameObject canvas, HeroUI heroUi)
    {
        ui.Image(canvas, "SkillPanel", new Vector2(1042, 279), new Vector2(428, 366), "ui.panel", sliced: true);
        UiKit.Text(canvas, "SkillTitle", new Vector2(1042, 124), new Vector2(300, 40), Tr.Say("roster.skills"), 30, UiKit.Gold);
        // Five rows, matching the five captions in each of HeroUI's tables. RegisterSkill loops
        // over IconSkill, so the two arrays should keep the same length.
        heroUi.IconSkill = new Image[5];
        heroUi.NameSkill = new Label[5];
        for (var i = 0; i < 5; i++)
        {
            var y = 176 + i * 60;
            ui.Image(canvas, $"SkillFrame{i}", new Vector2(880, y), new Vector2(58, 58), "ui.skill.frame");
            heroUi.IconSkill[i] = ui.Image(canvas, $"IconSkill{i}", new Vector2(880, y), new Vector2(44, 44), null);
            heroUi.NameSkill[i] = UiKit.Text(canvas, $"NameSkill{i}", new Vector2(1080, y), new Vector2(320, 40), "", 26, align: TextAlign.Left);
        }
    }

    private static void Strip(UiKit ui, GameObject canvas, ContentCatalog catalog, InformationHero heroes, HeroManager manager)
    {
        const int slots = HeroManager.SlotCount;
        ui.Image(canvas, "StripBand", new Vector2(640, StripY), new Vector2(Screen.Width, 236), null, new Color(8, 6, 22, 150));
        var strip = UiKit.Node(canvas, "Strip", Vector2.Zero);
        var content = UiKit.Node(strip, "Slots", Vector2.Zero);
        // Cards widen with the text size, so "Evelotion 25" stays on its card.
        var cardWidth = MathF.Max(RosterArt.CardWidth, 140f * GameControls.TextScaleOf(canvas.World) + 12f);
        const float margin = 10f;
        // A language whose card caption needs more widens the cards so a whole number of them fills the window: the
        // strip never stops with a card cut at its edge.
        var needed = UiKit.WidthOf(canvas.World, Tr.Format("roster.card_evolution", ("number", slots)), 20) + 14f;
        if (needed > cardWidth)
        {
            // Takes the number of whole cards that fit and shares the window among them. With a
            // 1280-pixel screen and needed = 200, 1260 / 212 gives 5 cards, so each becomes 1260 /
            // 5 - 12 = 240 wide. At least one card is assumed, which avoids dividing by zero.
            var shown = MathF.Max(1f, MathF.Floor((Screen.Width - 2 * margin) / (needed + 12f)));
            cardWidth = (Screen.Width - 2 * margin) / shown - 12f;
        }
        var row = strip.AddComponent(new HeroStrip { Content = content.Transform, Pitch = cardWidth + 12f });
        // Row length beyond the screen: 25 cards at a pitch of 176 on a 1280-pixel screen give
        // 4400 + 20 - 1280 = 3140. It is held at 0 or more because HeroStrip uses it as the upper
        // bound of Math.Clamp, which throws if that falls below the lower one.
        row.Overflow = MathF.Max(0f, slots * row.Pitch + 2 * margin - Screen.Width);

        manager.NameFigureText = new Label[slots];
        manager.EvolutionFigureText = new Label[slots];
        manager.ButtonFigureImage = new Image[slots];
        manager.Nock = new GameObject[slots];
        for (var s = 0; s < slots; s++)
        {
            // Centre of card s: with a pitch of 176, card 0 sits at 10 + 88 = 98 and card 1 at
            // 274.
            var at = new Vector2(margin + s * row.Pitch + row.Pitch / 2f, StripY);
            var face = ui.Image(content, $"Slot{s}", at, new Vector2(cardWidth, RosterArt.CardHeight), RosterArt.Card, raycast: true);
            face.GameObject.AddComponent(new HeroSlot { Slot = s, Face = face, Strip = row });
            manager.ButtonFigureImage[s] = face;

            // Slots past the hero table, and heroes without an icon, show the mystery portrait.
            var portrait = s < heroes.Hero.Length && catalog.HasSprite($"hero{s}.icon") ? $"hero{s}.icon" : RosterArt.Mystery;
            ui.Image(face.GameObject, "Portrait", new Vector2(0, -36), new Vector2(112, 112), portrait);
            // Groups a darkened copy of the portrait with the lock, so HeroManager can unveil a
            // card by switching off one object.
            var nock = UiKit.Node(face.GameObject, "Nock", Vector2.Zero);
            ui.Image(nock, "Shade", new Vector2(0, -36), new Vector2(112, 112), portrait, new Color(0, 0, 0, 150));
            ui.Image(nock, "Lock", new Vector2(0, -36), new Vector2(52, 52), "ui.icon.lock");
            manager.Nock[s] = nock;

            manager.NameFigureText[s] = UiKit.Text(face.GameObject, "Name", new Vector2(0, 46), new Vector2(cardWidth - 10f, 26), "", 20);
            manager.NameFigureText[s].Ellipsis = true;
            manager.EvolutionFigureText[s] = UiKit.Text(face.GameObject, "Evolution", new Vector2(0, 74), new Vector2(cardWidth - 10f, 24), "", 20, UiKit.Gold);
        }

        // One stop for the keys and the pad: left and right browse, the ring sits on the chosen card, Enter buys or picks.
        strip.AddComponent(new Focusable
        {
            Default = true,
            Bounds = () =>
            {
                var face = manager.ButtonFigureImage[Math.Clamp(manager.idHeroSelect, 0, slots - 1)];
                return (face.Center, face.ScaledSize);
            },
            Adjust = manager.Step,
            Submit = () =>
            {
                // The button is hidden while the selected hero is the active one, but
                // MutiButtonStatus keeps its earlier value. Coming from a locked hero it would
                // still be 0, and a click let through here would charge for the active hero.
                if (manager.MutiButtonObject.ActiveInHierarchy) manager.MutiButtonObject.GetComponent<Button>()!.Click();
            },
        });

        var left = ui.IconButton(canvas, "PageLeft", new Vector2(30, StripY), 52, "ui.icon.play", () => row.Page(-1), "");
        // The same arrow icon serves both ends; half a turn makes this one point the other way.
        left.Transform.LocalRotation = 180f;
        ui.IconButton(canvas, "PageRight", new Vector2(1250, StripY), 52, "ui.icon.play", () => row.Page(1), "");
    }

}
