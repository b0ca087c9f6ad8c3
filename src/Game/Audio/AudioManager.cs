using Emberfist.Engine;
using Emberfist.Profile;

namespace Emberfist.Audio;

public enum AudioMusic
{
    Basic = 0,
    Game = 1,
    Victoria = 2,
}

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
    public static AudioManager? instance => InstanceSlot.Of<AudioManager>();

    public int SourceMusic;
    public AudioSource Music = null!;
    public AudioClip[] MusicBackground = [];
    public AudioSource[] Sound = [];

    protected override void Awake()
    {
        if (!InstanceSlot.Claim(this)) return;
        World.DontDestroyOnLoad(GameObject);
    }

    protected override void Start()
    {
        Music.Clip = MusicBackground[0];
        Music.Play();
        ChangeValueMusic(StoredVolume(ProfileKeys.ValueMusic));
        ChangeValueSound(StoredVolume(ProfileKeys.ValueSound));
    }

    public void PlayMusic(AudioMusic audio)
    {
        // Moving between menus keeps the menu music going without a break.
        if ((int)audio == SourceMusic) return;
        SourceMusic = (int)audio;
        Music.Clip = MusicBackground[(int)audio];
        Music.Play();
    }

    public void PlaySound(AudioSound audio) => Sound[(int)audio].Play();

    private bool _mutedByFocus;

    // With the option on, a window in the background plays at no volume; coming back restores the stored volumes.
    protected override void Update()
    {
        var quiet = !World.Window.IsFocused && World.Services.SlotOffering<IBackgroundQuiet>() is { IsAlive: true, MuteUnfocused: true };
        if (quiet == _mutedByFocus) return;
        _mutedByFocus = quiet;
        ChangeValueMusic(quiet ? 0f : StoredVolume(ProfileKeys.ValueMusic));
        ChangeValueSound(quiet ? 0f : StoredVolume(ProfileKeys.ValueSound));
    }

    public void ChangeValueMusic(float value) => Music.Volume = value;

    public void ChangeValueSound(float value)
    {
        foreach (var source in Sound) source.Volume = value;
    }

    // Until the settings screen stores a volume it plays at full; reading must not write a default into the store.
    // The home screen mends a damaged volume in the profile; until it has, a value outside 0..1 must not reach a source.
    private float StoredVolume(string key)
    {
        if (!World.Store.HasKey(key)) return 1f;
        var v = World.Store.GetFloat(key, float.NaN);
        return float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
    }
}
