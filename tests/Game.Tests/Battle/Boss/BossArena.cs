using System.Numerics;
using Emberfist.Ads;
using Emberfist.Battle.Arena;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hero;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using BossFighter = Emberfist.Battle.Boss.Boss;

namespace Emberfist.Tests.Battle.Boss;

/// <summary>Random numbers a test scripts in advance, kept inside the asked range; the range start once the script runs out.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    /// <summary>
    /// One queue serves every whole-number draw in the world, so the entries must stand in the
    /// order in which the code asks: for a boss the station first, then the skill.
    /// </summary>
    public Queue<int> Ints { get; } = new();

    public int Range(int minInclusive, int maxExclusive)
    {
        // An empty range returns its start without using up an entry. Otherwise the entry is
        // clamped: a scripted 2 for the range 0 to 2, end excluded, gives 1.
        if (maxExclusive <= minInclusive || Ints.Count == 0) return minInclusive;
        return Math.Clamp(Ints.Dequeue(), minInclusive, maxExclusive - 1);
    }

    /// <summary>
    /// Fractional draws leave the queue untouched, so they cannot shift the scripted picks.
    /// </summary>
    public float Range(float min, float max) => min;

    public float Value => 0f;
}

/// <summary>An ad service whose readiness the test switches; it counts the readiness tests and keeps the close callbacks.</summary>
internal sealed class FakeAds : IAdService
{
    /// <summary>Becomes the ad service of the current world.</summary>
    public FakeAds() => World.CurrentOrThrow.Services.Set<IAdService>(this);

    public bool Ready { get; set; }
    public bool Throws { get; set; }
    public int Asks { get; private set; }
    public List<Action<string>> Shown { get; } = new();

    public void Initialize() { }
    public bool ConsentWasSet() => true;
    public void SetConsent(bool personalized) { }

    public bool IsInterstitialAvailable()
    {
        // Counted before the throw, so a failing request shows up in Asks as well.
        Asks++;
        if (Throws) throw new InvalidOperationException("ad network down");
        return Ready;
    }

    /// <summary>
    /// The callback is stored and not run; the test decides when the advert closes by calling it.
    /// </summary>
    public void ShowInterstitial(Action<string> closed) => Shown.Add(closed);
    public bool IsRewardedVideoAvailable() => false;
    public void ShowRewardedVideo(Action<bool> finished) { }

}

/// <summary>
/// A battle's boss side in a bare world: director, explosion manager, one boss template, three skill templates.
/// Bosses spawn with their feet at (5, 0, 0), one unit under the spawn marker; effects are named after their kind.
/// </summary>
internal sealed class BossArena : GameTestWorld
{
    public static readonly Vector3 SpawnMarker = new(5, 1, 0);
    public static readonly Vector3 BossFeet = new(5, 0, 0);
    /// <summary>
    /// The muzzles and the damage point are local to the boss's root, which is at its feet; add the
    /// boss's position to get the place in the world.
    /// </summary>
    public static readonly Vector3 Muzzle00 = new(-1, 1, 0);
    public static readonly Vector3 Muzzle01 = new(-1, 0.5f, 0);
    public static readonly Vector3 Muzzle1 = new(-1, 1.25f, 0);
    public static readonly Vector3 DamagePoint = new(0, 2.5f, 0);

    /// <param name="watchVictory">Record the victory instead of calling the battle HUD.</param>
    public BossArena(InforBossLevel[] levels, BossInfor? kind = null, Vector3[]? stations = null, bool watchVictory = true)
        : this(new ScriptedRandom(), levels, kind, stations, watchVictory)
    {
    }

    /// <summary>
    /// The base constructor and the Random property need the same instance. Creating it in the
    /// public constructor and passing it through here makes that possible, since a base call cannot
    /// read the new object's own members.
    /// </summary>
    private BossArena(ScriptedRandom random, InforBossLevel[] levels, BossInfor? kind, Vector3[]? stations, bool watchVictory)
        : base(random: random)
    {
        Random = random;
        AddAudioManager();

        // The default kind stands still and has 100-second timers, so short tests see no walking
        // and no skill unless they pass their own row.
        KindRow = kind ?? Kind(speed: 0f, timeMove: 100f, timeSkill: 100f, skills: 3);
        Catalog.AddTemplate("Shot0", ShotTemplate("Shot0"));
        Catalog.AddTemplate("Shot1", ShotTemplate("Shot1"));
        Catalog.AddTemplate("Beam", BeamTemplate("Beam", timeCollider: 0.25f, timeLive: 1f));

        // One empty prefab per Explosion value, in the order of the enum, each named after its
        // value; Effects relies on that name to find what was spawned.
        var explosions = World.CreateObject("Explosions");
        Explosions = explosions.AddComponent(new ExplosionManager
        {
            Exploision = Enum.GetNames<Explosion>().Select(n => new Prefab(n, _ => { })).ToArray(),
        });

        var director = World.CreateObject("Director");
        Director = director.AddComponent(new BossController());
        Director.CreatePossision = Marker("Spawn", SpawnMarker);
        // Without stations the spawn marker is the single station, so a boss's target is the spot
        // where it enters.
        Director.Possition = (stations ?? [SpawnMarker]).Select((p, i) => Marker("Station" + i, p)).ToArray();
        // One template and one kind row, both at index 0, to match the IdBoss = 0 that Wave gives
        // each boss.
        Director.Boss = [BossTemplate(idBoss: 0)];
        // The text sits on a child of the number's root, which is why tests read it through
        // GetChild(0).
        Director.DamageTakeText = new Prefab("DamageTakeText", root =>
            root.World.CreateObject("Label", root.Transform).AddComponent(new WorldText()));
        Director.InforLeveBoss = new InformationBossLevel { BossLevel = levels };
        Director.InforBoss = new InformationBoss { Boss = [KindRow] };
        Director.Catalog = Catalog;
        // Time and scale are read at the moment of the call, so a test can tell whether the battle
        // was already frozen when the panel opened. With watchVictory false the director keeps its
        // own ShowVictory.
        if (watchVictory) Director.ShowVictory = () => Victories.Add((World.Time.Time, World.Time.TimeScale));
    }

    public ScriptedRandom Random { get; }
    public ContentCatalog Catalog { get; } = new();
    public BossInfor KindRow { get; }
    public BossController Director { get; }
    public ExplosionManager Explosions { get; }

    /// <summary>Game time and time scale at each call of the victory panel.</summary>
    public List<(double Time, float TimeScale)> Victories { get; } = new();

    /// <summary>
    /// A killed boss remains a child of the director until the frame ends, so those being destroyed
    /// are filtered out; without that, a boss and its successor would both be listed right after a
    /// kill.
    /// </summary>
    public List<BossFighter> LiveBosses =>
        Director.Transform.Children.Select(t => t.GameObject)
            .Where(g => !g.IsDestroying && !g.IsDestroyed)
            .Select(g => g.GetComponent<BossFighter>()!)
            .ToList();

    /// <summary>
    /// Fails the test unless exactly one boss is alive, so reading it is also a check.
    /// </summary>
    public BossFighter OnlyBoss => Assert.Single(LiveBosses);

    /// <summary>
    /// Deals exactly the hit points left. HPLive is still 0 until the boss's first frame, so step
    /// the arena twice after building it before calling this.
    /// </summary>
    public static void Kill(BossFighter boss) => boss.ShowDamageTake(boss.HPLive);

    public List<GameObject> Effects(Explosion kind) =>
        Explosions.Transform.Children.Select(t => t.GameObject).Where(g => g.Name == kind.ToString()).ToList();

    /// <summary>
    /// Looks at root objects and the components on the roots themselves; something parented to
    /// another object is not found.
    /// </summary>
    public List<T> Spawned<T>() where T : Component =>
        World.Roots.Select(r => r.GetComponent<T>()).OfType<T>().Where(c => c.IsAlive).ToList();

    /// <summary>A hero controller that never wakes, only there to tell the beams where the hero stands.</summary>
    public PlayerController SetHero(Vector3 centre)
    {
        // The hero before goes first, so this one takes the slot.
        if (PlayerController.instance is { } before) World.Destroy(before.GameObject);
        // The object is made inactive before the component is added, so the controller does not
        // wake. It therefore has to be given the instance slot by hand below.
        var go = World.CreateObject("Hero");
        go.SetActive(false);
        var hero = go.AddComponent(new PlayerController());
        hero.PossitionVarnokLive = centre;
        InstanceSlot.Claim(hero);
        return hero;
    }

    /// <summary>A hero projectile with a small trigger box, tagged as the boss expects.</summary>
    public GameObject HeroProjectile(string tag, Component projectile, Vector3 at)
    {
        var go = World.CreateObject(tag);
        go.Tag = tag;
        go.Transform.Position = at;
        var box = go.AddComponent(new BoxCollider2D { Size = new Vector2(0.4f, 0.4f) });
        // The laser holds a reference to its own collider, so it is set before the component joins
        // the object.
        if (projectile is SkillLaser laser) laser.boxCollider = box;
        go.AddComponent(projectile);
        return go;
    }

    /// <summary>
    /// Takes the first templates in a fixed order, so 1 gives Shot0, 2 adds Shot1 and 3 adds Beam.
    /// The index in this row is also the number in the animator trigger, Skill_0 to Skill_2.
    /// </summary>
    public static BossInfor Kind(float speed, float timeMove, float timeSkill, int skills) => new()
    {
        NameBoss = "Test",
        SpeedMove = speed,
        TimeMove = timeMove,
        TimeSkill = timeSkill,
        Skill = new[] { "Shot0", "Shot1", "Beam" }.Take(skills).ToArray(),
    };

    public static InforBossLevel Level(params DetailWave[] waves) =>
        new() { NumberWawe = waves.Select(w => new InforWave { Wave = w }).ToArray() };

    /// <summary>A wave of bosses with the given hit points; each one's power is its hit points plus 1.</summary>
    public static DetailWave Wave(StypeBoss type, params int[] hitPoints) => new()
    {
        stypeboss = type,
        BossWave = hitPoints.Select(hp => new InforBossWave { IdBoss = 0, HeardPoint = hp, Power = hp + 1 }).ToArray(),
    };

    /// <summary>
    /// By default a shot stays where it is spawned and lives 100 seconds, so it is still there when
    /// a test looks for it.
    /// </summary>
    public static Prefab ShotTemplate(string name, float speed = 0f, float timeLive = 100f, Direction direction = Direction.Left) =>
        new(name, root =>
        {
            root.Tag = "SkillSingleBoss";
            root.AddComponent(new BoxCollider2D { Size = new Vector2(0.3f, 0.3f) });
            root.AddComponent(new SkillSingleBoss { Speed = speed, TimeLive = timeLive, direction = direction });
        });

    public static Prefab BeamTemplate(string name, float timeCollider, float timeLive) =>
        new(name, root =>
        {
            root.Tag = "SkillLaserBoss";
            // Six wide and shifted by -3, the box runs from -6 to 0, to the left of the beam's
            // origin. It starts disabled.
            var box = root.AddComponent(new BoxCollider2D { Size = new Vector2(6f, 0.3f), Offset = new Vector2(-3f, 0f) });
            box.Enabled = false;
            root.AddComponent(new SkillLaserBoss { TimeCollider = timeCollider, TimeLive = timeLive, boxCollider = box });
        });

    /// <summary>Clip names played since the last call, music and sounds alike.</summary>
    public List<string> TakePlayed()
    {
        // Copied before the clear, because the list that is returned must not be the one being
        // emptied. Calling this just before an action drops earlier sounds from the next check.
        var played = Audio.Played.ToList();
        Audio.Played.Clear();
        return played;
    }


    private Transform Marker(string name, Vector3 at)
    {
        var t = World.CreateObject(name).Transform;
        t.Position = at;
        return t;
    }

    /// <summary>
    /// Builds the boss around its feet, with the children at local offsets, so the positions tests
    /// expect are the boss's position plus the constants above.
    /// </summary>
    private static Prefab BossTemplate(int idBoss) => new("Boss", root =>
    {
        var world = root.World;
        GameObject Child(string name, Vector3 local)
        {
            var go = world.CreateObject(name, root.Transform);
            go.Transform.LocalPosition = local;
            return go;
        }

        var idle = new AnimationClip("Idle", 1f, loop: true);
        // The first two skill clips hold for 10 seconds, so a started skill stays visible as the
        // current state. The third is short and drives the boss by events: CastSkill3 after 0.1 s,
        // or 6 steps, and SkillDone after 0.5 s, or 30 steps.
        var controller = new AnimatorController(idle)
            .OnTrigger("Skill_0", new AnimationClip("Skill_0", 10f) { Hold = true })
            .OnTrigger("Skill_1", new AnimationClip("Skill_1", 10f) { Hold = true })
            .OnTrigger("Skill_2", new AnimationClip("Skill_2", 0.5f).Event(0.1f, "CastSkill3").Event(0.5f, "SkillDone"));

        var left = Child("AttackHandleLeft", new Vector3(-0.5f, 1, 0));
        var right = Child("AttackHandleRight", new Vector3(0.5f, 1, 0));
        // Both handles start switched off, so finding them active later shows that a skill turned
        // them on.
        left.SetActive(false);
        right.SetActive(false);
        // Covers x from -0.5 to 0.5 and y from 0 to 2 above the feet, so a projectile one unit
        // above the feet hits the middle.
        root.AddComponent(new BoxCollider2D { Size = new Vector2(1f, 2f), Offset = new Vector2(0f, 1f) });
        root.AddComponent(new BossFighter
        {
            idBoss = idBoss,
            Ani = root.AddComponent(new Animator { Controller = controller }),
            ContentHP = Child("HPBar", new Vector3(0, 2.2f, 0)).AddComponent(new SpriteRenderer()),
            PossitionDamageTake = Child("DamagePoint", DamagePoint).Transform,
            PossitionSkill_0_0 = Child("Muzzle00", Muzzle00).Transform,
            PossitionSkill_0_1 = Child("Muzzle01", Muzzle01).Transform,
            PossitionSkill_1 = Child("Muzzle1", Muzzle1).Transform,
            AttackHandleLeft = left,
            AttackHandleRight = right,
        });
    });
}
