/*
 * Checks where the profile file is placed: under XDG_DATA_HOME or its fallback, and by default in
 * a folder named after the app.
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
    public void XdgDataHomeIsUsedOnlyWhenAbsolute(string? xdg, string expected)
    {
        // The environment is passed in as a function, so the test never changes the real
        // variables. Relative, empty and missing values all fall back to the home folder.
        var root = ProfileLocation.DataRoot(
            name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ryu", usesXdg: true);

        Assert.Equal(expected, root);
    }

    [Fact]
    public void DefaultPathNamesProfileDbInTheAppFolderAndCreatesNothing()
    {
        // A fresh random name cannot exist beforehand, so a folder found at the end could only
        // have been made by DefaultPath.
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
