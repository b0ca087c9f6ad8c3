/*
 * Walks the chunks of an animated PNG once, in file order, and rebuilds the pictures a viewer
 * would show. Read keeps one frame open at a time: fcTL opens it, IDAT or fdAT adds compressed
 * bytes, and the next fcTL or IEND closes it through the local function Flush. Flush draws onto a
 * canvas that carries over from frame to frame and stores a copy. Broken chunk rules throw
 * InvalidDataException, so the tests get a complete result or none.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.IO.Hashing;
using System.Text;

namespace Emberfist.Host.Tests;

/// <summary>
/// Reads an 8-bit RGBA animated PNG on its own terms: every chunk's CRC checked, the sequence numbers of fcTL and fdAT
/// counted from 0 without a gap, each frame's rectangle inflated, unfiltered and put in place (laid over the frame
/// before when its blend says so: a clear pixel keeps what was there, an opaque one replaces it).
/// </summary>
public sealed class ApngReader
{
    public int Width { get; private init; }
    public int Height { get; private init; }

    /// <summary>The frame count acTL declares.</summary>
    public int DeclaredFrames { get; private init; }

    /// <summary>The chunk types in file order.</summary>
    public IReadOnlyList<string> Chunks { get; private init; } = [];

    /// <summary>Each frame's rectangle as its fcTL gives it.</summary>
    public IReadOnlyList<(int X, int Y, int Width, int Height)> Rects { get; private init; } = [];

    /// <summary>Each whole frame as shown, RGBA.</summary>
    public IReadOnlyList<byte[]> Frames { get; private init; } = [];

    /// <summary>How many pixels each frame stores opaque: the rest of its rectangle is clear and keeps the frame before.</summary>
    public IReadOnlyList<int> Stored { get; private init; } = [];

    /// <summary>
    /// Every fcTL overwrites it, so it holds the delay of the last frame, a fraction of a second.
    /// </summary>
    public (int Numerator, int Denominator) Delay { get; private init; }

    public static ApngReader Load(string path) => Read(File.ReadAllBytes(path));

    public static ApngReader Read(byte[] file)
    {
        if (!file.AsSpan(0, 8).SequenceEqual(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 })) throw new InvalidDataException("Not a PNG.");
        // fcTL and fdAT share one sequence counter. Three frames with one data chunk each number
        // fcTL 0, fcTL 1, fdAT 2, fcTL 3, fdAT 4; IDAT carries no number.
        int width = 0, height = 0, declared = -1, expectSequence = 0;
        (int, int) delay = default;
        var chunks = new List<string>();
        var rects = new List<(int, int, int, int)>();
        var frames = new List<byte[]>();
        var stored = new List<int>();
        byte[]? canvas = null;
        (int X, int Y, int W, int H)? open = null;
        var over = false;
        var data = new MemoryStream();

        // Closes the open frame: inflates its data, draws it and records it. With no frame open,
        // as at the very first fcTL, it does nothing.
        void Flush()
        {
            if (open is not { } r) return;
            // The chunks were appended, so the position is at the end and inflating from there
            // would find nothing. The stream is left open because later frames use it again.
            data.Position = 0;
            using var z = new ZLibStream(data, CompressionMode.Decompress, leaveOpen: true);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var rows = PngReader.Unfilter(raw.ToArray(), r.W, r.H, 4);
            // Created here and not at the start, because the size is known only once IHDR has been
            // read.
            canvas ??= new byte[width * height * 4];
            var opaque = 0;
            for (var y = 0; y < r.H; y++)
                for (var x = 0; x < r.W; x++)
                {
                    // The canvas row is the picture's width, the source row the rectangle's. For
                    // the rectangle (2, 1, 3, 2) in a picture 9 wide, its pixel (0, 1) goes from
                    // byte 12 to byte ((1 + 1) * 9 + 2) * 4 = 80.
                    var to = ((r.Y + y) * width + r.X + x) * 4;
                    var from = (y * r.W + x) * 4;
                    var alpha = rows[from + 3];
                    if (alpha is not 0 and not 255 || (alpha == 0 && !over)) throw new InvalidDataException($"Pixel alpha {alpha} in frame {frames.Count}: the clip is opaque.");
                    if (alpha == 0) continue;
                    rows.AsSpan(from, 4).CopyTo(canvas.AsSpan(to));
                    opaque++;
                }
            stored.Add(opaque);
            // A copy, since later frames draw on the same canvas and would change the frames
            // already stored.
            frames.Add((byte[])canvas.Clone());
            // Emptying the stream also brings its position back to 0, so the next frame's data
            // starts clean.
            data.SetLength(0);
            open = null;
        }

        var at = 8;
        while (at < file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            var crc = new Crc32();
            // A PNG chunk's CRC covers the type and the body but not the length, hence 4 + length
            // bytes from the type on.
            crc.Append(file.AsSpan(at + 4, 4 + length));
            if (crc.GetCurrentHashAsUInt32() != BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length)))
                throw new InvalidDataException($"Bad CRC on chunk {chunks.Count} ({type}).");
            chunks.Add(type);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // These bytes are the bit depth, the colour type (6 is RGBA) and the interlace
                    // method.
                    if (body[8] != 8 || body[9] != 6 || body[12] != 0) throw new InvalidDataException("Only 8-bit RGBA, non-interlaced.");
                    break;
                case "acTL":
                    // Kept as declared and not compared with the frames found; that is left to the
                    // tests.
                    declared = BinaryPrimitives.ReadInt32BigEndian(body);
                    break;
                case "fcTL":
                    // Must run before the fields below are read: Flush draws the previous frame
                    // with the over that belongs to it.
                    Flush();
                    if (BinaryPrimitives.ReadInt32BigEndian(body) != expectSequence++) throw new InvalidDataException($"fcTL out of sequence at frame {frames.Count}.");
                    // fcTL stores width and height before the offsets; the tuple puts x and y
                    // first.
                    var r = (BinaryPrimitives.ReadInt32BigEndian(body[12..]), BinaryPrimitives.ReadInt32BigEndian(body[16..]),
                        BinaryPrimitives.ReadInt32BigEndian(body[4..]), BinaryPrimitives.ReadInt32BigEndian(body[8..]));
                    if (r.Item1 < 0 || r.Item2 < 0 || r.Item3 <= 0 || r.Item4 <= 0 || r.Item1 + r.Item3 > width || r.Item2 + r.Item4 > height)
                        throw new InvalidDataException($"Frame {frames.Count}'s rectangle {r} is outside the picture.");
                    if (body[24] != 0 || body[25] > 1) throw new InvalidDataException("Only dispose none, blend source or over.");
                    over = body[25] == 1;
                    delay = (BinaryPrimitives.ReadUInt16BigEndian(body[20..]), BinaryPrimitives.ReadUInt16BigEndian(body[22..]));
                    if (frames.Count == 0 && r != (0, 0, width, height)) throw new InvalidDataException("The first frame must cover the picture.");
                    open = r;
                    rects.Add(r);
                    break;
                case "IDAT":
                    // A frame counts once it is flushed, so the count is still 0 while the first
                    // one is open.
                    if (frames.Count != 0 || open == null) throw new InvalidDataException("IDAT belongs to the first frame.");
                    data.Write(body);
                    break;
                case "fdAT":
                    if (BinaryPrimitives.ReadInt32BigEndian(body) != expectSequence++) throw new InvalidDataException($"fdAT out of sequence at frame {frames.Count}.");
                    if (frames.Count == 0 || open == null) throw new InvalidDataException("fdAT before a later frame's fcTL.");
                    // The first four bytes are the sequence number and not part of the compressed
                    // data.
                    data.Write(body[4..]);
                    break;
                case "IEND":
                    // No fcTL follows the last frame, so it is closed here.
                    Flush();
                    break;
            }
            // 12 is the length, type and CRC fields at 4 bytes each. Chunk types without a case
            // above are still CRC-checked and listed.
            at += 12 + length;
        }
        if (chunks is not ["IHDR", "acTL", ..] || chunks[^1] != "IEND") throw new InvalidDataException($"Chunks in the wrong order: {string.Join(' ', chunks)}.");
        return new ApngReader { Width = width, Height = height, DeclaredFrames = declared, Chunks = chunks, Rects = rects, Frames = frames, Stored = stored, Delay = delay };
    }
}
