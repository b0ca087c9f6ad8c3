/*
 * Builds a complete small battle in a test world, so that hero tests can drive real components
 * frame by frame and read back what happened. The constructor creates the parts in dependency
 * order: world and hero rows first, then the catalog made from those rows, and last the
 * controller, which takes both. Tests usually call Ready to get past the entry walk, place threats
 * with Touch, BossShot or BossLaser, advance with Step or StepSeconds, and then inspect Hero,
 * Blasts, Spawned or Live. Disposing the arena disposes the world beneath it.
 */
using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Battle.Hud;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Profile;

namespace Emberfist.Tests.Battle.Hero;

/// <summary>
/// A small battle around the hero: camera, audio, HUD, toasts, explosions, a frozen wave director that only
/// answers the aim point, the pickup manager's effects, and a controller with two hero templates.
/// Hero 0 walks 0.1 per frame, hero 1 0.2; both enter at (-8, -1) and walk to (-4, -1).
/// </summary>
internal sealed class HeroArena : IDisposable
{
    public static readonly Vector3 CreateMarker = new(-8, 0, 0);
    public static readonly Vector3 StartMarker = new(-4, 0, 0);
    /// <summary>
    /// The markers sit at body height while a hero's origin is at its feet, hence one unit down:
    /// (-4, 0) becomes (-4, -1). Static fields initialise in textual order, so this must stay below
    /// StartMarker.
    /// </summary>
    public static readonly Vector3 StartFeet = StartMarker - Vector3.UnitY;
    /// <summary>
    /// The hero's box is 2 high and stands on its feet, so feet at y -1 put its centre back at y 0,
    /// on the marker itself.
    /// </summary>
    public static readonly Vector3 StartCentre = StartMarker;

    // Skill spawn markers, relative to the hero's feet.
    public static readonly Vector3[] SkillMarkers =
    [
        new(0.6f, 1.0f, 0), new(0.6f, 1.2f, 0), new(0.6f, 0.8f, 0), new(0.7f, 1.1f, 0), new(0.8f, 1.3f, 0), new(0.9f, 1.4f, 0),
    ];

    // Release moments in the cast clips; skills 2 and 3 free the hero when their clip ends.
    public const float ReleaseAt = 0.1f;
    /// <summary>
    /// Both the length of the skill 2 and 3 clips and the time of their closing event, so the two
    /// stay together when this changes.
    /// </summary>
    public const float BeamClipLength = 1f;

    /// <summary>
    /// Hero 0 gets no unlock call: unlocked = 2 unlocks id 1 alone, and unlocked = 1 unlocks
    /// nothing. Custom rows replace both defaults, and the controller then gets one template for
    /// each row.
    /// </summary>
    public HeroArena(HeroInfor[]? heroes = null, int unlocked = 2, int heroActive = 0, int seed = 1)
    {
        // Everything below creates its objects through World, which reads Game, so this has to
        // come first.
        Game = new GameTestWorld(seed);
        Heroes = new InformationHero { Hero = heroes ?? [Row("Rook", hp: 500, ki: 300, power: 25, speed: 0.1f, skills: 5), Row("Vale", hp: 800, ki: 450, power: 40, speed: 0.2f, skills: 2)] };
        for (var id = 1; id < unlocked; id++) GameManager.UpdateHeroUnlock(id);
        // Set before BuildController runs, so the controller is created with the chosen hero
        // already in place.
        GameManager.HeroActive = heroActive;

        var camera = World.CreateObject("Camera").AddComponent(new Camera());
        Audio = Game.AddAudioManager();
        Catalog = BuildCatalog();
        Ui = BuildHud();
        Toast = BuildToasts();
        Explosions = BuildExplosions();
        Bosses = BuildBossAim();
        Items = BuildItemEffects();
        Player = BuildController();
        _ = camera;
    }

    public GameTestWorld Game { get; }
    public World World => Game.World;
    public InformationHero Heroes { get; }
    public ContentCatalog Catalog { get; }
    public Emberfist.Audio.AudioManager Audio { get; }
    public GameUI Ui { get; }
    public Notification Toast { get; }
    public ExplosionManager Explosions { get; }
    public BossController Bosses { get; }
    public ItemManager Items { get; }
    public PlayerController Player { get; }
    /// <summary>
    /// Assigned by BuildController during construction, which is why it has a private setter,
    /// unlike the other parts.
    /// </summary>
    public GameObject UpgradeEffect { get; private set; } = null!;

    /// <summary>
    /// Read from the controller on each access, so after a change of hero it gives the current one;
    /// a reference kept from earlier may point to the old hero.
    /// </summary>
    public Varnok Hero => Player.varnok!;
    /// <summary>
    /// Comes from the test world's audio, not from the AudioManager held in Audio.
    /// </summary>
    public List<string> Sounds => Game.Audio.Played;

    /// <summary>
    /// Skill k takes its template from SkillTemplateNames[k], so skills may be 0 to 5 and a larger
    /// number throws. Icon keys for skills depend on k alone, so two rows share "use.0", "use.1"
    /// and so on.
    /// </summary>
    public static HeroInfor Row(string name, int hp, int ki, int power, float speed, int skills) => new()
    {
        NameHero = name,
        HP = hp,
        KI = ki,
        Power = power,
        Speed = speed,
        Icon = "icon." + name,
        inforSkill = Enumerable.Range(0, skills).Select(k => new InforSkill
        {
            Name = "skill " + k,
            IconShow = "show." + k,
            IconUse = "use." + k,
            Skill = SkillTemplateNames[k],
        }).ToArray(),
    };

    /// <summary>
    /// Indexed by skill number. Skills 0 and 1 share "Shot", so five skills need only four
    /// templates.
    /// </summary>
    public static readonly string[] SkillTemplateNames = ["Shot", "Shot", "Laser", "Beam", "Ball"];

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepSeconds(float seconds) => Game.StepSeconds(seconds);

    /// <summary>Battle start, then the walk in from the entry point to the start point.</summary>
    public HeroArena Ready()
    {
        // The walk is 4 units: 40 frames at speed 0.1 and 20 at 0.2, so 61 frames leave at least
        // 21 to spare. A custom row much slower than 0.07 would still be walking when this
        // returns.
        Step(61);
        return this;
    }

    /// <summary>An object touching whatever stands at <paramref name="at"/> from the next contact pass.</summary>
    public GameObject Touch(string tag, Vector3 at, Action<GameObject>? setup = null)
    {
        var go = World.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = at;
        go.AddComponent(new CircleCollider2D { Radius = 0.2f });
        // Runs last, so the callback finds the tag, position and collider already set.
        setup?.Invoke(go);
        return go;
    }

    /// <summary>
    /// The long TimeLive keeps the shot from expiring by itself while a test runs, so its
    /// disappearance can be put down to the battle.
    /// </summary>
    public GameObject BossShot(Vector3 at, int damage) =>
        Touch("SkillSingleBoss", at, go => go.AddComponent(new SkillSingleBoss { Damage = damage, TimeLive = 100f }));

    /// <summary>
    /// Built apart from Touch because the laser needs a box instead of a circle, and its component
    /// must hold that same box.
    /// </summary>
    public GameObject BossLaser(Vector3 at, int damage)
    {
        var go = World.CreateObject("SkillLaserBoss");
        go.Tag = "SkillLaserBoss";
        go.Transform.Position = at;
        var box = go.AddComponent(new BoxCollider2D { Size = new Vector2(0.4f, 0.4f) });
        go.AddComponent(new SkillLaserBoss { Damage = damage, TimeLive = 100f, boxCollider = box });
        return go;
    }

    /// <summary>Effects placed by the explosion manager so far: kind name and position.</summary>
    public List<(string Kind, Vector3 At)> Blasts() =>
        Explosions.Transform.Children.Where(c => !c.GameObject.IsDestroyed)
            .Select(c => (c.GameObject.Name["Fx.".Length..], c.Position)).ToList();

    /// <summary>
    /// Searches root objects by exact name, leaving out those already marked for destruction; an
    /// object parented to another is not found here.
    /// </summary>
    public List<GameObject> Spawned(string name) =>
        World.Roots.Where(r => r.Name == name && !r.IsDestroyed && !r.IsDestroying).ToList();

    /// <summary>
    /// Looks at roots only, like Spawned. OfType also drops the nulls that come from roots without
    /// the component.
    /// </summary>
    public List<T> Live<T>() where T : Component =>
        World.Roots.Where(r => !r.IsDestroyed && !r.IsDestroying).Select(r => r.GetComponent<T>()).OfType<T>().ToList();

    /// <summary>
    /// Heroes are children of the controller. One that is being destroyed is left out, so during a
    /// change of hero the outgoing object does not count.
    /// </summary>
    public GameObject[] HeroObjects() =>
        Player.Transform.Children.Select(c => c.GameObject).Where(g => !g.IsDestroyed && !g.IsDestroying && g.GetComponent<Varnok>() != null).ToArray();

    public void Dispose() => Game.Dispose();

    private ContentCatalog BuildCatalog()
    {
        var catalog = new ContentCatalog();
        // One tiny image backs every sprite here; tests tell the sprites apart by name, not by
        // pixels.
        var pixels = new PixelImage(2, 2, "test");
        foreach (var hero in Heroes.Hero)
        {
            // The check is needed because rows can repeat a key: both default heroes use "use.0"
            // and "use.1".
            if (!catalog.HasSprite(hero.Icon)) catalog.AddSprite(hero.Icon, Sprite.Whole(pixels, name: hero.Icon));
            foreach (var s in hero.inforSkill)
                if (!catalog.HasSprite(s.IconUse)) catalog.AddSprite(s.IconUse, Sprite.Whole(pixels, name: s.IconUse));
        }
        AddSkillTemplates(catalog);
        return catalog;
    }

    /// <summary>The four skill templates the rows name (<see cref="SkillTemplateNames"/>).</summary>
    public static void AddSkillTemplates(ContentCatalog catalog)
    {
        catalog.AddTemplate("Shot", new Prefab("Shot", root =>
        {
            root.Tag = "SkillSingleHero";
            root.AddComponent(new CircleCollider2D { Radius = 0.2f });
            root.AddComponent(new SkillSingleHero { TimeLive = 2f, Speed = 6f, direction = Direction.Right });
        }));
        catalog.AddTemplate("Laser", new Prefab("Laser", root =>
        {
            root.Tag = "SkillLaserHero";
            // The box is 8 wide and shifted by 4, so it reaches from the laser's origin to 8 units
            // on its right. It starts disabled and is handed to SkillLaser, so the beam touches
            // nothing until it is enabled.
            var box = root.AddComponent(new BoxCollider2D { Size = new Vector2(8f, 0.4f), Offset = new Vector2(4f, 0), Enabled = false });
            root.AddComponent(new SkillLaser { TimeCollider = 0.5f, TimeLive = 1f, boxCollider = box });
        }));
        catalog.AddTemplate("Beam", new Prefab("Beam", root =>
        {
            // The only template without a collider, so this skill cannot hit through contact.
            root.Tag = "SkillTargetHero";
            root.AddComponent(new SkillTargetHero { TimeLive = 1f });
        }));
        catalog.AddTemplate("Ball", new Prefab("Ball", root =>
        {
            root.Tag = "SkillSingleTargetHero";
            root.AddComponent(new CircleCollider2D { Radius = 0.3f });
            root.AddComponent(new SkillSingleTargetHero { TimeLive = 3f, Speed = 4f, direction = Direction.Right });
        }));
    }

    private GameUI BuildHud()
    {
        var go = World.CreateObject("HUD");
        go.AddComponent(new Canvas());
        Label L(string n) => World.CreateObject(n, go.Transform).AddComponent(new Label());
        Image I(string n) => World.CreateObject(n, go.Transform).AddComponent(new Image());
        GameObject Panel(string n)
        {
            // Panels start hidden, so a test that finds one active knows the battle opened it.
            var p = World.CreateObject(n, go.Transform);
            p.SetActive(false);
            return p;
        }

        var lockSprite = Sprite.Whole(new PixelImage(1, 1), name: "lock");
        // The initialiser fills the fields before AddComponent is called, so the HUD is never
        // attached with its references missing. The other builders rely on the same order.
        return go.AddComponent(new GameUI
        {
            GemUseText = L("GemUse"),
            CoinText = L("Coin"),
            GemText = L("Gem"),
            NameText = L("Name"),
            BeanText = L("Bean"),
            LevelText = L("Level"),
            CoinWinText = L("CoinWin"),
            CoinWinBonusText = L("CoinWinBonus"),
            LockSkillSpr = lockSprite,
            Icon = I("Icon"),
            VarnokWinImage = I("WinImage"),
            ContentHP = I("HPBar"),
            ContentKI = I("KIBar"),
            Win = Panel("Win"),
            Lose = Panel("Lose"),
            Reward = Panel("Reward"),
            SkillIconButton = Enumerable.Range(0, 5).Select(i => I("Skill" + i)).ToArray(),
            VarnokWin = [lockSprite],
        });
    }

    private Notification BuildToasts()
    {
        var go = World.CreateObject("Toasts");
        var between = World.CreateObject("Between", go.Transform);
        var below = World.CreateObject("Below", go.Transform);
        // Each label sits on the very object that is hidden here, so showing a toast means
        // activating that object.
        between.SetActive(false);
        below.SetActive(false);
        return go.AddComponent(new Notification
        {
            Betweentext = between.AddComponent(new Label()),
            Belowtext = below.AddComponent(new Label()),
            NotificationBetween = between,
            NotificationBelow = below,
        });
    }

    private ExplosionManager BuildExplosions()
    {
        // Enum.GetNames sorts by value, so a prefab's index equals its enum value as long as
        // Explosion counts up from 0 without gaps. Blasts cuts off the "Fx." prefix to get the
        // kind back, so both places must use the same one.
        var go = World.CreateObject("Explosions");
        return go.AddComponent(new ExplosionManager
        {
            Exploision = Enum.GetNames<Explosion>().Select(n => new Prefab("Fx." + n, _ => { })).ToArray(),
        });
    }

    private BossController BuildBossAim()
    {
        var boss = World.CreateObject("Bosses").AddComponent(new BossController());
        // No waves here: only the aim point is asked of it.
        boss.Enabled = false;
        // Ten units to the right of the hero's start and one above it, so a shot aimed here needs
        // a slight upward slope.
        boss.PossitionBoss = new Vector3(6, 1, 0);
        return boss;
    }

    private ItemManager BuildItemEffects()
    {
        // Only the first four ItemS names get an effect prefab. The pickup prefabs and spawn spots
        // stay unset, which is another reason the manager must not run.
        var items = World.CreateObject("Items").AddComponent(new ItemManager
        {
            ItemEffect = Enum.GetNames<ItemS>().Take(4).Select(n => new Prefab("Effect." + n, _ => { })).ToArray(),
        });
        // The spawner has its own tests; here it would only drop pickups on the hero.
        items.Enabled = false;
        return items;
    }

    private PlayerController BuildController()
    {
        var go = World.CreateObject("Player");
        var create = World.CreateObject("CreatePosition").Transform;
        create.Position = CreateMarker;
        var start = World.CreateObject("StartPosition").Transform;
        start.Position = StartMarker;
        // Kept in a property as well as given to the controller, so tests can see when the effect
        // is switched on.
        UpgradeEffect = World.CreateObject("Upgrade");
        UpgradeEffect.SetActive(false);

        return go.AddComponent(new PlayerController
        {
            CreatePosition = create,
            StartPosition = start,
            InforHero = Heroes,
            Catalog = Catalog,
            Upgrade = UpgradeEffect,
            Heal = new Prefab("Heal", _ => { }),
            VarnokHero = Enumerable.Range(0, Heroes.Hero.Length).Select(HeroTemplate).ToArray(),
        });
    }

    /// <summary>
    /// The id must equal the hero's row index, because the controller receives rows and templates
    /// as two parallel arrays.
    /// </summary>
    public static Prefab HeroTemplate(int id) => new("Hero" + id, root =>
    {
        var world = root.World;
        root.Tag = "Player";
        // Shifted up by half its height, so the object's position is the hero's feet and the body
        // reaches from 0 to 2 above it.
        root.AddComponent(new BoxCollider2D { Size = new Vector2(0.8f, 2f), Offset = new Vector2(0, 1) });
        Transform Marker(int k)
        {
            var m = world.CreateObject("Skill" + k, root.Transform).Transform;
            // Local to the hero, so the marker moves along with it: with the feet at (-4, -1),
            // marker 0 lies at (-3.4, 0).
            m.LocalPosition = SkillMarkers[k];
            return m;
        }
        GameObject Hidden(string name)
        {
            var o = world.CreateObject(name, root.Transform);
            o.SetActive(false);
            return o;
        }

        var animator = root.AddComponent(new Animator());
        // Clip events call the Varnok methods by name. A cast therefore fires 0.1 into its clip,
        // not at the trigger, and a test has to step past that moment before it looks for the
        // skill object.
        animator.Controller = new AnimatorController(new AnimationClip("idle", 1f, loop: true))
            .OnTrigger("skill_0", new AnimationClip("skill_0", 0.3f).Event(ReleaseAt, nameof(Varnok.CastSkill_0)))
            .OnTrigger("skill_1", new AnimationClip("skill_1", 0.4f).Event(ReleaseAt, nameof(Varnok.CastSkill_1)))
            .OnTrigger("skill_2", new AnimationClip("skill_2", BeamClipLength).Event(ReleaseAt, nameof(Varnok.CastSkill_2)).Event(BeamClipLength, nameof(Varnok.CloseAbsoft)))
            .OnTrigger("skill_3", new AnimationClip("skill_3", BeamClipLength).Event(ReleaseAt, nameof(Varnok.CastSkill_3)).Event(BeamClipLength, nameof(Varnok.CloseAbsoft)))
            .OnTrigger("skill_4", new AnimationClip("skill_4", 0.5f).Event(ReleaseAt, nameof(Varnok.CastSkill_4)))
            .OnTrigger("gong", new AnimationClip("gong", 2f));

        // Six markers serve five skills because skill 1 has two, indices 1 and 2; from there on
        // the marker index is one ahead of the skill number, so skill 2 uses marker 3.
        root.AddComponent(new Varnok
        {
            idHero = id,
            Ani = animator,
            PossitionSkill_0 = Marker(0),
            PossitionSkill_1_0 = Marker(1),
            PossitionSkill_1_1 = Marker(2),
            PossitionSkill_2 = Marker(3),
            PossitionSkill_3 = Marker(4),
            PossitionSkill_4 = Marker(5),
            Shield = Hidden("Shield"),
            Absorb = Hidden("Absorb"),
            AttackZento = Hidden("AttackZento"),
            AttackHandleRight = Hidden("HandRight"),
            AttackHandleLeft = Hidden("HandLeft"),
        });
    });
}
