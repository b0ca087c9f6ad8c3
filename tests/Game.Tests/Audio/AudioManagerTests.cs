/*
 * Drives the audio manager inside a test world and checks which clips start, at what volume, and
 * which manager stays alive across scenes. The manager does its start-up work when the world
 * steps, so stored settings go in before the first Step and requests for music or sounds come
 * after it. The world's audio keeps a list of the clips played in order, and the tests compare
 * against that list to tell a restart from a request that was ignored.
 */
using Emberfist.Audio;
using Emberfist.Engine;

namespace Emberfist.Tests.Audio;

public sealed class AudioManagerTests
{
    [Fact]
    public void Starting_plays_the_menu_music_and_asking_for_it_again_does_not_restart_it()
    {
        using var game = new GameTestWorld();
        var audio = game.AddAudioManager();
        game.Step();

        audio.PlayMusic(AudioMusic.Basic);
        game.Step();
        audio.PlayMusic(AudioMusic.Basic);

        // The single entry comes from start-up; both later requests name the music already playing
        // and add nothing, even with a step between them.
        Assert.Equal(["Basic"], game.Audio.Played);
        Assert.Equal(0, audio.SourceMusic);
        Assert.Same(audio.MusicBackground[0], audio.Music.Clip);
    }

    [Fact]
    public void Leaving_a_battle_for_a_menu_starts_the_menu_music_again_from_its_beginning()
    {
        using var game = new GameTestWorld();
        var audio = game.AddAudioManager();
        game.Step();

        audio.PlayMusic(AudioMusic.Game);
        audio.PlayMusic(AudioMusic.Victoria);
        audio.PlayMusic(AudioMusic.Basic);
        audio.PlayMusic(AudioMusic.Basic);

        // The first Basic is from start-up and the last from the third call, which changes the
        // track. The fourth call repeats it and leaves no entry.
        Assert.Equal(["Basic", "Game", "Victoria", "Basic"], game.Audio.Played);
        Assert.Equal((int)AudioMusic.Basic, audio.SourceMusic);
        Assert.True(audio.Music.IsPlaying);
    }

    [Fact]
    public void A_sound_restarts_its_own_source_and_leaves_the_others_playing()
    {
        using var game = new GameTestWorld();
        var audio = game.AddAudioManager();
        game.Step();

        audio.PlaySound(AudioSound.ClickButton);
        audio.PlaySound(AudioSound.Success);
        audio.PlaySound(AudioSound.ClickButton);

        // The second click is logged again although its source is already playing, unlike music,
        // where a repeated request is ignored.
        Assert.Equal(["Basic", "ClickButton", "Success", "ClickButton"], game.Audio.Played);
        Assert.True(audio.Sound[(int)AudioSound.Success].IsPlaying);
        Assert.True(audio.Sound[(int)AudioSound.ClickButton].IsPlaying);
        Assert.False(audio.Sound[(int)AudioSound.Die].IsPlaying);
    }

    [Fact]
    public void Stored_volumes_are_applied_at_start()
    {
        using var game = new GameTestWorld();
        // Stored before the manager is added and stepped, because the volumes are read at start.
        // The sound value of 0 also shows that a stored zero is honoured and not taken for a
        // missing setting.
        game.Store.SetFloat("ValueMusic", 0.25f);
        game.Store.SetFloat("ValueSound", 0f);
        var audio = game.AddAudioManager();
        game.Step();

        Assert.Equal(0.25f, audio.Music.Volume);
        Assert.All(audio.Sound, s => Assert.Equal(0f, s.Volume));
        Assert.Equal(11, audio.Sound.Length);
    }

    [Fact]
    public void Without_stored_volumes_both_play_at_full_and_nothing_is_written()
    {
        using var game = new GameTestWorld();
        var audio = game.AddAudioManager();
        // Moves the volumes off their full value first, so finding 1 afterwards proves that
        // start-up set them.
        audio.Music.Volume = 0.3f;
        foreach (var s in audio.Sound) s.Volume = 0.3f;
        game.Step();

        Assert.Equal(1f, audio.Music.Volume);
        Assert.All(audio.Sound, s => Assert.Equal(1f, s.Volume));
        // Falling back to full volume must leave the store untouched, so that a missing setting
        // stays missing.
        Assert.False(game.Store.HasKey("ValueMusic"));
        Assert.False(game.Store.HasKey("ValueSound"));
    }

    [Fact]
    public void The_sliders_set_music_and_every_sound_separately()
    {
        using var game = new GameTestWorld();
        var audio = game.AddAudioManager();
        game.Step();

        // Two different values, set sound first, so a slider that also moved the other group would
        // be noticed.
        audio.ChangeValueSound(0.4f);
        audio.ChangeValueMusic(0.7f);

        Assert.Equal(0.7f, audio.Music.Volume);
        Assert.All(audio.Sound, s => Assert.Equal(0.4f, s.Volume));
    }

    [Fact]
    public void The_manager_survives_scene_loads_and_a_copy_brought_by_a_later_scene_removes_itself()
    {
        using var game = new GameTestWorld();
        AudioManager? first = null;
        var copies = new List<AudioManager>();
        // Both scene builders add a manager, as real scenes do; the first one is remembered and
        // later ones are collected. Home is scene 0 and Roster is scene 1, in the order given
        // here.
        game.World.Scenes.Register(
            new SceneDefinition("Home", _ =>
            {
                var manager = game.AddAudioManager();
                if (first is null) first = manager;
                else copies.Add(manager);
            }),
            new SceneDefinition("Roster", _ => copies.Add(game.AddAudioManager())));
        game.World.Scenes.Open(0);
        game.Step();

        game.World.Scenes.LoadScene(1);
        game.Step();
        game.World.Scenes.LoadScene(0);
        game.Step();

        Assert.NotNull(first);
        Assert.True(first!.IsAlive);
        Assert.Same(first, AudioManager.instance);
        // One copy comes from Roster and one from the second build of Home.
        Assert.Equal(2, copies.Count);
        Assert.All(copies, c => Assert.True(c.GameObject.IsDestroyed));
        // Home built again brings its own copy, which goes like the roster's.
        Assert.Equal(["Basic"], game.Audio.Played);
        // Looks through the world's root objects, so a second manager left on a root would be
        // found even if the instance slot pointed to the right one.
        Assert.Single(game.World.Roots, r => r.GetComponent<AudioManager>() != null);
    }

    private sealed class Quiet : Component, IBackgroundQuiet
    {
        public bool MuteUnfocused => true;

        /// <summary>
        /// Nothing passes this component to the audio manager; claiming the slot is what offers it.
        /// </summary>
        protected override void Awake() => InstanceSlot.Claim(this);
    }

    // Whoever keeps the choice only has to offer it; once it is gone, a window in the background plays again.
    [Fact]
    public void The_background_choice_comes_from_whatever_offers_it_and_goes_with_it()
    {
        using var game = new GameTestWorld();
        var audio = game.AddAudioManager();
        var quiet = game.World.CreateObject("Quiet").AddComponent(new Quiet());
        game.Step();
        game.World.Window.IsFocused = false;
        game.Step();
        Assert.Equal(0f, audio.Music.Volume);

        // Focus comes back before the component is destroyed, so the last part starts from a
        // window that is not muted.
        game.World.Window.IsFocused = true;
        game.Step();
        game.World.Destroy(quiet.GameObject);
        game.Step();
        game.World.Window.IsFocused = false;
        game.Step();
        // With no component offering the choice, losing focus leaves music and sounds at full
        // volume.
        Assert.Equal(1f, audio.Music.Volume);
        Assert.All(audio.Sound, s => Assert.Equal(1f, s.Volume));
    }
}
