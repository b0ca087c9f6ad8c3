namespace Emberfist.Engine;

// What a world holds one of. Slots: the first live component of a class in this world takes its class's slot
// (also when the slot still points at an object of an earlier scene); a second live one destroys its own object.
// Services: run-wide values keyed by type, set by whoever starts the run, read by the game through World.Current.
// Static accessors such as AudioManager.instance read the current world, so two worlds on two threads never meet.
// World.Current is per thread: a world is current on the thread that made it, and while it steps or builds.

/// <summary>A world's slots (one live component per class) and its typed run-wide services.</summary>
public sealed class WorldRegistry
{
    private readonly Dictionary<Type, Component> _slots = new();
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Takes the slot of <typeparamref name="T"/> for <paramref name="self"/>, or destroys its object when a live one holds it.</summary>
    public bool Claim<T>(T self) where T : Component
    {
        if (_slots.TryGetValue(typeof(T), out var held) && !ReferenceEquals(held, self) && held.IsAlive)
        {
            self.World.Destroy(self.GameObject);
            return false;
        }
        _slots[typeof(T)] = self;
        return true;
    }

    /// <summary>The slot's holder, which may be an object that already went with its scene; null when never claimed.</summary>
    public T? Slot<T>() where T : Component => _slots.TryGetValue(typeof(T), out var c) ? (T)c : null;

    /// <summary>
    /// The holder of the slot whose class offers <typeparamref name="T"/>, an interface one class implements: how a
    /// room reaches a manager of a room above it without naming its class. Null when no such slot was claimed.
    /// </summary>
    public T? SlotOffering<T>() where T : class
    {
        foreach (var held in _slots.Values)
            if (held is T face) return face;
        return null;
    }

    public void Set<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T Get<T>() where T : class =>
        TryGet<T>() ?? throw new InvalidOperationException($"This world has no {typeof(T).Name}; set one with Services.Set first.");

    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The service, made by <paramref name="make"/> the first time it is asked for.</summary>
    public T GetOrAdd<T>(Func<T> make) where T : class
    {
        if (TryGet<T>() is { } s) return s;
        var made = make();
        _services[typeof(T)] = made;
        return made;
    }

    public bool Remove<T>() where T : class => _services.Remove(typeof(T));
}

/// <summary>Shortcuts for the slot rule, read the way the game's managers use them.</summary>
public static class InstanceSlot
{
    /// <summary>Claims the component's class slot in its own world.</summary>
    public static bool Claim<T>(T self) where T : Component => self.World.Services.Claim(self);

    /// <summary>The holder of <typeparamref name="T"/>'s slot in the current world, or null when there is none.</summary>
    public static T? Of<T>() where T : Component => World.Current?.Services.Slot<T>();

    /// <summary>The holder of the current world's slot whose class offers <typeparamref name="T"/>, or null.</summary>
    public static T? Offering<T>() where T : class => World.Current?.Services.SlotOffering<T>();

    public static bool IsLive<T>(T? slot) where T : Component => slot is { IsAlive: true };
}
