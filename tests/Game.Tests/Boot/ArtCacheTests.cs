/*
 * Checks the disk cache that lets a later start read sprites, sounds, font and icon instead of
 * making them again. A test usually loads a part once to write its file, may then alter that file
 * or the key, and loads it again through a new cache over the same folder, as a second start
 * would. The result tells what was found (Missing, Hit, Stale or Damaged) and whether the part is
 * saved on disk. Whatever was found, the content must equal what the painter or maker gives
 * directly. Pixels and samples are read only when asked for, so some tests damage the file after a
 * successful load.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using Emberfist.Art;
using Emberfist.Audio;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Home;

namespace Emberfist.Tests.Boot;

public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test gets its own folder and
    /// its own paint count; the random name keeps runs apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberfist-artcache-" + Guid.NewGuid().ToString("N"));
    private int _paints;

    public void Dispose()
    {
        // Tests that never write a cache file leave no folder to delete.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Two images (one shared by two sprites), with borders, pivots and a point-filtered one: every field the cache keeps.</summary>
    private void Paint(ContentCatalog catalog)
    {
        _paints++;
        var sheet = new PixelImage(8, 6, "sheet");
        var pixel = new PixelImage(3, 5, "pixel") { Smooth = false };
        for (var y = 0; y < sheet.Height; y++)
            for (var x = 0; x < sheet.Width; x++)
                sheet.SetPixel(x, y, new Color((byte)(x * 30), (byte)(y * 40), 7, (byte)(x + y)));
        // The cast wraps past 255, for example 20 * 13 = 260 becomes 4, so neighbouring bytes
        // differ and a shifted read would show.
        for (var i = 0; i < pixel.Pixels.Length; i++) pixel.Pixels[i] = (byte)(i * 13);
        catalog.AddSprite("a", new Sprite(sheet, new RectInt(0, 0, 4, 6), new Vector2(0.25f, 0f), 72f, "a") { Border = new Vector4(1, 2, 1, 2) });
        // Shares the sheet with "a" but has a null pivot and no border, so the cache must keep the
        // defaults as well.
        catalog.AddSprite("b", new Sprite(sheet, new RectInt(4, 0, 4, 3), null, 100f, "b"));
        catalog.AddSprite("c", Sprite.Whole(pixel, new Vector2(0.5f, 1f), 36f, "c"));
    }

    /// <summary>
    /// Each call gives a new cache object, so two calls share nothing but the files in the folder,
    /// just like two starts of the game.
    /// </summary>
    private ArtCache Cache(string key = "build-1") => new(_folder, key);

    /// <summary>
    /// Paints straight into a catalog with no cache, as the reference to compare with. With Paint
    /// as the argument it also raises _paints, so a test must check the count before it calls this.
    /// </summary>
    private static ContentCatalog Painted(Action<ContentCatalog> paint)
    {
        var c = new ContentCatalog();
        paint(c);
        return c;
    }

    private static void AssertSame(ContentCatalog expected, ContentCatalog actual)
    {
        Assert.Equal(expected.SpriteNames, actual.SpriteNames);
        foreach (var name in expected.SpriteNames)
        {
            Sprite e = expected.Sprite(name), a = actual.Sprite(name);
            Assert.Equal((e.Source, e.Pivot, e.PixelsPerUnit, e.Border, e.Name), (a.Source, a.Pivot, a.PixelsPerUnit, a.Border, a.Name));
            Assert.Equal((e.Texture.Name, e.Texture.Width, e.Texture.Height, e.Texture.Smooth), (a.Texture.Name, a.Texture.Width, a.Texture.Height, a.Texture.Smooth));
            // Reading Pixels brings released pixels back from the file, so this comparison also
            // tests the late read.
            Assert.Equal(e.Texture.Pixels, a.Texture.Pixels);
        }
        // Sprites that shared an image still do: one texture each, not one per sprite.
        Assert.Same(actual.Sprite("a").Texture, actual.Sprite("b").Texture);
    }

    [Fact]
    public void A_second_start_reads_the_same_sprites_without_painting_and_keeps_no_pixels_until_asked()
    {
        var first = new ContentCatalog();
        Assert.Equal(new ArtCacheResult(ArtCacheFound.Missing, Saved: true), Cache().Load("part", Paint, first));
        // Written: the painted pixels went to disk and can be let go.
        Assert.False(first.Sprite("a").Texture.HasPixels);

        var second = new ContentCatalog();
        // Saved is true on a hit too: it says that the file holds the part, not that it was
        // written just now.
        Assert.Equal(new ArtCacheResult(ArtCacheFound.Hit, Saved: true), Cache().Load("part", Paint, second));
        Assert.Equal(1, _paints);
        Assert.False(second.Sprite("c").Texture.HasPixels);
        AssertSame(Painted(Paint), second);

        // Released again (as after an upload), the pixels come back from the file.
        var image = second.Sprite("a").Texture;
        // Releasing succeeds because the file can give the pixels back; the next line reads them
        // again.
        Assert.True(image.ReleasePixels());
        Assert.Equal(Painted(Paint).Sprite("a").Texture.Pixels, image.Pixels);
    }

    [Fact]
    public void A_file_made_by_other_art_code_is_stale_and_painted_again()
    {
        Cache("build-1").Load("part", Paint, new ContentCatalog());
        var catalog = new ContentCatalog();

        // The folder and part name are the same, so the new key finds the old build's file and
        // must refuse it.
        Assert.Equal(new ArtCacheResult(ArtCacheFound.Stale, Saved: true), Cache("build-2").Load("part", Paint, catalog));
        Assert.Equal(2, _paints);
        AssertSame(Painted(Paint), catalog);
        // And the new build's file is a hit from then on.
        Assert.Equal(ArtCacheFound.Hit, Cache("build-2").Load("part", Paint, new ContentCatalog()).Found);
        // Other parameters are another picture too.
        Assert.Equal(ArtCacheFound.Stale, Cache("build-2").Load("part", Paint, new ContentCatalog(), parameters: "20 heroes").Found);
    }

    [Fact]
    public void A_file_of_the_format_before_is_stale_and_painted_again_not_an_error()
    {
        var cache = Cache();
        cache.Load("part", Paint, new ContentCatalog());
        // The arguments are the part name, a maker used when the file can't serve, a writer and a
        // reader; the result comes back through the out parameter.
        cache.LoadBlob("sound", SmallBank, StartupBlobs.WriteSound, ReadSmallBank, out _);
        foreach (var part in new[] { "part", "sound" })
        {
            // The format number follows the magic; a cache from before the checksums were XXH64 carries the one before.
            var bytes = File.ReadAllBytes(cache.PathOf(part));
            // The magic takes 8 bytes, so the format number starts at offset 8. One less than the
            // current number must be reported as Stale and not as Damaged.
            BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(8), ArtCache.FormatVersion - 1);
            File.WriteAllBytes(cache.PathOf(part), bytes);
        }

        var catalog = new ContentCatalog();
        Assert.Equal(new ArtCacheResult(ArtCacheFound.Stale, Saved: true), cache.Load("part", Paint, catalog));
        AssertSame(Painted(Paint), catalog);
        var bank = cache.LoadBlob("sound", SmallBank, StartupBlobs.WriteSound, ReadSmallBank, out var result);
        Assert.Equal(new ArtCacheResult(ArtCacheFound.Stale, Saved: true), result);
        Assert.Equal(SmallBank().Music[0].Samples, bank.Music[0].Samples);
        Assert.Equal(ArtCacheFound.Hit, cache.Load("part", Paint, new ContentCatalog()).Found);
        cache.LoadBlob("sound", SmallBank, StartupBlobs.WriteSound, ReadSmallBank, out result);
        Assert.Equal(ArtCacheFound.Hit, result.Found);
    }

    // The values the xxHash tools give (xxhsum -H1), so a cache file can be checked with them: an empty input, a short
    // one, and one long enough for the four lanes.
    [Theory]
    [InlineData("", 0xEF46DB3751D8E999UL)]
    [InlineData("abc", 0x44BC2CF5AD770999UL)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x0B242D361FDA71BCUL)]
    public void The_checksum_is_xxh64_with_seed_zero(string text, ulong expected) =>
        Assert.Equal(expected, ArtCache.Checksum(Encoding.ASCII.GetBytes(text)));

    /// <summary>
    /// Each name selects a case in the test's switch, so a new name needs a matching case there;
    /// without one the file stays whole and the test fails on a hit.
    /// </summary>
    public static TheoryData<string> Damages => ["truncated", "garbage", "empty", "table byte", "header length"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_painted_again_and_rewritten(string damage)
    {
        Cache().Load("part", Paint, new ContentCatalog());
        var path = Cache().PathOf("part");
        var bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length - 10)]); break;
            // 500 patterned bytes, wrapping past 255 from index 37 on, make a file that has a
            // plausible size but no valid header.
            case "garbage": File.WriteAllBytes(path, [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 7))]); break;
            case "empty": File.WriteAllBytes(path, []); break;
            // XOR with a value other than zero changes the byte whatever it held, so the damage is
            // certain.
            case "table byte": bytes[50] ^= 0x55; File.WriteAllBytes(path, bytes); break;
            case "header length": bytes[33] ^= 0x01; File.WriteAllBytes(path, bytes); break;
        }

        var catalog = new ContentCatalog();
        Assert.Equal(new ArtCacheResult(ArtCacheFound.Damaged, Saved: true), Cache().Load("part", Paint, catalog));
        AssertSame(Painted(Paint), catalog);
        // The damaged file was replaced during the load above, so the next start reads it without
        // painting.
        Assert.Equal(ArtCacheFound.Hit, Cache().Load("part", Paint, new ContentCatalog()).Found);
    }

    [Fact]
    public void Pixels_damaged_after_the_start_are_painted_again_when_read_and_the_file_is_dropped()
    {
        Cache().Load("part", Paint, new ContentCatalog());
        var catalog = new ContentCatalog();
        // The load succeeds and leaves the pixels on disk, so the catalog still depends on the
        // file that is altered next.
        Assert.Equal(ArtCacheFound.Hit, Cache().Load("part", Paint, catalog).Found);
        var path = Cache().PathOf("part");
        var bytes = File.ReadAllBytes(path);
        bytes[^3] ^= 0xff; // inside the last image's pixels
        File.WriteAllBytes(path, bytes);

        // The comparison asks for the pixels, and only then is the damage noticed and the image
        // painted again.
        AssertSame(Painted(Paint), catalog);
        Assert.False(File.Exists(path));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_still_gives_the_painted_sprites_and_keeps_their_pixels()
    {
        // A file where the folder should be: no user, not even root, can make the folder.
        Directory.CreateDirectory(_folder);
        var blocker = Path.Combine(_folder, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The cache folder lies beneath a plain file, so creating it fails and nothing can be
        // saved.
        var cache = new ArtCache(Path.Combine(blocker, "emberfist"), "build-1");

        var catalog = new ContentCatalog();
        Assert.Equal(new ArtCacheResult(ArtCacheFound.Missing, Saved: false), cache.Load("part", Paint, catalog));
        AssertSame(Painted(Paint), catalog);
        var image = catalog.Sprite("a").Texture;
        // With no file to read them back from, letting the pixels go would lose them, so the
        // release is refused.
        Assert.False(image.ReleasePixels());
        Assert.True(image.HasPixels);

        var bank = cache.LoadBlob("sound", SmallBank, StartupBlobs.WriteSound, ReadSmallBank, out var result);
        Assert.Equal(new ArtCacheResult(ArtCacheFound.Missing, Saved: false), result);
        Assert.Equal(SmallBank().Music[0].Samples, bank.Music[0].Samples);
    }

    [Fact]
    public void A_real_painter_reads_back_to_the_byte()
    {
        var catalog = new ContentCatalog();
        // This first load only writes the file; its catalog is thrown away so that the one checked
        // below is filled from disk.
        Cache().Load(ArtParts.Home, HomeArt.Register, new ContentCatalog());
        Assert.Equal(ArtCacheFound.Hit, Cache().Load(ArtParts.Home, HomeArt.Register, catalog).Found);

        var painted = Painted(HomeArt.Register);
        Assert.Equal(painted.SpriteNames, catalog.SpriteNames);
        foreach (var name in painted.SpriteNames)
        {
            Assert.Equal(painted.Sprite(name).Source, catalog.Sprite(name).Source);
            Assert.Equal(painted.Sprite(name).Border, catalog.Sprite(name).Border);
        }
        // Source areas and borders are compared for every sprite, but the pixels only for the
        // texture behind this one.
        Assert.Equal(painted.Sprite("home.tick").Texture.Pixels, catalog.Sprite("home.tick").Texture.Pixels);
    }

    /// <summary>
    /// Passes the maker along with the reader, so that a clip whose file later turns out damaged
    /// can be made again.
    /// </summary>
    private static SoundBank ReadSmallBank(BlobReader r) => StartupBlobs.ReadSound(r, SmallBank);

    [Fact]
    public void Cached_clips_are_read_each_time_without_being_held_and_made_again_if_the_file_changed_since()
    {
        var cache = Cache();
        cache.LoadBlob("sound", SmallBank, StartupBlobs.WriteSound, ReadSmallBank, out _);
        var bank = cache.LoadBlob("sound", SmallBank, StartupBlobs.WriteSound, ReadSmallBank, out var result);
        Assert.Equal(ArtCacheFound.Hit, result.Found);
        var made = SmallBank();
        var loop = bank.Music[0];
        // Known without reading: what a silent device needs to time a clip.
        Assert.Equal((1000, made.Music[0].Length), (loop.SampleCount, loop.Length));
        Assert.True(loop.IsMade);
        Assert.True(loop.ReadsWhenNeeded);

        var copy = new float[loop.SampleCount];
        loop.CopyTo(copy);
        Assert.Equal(made.Music[0].Samples, copy);
        // Still true after the copy: the samples went into the caller's array and the clip kept
        // none.
        Assert.True(loop.ReadsWhenNeeded);

        // Damaged after the start (inside the loop's samples): the next read makes the bank again and drops the file.
        var path = cache.PathOf("sound");
        var bytes = File.ReadAllBytes(path);
        bytes[^5] ^= 0x40;
        File.WriteAllBytes(path, bytes);
        // Wiped first, so that samples left from the earlier copy can't make the next check pass.
        Array.Clear(copy);
        loop.CopyTo(copy);
        Assert.Equal(made.Music[0].Samples, copy);
        // Another clip of the same bank must survive the loss of the file too, although it was
        // never read before.
        Assert.Equal(made.Sounds[1].Samples, bank.Sounds[1].Samples);
        Assert.False(File.Exists(path));
        // The target must have room for the whole clip: 3 places for 1000 samples is an error, not
        // a partial copy.
        Assert.Throws<ArgumentException>(() => loop.CopyTo(new float[3]));
    }

    [Fact]
    public void A_clip_that_only_synthesis_could_make_again_is_made_once_and_kept()
    {
        var made = 0;
        // The first sample is the number of times the maker has run, so a second synthesis would
        // give 2 instead of 1.
        var clip = new AudioClip("tone", () => new float[] { ++made, 0.5f });
        Assert.False(clip.IsMade);
        var copy = new float[2];
        clip.CopyTo(copy);
        Assert.Equal([1f, 0.5f], copy);
        // There is no file to go back to, so the made samples are held, and every later read gets
        // the same array.
        Assert.False(clip.ReadsWhenNeeded);
        Assert.Same(clip.Samples, clip.Samples);
        Assert.Equal(1, made);
    }

    /// <summary>
    /// The first list holds the sounds and the second the music. "Boom" sets its own sample rate,
    /// so a reader that lost the rate would be noticed.
    /// </summary>
    private static SoundBank SmallBank() => new(
        [new AudioClip("Click", [0.1f, -0.2f, 0.3f]), new AudioClip("Boom", [1f, 0f], 22050)],
        [new AudioClip("Basic", [.. Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.01f))])]);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Sound_font_and_icon_come_back_as_they_were_made(bool damaged)
    {
        var cache = Cache();
        cache.LoadBlob("sound", SmallBank, StartupBlobs.WriteSound, ReadSmallBank, out _);
        var font = cache.LoadBlob("font", Emberfist.Art.Font.GameFont.Build, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out _);
        var icon = GameBoot.WindowIcon(cache);
        if (damaged)
            foreach (var part in new[] { "sound", "font", ArtParts.Icon })
            {
                var bytes = File.ReadAllBytes(cache.PathOf(part));
                // The file keeps its length and header, and only a bit in its last byte changes,
                // so the load has to check the content to notice.
                bytes[^1] ^= 0x20;
                File.WriteAllBytes(cache.PathOf(part), bytes);
            }

        var bank = cache.LoadBlob("sound", SmallBank, StartupBlobs.WriteSound, ReadSmallBank, out var soundResult);
        var again = cache.LoadBlob("font", Emberfist.Art.Font.GameFont.Build, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out var fontResult);
        var iconAgain = GameBoot.WindowIcon(cache);
        // The maker returns an empty array, so only a hit gives a real icon here. The parameter
        // text must match the one used when the icon was written, or the file would count as
        // stale.
        cache.LoadBlob(ArtParts.Icon, () => Array.Empty<byte>(), StartupBlobs.WriteIcon, r => StartupBlobs.ReadIcon(r, GameIcon.WindowSize), out var iconResult, $"{GameIcon.WindowSize}");

        var expected = damaged ? ArtCacheFound.Damaged : ArtCacheFound.Hit;
        // Sound and font were loaded just once after the damage, so their results show it. The
        // icon was already loaded again by WindowIcon, which rewrote the file before this check.
        Assert.Equal((expected, expected), (soundResult.Found, fontResult.Found));
        Assert.Equal(ArtCacheFound.Hit, iconResult.Found); // a damaged icon was written again
        Assert.Equal(GameIcon.Paint(GameIcon.WindowSize), icon);
        Assert.Equal(icon, iconAgain);
        var made = SmallBank();
        Assert.Equal(made.Sounds.Select(c => (c.Name, c.SampleRate)), bank.Sounds.Select(c => (c.Name, c.SampleRate)));
        Assert.Equal(made.Sounds[1].Samples, bank.Sounds[1].Samples);
        Assert.Equal(made.Music[0].Samples, bank.Music[0].Samples);

        Assert.Equal(font.Atlas.Pixels, again.Atlas.Pixels);
        Assert.Equal(font.Characters, again.Characters);
        Assert.Equal(font.LineSpacing, again.LineSpacing);
        Assert.Equal(font.Measure("Lv. 12 — Kaelor?", 26f), again.Measure("Lv. 12 — Kaelor?", 26f));
        Assert.Equal(font.GlyphFor('\u2603'), again.GlyphFor('\u2603'));
        for (var l = 0; l < font.Levels.Count; l++) Assert.Equal(font.Levels[l].Cells, again.Levels[l].Cells);
    }

    // The game's font is white with coverage as alpha and keeps only the alpha; a font with any colour keeps it all.
    [Fact]
    public void A_white_font_is_kept_as_its_coverage_and_a_coloured_one_whole()
    {
        var cache = Cache();
        var font = cache.LoadBlob("font", Emberfist.Art.Font.GameFont.Build, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out _);
        // Four bytes per pixel shrink to one, a quarter of the atlas. The upper limit of a third
        // leaves room for the tables: an atlas of 40000 bytes may take from 10000 to about 13300.
        Assert.InRange(new FileInfo(cache.PathOf("font")).Length, font.Atlas.Pixels.Length / 4, font.Atlas.Pixels.Length / 3);

        var atlas = new PixelImage(3, 2, "tinted");
        Array.Fill(atlas.Pixels, (byte)255);
        // A single coloured pixel in a white atlas is enough to need all channels; keeping only
        // the alpha would turn it white.
        atlas.SetPixel(1, 1, new Color(200, 40, 10, 128));
        var cell = new GlyphCell(new RectInt(0, 0, 1, 2), new RectInt(1, 0, 1, 2), Vector2.One);
        // The three characters, three numbers and three cells go together by position, so the
        // space gets the empty default cell.
        BitmapFont Tinted() => new(atlas, " A?", [0.25f, 0.5f, 0.4f], [new FontLevel(10f, 1f, [default, cell, cell])]);
        cache.LoadBlob("tinted", Tinted, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out _);
        var again = cache.LoadBlob("tinted", Tinted, StartupBlobs.WriteFont, StartupBlobs.ReadFont, out var found);

        Assert.Equal(ArtCacheFound.Hit, found.Found);
        Assert.Equal(atlas.Pixels, again.Atlas.Pixels);
        Assert.Equal(Tinted().Levels[0].Cells, again.Levels[0].Cells);
    }

    /// <summary>
    /// Linux uses XDG_CACHE_HOME only when it is an absolute path and otherwise falls back to
    /// .cache in the home folder. The other two systems ignore the variable even when it is set.
    /// </summary>
    [Theory]
    [InlineData(DesktopFamily.Linux, "/home/ann/.xdg-cache", "/home/ann/.xdg-cache/emberfist")]
    [InlineData(DesktopFamily.Linux, null, "/home/ann/.cache/emberfist")]
    [InlineData(DesktopFamily.Linux, "relative/cache", "/home/ann/.cache/emberfist")]
    [InlineData(DesktopFamily.MacOS, "/home/ann/.xdg-cache", "/home/ann/Library/Caches/emberfist")]
    [InlineData(DesktopFamily.Windows, "/home/ann/.xdg-cache", "/local/app/data/emberfist/cache")]
    public void The_cache_is_where_each_system_keeps_caches(DesktopFamily family, string? xdg, string expected) =>
        Assert.Equal(expected, UserFolders.Cache(Env(("XDG_CACHE_HOME", xdg)), family));

    /// <summary>
    /// A made-up environment, so the result doesn't depend on the machine that runs the test. The
    /// extra variable is matched first, and any name not listed is null, as if unset.
    /// </summary>
    private static Func<string, string?> Env((string Name, string? Value) extra) =>
        name => name == extra.Name ? extra.Value : name switch { "HOME" => "/home/ann", "LOCALAPPDATA" => "/local/app/data", _ => null };

    [Fact]
    public void Every_scene_keeps_the_shared_interface_and_the_battle_lets_the_map_go()
    {
        // A null scope means that the art belongs to no group of scenes, so no scene change lets
        // it go.
        Assert.Null(ArtScopes.Of(ArtParts.Game, ArtGroups.UiGroup));
        Assert.Equal(ArtScopes.Map, ArtScopes.Of(ArtParts.Map, "map.panel3"));
        Assert.DoesNotContain(ArtScopes.Map, ArtScopes.OfScene(SceneIndex.Battle));
        Assert.Contains(ArtScopes.Map, ArtScopes.OfScene(SceneIndex.Map));
        Assert.Contains(ArtScopes.Battle, ArtScopes.OfScene(SceneIndex.Battle));
        Assert.DoesNotContain(ArtScopes.Battle, ArtScopes.OfScene(SceneIndex.Home));
    }
}
