namespace Emberfist.Boot;

/// <summary>The desktop families whose folder rules differ.</summary>
public enum DesktopFamily
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>
/// Where the game keeps what it makes again by itself (painted art), where the system expects it: "delete the folder"
/// or the system's own cleaning then finds it. The progress is the store's (ProfileLocation), the logs the run log's.
/// </summary>
public static class UserFolders
{
    public const string AppFolder = "emberfist";

    public static DesktopFamily ThisFamily =>
        OperatingSystem.IsWindows() ? DesktopFamily.Windows : OperatingSystem.IsMacOS() ? DesktopFamily.MacOS : DesktopFamily.Linux;

    /// <summary>
    /// Linux: <c>$XDG_CACHE_HOME/emberfist</c>, else <c>~/.cache/emberfist</c>. Windows: <c>%LOCALAPPDATA%\emberfist\cache</c>,
    /// beside the profile. macOS: <c>~/Library/Caches/emberfist</c>.
    /// </summary>
    public static string Cache(Func<string, string?>? environment = null, DesktopFamily? family = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        return (family ?? ThisFamily) switch
        {
            DesktopFamily.Windows => Path.Combine(LocalAppData(environment), AppFolder, "cache"),
            DesktopFamily.MacOS => Path.Combine(Home(environment), "Library", "Caches", AppFolder),
            _ => Path.Combine(environment("XDG_CACHE_HOME") is { Length: > 0 } xdg && Path.IsPathRooted(xdg) ? xdg : Path.Combine(Home(environment), ".cache"), AppFolder),
        };
    }

    private static string Home(Func<string, string?> environment) =>
        environment("HOME") is { Length: > 0 } home ? home : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);

    // A Windows path is not rooted by this process's rules when tests run elsewhere: only its presence counts.
    private static string LocalAppData(Func<string, string?> environment) =>
        environment("LOCALAPPDATA") is { Length: > 0 } local
            ? local
            : Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
}
