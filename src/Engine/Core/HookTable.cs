using System.Collections.Concurrent;
using System.Reflection;

namespace Emberfist.Engine.Core;

/// <summary>Which hooks a component type overrides, found once per type, so the world only calls what exists.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasTrigger { get; private init; }

    public static HookTable For(Type type) => Cache.GetOrAdd(type, static t => new HookTable
    {
        HasUpdate = Overrides(t, "Update", Type.EmptyTypes),
        HasTrigger = Overrides(t, "OnTriggerEnter", new[] { typeof(Physics.Collider2D) }),
    });

    private static bool Overrides(Type t, string name, Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        return m != null && m.DeclaringType != typeof(Component);
    }
}
