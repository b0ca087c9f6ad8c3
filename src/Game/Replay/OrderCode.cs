using Emberfist.Battle.Arena;

namespace Emberfist.Replay;

/// <summary>
/// The order stream: one byte per order, its kind in the low three bits and the frames since the previous order in
/// the high five (31: the gap follows as a number of its own); a move carries its change from the previous move
/// target, a skill its index. Numbers are base-128 varints, signed ones zigzagged.
/// </summary>
public static class OrderCode
{
    private const int GapEscape = 31;
    private const int MaxCoordinate = 10000 * (int)HeroOrders.Unit;

    /// <summary>Appends to a growing buffer; the writer holds its own position, so recording allocates only when the buffer doubles.</summary>
    public struct Writer
    {
        private byte[] _buffer;
        private int _lastFrame;
        private int _lastX;
        private int _lastY;

        public Writer(int capacity) => _buffer = new byte[capacity];

        public int Length { get; private set; }

        public void Add(int frame, Order order)
        {
            var gap = frame - _lastFrame;
            _lastFrame = frame;
            Ensure(16);
            Byte((byte)((int)order.Kind | Math.Min(gap, GapEscape) << 3));
            if (gap >= GapEscape) Var((uint)(gap - GapEscape));
            switch (order.Kind)
            {
                case OrderKind.Move:
                    Var(Zig(order.X - _lastX));
                    Var(Zig(order.Y - _lastY));
                    _lastX = order.X;
                    _lastY = order.Y;
                    break;
                case OrderKind.Skill:
                    Byte((byte)order.X);
                    break;
            }
        }

        public readonly byte[] ToArray() => _buffer.AsSpan(0, Length).ToArray();

        private void Ensure(int more)
        {
            if (Length + more > _buffer.Length) Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + more));
        }

        private void Byte(byte b) => _buffer[Length++] = b;

        private void Var(uint v)
        {
            while (v >= 0x80)
            {
                Byte((byte)(v | 0x80));
                v >>= 7;
            }
            Byte((byte)v);
        }

        private static uint Zig(int v) => (uint)((v << 1) ^ (v >> 31));
    }

    /// <summary>Every order with its frame, checked as it is read: a kind, frame, skill or target out of range is refused.</summary>
    public static List<(int Frame, Order Order)> Decode(ReadOnlySpan<byte> stream, int frames)
    {
        var list = new List<(int, Order)>();
        var at = 0;
        var frame = 0;
        var x = 0;
        var y = 0;
        while (at < stream.Length)
        {
            var head = stream[at++];
            var kind = head & 7;
            if (kind > (int)OrderKind.Revive) throw new ReplayException($"The replay's orders hold an unknown kind ({kind}) at byte {at - 1}.");
            long gap = head >> 3;
            if (gap == GapEscape) gap += Var(stream, ref at);
            frame = (int)Math.Min(frame + gap, int.MaxValue);
            if (frame >= frames) throw new ReplayException($"The replay's orders run past its last frame ({frames}).");
            var order = (OrderKind)kind switch
            {
                OrderKind.Move => Move(stream, ref at, ref x, ref y),
                OrderKind.Skill => Skill(stream, ref at),
                var k => new Order(k),
            };
            list.Add((frame, order));
        }
        return list;
    }

    private static Order Move(ReadOnlySpan<byte> stream, ref int at, ref int x, ref int y)
    {
        x = Coordinate((long)x + Unzig(Var(stream, ref at)));
        y = Coordinate((long)y + Unzig(Var(stream, ref at)));
        return new Order(OrderKind.Move, x, y);
    }

    private static int Coordinate(long v) =>
        v is >= -MaxCoordinate and <= MaxCoordinate ? (int)v : throw new ReplayException("The replay's orders send the hero outside the arena.");

    private static Order Skill(ReadOnlySpan<byte> stream, ref int at)
    {
        if (at >= stream.Length) throw new ReplayException("The replay's orders end in the middle of one.");
        var k = stream[at++];
        return k < 5 ? new Order(OrderKind.Skill, k) : throw new ReplayException($"The replay's orders name skill {k + 1}; a hero has five.");
    }

    private static uint Var(ReadOnlySpan<byte> stream, ref int at)
    {
        uint v = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (at >= stream.Length) throw new ReplayException("The replay's orders end in the middle of one.");
            var b = stream[at++];
            v |= (uint)(b & 0x7F) << shift;
            if (b < 0x80) return v;
        }
        throw new ReplayException("The replay's orders hold a number too long to be one.");
    }

    private static long Unzig(uint v) => (long)(v >> 1) ^ -(long)(v & 1);
}
