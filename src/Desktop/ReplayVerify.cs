using System.Globalization;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Replay;

namespace Emberfist.Desktop;

/// <summary><c>--replay FILE --verify</c>: the battle played headless against the checksums it was saved with.</summary>
public static class ReplayVerify
{
    public const int Differs = 6;
    public const int Refused = 7;

    public static int Run(string path, TextWriter output, TextWriter error)
    {
        var content = GameBoot.LoadContent(cache: ArtCache.ForThisBuild());
        BattleReplay replay;
        try
        {
            replay = ReplayFile.Load(path, content.Data);
        }
        catch (ReplayException e)
        {
            error.WriteLine(Refusal(path, e));
            return Refused;
        }
        var outcome = ReplayRun.Play(content, replay);
        var inv = CultureInfo.InvariantCulture;
        if (outcome.DivergedAt is { } frame)
        {
            output.WriteLine(string.Create(inv, $"The replay leaves its recorded checksums at frame {frame} ({frame / 60.0:0.0} s of {replay.Seconds:0.0} s)."));
            return Differs;
        }
        output.WriteLine(string.Create(inv, $"The replay matches its checksums: {outcome.Frames} frames ({replay.Seconds:0.0} s), level {replay.Start.Level + 1}, {replay.Result.ToString().ToLowerInvariant()}."));
        return 0;
    }

    /// <summary>Read before any window opens: a file that will not play is refused on the command line.</summary>
    public static BattleReplay? Check(string path, TextWriter error)
    {
        try
        {
            return ReplayFile.Load(path, GameData.LoadShipped());
        }
        catch (ReplayException e)
        {
            error.WriteLine(Refusal(path, e));
            return null;
        }
    }

    private static string Refusal(string path, ReplayException e) => $"Cannot use the replay {path}: {e.Message}";
}

/// <summary>The tour's replays folder, made for one run and removed after it.</summary>
internal static class TourReplays
{
    public static void Remove(string folder)
    {
        try
        {
            if (Path.GetDirectoryName(folder) is { } run && Directory.Exists(run)) Directory.Delete(run, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder, which the system cleans.
        }
    }
}
