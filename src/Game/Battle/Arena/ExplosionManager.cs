using System.Numerics;
using Emberfist.Engine;

namespace Emberfist.Battle.Arena;

public enum Explosion
{
    SkillSingle = 0,
    SkillTarget = 1,
    Die = 2,
}

public sealed class ExplosionManager : Component
{
    public static ExplosionManager? instance => InstanceSlot.Of<ExplosionManager>();

    public bool isIEPreview;
    public RoutineHandle IEPriview;
    public Prefab[] Exploision = [];

    protected override void Awake() => InstanceSlot.Claim(this);

    // Effects hang under the manager so they leave with the battle scene.
    public void RegisterExplosion(Explosion explosion, Vector3 Possision) =>
        Instantiate(Exploision[(int)explosion], Possision + new Vector3(0.5f, 0, 0), 0f, Transform);

    public void RegisterExplosionHero(Explosion explosion, Vector3 Possision) =>
        Instantiate(Exploision[(int)explosion], Possision - new Vector3(0.5f, 0, 0), 0f, Transform);

    public void RegisterPreview()
    {
        if (isIEPreview) StopRoutine(IEPriview);
        else isIEPreview = true;
        IEPriview = StartRoutine(Preview());
    }

    public IEnumerator<Wait> Preview()
    {
        Time.TimeScale = 0.2f;
        yield return Wait.Seconds(0.2f);
        isIEPreview = false;
        Time.TimeScale = 1f;
    }
}

/// <summary>Removes its object a fixed time of game time after it first runs.</summary>
public sealed class DestroyMySeft : Component
{
    public float TimeDestroy;

    // A deadline checked each frame rather than a routine: effects come by the dozen and a routine is an allocation.
    private double _at;
    private long _startFrame;

    protected override void Start()
    {
        _at = Time.Time + TimeDestroy;
        _startFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        if (Time.FrameCount > _startFrame && Time.Time + 1e-9 >= _at) Destroy(GameObject);
    }
}
