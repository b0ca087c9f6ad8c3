/*
 * Tests where PicturesFolder decides to put clips, with the system's answers supplied through a
 * PicturesPlace. On Linux the desktop tool is asked first, then the user-dirs.dirs settings file,
 * and home is the fallback; macOS and Windows have their own rules. FakeDisk stands in for the
 * disk and notes which folders get made. The size limit on the settings file is tested on a real
 * file.
 */
using Emberfist.Clips;

namespace Emberfist.Tests.Clips;

public sealed class PicturesFolderTests
{
    private const string Home = "/home/ann";

    private sealed class FakeDisk
    {
        /// <summary>
        /// Home exists from the start, as it is the place fallen back to.
        /// </summary>
        public HashSet<string> Folders { get; } = [Home];
        public List<string> Made { get; } = [];
        public Dictionary<string, string> Files { get; } = [];

        /// <summary>
        /// Arguments left out mean that the source has no answer: no tool, no variable, no known
        /// folder.
        /// </summary>
        public PicturesPlace Place(string? tool = null, string? configHome = null, PicturesSystem system = PicturesSystem.Linux, string? known = null) => new()
        {
            Home = Home,
            System = system,
            Variable = v => v == "XDG_CONFIG_HOME" ? configHome : null,
            UserDirTool = () => tool,
            KnownFolder = () => known,
            ReadFile = p => Files.GetValueOrDefault(p),
            FolderExists = Folders.Contains,
            CreateFolder = p =>
            {
                Made.Add(p);
                // Added as well as noted, so a later FolderExists call sees the folder just made.
                Folders.Add(p);
            },
        };
    }

    /// <summary>
    /// The tool's trailing newline is cut, and $HOME at the start of a setting becomes the home
    /// path. Other values must be absolute; "$(rm -rf ~)" is treated as text that does not fit, and
    /// home is used.
    /// </summary>
    [Theory]
    // What the desktop's own tool says comes first.
    [InlineData("/home/ann/Bilder\n", null, null, "/home/ann/Bilder")]
    // The tool answers home when nothing is set: the settings file is read instead.
    [InlineData("/home/ann", null, "XDG_PICTURES_DIR=\"$HOME/Fotos\"", "/home/ann/Fotos")]
    [InlineData(null, null, "# set by the desktop\nXDG_DESKTOP_DIR=\"$HOME/Desktop\"\nXDG_PICTURES_DIR=\"$HOME/Pictures\"\n", "/home/ann/Pictures")]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"/data/photos\"", "/data/photos")]
    [InlineData(null, "/etc/ann-config", "XDG_PICTURES_DIR=\"$HOME/Elsewhere\"", "/home/ann/Elsewhere")]
    // Values the format does not allow fall back to home.
    [InlineData(null, null, "XDG_PICTURES_DIR=photos", Home)]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"relative/photos\"", Home)]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$(rm -rf ~)\"", Home)]
    [InlineData(null, null, "XDG_PICTURES_DIR=\"$HOME\"", Home)]
    [InlineData("relative", null, null, Home)]
    [InlineData(null, null, null, Home)]
    public void On_linux_the_user_dirs_setting_names_the_folder(string? tool, string? configHome, string? file, string expected)
    {
        var disk = new FakeDisk();
        disk.Files[Path.Combine(configHome ?? "/home/ann/.config", "user-dirs.dirs")] = file ?? "";
        // The named folders exist, so a fall back to home comes from the value itself and not from
        // a missing folder.
        foreach (var f in new[] { "/home/ann/Bilder", "/home/ann/Fotos", "/home/ann/Pictures", "/data/photos", "/home/ann/Elsewhere" }) disk.Folders.Add(f);

        Assert.Equal(expected, PicturesFolder.Find(disk.Place(tool, configHome)));
        Assert.Empty(disk.Made);
    }

    /// <summary>
    /// macOS uses Pictures in home without being told, while Windows takes the known folder and
    /// falls back to home when that is null, even though Pictures exists here.
    /// </summary>
    [Theory]
    [InlineData(PicturesSystem.MacOS, null, "/home/ann/Pictures")]
    [InlineData(PicturesSystem.Windows, "/home/ann/OneDrive/Pictures", "/home/ann/OneDrive/Pictures")]
    [InlineData(PicturesSystem.Windows, null, Home)]
    public void Elsewhere_the_system_names_it(PicturesSystem system, string? known, string expected)
    {
        var disk = new FakeDisk();
        disk.Folders.Add("/home/ann/Pictures");
        disk.Folders.Add("/home/ann/OneDrive/Pictures");

        Assert.Equal(expected, PicturesFolder.Find(disk.Place(system: system, known: known)));
    }

    /// <summary>
    /// "/home/ann/../bob/Pictures" begins with the home path yet leads out of it, so comparing the
    /// start of the text would not be enough.
    /// </summary>
    [Theory]
    // The standard place right in home is made when missing.
    [InlineData("/home/ann/Pictures", "/home/ann/Pictures", true)]
    // A folder anywhere else that is not there (an unplugged drive) is not made up: home takes the clip.
    [InlineData("/media/usb/Pictures", Home, false)]
    [InlineData("/home/ann/a/b/Pictures", Home, false)]
    [InlineData("/home/ann/../bob/Pictures", Home, false)]
    public void A_missing_folder_is_made_only_when_it_is_the_standard_one_in_home(string told, string expected, bool made)
    {
        var disk = new FakeDisk();

        Assert.Equal(expected, PicturesFolder.Find(disk.Place(tool: told)));
        Assert.Equal(made ? [expected] : [], disk.Made);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_leaves_the_clip_in_home()
    {
        // The folder is missing on a fresh disk, so Find tries to make it; the exception must be
        // caught inside, or the clip would have nowhere to go.
        var place = new FakeDisk().Place(tool: "/home/ann/Pictures") with { CreateFolder = _ => throw new UnauthorizedAccessException() };

        Assert.Equal(Home, PicturesFolder.Find(place));
    }

    [Fact]
    public void An_oversized_settings_file_is_not_read()
    {
        var path = Path.GetTempFileName();
        try
        {
            // A valid setting stands at the front, so null here is due to size and not to content.
            // The same line without the 70,000 characters of filler is read.
            File.WriteAllText(path, "XDG_PICTURES_DIR=\"$HOME/Pictures\"\n" + new string('#', 70_000));
            Assert.Null(PicturesFolder.ReadSmallFile(path));
            File.WriteAllText(path, "XDG_PICTURES_DIR=\"$HOME/Pictures\"\n");
            Assert.NotNull(PicturesFolder.ReadSmallFile(path));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
