/*
 * Turns a BattleReplay into a single byte array and back. Write computes the exact size, then
 * fills the array front to back through a Cursor; Read walks the same layout with another Cursor,
 * so the two must list the fields in the same order and widths. Load only fetches the bytes from
 * disk and hands them to Read. Read settles identity, length and CRC-32 before it interprets the
 * contents, then compares the rules, and only then judges levels and heroes against the game data.
 * The order stream is decoded last, as a test.
 */
using System.Buffers.Binary;
using Emberfist.Content;

namespace Emberfist.Replay;

/// <summary>
/// The replay file: "EFRP", the format's version, the file's length, the rules, the start, the order stream, the
/// checksums and a CRC-32 of all before it, little-endian. A file is untrusted: every field is checked on reading
/// and anything wrong is refused with a <see cref="ReplayException"/> saying what.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".efr";
    /// <summary>
    /// Read accepts this exact number only, so a change to the layout needs a new one.
    /// </summary>
    public const int Format = 1;

    /// <summary>Twenty minutes of a busy battle fit many times over; anything larger is not ours.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>
    /// 72,000 frames, twenty minutes at 60 frames a second; it also bounds the checksums to 1,199.
    /// </summary>
    public const int MaxFrames = 20 * 60 * 60;

    private static ReadOnlySpan<byte> Magic => "EFRP"u8;

    /// <summary>
    /// Values are not checked here: the level must fit 16 bits, and hero ids and the owned count a
    /// byte, because the casts keep only the low bits.
    /// </summary>
    public static byte[] Write(BattleReplay replay)
    {
        var s = replay.Start;
        // The terms follow the order of the writes below. The fixed ones come to 91 bytes, so 3
        // owned heroes, 10 order bytes and 2 checksums make 91 + 3 + 10 + 16 = 120. Too small a
        // sum makes the Cursor throw; too large a one puts the CRC short of the end, where Read
        // does not look for it.
        var size = 4 + 2 + 4 + 4 + 8 + 8 + 1 + 2 + 1 + 1 + s.Owned.Length + 16 + 8 + 16 + 4 + 4 + replay.Orders.Length + 4 + 8 * replay.Checksums.Length + 4;
        var bytes = new byte[size];
        var w = new Cursor(bytes);
        Magic.CopyTo(bytes);
        w.At = 4;
        w.U16(Format);
        w.U32((uint)size);
        w.U32((uint)replay.Logic);
        w.U64(replay.Tables);
        w.I64(replay.RecordedAt.ToUnixTimeMilliseconds());
        w.U8((byte)replay.Result);
        w.U16((ushort)s.Level);
        w.U8((byte)s.Hero);
        w.U8((byte)s.Owned.Length);
        foreach (var id in s.Owned) w.U8((byte)id);
        w.I32(s.Beans);
        w.I32(s.Coins);
        w.I32(s.Gems);
        w.I32(s.LevelUnlock);
        w.U64(s.Seed);
        w.I64(BitConverter.DoubleToInt64Bits(s.StartTime));
        w.I64(s.StartFrame);
        w.U32((uint)replay.Frames);
        w.U32((uint)replay.Orders.Length);
        replay.Orders.CopyTo(bytes, w.At);
        // The orders were copied past the Cursor, so its position is moved by hand.
        w.At += replay.Orders.Length;
        w.U32((uint)replay.Checksums.Length);
        foreach (var c in replay.Checksums) w.U64(c);
        // The argument is evaluated before U32 advances At, so the sum covers everything written
        // so far, the length field included, but not itself.
        w.U32(Crc32.Of(bytes.AsSpan(0, w.At)));
        return bytes;
    }

    /// <summary>Reads a file the player named: refused unreadable, missing, a folder or over the size cap before any byte is read.</summary>
    public static BattleReplay Load(string path, GameData data)
    {
        byte[] bytes;
        try
        {
            // The ReplayExceptions thrown inside this block are not among the types the filter
            // below names, so they reach the caller with their own wording.
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayException($"There is no replay file at {path}.");
            if (info.Length > MaxBytes) throw new ReplayException($"The file is too large to be a replay ({info.Length} bytes; at most {MaxBytes}).");
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayException($"The replay file cannot be read: {e.Message}");
        }
        return Read(bytes, data);
    }

    /// <summary>
    /// Throws ReplayException at the first check that fails. The bytes must be exactly one replay,
    /// with nothing after it.
    /// </summary>
    public static BattleReplay Read(ReadOnlySpan<byte> bytes, GameData data)
    {
        if (bytes.Length > MaxBytes) throw new ReplayException($"The file is too large to be a replay ({bytes.Length} bytes; at most {MaxBytes}).");
        if (bytes.Length < 4 || !bytes[..4].SequenceEqual(Magic)) throw new ReplayException("This is not a replay file (it does not start as one).");
        if (bytes.Length < 10) throw new ReplayException("The replay file is cut short: it ends inside its header.");
        // The Cursor is a class and cannot hold a span, hence the copy. It starts just past the
        // magic.
        var r = new Cursor(bytes.ToArray()) { At = 4 };
        var format = r.U16();
        if (format != Format)
            throw new ReplayException(format > Format
                ? $"The replay was made by a newer version of the game (replay format {format}; this game reads {Format})."
                : $"The replay's format ({format}) is not one this game reads ({Format}).");
        var declared = r.U32();
        if (declared > MaxBytes) throw new ReplayException($"The replay says it is {declared} bytes long, more than a replay can be.");
        // Length is compared before the CRC so that a truncated or padded file gets its own
        // message instead of being called damaged.
        if (bytes.Length < declared) throw new ReplayException($"The replay file is cut short: {bytes.Length} of its {declared} bytes are there.");
        if (bytes.Length > declared) throw new ReplayException($"The replay file has {bytes.Length - declared} bytes after its end.");
        // 26 bytes: magic, format, length, logic, tables and the CRC. This keeps the reads up to
        // the rules check inside the body.
        if (declared < 4 + 2 + 4 + 4 + 8 + 4) throw new ReplayException("The replay file is cut short: it ends inside its header.");
        var body = bytes[..((int)declared - 4)];
        if (BinaryPrimitives.ReadUInt32LittleEndian(bytes[((int)declared - 4)..]) != Crc32.Of(body))
            throw new ReplayException("The replay file is damaged: its check sum does not match its contents.");
        // From here a read that would run into the trailing CRC fails as cut short.
        r.Limit = body.Length;

        var logic = (int)r.U32();
        var tables = r.U64();
        // Compared before the remaining fields because the level and hero limits below come from
        // this game's own tables.
        var ours = RulesVersion.TablesOf(data);
        if (logic != RulesVersion.Logic || tables != ours)
            throw new ReplayException($"The replay was made by another version of the game's rules ({RulesVersion.Name(logic, tables)}); this game plays {RulesVersion.Name(RulesVersion.Logic, ours)}.");

        var recorded = r.I64();
        // FromUnixTimeMilliseconds throws its own exception beyond the upper bound, so the range
        // is settled before it is called.
        if (recorded < 0 || recorded > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds()) throw Field("date");
        var result = r.U8();
        if (result > (byte)ReplayResult.Lost) throw Field("result");
        var levels = data.Levels.BossLevel.Length;
        var heroes = data.Heroes.Hero.Length;
        var level = r.U16();
        if (level >= levels) throw new ReplayException($"The replay's level ({level + 1}) is not one of this game's {levels} levels.");
        var hero = r.U8();
        var ownedCount = r.U8();
        if (ownedCount < 1 || ownedCount > heroes) throw Field("owned heroes");
        var owned = new int[ownedCount];
        for (var i = 0; i < ownedCount; i++)
        {
            owned[i] = r.U8();
            // Ids must rise strictly, which also rules out duplicates: 0, 2, 5 passes, while 0, 2,
            // 2 is refused.
            if (owned[i] >= heroes || (i > 0 && owned[i] <= owned[i - 1])) throw Field("owned heroes");
        }
        // Being in the owned list also proves the hero's id lies within the roster, so it needs no
        // range check of its own.
        if (Array.IndexOf(owned, (int)hero) < 0) throw new ReplayException($"The replay's hero ({hero}) is not one it owns.");
        var beans = Count(r.I32(), "beans");
        var coins = Count(r.I32(), "coins");
        var gems = Count(r.I32(), "gems");
        var unlock = r.I32();
        // One past the last level is allowed, as in ProfileRules, where winning the last level
        // unlocks it.
        if (unlock < 1 || unlock > levels + 1) throw Field("unlocked levels");
        var seed = r.U64();
        var startTime = BitConverter.Int64BitsToDouble(r.I64());
        // NaN would slip through both comparisons, so finiteness is tested first.
        if (!double.IsFinite(startTime) || startTime < 0 || startTime > 1e9) throw Field("start time");
        var startFrame = r.I64();
        if (startFrame < 0 || startFrame > 1L << 40) throw Field("start frame");
        var frames = r.U32();
        if (frames < 1 || frames > MaxFrames) throw new ReplayException($"The replay's length ({frames} frames) is outside 1..{MaxFrames}.");
        var orderBytes = r.U32();
        // Checked while still unsigned: a length such as 0xFFFFFFFF would turn into -1 in the cast
        // below.
        if (orderBytes > r.Left) throw new ReplayException("The replay file is cut short: its orders run past its end.");
        var orders = r.Bytes((int)orderBytes);
        var count = r.U32();
        // The count must follow from the frames: 120 frames hold 1 checksum, 121 hold 2. This also
        // bounds the array allocated below.
        if (count != BattleReplay.ChecksumsFor((int)frames)) throw Field("checksum count");
        if (count * 8L != r.Left) throw new ReplayException("The replay file's checksums do not fill its end.");
        var checksums = new ulong[count];
        for (var i = 0; i < count; i++) checksums[i] = r.U64();

        var replay = new BattleReplay
        {
            Logic = logic,
            Tables = tables,
            RecordedAt = DateTimeOffset.FromUnixTimeMilliseconds(recorded),
            Result = (ReplayResult)result,
            Start = new ReplayStart(level, hero, owned, beans, coins, gems, unlock, seed, startTime, startFrame),
            Frames = (int)frames,
            Orders = orders,
            Checksums = checksums,
        };
        // The result is dropped; the call is made for its exceptions, so a malformed order stream
        // is refused here and not when the battle is played.
        replay.DecodeOrders();
        return replay;
    }

    private static int Count(int v, string what) => v >= 0 ? v : throw Field(what);

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write throw Field(...) inside
    /// an expression.
    /// </summary>
    private static ReplayException Field(string what) => new($"The replay's {what} is out of range.");

    /// <summary>
    /// A position over one shared array, used for both writing and reading; each call moves At by
    /// the width of its value.
    /// </summary>
    private sealed class Cursor(byte[] bytes)
    {
        public int At;
        public int Limit = bytes.Length;

        public int Left => Limit - At;

        private Span<byte> Take(int n)
        {
            // The one bounds check behind the typed reads and writes. It tests against Limit, not
            // the array's length, so Read can fence off the CRC.
            if (At + n > Limit) throw new ReplayException("The replay file is cut short: it ends inside its header.");
            var span = bytes.AsSpan(At, n);
            At += n;
            return span;
        }

        public void U8(byte v) => Take(1)[0] = v;
        public void U16(int v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)v);
        public void U32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
        public void I32(int v) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), v);
        public void U64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
        public void I64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);

        public byte U8() => Take(1)[0];
        public ushort U16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
        public uint U32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
        public int I32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
        public ulong U64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
        public long I64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
        public byte[] Bytes(int n) => Take(n).ToArray();
    }
}

/// <summary>CRC-32 (the zip one), for telling a damaged file from a whole one.</summary>
internal static class Crc32
{
    private static readonly uint[] Table = Build();

    /// <summary>
    /// Starts from all ones and inverts at the end, as the zip CRC does; the low byte of the
    /// running value, mixed with the input byte, picks the table entry.
    /// </summary>
    public static uint Of(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes) crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    private static uint[] Build()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Eight single-bit steps of the reflected polynomial. For n = 128, seven plain shifts
            // leave 1 and the eighth yields 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
