using System.Runtime.InteropServices;
using Emberfist.Engine.Host.Audio;
using Emberfist.Engine.Platform;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Emberfist.Engine.Raylib.Audio;

/// <summary>
/// Sound through Raylib. One-shots are Sounds with an alias per source, so two sources can play the same clip
/// at once; looping sources stream as Music, which wraps around without a gap.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    private readonly Dictionary<int, Sound> _sounds = new();
    private readonly Dictionary<int, NativeWav> _wavs = new();
    private readonly Dictionary<AudioSource, Voice> _voices = new();
    private readonly List<Voice> _streaming = new();
    private bool _disposed;

    private RaylibAudioDevice() { }

    private struct NativeWav
    {
        public byte* Data;
        public int Size;
    }

    private sealed class Voice
    {
        public int ClipId;
        public bool Loop;
        public Sound Alias;
        public Music Music;
    }

    /// <summary>The device, or a silent stand-in (with one line in the log) when the machine has no sound output.</summary>
    public static IAudioDevice Open(ILog log)
    {
        try
        {
            // Raylib would explain the failure at length; one line of our own is enough.
            SetTraceLogLevel(TraceLogLevel.None);
            AlsaQuiet.Apply();
            InitAudioDevice();
            if (IsAudioDeviceReady()) return new RaylibAudioDevice();
            CloseAudioDevice();
        }
        catch (DllNotFoundException)
        {
        }
        finally
        {
            SetTraceLogLevel(TraceLogLevel.Warning);
        }
        log.Write("Sound is off: no audio device.");
        return new SilentAudioDevice();
    }

    public int VoiceCount => _voices.Count;

    public void Play(AudioSource source)
    {
        if (_disposed || source.Clip is not { } clip || clip.SampleCount == 0) return;
        var voice = VoiceFor(source, clip);
        var volume = source.Volume;
        if (voice.Loop)
        {
            StopMusicStream(voice.Music);
            SetMusicVolume(voice.Music, volume);
            PlayMusicStream(voice.Music);
            if (!_streaming.Contains(voice)) _streaming.Add(voice);
        }
        else
        {
            StopSound(voice.Alias);
            SetSoundVolume(voice.Alias, volume);
            PlaySound(voice.Alias);
        }
    }

    public void Stop(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var voice)) return;
        if (voice.Loop) StopMusicStream(voice.Music);
        else StopSound(voice.Alias);
        _streaming.Remove(voice);
        // A source being destroyed won't play again: give its voice back.
        if (!source.IsAlive)
        {
            Release(voice);
            _voices.Remove(source);
        }
    }

    public void ApplyVolume(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var voice)) return;
        if (voice.Loop) SetMusicVolume(voice.Music, source.Volume);
        else SetSoundVolume(voice.Alias, source.Volume);
    }

    public bool IsPlaying(AudioSource source)
    {
        if (_disposed || !_voices.TryGetValue(source, out var voice)) return false;
        return voice.Loop ? IsMusicStreamPlaying(voice.Music) : IsSoundPlaying(voice.Alias);
    }

    public void Update()
    {
        if (_disposed) return;
        foreach (var v in _streaming) UpdateMusicStream(v.Music);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        _streaming.Clear();
        foreach (var s in _sounds.Values) UnloadSound(s);
        _sounds.Clear();
        // Music reads its file straight from this memory, so it goes only after every stream is unloaded.
        foreach (var w in _wavs.Values) NativeMemory.Free(w.Data);
        _wavs.Clear();
        CloseAudioDevice();
    }

    private Voice VoiceFor(AudioSource source, AudioClip clip)
    {
        if (_voices.TryGetValue(source, out var voice))
        {
            if (voice.ClipId == clip.Id && voice.Loop == source.Loop) return voice;
            if (voice.Loop) StopMusicStream(voice.Music);
            else StopSound(voice.Alias);
            _streaming.Remove(voice);
            Release(voice);
        }

        voice = new Voice { ClipId = clip.Id, Loop = source.Loop };
        if (source.Loop)
        {
            var wav = WavFor(clip);
            fixed (byte* type = ".wav\0"u8)
                voice.Music = LoadMusicStreamFromMemory((sbyte*)type, wav.Data, wav.Size);
            voice.Music.Looping = true;
        }
        else
        {
            voice.Alias = LoadSoundAlias(SoundFor(clip));
        }
        _voices[source] = voice;
        return voice;
    }

    private Sound SoundFor(AudioClip clip)
    {
        if (_sounds.TryGetValue(clip.Id, out var sound)) return sound;
        var pcm = new short[clip.SampleCount];
        WithSamples(clip, samples => WavFile.WritePcm16(samples, MemoryMarshal.AsBytes(pcm.AsSpan())));
        fixed (short* p = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = p,
            };
            // Raylib copies the samples into its own buffer.
            sound = LoadSoundFromWave(wave);
        }
        _sounds[clip.Id] = sound;
        return sound;
    }

    private NativeWav WavFor(AudioClip clip)
    {
        if (_wavs.TryGetValue(clip.Id, out var wav)) return wav;
        var size = WavFile.FileSize(clip.SampleCount);
        var data = (byte*)NativeMemory.Alloc((nuint)size);
        WithSamples(clip, samples => WavFile.Write(samples, clip.SampleRate, new Span<byte>(data, size)));
        wav = new NativeWav { Data = data, Size = size };
        _wavs[clip.Id] = wav;
        return wav;
    }

    private delegate void SampleUse(ReadOnlySpan<float> samples);

    // A clip read from the cache goes through scratch memory freed at once: a managed copy would wait for a
    // collection that a battle, allocating nothing, never runs.
    private static void WithSamples(AudioClip clip, SampleUse use)
    {
        if (!clip.ReadsWhenNeeded)
        {
            use(clip.Samples);
            return;
        }
        var scratch = (float*)NativeMemory.Alloc((nuint)Math.Max(1, clip.SampleCount), sizeof(float));
        try
        {
            var samples = new Span<float>(scratch, clip.SampleCount);
            clip.CopyTo(samples);
            use(samples);
        }
        finally
        {
            NativeMemory.Free(scratch);
        }
    }

    private static void Release(Voice voice)
    {
        if (voice.Loop) UnloadMusicStream(voice.Music);
        else UnloadSoundAlias(voice.Alias);
    }
}
