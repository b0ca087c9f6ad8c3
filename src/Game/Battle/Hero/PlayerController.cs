/*
 * Owns the hero in play: spawns it, passes move and skill orders to it, and handles its upgrade,
 * death and revival. OrderHeroActive is a place in the list of unlocked heroes, not a hero id.
 * Orders pass only while isLive is true; an upgrade or a death clears it, and UpgradeHero or
 * UseImmortal sets it again. An upgrade runs from RegisterUpgradeHero through the hero's own 1.5
 * second routine and back to UpgradeHero. Hero transforms sit at the feet, while
 * PossitionVarnokLive is one unit higher.
 */
using System.Numerics;
using Emberfist.Audio;
using Emberfist.Battle.Arena;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Battle.Hero;

public sealed class PlayerController : Component, IHeroAim
{
    public static PlayerController? instance => InstanceSlot.Of<PlayerController>();

    public int OrderHeroActive;
    public bool OrvathUpgrade;
    public GameObject? VarnokLive;
    public Vector3 PossitionVarnokLive;
    public Varnok? varnok;
    public bool isLive = true;
    public Transform StartPosition = null!;
    public Transform CreatePosition = null!;
    public InformationHero InforHero = null!;
    public GameObject Upgrade = null!;
    public Prefab Heal = null!;
    public Prefab[] VarnokHero = [];

    /// <summary>Where the skill templates and icons named by the hero table are found.</summary>
    public ContentCatalog Catalog { get; set; } = null!;

    private static readonly Vector3 OneUp = new(0, 1, 0);

    private static string NoHigherHero => Tr.Get("hud.no_higher_hero");

    protected override void Awake() => InstanceSlot.Claim(this);

    protected override void Start() => InitCreateVarnok();

    public void InitCreateVarnok()
    {
        InitOrderActive();
        SpawnHero(CreatePosition.Position - OneUp);
        // Must follow SpawnHero, since the order goes to the varnok stored there.
        ControlMovement(StartPosition.Position - OneUp);
    }

    /// <summary>
    /// Turns the active hero's id into its place in the unlocked list. If the id is not found,
    /// OrderHeroActive keeps its value.
    /// </summary>
    public void InitOrderActive()
    {
        var active = GameManager.HeroActive;
        for (var order = 0; order < GameManager.NumberHeroUnlock; order++)
        {
            if (GameManager.GetHeroUnlock(order) == active)
            {
                OrderHeroActive = order;
                return;
            }
        }
    }

    public void ControlMovement(Vector3 target)
    {
        if (isLive) varnok?.Move(target);
    }

    public void CastSkill(int skill, int ManaLive)
    {
        if (isLive) varnok?.CastSkill(skill, ManaLive);
    }

    public void PossitionHero(Vector3 target) => PossitionVarnokLive = target + OneUp;

    public Vector3 GetPossitionHero() => PossitionVarnokLive;

    public void RegisterUpgradeHero()
    {
        // With three heroes unlocked, order 1 may rise because 1 < 2, while order 2 is the last
        // and gets the notice.
        if (!OrvathUpgrade && OrderHeroActive < GameManager.NumberHeroUnlock - 1 && isLive && varnok != null)
        {
            // Move and skill orders are ignored from here until UpgradeHero runs.
            isLive = false;
            OrvathUpgrade = true;
            varnok.CastUpgradeHero();
            Upgrade.Transform.Position = PossitionVarnokLive;
            Upgrade.SetActive(true);
            AudioManager.instance!.PlaySound(AudioSound.UpgradeHero);
            return;
        }
        Notification.instance!.Between(NoHigherHero);
    }

    public void UpgradeHero()
    {
        OrvathUpgrade = false;
        isLive = true;
        Destroy(VarnokLive!);
        Upgrade.SetActive(false);
        var p = PossitionVarnokLive;
        OrderHeroActive += 1;
        // The saved point is one unit above the feet, so it is lowered again to put the new hero
        // where the old one stood.
        SpawnHero(p - OneUp);
        varnok!.TakeShield(5);
    }

    public void VarnokDie()
    {
        // The HUD calls again on every hit that leaves HP at or below 0; only the hero in play can die, once.
        if (VarnokLive is not { IsDestroying: false, IsDestroyed: false }) return;

        isLive = false;
        ExplosionManager.instance!.RegisterExplosion(Explosion.Die, PossitionVarnokLive + OneUp);
        FightFeel.Of(World)?.HeroDown(varnok, PossitionVarnokLive);
        Destroy(VarnokLive);
        AudioManager.instance!.PlaySound(AudioSound.Die);
        StartRoutine(WaitRequest());
    }

    public IEnumerator<Wait> WaitRequest()
    {
        yield return Wait.Seconds(1.5f);
        // The game runs on for 1.5 seconds after the death before it freezes; UseImmortal sets the
        // scale back to 1.
        Time.TimeScale = 0f;
        InstanceSlot.Offering<IBattleHud>()!.GameOver();
    }

    public void UseImmortal()
    {
        Time.TimeScale = 1f;
        SpawnHero(CreatePosition.Position - OneUp);
        varnok!.TakeShield(5);
        // Has to come before ControlMovement, which drops orders while isLive is false.
        isLive = true;
        ControlMovement(StartPosition.Position - OneUp);
    }

    public void UseBean()
    {
        AudioManager.instance!.PlaySound(AudioSound.ItemPickUp);
        Instantiate(Heal, PossitionVarnokLive);
    }

    private void SpawnHero(Vector3 feet)
    {
        // Two lookups: the order gives a hero id, and the id picks the prefab.
        VarnokLive = Instantiate(VarnokHero[GameManager.GetHeroUnlock(OrderHeroActive)], feet, 0f, Transform);
        varnok = VarnokLive.GetComponent<Varnok>();
    }
}
