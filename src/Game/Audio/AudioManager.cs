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
        _soundVolume = value;
        foreach (var source in Sound) source.Volume = value;
        _joined.RemoveAll(static s => !s.IsAlive);
        foreach (var source in _joined) source.Volume = value;
    }

    private float _soundVolume = 1f;
    private readonly List<AudioSource> _joined = new(4);

    /// <summary>
    /// A sound source made elsewhere (the battle's own voices) plays as an effect: at the effects volume, silent
    /// when it is 0 and while the window is quiet in the background; it leaves with its owner.
    /// </summary>
    public void Join(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _joined.RemoveAll(static s => !s.IsAlive);
        _joined.Add(source);
        source.Volume = _soundVolume;
    }

    /// <summary>The effects volume a joined source plays at, for a source made where no manager lives.</summary>
    public static float EffectsVolume(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.Slot<AudioManager>() is { IsAlive: true } audio ? audio._soundVolume : StoredVolume(world, ProfileKeys.ValueSound);
    }

    // Until the settings screen stores a volume it plays at full; reading must not write a default into the store.
    // The home screen mends a damaged volume in the profile; until it has, a value outside 0..1 must not reach a source.
    private float StoredVolume(string key) => StoredVolume(World, key);

    private static float StoredVolume(World world, string key)
    {
        if (!world.Store.HasKey(key)) return 1f;
        var v = world.Store.GetFloat(key, float.NaN);
        return float.IsNaN(v) ? 1f : Math.Clamp(v, 0f, 1f);
    }
}
