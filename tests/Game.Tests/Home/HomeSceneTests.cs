/*
 * Plays the shipped home scene by keys and checks what is shown, saved and opened. OpenHome starts
 * it on a fresh profile unless its callback seeds one, so the first-day claim popup is up and most
 * tests begin with ClaimTodayAndClose to reach the bare screen. Tap then sends one key and steps
 * one frame, which makes the tests strict about one press causing one step. Results are read from
 * named scene objects, the world's store and the static manager slots.
 */
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Home;
using Emberfist.Profile;
using Emberfist.Rewards.Daily;

namespace Emberfist.Tests.Home;

/// <summary>The real home scene, built from the shipped art, played through its keys frame by frame.</summary>
public sealed class HomeSceneTests
{

    // The home scene between empty stand-ins, so only this screen is under test.
    private static GameTestWorld OpenHome(Action<GameTestWorld>? before = null)
    {
        var t = new GameTestWorld();
        var scenes = Enumerable.Range(0, 6).Select(i => i == SceneIndex.Home
            ? HomeScene.Definition(ShippedContent.Value)
            : new SceneDefinition("Scene" + i, _ => { })).ToArray();
        t.World.Scenes.Register(scenes);
        // Runs before the scene opens, so values it seeds in the profile are there when the screen
        // is built and decides which popups to show.
        before?.Invoke(t);
        t.World.Scenes.Open(SceneIndex.Home);
        t.Step();
        return t;
    }

    private static void Tap(GameTestWorld t, Key key)
    {
        t.World.Input.TapKey(key);
        t.Step();
    }

    /// <summary>
    /// Needs the object and all its parents active; an object that doesn't exist counts as not
    /// shown.
    /// </summary>
    private static bool Shown(GameTestWorld t, string name) => t.World.Find(name) is { ActiveInHierarchy: true };

    /// <summary>
    /// Relies on a profile with today's reward unclaimed: Enter takes the reward and leaves the
    /// calendar open, then Esc closes that. With the day already claimed the same Enter would act
    /// on the home screen.
    /// </summary>
    private static void ClaimTodayAndClose(GameTestWorld t)
    {
        Tap(t, Key.Enter);
        Tap(t, Key.Escape);
    }

    [Fact]
    public void First_start_offers_day_one_and_enter_claims_it_on_every_balance_shown()
    {
        using var t = OpenHome();
        Assert.True(Shown(t, "Reward"));
        Assert.Equal("DAY 1", t.World.FindComponent<RewardDaily>()!.AmountDayRewardText.Text);

        Tap(t, Key.Enter);

        Assert.False(Shown(t, "Reward"));
        Assert.True(Shown(t, "DetailRewardDaily"));
        var home = HomeUI.instance!;
        // The three panels each have their own coin label, and one claim has to refresh them all.
        Assert.All(new[] { home.CoinFreeText, home.CoinSpinText, home.CoinRewardDailyText }, l => Assert.Equal("300", l.Text));
        // The top bar is read a frame after the claim, giving it time to pick up the new balances.
        t.Step();
        var top = new List<Label>();
        t.World.Find("TopBalances")!.GetComponentsInChildren(top);
        Assert.Equal(["300", "15", "10"], top.Select(l => l.Text));
    }

    [Fact]
    public void Esc_closes_the_calendar_then_opens_and_closes_the_exit_dialog_one_step_per_press()
    {
        using var t = OpenHome();
        Tap(t, Key.Enter);

        Tap(t, Key.Escape);
        Assert.False(Shown(t, "DetailRewardDaily"));
        // The press that closes the calendar must not also reach the home screen and open the exit
        // dialog.
        Assert.False(Shown(t, "Exit"));

        Tap(t, Key.Escape);
        Assert.True(Shown(t, "Exit"));
        Tap(t, Key.Escape);
        Assert.False(Shown(t, "Exit"));
        Tap(t, Key.Escape);
        Assert.True(Shown(t, "Exit"));
    }

    [Fact]
    public void Esc_on_the_claim_popup_does_nothing_until_the_day_is_claimed()
    {
        using var t = OpenHome();
        Tap(t, Key.Escape);

        Assert.True(Shown(t, "Reward"));
        Assert.True(Shown(t, "DetailRewardDaily"));
        Assert.False(Shown(t, "Exit"));
    }

    [Fact]
    public void The_exit_dialog_opens_on_staying_so_Enter_keeps_the_game()
    {
        using var t = OpenHome();
        ClaimTodayAndClose(t);
        Tap(t, Key.Escape);
        t.Step();
        Assert.Equal("No", t.World.UI.Focus.Current?.GameObject.Name);

        Tap(t, Key.Enter);
        // Longer than the three-second goodbye, so a quit started by mistake would have shown up
        // by now.
        t.StepSeconds(4f);
        Assert.False(Shown(t, "Exit"));
        Assert.False(Shown(t, "ThankYou"));
        Assert.False(t.World.QuitRequested);
    }

    [Theory]
    [InlineData(Key.Y)]
    [InlineData(Key.Left)]
    public void Y_or_moving_onto_yes_and_Enter_says_goodbye_and_quits_three_seconds_later(Key how)
    {
        using var t = OpenHome();
        ClaimTodayAndClose(t);
        Tap(t, Key.Escape);
        Tap(t, how);
        // Y answers the dialog directly, while Left only moves the focus from No to Yes and still
        // needs a confirm.
        if (how != Key.Y) Tap(t, Key.Enter);

        Assert.True(Shown(t, "ThankYou"));
        Assert.False(Shown(t, "Exit"));
        Assert.Equal(SceneIndex.Home, t.World.Scenes.ActiveIndex);
        // Brackets the delay: 2.9 s is 174 frames and the next 0.2 s adds 12, so the quit must
        // come around frame 180.
        t.StepSeconds(2.9f);
        Assert.False(t.World.QuitRequested);
        t.StepSeconds(0.2f);
        Assert.True(t.World.QuitRequested);
    }

    [Fact]
    public void Settings_keys_move_the_sliders_and_esc_closes_them_without_opening_the_exit_dialog()
    {
        using var t = OpenHome();
        ClaimTodayAndClose(t);

        Tap(t, Key.S);
        Assert.True(Shown(t, "Setting"));
        // Music has the focus when the panel opens and each Left takes off 0.1: two presses bring
        // it from 1 to 0.8, then Down moves to Sound, where one press gives 0.9.
        Tap(t, Key.Left);
        Tap(t, Key.Left);
        Tap(t, Key.Down);
        Tap(t, Key.Left);

        Assert.Equal(0.8f, t.Store.GetFloat(ProfileKeys.ValueMusic), 4);
        Assert.Equal(0.9f, t.Store.GetFloat(ProfileKeys.ValueSound), 4);
        Assert.Equal(0.8f, AudioManager.instance!.Music.Volume, 4);
        Assert.Equal("80%", t.World.Find("MusicPercent")!.GetComponent<Label>()!.Text);

        Tap(t, Key.Escape);
        Assert.False(Shown(t, "Setting"));
        // A few more frames catch an exit dialog that the same Esc might open late.
        t.Step(3);
        Assert.False(Shown(t, "Exit"));
    }

    [Theory]
    [InlineData("Fullscreen", "On")]
    [InlineData("VSync", "Off")]
    [InlineData("TextScale", "< 150% >")]
    [InlineData("ScreenShake", "Off")]
    [InlineData("HouseAds", "Off")]
    public void Every_settings_row_shows_the_state_in_force_whatever_changed_it(string row, string shown)
    {
        using var t = OpenHome();
        ClaimTodayAndClose(t);
        Tap(t, Key.S);
        // Looks the label up inside its own row on each call, because the child name State is
        // shared by the rows.
        Label State() => t.World.Find(row)!.Transform.Find("State")!.GameObject.GetComponent<Label>()!;
        var before = State().Text;

        // Changed behind the panel's back, as F11, the window manager or another screen would.
        switch (row)
        {
            case "Fullscreen": t.World.Window.Fullscreen = true; break;
            case "VSync": t.World.Window.VSync = false; break;
            case "TextScale": Emberfist.Controls.GameControls.Ensure(t.World).SetTextScale(2); break;
            case "ScreenShake": t.Store.SetInt(ProfileKeys.ScreenShake, 0); break;
            // This key stores that ads are off, so writing 1 makes the row read Off, the reverse
            // of ScreenShake, where 0 does.
            default: t.Store.SetInt(Emberfist.Ads.LocalAdService.AdsOffKey, 1); break;
        }
        // One frame is all the panel gets to notice a change it was not told about.
        t.Step();

        // Guards the test itself: if the row already showed the expected text, the next check
        // would prove nothing.
        Assert.NotEqual(shown, before);
        Assert.Equal(shown, State().Text);
    }

    [Fact]
    public void Every_switch_of_the_settings_panel_has_one_look_and_the_slider_values_stand_clear_of_the_knobs()
    {
        using var t = OpenHome();
        ClaimTodayAndClose(t);
        Tap(t, Key.S);
        var switches = new[] { "Fullscreen", "VSync", "MuteUnfocused", "ScreenShake", "Flashes", "HouseAds" }
            .Select(n => t.World.Find(n)!.GetComponent<Image>()!).ToArray();
        Assert.All(switches, s =>
        {
            Assert.Equal(switches[0].Size, s.Size);
            Assert.Equal(switches[0].Sprite, s.Sprite);
            // Only X is compared, since the switches share a column but sit on different rows.
            Assert.Equal(switches[0].Center.X, s.Center.X);
        });

        foreach (var name in new[] { "Music", "Sound" })
        {
            var slider = t.World.Find(name)!.GetComponent<Slider>()!;
            var value = t.World.Find(name + "Percent")!.GetComponent<Label>()!;
            // Right edge of the knob with the slider full, when its centre is on the track's end.
            // With centre 0, width 200 and handle 20 it is 110, so a value label centred at 150
            // and 60 wide starts at 120 and stands clear.
            var knobRight = slider.Center.X + slider.Size.X / 2f + slider.HandleSize / 2f;
            var textLeft = value.Center.X - value.ScaledSize.X / 2f;
            Assert.True(textLeft >= knobRight, $"{name}: value starts at {textLeft}, knob reaches {knobRight}");
        }
    }

    [Theory]
    [InlineData(Key.Enter, SceneIndex.Map)]
    [InlineData(Key.H, SceneIndex.Heroes)]
    public void Enter_and_h_leave_through_the_loading_overlay(Key key, int scene)
    {
        using var t = OpenHome();
        ClaimTodayAndClose(t);

        Tap(t, key);
        Assert.True(Shown(t, "Load"));
        // Waits for the overlay to finish, at most 600 frames or ten seconds; if the scene never
        // changes, the assert below fails instead of the loop hanging.
        for (var i = 0; i < 600 && t.World.Scenes.ActiveIndex == SceneIndex.Home; i++) t.Step();

        Assert.Equal(scene, t.World.Scenes.ActiveIndex);
        // Going to the heroes marks the red dot as seen in the profile, while going to the map
        // must leave it at 0.
        Assert.Equal(scene == SceneIndex.Heroes ? 1 : 0, t.Store.GetInt(ProfileKeys.RedNotiHero));
    }

    [Fact]
    public void The_active_hero_stands_on_the_home_screen()
    {
        using var t = OpenHome(g => GameManager.HeroActive = 2);

        var look = t.World.Find("Hero")!.GetComponent<SpriteRenderer>()!;
        // Compares only the start of the sprite's name, so any idle sprite of hero 2 passes.
        Assert.StartsWith("hero2.idle", look.Sprite!.Name);
    }

    [Fact]
    public void A_claimed_day_shows_the_bare_screen_with_the_video_notice_a_press_away()
    {
        using var t = OpenHome(g =>
        {
            GameManager.AmountGotDaily = 3;
            // Matching the clock's day of the month makes today count as claimed, so the calendar
            // stays closed on entry.
            GameManager.DayGotDailyLast = g.Clock.GetLocalNow().Day;
        });
        Assert.False(Shown(t, "DetailRewardDaily"));

        Tap(t, Key.D);
        Assert.True(Shown(t, "DetailRewardDaily"));
        // One tick per calendar day: three rewards taken means the first three of seven are on.
        Assert.Equal([true, true, true, false, false, false, false], t.World.FindComponent<RewardDaily>()!.Confirm.Select(c => c.ActiveSelf));
        Tap(t, Key.V);
        Assert.True(Shown(t, "VideoNotice"));
    }

    [Fact]
    public void Settings_show_the_version_set_once_for_the_whole_build()
    {
        using var t = OpenHome();
        ClaimTodayAndClose(t);
        Tap(t, Key.S);

        var props = System.Xml.Linq.XDocument.Load(Path.Combine(RepoRoot(), "Directory.Build.props"));
        // Single fails the test if the build file has no Version element or more than one, which
        // keeps the number defined in one place.
        var version = props.Descendants("Version").Single().Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.True(Shown(t, "Version"));
        Assert.Equal("v" + version, t.World.Find("Version")!.GetComponent<Label>()!.Text);
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds the solution file. Parent is null
    /// above the drive's root, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepoRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Emberfist.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root was not found above the test folder.");
    }
}
