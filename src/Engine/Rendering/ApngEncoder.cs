using System.Buffers.Binary;
using System.IO.Compression;
using Emberfist.Engine.Platform;

namespace Emberfist.Engine;

public enum EncodeState
{
    Encoding,
    Done,
    Failed,
    Cancelled,
}

/// <summary>
/// Writes the frames it is handed as an animated PNG, off the main thread: <see cref="Take"/> copies a frame into one of
/// a few buffers and returns; workers pack frames in parallel (only the part that changed since the frame before) and
/// one writer puts them in the file in order. At most <see cref="InFlight"/> frames are held at once, so memory stays
/// bounded whatever the length: <see cref="Ready"/> is false while they are all taken. The file is written under a
/// temporary name beside the target and renamed when complete, so a failure or a cancel leaves nothing behind.
/// </summary>
public sealed class ApngEncoder : IFrameSink, IDisposable
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly string _temporary;
    private readonly int _fps;
    private readonly CompressionLevel _level;
    private readonly Func<string, Stream> _open;
    private readonly Queue<Job> _jobs = new();
    private readonly Stack<byte[]> _free = new();
    private readonly Dictionary<int, Packed> _packed = new();
    private readonly TaskCompletionSource _finished = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Thread[] _workers;
    private readonly Thread _writer;
    private Frame? _last;
    private int _received;
    private int _written;
    private int _running;
    private bool _ended;
    private bool _stopped;
    private int _width;
    private int _height;
    private long _peakBytes;
    private long _heldBytes;

    /// <param name="path">The file to make; it must not exist when the clip is complete.</param>
    /// <param name="expectedFrames">How many frames will come, for <see cref="Progress"/>; more are refused.</param>
    /// <param name="workers">Packing threads; by default up to 4, leaving the main thread a core.</param>
    public ApngEncoder(string path, int expectedFrames, int fps = 60, int workers = 0, CompressionLevel level = CompressionLevel.Optimal)
        : this(path, expectedFrames, fps, workers, level, p => new FileStream(p, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None, 1 << 16))
    {
    }

    internal ApngEncoder(string path, int expectedFrames, int fps, int workers, CompressionLevel level, Func<string, Stream> open)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(expectedFrames);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(fps);
        _path = Path.GetFullPath(path);
        _temporary = Path.Combine(Path.GetDirectoryName(_path) ?? ".", $".{Path.GetFileName(_path)}.{Guid.NewGuid():N}.part");
        ExpectedFrames = expectedFrames;
        _fps = fps;
        _level = level;
        _open = open;
        var count = workers > 0 ? workers : Math.Clamp(Environment.ProcessorCount - 1, 1, 4);
        InFlight = count * 2 + 2;
        _workers = new Thread[count];
        _running = count + 1;
        for (var i = 0; i < count; i++)
        {
            _workers[i] = new Thread(Work) { IsBackground = true, Name = "Clip packer", Priority = ThreadPriority.BelowNormal };
            _workers[i].Start();
        }
        _writer = new Thread(Write) { IsBackground = true, Name = "Clip writer", Priority = ThreadPriority.BelowNormal };
        _writer.Start();
    }

    /// <summary>The file the clip is saved as.</summary>
    public string FilePath => _path;

    public int ExpectedFrames { get; }

    /// <summary>Frames taken but not yet written, at most.</summary>
    public int InFlight { get; }

    public EncodeState State { get; private set; } = EncodeState.Encoding;

    /// <summary>Why the clip failed, in a line; null unless <see cref="State"/> is <see cref="EncodeState.Failed"/>.</summary>
    public string? Error { get; private set; }

    /// <summary>Ends when the file is complete, or failed or cancelled and gone.</summary>
    public Task Completion => _finished.Task;

    /// <summary>From 0 to 1: frames written of those expected.</summary>
    public float Progress => State == EncodeState.Done ? 1f : Math.Min(1f, Volatile.Read(ref _written) / (float)ExpectedFrames);

    public int FramesWritten => Volatile.Read(ref _written);

    /// <summary>The most bytes of frame buffers, worker rows and packed frames held at once.</summary>
    public long PeakBytes => Interlocked.Read(ref _peakBytes);

    public bool Ready
    {
        get
        {
            lock (_gate) return !_stopped && !_ended && _received < ExpectedFrames && _received - _written < InFlight;
        }
    }

    public void Take(ReadOnlySpan<byte> rgba, int width, int height)
    {
        byte[] buffer;
        lock (_gate)
        {
            if (_stopped || _ended) return;
            if (_received >= ExpectedFrames || _received - _written >= InFlight) throw new InvalidOperationException("The encoder has no room: wait for Ready.");
            if (_received == 0)
            {
                if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException($"Expected {width}x{height} RGBA8 pixels, got {rgba.Length} bytes.", nameof(rgba));
                (_width, _height) = (width, height);
            }
            else if (width != _width || height != _height || rgba.Length != width * height * 4)
            {
                FailLocked($"the frames changed size from {_width}x{_height} to {width}x{height}");
                return;
            }
            buffer = _free.Count > 0 ? _free.Pop() : NewBuffer();
        }
        rgba.CopyTo(buffer);
        // A picture of the screen is opaque: the framebuffer's alpha is what blending left, not see-through.
        for (var i = 3; i < buffer.Length; i += 4) buffer[i] = 255;
        lock (_gate)
        {
            var frame = new Frame(_received++, buffer);
            _jobs.Enqueue(new Job(frame, _last));
            _last = frame;
            Monitor.PulseAll(_gate);
        }
    }

    private byte[] NewBuffer()
    {
        Hold(_width * (long)_height * 4);
        return GC.AllocateUninitializedArray<byte>(_width * _height * 4);
    }

    /// <summary>No more frames: the clip is finished with those taken.</summary>
    public void End()
    {
        lock (_gate)
        {
            if (_ended) return;
            _ended = true;
            if (_received == 0 && !_stopped) FailLocked("it has no frames");
            // The last frame is nobody's "before" any more.
            if (_last != null) Release(_last);
            _last = null;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Stops encoding and removes what was written; <see cref="State"/> becomes Cancelled.</summary>
    public void Cancel()
    {
        lock (_gate)
        {
            if (_stopped || State != EncodeState.Encoding) return;
            _stopped = true;
            State = EncodeState.Cancelled;
            Monitor.PulseAll(_gate);
        }
    }

    public void Dispose() => Cancel();

    private void FailLocked(string why)
    {
        if (_stopped) return;
        _stopped = true;
        Error = why;
        State = EncodeState.Failed;
        Monitor.PulseAll(_gate);
    }

    private void Hold(long bytes)
    {
        var now = Interlocked.Add(ref _heldBytes, bytes);
        long peak;
        while (now > (peak = Interlocked.Read(ref _peakBytes)) && Interlocked.CompareExchange(ref _peakBytes, now, peak) != peak)
        {
        }
    }

    private void Release(Frame frame)
    {
        if (--frame.Users == 0) _free.Push(frame.Pixels);
    }

    private void Work()
    {
        var scratch = new ApngFrame.Scratch();
        using var packed = new MemoryStream();
        try
        {
            while (true)
            {
                Job job;
                int width, height;
                lock (_gate)
                {
                    while (_jobs.Count == 0 && !_stopped && !_ended) Monitor.Wait(_gate);
                    if (_stopped || _jobs.Count == 0) return;
                    job = _jobs.Dequeue();
                    (width, height) = (_width, _height);
                }
                var rect = job.Before is { } before ? ApngFrame.Changed(before.Pixels, job.Frame.Pixels, width, height) : new PixelRect(0, 0, width, height);
                long grownFrom = scratch.Bytes + packed.Capacity;
                packed.SetLength(0);
                // Room for the sequence number an fdAT chunk starts with, so the data is never copied again.
                packed.Write([0, 0, 0, 0]);
                ApngFrame.Pack(job.Frame.Pixels, job.Before?.Pixels, width, rect, scratch, packed, _level);
                Hold(scratch.Bytes + packed.Capacity - grownFrom);
                var result = new Packed(rect, packed.ToArray());
                Hold(result.Data.Length);
                lock (_gate)
                {
                    _packed[job.Frame.Index] = result;
                    Release(job.Frame);
                    if (job.Before != null) Release(job.Before);
                    Monitor.PulseAll(_gate);
                }
            }
        }
        catch (Exception e)
        {
            lock (_gate) FailLocked(Reason(e));
        }
        finally
        {
            Finish();
        }
    }

    private string Reason(Exception e) => e switch
    {
        DirectoryNotFoundException => $"the folder {Path.GetDirectoryName(_path)} is not there",
        UnauthorizedAccessException => $"the folder {Path.GetDirectoryName(_path)} may not be written to",
        _ => e.Message.TrimEnd('.'),
    };

    private void Write()
    {
        Stream? file = null;
        try
        {
            var controlAt = 0L;
            var sequence = 0;
            while (true)
            {
                Packed next;
                lock (_gate)
                {
                    while (!_stopped && !_packed.ContainsKey(_written) && !(_ended && _written == _received)) Monitor.Wait(_gate);
                    if (_stopped) break;
                    if (!_packed.Remove(_written, out next!))
                    {
                        // Every frame is in: the frame count goes into the animation control chunk written first.
                        if (file != null) Complete(file, controlAt, _written);
                        file = null;
                        break;
                    }
                }
                if (file == null)
                {
                    file = _open(_temporary);
                    Png.WriteHeader(file, _width, _height, colourType: 6);
                    controlAt = file.Position;
                    Png.Chunk(file, "acTL"u8, AnimationControl(ExpectedFrames));
                }
                Png.Chunk(file, "fcTL"u8, FrameControl(sequence++, next.Rect));
                if (sequence == 1) Png.Chunk(file, "IDAT"u8, next.Data.AsSpan(4));
                else
                {
                    BinaryPrimitives.WriteInt32BigEndian(next.Data, sequence++);
                    Png.Chunk(file, "fdAT"u8, next.Data);
                }
                Hold(-next.Data.Length);
                lock (_gate)
                {
                    _written++;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        catch (Exception e)
        {
            lock (_gate) FailLocked(Reason(e));
        }
        finally
        {
            if (file != null)
            {
                try
                {
                    file.Dispose();
                }
                catch (IOException)
                {
                    // Closing a file on a full disk can fail too; it is removed below either way.
                }
                TryDelete(_temporary);
            }
            Finish();
        }
    }

    private void Complete(Stream file, long controlAt, int frames)
    {
        Png.Chunk(file, "IEND"u8, []);
        file.Position = controlAt;
        Png.Chunk(file, "acTL"u8, AnimationControl(frames));
        file.Flush();
        file.Dispose();
        // Under the lock, so a cancel either comes first and nothing is kept, or comes too late to matter.
        lock (_gate)
        {
            try
            {
                if (_stopped) throw new OperationCanceledException();
                File.Move(_temporary, _path, overwrite: false);
                State = EncodeState.Done;
            }
            catch
            {
                TryDelete(_temporary);
                throw;
            }
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that went away took the file with it.
        }
    }

    private void Finish()
    {
        if (Interlocked.Decrement(ref _running) != 0) return;
        lock (_gate)
        {
            if (State == EncodeState.Encoding) State = EncodeState.Done;
        }
        _finished.TrySetResult();
    }

    private static byte[] AnimationControl(int frames)
    {
        var data = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(data, frames);
        // Zero plays: it loops for ever.
        return data;
    }

    private byte[] FrameControl(int sequence, PixelRect r)
    {
        var data = new byte[26];
        BinaryPrimitives.WriteInt32BigEndian(data, sequence);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(4), r.Width);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(8), r.Height);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(12), r.X);
        BinaryPrimitives.WriteInt32BigEndian(data.AsSpan(16), r.Y);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteUInt16BigEndian(data.AsSpan(22), (ushort)_fps);
        // Dispose none, and the first frame's pixels as they are; later ones laid over it, so their clear pixels keep what was there.
        data[24] = 0;
        data[25] = sequence == 0 ? (byte)0 : (byte)1;
        return data;
    }

    private sealed class Frame(int index, byte[] pixels)
    {
        public int Index { get; } = index;
        public byte[] Pixels { get; } = pixels;

        // Its own job and the next frame's, which compares against it.
        public int Users { get; set; } = 2;
    }

    private readonly record struct Job(Frame Frame, Frame? Before);

    private sealed record Packed(PixelRect Rect, byte[] Data);
}
