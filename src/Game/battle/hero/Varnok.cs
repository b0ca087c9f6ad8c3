/*
 * Holds the state of one playable hero: movement target, power, speed, shield and skill flags,
 * routine handles, and the points and objects tied to its skills. Move records where the hero
 * should go, and isSkillDone tells callers such as BattleBot when another skill may be requested.
 */
using System.Numerics;
using Emberfist.Engine.Animation;
using Emberfist.Engine.Core;
using Emberfist.Engine.Physics;
using Emberfist.Engine.Routines;

namespace Emberfist.Battle.Hero;

public sealed class Varnok : Component
{
    public bool checkShield;
    public bool isRun = true;
    /// <summary>
    /// Starts true so the first cast is allowed; the bot sends no skill key while it is false.
    /// </summary>
    public bool isSkillDone = true;
    public int Power;
    public float Speed;
    public Vector3 target;
    public RoutineHandle IERegen;
    public RoutineHandle IEShield;
    /// <summary>
    /// Used as an index into InforHero.Hero, so it must stay within that table.
    /// </summary>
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
    /// Position matters: indexes 0 to 4 match the skill numbers, while "gong" is 5 and "idle" is 6,
    /// so new names belong at the end.
    /// </summary>
    public string[] StrSkill = ["skill_0", "skill_1", "skill_2", "skill_3", "skill_4", "gong", "idle"];

    public void Init() { }
    public IEnumerator<Wait> Regen() { yield break; }
    /// <summary>
    /// Only records the destination and does not touch the transform; a later call replaces an
    /// earlier one.
    /// </summary>
    public void Move(Vector3 possition) => target = possition;
    public void CastSkill(int idskill, int ManaLive) { }
    /// <summary>
    /// The bot skips a skill when its cost is equal to or above KILive, so a cost of 20 with 20
    /// left is not cast.
    /// </summary>
    public int ManaCost(int idskill) => 0;
    public void OpenAbsoft() { }
    public void CastSkill_0() { }
    public void CastSkill_1() { }
    public void CastSkill_2() { }
    public void CastSkill_3() { }
    public void CastSkill_4() { }
    public IEnumerator<Wait> Skill_1_Attack() { yield break; }
    public void CloseAbsoft() { }
    public void CastUpgradeHero() { }
    public IEnumerator<Wait> UpgradeHero() { yield break; }
    public void TakeShield(int time) { }
    public IEnumerator<Wait> StartShield(int time) { yield break; }

    protected override void OnTriggerEnter(Collider2D other) { }
}
