using BenchmarkDotNet.Attributes;
using Emberfist.Audio;
using Emberfist.Boot;
using Emberfist.Engine;
using Emberfist.Engine.Host.Audio;

namespace Emberfist.Benchmarks;

/// <summary>
/// What the sound device does on the game's thread when a scene's loop first plays: turn the clip into the WAV it
/// streams from. Held: the samples were kept in memory since the start; Cached: they are read from the cache file first.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MusicStartBenchmark
{
    private string _folder = null!;
    private AudioClip _cached = null!;
    private AudioClip _held = null!;
    private byte[] _wav = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "emberfist-bench-" + Guid.NewGuid().ToString("N"));
        var cache = new ArtCache(_folder, "bench");
        var made = cache.LoadBlob(ArtParts.Sound, GameSounds.Build, StartupBlobs.WriteSound, r => StartupBlobs.ReadSound(r, GameSounds.Build), out _);
        _held = made[AudioMusic.Game];
        _cached = cache.LoadBlob(ArtParts.Sound, GameSounds.Build, StartupBlobs.WriteSound, r => StartupBlobs.ReadSound(r, GameSounds.Build), out _)[AudioMusic.Game];
        _wav = new byte[WavFile.FileSize(_held.SampleCount)];
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void Held() => WavFile.Write(_held.Samples, _held.SampleRate, _wav);

    [Benchmark]
    public void Cached()
    {
        // As the device does it: read into scratch memory, written out, freed.
        var scratch = new float[_cached.SampleCount];
        _cached.CopyTo(scratch);
        WavFile.Write(scratch, _cached.SampleRate, _wav);
    }
}
