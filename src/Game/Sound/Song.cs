using System.Runtime.InteropServices;

namespace Emberfist.Sound;

/// <summary>
/// A loop on a whole number of bars. The beat is a whole number of samples, so every bar line
/// and the loop end fall exactly on a sample.
/// </summary>
public sealed class Song
{
    public Song(string name, float bpm, int bars, int beatsPerBar = 4, int sampleRate = 44100)
    {
        Name = name;
        SampleRate = sampleRate;
        BeatSamples = (int)MathF.Round(sampleRate * 60f / bpm);
        BeatsPerBar = beatsPerBar;
        Bars = bars;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int BeatSamples { get; }
    public int BeatsPerBar { get; }
    public int Bars { get; }
    public int BarSamples => BeatSamples * BeatsPerBar;
    public int LengthSamples => BarSamples * Bars;
    public float Bpm => SampleRate * 60f / BeatSamples;
    public List<Track> Tracks { get; } = new();
    public float ReverbSize { get; init; } = 0.8f;
    public float Drive { get; init; } = 1.2f;
    public float PeakLevel { get; init; } = 0.708f;

    public Track Add(Track track)
    {
        Tracks.Add(track);
        return track;
    }

    // Every note (or chord) renders on whichever worker is free and is added into the loop at once.
    // The sums are kept in fixed point while notes land: integer adds give the same total in any
    // order, so the loop comes out bit for bit the same however the work was shared.
    private const float FixedScale = 1 << 24;
    private const int LockSpan = 1 << 15;
    private const int EffectSlices = 8;

    // A class, not a struct: sorting and collecting them then reuses the runtime's shared code
    // instead of compiling fresh copies at startup.
    private sealed record Strike(int Track, int Start, int Gate, float[] Pitches, float Velocity, uint Seed, long Cost);

    [ThreadStatic] private static float[]? _noteScratch;

    public float[] Render()
    {
        var n = LengthSamples;
        var echoed = new List<int>();
        for (var t = 0; t < Tracks.Count; t++)
            if (Tracks[t].EchoBeats > 0f) echoed.Add(t);
        // Bus and reverb send first, then one stem per echoed track.
        var buffers = new float[echoed.Count + 2][];
        for (var i = 0; i < buffers.Length; i++) buffers[i] = new float[n];
        var (bus, send) = (buffers[0], buffers[1]);
        var slice = (n + EffectSlices - 1) / EffectSlices;

        RenderNotes(buffers, echoed);
        Parallel.For(0, EffectSlices * buffers.Length, k =>
        {
            var (a, b) = Slice(k % EffectSlices, slice, n);
            var floats = buffers[k / EffectSlices].AsSpan(a, b - a);
            var ints = MemoryMarshal.Cast<float, int>(floats);
            for (var i = 0; i < ints.Length; i++) floats[i] = ints[i] * (1f / FixedScale);
        });

        Parallel.For(0, echoed.Count, e =>
        {
            var track = Tracks[echoed[e]];
            var seconds = track.EchoBeats * BeatSamples / SampleRate;
            var repeats = MathF.Log(1e-4f) / MathF.Log(Math.Clamp(track.EchoFeedback, 0.01f, 0.95f)) + 1f;
            new Echo(seconds, track.EchoFeedback, track.EchoWet, SampleRate)
                .ProcessLooped(buffers[e + 2], (int)(seconds * repeats * SampleRate));
        });
        Parallel.For(0, EffectSlices, c =>
        {
            var (a, b) = Slice(c, slice, n);
            for (var e = 0; e < echoed.Count; e++)
            {
                var track = Tracks[echoed[e]];
                var stem = buffers[e + 2].AsSpan(a, b - a);
                Dsp.MixInto(bus.AsSpan(a, b - a), stem, track.Gain);
                if (track.Send > 0f) Dsp.MixInto(send.AsSpan(a, b - a), stem, track.Gain * track.Send);
            }
        });

        // The reverb rings for well under three seconds: that much of the loop before a slice
        // brings a fresh one to the state it would have there after playing on forever.
        Parallel.For(0, EffectSlices, c =>
        {
            var (a, b) = Slice(c, slice, n);
            var reverb = new Reverb(SampleRate, ReverbSize);
            var warmup = Math.Min(n, 3 * SampleRate);
            var from = ((a - warmup) % n + n) % n;
            if (from + warmup <= n) reverb.Mix(send.AsSpan(from, warmup), default);
            else
            {
                reverb.Mix(send.AsSpan(from), default);
                reverb.Mix(send.AsSpan(0, warmup - (n - from)), default);
            }
            reverb.Mix(send.AsSpan(a, b - a), bus.AsSpan(a, b - a));
        });

        Master(bus, slice);
        return bus;
    }

    private static (int From, int To) Slice(int index, int slice, int n) =>
        (Math.Min(n, index * slice), Math.Min(n, (index + 1) * slice));

    /// <summary>Every note, on as many workers as there are cores, into the fixed-point buffers.</summary>
    private void RenderNotes(float[][] buffers, List<int> echoed)
    {
        var n = LengthSamples;
        var strikes = Strikes();
        var locks = new object[(n + LockSpan - 1) / LockSpan];
        for (var i = 0; i < locks.Length; i++) locks[i] = new object();
        var next = -1;
        Parallel.For(0, Math.Min(Environment.ProcessorCount, Math.Max(1, strikes.Count)), _ =>
        {
            for (var i = Interlocked.Increment(ref next); i < strikes.Count; i = Interlocked.Increment(ref next))
            {
                var strike = strikes[i];
                var track = Tracks[strike.Track];
                var total = track.Instrument.Samples(strike.Gate, SampleRate);
                if (_noteScratch == null || _noteScratch.Length < total) _noteScratch = new float[Math.Max(total, SampleRate)];
                var span = _noteScratch.AsSpan(0, total);
                track.Instrument.RenderChord(span, strike.Gate, strike.Pitches, strike.Velocity, SampleRate, strike.Seed);
                var e = echoed.IndexOf(strike.Track);
                if (e >= 0)
                {
                    AddFixed(buffers[e + 2], locks, strike.Start, span, 1f);
                    continue;
                }
                AddFixed(buffers[0], locks, strike.Start, span, track.Gain);
                if (track.Send > 0f) AddFixed(buffers[1], locks, strike.Start, span, track.Gain * track.Send);
            }
        });
    }

    /// <summary>Notes that start and stop together on one track are struck as one chord.</summary>
    private List<Strike> Strikes()
    {
        var n = LengthSamples;
        var strikes = new List<Strike>();
        for (var t = 0; t < Tracks.Count; t++)
        {
            var track = Tracks[t];
            var notes = track.Notes.ToArray();
            // Insertion sort: stable, and the notes come nearly in order already.
            for (var i = 1; i < notes.Length; i++)
            {
                var note = notes[i];
                var j = i - 1;
                for (; j >= 0 && notes[j].Beat > note.Beat; j--) notes[j + 1] = notes[j];
                notes[j + 1] = note;
            }
            for (var i = 0; i < notes.Length;)
            {
                var j = i + 1;
                while (j < notes.Length && notes[j].Beat == notes[i].Beat && notes[j].Length == notes[i].Length && notes[j].Velocity == notes[i].Velocity) j++;
                var pitches = new float[j - i];
                for (var k = i; k < j; k++) pitches[k - i] = notes[k].Pitch;
                var start = (int)MathF.Round(notes[i].Beat * BeatSamples);
                var gate = Math.Max(1, (int)MathF.Round(notes[i].Length * track.Legato * BeatSamples));
                var cost = (long)track.Instrument.Samples(gate, SampleRate) * pitches.Length;
                strikes.Add(new Strike(t, ((start % n) + n) % n, gate, pitches, notes[i].Velocity, (uint)(t * 7919 + i * 104729 + 17), cost));
                i = j;
            }
        }
        // Longest first: the big chords start early and the short hits fill the gaps at the end,
        // so no worker is left alone with one late pad.
        strikes.Sort((a, b) => b.Cost.CompareTo(a.Cost));
        return strikes;
    }

    /// <summary>Adds src into a loop held as fixed point, wrapping past the end, one locked stretch at a time.</summary>
    private static void AddFixed(float[] loop, object[] locks, int start, ReadOnlySpan<float> src, float gain)
    {
        var n = loop.Length;
        var ints = MemoryMarshal.Cast<float, int>(loop.AsSpan());
        var k = gain * FixedScale;
        var pos = ((start % n) + n) % n;
        for (var done = 0; done < src.Length;)
        {
            var run = Math.Min(Math.Min(n - pos, LockSpan - pos % LockSpan), src.Length - done);
            var dest = ints.Slice(pos, run);
            var from = src.Slice(done, run);
            lock (locks[pos / LockSpan])
                for (var i = 0; i < run; i++) dest[i] += (int)MathF.Round(from[i] * k);
            done += run;
            pos += run;
            if (pos == n) pos = 0;
        }
    }

    /// <summary>Takes out any offset, then saturates gently and sets the peak, all in one pass.</summary>
    private void Master(float[] bus, int slice)
    {
        var n = bus.Length;
        var sums = new double[EffectSlices];
        var highs = new float[EffectSlices];
        var lows = new float[EffectSlices];
        Parallel.For(0, EffectSlices, c =>
        {
            var (a, b) = Slice(c, slice, n);
            double sum = 0;
            float hi = 0f, lo = 0f;
            for (var i = a; i < b; i++)
            {
                var v = bus[i];
                sum += v;
                hi = MathF.Max(hi, v);
                lo = MathF.Min(lo, v);
            }
            (sums[c], highs[c], lows[c]) = (sum, hi, lo);
        });
        double total = 0;
        float high = 0f, low = 0f;
        for (var c = 0; c < EffectSlices; c++)
        {
            total += sums[c];
            high = MathF.Max(high, highs[c]);
            low = MathF.Min(low, lows[c]);
        }
        var mean = (float)(total / Math.Max(1, n));
        var peak = MathF.Max(high - mean, mean - low);
        if (peak <= 0f) return;
        var inGain = Drive / peak;
        var outGain = PeakLevel / Dsp.SoftClip(Drive);
        Parallel.For(0, EffectSlices, c =>
        {
            var (a, b) = Slice(c, slice, n);
            for (var i = a; i < b; i++) bus[i] = Dsp.SoftClip((bus[i] - mean) * inGain) * outGain;
        });
    }
}
