/*
 * A named node that owns a list of components and one Transform, through which the parent and
 * child links run. Whether it is active depends on its own flag and those of its ancestors, worked
 * out at each query and not stored. Added components and activations are reported to the World,
 * while the destruction flags are set from outside this class.
 */
namespace Emberfist.Engine;

public sealed class GameObject
{
    private readonly List<Component> _components = new(2);
    private bool _activeSelf = true;

    internal GameObject(World world, string name, int id)
    {
        World = world;
        Name = name;
        Id = id;
        Transform = new Transform(this);
    }

    public World World { get; }
    public int Id { get; internal set; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public ComponentList Components => new(_components);

    /// <summary>Destroy was asked for; the object still exists until the end of the frame.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Gone: removed at the end of a frame, with its scene, or with its world.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool SurvivesSceneLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Set on the root of a pooled template copy: what it goes back to when destroyed.</summary>
    internal PooledCopy? Pooled;

    /// <summary>
    /// Writes the flag without telling the world, unlike SetActive.
    /// </summary>
    internal void RestoreActiveSelf(bool active) => _activeSelf = active;

    public bool ActiveInHierarchy
    {
        get
        {
            // Walks from this object up to the root, where one inactive ancestor is enough for
            // false. IsDestroyed is checked on this object only.
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return !IsDestroyed;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        // Under an inactive parent the flag is stored but the world is not told, since the object
        // is still inactive in the hierarchy.
        if (active && ActiveInHierarchy) World.OnActivated(this);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.GameObject != null) throw new InvalidOperationException("Component already attached.");
        if (IsDestroyed) throw new InvalidOperationException($"Object '{Name}' is destroyed.");
        // The owner is set before the world hears of the component, because the component's World,
        // Time and Transform all read through GameObject.
        component.Attach(this);
        _components.Add(component);
        World.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // T may be an interface or a base class; with several matches, the one added first is
        // returned.
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        // An inactive object ends the search of its whole branch, as everything below it is
        // inactive too.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var c = Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results) where T : class
    {
        // Appends to the caller's list without clearing it, this object's matches before its
        // children's, inactive objects included.
        foreach (var c in _components)
            if (c is T t) results.Add(t);
        for (var i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results);
    }

    /// <summary>Child by name, searched depth-first; path segments separated by '/'.</summary>
    public GameObject? FindChild(string path)
    {
        var current = Transform;
        // Each segment is searched from the previous match, so "A/B" finds A, then B from there.
        // There is no going back: if that A has no B, the result is null even when another A has
        // one.
        foreach (var part in path.Split('/'))
        {
            var next = current.Find(part);
            if (next == null) return null;
            current = next;
        }
        return current.GameObject;
    }

    public override string ToString() => $"{Name}#{Id}";
}
