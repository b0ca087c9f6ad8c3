using System.Runtime.CompilerServices;
using System.Text.Json;
using Emberfist.Content;

namespace Emberfist.Replay;

/// <summary>
/// What a replay must be played back with: the logic's version, raised by hand whenever a change to the fight's
/// code would play the same orders differently, and a hash of the three balance tables.
/// </summary>
public static class RulesVersion
{
    public const int Logic = 1;

    private static readonly ConditionalWeakTable<GameData, StrongBox<ulong>> Hashes = new();

    /// <summary>The tables' hash, over their values rather than their files' spelling; worked out once per table set.</summary>
    public static ulong TablesOf(GameData data) => Hashes.GetValue(data, static d => new StrongBox<ulong>(Hash(d))).Value;

    private static ulong Hash(GameData data)
    {
        var json = ContentJson.Default;
        var hash = Fnv.Start;
        hash = Fnv.Add(hash, JsonSerializer.SerializeToUtf8Bytes(data.Heroes, json.InformationHero));
        hash = Fnv.Add(hash, JsonSerializer.SerializeToUtf8Bytes(data.Bosses, json.InformationBoss));
        hash = Fnv.Add(hash, JsonSerializer.SerializeToUtf8Bytes(data.Levels, json.InformationBossLevel));
        return hash;
    }

    /// <summary>How a version is named to the player: the logic's number and the tables' hash's first digits.</summary>
    public static string Name(int logic, ulong tables) => $"rules {logic}, tables {tables >> 32:x8}";
}

/// <summary>64-bit FNV-1a: small, fixed across platforms and runtimes, enough to tell states apart.</summary>
internal static class Fnv
{
    public const ulong Start = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Add(ulong hash, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) hash = (hash ^ b) * Prime;
        return hash;
    }

    public static ulong Add(ulong hash, ulong value)
    {
        for (var i = 0; i < 8; i++, value >>= 8) hash = (hash ^ (value & 0xFF)) * Prime;
        return hash;
    }
}
