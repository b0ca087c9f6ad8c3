/*
 * Runs LocalAdService and its HouseAdOverlay on a test world, covering the pacing of
 * interstitials, the stored off switch, closing, the order of promotions and the layout of the
 * reward video. The constructor attaches, initialises and registers the service, opens a scene
 * with one big button that catches any input the ad lets through, and steps past the quiet start.
 * IsInterstitialAvailable is more than a query: the first request starts the wait, so tests ask,
 * step and ask again. These waits follow real time, read through Now, and go on while the game is
 * frozen.
 */
using System.Numerics;
using Emberfist.Ads;
using Emberfist.Engine;
using Emberfist.Engine.Input;

namespace Emberfist.Tests.Ads;

public sealed class HouseAdTests : IDisposable
{
    private readonly GameTestWorld _t = new();
    private readonly LocalAdService _ads;
    /// <summary>
    /// Points at the button of the scene built last; BuildScreen replaces it on each load, and the
    /// new button starts with a ClickCount of 0.
    /// </summary>
    private Button _below = null!;

    public HouseAdTests()
    {
        _ads = new LocalAdService(_t.Store);
        _ads.Attach(_t.World, ShippedContent.Value);
        _ads.Initialize();
        _t.World.Services.Set<IAdService>(_ads);
        _t.World.Scenes.Register(new SceneDefinition("One", BuildScreen), new SceneDefinition("Two", BuildScreen));
        _t.World.Scenes.Open(0);
        // Past the quiet first minutes of a run.
        _t.StepSeconds(121f);
    }

    public void Dispose()
    {
        _t.Dispose();
    }

    // A screen-wide button, pressed by touch or by Enter and Escape, under wherever the ad appears.
    private void BuildScreen(World world)
    {
        var canvas = world.CreateObject("Screen");
        canvas.AddComponent(new Canvas { SortOrder = 500 });
        var go = world.CreateObject("Below", canvas.Transform);
        // Centred at (640, 360) with a size of 1280 by 720, the button fills the screen, so a tap
        // at any point would reach it if no ad were above.
        go.Transform.LocalPosition = new Vector3(640, 360, 0);
        go.AddComponent(new Image { Size = new Vector2(1280, 720) });
        _below = go.AddComponent(new Button { Hotkeys = [Key.Enter, Key.Escape] });
        world.CreateObject("Owner").AddComponent(new PacingOwner());
    }

    /// <summary>
    /// Press and release get a frame each, so the world sees the pointer go down before it comes
    /// up.
    /// </summary>
    private void Tap(Vector2 at)
    {
        _t.World.Input.PointerDown(at);
        _t.Step();
        _t.World.Input.PointerUp(at);
        _t.Step();
    }

    private double Now => _t.World.Time.RealTime;

    // The fake clock moves a whole number of ticks per frame, a hair under 1/60 s: checks keep a margin of frames.
    private void StepUntil(double realTime)
    {
        while (Now < realTime) _t.Step();
    }

    /// <summary>
    /// Needs a service that has not been asked yet and is not held back by an earlier ad. The first
    /// request must answer false and starts the 4-second wait; 4.1 leaves a few frames of margin.
    /// </summary>
    private HouseAdOverlay ShowOne()
    {
        Assert.False(_ads.IsInterstitialAvailable());
        _t.StepSeconds(4.1f);
        Assert.True(_ads.IsInterstitialAvailable());
        _ads.ShowInterstitial(_ => { });
        return _ads.Overlay!;
    }

    [Fact]
    public void One_is_ready_4_real_seconds_after_it_was_first_asked_for_also_on_a_frozen_game()
    {
        _t.World.Time.TimeScale = 0f;
        // Thirty seconds pass with no request and the ad is still not ready, so idle time before
        // the first request does not count.
        _t.StepSeconds(30f);
        Assert.False(_ads.IsInterstitialAvailable());

        var asked = Now;
        StepUntil(asked + 3.95);
        Assert.False(_ads.IsInterstitialAvailable());
        StepUntil(asked + 4.05);
        Assert.True(_ads.IsInterstitialAvailable());
    }

    [Fact]
    public void After_a_close_the_next_waits_4_seconds_and_never_comes_sooner_than_3_minutes_after_the_last_start()
    {
        var overlay = ShowOne();
        // The 3-minute cap counts from this start, not from the close. About 13 seconds later the
        // 4-second wait is long over, so the false answers from there up to 179.95 come from the
        // cap alone.
        var shown = Now;
        Assert.False(_ads.IsInterstitialAvailable());
        _t.StepSeconds(3.1f);
        overlay.CloseAd();
        _t.Step();
        Assert.False(_ads.IsShowing);

        _t.StepSeconds(10f);
        Assert.False(_ads.IsInterstitialAvailable());
        StepUntil(shown + 179.95);
        Assert.False(_ads.IsInterstitialAvailable());
        StepUntil(shown + 180.05);
        Assert.True(_ads.IsInterstitialAvailable());
    }

    [Fact]
    public void An_ad_left_open_past_the_cap_is_followed_4_seconds_after_its_close()
    {
        var overlay = ShowOne();
        // Past the 180-second cap, yet nothing is available while the ad is open. After the close
        // no request is made until 3.95 seconds have gone, and 4.05 still succeeds, so this wait
        // runs from the close itself.
        _t.StepSeconds(200f);
        Assert.False(_ads.IsInterstitialAvailable());
        overlay.CloseAd();
        _t.Step();
        var closed = Now;

        StepUntil(closed + 3.95);
        Assert.False(_ads.IsInterstitialAvailable());
        StepUntil(closed + 4.05);
        Assert.True(_ads.IsInterstitialAvailable());
    }

    [Fact]
    public void Two_waiting_pacing_routines_show_one_interstitial_and_the_second_only_after_the_cap()
    {
        var a = _t.World.FindComponent<PacingOwner>()!;
        var b = _t.World.CreateObject("Owner2").AddComponent(new PacingOwner());
        a.Showinterstial();
        b.Showinterstial();

        // Both routines become due about 4 seconds in, but the first ad shown must hold the other
        // one back.
        _t.StepSeconds(5f);
        Assert.Equal(1, _ads.ShownCount);
        Assert.True(_ads.IsShowing);

        _t.StepSeconds(3f);
        // The ad has been open for about 4 seconds, so its close button is awake and Escape works.
        // Afterwards one routine has ended and the other still waits, hence the running count of
        // 1.
        _t.World.Input.TapKey(Key.Escape);
        _t.StepSeconds(20f);
        Assert.False(_ads.IsShowing);
        Assert.Equal(1, _ads.ShownCount);
        Assert.Equal(1, _t.World.Routines.RunningCount);

        // This is about 168 seconds after the requests and 164 after the first ad started, still
        // inside the cap. Twenty more seconds make it about 184, and the waiting routine shows its
        // ad without being started again.
        _t.StepSeconds(140f);
        Assert.Equal(1, _ads.ShownCount);
        _t.StepSeconds(20f);
        Assert.Equal(2, _ads.ShownCount);
    }

    [Fact]
    public void The_stored_off_switch_keeps_every_interstitial_away_also_in_a_new_service()
    {
        _t.Store.SetInt(LocalAdService.AdsOffKey, 1);
        _t.StepSeconds(60f);
        Assert.False(_ads.IsInterstitialAvailable());
        _ads.ShowInterstitial(_ => Assert.Fail("shown"));
        Assert.Null(_ads.Overlay);

        // Shares the store with the first service, so the switch holds for a later run too. This
        // service starts with ads off and still recovers once the value is 0, so it must look at
        // the store after start-up.
        var next = new LocalAdService(_t.Store);
        next.Attach(_t.World, ShippedContent.Value);
        next.Initialize();
        _t.StepSeconds(60f);
        Assert.False(next.IsInterstitialAvailable());

        // Switched back on, the wait starts at the next request.
        _t.Store.SetInt(LocalAdService.AdsOffKey, 0);
        Assert.False(next.IsInterstitialAvailable());
        _t.StepSeconds(4.1f);
        Assert.True(next.IsInterstitialAvailable());
    }

    [Fact]
    public void Nothing_is_ready_before_the_service_is_initialised()
    {
        var fresh = new LocalAdService(_t.Store);
        fresh.Attach(_t.World, ShippedContent.Value);
        _t.StepSeconds(60f);
        Assert.False(fresh.IsInterstitialAvailable());
        fresh.Initialize();
        // Still false, because the 4-second wait has to run from a request; the 60 idle seconds
        // before Initialize earn nothing.
        Assert.False(fresh.IsInterstitialAvailable());
        _t.StepSeconds(4.1f);
        Assert.True(fresh.IsInterstitialAvailable());
    }

    [Fact]
    public void A_shown_interstitial_covers_everything_takes_touches_and_keys_and_stays_across_a_scene_load()
    {
        // Proves that the button reacts while uncovered. Without this, a count that stays the same
        // under the ad would prove nothing.
        Tap(new Vector2(640, 360));
        Assert.Equal(1, _below.ClickCount);

        var overlay = ShowOne();
        Assert.Equal(HouseAdOverlay.SortOrder, overlay.GetComponent<Canvas>()!.SortOrder);
        Tap(new Vector2(640, 360));
        Tap(new Vector2(20, 700));
        _t.World.Input.TapKey(Key.Enter);
        _t.Step();
        Assert.Equal(1, _below.ClickCount);

        _t.World.Scenes.LoadScene(1);
        _t.Step();
        Assert.Equal("Two", _t.World.Scenes.ActiveName);
        Assert.Same(overlay, _ads.Overlay);
        Assert.True(_ads.IsShowing);
        // _below is now the button of the second scene, so the expected count is 0 and not 1.
        Tap(new Vector2(640, 360));
        Assert.Equal(0, _below.ClickCount);
    }

    [Fact]
    public void The_close_button_wakes_after_3_real_seconds_on_a_frozen_game_and_its_key_reaches_nothing_below()
    {
        var overlay = ShowOne();
        _t.World.Time.TimeScale = 0f;
        Assert.Equal("3", overlay.Countdown.Text);

        Assert.False(overlay.CloseButton.Interactable);
        _t.StepSeconds(2.9f);
        Assert.False(overlay.CloseButton.Interactable);
        // Too early by a tenth of a second: the key must neither close the ad nor click the button
        // below, which also listens to Escape.
        _t.World.Input.TapKey(Key.Escape);
        _t.Step();
        Assert.True(_ads.IsShowing);

        _t.StepSeconds(0.2f);
        Assert.True(overlay.CloseButton.Interactable);
        _t.World.Input.TapKey(Key.Escape);
        // The second frame follows the one that handles the key, so a press leaking through to the
        // uncovered button would show in the count.
        _t.Step(2);

        Assert.False(_ads.IsShowing);
        Assert.Equal(0, _below.ClickCount);
    }

    [Fact]
    public void Closing_calls_back_with_the_house_name_and_the_owner_writes_the_one_log_line()
    {
        var owner = _t.World.FindComponent<PacingOwner>()!;
        owner.Showinterstial();
        _t.StepSeconds(4.1f);
        var overlay = _ads.Overlay!;
        Assert.True(_ads.IsShowing);
        Assert.Empty(_t.Log.Lines);

        // The request was 7.1 seconds ago and the ad opened about 4 seconds after it, so the close
        // button has just passed its 3 seconds.
        _t.StepSeconds(3f);
        Tap(overlay.CloseButton.GetComponent<Image>()!.Center);
        _t.Step();

        Assert.False(_ads.IsShowing);
        Assert.Equal(["Interstitial closed from: Emberfist House -> Resume Game "], _t.Log.Lines);
        Assert.Equal(1f, _t.World.Time.TimeScale);
    }

    [Fact]
    public void The_features_take_turns_and_each_promo_names_a_picture()
    {
        var headlines = new List<string>();
        for (var n = 0; n < 10; n++)
        {
            var promo = _ads.Promo(n)!;
            Assert.NotEmpty(promo.Pictures);
            Assert.All(promo.Pictures, Assert.NotNull);
            headlines.Add(promo.Headline);
        }
        // Ten turns make two rounds of five. The four features come back in the second round,
        // while turns 4 and 9 present different heroes, so 6 of the 10 headlines are distinct.
        // Hero 0 is passed over.
        Assert.Equal(headlines.Count, headlines.Distinct().Count() + 4);
        var heroes = ShippedContent.Value.Data.Heroes.Hero;
        Assert.Equal("Meet " + heroes[1].NameHero, headlines[4]);
        Assert.Equal("Meet " + heroes[2].NameHero, headlines[9]);
    }

    [Fact]
    public void The_turns_go_on_across_runs_so_each_run_does_not_start_with_the_same_promotion()
    {
        var seen = new List<string>();
        for (var run = 0; run < 5; run++)
        {
            // Each run brings a fresh service on the same profile, and sees only one ad.
            var ads = new LocalAdService(_t.Store);
            ads.Attach(_t.World, ShippedContent.Value);
            seen.Add(ads.NextPromo().Headline);
        }
        Assert.Equal(5, seen.Distinct().Count());
        // The stored turn is a running count: it stands at 5 after five promotions and does not
        // wrap to 0 at the end of a round.
        Assert.Equal(5, _t.Store.GetInt(LocalAdService.PromoNextKey));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1, 2, 5 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 })]
    public void The_hero_spotlight_never_promotes_a_hero_the_player_owns(int[] owned)
    {
        var heroes = ShippedContent.Value.Data.Heroes.Hero;
        foreach (var id in owned) _t.Store.SetInt(Emberfist.Profile.ProfileKeys.UnlockHero(id), 1);
        var spotlit = new HashSet<string>();
        // With a hero in each fifth turn, 100 turns give about 20 spotlights, enough for every
        // hero for sale to come round.
        for (var n = 0; n < 100; n++)
        {
            var headline = _ads.NextPromo().Headline;
            if (headline.StartsWith("Meet ", StringComparison.Ordinal)) spotlit.Add(headline[5..]);
        }
        // Hero 0 is left out even when the owned list lacks it. If the list covers all the others,
        // the set is empty and no "Meet" headline may appear.
        var forSale = Enumerable.Range(0, heroes.Length).Where(i => i != 0 && !owned.Contains(i)).Select(i => heroes[i].NameHero).ToHashSet();
        // Every hero still for sale gets its turn, and no other.
        Assert.Equal(forSale, spotlit);
    }

    // Where a label's text is drawn, measured with the game's own font and aligned in its box as it is drawn.
    private static (float Left, float Right) TextSpan(Label label)
    {
        var width = ShippedContent.Value.Font!.Measure(label.Text, label.FontSize).X;
        var box = label.TopLeft.X;
        var size = label.ScaledSize.X;
        // For a box at 100 that is 200 wide and a text 50 wide, this gives 100 to 150 on the left,
        // 250 to 300 on the right and 175 to 225 in the centre. A text wider than its box gives a
        // span beyond the box, which is what the window check needs to see.
        return label.Align switch
        {
            TextAlign.Left => (box, box + width),
            TextAlign.Right => (box + size - width, box + size),
            _ => (box + (size - width) / 2f, box + (size + width) / 2f),
        };
    }

    [Fact]
    public void The_reward_videos_skip_hint_ends_clear_of_the_close_buttons_focus_ring_and_every_text_fits_the_window()
    {
        var finished = new List<bool>();
        // Opens at once, with no request or 4-second wait before it.
        _ads.ShowRewardedVideo(finished.Add);
        _t.Step();
        var overlay = _ads.Overlay!;
        Assert.Equal(HouseAdOverlay.SkipHint, overlay.VideoCloseHint.Text);

        var close = overlay.VideoClose.GetComponent<Image>()!;
        // The focus ring is drawn outside the button, so the hint has to end before the image's
        // left edge less the ring's margin.
        var ringLeft = close.TopLeft.X - _t.World.UI.Focus.RingMargin;
        var (hintLeft, hintRight) = TextSpan(overlay.VideoCloseHint);
        Assert.True(hintRight <= ringLeft, $"the hint ends at {hintRight}, the ring starts at {ringLeft}");
        Assert.True(hintLeft >= 0f);

        var labels = new List<Label>();
        overlay.VideoPanel.GetComponentsInChildren(labels);
        foreach (var label in labels.Where(l => l.Text.Length > 0))
        {
            var (left, right) = TextSpan(label);
            Assert.True(left >= 0f && right <= Screen.Width, $"'{label.Text}' spans {left}..{right}");
        }
    }

    /// <summary>A screen with the pacing routine every ad-showing screen carries.</summary>
    private sealed class PacingOwner : Component
    {
        /// <summary>
        /// Each call starts a routine of its own, which waits for an ad and hands
        /// InterstitialClosed on as the closing callback; the log line is written there, not when
        /// the ad opens.
        /// </summary>
        public void Showinterstial() => StartRoutine(WaitForAd());

        public IEnumerator<Wait> WaitForAd() => AdPacing.WaitForAd(this, InterstitialClosed);

        public void InterstitialClosed(string advertiser) => AdPacing.LogClosed(World, advertiser);
    }
}
