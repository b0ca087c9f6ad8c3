/*
 * Tests the prompt that offers coins for watching a video, and the notice it shows when no video
 * is ready. A stub ad service stores the callback of a requested video instead of playing it, so a
 * test decides when the video ends and whether it was watched through. The notice is timed by
 * stepping the game world, never by waiting in real time. The profile's coin balance is compared
 * before and after, as the absolute amount does not matter here.
 */
using Emberfist.Ads;
using Emberfist.Engine;
using Emberfist.Rewards.Video;

namespace Emberfist.Tests.Rewards.Daily;

public sealed class ControlRewardVideoTests : IDisposable
{
    private readonly RewardedAds _service = new();
    private readonly GameTestWorld _game = new();
    private readonly ControlRewardVideo _prompt;

    public ControlRewardVideoTests()
    {
        // Registered before the prompt is created, so that the prompt finds this stub and no other
        // ad service.
        _game.World.Services.Set<IAdService>(_service);
        var go = _game.World.CreateObject("ControlRewardVideo");
        var panel = _game.World.CreateObject("Notice", go.Transform);
        panel.SetActive(false);
        _prompt = go.AddComponent(new ControlRewardVideo
        {
            Notification = panel,
            NotificationText = _game.World.CreateObject("Text", go.Transform).AddComponent(new Label()),
        });
        // Runs the component's start, which sets OnRewarded; without this step the hook would
        // still be empty.
        _game.Step();
    }

    private bool Shown => _prompt.Notification.ActiveSelf;

    [Fact]
    public void With_no_video_the_notice_shows_for_three_seconds_of_game_time()
    {
        _prompt.ShowQuestion();
        Assert.True(Shown);
        Assert.True(_prompt.checkNotification);
        Assert.Equal("YOU NEED CHECK INTERNET CONNECTION", _prompt.NotificationText.Text);

        _game.StepSeconds(2.9f);
        Assert.True(Shown);
        // 2.9 + 0.15 = 3.05 s, just past the limit; the margins on both sides keep rounding of
        // frame times out of the result.
        _game.StepSeconds(0.15f);
        Assert.False(Shown);
        Assert.False(_prompt.checkNotification);
    }

    [Fact]
    public void A_second_press_keeps_the_notice_up_without_a_gap_and_restarts_its_three_seconds()
    {
        _prompt.ShowQuestion();
        _game.StepSeconds(2f);
        _prompt.ShowQuestion();
        // At 60 steps a second, 174 steps are 2.9 s. A timer left over from the first press would
        // run out about one second into this loop, so checking after each step catches it.
        for (var frame = 0; frame < 174; frame++)
        {
            _game.Step();
            Assert.True(Shown, $"hidden {frame} frames after the second press");
        }
        _game.StepSeconds(0.15f);
        Assert.False(Shown);
    }

    [Theory]
    [InlineData(true, 100, "Congretulation")]
    [InlineData(false, 0, "before")]
    public void With_a_video_ready_the_question_plays_it_and_only_a_video_watched_to_the_end_pays(bool watched, int paid, string notice)
    {
        _service.Rewarded = true;
        _prompt.NotificationText.Text = "before";
        var coins = Emberfist.Profile.GameManager.Coin;
        _prompt.ShowQuestion();
        _game.Step();
        Assert.False(Shown);
        var finished = Assert.Single(_service.Videos);

        // Ends the video by hand. With true, 100 coins are paid and the notice appears; with
        // false, neither the balance nor the text changes.
        finished(watched);
        Assert.Equal(coins + paid, Emberfist.Profile.GameManager.Coin);
        Assert.Equal(notice, _prompt.NotificationText.Text);
        Assert.Equal(watched, Shown);
    }

    [Fact]
    public void The_notice_stays_up_while_time_stands_still()
    {
        _prompt.ShowQuestion();
        _game.StepSeconds(1f);
        _game.World.Time.TimeScale = 0f;
        // With a time scale of 0 these 20 s add nothing to the notice's age: it has used 1 s
        // before them, and 1 + 1.9 + 0.15 = 3.05 s ends it afterwards.
        _game.StepSeconds(20f);
        Assert.True(Shown);

        _game.World.Time.TimeScale = 1f;
        _game.StepSeconds(1.9f);
        Assert.True(Shown);
        _game.StepSeconds(0.15f);
        Assert.False(Shown);
    }

    [Fact]
    public void The_rewarded_hook_is_set_at_start_and_shows_the_congratulation()
    {
        Assert.Equal(100, _prompt.coinReceive);
        var coins = Emberfist.Profile.GameManager.Coin;
        _prompt.ShowQuestion();
        // Calling the hook directly pays without any video having been requested.
        _prompt.OnRewarded!.Invoke(null);

        Assert.Equal("Congretulation", _prompt.NotificationText.Text);
        Assert.True(Shown);
        Assert.Equal(coins + 100, Emberfist.Profile.GameManager.Coin);
    }

    public void Dispose()
    {
        _game.Dispose();
    }

    private sealed class RewardedAds : IAdService
    {
        public bool Rewarded { get; set; }
        public int RewardedChecks { get; private set; }
        public void Initialize() { }
        public bool ConsentWasSet() => true;
        public void SetConsent(bool personalized) { }
        public bool IsInterstitialAvailable() => false;
        public void ShowInterstitial(Action<string> closed) { }

        public List<Action<bool>> Videos { get; } = new();

        public bool IsRewardedVideoAvailable()
        {
            RewardedChecks++;
            return Rewarded;
        }

        /// <summary>
        /// Only keeps the callback; nothing is paid until a test invokes it with true or false.
        /// </summary>
        public void ShowRewardedVideo(Action<bool> finished) => Videos.Add(finished);
    }
}
