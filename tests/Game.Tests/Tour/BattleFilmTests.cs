/*
 * Checks when battles are filmed and where a fight may be picked. The worlds here take no real
 * pictures: NullScreenshotService lists the paths it was asked for, and the tests compare that
 * list. For a film the scenes are registered first, then FilmEveryBattle is called, then a battle
 * is opened and stepped frame by frame. PickFight's outcome is read from GameManager's static
 * members.
 */
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;
using Emberfist.Tour;

namespace Emberfist.Tests.Tour;

public sealed class BattleFilmTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own folder name. The folder is not
    /// created here, so finding it later shows that a film has begun.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberfist-film-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Unasked_a_battle_is_not_filmed_nor_its_fight_picked_whatever_the_environment_holds()
    {
        // What the film once read from the environment, where a player may have anything set.
        string[] variables = ["EMBERFIST_FILM", "EMBERFIST_FILM_EVERY", "EMBERFIST_FILM_FROM", "EMBERFIST_FILM_COUNT", "EMBERFIST_FILM_LEVEL", "EMBERFIST_FILM_HERO"];
        // The environment belongs to the whole process, so the old values are kept and put back in
        // the finally block. One that was unset comes back as null, which removes the variable
        // again.
        var before = variables.ToDictionary(v => v, Environment.GetEnvironmentVariable);
        try
        {
            // The values are plausible ones: if they were read, pictures would go to the folder,
            // and level 3 or hero 3 would show in the last assertion.
            foreach (var v in variables) Environment.SetEnvironmentVariable(v, v == "EMBERFIST_FILM" ? _folder : "3");
            using var t = new GameTestWorld(seed: 2);
            GameScenes.Register(t.World, ShippedContent.Value);
            t.World.Scenes.Open(SceneIndex.Battle);
            t.Step(90);

            Assert.Null(t.World.FindComponent<BattleFilm>());
            Assert.Empty(((NullScreenshotService)t.World.Screenshots).Paths);
            Assert.False(Directory.Exists(_folder));
            Assert.Equal((0, 0, false), (GameManager.LevelSelect, GameManager.HeroActive, GameManager.CheckUnlockHero(3)));
        }
        finally
        {
            foreach (var (v, value) in before) Environment.SetEnvironmentVariable(v, value);
        }
    }

    [Fact]
    public void Asked_every_battle_and_nothing_else_is_filmed_at_the_films_pace()
    {
        using var t = new GameTestWorld(seed: 2);
        var shots = (NullScreenshotService)t.World.Screenshots;
        GameScenes.Register(t.World, ShippedContent.Value);
        // A function is passed, not a film, because each battle needs a new one. With these
        // settings a picture is due at frame 10 and at every third frame after it, until there are
        // four.
        BattleFilm.FilmEveryBattle(t.World, () => new BattleFilm { Folder = _folder, Every = 3, StartAfter = 10, Pictures = 4 });

        t.World.Scenes.Open(SceneIndex.Map);
        t.Step(30);
        Assert.Null(t.World.FindComponent<BattleFilm>());
        Assert.Empty(shots.Paths);

        t.World.Scenes.Open(SceneIndex.Battle);
        // Frames 10, 13, 16 and 19 of the battle, then no more.
        t.Step(19);
        // Nineteen steps run frames 0 to 18, so the picture of frame 19 is still to come.
        Assert.Equal(3, shots.Paths.Count);
        t.Step(40);
        string[] film = ["0000.png", "0001.png", "0002.png", "0003.png"];
        // Files are numbered by picture, not by frame, and the 40 extra steps add none.
        Assert.Equal(film.Select(p => Path.Combine(_folder, p)), shots.Paths);
        Assert.True(Directory.Exists(_folder));

        // The next battle has a film of its own, from its own first frame; the last one went with its scene.
        var first = t.World.FindComponent<BattleFilm>()!;
        t.World.Scenes.Open(SceneIndex.Battle);
        t.Step(30);
        Assert.False(first.IsAlive);
        // Numbering starts again with the second battle, so the same four paths appear twice.
        Assert.Equal(film.Concat(film).Select(p => Path.Combine(_folder, p)), shots.Paths);
    }

    [Fact]
    public void The_fight_is_picked_in_a_fresh_profile_in_memory()
    {
        using var t = new GameTestWorld();
        GameScenes.Register(t.World, ShippedContent.Value);

        BattleFilm.PickFight(t.World, level: 5, hero: 2);

        // Picking a hero also unlocks it, as the last value shows.
        Assert.Equal((5, 2, true), (GameManager.LevelSelect, GameManager.HeroActive, GameManager.CheckUnlockHero(2)));
    }

    [Fact]
    public void A_saved_profile_is_refused_before_anything_is_written_into_it()
    {
        var saved = new SavedProfile();
        using var world = new World(new WorldServices { Store = saved });

        Assert.Throws<InvalidOperationException>(() => BattleFilm.PickFight(world, level: 5, hero: 2));
        // The exception alone would not tell whether something had been stored before it; the
        // count does.
        Assert.Equal(0, saved.Writes);
    }

    /// <summary>Stands for a profile on disk: any store that is not a throwaway one in memory.</summary>
    private sealed class SavedProfile : IKeyValueStore
    {
        /// <summary>
        /// Values are kept just as in the memory store, so only the type of the store can cause the
        /// refusal.
        /// </summary>
        private readonly MemoryKeyValueStore _values = new();

        /// <summary>
        /// Both setters raise it before they pass the value on, so a write of either kind is seen.
        /// </summary>
        public int Writes { get; private set; }

        public bool HasKey(string key) => _values.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => _values.GetInt(key, defaultValue);
        public float GetFloat(string key, float defaultValue = 0f) => _values.GetFloat(key, defaultValue);

        public void SetInt(string key, int value)
        {
            Writes++;
            _values.SetInt(key, value);
        }

        public void SetFloat(string key, float value)
        {
            Writes++;
            _values.SetFloat(key, value);
        }
    }
}
