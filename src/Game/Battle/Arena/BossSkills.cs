using System.Numerics;
using Emberfist.Engine.Core;
using Emberfist.Engine.Physics;

namespace Emberfist.Battle.Arena;

public sealed class SkillSingleBoss : Component
{
    public float time;
    public Vector3 directionVector;
    public float TimeLive;
    public float Speed;
    public Direction direction;
    public int Damage;

    protected override void Start() =>
        directionVector = direction == Direction.Left ? new Vector3(-1, 0, 0) : new Vector3(1, 0, 0);

    protected override void Update()
    {
        Transform.Translate(directionVector * Speed * Time.DeltaTime);
        time += Time.DeltaTime;
        if (time >= TimeLive) Destroy(GameObject);
    }
}

public sealed class SkillLaserBoss : Component
{
    public bool checkCollider;
    public float time;
    public Vector3 target;
    public Vector3 directionVector;
    public float TimeCollider;
    public float TimeLive;
    public BoxCollider2D boxCollider = null!;
    public int Damage;

    protected override void Start()
    {
        target = InstanceSlot.Offering<IHeroAim>() is { IsAlive: true } hero ? hero.GetPossitionHero() : Transform.Position;
        var d = Transform.Position - target;
        Transform.Rotation = MathF.Atan2(d.Y, d.X) * 57.29578f;
    }

    protected override void Update() => BeamLife.Step(this, ref time, ref checkCollider, TimeCollider, TimeLive, boxCollider);
}
