/*
 * Drives the bosses' shot and beam. Each fixes its aim once in Start, then every frame passes its
 * own time field by reference to the ShotLife or BeamLife step shared with the hero's skills,
 * which ages and removes it.
 */
using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Battle.Arena;

public sealed class SkillSingleBoss : Component
{
    public float time;
    public Vector3 directionVector;
    public float TimeLive;
    public float Speed;
    public Direction direction;
    public int Damage;

    protected override void Start() => directionVector = SkillAim.Along(direction);

    protected override void Update() => ShotLife.Fly(this, directionVector, Speed, ref time, TimeLive);
}

public sealed class SkillLaserBoss : Component
{
    public bool checkCollider;
    public float time;
    public Vector3 target;
    public Vector3 directionVector;
    public float TimeCollider;
    public float TimeLive;
    public required BoxCollider2D boxCollider;
    public int Damage;

    protected override void Start()
    {
        // With no living hero the target is the beam's own position, so Turn gets a zero vector
        // and Atan2(0, 0) leaves rotation 0.
        target = InstanceSlot.Offering<IHeroAim>() is { IsAlive: true } hero ? hero.GetPossitionHero() : Transform.Position;
        // The boss's beam runs along -x from its right end: its +x points away from the hero.
        SkillAim.Turn(Transform, Transform.Position - target);
    }

    protected override void Update() => BeamLife.Step(this, ref time, ref checkCollider, TimeCollider, TimeLive, boxCollider);
}
