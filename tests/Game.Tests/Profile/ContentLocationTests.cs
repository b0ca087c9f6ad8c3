using Emberfist.Content;

namespace Emberfist.Tests.Profile;

/// <summary>Where the game looks for its tables, on made-up folder trees of a release and of a checkout.</summary>
public sealed class ContentLocationTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("emberfist-where-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// The hero file alone, with an empty object in it, is enough to make a folder count; Find does
    /// not need valid tables.
    /// </summary>
    private string Tables(string relativeFolder)
    {
        var folder = Path.Combine(_root, relativeFolder);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, GameData.HeroFile), "{}");
        return folder;
    }

    private string Folder(string relative) => Directory.CreateDirectory(Path.Combine(_root, relative)).FullName;

    [Fact]
    public void A_release_uses_the_folder_beside_its_binary_even_inside_a_checkout()
    {
        Tables("src/Game/Content");
        var beside = Tables("artifacts/emberfist/Content");

        Assert.Equal(beside, ContentLocation.Find(Folder("artifacts/emberfist")));
    }

    [Fact]
    public void A_mac_app_finds_its_tables_among_its_resources()
    {
        var resources = Tables("Emberfist.app/Contents/Resources/Content");

        Assert.Equal(resources, ContentLocation.Find(Folder("Emberfist.app/Contents/MacOS")));
    }

    [Theory]
    [InlineData("bench/EmptyWindow/bin/Release/net10.0/linux-x64/publish")]
    [InlineData("src")]
    public void A_binary_in_a_checkout_without_a_copy_finds_the_source_tree(string binary)
    {
        // The binary folder gets no Content of its own, so the search has to climb. From "src" it
        // climbs one level to the root, from the publish folder seven.
        var source = Tables("src/Game/Content");

        Assert.Equal(source, ContentLocation.Find(Folder(binary)));
    }

    [Fact]
    public void A_folder_without_the_tables_does_not_count_and_nothing_found_names_the_place_beside_the_binary()
    {
        // This Content folder exists but holds no table. The expected answer is the same path, as
        // the fallback that names where the tables belong.
        Folder("opt/emberfist/Content");

        Assert.Equal(Path.Combine(_root, "opt/emberfist", "Content"), ContentLocation.Find(Folder("opt/emberfist")));
    }

    [Fact]
    public void The_tests_themselves_read_the_copy_beside_their_binary()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content"), GameData.ShippedFolder);
    }
}
