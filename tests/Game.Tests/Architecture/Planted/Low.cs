/*
 * Supplies one small type per way of naming another namespace's type, for a reader of compiled
 * metadata such as TypeUses to find. What matters is the form each declaration takes once
 * compiled: a base type, a signature, a local slot, an IL operand, a catch clause or attribute
 * data.
 */
using Emberfist.Tests.Architecture.Planted.High;

namespace Emberfist.Tests.Architecture.Planted.Low;

// Each type names High's types in one way only, so each way is checked on its own.

public static class Anchor
{
    public static void Touch() { }
}

public class ByBase : Target;

public sealed class ByInterface : ITarget;

public static class ByConstraint<T> where T : Target;

public sealed class ByField
{
    public TargetStruct[]? Field;
}

public static class BySignature
{
    public static int Take(Target? target) => target == null ? 0 : 1;
}

public static class ByLocal
{
    /// <summary>
    /// Passing the local by ref takes its address, so the compiler has to keep a typed slot for it.
    /// </summary>
    public static int Count()
    {
        var local = default(TargetStruct);
        return Mark(ref local);
    }

    private static int Mark<T>(ref T value) => value is null ? 0 : 1;
}

public static class ByCall
{
    public static void Run() => Emberfist.Tests.Architecture.Planted.High.Target.Ping();
}

public static class ByGenericType
{
    public static object Make() => new List<Target>();
}

public static class ByGenericMethod
{
    public static int Count() => Array.Empty<Target>().Length;
}

public static class ByTypeof
{
    public static object Which() => typeof(Target);
}

public static class ByCast
{
    public static bool Is(object value) => value is Target;
}

public static class ByCatch
{
    /// <summary>
    /// The caught type stands in the method's exception regions, not in an IL operand. Exceptions
    /// of other types pass through to the caller.
    /// </summary>
    public static bool Run(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (TargetException)
        {
            return false;
        }
    }
}

[Mark]
public static class ByAttribute;

[AttributeUsage(AttributeTargets.All)]
public sealed class NoteAttribute(Type about) : Attribute
{
    public Type About => about;
}

/// <summary>
/// The typeof argument is stored as a serialized name, with Target[] nested among the generic
/// arguments.
/// </summary>
[Note(typeof(Dictionary<int, Target[]>))]
public static class ByAttributeArgument;

[AttributeUsage(AttributeTargets.All)]
public sealed class PaintAttribute(object shade, int after) : Attribute
{
    public object Shade => shade;
    public int After => after;
}

// A boxed enum argument is written with its type's name, then its bytes: a byte here, read as one, or the int after it is lost.
[Paint(Shade.Dark, 7)]
public static class ByEnumArgument;

public static class ByClosure
{
    /// <summary>
    /// The lambda captures n, so its body lands in a compiler-made nested class.
    /// </summary>
    public static Func<object?> Later(int n) => () => n > 0 ? Target.Make() : null;
}

public static class ByIterator
{
    public static IEnumerable<int> Run()
    {
        yield return 1;
        Target.Ping();
    }
}

public static class ByAsync
{
    public static async Task Run()
    {
        await Task.Yield();
        Target.Ping();
    }
}

public static class ByNested
{
    /// <summary>
    /// Inner is a declared name, so TypeUses reports it as ByNested+Inner.
    /// </summary>
    public sealed class Inner
    {
        public static object Make() => Target.Make();
    }
}
