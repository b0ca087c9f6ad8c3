using System.Globalization;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Platform;
using Emberfist.Profile;

namespace Emberfist.Tour;

/// <summary>
/// Films a battle for the docs: saves one picture every <see cref="Every"/> frames into <see cref="Folder"/>
/// (0000.png, 0001.png, ...), to be put together into an animation. The desktop's --film options ask for it; it wants
/// one step drawn per frame.
/// </summary>
public sealed class BattleFilm : Component
{
    public string Folder { get; set; } = "";
    public int Every { get; set; } = 1;
    public int StartAfter { get; set; }
    public int Pictures { get; set; } = int.MaxValue;

    private int _frame;
    private int _taken;

    /// <summary>From now on, every battle of the world gets a film made by <paramref name="make"/> as its scene becomes active.</summary>
    public static void FilmEveryBattle(World world, Func<BattleFilm> make)
    {
        world.Scenes.SceneActivated += index =>
        {
            if (index != SceneIndex.Battle) return;
            var film = make();
            Directory.CreateDirectory(film.Folder);
            world.CreateObject("BattleFilm").AddComponent(film);
        };
    }

    /// <summary>
    /// Sets which level the next battle fights and with which hero, owned for it. That is written into the profile, so
    /// only a profile the film's own run made in memory is taken: a player's is refused.
    /// </summary>
    /// <exception cref="InvalidOperationException">The world's profile is not a throwaway one in memory.</exception>
    public static void PickFight(World world, int? level, int? hero)
    {
        if (world.Store is not MemoryKeyValueStore)
            throw new InvalidOperationException("The battle film picks its fight only on a fresh profile in memory, never on a saved one.");
        using var scope = world.Enter();
        if (level is { } l) GameManager.LevelSelect = l;
        if (hero is { } h)
        {
            if (!GameManager.CheckUnlockHero(h)) GameManager.UpdateHeroUnlock(h);
            GameManager.HeroActive = h;
        }
    }

    protected override void Update()
    {
        if (_taken >= Pictures) return;
        var frame = _frame++;
        if (frame < StartAfter || (frame - StartAfter) % Every != 0) return;
        World.Screenshots.Capture(Path.Combine(Folder, _taken.ToString("0000", CultureInfo.InvariantCulture) + ".png"));
        _taken++;
    }
}
