using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Security.Cryptography;
using System.Text;
using Emberfist.Boot;

namespace Emberfist.Balance;

/// <summary>
/// The battles' code optimised from its first call with the profile a full run of this build recorded. Without it
/// the runtime's one background thread spends the first half of a 15-core run compiling optimised code while every
/// battle thread runs the slower profiling tiers, whose counters they all share (docs/FIGURES.md). The runtime
/// takes a recorded profile only from its environment, so a run starts itself again with it set.
/// </summary>
internal static class StaticProfile
{
    // Set on a run this tool started with the profile's settings, so it plays instead of starting another.
    private const string Marker = "EMBERFIST_BALANCE_PROFILE";

    // Any of these set by hand means someone is measuring the runtime's own settings: leave them alone.
    private static readonly string[] RuntimeSettings =
        ["DOTNET_ReadPGOData", "DOTNET_WritePGOData", "DOTNET_PGODataPath", "DOTNET_TieredCompilation", "DOTNET_TC_QuickJit", "DOTNET_TieredPGO"];

    /// <summary>False in a native build (nothing to compile) and when the caller set the runtime's settings itself.</summary>
    public static bool Applies =>
        RuntimeFeature.IsDynamicCodeCompiled
        && Environment.GetEnvironmentVariable(Marker) is null
        && RuntimeSettings.All(s => Environment.GetEnvironmentVariable(s) is null);

    /// <summary>True in a run started with the recorded profile: its code is compiled once, already optimised.</summary>
    public static bool Reading => Environment.GetEnvironmentVariable(Marker) == "read";

    /// <summary>Where this build's profile lives: beside the art cache, named by every assembly the battles run.</summary>
    public static string FilePath() => Path.Combine(UserFolders.Cache(), "balance", $"jit-profile-{Key()}.txt");

    /// <summary>A recorded profile only fits the code it was recorded on; the runtime also checks each method's IL.</summary>
    public static string Key()
    {
        var ids = new StringBuilder(Environment.Version.ToString());
        foreach (var assembly in new[] { typeof(StaticProfile).Assembly, typeof(ArtCache).Assembly, typeof(Engine.World).Assembly })
            ids.Append('/').Append(assembly.ManifestModule.ModuleVersionId.ToString("N"));
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(ids.ToString())))[..16];
    }

    /// <summary>The settings a run gets to play with the recorded profile.</summary>
    public static void Read(IDictionary<string, string?> environment, string profile)
    {
        environment[Marker] = "read";
        environment["DOTNET_ReadPGOData"] = "1";
        environment["DOTNET_PGODataPath"] = profile;
        // Every method compiled once, optimised, with the profile: no counting tiers, no background queue.
        environment["DOTNET_TieredCompilation"] = "0";
    }

    /// <summary>The settings a run gets to record a profile as it plays (with the usual tiers), written at its exit.</summary>
    public static void Write(IDictionary<string, string?> environment, string partFile)
    {
        environment[Marker] = "write";
        environment["DOTNET_WritePGOData"] = "1";
        environment["DOTNET_PGODataPath"] = partFile;
    }

    /// <summary>
    /// True for a profile as the runtime writes it, start and end markers both there. The runtime takes a damaged one
    /// without complaint but then optimises without it, so a damaged one is recorded again instead.
    /// </summary>
    public static bool IsWhole(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.Length < Start.Length + End.Length) return false;
            var head = new byte[Start.Length];
            stream.ReadExactly(head);
            var tailLength = (int)Math.Min(stream.Length, End.Length + 8);
            stream.Seek(-tailLength, SeekOrigin.End);
            var tail = new byte[tailLength];
            stream.ReadExactly(tail);
            return Encoding.ASCII.GetString(head) == Start && Encoding.ASCII.GetString(tail).TrimEnd().EndsWith(End, StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private const string Start = "*** START PGO Data";
    private const string End = "*** END PGO Data ***";

    /// <summary>
    /// Records this build's profile by one run started with <see cref="Write"/>'s settings (<paramref name="play"/>
    /// gets them and returns the run's exit code), kept only when that run succeeded and its profile is whole.
    /// Returns the run's exit code, or null when there is nowhere to keep a profile and nothing was run.
    /// </summary>
    public static int? Record(string profile, Func<Action<IDictionary<string, string?>>, int> play)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(profile)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        var part = $"{profile}.{Environment.ProcessId}.part";
        var exitCode = play(env => Write(env, part));
        if (exitCode == 0 && IsWhole(part)) Keep(part, profile);
        TryDelete(part);
        return exitCode;
    }

    private static void Keep(string partFile, string profile)
    {
        try
        {
            File.Move(partFile, profile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return; // the next full run records it again
        }
        // Profiles of older builds would only pile up.
        foreach (var old in Directory.EnumerateFiles(Path.GetDirectoryName(profile)!, "jit-profile-*.txt"))
            if (old != profile) TryDelete(old);
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover is harmless: the next recording overwrites or replaces it.
        }
    }

    /// <summary>
    /// Plays the run in a process of its own with the profile (or recording one, for a full run when there is none
    /// yet) and returns its exit code; null when this process should play it itself.
    /// </summary>
    public static int? Relaunch(string[] args, bool fullRun)
    {
        if (!Applies) return null;
        var profile = FilePath();
        if (IsWhole(profile)) return Play(args, env => Read(env, profile));
        // A partial run would record a partial profile, which every later full run would then use.
        return fullRun ? Record(profile, settings => Play(args, settings)) : null;
    }

    private static int Play(string[] args, Action<IDictionary<string, string?>> settings)
    {
        var start = Self(args);
        settings(start.Environment);
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the run did not start");
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>This program again with these arguments, run by the wrapper (program and its arguments) if one is given.</summary>
    public static ProcessStartInfo Self(IEnumerable<string> args, params string[] wrapper)
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("no program path");
        var start = new ProcessStartInfo(wrapper.Length > 0 ? wrapper[0] : self) { UseShellExecute = false };
        foreach (var w in wrapper.Skip(1)) start.ArgumentList.Add(w);
        if (wrapper.Length > 0) start.ArgumentList.Add(self);
        // Under the dotnet host the program is the host and the tool's assembly its first argument.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(StaticProfile).Assembly.GetName().Name + ".dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
