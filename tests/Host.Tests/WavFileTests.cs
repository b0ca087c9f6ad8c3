using System.Buffers.Binary;
using System.Text;
using Emberfist.Engine.Host.Audio;

namespace Emberfist.Host.Tests;

public class WavFileTests
{
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 32767)]
    [InlineData(-1f, -32767)]
    [InlineData(0.5f, 16384)]
    [InlineData(3f, 32767)]
    [InlineData(-7f, -32767)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 32767)]
    public void Samples_become_clamped_16_bit_PCM(float sample, short expected)
    {
        Assert.Equal(expected, WavFile.ToPcm16(sample));
    }

    [Fact]
    public void A_long_clip_converts_each_sample_as_one_sample_alone_does()
    {
        // Halfway cases round to even; out of range, infinities and NaN in every lane position; a tail past the last full block.
        var random = new Random(7);
        // The length leaves 7 samples over, whether the blocks are 8 or 16 wide.
        var samples = new float[16 * 40 + 7];
        // The range is -1.2 to 1.2, so some ordinary samples need clamping too.
        for (var i = 0; i < samples.Length; i++) samples[i] = (float)(random.NextDouble() * 2.4 - 1.2);
        float[] odd = [float.NaN, float.PositiveInfinity, float.NegativeInfinity, -0f, 0.5f / 32767f, 1.5f / 32767f, -2.5f / 32767f, 1f, -1f, 16383.5f / 32767f];
        // Steps of 37 put the ten odd values at indexes 0 to 333, which fall on ten different
        // positions modulo 16 and on all eight modulo 8.
        for (var i = 0; i < odd.Length; i++) samples[i * 37 % samples.Length] = odd[i];

        var bytes = new byte[samples.Length * 2];
        WavFile.WritePcm16(samples, bytes);

        for (var i = 0; i < samples.Length; i++)
            Assert.True(WavFile.ToPcm16(samples[i]) == BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(i * 2)), $"sample {i}: {samples[i]}");
    }

    [Fact]
    public void The_file_is_a_mono_16_bit_RIFF_wave()
    {
        float[] samples = [0f, 1f, -1f, 0.25f, -0.25f];

        var b = WavFile.ToBytes(samples, 22050);

        Assert.Equal(44 + 10, b.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(b, 0, 4));
        Assert.Equal(b.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(b, 8, 8));
        Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(20)));
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(22)));
        Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(24)));
        Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(28)));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(32)));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(34)));
        Assert.Equal("data", Encoding.ASCII.GetString(b, 36, 4));
        Assert.Equal(10, BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(40)));

        var pcm = Enumerable.Range(0, 5).Select(i => BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(44 + i * 2))).ToArray();
        Assert.Equal(new short[] { 0, 32767, -32767, 8192, -8192 }, pcm);
    }
}
