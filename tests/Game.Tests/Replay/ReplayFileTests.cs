/*
 * Checks that ReplayFile reads back what it wrote and refuses damaged, foreign or inconsistent
 * input with a ReplayException that says what is wrong. One short bot battle is recorded on first
 * use and shared by the tests. Broken turns it into a faulty byte array, either by editing the
 * written bytes or by writing a changed replay made through With. The expected text in each row
 * ties a fault to its own message, so a refusal for some other reason fails the test.
 */
using System.Buffers.Binary;
using Emberfist.Battle.Arena;
using Emberfist.Replay;

namespace Emberfist.Tests.Replay;

public class ReplayFileTests
{
    /// <summary>
    /// Six seconds at 60 frames a second give at most 360 frames, with a pause order at frame 30
    /// and a resume at 75.
    /// </summary>
    private static readonly Lazy<BattleReplay> Short = new(() => RecordedBattle.Play(new(0, [0, 1], 0, 9, Beans: 2), pauseAt: 30, seconds: 6).Replay);

    private static Emberfist.Content.GameData Data => ShippedContent.Value.Data;

    public enum Fault
    {
        Truncated,
        TruncatedHeader,
        /// <summary>
        /// The CRC is left stale here, so the reader has to judge the magic before the CRC.
        /// </summary>
        WrongMagic,
        FutureFormat,
        OtherTables,
        OtherLogic,
        DamagedByte,
        TrailingBytes,
        /// <summary>
        /// Levels count from zero in the replay and from one in the message: 60 is written, 61 is
        /// reported.
        /// </summary>
        LevelOutOfRange,
        HeroNotOwned,
        OwnedOutOfOrder,
        NegativeBeans,
        NoFrames,
        /// <summary>
        /// The checksum list is sized to match the extra frame; otherwise the checksum count could
        /// be what gets refused.
        /// </summary>
        TooManyFrames,
        /// <summary>
        /// Skill index 5 is written, and the message counts from one.
        /// </summary>
        SkillSix,
        UnknownOrderKind,
        /// <summary>
        /// The low three bits of the first byte carry the kind; the five bits above are all set and
        /// two more bytes follow, which puts the order beyond the last frame.
        /// </summary>
        OrderPastTheEnd,
        MissingChecksum,
        OverTheSizeCap,
    }

    [Theory]
    [InlineData(Fault.Truncated, "cut short")]
    [InlineData(Fault.TruncatedHeader, "cut short")]
    [InlineData(Fault.WrongMagic, "not a replay file")]
    [InlineData(Fault.FutureFormat, "newer version of the game (replay format 2")]
    [InlineData(Fault.OtherTables, "another version of the game's rules")]
    [InlineData(Fault.OtherLogic, "(rules 2, tables")]
    [InlineData(Fault.DamagedByte, "damaged")]
    [InlineData(Fault.TrailingBytes, "after its end")]
    [InlineData(Fault.LevelOutOfRange, "level (61) is not one of this game's 60 levels")]
    [InlineData(Fault.HeroNotOwned, "hero (4) is not one it owns")]
    [InlineData(Fault.OwnedOutOfOrder, "owned heroes is out of range")]
    [InlineData(Fault.NegativeBeans, "beans is out of range")]
    [InlineData(Fault.NoFrames, "length (0 frames)")]
    [InlineData(Fault.TooManyFrames, "length (72001 frames)")]
    [InlineData(Fault.SkillSix, "skill 6")]
    [InlineData(Fault.UnknownOrderKind, "unknown kind (7)")]
    [InlineData(Fault.OrderPastTheEnd, "past its last frame")]
    [InlineData(Fault.MissingChecksum, "checksum count")]
    [InlineData(Fault.OverTheSizeCap, "too large")]
    public void A_bad_file_is_refused_naming_what_is_wrong(Fault fault, string said)
    {
        // Built outside Assert.Throws, so an exception from Write fails the test instead of
        // passing as a refusal. Write therefore has to encode values that Read rejects.
        var bytes = Broken(fault);

        var refused = Assert.Throws<ReplayException>(() => ReplayFile.Read(bytes, Data));

        Assert.Contains(said, refused.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_whole_file_reads_back_as_written()
    {
        var replay = Short.Value;

        var read = ReplayFile.Read(ReplayFile.Write(replay), Data);

        Assert.Equal(ReplayFile.Write(replay), ReplayFile.Write(read));
        Assert.Equal(replay.DecodeOrders(), read.DecodeOrders());
        Assert.Contains(read.DecodeOrders(), o => o.Order.Kind == OrderKind.Pause);
    }

    [Fact]
    public void Every_cut_of_a_file_is_refused_and_none_throws_anything_else()
    {
        var bytes = ReplayFile.Write(Short.Value);
        // Runs from the empty input to one byte short of the whole file. Assert.Throws wants the
        // exact type, so an index or end-of-stream exception escaping the reader fails here.
        for (var n = 0; n < bytes.Length; n++) Assert.Throws<ReplayException>(() => ReplayFile.Read(bytes.AsSpan(0, n), Data));
    }

    [Fact]
    public void A_missing_or_oversized_file_on_disk_is_refused_before_it_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("emberfist-replay-").FullName;
        try
        {
            Assert.Contains("no replay file", Assert.Throws<ReplayException>(() => ReplayFile.Load(Path.Combine(folder, "none.efr"), Data)).Message, StringComparison.Ordinal);
            var big = Path.Combine(folder, "big.efr");
            // SetLength gives the size without writing content, and the using closes the file
            // before Load opens it.
            using (var f = File.Create(big)) f.SetLength(ReplayFile.MaxBytes + 1);
            Assert.Contains("too large", Assert.Throws<ReplayException>(() => ReplayFile.Load(big, Data)).Message, StringComparison.Ordinal);
            Assert.Throws<ReplayException>(() => ReplayFile.Load(folder, Data));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static byte[] Broken(Fault fault)
    {
        var r = Short.Value;
        var good = ReplayFile.Write(r);
        // The default arm serves OverTheSizeCap, so a new Fault without an arm of its own also
        // gets the oversized buffer and the wrong message.
        return fault switch
        {
            Fault.Truncated => good[..^9],
            Fault.TruncatedHeader => good[..20],
            Fault.WrongMagic => [.. "PNG!"u8, .. good[4..]],
            Fault.FutureFormat => Patched(good, 4, b => BinaryPrimitives.WriteUInt16LittleEndian(b, 2)),
            Fault.OtherTables => ReplayFile.Write(With(r, tables: r.Tables ^ 0xFF00)),
            Fault.OtherLogic => ReplayFile.Write(With(r, logic: 2)),
            Fault.DamagedByte => Patched(good, good.Length / 2, b => b[0] ^= 0x10, crc: false),
            Fault.TrailingBytes => [.. good, 0, 0],
            Fault.LevelOutOfRange => ReplayFile.Write(With(r, start: r.Start with { Level = 60 })),
            Fault.HeroNotOwned => ReplayFile.Write(With(r, start: r.Start with { Hero = 4 })),
            Fault.OwnedOutOfOrder => ReplayFile.Write(With(r, start: r.Start with { Owned = [1, 0] })),
            Fault.NegativeBeans => ReplayFile.Write(With(r, start: r.Start with { Beans = -1 })),
            Fault.NoFrames => ReplayFile.Write(With(r, frames: 0, checksums: [])),
            Fault.TooManyFrames => ReplayFile.Write(With(r, frames: ReplayFile.MaxFrames + 1, checksums: new ulong[BattleReplay.ChecksumsFor(ReplayFile.MaxFrames + 1)])),
            Fault.SkillSix => ReplayFile.Write(With(r, orders: [(byte)OrderKind.Skill, 5])),
            Fault.UnknownOrderKind => ReplayFile.Write(With(r, orders: [7])),
            Fault.OrderPastTheEnd => ReplayFile.Write(With(r, orders: [(byte)OrderKind.Bean | 31 << 3, 0xFF, 0x7F])),
            Fault.MissingChecksum => ReplayFile.Write(With(r, checksums: r.Checksums[..^1])),
            _ => new byte[ReplayFile.MaxBytes + 1],
        };
    }

    // Writes into a copy and, unless told not to, puts a fresh CRC on it, so the fault is the only thing wrong.
    private static byte[] Patched(byte[] good, int at, Action<Span<byte>> change, bool crc = true)
    {
        var bytes = good.ToArray();
        change(bytes.AsSpan(at));
        if (crc) BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), CrcOf(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }

    /// <summary>
    /// The common reflected CRC-32: start from all ones, shift right through 0xEDB88320, invert at
    /// the end. It has to agree with the CRC that Read checks, or a patched file is refused as
    /// damaged.
    /// </summary>
    private static uint CrcOf(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Null means keep the value from r, so zero frames or an empty array still counts as a change.
    /// Nothing is adjusted to fit: a caller changing the frames supplies matching checksums itself.
    /// Kept arrays are handed on as they are, so copy one before editing it.
    /// </summary>
    internal static BattleReplay With(BattleReplay r, ulong? tables = null, int? logic = null, ReplayStart? start = null, int? frames = null, byte[]? orders = null, ulong[]? checksums = null, DateTimeOffset? recordedAt = null) => new()
    {
        Logic = logic ?? r.Logic,
        Tables = tables ?? r.Tables,
        Start = start ?? r.Start,
        RecordedAt = recordedAt ?? r.RecordedAt,
        Result = r.Result,
        Frames = frames ?? r.Frames,
        Orders = orders ?? r.Orders,
        Checksums = checksums ?? r.Checksums,
    };
}
