namespace Emberfist.Tests.Architecture.Planted.High;

// The upper half of a cycle planted for the detector; Low names these in every way the metadata can.

public class Target
{
    public static void Ping() { }

    public static Target Make() => new();
}

public struct TargetStruct
{
    public int Value;
}

public interface ITarget;

public enum Shade : byte
{
    Light = 1,
    Dark = 200,
}

[AttributeUsage(AttributeTargets.All)]
public sealed class MarkAttribute : Attribute;

public sealed class TargetException : Exception;

/// <summary>The edge that closes the cycle: one call by a qualified name, nothing in any signature.</summary>
public static class Back
{
    public static void Call() => Emberfist.Tests.Architecture.Planted.Low.Anchor.Touch();
}
