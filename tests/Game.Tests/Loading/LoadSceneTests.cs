using System.Numerics;
using Emberfist.Battle.Hud;
using Emberfist.Engine;
using Emberfist.Loading;
using Emberfist.Profile;
using Emberfist.Tests.Ads;

namespace Emberfist.Tests.Loading;

public sealed class LoadSceneTests
{
    private readonly FakeAdService _fake = new();

    [Fact]
    public void The_overlay_starts_hidden_with_an_empty_bar_above_the_screens_and_holds_its_pictures_and_tips()
    {
        using var w = new OverlayWorld(ads: _fake);
        var o = w.Overlay;

        Assert.Same(o, LoadScene.instance);
        Assert.False(o.Load.ActiveSelf);
        Assert.Equal(0f, o.Content.FillAmount);
        Assert.Equal(LoadingOverlay.SortOrder, o.GetComponent<Canvas>()!.SortOrder);
        Assert.True(o.tip.Length >= 12);
        Assert.Equal(ShippedContent.Value.Data.Heroes.Hero.Length, o.Figure.Length);
        Assert.Equal(ShippedContent.Value.Data.Bosses.Boss.Length, o.Enemy.Length);
        Assert.Equal([0.5f, 1.0f, 1.5f, 2.0f], o.time);
    }

    [Fact]
    public void A_shown_overlay_takes_every_touch_and_key_meant_for_the_screen_below()
    {
        using var w = new OverlayWorld(ads: _fake);
        var center = new Vector2(640, 360);
        w.Tap(center);
        Assert.Equal(1, w.Below.ClickCount);

        w.Overlay.LoadingSceneAsync(3);
        w.Tap(center);
        w.World.Input.TapKey(Engine.Input.Key.Enter);
        w.Game.Step();

        Assert.True(w.Overlay.Load.ActiveSelf);
        Assert.Equal(1, w.Below.ClickCount);
    }

    [Fact]
    public void Opening_shows_one_tip_and_one_picture_of_each_side_from_the_lists()
    {
        using var w = new OverlayWorld(seed: 7, ads: _fake);
        var o = w.Overlay;

        o.LoadingSceneIsDone(4);

        Assert.True(o.Load.ActiveSelf);
        Assert.Contains(o.Tips.Text, o.tip);
        Assert.Contains(o.FigureImage.Sprite!, o.Figure);
        Assert.Contains(o.EnemyImage.Sprite!, o.Enemy);
    }

    [Fact]
    public void The_fixed_bar_runs_100_steps_to_99_percent_then_opens_the_scene()
    {
        using var w = new OverlayWorld(ads: _fake);
        var o = w.Overlay;

        o.LoadingSceneIsDone(4);
        Assert.Equal("1%", o.Percent.Text);

        w.Game.Step(29);
        // Thirty single-precision steps make 0.29999998: the label lags one behind.
        Assert.Equal("29%", o.Percent.Text);

        w.Game.Step(70);
        Assert.Equal("99%", o.Percent.Text);
        Assert.InRange(o.Content.FillAmount, 0.999f, 0.99999994f);
        Assert.Equal("Start", w.World.Scenes.ActiveName);

        w.Game.Step();
        Assert.Equal("Map", w.World.Scenes.ActiveName);
    }

    [Fact]
    public void The_fixed_bar_waits_5_ms_of_real_time_per_step_also_on_a_frozen_game()
    {
        using var w = new OverlayWorld(ads: _fake);
        w.World.Time.TimeScale = 0f;
        var o = w.Overlay;

        o.LoadingSceneIsDone(3);
        w.StepMilliseconds(1, 4);
        Assert.Equal("1%", o.Percent.Text);
        w.StepMilliseconds(1);
        Assert.Equal("2%", o.Percent.Text);

        w.StepMilliseconds(1, 99 * 5 - 5);
        Assert.Equal("Start", w.World.Scenes.ActiveName);
        w.StepMilliseconds(1, 5);
        Assert.Equal("Heroes", w.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(0.5f, 5)]
    [InlineData(1.0f, 10)]
    [InlineData(2.0f, 20)]
    public void The_timed_bar_runs_101_steps_of_t_over_100_real_seconds_to_exactly_full_on_a_frozen_game(float t, int msPerStep)
    {
        using var w = new OverlayWorld(ads: _fake);
        w.World.Time.TimeScale = 0f;
        var o = w.Overlay;
        o.time = [t, t, t, t];

        o.LoadingSceneAsync(5);
        w.StepMilliseconds(1, msPerStep - 1);
        Assert.Equal("1%", o.Percent.Text);
        w.StepMilliseconds(1);
        Assert.Equal("2%", o.Percent.Text);

        // Step 100 leaves the bar just under full; step 101 fills it.
        w.StepMilliseconds(1, 98 * msPerStep);
        Assert.Equal("99%", o.Percent.Text);
        Assert.True(o.Content.FillAmount < 1f);
        w.StepMilliseconds(1, msPerStep);
        Assert.Equal("100%", o.Percent.Text);
        Assert.Equal(1f, o.Content.FillAmount);

        // At least 101 × t / 100 seconds in all.
        w.StepMilliseconds(1, msPerStep - 1);
        Assert.Equal("Start", w.World.Scenes.ActiveName);
        w.StepMilliseconds(1);
        Assert.Equal("Battle", w.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void The_timed_bar_draws_its_pace_from_the_four_durations(int seed)
    {
        using var w = new OverlayWorld(seed, _fake);
        w.Overlay.LoadingSceneAsync(2);

        var frames = 0;
        while (w.World.Scenes.ActiveName != "Home" && frames < 5000)
        {
            w.StepMilliseconds(1);
            frames++;
        }

        Assert.Contains(frames, new[] { 505, 1010, 1515, 2020 });
    }

    [Fact]
    public void Only_the_fixed_bar_starts_the_interstitial_routine_and_it_ends_with_the_scene()
    {
        using var w = new OverlayWorld(ads: _fake);
        w.Overlay.LoadingSceneAsync(2);
        Assert.Equal(0, _fake.AvailabilityChecks);
        w.Game.Step(250);
        Assert.Equal("Home", w.World.Scenes.ActiveName);
        Assert.Equal(0, _fake.AvailabilityChecks);

        using var v = new OverlayWorld(ads: _fake);
        v.Overlay.LoadingSceneIsDone(4);
        Assert.Equal(1, _fake.AvailabilityChecks);
        v.Game.Step(100);
        Assert.Equal("Map", v.World.Scenes.ActiveName);
        var checks = _fake.AvailabilityChecks;
        Assert.Equal(0, v.World.Routines.RunningCount);

        _fake.Ready = true;
        v.Game.Step(5);
        Assert.Equal(checks, _fake.AvailabilityChecks);
        Assert.Empty(_fake.Shown);
    }

    [Fact]
    public void The_fixed_bar_shows_an_interstitial_that_becomes_ready_while_it_runs()
    {
        using var w = new OverlayWorld(ads: _fake);
        w.Overlay.LoadingSceneIsDone(3);
        w.Game.Step(50);
        _fake.Ready = true;
        w.Game.Step();

        var closed = Assert.Single(_fake.Shown);
        closed("House");
        Assert.Equal(["Interstitial closed from: House -> Resume Game "], w.Game.Log.Lines);
    }

    [Fact]
    public void The_profile_opens_the_roster_and_the_map_through_the_fixed_bar_of_the_live_overlay()
    {
        using var w = new OverlayWorld(ads: _fake);

        GameManager.OpenLevel(1);

        Assert.True(w.Overlay.Load.ActiveSelf);
        Assert.Equal(1, GameManager.LastSceneLevel);
        Assert.Equal(1, _fake.AvailabilityChecks);
        w.Game.Step(99);
        Assert.Equal("Start", w.World.Scenes.ActiveName);
        w.Game.Step();
        Assert.Equal("Map", w.World.Scenes.ActiveName);

        // The map scene holds no overlay: the next change is a direct one, a frame later.
        GameManager.OpenHero(4);
        w.Game.Step();
        Assert.Equal("Heroes", w.World.Scenes.ActiveName);
    }

    [Fact]
    public void The_battle_result_panels_change_scene_through_the_timed_bar_even_on_a_frozen_battle()
    {
        using var w = new OverlayWorld(ads: _fake);
        w.World.Time.TimeScale = 0f;
        w.Overlay.time = [0.5f, 0.5f, 0.5f, 0.5f];

        GameUI.SceneLoader(5);

        Assert.True(w.Overlay.Load.ActiveSelf);
        Assert.Equal(0, _fake.AvailabilityChecks);
        w.StepMilliseconds(5, 101);
        Assert.Equal("Battle", w.World.Scenes.ActiveName);
    }

    [Fact]
    public void Every_scene_change_says_in_the_log_the_moment_it_starts_through_either_bar_or_none()
    {
        using var w = new OverlayWorld(ads: _fake);
        GameManager.OpenLevel(1);
        Assert.Equal(["loading scene 4"], w.Game.Log.Lines);
        w.Game.Step(100);
        Assert.Equal("Map", w.World.Scenes.ActiveName);

        // No overlay on the map: the line still comes, before the change.
        GameManager.OpenHero(4);
        Assert.Equal(["loading scene 4", "loading scene 3"], w.Game.Log.Lines);

        using var v = new OverlayWorld(ads: _fake);
        GameUI.SceneLoader(5);
        Assert.Equal(["loading scene 5"], v.Game.Log.Lines);
    }

    [Fact]
    public void A_second_overlay_in_the_same_scene_removes_itself()
    {
        using var w = new OverlayWorld(ads: _fake);
        var second = LoadingOverlay.Build(w.World, ShippedContent.Value);
        w.Game.Step();

        Assert.Same(w.Overlay, LoadScene.instance);
        Assert.True(second.GameObject.IsDestroyed);
    }
}
