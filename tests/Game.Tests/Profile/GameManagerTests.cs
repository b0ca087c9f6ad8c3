/*
 * Checks the static GameManager against the key-value store of a fresh ProfileWorld: balances and
 * their defaults, the sorted list of owned heroes, the two time helpers and the scene openers.
 * Tests act through GameManager and then look in the store itself, or seed the store and read back
 * through GameManager, so both the result and the key names are pinned. Because the members under
 * test are static, the world built for each test supplies the state they work on. Clock tests set
 * local time first, and scene tests step the world before looking at the active scene.
 */
using System.Reflection;
using Emberfist.Profile;

namespace Emberfist.Tests.Profile;

public sealed class GameManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for every test case, so no case sees another's
    /// store. Six scenes give indexes 0 to 5, which covers the 3 and 4 that the openers ask for.
    /// </summary>
    private readonly ProfileWorld _w = new(sceneCount: 6);

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData("Coin", 200)]
    [InlineData("Gem", 15)]
    [InlineData("Bean", 10)]
    [InlineData("HeroActive", 0)]
    [InlineData("NumberHeroUnlock", 1)]
    [InlineData("LevelUnlock", 1)]
    [InlineData("LevelSelect", 0)]
    [InlineData("AmountGotDaily", 0)]
    [InlineData("DayGotDailyLast", 0)]
    [InlineData("DayGotSpinLast", 0)]
    public void First_read_of_a_fresh_store_writes_the_default_under_the_property_name(string property, int expected)
    {
        var prop = typeof(GameManager).GetProperty(property, BindingFlags.Public | BindingFlags.Static)!;
        // Proves that the key checked below is created by the read itself and not by setting up
        // the world.
        Assert.False(_w.Store.HasKey(property));

        Assert.Equal(expected, (int)prop.GetValue(null)!);

        Assert.True(_w.Store.HasKey(property));
        Assert.Equal(expected, _w.Store.GetInt(property));
        // A single key means that reading one property doesn't write the defaults of the others.
        Assert.Single(_w.Store.Keys);
    }

    [Fact]
    public void A_stored_zero_is_kept_rather_than_replaced_by_the_default()
    {
        // Both keys hold 0, but Coin has a default of 200. Only a check for the key's presence,
        // not for a zero value, keeps an emptied balance empty.
        _w.Store.SetInt("Coin", 0);
        _w.Store.SetInt("AmountGotDaily", 0);

        Assert.Equal(0, GameManager.Coin);
        Assert.Equal(0, GameManager.AmountGotDaily);
    }

    [Fact]
    public void Reads_and_writes_go_straight_to_the_store()
    {
        GameManager.Coin = 42;
        Assert.Equal(42, _w.Store.GetInt("Coin"));

        // Something else changed the store: the next read must see it, not a remembered value.
        _w.Store.SetInt("Coin", 7);
        Assert.Equal(7, GameManager.Coin);

        // A negative value is stored as given, so the setter doesn't clamp.
        GameManager.LevelSelect = -3;
        Assert.Equal(-3, _w.Store.GetInt("LevelSelect"));
    }

    [Fact]
    public void Updates_add_to_the_balance_and_stop_at_its_ends_instead_of_wrapping()
    {
        GameManager.UpdateCoin(300);
        // A fresh store gives 15 gems, so taking 20 would leave -5; the balance stops at 0. The
        // coins go from 200 to 500 and the beans from 10 through 15 to 14.
        GameManager.UpdateGem(-20);
        GameManager.UpdateBean(5);
        GameManager.UpdateBean(-1);

        Assert.Equal(500, _w.Store.GetInt("Coin"));
        Assert.Equal(0, _w.Store.GetInt("Gem"));
        Assert.Equal(14, _w.Store.GetInt("Bean"));

        // This is 47 below int.MaxValue, so adding 1000 would wrap to a negative number in plain
        // int arithmetic. The second update starts at the limit itself.
        GameManager.Coin = 2147483600;
        GameManager.UpdateCoin(1000);
        Assert.Equal(int.MaxValue, GameManager.Coin);
        GameManager.UpdateCoin(int.MaxValue);
        Assert.Equal(int.MaxValue, GameManager.Coin);
    }

    [Fact]
    public void Bought_heroes_are_inserted_in_id_order()
    {
        // Hero 0 already fills slot 0 because the count defaults to 1, so the first purchase lands
        // in slot 1.
        GameManager.UpdateHeroUnlock(5);
        Assert.Equal(new[] { 0, 5 }, _w.Slots());
        Assert.Equal(2, GameManager.NumberHeroUnlock);

        GameManager.UpdateHeroUnlock(2);
        Assert.Equal(new[] { 0, 2, 5 }, _w.Slots());
        Assert.Equal(1, _w.Store.GetInt("UnlockHero2"));

        GameManager.UpdateHeroUnlock(9);
        Assert.Equal(new[] { 0, 2, 5, 9 }, _w.Slots());

        // Travels all the way down from the end.
        GameManager.UpdateHeroUnlock(1);
        Assert.Equal(new[] { 0, 1, 2, 5, 9 }, _w.Slots());
        Assert.Equal(1, GameManager.GetHeroUnlock(1));
        Assert.Equal(9, GameManager.GetHeroUnlock(4));
    }

    [Fact]
    public void Buying_an_owned_hero_again_adds_an_equal_slot_next_to_it()
    {
        GameManager.UpdateHeroUnlock(5);
        GameManager.UpdateHeroUnlock(2);

        // The list is 0, 2, 5 before this call. The repeated 2 is still added and moves below 5,
        // and the count rises from 3 to 4, so the count is of slots and not of distinct heroes.
        GameManager.UpdateHeroUnlock(2);

        Assert.Equal(new[] { 0, 2, 2, 5 }, _w.Slots());
        Assert.Equal(4, GameManager.NumberHeroUnlock);
    }

    [Fact]
    public void The_insertion_pass_does_not_stop_at_the_first_pair_in_order()
    {
        // An unsorted list can only come from outside, but it shows the pass runs down to slot 1.
        _w.Store.SetInt("NumberHeroUnlock", 3);
        _w.Store.SetInt("IdHeroUnlock0", 0);
        _w.Store.SetInt("IdHeroUnlock1", 7);
        _w.Store.SetInt("IdHeroUnlock2", 3);

        // The new 9 goes in slot 3, giving 0, 7, 3, 9. The pair 3, 9 is already in order, yet the
        // pass goes on and swaps 7 and 3. Stopping at the first ordered pair would leave 0, 7, 3,
        // 9.
        GameManager.UpdateHeroUnlock(9);

        Assert.Equal(new[] { 0, 3, 7, 9 }, _w.Slots());
    }

    [Fact]
    public void Reading_a_slot_past_the_list_creates_it_with_hero_0()
    {
        // The fresh list has one slot, so slot 3 lies past its end; the read returns 0 and stores
        // it too.
        Assert.Equal(0, GameManager.GetHeroUnlock(3));
        Assert.True(_w.Store.HasKey("IdHeroUnlock3"));

        GameManager.SetHeroUnlock(12, 4);
        Assert.Equal(4, _w.Store.GetInt("IdHeroUnlock12"));
        Assert.Equal(4, GameManager.GetHeroUnlock(12));
    }

    [Fact]
    public void Hero_0_is_owned_from_the_start_and_others_once_bought()
    {
        Assert.True(GameManager.CheckUnlockHero(0));
        Assert.Equal(1, _w.Store.GetInt("UnlockHero0"));

        // Asking about a hero that isn't owned also writes, leaving an explicit 0 under its key.
        Assert.False(GameManager.CheckUnlockHero(3));
        Assert.True(_w.Store.HasKey("UnlockHero3"));
        Assert.Equal(0, _w.Store.GetInt("UnlockHero3"));

        GameManager.UpdateHeroUnlock(3);
        Assert.True(GameManager.CheckUnlockHero(3));

        Assert.False(GameManager.CheckUnlockHero(12));
        Assert.True(_w.Store.HasKey("UnlockHero12"));
    }

    [Fact]
    public void Only_a_stored_1_counts_as_owned()
    {
        // Hero 0 is owned only by default, so a stored 0 takes that away. The 2 for hero 4 shows
        // that the test is for equality with 1, not for any nonzero value.
        _w.Store.SetInt("UnlockHero0", 0);
        _w.Store.SetInt("UnlockHero4", 2);

        Assert.False(GameManager.CheckUnlockHero(0));
        Assert.False(GameManager.CheckUnlockHero(4));
    }

    [Theory]
    [InlineData(2026, 3, 5, 10, 20, 30, 8_245_230)]
    [InlineData(2026, 1, 31, 23, 59, 0, 5_356_740)]
    [InlineData(2026, 2, 1, 0, 0, 0, 5_270_400)]
    [InlineData(2026, 12, 31, 23, 59, 59, 33_868_799)]
    [InlineData(2027, 1, 1, 0, 0, 0, 2_678_400)]
    [InlineData(2024, 2, 29, 12, 0, 0, 7_732_800)]
    public void ConvertTime_counts_local_seconds_with_30_day_months_and_no_year(
        int year, int month, int day, int hour, int minute, int second, int expected)
    {
        _w.SetLocalNow(year, month, day, hour, minute, second);

        // The sum is month * 2,592,000 + day * 86,400 + the seconds of the day, with month and day
        // counted from 1. For 5 March 10:20:30 that is 7,776,000 + 432,000 + 37,230 = 8,245,230.
        Assert.Equal(expected, GameManager.ConvertTime());
    }

    [Fact]
    public void ConvertTime_falls_back_across_a_month_end_and_the_new_year()
    {
        _w.SetLocalNow(2026, 1, 31, 23, 59, 0);
        var lateJanuary = GameManager.ConvertTime();
        _w.Clock.Advance(TimeSpan.FromMinutes(1));
        // Day 31 of a 30-day month equals day 1 of the next, so midnight only loses the 86,340
        // seconds of 23:59. Callers can't assume that a later moment gives a larger number.
        Assert.Equal(lateJanuary - 86_340, GameManager.ConvertTime());

        _w.SetLocalNow(2026, 12, 31, 23, 59, 59);
        var newYearsEve = GameManager.ConvertTime();
        _w.Clock.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(2_678_400, GameManager.ConvertTime());
        Assert.True(GameManager.ConvertTime() < newYearsEve);
    }

    [Theory]
    [InlineData(0, "0")]
    [InlineData(45, "45")]
    [InlineData(59, "59")]
    [InlineData(60, "1:0")]
    [InlineData(65, "1:5")]
    [InlineData(1200, "20:0")]
    [InlineData(3599, "59:59")]
    [InlineData(3600, "1:0:0")]
    [InlineData(3725, "1:2:5")]
    [InlineData(36_005, "10:0:5")]
    [InlineData(90_000, "25:0:0")]
    public void ConvertTimeToString_never_pads(int seconds, string expected)
    {
        // Leading units that are zero are dropped, but later ones stay: 60 gives "1:0". 3725 is 1
        // hour, 2 minutes and 5 seconds, so "1:2:5". Hours don't roll over into days, as 90,000
        // gives "25:0:0".
        Assert.Equal(expected, GameManager.ConvertTimeToString(seconds));
    }

    [Fact]
    public void OpenHero_records_where_the_roster_returns_and_opens_scene_3()
    {
        // A value set beforehand shows that opening the roster leaves the other return scene
        // alone.
        GameManager.LastSceneLevel = 7;

        GameManager.OpenHero(4);
        _w.World.Step();

        Assert.Equal(4, GameManager.LastSceneHero);
        Assert.Equal(7, GameManager.LastSceneLevel);
        Assert.Equal(3, _w.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void OpenLevel_records_the_scene_it_came_from_and_opens_scene_4()
    {
        GameManager.LastSceneHero = 9;

        GameManager.OpenLevel(1);
        _w.World.Step();

        Assert.Equal(1, GameManager.LastSceneLevel);
        Assert.Equal(9, GameManager.LastSceneHero);
        Assert.Equal(4, _w.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Without_the_scene_in_the_build_list_opening_only_records_where_it_came_from()
    {
        // Only indexes 0 to 2 exist here, so scene 4 can't be opened. The return scene is recorded
        // all the same, and the active index stays at -1.
        using var bare = new ProfileWorld(sceneCount: 3);

        GameManager.OpenLevel(2);
        bare.World.Step();

        Assert.Equal(2, GameManager.LastSceneLevel);
        Assert.Equal(-1, bare.World.Scenes.ActiveIndex);
    }

    [Fact]
    public void Scene_changes_go_through_the_opener_hook_after_the_scene_is_recorded()
    {
        var opened = new List<(int Index, int Level, int Hero)>();
        // The hook reads both values at the moment it is called. Were the scene recorded
        // afterwards, the first entry would be (4, 0, 0) instead of (4, 3, 0). No step is needed,
        // since the hook runs inside the call.
        _w.World.Services.Set(new SceneOpener(i => opened.Add((i, GameManager.LastSceneLevel, GameManager.LastSceneHero))));

        GameManager.OpenLevel(3);
        GameManager.OpenHero(4);

        Assert.Equal(new[] { (4, 3, 0), (3, 3, 4) }, opened);
    }

    [Fact]
    public void Run_only_values_are_not_stored_and_restart_with_a_new_world()
    {
        GameManager.OpenHero(4);
        GameManager.OpenLevel(1);
        Assert.DoesNotContain(_w.Store.Keys, k => k.StartsWith("LastScene", StringComparison.Ordinal));

        // Building a second world is enough to reset both values, even while the first is still
        // alive.
        using var next = new ProfileWorld();
        Assert.Equal(0, GameManager.LastSceneHero);
        Assert.Equal(0, GameManager.LastSceneLevel);
    }
}
