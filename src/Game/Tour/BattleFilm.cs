using System.Globalization;
using Emberfist.Engine;
using Emberfist.Profile;

namespace Emberfist.Tour;

/// <summary>
/// Films a battle for the docs: with EMBERFIST_FILM naming a folder, every battle saves one picture every
/// <see cref="Every"/> frames into it (0000.png, 0001.png, ...), to be put together into an animation. Run the
/// desktop with --lockstep so each step is drawn. EMBERFIST_FILM_EVERY, _FROM and _COUNT set the pace, start and
/// length; EMBERFIST_FILM_LEVEL and _HERO pick the fight (give the run a throwaway profile, XDG_DATA_HOME).
/// </summary>
public sealed class BattleFilm : Component
{
    public const string Variable = "EMBERFIST_FILM";

    public string Folder = "";
    public int Every = 2;
    public int StartAfter = 60;
    public int Pictures = 900;

    private int _frame;
    private int _taken;

    /// <summary>Adds a film to the battle when the variable asks for one.</summary>
    public static void AttachIfAsked(World world)
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(folder)) return;
        Directory.CreateDirectory(folder);
        var film = world.CreateObject("BattleFilm").AddComponent(new BattleFilm { Folder = folder });
        if (int.TryParse(Environment.GetEnvironmentVariable(Variable + "_EVERY"), CultureInfo.InvariantCulture, out var every) && every > 0) film.Every = every;
        if (int.TryParse(Environment.GetEnvironmentVariable(Variable + "_FROM"), CultureInfo.InvariantCulture, out var from) && from >= 0) film.StartAfter = from;
        if (int.TryParse(Environment.GetEnvironmentVariable(Variable + "_COUNT"), CultureInfo.InvariantCulture, out var count) && count > 0) film.Pictures = count;
        // Which fight: read by the battle on its first frame, which comes after this. Meant for a throwaway profile.
        if (int.TryParse(Environment.GetEnvironmentVariable(Variable + "_LEVEL"), CultureInfo.InvariantCulture, out var level) && level >= 0)
            GameManager.LevelSelect = level;
        if (int.TryParse(Environment.GetEnvironmentVariable(Variable + "_HERO"), CultureInfo.InvariantCulture, out var hero) && hero >= 0)
        {
            if (!GameManager.CheckUnlockHero(hero)) GameManager.UpdateHeroUnlock(hero);
            GameManager.HeroActive = hero;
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
