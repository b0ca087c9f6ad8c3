namespace Emberfist.Engine.Platform;

/// <summary>
/// Folders and files the game makes for its player alone: 0700 folders and 0600 files where the system has Unix
/// modes, as the XDG base directory rules ask. Folders and files already there keep their modes.
/// </summary>
public static class PrivateFiles
{
    public const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    public const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>Makes the folder and every missing folder above it, each 0700.</summary>
    public static DirectoryInfo CreateFolder(string path)
    {
        if (OperatingSystem.IsWindows()) return Directory.CreateDirectory(path);
        // The runtime gives the mode to the last folder only: make the missing ones above it one by one.
        var missing = new Stack<string>();
        for (var dir = Path.GetFullPath(path); !Directory.Exists(dir); dir = Path.GetDirectoryName(dir)!)
        {
            missing.Push(dir);
            if (Path.GetDirectoryName(dir) is null) break;
        }
        while (missing.Count > 0) Directory.CreateDirectory(missing.Pop(), OwnerOnlyFolder);
        return new DirectoryInfo(path);
    }

    /// <summary>Options for a file this process makes: 0600 when it is created.</summary>
    public static FileStreamOptions NewFile(FileMode mode, FileAccess access, FileShare share, int bufferSize = 4096)
    {
        var options = new FileStreamOptions { Mode = mode, Access = access, Share = share, BufferSize = bufferSize };
        if (!OperatingSystem.IsWindows() && mode is not (FileMode.Open or FileMode.Truncate))
            options.UnixCreateMode = OwnerOnlyFile;
        return options;
    }
}
