/*
 * Checks where the profile goes by default, without touching the real environment or disk:
 * DataRoot gets its variable lookup and home folder as arguments, and DefaultPath is only asked
 * for a path.
 */
using Emberfist.Engine.Sqlite;

namespace Emberfist.Platform.Tests.Storage;

public sealed class ProfileLocationTests
{
    [Theory]
    [InlineData("/data/xdg", "/data/xdg")]
    [InlineData("relative/data", "/home/ryu/.local/share")]
    [InlineData("", "/home/ryu/.local/share")]
    [InlineData(null, "/home/ryu/.local/share")]
    public void XDG_DATA_HOME_is_used_only_when_absolute(string? xdg, string expected)
    {
        var root = ProfileLocation.DataRoot(
            name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ryu", usesXdg: true);

        Assert.Equal(expected, root);
    }

    [Fact]
    public void The_default_path_names_profile_db_in_the_app_folder_and_creates_nothing()
    {
        // The random name ensures that no earlier run left this folder behind, so its absence
        // below shows that DefaultPath did not create it.
        var appFolder = "emberfist-tests-" + Guid.NewGuid().ToString("N");
        var path = ProfileLocation.DefaultPath(appFolder);
        var folder = Path.GetDirectoryName(path)!;

        Assert.Equal("profile.db", Path.GetFileName(path));
        Assert.Equal(appFolder, Path.GetFileName(folder));
        Assert.True(Path.IsPathFullyQualified(path));
        // A folder that cannot be made must reach the store's guard, not fail here.
        Assert.False(Directory.Exists(folder));
    }
}
