using System.Diagnostics;

namespace Emberfist.Clips;

/// <summary>What the pictures folder is found from; tests pass a made-up one.</summary>
public sealed record PicturesPlace
{
    public required string Home { get; init; }
    public PicturesSystem System { get; init; } = PicturesSystem.Linux;

    /// <summary>An environment variable, or null.</summary>
    public Func<string, string?> Variable { get; init; } = _ => null;

    /// <summary>What <c>xdg-user-dir PICTURES</c> prints, or null when it is not there or says nothing.</summary>
    public Func<string?> UserDirTool { get; init; } = () => null;

    /// <summary>The Windows known folder for pictures.</summary>
    public Func<string?> KnownFolder { get; init; } = () => null;

    /// <summary>A file's text, or null when it cannot be read.</summary>
    public Func<string, string?> ReadFile { get; init; } = _ => null;

    public Func<string, bool> FolderExists { get; init; } = Directory.Exists;
    public Action<string> CreateFolder { get; init; } = p => Directory.CreateDirectory(p);

    /// <summary>This machine's.</summary>
    public static PicturesPlace OfThisMachine() => new()
    {
        Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home ? home : Environment.GetEnvironmentVariable("HOME") ?? ".",
        System = OperatingSystem.IsWindows() ? PicturesSystem.Windows : OperatingSystem.IsMacOS() ? PicturesSystem.MacOS : PicturesSystem.Linux,
        Variable = Environment.GetEnvironmentVariable,
        UserDirTool = PicturesFolder.AskUserDirTool,
        KnownFolder = () => Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify),
        ReadFile = PicturesFolder.ReadSmallFile,
    };
}

public enum PicturesSystem
{
    Linux,
    MacOS,
    Windows,
}

/// <summary>
/// The folder clips are saved into: the desktop's pictures folder (the user-dirs setting on Linux and BSD, the known
/// folder on Windows, ~/Pictures on macOS), else home. A missing one is made only when it sits right in home, as the
/// standard one does; anywhere else (a drive not mounted) the clip goes to home instead.
/// </summary>
public static class PicturesFolder
{
    private const int MaxFileBytes = 64 * 1024;

    public static string Find(PicturesPlace place)
    {
        ArgumentNullException.ThrowIfNull(place);
        var home = Path.TrimEndingDirectorySeparator(Path.GetFullPath(place.Home));
        var found = place.System switch
        {
            PicturesSystem.Windows => place.KnownFolder(),
            PicturesSystem.MacOS => Path.Combine(home, "Pictures"),
            _ => FromUserDirs(place, home),
        };
        if (Plain(found) is not { } folder || folder == home) return home;
        if (place.FolderExists(folder)) return folder;
        if (!string.Equals(Path.GetDirectoryName(folder), home, StringComparison.Ordinal)) return home;
        try
        {
            place.CreateFolder(folder);
            return folder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return home;
        }
    }

    // xdg-user-dir prints home when nothing is set, which counts as no answer.
    private static string? FromUserDirs(PicturesPlace place, string home)
    {
        if (Plain(place.UserDirTool()) is { } told && told != home) return told;
        var config = Plain(place.Variable("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config");
        return place.ReadFile(Path.Combine(config, "user-dirs.dirs")) is { } text ? FromUserDirsFile(text, home) : null;
    }

    /// <summary>The pictures line of a user-dirs.dirs file: <c>XDG_PICTURES_DIR="$HOME/Pictures"</c> or an absolute path.</summary>
    public static string? FromUserDirsFile(string text, string home)
    {
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            const string key = "XDG_PICTURES_DIR=";
            if (!line.StartsWith(key, StringComparison.Ordinal)) continue;
            var value = line[key.Length..];
            if (value is not ['"', .., '"']) return null;
            value = value[1..^1];
            if (value.Contains('"') || value.Contains('\\')) return null;
            if (value == "$HOME") return home;
            if (value.StartsWith("$HOME/", StringComparison.Ordinal)) return Path.Combine(home, value["$HOME/".Length..]);
            return value.StartsWith('/') ? value : null;
        }
        return null;
    }

    // An absolute path on one line, tidied; anything else is no answer.
    private static string? Plain(string? path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Length > 4096) return null;
        path = path.Trim();
        foreach (var c in path)
            if (char.IsControl(c)) return null;
        return Path.IsPathFullyQualified(path) ? Path.TrimEndingDirectorySeparator(Path.GetFullPath(path)) : null;
    }

    /// <summary>Runs <c>xdg-user-dir PICTURES</c> as a program of its own, no shell, for two seconds at most.</summary>
    public static string? AskUserDirTool()
    {
        var start = new ProcessStartInfo("xdg-user-dir") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add("PICTURES");
        try
        {
            using var p = Process.Start(start);
            if (p == null) return null;
            p.StandardError.ReadToEndAsync();
            var buffer = new char[4096];
            var reading = p.StandardOutput.ReadBlockAsync(buffer, 0, buffer.Length);
            if (!p.WaitForExit(2000) || !reading.Wait(500))
            {
                p.Kill();
                return null;
            }
            return p.ExitCode == 0 ? new string(buffer, 0, reading.Result).Split('\n')[0] : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    /// <summary>A file's text when it is small enough to be a settings file; null otherwise or when unreadable.</summary>
    public static string? ReadSmallFile(string path)
    {
        try
        {
            var info = new FileInfo(path);
            return info.Exists && info.Length <= MaxFileBytes ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
