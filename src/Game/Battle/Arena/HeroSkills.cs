using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Battle.Arena;

public enum Direction
{
    Right = 0,
    Left = 1,
}

internal static class SkillAim
{
    private const float DegreesPerRadian = 57.29578f;

    public static Vector3 Along(Direction direction) => direction == Direction.Left ? -Vector3.UnitX : Vector3.UnitX;

    /// <summary>Turns the object toward the boss that moved last and returns that point; read once, so it never homes.</summary>
    public static Vector3 FaceBoss(Transform transform)
    {
        var target = InstanceSlot.Offering<IBossAim>()!.GetPossitionBoss();
        Turn(transform, target - transform.Position);
        return target;
    }

    /// <summary>Turns the object so its +x runs along <paramref name="d"/>.</summary>
    public static void Turn(Transform transform, Vector3 d) => transform.Rotation = MathF.Atan2(d.Y, d.X) * DegreesPerRadian;
}

/// <summary>A shot's life, the hero's and the bosses' alike: straight on at its speed, gone when its time is up.</summary>
internal static class ShotLife
{
    public static void Fly(Component shot, Vector3 direction, float speed, ref float time, float liveFor)
    {
        shot.Transform.Translate(direction * speed * shot.Time.DeltaTime);
        Age(shot, ref time, liveFor);
    }

    public static void Age(Component shot, ref float time, float liveFor)
    {
        time += shot.Time.DeltaTime;
        if (time >= liveFor) shot.Destroy(shot.GameObject);
    }
}

public sealed class SkillSingleHero : Component
{
    public float time;
    public Vector3 directionVector;
    public float TimeLive;
    public float Speed;
    public Direction direction;
    public int Damage;

    protected override void Start() => directionVector = SkillAim.Along(direction);

    protected override void Update() => ShotLife.Fly(this, directionVector, Speed, ref time, TimeLive);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (other.GameObject.Tag != "SkillSingleBoss") return;
        ExplosionManager.instance!.RegisterExplosion(Explosion.SkillTarget, Transform.Position);
        Destroy(other.GameObject);
        Destroy(GameObject);
    }
}

public sealed class SkillLaser : Component
{
    public bool checkCollider;
    public float time;
    public Vector3 target;
    public float TimeCollider;
    public float TimeLive;
    public BoxCollider2D boxCollider = null!;
    public int Damage;

    protected override void Start() => target = SkillAim.FaceBoss(Transform);

    protected override void Update() => BeamLife.Step(this, ref time, ref checkCollider, TimeCollider, TimeLive, boxCollider);
}

public sealed class SkillTargetHero : Component
{
    public float time;
    public Vector3 target;
    public float TimeLive;
    public int Damage;

    protected override void Start() => target = SkillAim.FaceBoss(Transform);

    protected override void Update() => ShotLife.Age(this, ref time, TimeLive);
}

public sealed class SkillSingleTargetHero : Component
{
    public float time;
    public Vector3 target;
    public Vector3 directionVector;
    public float TimeLive;
    public float Speed;
    public Direction direction;
    public int Damage;

    protected override void Start()
    {
        target = SkillAim.FaceBoss(Transform);
        directionVector = SkillAim.Along(direction);
    }

    protected override void Update() => ShotLife.Fly(this, directionVector, Speed, ref time, TimeLive);
}

/// <summary>A beam's life, the hero's and the bosses' alike: it arms after its delay and goes when its time is up.</summary>
internal static class BeamLife
{
    public static void Step(Component beam, ref float time, ref bool armed, float armAt, float liveFor, BoxCollider2D box)
    {
        time += beam.Time.DeltaTime;
        if (time >= liveFor)
        {
            // Contacts still run before the beam goes at the end of the frame; arming it now would let
            // a beam whose delay is not below its lifetime land a hit.
            beam.Destroy(beam.GameObject);
            return;
        }
        if (!armed && time >= armAt)
        {
            armed = true;
            box.Enabled = true;
        }
    }
}
