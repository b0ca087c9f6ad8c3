namespace Emberfist.Content;

/// <summary>
/// Where the content folder is, found without any setting: beside the binary (a release, an install, and every
/// build output, which copies it there), else in a macOS app's Contents/Resources, else in the source tree above the binary (a binary built elsewhere in a
/// checkout, such as a benchmark or a tool).
/// </summary>
public static class ContentLocation
{
    public const string FolderName = "Content";

    private static readonly Lazy<string> Found = new(() => Find(AppContext.BaseDirectory));

    /// <summary>The content folder of this process, looked up once.</summary>
    public static string Folder => Found.Value;

    /// <summary>
    /// The content folder for a binary in <paramref name="binaryFolder"/>. When there is none anywhere, the folder
    /// beside the binary, so the loader's message names the place a release keeps it.
    /// </summary>
    public static string Find(string binaryFolder)
    {
        var beside = Path.Combine(binaryFolder, FolderName);
        if (Holds(beside)) return beside;
        // Emberfist.app keeps the binary in Contents/MacOS and what is not code in Contents/Resources.
        var resources = Path.GetFullPath(Path.Combine(binaryFolder, "..", "Resources", FolderName));
        if (Holds(resources)) return resources;
        for (var dir = new DirectoryInfo(binaryFolder); dir != null; dir = dir.Parent)
        {
            var source = Path.Combine(dir.FullName, "src", "Game", FolderName);
            if (Holds(source)) return source;
        }
        return beside;
    }

    private static bool Holds(string folder) => File.Exists(Path.Combine(folder, GameData.HeroFile));
}
