namespace Emberfist.Engine.Host;

/// <summary>
/// The files and folders a run was asked to write (a screenshot, the tour's pictures, a film, recorded draws), tried
/// before the window opens: a path that cannot be written ends the start in one line, not in an exception at the end.
/// </summary>
public static class OutputPaths
{
    /// <summary>Null when every path the options name can be written; otherwise the one line that says which and why.</summary>
    public static string? Problem(LaunchOptions launch)
    {
        ArgumentNullException.ThrowIfNull(launch);
        if (launch.Host.ScreenshotPath is { } shot && FileProblem(shot) is { } a) return $"Cannot write the screenshot to {Full(shot)}: {a}.";
        if (launch.Tour is { } tour && FolderProblem(tour) is { } b) return $"Cannot write the tour's pictures into {Full(tour)}: {b}.";
        if (launch.Film?.Folder is { } film && FolderProblem(film) is { } c) return $"Cannot write the film's pictures into {Full(film)}: {c}.";
        if (launch.ClipTest is { } clip && FileProblem(clip) is { } e) return $"Cannot write the clip to {Full(clip)}: {e}.";
        if (launch.Host.RecordDrawsPath is { } draws && FolderProblem(draws) is { } d) return $"Cannot write the recorded draws into {Full(draws)}: {d}.";
        return null;
    }

    private static string Full(string path) => Path.GetFullPath(path);

    /// <summary>Null when the file can be made (or written over); it is left as it was.</summary>
    public static string? FileProblem(string path) => Try(path, () =>
    {
        var full = Full(path);
        if (Directory.Exists(full)) return "it is a folder";
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        var existed = File.Exists(full);
        using (File.OpenHandle(full, FileMode.OpenOrCreate, FileAccess.Write)) { }
        if (!existed) File.Delete(full);
        return null;
    });

    /// <summary>Null when the folder can be made and a file written in it.</summary>
    public static string? FolderProblem(string path) => Try(path, () =>
    {
        var full = Full(path);
        if (File.Exists(full)) return "a file stands where a folder should be";
        Directory.CreateDirectory(full);
        var probe = Path.Combine(full, $".emberfist-write-{Environment.ProcessId}");
        using (File.OpenHandle(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, FileOptions.DeleteOnClose)) { }
        return null;
    });

    private static string? Try(string path, Func<string?> attempt)
    {
        try
        {
            return attempt();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (FileOnTheWay(Full(path))) return "a file stands where a folder should be";
            return e switch
            {
                UnauthorizedAccessException => "permission denied",
                DirectoryNotFoundException => "a folder on the way is missing",
                FileNotFoundException => "that folder takes no new files",
                _ => e.Message.TrimEnd('.'),
            };
        }
    }

    private static bool FileOnTheWay(string full)
    {
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
            if (File.Exists(dir)) return true;
        return false;
    }
}
