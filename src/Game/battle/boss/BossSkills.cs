/*
 * Carries the per-shot data of two boss attacks, a travelling shot and a beam. BattleBot looks for
 * these components in the scene to decide when to dodge, using the shot's transform and the beam's
 * target and timing.
 */
using System.Numerics;
using Emberfist.Battle.Hero;
using Emberfist.Engine.Core;
using Emberfist.Engine.Physics;

namespace Emberfist.Battle.Boss;

public sealed class SkillSingleBoss : Component
{
    public float time;
    public Vector3 directionVector;
    public float TimeLive;
    public float Speed;
    public Direction direction;
    public int Damage;
}

public sealed class SkillLaserBoss : Component
{
    public bool checkCollider;
    public float time;
    public Vector3 target;
    public Vector3 directionVector;
    /// <summary>
    /// The bot counts the beam as a threat while time is below this plus 0.2, so a value of 1 keeps
    /// it dodging until 1.2.
    /// </summary>
    public float TimeCollider;
    public float TimeLive;
    public BoxCollider2D boxCollider = null!;
    public int Damage;
}
