/*
 * Turns the music and effect enums into audio clips and hands them out as a bank of two arrays. A
 * clip's position must equal its enum value, since the bank's indexers cast the value straight to
 * an index. Song and Effect map a value to the code that synthesizes it, and both ways of building
 * a bank go through them. BuildFirst returns with some music still unrendered, while Build returns
 * only after everything has been rendered.
 */
using Emberfist.Engine;
using Emberfist.Sound;

namespace Emberfist.Audio;

/// <summary>Clips indexed by the enum values, ready for the audio manager's sources.</summary>
public sealed class SoundBank
{
    public SoundBank(AudioClip[] sounds, AudioClip[] music)
    {
        Sounds = sounds;
        Music = music;
    }

    /// <summary>In <see cref="AudioSound"/> order.</summary>
    public AudioClip[] Sounds { get; }

    /// <summary>In <see cref="AudioMusic"/> order; each loops seamlessly.</summary>
    public AudioClip[] Music { get; }

    public AudioClip this[AudioSound sound] => Sounds[(int)sound];
    public AudioClip this[AudioMusic music] => Music[(int)music];
}

public static class GameSounds
{
    public const int SampleRate = 44100;

    public static Song Song(AudioMusic music) => music switch
    {
        AudioMusic.Basic => Songs.Basic(),
        AudioMusic.Game => Songs.Game(),
        AudioMusic.Victoria => Songs.Victoria(),
        _ => throw new ArgumentOutOfRangeException(nameof(music)),
    };

    /// <summary>
    /// A value without an arm throws here; inside Build that surfaces as an AggregateException from
    /// Parallel.For.
    /// </summary>
    public static float[] Effect(AudioSound sound, int sampleRate = SampleRate) => sound switch
    {
        AudioSound.UpgradeHero => SoundEffects.UpgradeHero(sampleRate),
        AudioSound.BasicSkill => SoundEffects.BasicSkill(sampleRate),
        AudioSound.ClickButton => SoundEffects.ClickButton(sampleRate),
        AudioSound.CoinPickUp => SoundEffects.CoinPickUp(sampleRate),
        AudioSound.ItemPickUp => SoundEffects.ItemPickUp(sampleRate),
        AudioSound.Explosion => SoundEffects.Explosion(sampleRate),
        AudioSound.FlashSkill => SoundEffects.FlashSkill(sampleRate),
        AudioSound.Die => SoundEffects.Die(sampleRate),
        AudioSound.LumbraSkill => SoundEffects.LumbraSkill(sampleRate),
        AudioSound.ZentorivaSkill => SoundEffects.ZentorivaSkill(sampleRate),
        AudioSound.Success => SoundEffects.Success(sampleRate),
        _ => throw new ArgumentOutOfRangeException(nameof(sound)),
    };

    /// <summary>
    /// Names every clip and synthesizes the effects and the menu loop now, side by side; the battle and victory loops
    /// are made when first played or asked for.
    /// </summary>
    public static SoundBank BuildFirst()
    {
        // GetValues sorts by value, and the values run from 0 without gaps, so position i holds
        // value i. A gap in the enum would shift the clips after it away from their index.
        var music = Enum.GetValues<AudioMusic>();
        var musicClips = new AudioClip[music.Length];
        for (var i = 0; i < music.Length; i++)
        {
            var song = Song(music[i]);
            // Render is passed as a method rather than called, so creating the clip costs no
            // synthesis.
            musicClips[i] = new AudioClip(music[i].ToString(), song.Render, song.SampleRate);
        }
        var sounds = Enum.GetValues<AudioSound>();
        var soundClips = sounds.Select(s => new AudioClip(s.ToString(), () => Effect(s), SampleRate)).ToArray();
        // Index 0 is the menu loop and index i is effect i - 1, so eleven effects make twelve work
        // items. Reading Samples is what forces the rendering; its value is dropped.
        Parallel.For(0, soundClips.Length + 1, i => _ = i == 0 ? musicClips[(int)AudioMusic.Basic].Samples : soundClips[i - 1].Samples);
        return new SoundBank(soundClips, musicClips);
    }

    /// <summary>Synthesizes every clip, each on its own worker; the long music loops start first.</summary>
    public static SoundBank Build()
    {
        var music = Enum.GetValues<AudioMusic>();
        var sounds = Enum.GetValues<AudioSound>();
        var musicClips = new AudioClip[music.Length];
        var soundClips = new AudioClip[sounds.Length];
        // Each index writes only its own array slot, so the workers need no lock. With three
        // songs, 0 to 2 are music and 3 becomes sounds[0].
        Parallel.For(0, music.Length + sounds.Length, i =>
        {
            if (i < music.Length)
            {
                var song = Song(music[i]);
                musicClips[i] = new AudioClip(music[i].ToString(), song.Render(), song.SampleRate);
            }
            else
            {
                var s = sounds[i - music.Length];
                soundClips[i - music.Length] = new AudioClip(s.ToString(), Effect(s), SampleRate);
            }
        });
        return new SoundBank(soundClips, musicClips);
    }
}
