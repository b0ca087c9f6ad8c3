/*
 * Checks that the game tables kept in the cache never stand in for JSON that has changed or
 * broken. Each test writes a content folder, loads it once through TableBlob to fill the cache,
 * then alters the JSON or the kept copy and loads again, reading the out result to see where the
 * data came from.
 */
using System.Text.Json;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Tests.Profile;

namespace Emberfist.Tests.Boot;

public sealed class TableBlobTests : IDisposable
{
    private readonly ContentFolder _content = new();
    private readonly string _cacheFolder = Path.Combine(Path.GetTempPath(), "emberfist-tables-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The JSON has to be on disk before a test loads it; later edits to a hero reach the files
    /// only through another Write.
    /// </summary>
    public TableBlobTests() => _content.Write();

    public void Dispose()
    {
        _content.Dispose();
        if (Directory.Exists(_cacheFolder)) Directory.Delete(_cacheFolder, recursive: true);
    }

    /// <summary>
    /// Builds a new cache object at each use, so whatever a second load finds must have come from
    /// the folder on disk.
    /// </summary>
    private ArtCache Cache => new(_cacheFolder, "build-1");

    // Every field, as the JSON reader gave it.
    private static string Whole(GameData d) =>
        JsonSerializer.Serialize(new object[] { d.Heroes, d.Bosses, d.Levels, d.HeroSource, d.BossSource, d.LevelSource },
            EveryField);

    /// <summary>
    /// System.Text.Json skips public fields by default, so without this a lost field would go
    /// unnoticed in the comparison.
    /// </summary>
    private static readonly JsonSerializerOptions EveryField = new() { IncludeFields = true };

    [Fact]
    public void A_warm_start_reads_back_every_field_the_json_gave()
    {
        var fromJson = GameData.Load(_content.Folder);

        var first = TableBlob.Load(Cache, _content.Folder, out var cold);
        var again = TableBlob.Load(Cache, _content.Folder, out var warm);

        Assert.Equal((ArtCacheFound.Missing, true), (cold.Found, cold.Saved));
        Assert.Equal(ArtCacheFound.Hit, warm.Found);
        Assert.Equal(Whole(fromJson), Whole(first));
        Assert.Equal(Whole(fromJson), Whole(again));
    }

    [Fact]
    public void An_edited_table_is_read_from_its_json_not_from_the_copy_kept_before()
    {
        TableBlob.Load(Cache, _content.Folder, out _);
        // This changes only the hero held in memory; the Write below puts it into the file and
        // makes the kept copy stale.
        _content.Hero(2)["HP"] = 4321;
        _content.Write();

        var data = TableBlob.Load(Cache, _content.Folder, out var result);

        Assert.Equal(4321, data.Heroes.Hero[2].HP);
        Assert.Equal(ArtCacheFound.Stale, result.Found);
    }

    [Theory]
    [InlineData("malformed JSON")]
    [InlineData("a rule broken")]
    public void A_table_broken_after_a_good_start_still_stops_the_next_one(string breakage)
    {
        TableBlob.Load(Cache, _content.Folder, out _);
        if (breakage == "malformed JSON") _content.WriteRaw(GameData.HeroFile, "{\"Hero\": [");
        else
        {
            _content.Hero(3)["Price"] = -1;
            _content.Write();
        }

        // The good copy from the first load is still in the cache, so falling back on it would
        // hide the broken table.
        var e = Assert.Throws<ContentException>(() => TableBlob.Load(Cache, _content.Folder, out _));

        Assert.Contains("heroes.json: Hero", e.Message);
    }

    [Fact]
    public void A_damaged_copy_is_read_again_from_the_json()
    {
        TableBlob.Load(Cache, _content.Folder, out _);
        var path = Cache.PathOf(ArtParts.Tables);
        var bytes = File.ReadAllBytes(path);
        // Flips every bit of the tenth byte from the end, which leaves the file's length as it
        // was, so the damage has to be found from the contents.
        bytes[^10] ^= 0xFF;
        File.WriteAllBytes(path, bytes);

        var data = TableBlob.Load(Cache, _content.Folder, out var damaged);
        TableBlob.Load(Cache, _content.Folder, out var after);

        Assert.Equal(ArtCacheFound.Damaged, damaged.Found);
        Assert.Equal(Whole(GameData.Load(_content.Folder)), Whole(data));
        Assert.Equal(ArtCacheFound.Hit, after.Found); // written again
    }
}
