/*
 * Checks what follows the end of a battle: the coins and unlocks of a win, the price of a revive,
 * the video rewards, and the buttons that leave for another scene. Each test builds a battle
 * fixture, sets the static GameManager values it depends on, calls the UI methods behind the
 * buttons and reads back the panels, balances, hero count and loaded scenes. Where the real scene
 * change would get in the way, a ResultSceneLoader that only records or ignores the index takes
 * its place. Video rewards run in two steps, since the button only asks for the video and the
 * reward comes when the fake service finishes it.
 */
using Emberfist.Battle.Boss;
using Emberfist.Battle.Hud;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Profile;

namespace Emberfist.Tests.Battle.Hud;

public sealed class ResultsTests
{
    /// <summary>
    /// Both amounts are a random number times the level number. For level index 2 the factor is 3,
    /// so base coins run from 3 * 50 = 150 to 3 * 99 = 297 and the bonus from 0 to 3 * 24 = 72.
    /// </summary>
    [Theory]
    [InlineData(0, 50, 99, 0, 24)]
    [InlineData(2, 150, 297, 0, 72)]
    public void Victory_pays_base_and_bonus_coins_in_multiples_of_the_level_number(int level, int lo, int hi, int bonusLo, int bonusHi)
    {
        using var f = new BattleUIFixture(seed: 7);
        var k = level + 1;
        GameManager.LevelSelect = level;
        // With 60 levels already unlocked, the repeated wins change only the coins and never the
        // unlock count.
        GameManager.LevelUnlock = 60;

        // Many rounds from a fixed seed sample the random range repeatably. The balance grows from
        // round to round, so it is read again before each win.
        for (var round = 0; round < 200; round++)
        {
            var before = GameManager.Coin;
            f.UI.Victoria();
            var coin = int.Parse(f.UI.CoinWinText.Text);
            var bonus = int.Parse(f.UI.CoinWinBonusText.Text);

            Assert.InRange(coin, lo, hi);
            Assert.InRange(bonus, bonusLo, bonusHi);
            Assert.Equal(0, coin % k);
            Assert.Equal(0, bonus % k);
            // Read from the store rather than from GameManager, to prove that the payment was
            // saved.
            Assert.Equal(before + coin + bonus, f.Game.Store.GetInt("Coin"));
            // The HUD's counter behind the panel shows the paid balance, not the one from before the win.
            Assert.Equal((before + coin + bonus).ToString(System.Globalization.CultureInfo.InvariantCulture), f.UI.CoinText.Text);
            Assert.Contains(f.UI.VarnokWinImage.Sprite, f.UI.VarnokWin);
        }
        Assert.True(f.UI.Win.ActiveSelf);
    }

    /// <summary>
    /// LevelSelect counts from zero and LevelUnlock from one. Index 4 is the fifth level, so with 5
    /// unlocked it is the newest and the count goes to 6; index 2 is an older level and leaves it
    /// at 5.
    /// </summary>
    [Theory]
    [InlineData(4, 5, 6)]
    [InlineData(2, 5, 5)]
    [InlineData(0, 1, 2)]
    public void Only_winning_the_highest_unlocked_level_unlocks_the_next(int level, int unlocked, int expected)
    {
        using var f = new BattleUIFixture();
        GameManager.LevelSelect = level;
        GameManager.LevelUnlock = unlocked;

        f.UI.Victoria();

        Assert.Equal(expected, GameManager.LevelUnlock);
    }

    [Fact]
    public void A_victory_with_no_winner_pictures_keeps_the_picture_and_still_pays_and_opens()
    {
        using var f = new BattleUIFixture();
        var shown = f.UI.VarnokWinImage.Sprite;
        // An empty list gives nothing to pick from, and that must not stop the steps of the win
        // that pay and open the panel.
        f.UI.VarnokWin = [];

        f.UI.Victoria();

        Assert.Same(shown, f.UI.VarnokWinImage.Sprite);
        Assert.True(f.UI.Win.ActiveSelf);
        // 50 is the smallest base prize, paid on the first level, so this holds whatever the
        // random draw.
        Assert.True(GameManager.Coin >= 50);
    }

    [Theory]
    [InlineData("Win")]
    [InlineData("Lose")]
    [InlineData("Reward")]
    public void Each_result_panel_on_its_own_holds_pushed_ads_back_until_it_closes(string panel)
    {
        using var f = new BattleUIFixture();
        f.Game.Step();
        // The panels are switched on directly, not through Victoria or GameOver, so the hold must
        // come from the panel's own state.
        var go = panel switch { "Win" => f.UI.Win, "Lose" => f.UI.Lose, _ => f.UI.Reward };
        Assert.False(Emberfist.Ads.AdPacing.IsHeld(f.World));

        go.SetActive(true);
        Assert.True(Emberfist.Ads.AdPacing.IsHeld(f.World));

        go.SetActive(false);
        Assert.False(Emberfist.Ads.AdPacing.IsHeld(f.World));
    }

    [Fact]
    public void Defeat_shows_the_revive_price()
    {
        using var f = new BattleUIFixture();
        f.UI.GameOver();
        Assert.Equal("-1", f.UI.GemUseText.Text);
        Assert.True(f.UI.Lose.ActiveSelf);
    }

    /// <summary>
    /// A balance equal to the price is enough and leaves zero gems; one gem short is refused and
    /// costs nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(3, 3, true)]
    [InlineData(2, 3, false)]
    public void A_revive_is_bought_with_exactly_enough_gems(int gems, int price, bool revived)
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        GameManager.Gem = gems;
        f.UI.UseGem = price;
        f.UI.GameOver();

        f.UI.UseGemButton();

        Assert.Equal(revived, !f.UI.Lose.ActiveSelf);
        Assert.Equal(revived ? gems - price : gems, GameManager.Gem);
        // The hero that started the battle counts as the first spawn, so a revive makes two.
        Assert.Equal(revived ? 2 : 1, f.HeroesSpawned);
    }

    [Fact]
    public void Each_revive_costs_one_gem_more_and_a_new_battle_scene_starts_again_at_one()
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        // Two gems pay for the first revive at 1 and leave 1, which is too little for the second
        // at 2.
        GameManager.Gem = 2;
        f.UI.GameOver();

        f.UI.UseGemButton();
        Assert.Equal(1, GameManager.Gem);
        Assert.Equal("1", f.UI.GemText.Text);
        Assert.False(f.UI.Lose.ActiveSelf);
        Assert.Equal(2, f.HeroesSpawned);

        f.UI.GameOver();
        Assert.Equal("-2", f.UI.GemUseText.Text);

        // Two gems needed, one left: refused without a word.
        f.UI.UseGemButton();
        Assert.Equal(1, GameManager.Gem);
        Assert.True(f.UI.Lose.ActiveSelf);
        Assert.Equal(2, f.HeroesSpawned);
        // The refused press clicks as well, so two presses give two clicks although only one
        // revive was bought.
        Assert.Equal(2, f.Clicks.Count);

        // The fixture's UI becomes another object after the reload, so the old one is kept to
        // prove that the scene was really built again.
        var old = f.UI;
        f.UI.ReplayButton();
        f.Game.Step();
        Assert.NotSame(old, f.UI);
        Assert.Equal(5, f.World.Scenes.ActiveIndex);
        // The raised price belongs to the old scene's UI and must not carry over into the new one.
        Assert.Equal(1, f.UI.UseGem);
        f.UI.GameOver();
        Assert.Equal("-1", f.UI.GemUseText.Text);
    }

    [Fact]
    public void With_no_video_to_show_the_video_button_tells_the_player_and_revives_nothing()
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        f.UI.GameOver();

        // No ad service was registered by this test, so there is no video to offer.
        f.UI.PlayVideoButton();

        Assert.Single(f.Clicks);
        Assert.Equal("Check your internet connection or you have already watched enough for today", f.Toasts.Belowtext.Text);
        Assert.True(f.Toasts.NotificationBelow.ActiveSelf);
        Assert.True(f.UI.Lose.ActiveSelf);
        Assert.Equal(1, f.HeroesSpawned);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_video_button_revives_once_for_a_video_watched_to_the_end_and_not_for_one_closed_early(bool watched)
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        var ads = new Emberfist.Tests.Ads.FakeAdService();
        f.World.Services.Set<Emberfist.Ads.IAdService>(ads);
        // With no gems, a revive can only have been paid for by the video.
        GameManager.Gem = 0;
        f.UI.GameOver();

        f.UI.PlayVideoButton();
        Assert.True(f.UI.Lose.ActiveSelf);
        Assert.Equal(1, f.HeroesSpawned);
        ads.FinishVideo(watched);
        // A second finish report for the same video must not revive again: the hero count stays at
        // 2 when watched and at 1 when not.
        ads.FinishVideo(watched);

        Assert.Equal(!watched, f.UI.Lose.ActiveSelf);
        Assert.Equal(watched ? 2 : 1, f.HeroesSpawned);
        Assert.False(f.Toasts.NotificationBelow.ActiveSelf);
    }

    [Fact]
    public void The_free_revive_hides_the_defeat_panel_and_revives()
    {
        using var f = new BattleUIFixture(hero: true);
        f.Game.Step();
        GameManager.Gem = 0;
        f.UI.GameOver();

        f.UI.RewardPlayVideo();

        Assert.False(f.UI.Lose.ActiveSelf);
        Assert.Equal(2, f.HeroesSpawned);
        Assert.Equal(0, GameManager.Gem);
    }

    [Fact]
    public void The_double_reward_pays_600_on_top_and_starts_the_next_level()
    {
        using var f = new BattleUIFixture();
        var loads = new List<int>();
        // The loader only notes the scene index, so the battle scene stays in place and its UI can
        // still be read after the level change.
        f.World.Services.Set(new ResultSceneLoader(loads.Add));
        f.UI.LevelCount = 60;
        GameManager.LevelSelect = 0;
        var ads = new Emberfist.Tests.Ads.FakeAdService();
        f.World.Services.Set<Emberfist.Ads.IAdService>(ads);
        f.UI.Victoria();
        var afterWin = GameManager.Coin;

        f.UI.RewardX2();
        Assert.False(f.UI.Reward.ActiveSelf);
        // A video closed early opens no reward panel, but it must leave the button able to ask for
        // another.
        ads.FinishVideo(watched: false);
        Assert.False(f.UI.Reward.ActiveSelf);
        f.UI.RewardX2();
        ads.FinishVideo();
        Assert.True(f.UI.Reward.ActiveSelf);
        f.UI.ConfirmRewardX2();

        // afterWin was read once Victoria had paid, so the 600 comes on top of the win's own
        // coins.
        Assert.Equal(afterWin + 600, f.Game.Store.GetInt("Coin"));
        Assert.Equal((afterWin + 600).ToString(), f.UI.CoinText.Text);
        Assert.False(f.UI.Reward.ActiveSelf);
        Assert.Equal(1, GameManager.LevelSelect);
        Assert.Equal([5], loads);
        // Only the confirmation clicks; RewardX2 makes no sound of its own, unlike RewardX2Button.
        Assert.Single(f.Clicks);
    }

    [Fact]
    public void The_double_reward_pays_once_and_its_open_panel_starts_no_second_video()
    {
        using var f = new BattleUIFixture();
        f.World.Services.Set(new ResultSceneLoader(_ => { }));
        f.UI.LevelCount = 60;
        var ads = new Emberfist.Tests.Ads.FakeAdService();
        f.World.Services.Set<Emberfist.Ads.IAdService>(ads);
        f.UI.Victoria();
        var afterWin = GameManager.Coin;

        f.UI.RewardX2();
        ads.FinishVideo();
        Assert.True(f.UI.Reward.ActiveSelf);
        // The reward is already earned and waiting on the open panel, so this press must not ask
        // for a second video.
        f.UI.RewardX2();
        Assert.Single(ads.Videos);

        f.UI.ConfirmRewardX2();
        // The first confirmation uses up the earned reward, and the second finds nothing left to
        // pay.
        f.UI.ConfirmRewardX2();
        Assert.Equal(afterWin + 600, f.Game.Store.GetInt("Coin"));
    }

    [Fact]
    public void The_next_button_goes_on_to_the_next_level()
    {
        using var f = new BattleUIFixture();
        f.UI.LevelCount = 60;
        GameManager.LevelSelect = 3;

        f.UI.NextButton();
        f.Game.Step(2);

        Assert.Equal(4, GameManager.LevelSelect);
        Assert.Equal(5, f.World.Scenes.ActiveIndex);
        // The fixture's own first load counts as one, and the next level makes two.
        Assert.Equal(2, f.World.Scenes.LoadCount);
        // The label counts from one, so level index 4 reads as level 5.
        Assert.Equal("Lv. 5", f.UI.LevelText.Text);
    }

    /// <summary>
    /// The last index is the level count less one. With 3 scenes, index 1 moves to 2 and index 2
    /// stays; with a table of 4 rows, index 2 moves to 3 and index 3 stays, even when the scene
    /// count says 60.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 2, 2)]    // scene count only: the last of 3 levels is replayed
    [InlineData(0, 3, 1, 2)]
    [InlineData(4, 0, 2, 3)]    // the director's table wins over an unset count
    [InlineData(4, 60, 3, 3)]   // ...and over a different one
    [InlineData(0, 0, 5, 5)]    // nothing known: never guess a row
    public void Past_the_last_level_the_next_level_buttons_replay_it(int directorRows, int sceneCount, int level, int expected)
    {
        // Both buttons that lead to the next level must obey the same limit, so each case runs
        // through both, with a fresh fixture each time.
        foreach (var confirm in new[] { false, true })
        {
            using var f = new BattleUIFixture();
            var loads = new List<int>();
            f.World.Services.Set(new ResultSceneLoader(loads.Add));
            if (directorRows > 0) AddDirector(f, directorRows);
            f.UI.LevelCount = sceneCount;
            GameManager.LevelSelect = level;
            var coin = GameManager.Coin;

            if (confirm) f.UI.ConfirmRewardX2();
            else f.UI.NextButton();

            Assert.Equal(expected, GameManager.LevelSelect);
            Assert.Equal([5], loads);
            // No video was watched, so the claim pays nothing.
            Assert.Equal(coin, GameManager.Coin);
        }
    }

    [Fact]
    public void Home_and_roster_buttons_leave_the_battle()
    {
        using var f = new BattleUIFixture();
        f.UI.HomeButton();
        f.Game.Step();
        Assert.Equal(2, f.World.Scenes.ActiveIndex);

        using var g = new BattleUIFixture();
        g.UI.UpgradeHeroButton();
        g.Game.Step();
        Assert.Equal(3, g.World.Scenes.ActiveIndex);
        Assert.Equal(4, GameManager.LastSceneHero);
        Assert.Single(g.Clicks);
    }

    [Theory]
    [InlineData("Replay")]
    [InlineData("Home")]
    [InlineData("Roster")]
    [InlineData("Next")]
    [InlineData("Bonus x2")]
    [InlineData("Confirm x2")]
    [InlineData("Revive by gem")]
    [InlineData("Revive by video")]
    public void Every_result_panel_button_clicks_once_when_pressed(string button)
    {
        using var f = new BattleUIFixture();
        f.World.Services.Set(new ResultSceneLoader(_ => { }));
        f.World.Services.Set<Emberfist.Ads.IAdService>(new Emberfist.Tests.Ads.FakeAdService());
        f.UI.LevelCount = 60;
        // No gems: the revive is refused, but the press still clicks.
        GameManager.Gem = 0;
        // Holds the UI method as a delegate, so the click can only come from the call below and
        // not from the setup.
        Action press = button switch
        {
            "Replay" => f.UI.ReplayButton,
            "Home" => f.UI.HomeButton,
            "Roster" => f.UI.UpgradeHeroButton,
            "Next" => f.UI.NextButton,
            "Bonus x2" => f.UI.RewardX2Button,
            "Confirm x2" => f.UI.ConfirmRewardX2,
            "Revive by gem" => f.UI.UseGemButton,
            _ => f.UI.PlayVideoButton,
        };

        press();

        Assert.Single(f.Clicks);
    }

    [Fact]
    public void The_direct_scene_load_skips_a_build_index_that_does_not_exist()
    {
        using var f = new BattleUIFixture();
        GameUI.SceneLoader(9);
        f.Game.Step();
        // The one load is the fixture's own: index 9 is skipped without an exception and without
        // counting as a load.
        Assert.Equal(1, f.World.Scenes.LoadCount);
    }

    [Fact]
    public void Pause_freezes_time_before_showing_the_panel_and_unpause_hides_it_before_time_runs()
    {
        using var f = new BattleUIFixture();
        var seen = new List<(string, float)>();
        var go = f.World.CreateObject("Pause");
        var animator = go.AddComponent(new Engine.Animator());
        Engine.AnimationClip Clip(string name) =>
            new(name, 0.5f) { Hold = true, Sample = (a, t) => { if (t == 0f) seen.Add((name, f.World.Time.TimeScale)); } };
        animator.Controller = new Engine.AnimatorController(Clip("Idle"))
            .OnBool("Pause", true, Clip("Shown"))
            .OnBool("Pause", false, Clip("Hidden"));
        var pause = go.AddComponent(new PauseGame { Ani = animator });
        // Drops whatever the idle clip recorded during the setup, so only the two button presses
        // are compared.
        seen.Clear();

        pause.PauseButton();
        Assert.Equal(0f, f.World.Time.TimeScale);
        Assert.True(animator.GetBool("Pause"));

        pause.UnPauseButton();
        Assert.Equal(1f, f.World.Time.TimeScale);
        Assert.False(animator.GetBool("Pause"));
        // Both clips begin at time scale 0. Pausing must therefore stop time before setting the
        // animator, and unpausing must set the animator before time runs again; the other order
        // would record 1 for that clip.
        Assert.Equal([("Shown", 0f), ("Hidden", 0f)], seen);
    }

    /// <summary>
    /// Gives the scene a boss table with the wanted number of rows. The holder is switched off
    /// before the controller is added, and the instance slot is claimed by hand. The rows keep
    /// their default values, because these tests need only their number.
    /// </summary>
    private static void AddDirector(BattleUIFixture f, int rows)
    {
        var holder = f.World.CreateObject("BossController");
        holder.SetActive(false);
        InstanceSlot.Claim(holder.AddComponent(new BossController
        {
            InforLeveBoss = new InformationBossLevel { BossLevel = new InforBossLevel[rows] },
        }));
    }
}
