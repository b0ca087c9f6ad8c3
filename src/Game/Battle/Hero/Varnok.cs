/*
 * Runs one hero in battle: walking, skills, regeneration, shield, pickups and hits. CastSkill
 * checks and charges the cost, then fires an animator trigger; the projectile comes from the
 * matching CastSkill_0 to CastSkill_4 method. Two flags tie these together: isSkillDone blocks a
 * new cast until the current one ends, and isRun holds the hero still during skills 2 and 3. HP
 * and KI live in the battle HUD, so damage, costs and regeneration are sent there. Timed work uses
 * reusable routine objects that are replaced when they are not idle.
 */
using System.Numerics;
using Emberfist.Audio;
using Emberfist.Battle.Arena;
using Emberfist.Content;
using Emberfist.Engine;

namespace Emberfist.Battle.Hero;

// The routine objects it keeps are disposed by the routine scheduler and hold no resource.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Routine objects hold no resources.")]
public sealed class Varnok : Component
{
    /// <summary>
    /// While true, boss shots and beams cost no HP. TakeShield and CastUpgradeHero set it, and
    /// ShieldTime clears it.
    /// </summary>
    public bool checkShield;
    public bool isRun = true;
    /// <summary>
    /// Cleared when a cast or an upgrade starts. Skills 0, 1 and 4 set it again in their own firing
    /// code, skills 2 and 3 through CloseAbsoft.
    /// </summary>
    public bool isSkillDone = true;
    public int Power;
    public float Speed;
    /// <summary>
    /// Where the feet are heading. Awake sets it to the spawn position so the hero stands still
    /// until an order comes.
    /// </summary>
    public Vector3 target;
    public RoutineHandle IERegen;
    public RoutineHandle IEShield;
    public int idHero;
    public Animator Ani = null!;
    public Transform PossitionSkill_0 = null!;
    public Transform PossitionSkill_1_0 = null!;
    public Transform PossitionSkill_1_1 = null!;
    public Transform PossitionSkill_2 = null!;
    public Transform PossitionSkill_3 = null!;
    public Transform PossitionSkill_4 = null!;
    public GameObject Shield = null!;
    public GameObject Absorb = null!;
    public GameObject AttackZento = null!;
    public GameObject AttackHandleRight = null!;
    public GameObject AttackHandleLeft = null!;
    /// <summary>
    /// Indexes 0 to 4 match the skill numbers and 5 is the upgrade trigger, so the order matters.
    /// </summary>
    public string[] StrSkill = ["skill_0", "skill_1", "skill_2", "skill_3", "skill_4", "gong", "idle"];

    private static readonly Vector3 OneUp = new(0, 1, 0);

    private static PlayerController Controller => PlayerController.instance!;
    private static IBattleHud Ui => InstanceSlot.Offering<IBattleHud>()!;
    /// <summary>
    /// Looked up by idHero on each use, whereas Power and Speed are copied once in Init.
    /// </summary>
    private HeroInfor Row => Controller.InforHero.Hero[idHero];

    protected override void Awake() => target = Transform.Position;

    protected override void Start()
    {
        Init();
        IERegen = StartRoutine(Regen());
    }

    protected override void Update()
    {
        if (!isRun) return;
        // Speed is the largest step per update, with no frame time applied.
        Transform.Position = Transform.MoveTowards(Transform.Position, target, Speed);
        Controller.PossitionHero(Transform.Position);
    }

    protected override void OnDestroy() => StopRoutine(IERegen);

    public void Init()
    {
        var row = Row;
        Power = row.Power;
        Speed = row.Speed;
        var ui = Ui;
        ui.RegisterName(row.NameHero);
        ui.RegisterIcon(Controller.Catalog.Sprite(row.Icon));
        ui.RegisterHP(row.HP);
        ui.RegisterKI(row.KI);
        ui.RegisterSkill(idHero);
    }

    /// <summary>
    /// Waits a second, regenerates, then starts the next regeneration routine and ends. Two routine objects take
    /// turns at it, so a battle-long chain of restarts allocates nothing.
    /// </summary>
    public IEnumerator<Wait> Regen()
    {
        _regenTurn ^= 1;
        // The running turn calls Regen from inside its own Step, before it has ended, so it cannot
        // be restarted there. Flipping the index picks the other object, and a new one is made
        // only if that is missing or still busy.
        if (_regenTurns[_regenTurn] is not { Idle: true }) _regenTurns[_regenTurn] = new RegenTurn(this);
        return _regenTurns[_regenTurn]!.Begin();
    }

    private readonly RegenTurn?[] _regenTurns = new RegenTurn?[2];
    private int _regenTurn;

    private sealed class RegenTurn(Varnok hero) : ReusableRoutine
    {
        public ReusableRoutine Begin() => Restart();

        protected override Wait? Step(int step)
        {
            if (step == 0) return Wait.Seconds(1f);
            Ui.Regen();
            // Stores the newest handle, so OnDestroy stops the turn that is now waiting.
            hero.IERegen = hero.StartRoutine(hero.Regen());
            return null;
        }
    }

    public void Move(Vector3 possition) => target = possition;

    public void CastSkill(int idskill, int ManaLive)
    {
        var cost = ManaCost(idskill);
        // KI must exceed the cost: with 20 KI left, a skill costing 20 is refused.
        if (!isSkillDone || cost >= ManaLive) return;

        isSkillDone = false;
        Ui.UpdateKI(cost);
        switch (idskill)
        {
            case 0:
            case 1:
                ShowHands(true);
                break;
            case 2:
            case 3:
                OpenAbsoft();
                break;
            case 4:
                Absorb.SetActive(true);
                ShowHands(true);
                break;
        }
        Ani.SetTrigger(StrSkill[idskill]);
    }

    /// <summary>
    /// A share of the hero's full KI in whole numbers. With 300 KI and idHero 0, skill 0 costs 300
    /// / 15 = 20 and skill 4 costs 300 / 11 = 27. A higher idHero makes the share smaller.
    /// </summary>
    public int ManaCost(int idskill) => Row.KI / (15 + idHero - idskill);

    /// <summary>
    /// Roots the hero for skills 2 and 3. The firing methods switch off AttackZento only;
    /// CloseAbsoft lets the hero walk and cast again.
    /// </summary>
    public void OpenAbsoft()
    {
        isRun = false;
        Absorb.SetActive(true);
        AttackZento.SetActive(true);
    }

    public void CastSkill_0()
    {
        Sound(AudioSound.BasicSkill);
        isSkillDone = true;
        Spawn<SkillSingleHero>(0, PossitionSkill_0).Damage = Power / 10;
        ShowHands(false);
    }

    public void CastSkill_1() => StartRoutine(Skill_1_Attack());

    public void CastSkill_2()
    {
        Sound(AudioSound.FlashSkill);
        // Power / 10 is whole-number division and the sum is cut down afterwards: Power 1255 gives
        // 50.2 + 125, so 175. Skills 3 and 4 differ in the factor, giving 200 and 225.
        Spawn<SkillLaser>(2, PossitionSkill_2).Damage = (int)(Power * 0.04 + Power / 10);
        AttackZento.SetActive(false);
    }

    public void CastSkill_3()
    {
        Sound(AudioSound.ZentorivaSkill);
        Spawn<SkillTargetHero>(3, PossitionSkill_3).Damage = (int)(Power * 0.06 + Power / 10);
        AttackZento.SetActive(false);
    }

    public void CastSkill_4()
    {
        Sound(AudioSound.LumbraSkill);
        Spawn<SkillSingleTargetHero>(4, PossitionSkill_4).Damage = (int)(Power * 0.08 + Power / 10);
        ShowHands(false);
        Absorb.SetActive(false);
        isSkillDone = true;
    }

    /// <summary>Two half-strength shots 0.15 s apart; one routine object serves every cast.</summary>
    public IEnumerator<Wait> Skill_1_Attack()
    {
        if (_twoShots is not { Idle: true }) _twoShots = new TwoShots(this);
        return _twoShots.Begin();
    }

    private TwoShots? _twoShots;

    private sealed class TwoShots(Varnok hero) : ReusableRoutine
    {
        private int _damage;

        public ReusableRoutine Begin() => Restart();

        protected override Wait? Step(int step)
        {
            if (step == 0)
            {
                // Worked out once so both shots hit equally hard even if Power changes between
                // them. Power 1255 gives (25.1 + 125) * 0.5, so 75 each.
                _damage = (int)((hero.Power * 0.02 + hero.Power / 10) * 0.5);
                Sound(AudioSound.BasicSkill);
                hero.Spawn<SkillSingleHero>(1, hero.PossitionSkill_1_0).Damage = _damage;
                hero.AttackHandleLeft.SetActive(false);
                return Wait.Seconds(0.15f);
            }
            Sound(AudioSound.BasicSkill);
            hero.Spawn<SkillSingleHero>(1, hero.PossitionSkill_1_1).Damage = _damage;
            hero.AttackHandleRight.SetActive(false);
            // Set after the second shot, so no new cast can start between the two.
            hero.isSkillDone = true;
            return null;
        }
    }

    public void CloseAbsoft()
    {
        isRun = true;
        isSkillDone = true;
        Absorb.SetActive(false);
    }

    public void CastUpgradeHero()
    {
        // An earlier shield running out must not open a gap in the immunity before this hero is replaced.
        StopRoutine(IEShield);
        checkShield = true;
        isSkillDone = false;
        Absorb.SetActive(true);
        Ani.SetTrigger(StrSkill[5]);
        // After 1.5 seconds the controller destroys this hero and spawns the next one.
        StartRoutine(UpgradeHero());
    }

    public IEnumerator<Wait> UpgradeHero()
    {
        yield return Wait.Seconds(1.5f);
        Controller.UpgradeHero();
    }

    public void TakeShield(int time)
    {
        if (checkShield)
        {
            // Ends the old countdown, which would otherwise drop the shield early. The new time
            // replaces what was left: 10 seconds taken with 3 remaining gives 10, not 13.
            StopRoutine(IEShield);
        }
        else
        {
            checkShield = true;
            Shield.SetActive(true);
        }
        IEShield = StartRoutine(StartShield(time));
    }

    /// <summary>Keeps the shield up for <paramref name="time"/> seconds; one routine object serves every pickup.</summary>
    public IEnumerator<Wait> StartShield(int time)
    {
        if (_shieldTime is not { Idle: true }) _shieldTime = new ShieldTime(this);
        return _shieldTime.For(time);
    }

    private ShieldTime? _shieldTime;

    private sealed class ShieldTime(Varnok hero) : ReusableRoutine
    {
        private int _time;

        public ReusableRoutine For(int time)
        {
            var routine = Restart();
            // Step reads this when the routine first runs, so it must be set before the routine is
            // handed back.
            _time = time;
            return routine;
        }

        protected override Wait? Step(int step)
        {
            if (step == 0) return Wait.Seconds(_time);
            hero.checkShield = false;
            hero.Shield.SetActive(false);
            return null;
        }
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var thing = other.GameObject;
        var heroPoint = Transform.Position + OneUp;
        // Pickups come first and return, so they work whether or not the shield is up.
        switch (thing.Tag)
        {
            case "HP":
                Collect(thing, ItemS.HP, heroPoint);
                Ui.EatBeanHP();
                Sound(AudioSound.ItemPickUp);
                return;
            case "KI":
                Collect(thing, ItemS.KI, heroPoint);
                Ui.EatBeanKI();
                Sound(AudioSound.ItemPickUp);
                return;
            case "HP&KI":
                Collect(thing, ItemS.HPKI, heroPoint);
                Ui.EatBeanHPandKI();
                Sound(AudioSound.ItemPickUp);
                return;
            case "Coin":
                Collect(thing, ItemS.Coin, heroPoint);
                Ui.TakeCoin();
                FightFeel.Of(World)?.CoinTaken(heroPoint);
                Sound(AudioSound.CoinPickUp);
                return;
            case "Shield":
                Destroy(thing);
                Sound(AudioSound.ItemPickUp);
                TakeShield(10);
                return;
        }

        var explosions = ExplosionManager.instance!;
        // Shielded hits still show an explosion but never reach UpdateHP. Shots are destroyed,
        // while a laser stays in place.
        if (checkShield)
        {
            switch (thing.Tag)
            {
                case "SkillSingleBoss":
                case "SkillTargetBoss":
                    explosions.RegisterExplosionHero(Explosion.SkillSingle, thing.Transform.Position);
                    Destroy(thing);
                    break;
                case "SkillLaserBoss":
                    explosions.RegisterExplosionHero(Explosion.SkillTarget, heroPoint);
                    break;
            }
            return;
        }

        switch (thing.Tag)
        {
            case "SkillSingleBoss":
                var shot = thing.GetComponentInParent<SkillSingleBoss>()!.Damage;
                Ui.UpdateHP(shot);
                explosions.RegisterExplosionHero(Explosion.SkillSingle, thing.Transform.Position);
                // The effect point lies half a unit left of the shot, and a shot counts as big
                // when its world scale exceeds 1.2 across.
                FightFeel.Of(World)?.HeroHit(this, thing.Tag, shot, thing.Transform.Position - new Vector3(0.5f, 0f, 0f), thing.Transform.LossyScale.X > 1.2f);
                Destroy(thing);
                break;
            case "SkillLaserBoss":
                var beam = thing.GetComponentInParent<SkillLaserBoss>()!.Damage;
                Ui.UpdateHP(beam);
                explosions.RegisterExplosionHero(Explosion.SkillTarget, heroPoint);
                FightFeel.Of(World)?.HeroHit(this, thing.Tag, beam, heroPoint, bigShot: false);
                break;
        }
    }

    private T Spawn<T>(int skill, Transform at) where T : Component
    {
        // The hero's table row names the template for this skill slot. That template must carry a
        // T, because callers set Damage on the result straight away.
        var template = Controller.Catalog.Template(Row.inforSkill[skill].Skill);
        return Instantiate(template, at.Position).GetComponent<T>()!;
    }

    private void Collect(GameObject pickup, ItemS kind, Vector3 heroPoint)
    {
        Destroy(pickup);
        // The effect is picked by the number of the ItemS value, so ItemEffect needs an entry for
        // each kind passed here.
        Instantiate(ItemManager.instance!.ItemEffect[(int)kind], heroPoint);
    }

    private void ShowHands(bool show)
    {
        AttackHandleRight.SetActive(show);
        AttackHandleLeft.SetActive(show);
    }

    private static void Sound(AudioSound sound) => AudioManager.instance!.PlaySound(sound);
}
