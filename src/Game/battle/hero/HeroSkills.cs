/*
 * Defines the data each kind of hero attack carries, plus the left or right facing that the boss's
 * shots use too. The kinds differ in what they keep: a direction and speed, a fixed target point,
 * a collider, or a mix of these.
 */
using System.Numerics;
using Emberfist.Engine.Core;
using Emberfist.Engine.Physics;

namespace Emberfist.Battle.Hero;

/// <summary>
/// Right is 0 and therefore the default, so a skill whose direction is never set faces right.
/// </summary>
public enum Direction
{
    Right = 0,
    Left = 1,
}

public sealed class SkillSingleHero : Component
{
    public float time;
    public Vector3 directionVector;
    public float TimeLive;
    public float Speed;
    public Direction direction;
    public int Damage;
}

public sealed class SkillLaser : Component
{
    public bool checkCollider;
    public float time;
    public Vector3 target;
    public float TimeCollider;
    public float TimeLive;
    /// <summary>
    /// Must be assigned by whoever creates the beam, since it is null until then.
    /// </summary>
    public BoxCollider2D boxCollider = null!;
    public int Damage;
}

public sealed class SkillTargetHero : Component
{
    public float time;
    public Vector3 target;
    public float TimeLive;
    public int Damage;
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
}
