namespace Emberfist.Engine.Sqlite;

public static class ProfileLocation
{
    public const string FileName = "profile.db";

    /// <summary>
    /// Where the player's profile lives on this machine. Nothing is created here: the store makes the folder when it
    /// opens, where a folder that cannot be made is a reason to play without saving rather than a crash.
    /// </summary>
    public static string DefaultPath(string appFolder = "emberfist")
    {
        var root = DataRoot(
            Environment.GetEnvironmentVariable,
            // Not verified: a HOME that does not exist yet is still where the profile belongs, not the working folder.
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            usesXdg: !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS());
        return Path.Combine(root, appFolder, FileName);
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
