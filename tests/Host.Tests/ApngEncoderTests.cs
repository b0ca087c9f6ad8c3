/*
 * Encodes small generated RGBA clips with ApngEncoder and reads the files back with ApngReader to
 * compare pixels, frame rectangles, stored pixel counts and chunk order. Noise and Paint build the
 * frames, Feed hands them over as the encoder makes room, and Finish ends the clip and waits for
 * its completion, after which the tests look at the state and the file. The failure cases use the
 * same path with a bad target, a full disk, wrong input or a cancel. xUnit builds a new instance
 * of the class for each test case, so the temporary folder is not shared between cases.
 */
using System.IO.Compression;
using Emberfist.Engine;

namespace Emberfist.Host.Tests;

public sealed class ApngEncoderTests : IDisposable
{
    /// <summary>
    /// With unequal sides, swapped rows and columns show up in the expected rectangles. A frame is
    /// 9 * 6 = 54 pixels, or 216 bytes.
    /// </summary>
    private const int W = 9, H = 6;
    private readonly string _folder = Directory.CreateTempSubdirectory("emberfist-apng-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Target => Path.Combine(_folder, "clip.png");

    /// <summary>
    /// The same seed gives the same pixels, so a test can name a frame by its number. Alpha is
    /// forced to 255 because the encoder writes opaque pixels, and a frame with other alpha would
    /// not read back equal.
    /// </summary>
    private static byte[] Noise(int seed, int w = W, int h = H)
    {
        var r = new Random(seed);
        var pixels = new byte[w * h * 4];
        r.NextBytes(pixels);
        for (var i = 3; i < pixels.Length; i += 4) pixels[i] = 255;
        return pixels;
    }

    /// <summary>
    /// Works on a copy, so the source frame can serve again as the one before. The row stride is W,
    /// so it fits frames of the default width only. Expected stored counts rely on the painted grey
    /// differing from the noise beneath it, as an unchanged pixel is not stored.
    /// </summary>
    private static byte[] Paint(byte[] from, int x0, int y0, int w, int h, byte value)
    {
        var p = (byte[])from.Clone();
        for (var y = y0; y < y0 + h; y++)
            for (var x = x0; x < x0 + w; x++)
            {
                // In a picture 9 wide, pixel (2, 1) starts at byte (1 * 9 + 2) * 4 = 44. The
                // fourth byte, alpha, is left as it was.
                var i = (y * W + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = value;
            }
        return p;
    }

    // Hands the frames over as a drawn frame would: only while there is room.
    private static void Feed(ApngEncoder encoder, IEnumerable<byte[]> frames, int w = W, int h = H)
    {
        foreach (var f in frames)
        {
            // Taken anew for each frame, so the limit applies to one wait for room and not to the
            // whole clip.
            var waited = DateTime.UtcNow;
            while (!encoder.Ready)
            {
                // A failed encoder has no room again, ever.
                if (encoder.State != EncodeState.Encoding) return;
                Assert.True(DateTime.UtcNow - waited < TimeSpan.FromSeconds(20), "the encoder makes room");
                Thread.Sleep(1);
            }
            encoder.Take(f, w, h);
        }
    }

    private static async Task Finish(ApngEncoder encoder)
    {
        // Without End the encoder would go on expecting frames and an early stop could not
        // complete. The failing and cancelled cases come through here too: Completion ends without
        // throwing for them, and State tells how it went.
        encoder.End();
        await encoder.Completion.WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
    }

    private static async Task Encode(ApngEncoder encoder, IEnumerable<byte[]> frames, int w = W, int h = H)
    {
        Feed(encoder, frames, w, h);
        await Finish(encoder);
    }

    /// <summary>
    /// Plain names keep the test cases readable; Sequence turns each into frames and throws on a
    /// name it has no arm for.
    /// </summary>
    public static TheoryData<string> Sequences => new() { "noise", "same", "patch", "corner", "back" };

    /// <summary>
    /// Gives the frames with the rectangle (x, y, width, height) and the number of opaque pixels
    /// expected for each. A frame is compared with the one just before it, not with the first. In
    /// "patch" the third frame still has the first block, so just the new 2 by 1 block counts. In
    /// "back" the pixels (1, 4) and (7, 0) span columns 1 to 7 and rows 0 to 4: a 7 by 5 rectangle
    /// of 35 pixels, of which 2 are stored.
    /// </summary>
    private static (byte[][] Frames, (int, int, int, int)[] Rects, int[] Stored) Sequence(string name)
    {
        var a = Noise(1);
        const int all = W * H;
        return name switch
        {
            // Every pixel changes every frame.
            "noise" => ([a, Noise(2), Noise(3)], [(0, 0, W, H), (0, 0, W, H), (0, 0, W, H)], [all, all, all]),
            // Nothing changes: a one-pixel frame that repeats what is there.
            "same" => ([a, a, (byte[])a.Clone()], [(0, 0, W, H), (0, 0, 1, 1), (0, 0, 1, 1)], [all, 0, 0]),
            // A block inside the picture, then a second one elsewhere: each frame only its own rectangle.
            "patch" => ([a, Paint(a, 2, 1, 3, 2, 7), Paint(Paint(a, 2, 1, 3, 2, 7), 6, 4, 2, 1, 200)], [(0, 0, W, H), (2, 1, 3, 2), (6, 4, 2, 1)], [all, 6, 2]),
            // The far corner alone: the bounds reach the last row and column.
            "corner" => ([a, Paint(a, W - 1, H - 1, 1, 1, 9)], [(0, 0, W, H), (W - 1, H - 1, 1, 1)], [all, 1]),
            // Two pixels far apart: one rectangle spans both, the pixels between kept clear.
            "back" => ([a, Paint(Paint(a, 1, 4, 1, 1, 3), 7, 0, 1, 1, 3)], [(0, 0, W, H), (1, 0, 7, 5)], [all, 2]),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };
    }

    [Theory]
    [MemberData(nameof(Sequences))]
    public async Task Every_frame_reads_back_as_given_and_only_what_changed_is_stored(string sequence)
    {
        var (frames, rects, stored) = Sequence(sequence);
        using var encoder = new ApngEncoder(Target, frames.Length, workers: 2);

        await Encode(encoder, frames);

        Assert.Equal(EncodeState.Done, encoder.State);
        var read = ApngReader.Load(Target);
        Assert.Equal((W, H, frames.Length), (read.Width, read.Height, read.DeclaredFrames));
        Assert.Equal(rects, read.Rects);
        Assert.Equal(stored, read.Stored);
        // No rate is passed to the constructor here, so this pins the default of 60 frames a
        // second.
        Assert.Equal((1, 60), read.Delay);
        Assert.Equal(frames.Length, read.Frames.Count);
        for (var i = 0; i < frames.Length; i++) Assert.True(frames[i].AsSpan().SequenceEqual(read.Frames[i]), $"frame {i} differs");
        // Any PNG reader that knows nothing of animation shows the first frame.
        var still = PngReader.Load(Target);
        Assert.Equal(frames[0][..4], new[] { still[0, 0].R, still[0, 0].G, still[0, 0].B, still[0, 0].A });
    }

    [Fact]
    public async Task A_frame_read_from_the_screen_is_written_opaque_whatever_its_alpha()
    {
        var frame = Noise(4);
        // Clears the alpha of every second pixel (bytes 3, 11, 19 and so on), leaving 255 on the
        // others, so both kinds are in one frame.
        for (var i = 3; i < frame.Length; i += 8) frame[i] = 0;
        using var encoder = new ApngEncoder(Target, 1, workers: 1);

        await Encode(encoder, [frame]);

        var read = ApngReader.Load(Target).Frames[0];
        for (var i = 0; i < frame.Length; i++) Assert.Equal(i % 4 == 3 ? (byte)255 : frame[i], read[i]);
    }

    [Fact]
    public async Task Many_frames_on_several_workers_come_out_in_order_with_memory_held_to_a_few_frames()
    {
        const int w = 64, h = 36, count = 90;
        // A bar that moves one column a frame over noise: each frame differs from the one before in a narrow band.
        var background = Noise(5, w, h);
        var frames = Enumerable.Range(0, count).Select(i =>
        {
            var p = (byte[])background.Clone();
            // Each frame starts from the clean background, so frame i changes column i and
            // restores column i - 1. At frame 64 the column wraps from 63 to 0, and that change
            // reaches across the full width.
            for (var y = 0; y < h; y++) p[(y * w + i % w) * 4] = (byte)i;
            return p;
        }).ToArray();
        using var encoder = new ApngEncoder(Target, count, workers: 3);

        await Encode(encoder, frames, w, h);

        var read = ApngReader.Load(Target);
        Assert.Equal(count, read.Frames.Count);
        for (var i = 0; i < count; i++) Assert.True(frames[i].AsSpan().SequenceEqual(read.Frames[i]), $"frame {i} differs");
        // The chunks alternate fcTL, fdAT after the first frame's fcTL, IDAT.
        Assert.Equal(["IHDR", "acTL", "fcTL", "IDAT", .. Enumerable.Repeat(new[] { "fcTL", "fdAT" }, count - 1).SelectMany(x => x), "IEND"], read.Chunks);
        Assert.Equal(1f, encoder.Progress);
        var frameBytes = w * h * 4L;
        // The floor of one frame, 9,216 bytes, catches a peak that was never counted. The ceiling
        // grows with InFlight and not with the clip: an InFlight of 4 would allow 5 * 27,648 =
        // 138,240 bytes, while all 90 frames together take 829,440.
        Assert.InRange(encoder.PeakBytes, frameBytes, (encoder.InFlight + 1) * frameBytes * 3);
    }

    [Fact]
    public async Task Ending_early_declares_the_frames_that_came_and_progress_counts_toward_those_expected()
    {
        using var encoder = new ApngEncoder(Target, expectedFrames: 10, workers: 1);

        await Encode(encoder, [Noise(1), Noise(2), Noise(3)]);

        Assert.Equal(3, ApngReader.Load(Target).DeclaredFrames);
        // Progress ends at 1 although 3 of 10 expected frames came; a plain ratio would have
        // stopped at 0.3.
        Assert.Equal(1f, encoder.Progress);
        Assert.Equal(3, encoder.FramesWritten);
    }

    [Fact]
    public async Task No_more_frames_than_expected_are_taken()
    {
        using var encoder = new ApngEncoder(Target, expectedFrames: 2, workers: 1);
        Feed(encoder, [Noise(1), Noise(2)]);

        Assert.False(encoder.Ready);
        Assert.Throws<InvalidOperationException>(() => encoder.Take(Noise(3), W, H));
        // The refused third frame does not spoil the clip: the two taken before it are still
        // written.
        await Finish(encoder);
        Assert.Equal(2, ApngReader.Load(Target).DeclaredFrames);
    }

    public static TheoryData<string> Failures => new() { "folder gone", "disk full", "name taken", "size changed", "no frames", "cancelled" };

    [Theory]
    [MemberData(nameof(Failures))]
    public async Task A_clip_that_fails_or_is_cancelled_leaves_no_file_behind(string how)
    {
        // The "gone" folder is never created, so opening the target fails.
        var target = how == "folder gone" ? Path.Combine(_folder, "gone", "clip.png") : Target;
        if (how == "name taken") File.WriteAllText(Target, "mine");
        // The last argument opens the output. CreateNew throws when the name exists, which keeps
        // the "name taken" file from being overwritten. On the full disk two frames cannot fit in
        // 300 bytes: each holds 54 * 3 = 162 random colour bytes, which hardly compress, so two
        // need about 324.
        using var encoder = new ApngEncoder(target, 4, fps: 60, workers: 2, CompressionLevel.Fastest,
            how == "disk full" ? path => new FullDisk(File.Create(path), room: 300) : path => new FileStream(path, FileMode.CreateNew));
        var frames = how switch
        {
            "no frames" => [],
            "disk full" => [Noise(1), Noise(2), Noise(3), Noise(4)],
            _ => new[] { Noise(1), Noise(2) },
        };

        if (how == "size changed")
        {
            encoder.Take(frames[0], W, H);
            // Take accepts the wider frame without throwing; the mismatch is reported through
            // State and Error.
            encoder.Take(Noise(2, W + 1, H), W + 1, H);
        }
        else if (how == "cancelled")
        {
            encoder.Take(frames[0], W, H);
            encoder.Cancel();
        }
        else
        {
            Feed(encoder, frames);
        }
        // End is called even after a cancel or a failure, and must do no harm then.
        await Finish(encoder);

        Assert.Equal(how == "cancelled" ? EncodeState.Cancelled : EncodeState.Failed, encoder.State);
        if (how != "cancelled") Assert.False(string.IsNullOrWhiteSpace(encoder.Error));
        if (how == "folder gone") Assert.Contains("is not there", encoder.Error);
        if (how == "disk full") Assert.Contains("No space", encoder.Error);
        Assert.False(encoder.Ready);
        // Nothing half written stays, and a file that was there already is untouched.
        Assert.Equal(how == "name taken" ? ["clip.png"] : [], Directory.GetFiles(_folder).Select(Path.GetFileName));
        if (how == "name taken") Assert.Equal("mine", File.ReadAllText(Target));
    }

    /// <summary>A file on a disk with <paramref name="room"/> bytes left.</summary>
    private sealed class FullDisk(FileStream inner, long room) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => inner.Position = value;
        }

        /// <summary>
        /// Both overloads end in the span version, so array writes are held to the same room.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // Checked before writing, so a refused write leaves none of its bytes. Room is
            // measured from the position: at 250 a write of 50 bytes fits in 300 and one of 51
            // does not, while rewriting earlier bytes costs nothing.
            if (inner.Position + buffer.Length > room) throw new IOException("No space left on device");
            inner.Write(buffer);
        }

        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);

        protected override void Dispose(bool disposing)
        {
            // Closes the real file, which on Windows has to happen before it can be deleted.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
