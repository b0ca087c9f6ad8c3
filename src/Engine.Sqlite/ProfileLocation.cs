namespace Emberfist.Engine.Sqlite;

public static class ProfileLocation
{
    public const string FileName = "profile.db";

    /// <summary>Where the player's profile lives on this machine; the folder is created if missing.</summary>
    public static string DefaultPath(string appFolder = "emberfist")
    {
        var root = DataRoot(
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            usesXdg: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS());
        var folder = Path.Combine(root, appFolder);
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, FileName);
    }

    internal static string DataRoot(Func<string, string?> env, string home, bool usesXdg)
    {
        if (!usesXdg)
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdg = env("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return xdg;
        return Path.Combine(home, ".local", "share");
    }
}
