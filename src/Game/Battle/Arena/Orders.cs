using Emberfist.Engine;
using Emberfist.Engine.Platform;

namespace Emberfist.Battle.Arena;

/// <summary>What a player can do to a battle; every one of them reaches the fight as an <see cref="Order"/>.</summary>
public enum OrderKind : byte
{
    Move,
    Skill,
    Bean,
    Transform,
    Pause,
    Resume,
    Revive,
}

/// <summary>
/// One order. A move's target is held in steps of 1/<see cref="HeroOrders.Unit"/> world unit, so what the hero is
/// told and what a replay keeps are the same numbers. <see cref="X"/> is the skill's index for a skill.
/// </summary>
public readonly record struct Order(OrderKind Kind, int X = 0, int Y = 0)
{
    public float WorldX => X / HeroOrders.Unit;
    public float WorldY => Y / HeroOrders.Unit;
}

/// <summary>
/// The orders given since the battle's last frame, applied together at the start of the next one. The touch pad,
/// the keys, the HUD's buttons and the result panels add to it; the battle's order gate drains it.
/// </summary>
public sealed class HeroOrders
{
    // A little finer than a screen pixel (72 to the unit): a fast drag still codes in a byte a frame.
    public const float Unit = 64f;

    // Far more than one frame can hold: a pointer down, a drag, a stick push and every button at once.
    private readonly Order[] _orders = new Order[32];

    public int Count { get; private set; }

    public ReadOnlySpan<Order> Orders => _orders.AsSpan(0, Count);

    /// <summary>The queue of the world's battle, or null when no battle gate runs (parts of the battle built alone).</summary>
    public static HeroOrders? Of(World world) => world.Services.TryGet<HeroOrders>();

    public void Move(float x, float y) => Add(new Order(OrderKind.Move, Step(x), Step(y)));

    public void Add(Order order)
    {
        // A flood beyond a frame's worth keeps the first orders; the rest wait for a new press.
        if (Count < _orders.Length) _orders[Count++] = order;
    }

    public void Clear() => Count = 0;

    public static int Step(float value) => (int)MathF.Round(Math.Clamp(value, -10000f, 10000f) * Unit);
}

/// <summary>
/// What keeps a battle: told when one is built, shown every frame's orders, told when it goes. While it plays a
/// battle back it gives the orders itself and those given in the world are dropped. A service of the world.
/// </summary>
public interface IBattleTape
{
    /// <summary>A battle scene is being built, before anything in it draws a number or reads the profile; returns its dice's seed.</summary>
    ulong Begin(World world);

    /// <summary>
    /// The start of battle frame <paramref name="frame"/> (0 first), before any order of it is applied: a recording
    /// keeps the orders, a playback replaces them with the recorded ones.
    /// </summary>
    void Frame(World world, int frame, HeroOrders orders);

    /// <summary>The battle scene is going.</summary>
    void End(World world);

    /// <summary>Leaves the battle for the viewer, on the battle as fought so far (a result panel's "Watch replay").</summary>
    void Watch(World world);
}

/// <summary>
/// The battle's own numbers: a small generator whose whole state is one 64-bit word, so a battle can be started
/// again from its seed and the next draw can be looked at without taking it.
/// </summary>
public sealed class BattleDice(ulong seed) : IRandomSource
{
    public ulong State { get; private set; } = seed;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive) return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)(Next() % span));
    }

    public float Range(float min, float max) => max <= min ? min : min + Unit01() * (max - min);

    public float Value => Unit01();

    /// <summary>The word the next draw will come from, without drawing it.</summary>
    public ulong Peek() => Mix(State + Golden);

    private const ulong Golden = 0x9E3779B97F4A7C15UL;

    private float Unit01() => (Next() >> 40) / (float)(1 << 24);

    private ulong Next()
    {
        State += Golden;
        return Mix(State);
    }

    private static ulong Mix(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}

public static class Dice
{
    /// <summary>The battle's dice while a recorded battle runs, else the world's numbers.</summary>
    public static IRandomSource Of(World world) => world.Services.TryGet<BattleDice>() ?? world.Random;
}
