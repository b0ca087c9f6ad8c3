using System.Diagnostics;

namespace Emberfist.Platform.Tests.Programs;

/// <summary>
/// The repo's own programs, as their tests start them. `dotnet test` builds the test projects and what they
/// reference, not the game or the tools: each is built here once (quick when nothing changed), so a program left
/// from an older build is never tested in its place. One build at a time, as they share projects.
/// </summary>
internal static class BuiltProgram
{
    private static readonly Lock Gate = new();
    private static readonly Dictionary<string, string?> Built = [];

    public static string? RepoRoot { get; } = FindRoot();

    private static string Configuration => AppContext.BaseDirectory.Contains("/Release/", StringComparison.Ordinal) ? "Release" : "Debug";

    /// <summary>The assembly <paramref name="assembly"/> of the project folder <paramref name="project"/> (repo-relative), built; null when it did not build.</summary>
    public static string? Dll(string project, string assembly)
    {
        lock (Gate)
        {
            if (!Built.TryGetValue(project, out var dll)) Built[project] = dll = Build(project, assembly);
            return dll;
        }
    }

    private static string? Build(string project, string assembly)
    {
        if (RepoRoot is not { } root) return null;
        var folder = Path.Combine(root, project);
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "build", folder, "-c", Configuration, "-nologo", "-v", "q" }) start.ArgumentList.Add(a);
        using (var build = Process.Start(start)!)
        {
            build.StandardOutput.ReadToEndAsync();
            build.StandardError.ReadToEndAsync();
            if (!build.WaitForExit(TimeSpan.FromMinutes(4))) build.Kill(entireProcessTree: true);
        }
        var dll = Path.Combine(folder, "bin", Configuration, "net10.0", assembly);
        return File.Exists(dll) ? dll : null;
    }

    /// <summary>Runs <paramref name="dll"/> to its end (killed after <paramref name="timeout"/>) and returns what it said.</summary>
    public static Finished Run(string dll, IEnumerable<string> args, string? workingDirectory = null,
        IReadOnlyDictionary<string, string>? environment = null, TimeSpan? timeout = null, IEnumerable<string>? unset = null)
    {
        using var process = Start(dll, args, workingDirectory, environment, unset);
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout ?? TimeSpan.FromMinutes(1)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{Path.GetFileName(dll)} {string.Join(' ', args)} did not end; it said: {output.Result} {error.Result}");
        }
        return new Finished(process.ExitCode, output.Result, error.Result);
    }

    /// <summary>Starts <paramref name="dll"/> with its output and error redirected, for the caller to read.</summary>
    public static Process Start(string dll, IEnumerable<string> args, string? workingDirectory = null, IReadOnlyDictionary<string, string>? environment = null,
        IEnumerable<string>? unset = null)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        if (workingDirectory != null) start.WorkingDirectory = workingDirectory;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        foreach (var name in unset ?? []) start.Environment.Remove(name);
        return Process.Start(start)!;
    }

    private static string? FindRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) dir = dir.Parent;
        return dir?.FullName;
    }
}

internal sealed record Finished(int ExitCode, string Output, string Error)
{
    /// <summary>What the program wrote to its error stream, line by line.</summary>
    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public override string ToString() => $"exit {ExitCode}; out: {Output.Trim()}; error: {Error.Trim()}";
}
