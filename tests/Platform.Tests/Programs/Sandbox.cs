namespace Emberfist.Platform.Tests.Programs;

/// <summary>
/// A throwaway place for one program run: its working folder, home, temp folder, data and cache homes all inside
/// one folder, so whatever the run writes anywhere it would write shows in <see cref="Written"/>.
/// </summary>
internal sealed class Sandbox : IDisposable
{
    private static readonly string[] Folders = ["work", "home", "tmp", "data", "cache", "config"];

    public Sandbox()
    {
        foreach (var name in Folders) Directory.CreateDirectory(Folder(name));
    }

    public string Root { get; } = Directory.CreateTempSubdirectory("emberfist-run-").FullName;

    public string Work => Folder("work");

    public string Data => Folder("data");

    public IReadOnlyDictionary<string, string> Environment => new Dictionary<string, string>
    {
        ["HOME"] = Folder("home"),
        ["TMPDIR"] = Folder("tmp"),
        ["XDG_DATA_HOME"] = Data,
        ["XDG_CACHE_HOME"] = Folder("cache"),
        ["XDG_CONFIG_HOME"] = Folder("config"),
    };

    /// <summary>Every file and folder made inside the sandbox's folders, by path below <see cref="Root"/>.</summary>
    public string[] Written() =>
        [.. Directory.EnumerateFileSystemEntries(Root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(Root, p))
            .Where(p => Path.GetDirectoryName(p) != "")
            .Order(StringComparer.Ordinal)];

    private string Folder(string name) => Path.Combine(Root, name);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A program killed mid-write may still hold a file for a moment; the temp folder is cleaned by the system.
        }
    }
}
