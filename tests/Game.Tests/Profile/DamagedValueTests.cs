using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Profile;
using Emberfist.Rewards.Daily;

namespace Emberfist.Tests.Profile;

/// <summary>
/// A profile is a file the player can edit. Every key gets a value out of its range, a negative one and one of the
/// wrong kind; then every screen is played, and what the game reads back must lie in range.
/// </summary>
public sealed class DamagedValueTests
{
    private static GameContent Content => ShippedContent.Value;

    private static readonly string[] IntKeys =
    [
        ProfileKeys.Coin, ProfileKeys.Gem, ProfileKeys.Bean, ProfileKeys.HeroActive, ProfileKeys.NumberHeroUnlock,
        ProfileKeys.LevelUnlock, ProfileKeys.LevelSelect, ProfileKeys.AmountGotDaily, ProfileKeys.DayGotDailyLast,
        ProfileKeys.DayGotSpinLast, ProfileKeys.DateGotDailyLast, ProfileKeys.DateGotSpinLast,
        ProfileKeys.RedNotiDaily, ProfileKeys.StatusSpin, ProfileKeys.NumberSpin, ProfileKeys.NumberVideo,
        ProfileKeys.RedNotiSpin, ProfileKeys.RedNotiFree, ProfileKeys.RedNotiHero, ProfileKeys.RedNotiShop,
        ProfileKeys.IdHeroUnlock(0), ProfileKeys.IdHeroUnlock(1), ProfileKeys.UnlockHero(0), ProfileKeys.UnlockHero(3),
        ProfileKeys.Status(0), ProfileKeys.TimeLive(0), ProfileKeys.TimeNow(0), ProfileKeys.TimeStamp(0),
        ProfileKeys.Status(2), ProfileKeys.TimeLive(2), ProfileKeys.TimeNow(2), ProfileKeys.TimeStamp(2),
        ProfileKeys.Language,
    ];

    private static readonly string[] FloatKeys = [ProfileKeys.ValueMusic, ProfileKeys.ValueSound];

    /// <summary>
    /// 32 whole-number keys and 2 volumes with 4 kinds of damage each make 136 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var cases = new TheoryData<string, string>();
        foreach (var key in IntKeys.Concat(FloatKeys))
            foreach (var kind in (string[])["big", "max", "negative", "text"])
                cases.Add(key, kind);
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_screen_plays_on_a_damaged_value_and_reads_it_back_in_range(string key, string kind)
    {
        using var t = new GameTestWorld();
        GameScenes.Register(t.World, Content);
        // A second owned hero, so the owned-hero slots and the transformation have something to walk.
        GameManager.UpdateHeroUnlock(2);
        // The damage comes after the hero unlock, which could otherwise write over the bad value.
        Damage(t, key, kind);

        foreach (var scene in (int[])[SceneIndex.Home, SceneIndex.Heroes, SceneIndex.Map, SceneIndex.Battle])
        {
            t.World.Scenes.Open(scene);
            // The battle gets longer than the menus, so that it is under way before the victory is
            // forced.
            t.StepSeconds(scene == SceneIndex.Battle ? 4f : 1.5f);
        }
        var game = GameUI.instance!;
        // Calling the victory directly covers the code that pays and saves on top of the damaged
        // value, without having to win a fight.
        game.Victoria();
        t.Step();

        var limits = ProfileRules.LimitsOf(t.World);
        // Keys absent from the store are skipped, as nothing was saved under them. A listed key
        // that has no rule fails here on the null.
        foreach (var k in IntKeys.Where(t.Store.HasKey))
        {
            var rule = ProfileRules.For(k, limits)!;
            Assert.InRange(ProfileRules.Read(t.World, k), rule.Min, rule.Max);
        }
        // A NaN that got through would fail as well, because .NET orders NaN below every number
        // and so below 0.
        foreach (var k in FloatKeys.Where(t.Store.HasKey))
            Assert.InRange(ProfileRules.ReadVolume(t.World, k), 0f, 1f);
    }

    [Theory]
    [InlineData("AmountGotDaily", 500, 6)]
    [InlineData("AmountGotDaily", -3, 0)]
    [InlineData("HeroActive", 22, 0)]
    [InlineData("IdHeroUnlock1", 9999, 0)]
    [InlineData("UnlockHero4", 5, 0)]
    [InlineData("LevelSelect", 9999, 59)]
    [InlineData("Coin", -40, 0)]
    public void A_value_out_of_range_is_mended_logged_once_and_written_back(string key, int stored, int mended)
    {
        using var t = new GameTestWorld();
        GameScenes.Register(t.World, Content);
        t.Store.SetInt(key, stored);

        // The first read mends and stores the value; the second finds it in range, which is why
        // one log line is expected. Not every key is clamped to the nearest bound: a daily count
        // of 500 becomes 6, but a HeroActive of 22 goes to 0.
        Assert.Equal(mended, ProfileRules.Read(t.World, key));
        Assert.Equal(mended, ProfileRules.Read(t.World, key));

        Assert.Equal(mended, t.Store.GetInt(key));
        // The space after the number makes the match cover the whole stored value.
        Assert.Single(t.Log.Lines, l => l.StartsWith($"Profile: {key} = {stored} ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default_and_is_logged()
    {
        using var t = new GameTestWorld();
        // A float under a whole-number key is the wrong kind, so it is not rounded to 3 or 4: the
        // default of 200 is used.
        t.Store.SetFloat("Coin", 3.5f);

        Assert.Equal(200, GameManager.Coin);
        Assert.Contains(t.Log.Lines, l => l == "Profile: Coin holds no whole number; using 200.");
    }

    [Theory]
    [InlineData(7, 6)]
    [InlineData(500, 6)]
    [InlineData(-3, 0)]
    public void A_daily_count_past_the_week_opens_the_home_screen_on_a_day_of_the_week(int stored, int offered)
    {
        using var t = new GameTestWorld();
        GameScenes.Register(t.World, Content);
        t.Store.SetInt(ProfileKeys.AmountGotDaily, stored);

        t.World.Scenes.Open(SceneIndex.Home);
        t.Step(3);

        // The label counts days from 1: a stored 7 is mended to 6 and shows "DAY 7", and -3
        // becomes 0 and shows "DAY 1".
        Assert.Equal("DAY " + (offered + 1), t.World.FindComponent<RewardDaily>()!.AmountDayRewardText.Text);
    }

    [Fact]
    public void A_selected_level_far_past_the_map_pays_no_more_than_the_last_level()
    {
        using var t = new GameTestWorld();
        GameScenes.Register(t.World, Content);
        t.Store.SetInt(ProfileKeys.LevelSelect, 9999);
        t.Store.SetInt(ProfileKeys.LevelUnlock, 61);
        t.World.Scenes.Open(SceneIndex.Battle);
        t.Step(2);
        // The balance is taken after the battle has opened, so the difference is what the victory
        // paid.
        var before = GameManager.Coin;

        GameUI.instance!.Victoria();

        // The stored 9999 is mended to the last index, 59, so the reward is worked out for a level
        // that exists.
        Assert.Equal(ProfileRules.Levels - 1, GameManager.LevelSelect);
        Assert.InRange(GameManager.Coin - before, 1, 100_000);
    }

    [Fact]
    public void A_victory_on_a_balance_near_the_int_limit_stops_at_the_limit()
    {
        using var t = new GameTestWorld();
        GameScenes.Register(t.World, Content);
        // This is 47 below int.MaxValue, so a larger reward added without a check would wrap round
        // to a negative balance.
        t.Store.SetInt(ProfileKeys.Coin, 2147483600);
        t.World.Scenes.Open(SceneIndex.Battle);
        t.Step(2);

        GameUI.instance!.Victoria();

        Assert.Equal(int.MaxValue, GameManager.Coin);
    }

    private static void Damage(GameTestWorld t, string key, string kind)
    {
        var isFloat = FloatKeys.Contains(key);
        switch (kind)
        {
            // The guarded float cases have to stand before the plain ones, which would otherwise
            // take the same kind for a volume key.
            case "big" when isFloat: t.Store.SetFloat(key, 5f); break;
            // NaN takes the place of the largest value because ordinary comparisons with it are
            // false, so a simple pair of bound checks would let it through.
            case "max" when isFloat: t.Store.SetFloat(key, float.NaN); break;
            case "negative" when isFloat: t.Store.SetFloat(key, -3f); break;
            case "text" when isFloat: t.Store.SetInt(key, 1); break;
            case "big": t.Store.SetInt(key, 9999); break;
            case "max": t.Store.SetInt(key, int.MaxValue); break;
            case "negative": t.Store.SetInt(key, -3); break;
            // The store gives one kind per key: a float where an int belongs is what text is to SQLite.
            case "text": t.Store.SetFloat(key, 2.5f); break;
        }
    }
}
