using Emberfist.Battle.Arena;

namespace Emberfist.Replay;

public enum ReplayResult : byte
{
    Left,
    Won,
    Lost,
}

/// <summary>
/// What a battle starts from: the level, the hero that enters and the owned heroes it can turn into (in order),
/// the profile values the fight reads, the dice's seed and the game clock when it began.
/// </summary>
public sealed record ReplayStart(int Level, int Hero, int[] Owned, int Beans, int Coins, int Gems, int LevelUnlock, ulong Seed, double StartTime, long StartFrame)
{
    public int[] Owned { get; init; } = Owned;
}

/// <summary>
/// A battle kept: the rules it was fought under, how it started, every frame's orders (coded by <see cref="OrderCode"/>)
/// and the fight's checksum at the start of every 60th frame.
/// </summary>
public sealed class BattleReplay
{
    public const int ChecksumEvery = 60;

    public required int Logic { get; init; }
    public required ulong Tables { get; init; }
    public required ReplayStart Start { get; init; }
    public required DateTimeOffset RecordedAt { get; init; }
    public required ReplayResult Result { get; init; }
    public required int Frames { get; init; }
    public required byte[] Orders { get; init; }
    public required ulong[] Checksums { get; init; }

    public double Seconds => Frames / 60.0;

    /// <summary>How many checksums a battle of <paramref name="frames"/> frames holds: one at frame 60, 120, ... below the end.</summary>
    public static int ChecksumsFor(int frames) => frames > 0 ? (frames - 1) / ChecksumEvery : 0;

    /// <summary>The orders frame by frame; a stream that does not decode throws <see cref="ReplayException"/>.</summary>
    public List<(int Frame, Order Order)> DecodeOrders() => OrderCode.Decode(Orders, Frames);
}

/// <summary>A replay that cannot be used, with the reason in words for the player.</summary>
public sealed class ReplayException(string message) : Exception(message);
