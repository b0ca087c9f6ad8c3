/*
 * Finds by reflection whether a component type has its own Update or OnTriggerEnter, and caches
 * the answer per type for all worlds.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Emberfist.Engine;

/// <summary>Which hooks a component type overrides, found once per type, so the world only calls what exists.</summary>
internal sealed class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookTable> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasTrigger { get; private init; }

    /// <summary>
    /// TryGetValue goes first because the table passed to GetOrAdd is built, reflection included,
    /// before that call. Threads racing on a new type may each build one, but all receive the
    /// stored one.
    /// </summary>
    public static HookTable For([DynamicallyAccessedMembers(Methods)] Type type) =>
        Cache.TryGetValue(type, out var known) ? known : Cache.GetOrAdd(type, new HookTable
        {
            HasUpdate = Overrides(type, "Update", Type.EmptyTypes),
            HasTrigger = Overrides(type, "OnTriggerEnter", new[] { typeof(Collider2D) }),
        });

    private const DynamicallyAccessedMemberTypes Methods =
        DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private static bool Overrides([DynamicallyAccessedMembers(Methods)] Type t, string name, Type[] args)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, args);
        // Without an override the lookup finds Component's own empty method, hence the check; an
        // override inherited from a class in between counts.
        return m != null && m.DeclaringType != typeof(Component);
    }
}
