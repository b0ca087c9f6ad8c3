/*
 * Plays the reward flows on the registered Home and Battle scenes, mostly through key presses and
 * clicks, and checks coins, gems, spins and panels afterwards. OpenHome or OpenBattle brings up a
 * scene, a press asks for the video, and Watch sits through it or closes it early before the test
 * compares the results. Later tests cover how pushed ads behave around these flows: repeated
 * refused presses, the settings switch, and the result panels, where an ad that is due goes
 * between the press and the next screen.
 */
using Emberfist.Ads;
using Emberfist.Battle.Hud;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Home;
using Emberfist.Kit;
using Emberfist.Profile;
using Emberfist.Rewards.Free;
using Emberfist.Rewards.Spin;

namespace Emberfist.Tests.Ads;

/// <summary>
/// The rewards the player asks for, pressed as a player presses them, on the real scenes with the real house-ad
/// service: each pays once for a video watched to the end and nothing for one closed early.
/// </summary>
public sealed class RewardedFlowTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly LocalAdService _ads;

    public RewardedFlowTests()
    {
        _ads = new LocalAdService(_t.Store);
        _ads.Attach(_t.World, ShippedContent.Value);
        _ads.Initialize();
        _t.World.Services.Set<Emberfist.Ads.IAdService>(_ads);
        // Must come before OpenHome or OpenBattle, which open these scenes by index.
        GameScenes.Register(_t.World, ShippedContent.Value);
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    private void Tap(Key key)
    {
        // The tap is only queued input until a frame runs, hence the step.
        _t.World.Input.TapKey(key);
        _t.Step();
    }

    private void Click(string name)
    {
        // Aims at the image's centre, so the click goes through the ordinary pointer path. A
        // missing object or image fails here rather than in a later assertion.
        var at = _t.World.Find(name)!.GetComponent<Image>()!.Center;
        _t.World.Input.PointerDown(at);
        _t.Step();
        // Down and up fall in separate frames, so the button sees a press and then a release.
        _t.World.Input.PointerUp(at);
        _t.Step();
    }

    private void OpenHome(Action? before = null)
    {
        // Runs before the scene opens, so stored values are in place when its managers read them.
        before?.Invoke();
        _t.World.Scenes.Open(SceneIndex.Home);
        _t.Step();
        // The first start offers the day's reward: claim it, close the calendar.
        Tap(Key.Enter);
        Tap(Key.Escape);
    }

    private void OpenBattle()
    {
        _t.World.Scenes.Open(SceneIndex.Battle);
        _t.Step(3);
    }

    /// <summary>Watches the video on screen to its end, or closes it a second before, and closes it by its key.</summary>
    private void Watch(bool toTheEnd)
    {
        Assert.True(_ads.Overlay is { IsVideo: true }, "no reward video on screen");
        // For a 6 s video this is 6.1 s, just past the end, or 5 s, too early to earn anything.
        _t.StepSeconds(toTheEnd ? _ads.Settings.RewardedVideoSeconds + 0.1f : _ads.Settings.RewardedVideoSeconds - 1f);
        Tap(Key.Escape);
        // One more frame after the closing key, so the flow's answer to the closed video is in
        // place when the caller asserts.
        _t.Step();
        Assert.False(_ads.IsShowing);
    }

    public enum Flow { FreeSlot, SpinVideo, FreeCoinsVideo, Revive, DoubleReward }

    [Theory]
    [InlineData(Flow.FreeSlot, true)]
    [InlineData(Flow.FreeSlot, false)]
    [InlineData(Flow.SpinVideo, true)]
    [InlineData(Flow.SpinVideo, false)]
    [InlineData(Flow.FreeCoinsVideo, true)]
    [InlineData(Flow.FreeCoinsVideo, false)]
    [InlineData(Flow.Revive, true)]
    [InlineData(Flow.Revive, false)]
    [InlineData(Flow.DoubleReward, true)]
    [InlineData(Flow.DoubleReward, false)]
    public void A_reward_the_player_asks_for_shows_its_video_at_once_and_pays_once_only_when_it_was_watched(Flow flow, bool toTheEnd)
    {
        switch (flow)
        {
            case Flow.FreeSlot:
                {
                    OpenHome();
                    // Read after OpenHome, which claims the day's reward, so the difference below
                    // is the video's alone.
                    var coins = GameManager.Coin;
                    Tap(Key.F);
                    Tap(Key.Digit1);
                    Watch(toTheEnd);
                    var free = FreeManager.instance!;
                    Assert.Equal(toTheEnd, free.Reward.ActiveSelf);
                    Assert.Equal(toTheEnd, free.status[0]);
                    // Two presses on purpose: the total may rise by 300 once, however often Enter
                    // is hit. After an early close there is no popup and neither press pays.
                    Tap(Key.Enter);
                    Tap(Key.Enter);
                    Assert.Equal(coins + (toTheEnd ? 300 : 0), GameManager.Coin);
                    break;
                }
            case Flow.SpinVideo:
                {
                    // Puts the spin screen in the state where a spin costs a video: status 1 and
                    // no spins left.
                    OpenHome(() =>
                    {
                        _t.Store.SetInt(ProfileKeys.StatusSpin, 1);
                        _t.Store.SetInt(ProfileKeys.NumberSpin, 0);
                        _t.Store.SetInt(ProfileKeys.NumberVideo, 0);
                        _t.Store.SetInt(ProfileKeys.DayGotSpinLast, _t.Clock.GetLocalNow().Day);
                    });
                    Tap(Key.L);
                    var spin = SpinManager.instance!;
                    Assert.Equal(1, spin.status);
                    // The press lasts ten frames, and the video is looked for after the release.
                    _t.World.Input.KeyDown(Key.Space);
                    _t.Step(10);
                    _t.World.Input.KeyUp(Key.Space);
                    _t.Step();
                    Watch(toTheEnd);
                    // Watching turns status 1 with 0 spins into status 0 with 1 spin; closing
                    // early leaves both as they were.
                    Assert.Equal(toTheEnd ? (0, 1) : (1, 0), (spin.status, spin.numberSpin));
                    break;
                }
            case Flow.FreeCoinsVideo:
                {
                    OpenHome();
                    var coins = GameManager.Coin;
                    Tap(Key.D);
                    Tap(Key.V);
                    Watch(toTheEnd);
                    Assert.Equal(coins + (toTheEnd ? 100 : 0), GameManager.Coin);
                    Assert.Equal(toTheEnd, _t.World.Find("VideoNotice")!.ActiveSelf);
                    // The label must follow the balance in both cases, paid or not.
                    Assert.Equal(GameManager.Coin.ToString(), HomeUI.instance!.CoinFreeText.Text);
                    break;
                }
            case Flow.Revive:
                {
                    OpenBattle();
                    // With no gems the video is the one way to pay for the revive, and the last
                    // check shows the balance never moved.
                    GameManager.Gem = 0;
                    _t.World.Time.TimeScale = 0f;
                    GameUI.instance!.GameOver();
                    Click("Video");
                    Watch(toTheEnd);
                    _t.Step(2);
                    Assert.Equal(!toTheEnd, GameUI.instance!.Lose.ActiveSelf);
                    // A revive closes the panel and sets the game running again; an early close
                    // leaves it frozen behind the panel.
                    Assert.Equal(toTheEnd ? 1f : 0f, _t.World.Time.TimeScale);
                    Assert.Equal(0, GameManager.Gem);
                    break;
                }
            case Flow.DoubleReward:
                {
                    OpenBattle();
                    _t.World.Time.TimeScale = 0f;
                    GameUI.instance!.Victoria();
                    // Read after Victoria, so whatever the victory itself pays stays out of the
                    // difference.
                    var coins = GameManager.Coin;
                    var level = GameManager.LevelSelect;
                    Click("RewardX2");
                    Watch(toTheEnd);
                    var ui = GameUI.instance!;
                    Assert.Equal(toTheEnd, ui.Reward.ActiveSelf);
                    Tap(Key.Enter);
                    // Closed early, the Enter key is the victory panel's next button: on to the next level, unpaid.
                    Assert.Equal(coins + (toTheEnd ? 600 : 0), GameManager.Coin);
                    // The level advances either way; only the 600 coins depend on the video.
                    Assert.Equal(level + 1, GameManager.LevelSelect);
                    break;
                }
        }
        // One watched video counts once, and reward videos never count as pushed ads.
        Assert.Equal(toTheEnd ? 1 : 0, _ads.WatchedToday);
        Assert.Equal(0, _ads.PushedCount);
    }

    [Fact]
    public void The_first_press_on_a_free_slot_plays_its_video_at_once_on_a_fresh_start()
    {
        OpenHome();
        // Far inside the 120 s during which no pushed ad may come, so the video evidently does not
        // share that delay.
        Assert.True(_t.World.Time.RealTime < 5);
        Tap(Key.F);
        Tap(Key.Digit2);
        Assert.True(_ads.Overlay is { IsVideo: true });
    }

    [Fact]
    public void Pressing_a_free_slot_every_5_seconds_for_5_minutes_pays_once_and_leaves_at_most_one_ad_waiting()
    {
        OpenHome();
        var coins = GameManager.Coin;
        Tap(Key.F);
        var popups = 0;
        var toasts = 0;
        var free = FreeManager.instance!;
        // Sixty presses, 5 s apart. The first plays the video and the others are refused.
        for (var second = 0; second < 300; second += 5)
        {
            Tap(Key.Digit1);
            // A press leads either to the video or to a refusal notice, and the two are counted
            // apart.
            if (_ads.Overlay is { IsVideo: true }) Watch(toTheEnd: true);
            else if (Notification.instance!.NotificationBelow.ActiveSelf) toasts++;
            if (free.Reward.ActiveSelf)
            {
                popups++;
                Tap(Key.Enter);
            }
            // 300 frames make up the 5 s between presses.
            for (var f = 0; f < 5 * 60; f++)
            {
                _t.Step();
                // A pushed ad is closed as soon as its close button wakes.
                if (_ads.Overlay is { IsShowing: true, IsVideo: false, CloseButton.Interactable: true }) Tap(Key.Escape);
            }
        }

        Assert.Equal(1, popups);
        Assert.Equal(coins + 300, GameManager.Coin);
        // Of 59 refusals at least 50 must be told, which leaves room for presses that land while
        // an ad or popup is in the way.
        Assert.True(toasts >= 50, $"{toasts} refused presses told");
        Assert.Equal(1, _ads.WatchedToday);
        // The refused presses share one waiting routine: at most one pushed ad in the five minutes, and at most one more after.
        var pushed = _ads.PushedCount;
        Assert.InRange(pushed, 0, 1);
        // 72,000 frames are 20 minutes. At one ad per 180 s there is room for six, so a separate
        // routine left by each refused press would show up as more than one.
        for (var f = 0; f < 20 * 60 * 60; f++)
        {
            _t.Step();
            if (_ads.Overlay is { IsShowing: true, IsVideo: false, CloseButton.Interactable: true }) Tap(Key.Escape);
        }
        Assert.InRange(_ads.PushedCount - pushed, 0, 1);
    }

    [Fact]
    public void The_settings_house_ads_switch_is_the_services_off_switch_and_leaves_reward_videos_alone()
    {
        OpenHome();
        Tap(Key.S);
        // The same component is read again after the settings are closed and reopened below.
        var toggle = _t.World.FindComponent<HouseAdsSwitch>()!;
        Assert.Equal("On", toggle.State.Text);
        Tap(Key.A);
        Assert.Equal("Off", toggle.State.Text);
        Assert.True(_ads.AdsOff);
        Tap(Key.Escape);

        // Longer than the 120 s start delay, so the off switch is what keeps the ad away.
        _t.StepSeconds(200f);
        Assert.False(_ads.IsInterstitialAvailable());
        Assert.True(_ads.IsRewardedVideoAvailable());

        Tap(Key.S);
        Tap(Key.A);
        Assert.Equal("On", toggle.State.Text);
        Assert.False(_ads.AdsOff);
    }

    public enum Leaving { Next, Home, Revive }

    [Theory]
    [InlineData(Leaving.Next)]
    [InlineData(Leaving.Home)]
    [InlineData(Leaving.Revive)]
    public void A_pushed_ad_due_under_a_result_panel_waits_for_the_press_that_leaves_it_and_shows_before_the_next_screen(Leaving leaving)
    {
        OpenBattle();
        // Asked for long ago, so one is ready the moment the battle ends.
        Assert.False(_ads.IsInterstitialAvailable());
        // Ads have been possible since 120 s, so from here the result panel is the thing that
        // holds one back.
        _t.StepSeconds(200f);
        Assert.True(_ads.IsInterstitialAvailable());

        var ui = GameUI.instance!;
        _t.World.Time.TimeScale = 0f;
        if (leaving == Leaving.Revive)
        {
            // Five gems before and four after show that the revive was charged once, though an ad
            // came between press and result.
            GameManager.Gem = 5;
            ui.GameOver();
        }
        else ui.Victoria();
        // Starts the waiting routine while the panel is up; without it no ad would be due at the
        // press.
        ui.Showinterstial();
        var loaded = new List<int>();
        // Replaces the loader with a recorder before any press, so the scene stays and the panel
        // can still be inspected.
        _t.World.Services.Set(new ResultSceneLoader(loaded.Add));
        // Far longer than the 2 s quiet spell that would normally release the ad, so the panel
        // itself must be holding it.
        _t.StepSeconds(30f);
        Assert.False(_ads.IsShowing);
        Assert.True(AdPacing.IsDue(_t.World));

        switch (leaving)
        {
            case Leaving.Next: ui.NextButton(); break;
            case Leaving.Home: ui.HomeButton(); break;
            case Leaving.Revive: ui.UseGemButton(); break;
        }
        _t.Step();
        Assert.True(_ads.IsShowing);
        // The next screen waits behind the ad: the panel is still there and nothing is loading.
        Assert.Empty(loaded);
        Assert.True(ui.Win.ActiveSelf || ui.Lose.ActiveSelf);

        // The close button sleeps for CloseDelay, so the wait goes just beyond it before closing.
        _t.StepSeconds(_ads.Overlay!.CloseDelay + 0.2f);
        _ads.Overlay.CloseAd();
        _t.StepSeconds(3f);
        Assert.False(_ads.IsShowing);
        Assert.Equal(1, _ads.PushedCount);
        if (leaving == Leaving.Revive)
        {
            Assert.False(ui.Lose.ActiveSelf);
            Assert.Equal(4, GameManager.Gem);
        }
        else Assert.Equal([leaving == Leaving.Next ? SceneIndex.Battle : SceneIndex.Home], loaded);
    }

    [Fact]
    public void Leaving_a_result_panel_with_no_ad_due_goes_on_at_once()
    {
        OpenBattle();
        var ui = GameUI.instance!;
        _t.World.Time.TimeScale = 0f;
        ui.Victoria();
        // Too early for any ad, and no routine was started, so nothing can be due.
        _t.StepSeconds(5f);
        Assert.False(AdPacing.IsDue(_t.World));
        var loads = 0;
        _t.World.Services.Set(new ResultSceneLoader(_ => loads++));

        ui.NextButton();
        // No frame is stepped between the press and this check: without an ad the load happens
        // inside the call itself.
        Assert.Equal(1, loads);
        Assert.False(_ads.IsShowing);
    }
}
