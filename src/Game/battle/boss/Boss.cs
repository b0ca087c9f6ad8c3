/*
 * Holds the state of one boss as a scene component: health, power, timers, a movement target,
 * status flags, and the transforms and objects that belong to its attacks. All of it sits in
 * instance fields, so two bosses never share values. The methods typed as IEnumerator<Wait> are
 * routines, stepped over frames rather than run by a plain call.
 */
using Emberfist.Engine.Animation;
using Emberfist.Engine.Core;
using Emberfist.Engine.Physics;
using Emberfist.Engine.Routines;
using Emberfist.Engine.Rendering;
using System.Numerics;

namespace Emberfist.Battle.Boss;

public sealed class Boss : Component
{
    public int HPLive;
    public float TimeMove;
    public float TimeSkill;
    public float SpeedMove;
    public bool CheckIEDownHP;
    /// <summary>
    /// Liveness is stored apart from HPLive, which starts at 0 while this starts true, so code that
    /// changes one must keep the other in step.
    /// </summary>
    public bool isLive = true;
    public bool isRun = true;
    public bool isSkillDone = true;
    /// <summary>
    /// These names start with a capital while Varnok's list uses lower case, so the two sets are
    /// not interchangeable in a case-sensitive lookup.
    /// </summary>
    public string[] StrSkill = ["Skill_0", "Skill_1", "Skill_2"];
    public Vector3 target;
    public RoutineHandle IEDownHP;
    public int idBoss;
    /// <summary>
    /// The null! only quiets the compiler; the reference stays null until whoever builds the boss
    /// assigns it.
    /// </summary>
    public Animator Ani = null!;

    /// <summary>The boss's own HP bar, drawn above it in the world; its fill amount is the bar.</summary>
    public SpriteRenderer ContentHP = null!;

    public Transform PossitionDamageTake = null!;
    public Transform PossitionSkill_0_0 = null!;
    public Transform PossitionSkill_0_1 = null!;
    public Transform PossitionSkill_1 = null!;
    public GameObject AttackHandleLeft = null!;
    public GameObject AttackHandleRight = null!;
    public int HP;
    public int Power;

    public void Init() { }
    public IEnumerator<Wait> RandomMovement() { yield break; }
    public IEnumerator<Wait> SpanSkill() { yield break; }
    public void CastSkill_1() { }
    public IEnumerator<Wait> Skill_1_Attack() { yield break; }
    public void CastSkill_2() { }
    public void CastSkill3() { }
    public void SkillDone() { }
    public void ShowDamageTake(int damage) { }
    public void RunDownHP(int target) { }
    public IEnumerator<Wait> DownHP(int target) { yield break; }
    public IEnumerator<Wait> Preview() { yield break; }

    protected override void OnTriggerEnter(Collider2D other) { }
}
