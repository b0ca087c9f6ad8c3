/*
 * Tests a LocalAdService against a game world whose time moves only when a test steps it, with one
 * empty scene open. Timing is checked by stepping to just short of a limit, asserting, then
 * stepping just past it. Pushed ads are asked of the service directly, or through PacingOwner,
 * whose routine leaves the moment of showing to AdPacing. Reward videos start in Video(), which
 * collects the finished callbacks in a list, so a test sees how often the callback came as well as
 * what it said.
 */
using System.Numerics;
using Emberfist.Ads;
using Emberfist.Engine;
using Emberfist.Engine.Input;

namespace Emberfist.Tests.Ads;

/// <summary>The house-ad service's two kinds of ad: the ones the game pushes and the reward videos the player asks for.</summary>
public sealed class PushedAndRewardedAdTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case inherits another's
    /// elapsed time or shown ads.
    /// </summary>
    private readonly GameTestWorld _t = new();
    private readonly LocalAdService _ads;

    public PushedAndRewardedAdTests()
    {
        _ads = new LocalAdService(_t.Store);
        _ads.Attach(_t.World, ShippedContent.Value);
        _ads.Initialize();
        // AdPacing is handed a component and no service, so the service has to be reachable
        // through the world.
        _t.World.Services.Set<Emberfist.Ads.IAdService>(_ads);
        _t.World.Scenes.Register(new SceneDefinition("One", _ => { }));
        _t.World.Scenes.Open(0);
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    private PacingOwner Owner() => _t.World.CreateObject("Owner").AddComponent(new PacingOwner());

    private (List<bool> Finished, HouseAdOverlay Overlay) Video()
    {
        var finished = new List<bool>();
        Assert.True(_ads.IsRewardedVideoAvailable());
        _ads.ShowRewardedVideo(finished.Add);
        Assert.True(_ads.IsShowing);
        return (finished, _ads.Overlay!);
    }

    [Fact]
    public void The_shipped_settings_hold_the_pushed_ad_figures()
    {
        var settings = AdSettings.Load(Emberfist.Content.GameData.ShippedFolder, _t.Log);
        Assert.Equal((120f, 180f), (settings.PushedAdFirstAfterSeconds, settings.PushedAdGapSeconds));
        Assert.Empty(_t.Log.Lines);
        // The defaults in code must equal the shipped file, so a change to one has to be made in
        // the other.
        Assert.Equal(new AdSettings(), settings);
    }

    [Fact]
    public void No_pushed_ad_comes_in_the_first_two_minutes_and_then_none_sooner_than_three_minutes_after_the_last()
    {
        Assert.False(_ads.IsInterstitialAvailable());
        // The limit is 120 s: 119.5 s is still too early, and the next second brings the clock to
        // 120.5 s.
        _t.StepSeconds(119.5f);
        Assert.False(_ads.IsInterstitialAvailable());
        _t.StepSeconds(1f);
        Assert.True(_ads.IsInterstitialAvailable());

        // Taken before the ad opens, because the gap runs from the showing. Counted from the close
        // some 3.2 s later, the ad would not be back at 180.1 s, as the last check demands.
        var shown = _t.World.Time.RealTime;
        _ads.ShowInterstitial(_ => { });
        _t.StepSeconds(3.2f);
        _ads.Overlay!.CloseAd();
        _t.Step();
        while (_t.World.Time.RealTime < shown + 179.9) _t.Step();
        Assert.False(_ads.IsInterstitialAvailable());
        _t.StepSeconds(0.2f);
        Assert.True(_ads.IsInterstitialAvailable());
        Assert.Equal(1, _ads.PushedCount);
    }

    public enum Hands { Pointer, Key, Wheel, Hold, DPad, Shoulder, Stick, KeyTaps, PadTaps, Clicks }

    // Input holds a pushed ad for two seconds after it; a screen's hold only for the quiet second after it ends.
    [Theory]
    [InlineData(Hands.Pointer, 2f)]
    [InlineData(Hands.Key, 2f)]
    [InlineData(Hands.Wheel, 2f)]
    [InlineData(Hands.DPad, 2f)]
    [InlineData(Hands.Shoulder, 2f)]
    [InlineData(Hands.Stick, 2f)]
    [InlineData(Hands.KeyTaps, 2f)]
    [InlineData(Hands.PadTaps, 2f)]
    [InlineData(Hands.Clicks, 2f)]
    [InlineData(Hands.Hold, 1f)]
    public void A_waiting_routine_holds_its_ad_while_the_player_is_busy_and_shows_it_after_a_quiet_spell(Hands hands, float quiet)
    {
        // Past the 120 s start delay, so from here only the player's activity can keep the ad
        // back.
        _t.StepSeconds(125f);
        var owner = Owner();
        var holding = true;
        var input = _t.World.Input;
        switch (hands)
        {
            case Hands.Pointer: input.PointerDown(new Vector2(300, 300)); break;
            case Hands.Key: input.KeyDown(Key.Space); break;
            // The lambda reads the local variable afresh, so setting it to false further down ends
            // the hold.
            case Hands.Hold: AdPacing.HoldWhile(owner, () => holding); break;
            case Hands.DPad: input.GamepadDown(0, GamepadButton.DPadLeft); break;
            case Hands.Shoulder: input.GamepadDown(1, GamepadButton.RightShoulder); break;
            case Hands.Stick: input.SetGamepadAxis(0, GamepadAxis.LeftX, -0.8f); break;
        }
        owner.Showinterstial();
        // 600 frames at 60 a second are 10 s, five times the longest quiet spell, so an ad that
        // ignored the activity would have shown by now.
        for (var frame = 0; frame < 600; frame++)
        {
            // A wheel has no held state, so it must turn again in each frame to keep the player
            // busy.
            if (hands == Hands.Wheel) input.AddWheel(1f);
            // A tap every 0.3 s: down and up between two frames, so nothing is ever seen held.
            if (frame % 18 == 0)
            {
                if (hands == Hands.KeyTaps) input.TapKey(Key.Digit1);
                if (hands == Hands.PadTaps) input.TapGamepad(0, GamepadButton.X);
                if (hands == Hands.Clicks)
                {
                    input.PointerDown(new Vector2(900, 600));
                    input.PointerUp(new Vector2(900, 600));
                }
            }
            _t.Step();
        }
        // The service has an ad ready and none is on screen: the wait comes from the pacing, not
        // from the service.
        Assert.True(_ads.IsInterstitialAvailable());
        Assert.False(_ads.IsShowing);

        // Releases cover all the held inputs, whichever case runs. For the tap cases the last tap
        // falls in frame 594, five frames before the loop ends, so 1.9 s more still leaves the
        // spell just short of 2 s.
        input.PointerUp(new Vector2(300, 300));
        input.KeyUp(Key.Space);
        input.GamepadUp(0, GamepadButton.DPadLeft);
        input.GamepadUp(1, GamepadButton.RightShoulder);
        input.SetGamepadAxis(0, GamepadAxis.LeftX, 0f);
        holding = false;
        // Brackets the end of the spell: for 2 s, nothing at 1.9 s and the ad at 2.1 s.
        _t.StepSeconds(quiet - 0.1f);
        Assert.False(_ads.IsShowing);
        _t.StepSeconds(0.2f);
        Assert.True(_ads.IsShowing);
    }

    [Fact]
    public void A_reward_video_is_there_at_once_from_the_start_right_after_a_pushed_ad_and_with_pushed_ads_switched_off()
    {
        _t.Store.SetInt(LocalAdService.AdsOffKey, 1);
        // The pointer stays down through the video, showing that a busy player does not hold back
        // an ad he asked for.
        _t.World.Input.PointerDown(new Vector2(10, 10));
        var (finished, overlay) = Video();
        // A second video is not on offer while one is on screen.
        Assert.False(_ads.IsRewardedVideoAvailable());
        _t.StepSeconds(6.1f);
        overlay.CloseAd();
        _t.Step();
        Assert.Equal([true], finished);

        _t.Store.SetInt(LocalAdService.AdsOffKey, 0);
        // Reaches past 120 s, so the pushed ad below is due and starts its own gap, which must not
        // touch the reward videos.
        _t.StepSeconds(125f);
        _ads.ShowInterstitial(_ => { });
        _t.StepSeconds(3.2f);
        _ads.Overlay!.CloseAd();
        _t.Step();
        Assert.False(_ads.IsInterstitialAvailable());
        Assert.True(_ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void The_video_counts_down_in_real_time_on_a_frozen_game_and_pays_only_when_closed_after_its_end()
    {
        _t.World.Time.TimeScale = 0f;
        var (finished, overlay) = Video();
        Assert.True(overlay.VideoPanel.ActiveSelf);
        Assert.False(overlay.Panel.ActiveSelf);
        Assert.Equal("Reward in 6 s", overlay.VideoCountdown.Text);
        Assert.Equal(HouseAdOverlay.SkipHint, overlay.VideoCloseHint.Text);

        // 3.5 s of 6 remain and the text rounds up to 4. The bar fills with the time watched: 2.5
        // / 6 is about 0.42.
        _t.StepSeconds(2.5f);
        Assert.Equal("Reward in 4 s", overlay.VideoCountdown.Text);
        Assert.InRange(overlay.VideoBar.FillAmount, 0.38f, 0.46f);
        _t.StepSeconds(3.6f);
        Assert.Equal(HouseAdOverlay.RewardEarned, overlay.VideoCountdown.Text);
        Assert.True(overlay.VideoWatched);
        // Reaching the end earns the reward, but the callback waits for the close.
        Assert.Empty(finished);

        _t.World.Input.TapKey(Key.Escape);
        _t.Step(2);
        Assert.Equal([true], finished);
        Assert.False(_ads.IsShowing);
        Assert.Equal(1, _ads.WatchedToday);
    }

    [Fact]
    public void A_video_closed_early_pays_nothing_and_counts_nothing()
    {
        var (finished, overlay) = Video();
        _t.StepSeconds(5.5f);
        overlay.CloseAd();
        // Runs on to 6.5 s after the start, past the video's length, so a countdown still alive
        // after the close would show up as a second callback.
        _t.StepSeconds(1f);
        Assert.Equal([false], finished);
        Assert.Equal(0, _ads.WatchedToday);
        Assert.True(_ads.IsRewardedVideoAvailable());
    }

    [Fact]
    public void The_daily_allowance_runs_out_and_comes_back_on_the_next_local_day()
    {
        for (var n = 0; n < _ads.Settings.RewardedVideosPerDay; n++)
        {
            var (finished, overlay) = Video();
            _t.StepSeconds(6.1f);
            overlay.CloseAd();
            _t.Step();
            Assert.Equal([true], finished);
        }
        Assert.False(_ads.IsRewardedVideoAvailable());
        // The callback must not run at all here, not even with false.
        _ads.ShowRewardedVideo(_ => Assert.Fail("shown past the allowance"));
        Assert.False(_ads.IsShowing);

        // A second service on the same store stands for a restart: the count has to come from the
        // store, not from memory.
        var next = new LocalAdService(_t.Store);
        next.Attach(_t.World, ShippedContent.Value);
        next.Initialize();
        Assert.False(next.IsRewardedVideoAvailable());

        // Has to carry the test clock over local midnight. The running service then reads a fresh
        // count without being initialized again.
        _t.Clock.Advance(TimeSpan.FromHours(14));
        Assert.True(_ads.IsRewardedVideoAvailable());
        Assert.Equal(0, _ads.WatchedToday);
    }

    [Fact]
    public void The_video_animates_the_promoted_feature()
    {
        var (_, overlay) = Video();
        var picture = overlay.VideoPicture;
        Assert.NotNull(picture.Sprite);
        var frames = new List<(float Scale, float Rays, Vector3 At)>();
        for (var i = 0; i < 6; i++)
        {
            _t.StepSeconds(0.25f);
            frames.Add((picture.Transform.LocalScale.X, overlay.VideoRays.Transform.LocalRotation, picture.Transform.LocalPosition));
        }
        // Each quarter-second sample must differ from all the others in scale, ray rotation or
        // position; a still picture would give one distinct value instead of six.
        Assert.Equal(frames.Count, frames.Distinct().Count());
        Assert.NotEqual("", overlay.VideoHeadline.Text);
    }

    /// <summary>
    /// The smallest owner a waiting routine needs: a component in the world that starts the routine
    /// and takes the closed callback.
    /// </summary>
    private sealed class PacingOwner : Component
    {
        public void Showinterstial() => StartRoutine(WaitForAd());

        public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

        public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);
    }
}
