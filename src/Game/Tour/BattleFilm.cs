using System.Globalization;
using Emberfist.Engine.Core;

namespace Emberfist.Tour;

/// <summary>
/// Films a battle for the docs: with EMBERFIST_FILM naming a folder, every battle saves one picture every
/// <see cref="Every"/> frames into it (0000.png, 0001.png, ...), to be put together into an animation. Run the
/// desktop with --lockstep so each step is drawn.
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
