/*
 * Checks that sprite groups registered by name and painted later give the same pictures as ones
 * made up front, from a single LaterSprites group to a whole GameBoot start. The small tests build
 * catalogs by hand and count or order the work. The boot tests run Begin, Finish and Ready, then
 * PaintRest or CompletePainting, with an ArtCache in a temporary folder. xUnit makes a new
 * instance for each test, so the folder starts out missing and a first start there is a cold one.
 */
using System.Numerics;
using Emberfist.Art;
using Emberfist.Audio;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;

namespace Emberfist.Tests.Boot;

public sealed class LaterArtTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "emberfist-later-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that leave the cache alone do not create the folder, and Directory.Delete throws
        // on a missing path.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // A solid 4x4 nine-slice and a clear one, on one page.
    private static ContentCatalog Panel()
    {
        // The loops fill x 0 to 3 of the 8 pixel wide page; x 4 to 7 stays as a new page starts,
        // which the OpaqueCentre checks expect not to be opaque.
        var page = new PixelImage(8, 4, "page");
        for (var y = 0; y < 4; y++)
            for (var x = 0; x < 4; x++)
                page.SetPixel(x, y, new Color(200, 100, 50, 255));
        var made = new ContentCatalog();
        // A border of 1 on a 4x4 sprite leaves a 2x2 centre.
        made.AddSprite("solid", new Sprite(page, new RectInt(0, 0, 4, 4), name: "solid") { Border = new Vector4(1) });
        made.AddSprite("clear", new Sprite(page, new RectInt(4, 0, 4, 4), name: "clear") { Border = new Vector4(1) });
        return made;
    }

    [Fact]
    public void A_group_is_named_at_once_and_painted_once_by_whoever_looks_first_while_the_others_wait()
    {
        // Both counters are raised from worker threads, hence Interlocked: a plain increment could
        // lose a count and hide a second painting.
        var paints = 0;
        var seen = 0;
        var later = new LaterSprites("panels", _ =>
        {
            Interlocked.Increment(ref paints);
            // Holds the painter long enough for the other lookups to arrive while the group is
            // still unmade; an instant paint could be over before they start.
            Thread.Sleep(50);
            return Panel();
        })
        { WhenMade = _ => Interlocked.Increment(ref seen) };
        var catalog = new ContentCatalog();
        catalog.AddLater(later, ["solid", "clear"]);

        // These questions come before the first lookup, so a paint count of 0 shows that names are
        // answered from the list given to AddLater.
        Assert.True(catalog.HasSprite("solid"));
        Assert.Equal(["solid", "clear"], catalog.SpriteNames);
        Assert.Equal(0, paints);
        Assert.False(catalog.TryGetSprite("missing", out _));

        var found = new Sprite[8];
        // Parallel.For returns after its last lookup has ended, so the array is full and the
        // counters are settled when they are read below.
        Parallel.For(0, found.Length, new ParallelOptions { MaxDegreeOfParallelism = 8 }, i => found[i] = catalog.Sprite("solid"));

        Assert.Equal((1, 1), (paints, seen));
        Assert.All(found, s => Assert.Same(found[0], s));
        Assert.False(later.TryMake());
        // Made sprites are checked like painted ones: only the solid centre hides what lies under it.
        Assert.True(catalog.Sprite("solid").OpaqueCentre);
        Assert.False(catalog.Sprite("clear").OpaqueCentre);
    }

    [Fact]
    public void A_group_that_fails_to_paint_says_so_at_every_lookup()
    {
        var catalog = new ContentCatalog();
        // The painter throws when run. TryGetSprite must pass that on rather than answer false, or
        // a broken group would look like an unknown name.
        catalog.AddLater(new LaterSprites("broken", _ => throw new InvalidOperationException("no paint")), ["x"]);

        Assert.Equal("no paint", Assert.Throws<InvalidOperationException>(() => catalog.Sprite("x")).Message);
        Assert.Throws<InvalidOperationException>(() => catalog.TryGetSprite("x", out _));
    }

    [Fact]
    public void The_first_screens_come_first_each_part_is_written_after_its_groups_and_the_battle_last()
    {
        LaterSprites Group(string name) => new(name, _ => new ContentCatalog());
        // Two separate delegates, so that a job's Save can be matched to the part it writes.
        var saves = new[] { () => { }, () => { } };
        // Groups are handed over out of order, a background first and hero 3 before hero 0, so the
        // expected list cannot come from input order.
        var game = new ContentPart(ArtParts.Game, new ContentCatalog(), null,
            [Group("bg1"), Group(ArtGroups.OfHero(3)), Group(ArtGroups.UiGroup), Group(ArtGroups.OfHero(0)), Group(ArtGroups.EffectGroup)], [saves[0]]);
        var loading = new ContentPart(ArtParts.Loading, new ContentCatalog(), null, [Group("loading")], [saves[1]]);
        var map = new ContentPart(ArtParts.Map, new ContentCatalog(), null, [Group("map.panel0"), Group("menus")], []);

        var order = ArtOrder.Jobs([game, loading, map]).Select(j => j.Group?.Name ?? (j.Save == saves[0] ? "save game" : "save loading")).ToList();

        // Eight groups and two saves make ten jobs; the map part brings no save. "save loading"
        // follows that part's one group, while "save game" waits for bg1, the last of the game
        // part's five.
        Assert.Equal(["ui", "loading", "save loading", ArtGroups.OfHero(0), ArtGroups.OfHero(3), "menus", "map.panel0", "effects", "bg1", "save game"], order);
    }

    [Fact]
    public void The_loops_left_for_later_sound_the_same_as_those_made_at_once()
    {
        var first = GameSounds.BuildFirst();
        Assert.True(first[AudioMusic.Basic].IsMade);
        Assert.False(first[AudioMusic.Game].IsMade);

        var whole = GameSounds.Build();
        Assert.Equal(whole.Music.Select(c => (c.Name, c.SampleRate)), first.Music.Select(c => (c.Name, c.SampleRate)));
        // The comparison above also proves equal lengths, so the index fits both arrays.
        // AudioMusic.Game was unmade a moment ago, yet its samples must match here.
        for (var i = 0; i < whole.Music.Length; i++) Assert.Equal(whole.Music[i].Samples, first.Music[i].Samples);
        for (var i = 0; i < whole.Sounds.Length; i++) Assert.Equal(whole.Sounds[i].Samples, first.Sounds[i].Samples);
    }

    [Fact]
    public async Task A_cold_start_paints_the_rest_after_the_first_screen_and_the_next_start_reads_the_same_pictures()
    {
        var cache = new ArtCache(_folder, "build-1");
        var cold = GameBoot.Begin(cache: cache);
        // The time limit turns a hung painter into a failed test instead of a stuck run.
        await cold.Ready.WaitAsync(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken);
        var content = cold.Finish();
        Assert.All(content.Catalog.Later.Where(g => ArtOrder.Rank(g.Name) == ArtOrder.First), g => Assert.True(g.IsMade, g.Name));
        // On a cold start the cache has nothing to read, and writing is put off until the painting
        // is done.
        Assert.All(cold.CacheResults, r => Assert.Equal(new ArtCacheResult(ArtCacheFound.Missing, Saved: false, Later: true), r.Result));
        // The rest waits for the first scene to be up; a scene that looks a picture up paints its group there and then.
        Assert.False(content.Catalog.Later.Single(g => g.Name == "map.panel9").IsMade);
        // Looking up panel8 must leave panel9 unmade, so one lookup does not set off the rest. The
        // map file is still missing because a part is written after its groups.
        Assert.Equal(1280, content.Catalog.Sprite("map.panel8").Texture.Width);
        Assert.False(content.Catalog.Later.Single(g => g.Name == "map.panel9").IsMade);
        Assert.False(File.Exists(cache.PathOf(ArtParts.Map)));

        cold.PaintRest();
        // The second start must wait for this: begun earlier, it could miss files that are still
        // to be written.
        await cold.Painted.WaitAsync(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken);
        Assert.All(content.Catalog.Later, g => Assert.True(g.IsMade, g.Name));
        // A new ArtCache with the same folder and the same "build-1" as the cold start, so its
        // hits rest on what that start wrote.
        var warm = GameBoot.Begin(cache: new ArtCache(_folder, "build-1"));
        var again = warm.Finish();

        Assert.All(warm.CacheResults, r => Assert.Equal(ArtCacheFound.Hit, r.Result.Found));
        Assert.Empty(again.Catalog.Later);
        foreach (var name in new[] { "hero7.cast2", "boss3.idle0", "bg.home", "map.panel4", "ui.panel", "load.backdrop", "spin.wheel", "home.tick" })
        {
            Sprite a = content.Catalog.Sprite(name), b = again.Catalog.Sprite(name);
            // Placement and page name are compared as well as pixels, since a sprite cut from the
            // wrong spot could still sit on an identical page.
            Assert.Equal((a.Source, a.Pivot, a.Texture.Name, a.OpaqueCentre), (b.Source, b.Pivot, b.Texture.Name, b.OpaqueCentre));
            Assert.Equal(a.Texture.Pixels, b.Texture.Pixels);
        }
        // Nothing to paint: a warm start is done at once.
        await warm.Painted.WaitAsync(TimeSpan.FromMinutes(1), TestContext.Current.CancellationToken);
    }

    [Fact]
    public async Task A_game_closed_before_its_painters_began_still_writes_every_part()
    {
        var cold = GameBoot.Begin(cache: new ArtCache(_folder, "build-1"));
        cold.Finish();
        // Closed once the first screen is up: its own pictures may still be painting when Finish returns.
        await cold.Ready.WaitAsync(TimeSpan.FromMinutes(2), TestContext.Current.CancellationToken);
        // PaintRest was not called, so this call has to do the waiting work itself, and to block
        // until it is done: the next line checks Painted without awaiting it.
        cold.CompletePainting();

        Assert.True(cold.Painted.IsCompletedSuccessfully);
        foreach (var part in new[] { ArtParts.Game, ArtParts.Map, ArtParts.Spin, ArtParts.Home, ArtParts.Loading, ArtParts.Sound, ArtParts.Font, ArtParts.Tables })
            Assert.True(File.Exists(new ArtCache(_folder, "build-1").PathOf(part)), part);
    }
}
