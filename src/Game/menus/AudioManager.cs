/*
 * Numbers the music tracks and sound effects, and keeps the audio sources and clips in one
 * component that can be reached through a static field.
 */
using Emberfist.Engine.Audio;
using Emberfist.Engine.Core;

namespace Emberfist.Menus;

public enum AudioMusic
{
    Basic = 0,
    Game = 1,
    Victoria = 2,
}

/// <summary>
/// The values are written out, so a member added in the middle leaves the other numbers alone.
/// </summary>
public enum AudioSound
{
    UpgradeHero = 0,
    BasicSkill = 1,
    ClickButton = 2,
    CoinPickUp = 3,
    ItemPickUp = 4,
    Explosion = 5,
    FlashSkill = 6,
    Die = 7,
    LumbraSkill = 8,
    ZentorivaSkill = 9,
    Success = 10,
}

/// <summary>The one owner of music and sound effects; lives across scene loads for the whole run.</summary>
public sealed class AudioManager : Component
{
    /// <summary>
    /// Nullable, so a caller has to allow for no manager being set.
    /// </summary>
    public static AudioManager? instance;

    public int SourceMusic;
    public AudioSource Music = null!;
    public AudioClip[] MusicBackground = [];
    public AudioSource[] Sound = [];

    public void PlayMusic(AudioMusic audio) { }
    public void PlaySound(AudioSound audio) { }
    public void ChangeValueMusic(float value) { }
    public void ChangeValueSound(float value) { }
}
