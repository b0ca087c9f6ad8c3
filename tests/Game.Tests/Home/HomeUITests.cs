/*
 * Tests the home screen's controller on the small screen HomeFixture builds, calling its methods
 * directly instead of sending keys. The classes cover starting up, the buttons and sliders, and
 * leaving the game. The fixture's callback seeds the profile or time scale before the controller
 * starts, and its Restart builds a new screen on the same profile to show what was saved. Scene
 * changes and ads are only recorded, so a test can press on and count them afterwards.
 */
using Emberfist.Content;
using Emberfist.Profile;

namespace Emberfist.Tests.Home;

/// <summary>
/// What the controller does on start depends on the profile: an empty one is a first start, while a
/// stored RedNotiHero alone is enough to make it a later one.
/// </summary>
public sealed class HomeStartTests
{
    [Fact]
    public void First_start_writes_the_defaults_keeps_the_red_dot_and_leaves_the_sliders_at_their_scene_values()
    {
        // Scene values that differ from each other and from the default of 1 show where a slider's
        // value came from.
        using var f = new HomeFixture(sceneMusic: 0.7f, sceneSound: 0.4f);
        var store = f.Game.Store;

        Assert.Equal(0, store.GetInt(ProfileKeys.RedNotiHero));
        Assert.Equal(0, store.GetInt(ProfileKeys.RedNotiShop));
        // The fallback of -1 tells a stored 1 from a key that was never written.
        Assert.Equal(1f, store.GetFloat(ProfileKeys.ValueMusic, -1f));
        Assert.Equal(1f, store.GetFloat(ProfileKeys.ValueSound, -1f));
        Assert.True(f.Home.RedNotiHero.ActiveSelf);
        Assert.Equal(0.7f, f.Home.sldMusic.Value);
        Assert.Equal(0.4f, f.Home.sldSound.Value);
        // The fixture names clips after their enum values, so this says that one clip, Basic, was
        // played and no click.
        Assert.Equal(["Basic"], f.Game.Audio.Played);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void Later_start_shows_the_red_dot_until_the_roster_was_opened_and_sets_the_sliders_from_the_store(int redNoti, bool dotShown)
    {
        using var f = new HomeFixture(g =>
        {
            g.Store.SetInt(ProfileKeys.RedNotiHero, redNoti);
            g.Store.SetFloat(ProfileKeys.ValueMusic, 0.25f);
            g.Store.SetFloat(ProfileKeys.ValueSound, 0.6f);
        });

        Assert.Equal(dotShown, f.Home.RedNotiHero.ActiveSelf);
        Assert.Equal(0.25f, f.Home.sldMusic.Value);
        Assert.Equal(0.6f, f.Home.sldSound.Value);
        // The volumes reach the audio manager as well, not only the slider handles.
        Assert.Equal(0.25f, f.Audio.Music.Volume);
        // The fixture has one source per sound value, and the single sound slider has to reach
        // them all.
        Assert.All(f.Audio.Sound, s => Assert.Equal(0.6f, s.Volume));
    }

    [Fact]
    public void A_later_start_with_no_stored_volumes_plays_at_full_volume_rather_than_silence()
    {
        // The scene value of 0.5 rules out a slider left alone, and the result of 1 rules out a
        // missing number read as 0.
        using var f = new HomeFixture(g => g.Store.SetInt(ProfileKeys.RedNotiHero, 1), sceneMusic: 0.5f, sceneSound: 0.5f);

        Assert.Equal(1f, f.Home.sldMusic.Value);
        Assert.Equal(1f, f.Home.sldSound.Value);
        Assert.Equal(1f, f.Audio.Music.Volume);
    }

    [Fact]
    public void Arriving_from_a_paused_battle_runs_game_time_again()
    {
        // The callback stops time before the screen is built, so the 1 below has to come from the
        // controller's start.
        using var f = new HomeFixture(g => g.World.Time.TimeScale = 0f);
        Assert.Equal(1f, f.World.Time.TimeScale);
    }

    [Fact]
    public void Balances_show_as_plain_numbers_on_all_three_panels_and_a_coin_refresh_leaves_gems_and_beans_alone()
    {
        using var f = new HomeFixture(g =>
        {
            g.Store.SetInt(ProfileKeys.Coin, 1250);
            g.Store.SetInt(ProfileKeys.Gem, 1234567);
            g.Store.SetInt(ProfileKeys.Bean, 0);
        });
        Assert.All(f.CoinLabels, l => Assert.Equal("1250", l.Text));
        Assert.All(f.GemLabels, l => Assert.Equal("1234567", l.Text));
        Assert.All(f.BeanLabels, l => Assert.Equal("0", l.Text));

        // Both balances change in the profile, but only coins are redrawn: coins show 1250 + 300 =
        // 1550 while gems keep their old text until UpdateGem is called, then show 1234567 + 5.
        GameManager.UpdateCoin(300);
        GameManager.UpdateGem(5);
        f.Home.UpdateCoin();

        Assert.All(f.CoinLabels, l => Assert.Equal("1550", l.Text));
        Assert.All(f.GemLabels, l => Assert.Equal("1234567", l.Text));
        f.Home.UpdateGem();
        Assert.All(f.GemLabels, l => Assert.Equal("1234572", l.Text));
    }
}

public sealed class HomeButtonTests
{
    [Fact]
    public void Hero_button_opens_the_roster_and_hides_the_red_dot_for_good_writing_the_key_once()
    {
        using var f = new HomeFixture();

        f.Home.HeroButton();
        Assert.Equal([SceneIndex.Heroes], f.Opened);
        Assert.Equal(1, GameManager.LastSceneHero);
        Assert.False(f.Home.RedNotiHero.ActiveSelf);
        Assert.Equal(1, f.Game.Store.GetInt(ProfileKeys.RedNotiHero));
        Assert.Equal(1, f.Clicks);

        // Counts writes to the whole store, so the second press may not write any key, not even
        // with the same value.
        var writes = f.Game.Store.WriteCount;
        f.Home.HeroButton();
        Assert.Equal(writes, f.Game.Store.WriteCount);

        // A new screen on the same profile shows that the dot is hidden by what was stored, not
        // just on the old object.
        f.Restart();
        Assert.False(f.Home.RedNotiHero.ActiveSelf);
    }

    [Fact]
    public void Play_button_opens_the_level_map_from_the_home_screen()
    {
        using var f = new HomeFixture();
        f.Home.PlayButton();

        Assert.Equal([SceneIndex.Map], f.Opened);
        Assert.Equal(1, GameManager.LastSceneLevel);
        Assert.Equal(1, f.Clicks);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("Heroes")]
    [InlineData("Settings")]
    [InlineData("Exit")]
    public void Each_ad_trigger_of_the_home_screen_waits_for_one_interstitial_however_often_it_is_pressed(string button)
    {
        // No ad is ready at first, so the two presses leave a request waiting and nothing may show
        // in the three frames that follow.
        using var f = new HomeFixture();
        Action press = button switch
        {
            "Play" => f.Home.PlayButton,
            "Heroes" => f.Home.HeroButton,
            "Settings" => f.Home.SettingButton,
            _ => f.Home.ExitGame,
        };
        press();
        press();
        f.Game.Step(3);
        Assert.Empty(f.Ads.Shown);

        for (var frame = 0; frame < 3; frame++)
        {
            // Set again before each of three frames, so a second waiting request would get its
            // chance to show and break the count of one.
            f.Ads.Ready = true;
            f.Game.Step();
        }
        Assert.Single(f.Ads.Shown);
    }

    [Fact]
    public void Settings_open_and_close_and_opening_them_shows_an_interstitial_once_one_is_ready()
    {
        using var f = new HomeFixture();

        f.Home.SettingButton();
        Assert.True(f.Home.Setting.ActiveSelf);
        f.Game.Step(5);
        Assert.Empty(f.Ads.Shown);
        f.Ads.Ready = true;
        f.Game.Step();
        Assert.Single(f.Ads.Shown);

        f.Home.ClsoeSetting();
        Assert.False(f.Home.Setting.ActiveSelf);
        // One click sound for opening and one for closing.
        Assert.Equal(2, f.Clicks);
    }

    [Fact]
    public void Moving_a_slider_applies_the_volume_at_once_stores_it_and_the_next_start_shows_it()
    {
        using var f = new HomeFixture();

        // Setting Value notifies the fixture's listeners, which call the controller's change
        // methods, so no separate call is needed.
        f.Home.Music.Value = 0f;
        f.Home.Sound.Value = 0.3f;

        Assert.Equal(0f, f.Audio.Music.Volume);
        Assert.All(f.Audio.Sound, s => Assert.Equal(0.3f, s.Volume));
        Assert.Equal(0f, f.Game.Store.GetFloat(ProfileKeys.ValueMusic, -1f));
        Assert.Equal(0.3f, f.Game.Store.GetFloat(ProfileKeys.ValueSound, -1f));

        // The stored 0 must survive the restart: a muted player is not a player without a stored
        // volume, who gets 1.
        f.Restart();
        Assert.Equal(0f, f.Home.sldMusic.Value);
        Assert.Equal(0.3f, f.Home.sldSound.Value);
    }
}

public sealed class HomeExitTests
{
    [Fact]
    public void Exit_dialog_opens_and_closes_without_quitting()
    {
        using var f = new HomeFixture();

        f.Home.ExitButton();
        Assert.True(f.Home.Exit.ActiveSelf);
        f.Home.CloseExit();
        Assert.False(f.Home.Exit.ActiveSelf);
        // Longer than the three-second farewell, so a countdown started by opening or closing the
        // dialog would have quit by now.
        f.Game.StepSeconds(5);

        Assert.False(f.World.QuitRequested);
        Assert.False(f.Home.ThankYou.ActiveSelf);
        Assert.Equal(2, f.Clicks);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Leaving_shows_the_farewell_and_quits_three_seconds_of_game_time_later(float arrivalTimeScale)
    {
        // With an arrival scale of 0 the countdown could not run unless the screen's start had set
        // time going again.
        using var f = new HomeFixture(g => g.World.Time.TimeScale = arrivalTimeScale);
        f.Home.ExitButton();
        f.Home.ExitGame();

        Assert.False(f.Home.Exit.ActiveSelf);
        Assert.True(f.Home.ThankYou.ActiveSelf);
        // 174 frames, then 9 more: 183 in all, just past the 180 of three seconds.
        f.Game.StepSeconds(2.9f);
        Assert.False(f.World.QuitRequested);
        f.Game.StepSeconds(0.15f);
        Assert.True(f.World.QuitRequested);
    }

    [Fact]
    public void The_farewell_wait_is_game_time()
    {
        using var f = new HomeFixture();
        f.Home.ExitGame();
        // Stopped after the countdown began: the 600 frames that follow count for nothing, so
        // nearly the whole wait is still ahead when time runs again.
        f.World.Time.TimeScale = 0f;
        f.Game.StepSeconds(10f);
        Assert.False(f.World.QuitRequested);

        f.World.Time.TimeScale = 1f;
        f.Game.StepSeconds(3.05f);
        Assert.True(f.World.QuitRequested);
    }
}
