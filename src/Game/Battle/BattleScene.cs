/*
 * Sets up a fight in a World: the backdrop first, then the managers for explosions and pickups,
 * the hero side, the boss side and the interface. Build creates each manager object and hands it
 * templates and sprites from the ContentCatalog, tables from GameData and Marker transforms for
 * places in the arena. The templates must already be in the catalog under the names used here,
 * which is what BattleTemplates.Register provides. Later steps lean on earlier ones: pre-pooling
 * needs the filled item arrays and player.Heal, and the HUD takes player, orders and feel.
 */
using System.Numerics;
using Emberfist.Audio;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Backdrop;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Feel;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Results;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Loading;

namespace Emberfist.Battle;

/// <summary>The battle: backdrop, hero and boss sides, pickups, effects and the interface around them.</summary>
public static class BattleScene
{
    public const string Name = "Battle";

    /// <summary>World units a backdrop panel spans: 1280 px at 72 px per unit.</summary>
    public const float PanelWidth = Screen.Width / 72f;

    /// <summary>
    /// Nothing is built at this point: the lambda keeps content and runs Build when it is handed a
    /// world.
    /// </summary>
    public static SceneDefinition Definition(GameContent content) => new(Name, world => Build(world, content));

    public static void Build(World world, GameContent content)
    {
        // First: the tape picks the dice before anything draws, and the gate updates before every fighter.
        var orders = BattleOrders.Build(world);
        var catalog = content.Catalog;
        var data = content.Data;
        AudioRig.Ensure(world, content);
        BattleLayers.Configure(world.Physics);

        UiKit.MainCamera(world, new Color(18, 14, 40));

        BuildBackdrop(world, catalog);

        var explosions = world.CreateObject("ExplosionManager").AddComponent(new ExplosionManager());
        // Listed as small hit, beam hit and death, the three kinds Boss asks for as
        // Explosion.SkillSingle, SkillTarget and Die.
        explosions.Exploision =
        [
            catalog.Template("fx.explosion.single"),
            catalog.Template("fx.explosion.target"),
            catalog.Template("fx.explosion.die"),
        ];

        var itemsGo = world.CreateObject("ItemManager");
        var items = itemsGo.AddComponent(new ItemManager());
        items.Item = [catalog.Template("item.coin"), catalog.Template("item.hp"), catalog.Template("item.ki"), catalog.Template("item.hpki"), catalog.Template("item.shield")];
        // Follows the order of Item for the first four entries. The shield pickup has no effect
        // here, so index 4 is valid in Item but not in ItemEffect.
        items.ItemEffect = [catalog.Template("fx.item.coin"), catalog.Template("fx.item.hp"), catalog.Template("fx.item.ki"), catalog.Template("fx.item.hpki")];
        // Five heights 1.3 units apart at x = 9.6, beyond the 8.89 where a panel width centred on
        // 0 would end.
        items.PossistionItem = [.. new[] { -2.6f, -1.3f, 0f, 1.3f, 2.6f }.Select((y, i) => Marker(itemsGo, $"ItemPoint{i}", 9.6f, y))];

        var playerGo = world.CreateObject("PlayerController");
        var player = playerGo.AddComponent(new PlayerController());
        player.InforHero = data.Heroes;
        player.Catalog = catalog;
        // Position in the array is the hero's id, and Register names its hero templates from the
        // same table, so both stay in step when a hero is added.
        player.VarnokHero = [.. Enumerable.Range(0, data.Heroes.Hero.Length).Select(id => catalog.Template($"hero{id}.battle"))];
        player.CreatePosition = Marker(playerGo, "CreatePosition", -10f, -1.6f);
        player.StartPosition = Marker(playerGo, "StartPosition", -5.5f, -1.6f);
        player.Heal = catalog.Template("fx.heal");
        var upgrade = world.CreateObject("Upgrade");
        upgrade.AddComponent(new SpriteRenderer { Sprite = catalog.Sprite("fx.upgrade"), SortingOrder = DrawOrder.SortEffect - 1 });
        upgrade.SetActive(false);
        player.Upgrade = upgrade;

        // Pickups and their effects come seldom, so without this each would be built in the middle of a battle the
        // first time it appears. At most two pickups are out at once (one every 5 s or more, each lasting 6 s).
        foreach (var pickup in items.Item) world.Prepool(pickup, 2);
        foreach (var effect in items.ItemEffect) world.Prepool(effect, 2);
        world.Prepool(player.Heal, 1);

        var directorGo = world.CreateObject("BossController");
        var director = directorGo.AddComponent(new BossController());
        director.InforLeveBoss = data.Levels;
        director.InforBoss = data.Bosses;
        director.Catalog = catalog;
        // Indexed by boss kind, the same number Boss.idBoss uses to find its row in InforBoss.
        director.Boss = [.. Enumerable.Range(0, data.Bosses.Boss.Length).Select(k => catalog.Template($"boss{k}.battle"))];
        director.CreatePossision = Marker(directorGo, "CreatePossision", 10.5f, 0f);
        director.DamageTakeText = catalog.Template("fx.damage");
        var stations = new List<Transform>();
        // Nine places on the boss's side, column by column: the index is 3 * column + row, so
        // Station4 stands at (5, -0.9). The name reads Count before the Add, which makes it match
        // the index.
        foreach (var x in new[] { 3.2f, 5f, 6.8f })
            foreach (var y in new[] { -2.2f, -0.9f, 0.4f })
                stations.Add(Marker(directorGo, $"Station{stations.Count}", x, y));
        director.Possition = [.. stations];

        // A null feel is a valid choice and goes on to the HUD as it is.
        var feel = BattleFeel.IsLeftOut(world) ? null : BuildFeel(world, catalog);
        BattleHud.Build(world, content, player, ResultPanels.Build, orders, feel);
        if (world.Services.TryGet<BattlePilot>() is { } pilot) world.CreateObject(pilot.Name).AddComponent(pilot.Make());
        LoadingOverlay.Build(world, content);
    }

    private static BattleFeel BuildFeel(World world, ContentCatalog catalog)
    {
        var go = world.CreateObject("Feel");
        var feel = go.AddComponent(new BattleFeel { Catalog = catalog });
        go.AddComponent(new FeelEffects { Feel = feel, Line = catalog.Sprite("feel.line"), Glow = catalog.Sprite("feel.glow"), Ring = catalog.Sprite("feel.ring") });
        go.AddComponent(new FeelLens { Feel = feel, Vignette = catalog.Sprite("feel.vignette") });
        return feel;
    }

    internal static ScrollBackground BuildBackdrop(World world, ContentCatalog catalog)
    {
        var root = world.CreateObject("Backdrop");
        var looks = new List<Sprite>();
        // Numbering must run from bg0 without gaps, because the first missing name ends the
        // search: with bg0, bg1 and bg3 only two looks are found.
        for (var i = 0; catalog.TryGetSprite($"bg{i}", out var look); i++) looks.Add(look);

        var panels = new Transform[3];
        var renderers = new SpriteRenderer[3];
        for (var i = 0; i < 3; i++)
        {
            var panel = world.CreateObject($"Background_{i + 1}", root.Transform);
            panel.Transform.Position = new Vector3(i * PanelWidth, 0f, 0f);
            renderers[i] = panel.AddComponent(new SpriteRenderer { SortingOrder = DrawOrder.SortBackdrop });
            panels[i] = panel.Transform;
        }

        var background = root.AddComponent(new BackgroundController());
        background.listSpriteBG = [.. looks];
        background.bg = renderers;
        // Chosen now, not at the first step: a look drawn for one frame and left would keep its texture all battle.
        background.RandomBG();

        var scroll = root.AddComponent(new ScrollBackground());
        // One panel width every 1,200 frames: slow drift, and the wrap lands on whole frames.
        scroll.scrollSpeed = -PanelWidth / 1200f;
        scroll.Background_1 = panels[0];
        scroll.Background_2 = panels[1];
        scroll.Background_3 = panels[2];
        // The two marks lie three widths apart, the length of the three panels together. When one
        // panel is at -1 width, the others are at 0 and 1, so moving it to 2 closes the row
        // without a seam.
        scroll.FirstPossition = Marker(root, "FirstPossition", 2f * PanelWidth, 0f);
        scroll.LastPossition = Marker(root, "LastPossition", -PanelWidth, 0f);
        return scroll;
    }

    private static Transform Marker(GameObject parent, string name, float x, float y)
    {
        // Sets the world position after parenting, so x and y are arena coordinates wherever the
        // parent stands.
        var go = parent.World.CreateObject(name, parent.Transform);
        go.Transform.Position = new Vector3(x, y, 0f);
        return go.Transform;
    }
}
