using System.Buffers.Binary;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace Emberfist.Engine.Host.Audio;

/// <summary>Our float clips as 16-bit PCM, bare or wrapped in a RIFF/WAVE file.</summary>
public static class WavFile
{
    public const int HeaderSize = 44;

    public static short ToPcm16(float sample)
    {
        if (float.IsNaN(sample)) return 0;
        var v = Math.Clamp(sample, -1f, 1f) * 32767f;
        return (short)MathF.Round(v);
    }

    public static void WritePcm16(ReadOnlySpan<float> samples, Span<byte> destination)
    {
        if (destination.Length < samples.Length * 2) throw new ArgumentException("Needs two bytes a sample.", nameof(destination));
        // A scene's loop is turned into its file on the game's thread as the loop starts: straight into the bytes, no slicing per sample.
        if (BitConverter.IsLittleEndian)
        {
            var pcm = MemoryMarshal.Cast<byte, short>(destination)[..samples.Length];
            var i = 0;
            if (Vector256.IsHardwareAccelerated)
            {
                ref var from = ref MemoryMarshal.GetReference(samples);
                ref var to = ref MemoryMarshal.GetReference(pcm);
                for (; i + 16 <= pcm.Length; i += 16)
                {
                    var a = Pcm(Vector256.LoadUnsafe(ref from, (nuint)i));
                    var b = Pcm(Vector256.LoadUnsafe(ref from, (nuint)i + 8));
                    Vector256.Narrow(a, b).StoreUnsafe(ref to, (nuint)i);
                }
            }
            for (; i < pcm.Length; i++) pcm[i] = ToPcm16(samples[i]);
            return;
        }
        for (var i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(destination.Slice(i * 2, 2), ToPcm16(samples[i]));
    }

    // ToPcm16 eight at a time: the same clamp, scale and rounding to even, NaN to silence.
    private static Vector256<int> Pcm(Vector256<float> x)
    {
        var clamped = Vector256.Min(Vector256.Max(x, Vector256.Create(-1f)), Vector256.Create(1f));
        var rounded = Vector256.Round(clamped * 32767f);
        return Vector256.ConvertToInt32(rounded) & Vector256.Equals(x, x).AsInt32();
    }

    public static int FileSize(int sampleCount) => HeaderSize + sampleCount * 2;

    /// <summary>A mono 16-bit WAV file: the 44-byte header, then the samples.</summary>
    public static void Write(ReadOnlySpan<float> samples, int sampleRate, Span<byte> destination)
    {
        var dataBytes = samples.Length * 2;
        var d = destination;
        "RIFF"u8.CopyTo(d);
        BinaryPrimitives.WriteInt32LittleEndian(d[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(d[8..]);
        "fmt "u8.CopyTo(d[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(d[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(d[22..], 1); // mono
        BinaryPrimitives.WriteInt32LittleEndian(d[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(d[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(d[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(d[34..], 16);
        "data"u8.CopyTo(d[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(d[40..], dataBytes);
        WritePcm16(samples, d[HeaderSize..]);
    }

    public static byte[] ToBytes(ReadOnlySpan<float> samples, int sampleRate)
    {
        var bytes = new byte[FileSize(samples.Length)];
        Write(samples, sampleRate, bytes);
        return bytes;
    }
}
