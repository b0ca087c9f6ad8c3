/*
 * Runs one boss through its fight: walking between stations, casting skills, taking hits and
 * dying. Start reads its data row through Init and starts two loops: RandomMovement picks the
 * target that Update walks to, and SpanSkill triggers a skill animation. The clip events set up in
 * BattleTemplates call back into the cast methods, which fire projectiles and lead to isSkillDone
 * being set again. Hits run from OnTriggerEnter through Hit to ShowDamageTake, which lowers
 * HPLive, moves the bar and, at zero, reports the death to BossController and destroys the boss.
 */
using System.Numerics;
using Emberfist.Audio;
using Emberfist.Battle.Arena;
using Emberfist.Engine;
using Emberfist.Kit;

namespace Emberfist.Battle.Boss;

// The routine objects it keeps are disposed by the routine scheduler and hold no resource.
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Routine objects hold no resources.")]
public sealed class Boss : Component
{
    public int HPLive;
    public float TimeMove;
    public float TimeSkill;
    public float SpeedMove;
    /// <summary>
    /// True while a run-down of the bar is under way, which tells RunDownHP whether IEDownHP has to
    /// be stopped first.
    /// </summary>
    public bool CheckIEDownHP;
    public bool isLive = true;
    /// <summary>
    /// Cleared only for the laser, which holds the boss in place until SkillDone.
    /// </summary>
    public bool isRun = true;
    /// <summary>
    /// Lets one skill run at a time: SpanSkill clears it, and the end of each skill sets it again.
    /// </summary>
    public bool isSkillDone = true;
    public string[] StrSkill = ["Skill_0", "Skill_1", "Skill_2"];
    public Vector3 target;
    public RoutineHandle IEDownHP;
    public int idBoss;
    public Animator Ani = null!;

    /// <summary>The boss's own HP bar, drawn above it in the world; its fill amount is the bar.</summary>
    public SpriteRenderer ContentHP = null!;

    public Transform PossitionDamageTake = null!;
    public Transform PossitionSkill_0_0 = null!;
    public Transform PossitionSkill_0_1 = null!;
    public Transform PossitionSkill_1 = null!;
    public GameObject AttackHandleLeft = null!;
    public GameObject AttackHandleRight = null!;
    /// <summary>
    /// Full health, needed above 0 before Start runs: Init copies it to HPLive and the bar divides
    /// by it.
    /// </summary>
    public int HP;
    /// <summary>
    /// Base for the damage of each skill, with fractions cut off: a Power of 50 gives 2 per bolt
    /// (50 / 20), 6 for the big shot (6.5) and 7 for the laser (7.5).
    /// </summary>
    public int Power;

    private static readonly Vector3 BodyCentre = new(0, 1, 0);
    /// <summary>
    /// Half a unit towards the hero, so a beam's explosion appears on the boss's near side.
    /// </summary>
    private static readonly Vector3 BeamImpact = new(-0.5f, 1, 0);

    private static BossController Director => BossController.instance!;

    private string[] SkillNames => Director.InforBoss.Boss[idBoss].Skill;

    protected override void Start()
    {
        // Comes first because both loops wait on times that Init loads.
        Init();
        StartRoutine(RandomMovement());
        StartRoutine(SpanSkill());
    }

    protected override void Update()
    {
        if (!isLive) return;
        var position = Transform.Position;
        if (Vector3.Distance(position, target) > 0.05f && isRun)
        {
            // A per-frame step, so a paused battle still lets the boss finish its walk.
            Transform.Position = Transform.MoveTowards(position, target, SpeedMove);
            Director.SetPossitionBoss(Transform.Position);
        }
    }

    public void Init()
    {
        var kind = Director.InforBoss.Boss[idBoss];
        TimeSkill = kind.TimeSkill;
        TimeMove = kind.TimeMove;
        SpeedMove = kind.SpeedMove;
        HPLive = HP;
        ContentHP.FillAmount = (float)HP / HP;
        target = PickStation();
    }

    public IEnumerator<Wait> RandomMovement()
    {
        while (isLive)
        {
            // Waits before choosing, so the station picked by Init holds for the first TimeMove
            // seconds. A target chosen during a laser is walked to afterwards.
            yield return Wait.Seconds(TimeMove);
            target = PickStation();
        }
    }

    public IEnumerator<Wait> SpanSkill()
    {
        while (isLive)
        {
            yield return Wait.Seconds(TimeSkill);
            // A turn that falls into a running skill is dropped, not queued: with a TimeSkill of 1
            // s, a laser of 1.7 s skips one turn and the next cast comes after 2 s.
            if (!isSkillDone) continue;
            isSkillDone = false;
            // Counts the skills in the data row but indexes StrSkill, so a row can have three at
            // most.
            var a = Dice.Of(World).Range(0, SkillNames.Length);
            Ani.SetTrigger(StrSkill[a]);
            // The laser is fired standing; SkillDone lets the boss walk again.
            if (a == 2) isRun = false;
            AttackHandleLeft.SetActive(true);
            AttackHandleRight.SetActive(true);
        }
    }

    public void CastSkill_1() => StartRoutine(Skill_1_Attack());

    /// <summary>Two bolts 0.2 s apart; one routine object serves every cast of a battle.</summary>
    public IEnumerator<Wait> Skill_1_Attack()
    {
        // Reuses the object only when it is idle. If a cast is still between its bolts, a new
        // object takes over and the old one keeps its second bolt.
        if (_twoBolts is not { Idle: true }) _twoBolts = new TwoBolts(this);
        return _twoBolts.Begin();
    }

    private TwoBolts? _twoBolts;

    private sealed class TwoBolts(Boss boss) : ReusableRoutine
    {
        public ReusableRoutine Begin() => Restart();

        protected override Wait? Step(int step)
        {
            switch (step)
            {
                case 0:
                    PlaySound(AudioSound.BasicSkill);
                    boss.Fire<SkillSingleBoss>(0, boss.PossitionSkill_0_0).Damage = boss.Power / 20;
                    boss.AttackHandleRight.SetActive(false);
                    return Wait.Seconds(0.2f);
                default:
                    PlaySound(AudioSound.BasicSkill);
                    boss.Fire<SkillSingleBoss>(0, boss.PossitionSkill_0_1).Damage = boss.Power / 20;
                    boss.AttackHandleLeft.SetActive(false);
                    // Released with the second bolt, so the pair counts as one skill.
                    boss.isSkillDone = true;
                    return null;
            }
        }
    }

    public void CastSkill_2()
    {
        PlaySound(AudioSound.BasicSkill);
        Fire<SkillSingleBoss>(1, PossitionSkill_1).Damage = (int)(Power * 1.3 / 10);
        AttackHandleRight.SetActive(false);
        AttackHandleLeft.SetActive(false);
        isSkillDone = true;
    }

    public void CastSkill3()
    {
        // Leaves isSkillDone false and the windup pictures on: SkillDone clears up when the clip
        // ends.
        PlaySound(AudioSound.FlashSkill);
        Fire<SkillLaserBoss>(2, PossitionSkill_1).Damage = (int)(Power * 1.5 / 10);
    }

    public void SkillDone()
    {
        AttackHandleRight.SetActive(false);
        AttackHandleLeft.SetActive(false);
        isRun = true;
        isSkillDone = true;
    }

    public void ShowDamageTake(int damage)
    {
        // A second hit in the frame of the killing one must not report a second death.
        if (!isLive) return;

        var number = Instantiate(Director.DamageTakeText, PossitionDamageTake.Position, 0f, Transform);
        number.Transform.GetChild(0).GameObject.GetComponent<WorldText>()!.Text = NumberText.Of(damage);
        GetComponent<DamageNumbers>()?.Place(number, damage, HP);

        var old = HPLive;
        // Damage equal to the health left kills: 30 against 30 leaves 0, which is not above 0.
        if (HPLive - damage > 0)
        {
            HPLive -= damage;
            RunDownHP(old);
            return;
        }

        // Set before anything else, as it ends both loops, stops Update and turns away further
        // hits.
        isLive = false;
        HPLive = 0;
        RunDownHP(old);
        PlaySound(AudioSound.Die);
        RegisterExplosion(Explosion.Die, Transform.Position + BodyCentre);
        Director.BossDie();
        FightFeel.Of(World)?.BossDown(this, damage);
        Destroy(GameObject);
    }

    public void RunDownHP(int target)
    {
        // A new hit restarts the bar from the health before that hit. After 100 to 60, a second
        // hit while the bar still shows 90 makes it go on from 60.
        if (CheckIEDownHP) StopRoutine(IEDownHP);
        else CheckIEDownHP = true;
        IEDownHP = StartRoutine(DownHP(target));
    }

    /// <summary>Runs the bar down to the HP left a twentieth of the hit per frame; one routine object serves every hit.</summary>
    public IEnumerator<Wait> DownHP(int target)
    {
        if (_downHP is not { Idle: true }) _downHP = new BarRunDown(this);
        return _downHP.From(target);
    }

    private BarRunDown? _downHP;

    private sealed class BarRunDown(Boss boss) : ReusableRoutine
    {
        /// <summary>
        /// The health the bar currently shows, counting down towards HPLive.
        /// </summary>
        private int _target;
        private int _step;

        public ReusableRoutine From(int target)
        {
            var routine = Restart();
            // Hits under 20 give a step of 0: the bar holds until the next hit restarts the run-down.
            _target = target;
            // Relies on HPLive being lowered already: a hit of 60 from 200 gives (200 - 140) / 20
            // = 3, so the bar takes 20 frames.
            _step = (target - boss.HPLive) / 20;
            return routine;
        }

        protected override Wait? Step(int step)
        {
            if (_target <= boss.HPLive)
            {
                boss.CheckIEDownHP = false;
                return null;
            }
            _target -= _step;
            boss.ContentHP.FillAmount = (float)_target / boss.HP;
            return Wait.Frame;
        }
    }

    public IEnumerator<Wait> Preview()
    {
        Time.TimeScale = 0.2f;
        yield return Wait.Seconds(0.2f);
        Time.TimeScale = 1f;
    }

    // A boss struck again in the frame of its death still takes the shot: it explodes and goes, so it cannot fly
    // on into the next boss; ShowDamageTake keeps the death from being reported twice.
    protected override void OnTriggerEnter(Collider2D other)
    {
        var go = other.GameObject;
        // Shots and orbs are destroyed on a hit, while beams stay until their own time is up.
        // Other tags return early, without the explosion sound.
        switch (go.Tag)
        {
            case "SkillSingleHero":
                Hit(Explosion.SkillSingle, go.Transform.Position, go.Tag, go.GetComponent<SkillSingleHero>()!.Damage);
                Destroy(go);
                break;
            case "SkillLaserHero":
                Hit(Explosion.SkillTarget, Transform.Position + BeamImpact, go.Tag, go.GetComponent<SkillLaser>()!.Damage);
                break;
            case "SkillTargetHero":
                Hit(Explosion.SkillTarget, Transform.Position + BeamImpact, go.Tag, go.GetComponent<SkillTargetHero>()!.Damage);
                break;
            case "SkillZento":
                Hit(Explosion.SkillTarget, Transform.Position + BeamImpact, go.Tag, go.GetComponentInParent<SkillTargetHero>()!.Damage);
                break;
            case "SkillSingleTargetHero":
                Hit(Explosion.SkillSingle, go.Transform.Position, go.Tag, go.GetComponent<SkillSingleTargetHero>()!.Damage);
                Destroy(go);
                break;
            default:
                return;
        }
        PlaySound(AudioSound.Explosion);
    }

    // Explosion first, then the damage, as the hit table orders them; the impact layer only watches.
    private void Hit(Explosion kind, Vector3 at, string tag, int damage)
    {
        RegisterExplosion(kind, at);
        // Runs before the damage, which may destroy this boss. The shift of 0.5 cancels the one in
        // BeamImpact, so beam hits are reported on the boss's centre line.
        FightFeel.Of(World)?.BossHit(this, tag, damage, at + new Vector3(0.5f, 0f, 0f));
        ShowDamageTake(damage);
    }

    private Vector3 PickStation() => Director.GetPossition(Dice.Of(World).Range(0, Director.GetLenghPossition()));

    private T Fire<T>(int skill, Transform muzzle) where T : Component
    {
        // The skill number picks a template name from the data row, and that template must carry a
        // T, since callers set Damage on the result at once.
        var template = Director.Catalog.Template(SkillNames[skill]);
        return Instantiate(template, muzzle.Position).GetComponentInChildren<T>()!;
    }

    private static void RegisterExplosion(Explosion kind, Vector3 at)
    {
        // Without a live manager the explosion is left out and the fight goes on; PlaySound does
        // the same for audio.
        if (InstanceSlot.IsLive(ExplosionManager.instance)) ExplosionManager.instance!.RegisterExplosion(kind, at);
    }

    private static void PlaySound(AudioSound sound)
    {
        if (InstanceSlot.IsLive(AudioManager.instance)) AudioManager.instance!.PlaySound(sound);
    }
}
