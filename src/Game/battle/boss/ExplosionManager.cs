/*
 * Names the explosion kinds and holds the prefabs and routine handle used for them, reachable
 * through a static instance. A second small component carries the lifetime for a single object.
 */
using System.Numerics;
using Emberfist.Engine.Core;
using Emberfist.Engine.Routines;

namespace Emberfist.Battle.Boss;

public enum Explosion
{
    /// <summary>
    /// The numbers are written out so that reordering the members cannot change what a stored or
    /// cast value means.
    /// </summary>
    SkillSingle = 0,
    SkillTarget = 1,
    Die = 2,
}

public sealed class ExplosionManager : Component
{
    /// <summary>
    /// Starts null, so callers must check it before use.
    /// </summary>
    public static ExplosionManager? instance;

    public bool isIEPreview;
    public RoutineHandle IEPriview;
    public Prefab[] Exploision = [];

    public void RegisterExplosion(Explosion explosion, Vector3 Possision) { }
    public void RegisterExplosionHero(Explosion explosion, Vector3 Possision) { }
    public void RegisterPreview() { }
    public IEnumerator<Wait> Preview() { yield break; }
}

/// <summary>Removes its object a fixed time of game time after it first runs.</summary>
public sealed class DestroyMySeft : Component
{
    public float TimeDestroy;
}
