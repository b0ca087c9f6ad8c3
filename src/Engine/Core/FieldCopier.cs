using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Emberfist.Engine;

/// <summary>
/// Copies every field a component type declares below <see cref="Component"/>, compiled once per type, so a pooled
/// copy is reset to its authored values without reflection or boxing each time.
/// Where code cannot be generated at run time, copies are not pooled at all (see <see cref="Supported"/>).
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<object, object>> Cache = new();

    public static bool Supported => RuntimeFeature.IsDynamicCodeSupported;

    public static Action<object, object> For(Type type) => Cache.GetOrAdd(type, Build);

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Components are kept whole; pooling is off where code is not generated.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Components are kept whole; pooling is off where code is not generated.")]
    [UnconditionalSuppressMessage("AOT", "IL3050", Justification = "Only called when dynamic code is supported.")]
    private static Action<object, object> Build(Type type)
    {
        var method = new DynamicMethod("Copy" + type.Name, null, [typeof(object), typeof(object)], typeof(FieldCopier).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                il.Emit(OpCodes.Ldarg_1);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Castclass, type);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Stfld, f);
            }
        }
        il.Emit(OpCodes.Ret);
        return method.CreateDelegate<Action<object, object>>();
    }
}
