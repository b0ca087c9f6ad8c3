using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Emberfist.Engine;

/// <summary>
/// Behaviour attached to a game object. Hooks, in the order the world calls them:
/// <see cref="Awake"/> when the object is created (inside the spawn call, or at its first activation);
/// <see cref="Start"/> once, at the start of the first frame the object is active after creation;
/// <see cref="Update"/> every frame while active; <see cref="OnTriggerEnter"/> when a contact begins;
/// <see cref="OnDestroy"/> when the object goes at the end of a frame. The full order of a frame is on <see cref="World.Step"/>.
/// </summary>
// Every component's methods are kept in a trimmed build: the hook table and animation events look them up by name.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    private bool _enabled = true;

    public GameObject GameObject { get; private set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public GameTime Time => GameObject.World.Time;

    internal bool AwakeCalled;
    internal bool StartCalled;
    internal bool StartQueued;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value) World.OnComponentEnabled(this);
        }
    }

    /// <summary>Attached to a live object: not destroyed, not on the way out, and its world is still running.</summary>
    public bool IsAlive => GameObject is { IsDestroyed: false, IsDestroying: false } && !GameObject.World.IsDisposed;

    public bool IsActiveAndEnabled => _enabled && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject owner) => GameObject = owner;

    /// <summary>The authored values of a pooled copy, kept to reset it before each reuse.</summary>
    internal Component CloneAuthored() => (Component)MemberwiseClone();

    internal void ResetForReuse(Component authored)
    {
        FieldCopier.For(GetType())(authored, this);
        _enabled = authored._enabled;
        AwakeCalled = StartCalled = StartQueued = false;
    }

    protected virtual void Awake() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnTriggerEnter(Collider2D other) { }

    internal void RunAwake() => Awake();
    internal void RunStart() => Start();
    internal void RunUpdate() => Update();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunTriggerEnter(Collider2D other) => OnTriggerEnter(other);

    public RoutineHandle StartRoutine(IEnumerator<Wait> routine) => World.Routines.Start(this, routine);

    public void StopRoutine(RoutineHandle handle) => World.Routines.Stop(handle);

    public void StopAllRoutines() => World.Routines.StopAll(this);

    public GameObject Instantiate(Prefab prefab, Vector3 position, float rotation = 0f, Transform? parent = null) =>
        World.Instantiate(prefab, position, rotation, parent);

    public void Destroy(GameObject target) => World.Destroy(target);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
