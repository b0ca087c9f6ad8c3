/*
 * Builds a battle interface for HUD tests without the full hero arena. The constructor creates the
 * world and audio, registers six scenes and opens the battle scene, which runs BuildInterface;
 * then it adds the controller with the table from Heroes, and the toast object. In live mode
 * MakeLive completes the controller before switching it on; otherwise it stays inactive and only
 * supplies data. Tests read the current interface through UI, drive time through Game and must
 * dispose the fixture, which disposes the world.
 */
using Emberfist.Audio;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;

namespace Emberfist.Tests.Battle.Hud;

/// <summary>
/// A battle interface on its own: the HUD with its labels, bars, panels and five skill buttons, a toast object,
/// the audio manager, and a hero table with heroes of 5, 2 and 3 skills behind an idle PlayerController.
/// With <c>hero</c> the controller is live instead: it spawns hero 0 with real skill templates, beside an
/// explosion manager, so what the HUD asks of the hero side shows in the hero itself.
/// Six empty scenes are registered, the battle scene (5) building a fresh interface.
/// </summary>
internal sealed class BattleUIFixture : IDisposable
{

    /// <summary>
    /// Pass autoStep as false to arrange state before the first step runs; otherwise that step has
    /// been taken when the constructor returns.
    /// </summary>
    public BattleUIFixture(int seed = 1, bool autoStep = true, bool hero = false)
    {
        Game = new GameTestWorld(seed);
        Audio = Game.AddAudioManager();
        for (var i = 0; i < 6; i++)
        {
            Action<World> build = i == 5 ? w => BuildInterface() : _ => { };
            World.Scenes.Register(new SceneDefinition("Scene" + i, build));
        }
        World.Scenes.Open(5);

        // An inactive controller never wakes, so it lends the HUD its table and catalog and nothing else.
        var holder = World.CreateObject("PlayerController");
        // Switched off before the component is added, so the controller cannot wake while its
        // markers and templates are still unset.
        holder.SetActive(false);
        Controller = holder.AddComponent(new PlayerController { InforHero = Heroes(hero), Catalog = Catalog });
        // MakeLive activates the controller. The idle one does not wake, so it is claimed by hand
        // for code that looks up the instance.
        if (hero) MakeLive(holder);
        else InstanceSlot.Claim(Controller);

        var notices = World.CreateObject("Notification");
        Toasts = notices.AddComponent(new Notification
        {
            Betweentext = notices.AddComponent(new Label()),
            Belowtext = World.CreateObject("BelowText", notices.Transform).AddComponent(new Label()),
            NotificationBetween = World.CreateObject("Between", notices.Transform),
            NotificationBelow = World.CreateObject("Below", notices.Transform),
        });
        // Both toast panels start hidden, so a test that finds one active knows a notification was
        // raised.
        Toasts.NotificationBetween.SetActive(false);
        Toasts.NotificationBelow.SetActive(false);

        if (autoStep) Game.Step();
    }

    public GameTestWorld Game { get; }
    public World World => Game.World;
    public AudioManager Audio { get; }
    /// <summary>
    /// Looked up on every read, so after the battle scene is opened again this gives the new
    /// interface and not the one it replaced.
    /// </summary>
    public GameUI UI => GameUI.instance!;
    /// <summary>Heroes the controller has spawned and not destroyed: one more after every revive.</summary>
    public int HeroesSpawned => Controller.Transform.Children.Count(c => !c.GameObject.IsDestroying && !c.GameObject.IsDestroyed);

    public int SoundsNamed(string name) => Game.Audio.Played.Count(n => n == name);
    public PlayerController Controller { get; }
    public Notification Toasts { get; }
    public ContentCatalog Catalog { get; } = new();
    public Sprite Lock { get; } = Sprite.Whole(new PixelImage(1, 1), name: "lock");

    /// <summary>
    /// A copy of the clicks so far; a list taken earlier does not grow with later clicks.
    /// </summary>
    public List<string> Clicks => Game.Audio.Played.Where(n => n == "ClickButton").ToList();

    /// <summary>
    /// The name must follow the same pattern as in Heroes, which registers these sprites.
    /// </summary>
    public Sprite SkillIcon(int hero, int skill) => Catalog.Sprite($"use{hero}_{skill}");

    public void Dispose() => Game.Dispose();

    /// <summary>
    /// Fills in what the controller needs to spawn a hero. Activation comes last because it lets
    /// the controller wake, and by then the catalog, markers and templates must be in place.
    /// </summary>
    private void MakeLive(GameObject holder)
    {
        Tests.Battle.Hero.HeroArena.AddSkillTemplates(Catalog);
        Catalog.AddSprite("icon", Sprite.Whole(new PixelImage(1, 1), name: "icon"));
        var fx = World.CreateObject("Explosions");
        fx.AddComponent(new Emberfist.Battle.Arena.ExplosionManager
        {
            Exploision = Enum.GetNames<Emberfist.Battle.Arena.Explosion>().Select(n => new Prefab("Fx." + n, _ => { })).ToArray(),
        });
        Controller.CreatePosition = World.CreateObject("CreatePosition").Transform;
        Controller.StartPosition = World.CreateObject("StartPosition").Transform;
        Controller.Upgrade = World.CreateObject("Upgrade");
        Controller.Upgrade.SetActive(false);
        Controller.Heal = new Prefab("Heal", _ => { });
        // One template per row of the hero table, at the same index as the row.
        Controller.VarnokHero = Enumerable.Range(0, Controller.InforHero.Hero.Length).Select(Tests.Battle.Hero.HeroArena.HeroTemplate).ToArray();
        holder.SetActive(true);
    }

    private InformationHero Heroes(bool live)
    {
        // Five skills fill the HUD's five buttons; the heroes with 2 and 3 leave three and two
        // buttons without a skill.
        int[] skillCounts = [5, 2, 3];
        var heroes = new HeroInfor[skillCounts.Length];
        for (var h = 0; h < heroes.Length; h++)
        {
            var skills = new InforSkill[skillCounts[h]];
            for (var s = 0; s < skills.Length; s++)
            {
                var name = $"use{h}_{s}";
                Catalog.AddSprite(name, Sprite.Whole(new PixelImage(1, 1), name: name));
                // A live hero needs a template name that the catalog can resolve when it casts;
                // the idle controller casts nothing, so a placeholder name is enough.
                var template = live ? Tests.Battle.Hero.HeroArena.SkillTemplateNames[s] : "tpl";
                skills[s] = new InforSkill { Name = "skill", IconShow = "show", IconUse = name, Skill = template };
            }
            heroes[h] = new HeroInfor { NameHero = "Hero" + h, HP = 500, KI = 250, Power = 25, Speed = 0.1f, Icon = "icon", inforSkill = skills };
        }
        return new InformationHero { Hero = heroes };
    }

    /// <summary>
    /// Runs on each opening of scene 5 and creates new objects. GameUI is attached before its
    /// fields are assigned, so it cannot count on them at the moment it is added.
    /// </summary>
    private void BuildInterface()
    {
        var root = World.CreateObject("GameUI");
        var ui = root.AddComponent(new GameUI());
        Label L(string name) => World.CreateObject(name, root.Transform).AddComponent(new Label());
        Image I(string name) => World.CreateObject(name, root.Transform).AddComponent(new Image());
        GameObject Panel(string name)
        {
            // Result panels start inactive, so a test can see the HUD open them.
            var go = World.CreateObject(name, root.Transform);
            go.SetActive(false);
            return go;
        }

        ui.GemUseText = L("GemUse");
        ui.CoinText = L("Coin");
        ui.GemText = L("Gem");
        ui.NameText = L("Name");
        ui.BeanText = L("Bean");
        ui.LevelText = L("Level");
        ui.CoinWinText = L("CoinWin");
        ui.CoinWinBonusText = L("CoinWinBonus");
        ui.LockSkillSpr = Lock;
        ui.Icon = I("Icon");
        ui.VarnokWinImage = I("VarnokWinImage");
        ui.ContentHP = I("HPBar");
        ui.ContentKI = I("KIBar");
        ui.Win = Panel("Win");
        ui.Lose = Panel("Lose");
        ui.Reward = Panel("Reward");
        // Array position is the skill index, so the five images stand for skills 0 to 4.
        ui.SkillIconButton = Enumerable.Range(0, 5).Select(i => I("Skill" + i)).ToArray();
        ui.VarnokWin = Enumerable.Range(0, 3).Select(i => Sprite.Whole(new PixelImage(1, 1), name: "win" + i)).ToArray();
    }
}
