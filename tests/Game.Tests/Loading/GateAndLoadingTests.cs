using Emberfist.Ads;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Loading;

namespace Emberfist.Tests.Loading;

public sealed class GateAndLoadingTests
{
    /// <summary>The real gate and first loading screen, with an empty "Home" behind them.</summary>
    private static (GameTestWorld Game, LocalAdService Ads) OpenGate(GameTestWorld? reuse = null, Action<LocalAdService>? before = null)
    {
        var t = reuse ?? new GameTestWorld();
        var ads = new LocalAdService(t.Store);
        ads.Attach(t.World, ShippedContent.Value);
        before?.Invoke(ads);
        t.World.Services.Set<IAdService>(ads);
        t.World.Scenes.Register(
            GateScene.Definition(ShippedContent.Value),
            LoadingScene.Definition(ShippedContent.Value),
            new SceneDefinition("Home", _ => { }));
        t.World.Scenes.Open(0);
        return (t, ads);
    }

    [Fact]
    public void With_a_stored_answer_the_gate_initialises_the_ads_and_opens_Loading_after_its_first_frame()
    {
        var (t, ads) = OpenGate(before: a => a.SetConsent(false));
        using var _ = t;

        t.Step();

        Assert.Equal("Loading", t.World.Scenes.ActiveName);
        Assert.True(ads.IsInitialized);
        Assert.False(ads.Personalized);
    }

    [Theory]
    [InlineData("Personalized", true)]
    [InlineData("NotPersonalized", false)]
    public void Without_an_answer_the_panel_asks_and_either_button_stores_it_initialises_and_loads_Loading_after_the_frame(string button, bool personalized)
    {
        var (t, ads) = OpenGate();
        using var _ = t;
        t.Step(3);
        Assert.Equal("Gate", t.World.Scenes.ActiveName);
        Assert.True(t.World.Find("GDPRmenu")!.ActiveSelf);
        Assert.False(ads.IsInitialized);

        t.World.Find(button)!.GetComponent<Button>()!.Click();

        // The answer is in before the scene changes; the change waits for the frame to end.
        Assert.Equal(personalized, ads.Personalized);
        Assert.True(ads.IsInitialized);
        Assert.Equal("Gate", t.World.Scenes.ActiveName);
        t.Step();
        Assert.Equal("Loading", t.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData(Key.Y, true)]
    [InlineData(Key.N, false)]
    public void The_consent_buttons_answer_to_their_keys(Key key, bool personalized)
    {
        var (t, ads) = OpenGate();
        using var _ = t;
        t.Step();

        t.World.Input.TapKey(key);
        t.Step();

        Assert.Equal(personalized, ads.Personalized);
        Assert.Equal("Loading", t.World.Scenes.ActiveName);
    }

    [Fact]
    public void First_launch_asks_then_Home_opens_6_seconds_later_and_the_next_launch_skips_the_panel()
    {
        var (t, _) = OpenGate();
        using (t)
        {
            t.Step();
            t.World.Input.TapKey(Key.Y);
            t.Step();
            Assert.Equal("Loading", t.World.Scenes.ActiveName);
            t.Step(360);
            Assert.Equal("Loading", t.World.Scenes.ActiveName);
            t.Step();
            Assert.Equal("Home", t.World.Scenes.ActiveName);
        }

        // Same profile, new run: the stored answer skips the panel.
        using var next = new GameTestWorld();
        next.Store.SetInt(LocalAdService.ConsentSetKey, t.Store.GetInt(LocalAdService.ConsentSetKey));
        next.Store.SetInt(LocalAdService.PersonalizedKey, t.Store.GetInt(LocalAdService.PersonalizedKey));
        OpenGate(next);
        next.Step();
        Assert.Equal("Loading", next.World.Scenes.ActiveName);
    }

    [Theory]
    [InlineData("key")]
    [InlineData("focus")]
    [InlineData("click")]
    public void The_privacy_button_on_the_question_opens_the_notice_over_it_and_Esc_returns_to_the_question(string how)
    {
        var (t, ads) = OpenGate();
        using var _ = t;
        t.Step(3);
        var button = t.World.Find("PrivacyButton")!.GetComponent<Button>()!;
        switch (how)
        {
            case "key":
                t.World.Input.TapKey(Key.P);
                break;
            case "focus":
                t.World.UI.Focus.Set(Focusable.On(button.GameObject));
                t.World.Input.TapKey(Key.Enter);
                break;
            default:
                button.Click();
                break;
        }
        t.Step(2);

        var panel = t.World.Find("Privacy")!;
        Assert.True(panel.ActiveInHierarchy);
        var body = panel.Transform.Find("Body")!.GameObject.GetComponent<Label>()!;
        Assert.Contains("Nothing is sent anywhere", body.Text, StringComparison.Ordinal);
        Assert.False(ads.IsInitialized);

        t.World.Input.TapKey(Key.Escape);
        t.Step(2);
        Assert.False(panel.ActiveInHierarchy);
        Assert.True(t.World.Find("GDPRmenu")!.ActiveInHierarchy);
        Assert.Equal("Gate", t.World.Scenes.ActiveName);
    }

    /// <summary>A first loading screen with its label and the given count, in front of an empty "Home".</summary>
    private static (GameTestWorld Game, Label Text) OpenLoading(float time, float timeWait = 0.5f)
    {
        var t = new GameTestWorld();
        Label label = null!;
        t.World.Scenes.Register(
            new SceneDefinition("Loading", world =>
            {
                var go = world.CreateObject("Loading");
                label = go.AddComponent(new Label { Text = "LOADING" });
                var loading = go.AddComponent(new Emberfist.Loading.Loading());
                loading.LoadText = label;
                loading.time = time;
                loading.timeWait = timeWait;
            }),
            new SceneDefinition("Home", _ => { }));
        t.World.Scenes.Open(0);
        return (t, label);
    }

    [Theory]
    [InlineData(5f, 6.0f)]
    [InlineData(4f, 4.0f)]
    [InlineData(4.5f, 6.0f)]
    [InlineData(0.5f, 2.0f)]
    public void Loading_opens_Home_after_whole_groups_of_four_steps(float time, float opensAfter)
    {
        var (t, _) = OpenLoading(time);
        using var _ = t;
        t.Step();
        var frames = (int)MathF.Round(opensAfter * 60f);

        t.Step(frames - 1);
        Assert.Equal("Loading", t.World.Scenes.ActiveName);
        t.Step();
        Assert.Equal("Home", t.World.Scenes.ActiveName);
    }

    [Fact]
    public void Loading_defaults_and_the_label_cycles_every_half_second_of_game_time()
    {
        var loading = new Emberfist.Loading.Loading();
        Assert.Equal(5f, loading.time);
        Assert.Equal(0.5f, loading.timeWait);

        var (t, label) = OpenLoading(5f);
        using var _ = t;
        t.Step();
        var seen = new List<string>();
        for (var i = 0; i < 5; i++)
        {
            t.Step(29);
            Assert.Equal(i == 0 ? "LOADING" : seen[^1], label.Text);
            t.Step();
            seen.Add(label.Text);
        }
        Assert.Equal(["LOADING ", "LOADING .", "LOADING . .", "LOADING . . .", "LOADING "], seen);

        // Game time: a frozen game holds the label where it is.
        t.World.Time.TimeScale = 0f;
        t.Step(120);
        Assert.Equal("LOADING ", label.Text);
    }

    [Fact]
    public void The_real_first_loading_screen_starts_on_its_own_label()
    {
        using var t = new GameTestWorld();
        t.World.Scenes.Register(LoadingScene.Definition(ShippedContent.Value), new SceneDefinition("Home", _ => { }));
        t.World.Scenes.Open(0);

        var loading = t.World.FindComponent<Emberfist.Loading.Loading>()!;
        Assert.Equal("LOADING", loading.LoadText.Text);
        t.Step(31);
        Assert.Equal("LOADING ", loading.LoadText.Text);
    }
}
