using Emberfist.Ads;
using Emberfist.Battle.Boss;
using Emberfist.Battle.Feel;
using Emberfist.Battle.Hud;
using Emberfist.Bot;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Home;
using Emberfist.Loading;
using Emberfist.Privacy;
using Emberfist.Profile;
using Emberfist.Replay;
using Emberfist.Rewards.Daily;
using Emberfist.Rewards.Free;
using Emberfist.Rewards.Spin;
using Emberfist.Roster;

namespace Emberfist.Tour;

/// <summary>
/// Walks through every screen and panel of the game the way a player would, by keys (and the battle bot for the
/// fights), and asks the platform for a picture of each. It starts from a fresh profile at the consent gate, holds
/// the house ads back until their own picture, and checks before each picture that the screen it names is showing.
/// </summary>
public sealed class ScreenTour : Component
{
    public string Folder { get; set; } = "docs/screenshots";

    /// <summary>One line per picture and per problem, for the console.</summary>
    public Action<string>? Progress { get; set; }

    public bool QuitWhenDone { get; set; } = true;

    private readonly List<string> _taken = new();
    private readonly List<string> _problems = new();

    /// <summary>Picture names in the order taken.</summary>
    public IReadOnlyList<string> Taken => _taken;

    /// <summary>Screens that did not show when expected; the tour goes on past them.</summary>
    public IReadOnlyList<string> Problems => _problems;

    public bool Done { get; private set; }

    /// <summary>The tour on an object kept across scene loads; open the first scene after this.</summary>
    public static ScreenTour Attach(World world, string folder, Action<string>? progress = null)
    {
        var go = world.CreateObject("ScreenTour");
        world.DontDestroyOnLoad(go);
        return go.AddComponent(new ScreenTour { Folder = folder, Progress = progress });
    }

    // Before the gate's first frame: interstitials would otherwise pop up over whichever screen is being pictured.
    protected override void Awake() => AdsOff(true);

    protected override void Start() => StartRoutine(Run());

    private IEnumerator<Wait> Run()
    {
        var input = World.Input;
        BattleBot.Autoplay = true;

        // ---- consent gate and the first loading screen ----
        yield return Wait.For(Until(() => Scene == SceneIndex.Gate && Shown(World.FindComponent<Gdpr>()?.GDPRmenu), "consent gate"));
        yield return Wait.For(Frames(20));
        yield return Wait.For(Shot("01-consent", () => Shown(World.FindComponent<Gdpr>()?.GDPRmenu), "consent question"));
        input.TapKey(Key.Y);
        yield return Wait.For(Until(() => Scene == SceneIndex.Loading, "first loading screen"));
        yield return Wait.For(Frames(100));
        yield return Wait.For(Shot("02-loading", () => Scene == SceneIndex.Loading, "first loading screen"));

        // ---- home, with the day's gift waiting on a fresh profile ----
        yield return Wait.For(Until(() => Scene == SceneIndex.Home && HomeUI.instance != null, "home screen", 40f));
        yield return Wait.For(Frames(40));
        var daily = World.FindComponent<RewardDaily>();
        yield return Wait.For(Shot("03-home-daily-claim", () => Shown(daily?.Reward), "daily gift popup"));
        input.TapKey(Key.Enter);
        yield return Wait.For(Frames(30));
        yield return Wait.For(Shot("04-home-daily-calendar", () => Shown(daily?.DetailRewardDaily) && !Shown(daily?.Reward), "daily calendar"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(30));
        yield return Wait.For(Shot("05-home", () => !Shown(daily?.DetailRewardDaily) && HomeUI.instance != null, "bare home screen"));

        // ---- lucky spin: the panel, a charge held on the play key, the turning wheel, the prize ----
        input.TapKey(Key.L);
        yield return Wait.For(Frames(30));
        var spin = SpinManager.instance;
        yield return Wait.For(Shot("06-spin", () => Shown(spin?.SpinObject), "lucky spin panel"));
        input.KeyDown(Key.Space);
        yield return Wait.For(Frames(100));
        yield return Wait.For(Shot("07-spin-charging", () => spin is { cout: > 2 }, "charge gauge"));
        input.KeyUp(Key.Space);
        yield return Wait.For(Frames(45));
        yield return Wait.For(Shot("08-spin-turning", () => spin is { IsBusy: true } && !Shown(spin.Reward), "turning wheel"));
        yield return Wait.For(Until(() => Shown(spin?.Reward), "spin prize", 60f));
        yield return Wait.For(Frames(20));
        yield return Wait.For(Shot("09-spin-prize", () => Shown(spin?.Reward), "spin prize"));
        input.TapKey(Key.Enter);
        yield return Wait.For(Frames(20));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(20));

        // ---- free rewards, settings, the exit question ----
        input.TapKey(Key.F);
        yield return Wait.For(Frames(30));
        yield return Wait.For(Shot("10-free", () => Shown(FreeManager.instance?.Free), "free rewards panel"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(20));
        input.TapKey(Key.S);
        yield return Wait.For(Frames(30));
        yield return Wait.For(Shot("11-settings", () => Shown(HomeUI.instance?.Setting), "settings panel"));
        // The Controls page: the last row of the settings, reached by the arrows.
        for (var i = 0; i < 12 && World.UI.Focus.Current?.GameObject.Name != "ControlsButton"; i++)
        {
            input.TapKey(Key.Down);
            yield return Wait.For(Frames(4));
        }
        input.TapKey(Key.Enter);
        yield return Wait.For(Frames(20));
        yield return Wait.For(Shot("11-controls", () => World.Find("Controls") is { ActiveInHierarchy: true }, "controls page"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(20));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(20));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(30));
        yield return Wait.For(Shot("12-exit", () => Shown(HomeUI.instance?.Exit), "exit question"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(20));

        // ---- the roster, through the loading overlay ----
        input.TapKey(Key.H);
        yield return Wait.For(Until(() => Shown(LoadScene.instance?.Load) && LoadScene.instance!.Content.FillAmount > 0.3f, "loading overlay"));
        yield return Wait.For(Shot("13-loading-overlay", () => Shown(LoadScene.instance?.Load), "loading overlay"));
        yield return Wait.For(Until(() => Scene == SceneIndex.Heroes && HeroManager.instance != null, "hero roster"));
        yield return Wait.For(Frames(40));
        yield return Wait.For(Shot("14-roster", () => HeroManager.instance is { idHeroSelect: 0 }, "roster on hero 0"));
        input.TapKey(Key.D);
        yield return Wait.For(Frames(40));
        yield return Wait.For(Shot("15-roster-locked", () => HeroManager.instance is { idHeroSelect: var id } && !GameManager.CheckUnlockHero(id), "a locked hero"));

        // ---- the level map, then a battle the bot plays ----
        input.TapKey(Key.P);
        yield return Wait.For(Until(() => Scene == SceneIndex.Map, "level map"));
        yield return Wait.For(Frames(60));
        yield return Wait.For(Shot("16-map", () => Scene == SceneIndex.Map, "level map"));
        input.TapKey(Key.Enter);
        yield return Wait.For(Until(() => Scene == SceneIndex.Battle && GameUI.instance != null, "battle"));
        yield return Wait.For(Frames(60 * 9));
        yield return Wait.For(Shot("17-battle", () => Scene == SceneIndex.Battle && !Shown(GameUI.instance?.Win) && !Shown(GameUI.instance?.Lose), "battle in action"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(30));
        yield return Wait.For(Shot("18-pause", () => Time.TimeScale == 0f, "pause panel"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(10));
        var moments = StartRoutine(Moments());
        yield return Wait.For(Until(() => Shown(GameUI.instance?.Win) || Shown(GameUI.instance?.Lose), "end of the battle", 600f));
        yield return Wait.For(Until(() => !moments.IsRunning, "the battle's moments", 5f));
        yield return Wait.For(Frames(40));
        yield return Wait.For(Shot("19-victory", () => Shown(GameUI.instance?.Win), "victory panel"));

        // ---- the same level again with nobody at the controls ----
        BattleBot.Autoplay = false;
        input.TapKey(Key.R);
        yield return Wait.For(Until(() => Scene == SceneIndex.Battle && GameUI.instance is { } ui && !Shown(ui.Win), "replayed battle"));
        yield return Wait.For(Until(() => Shown(GameUI.instance?.Lose), "defeat", 600f));
        yield return Wait.For(Frames(40));
        yield return Wait.For(Shot("20-defeat", () => Shown(GameUI.instance?.Lose), "defeat panel"));

        // ---- the lost battle watched again, paused at its busiest, then the kept battles from home ----
        input.TapKey(Key.W);
        yield return Wait.For(Until(() => Scene == SceneIndex.Replays && World.FindComponent<ReplayViewer>() is { Frame: > 0 }, "replay viewer"));
        var viewer = World.FindComponent<ReplayViewer>();
        viewer?.Seek(viewer.Frames * 2 / 3);
        viewer?.TogglePause();
        yield return Wait.For(Frames(20));
        yield return Wait.For(Shot("31-replay-viewer", () => viewer is { Paused: true, Battle: not null }, "replay viewer, paused"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Until(() => Scene == SceneIndex.Home && HomeUI.instance != null, "home screen"));
        // Battles are written on a worker: the page lists what is on disk when it opens.
        // A headless run steps faster than the clock, so each frame gives the worker a moment of real time.
        yield return Wait.For(Until(() => World.Services.TryGet<ReplayShelf>() is not { } shelf || shelf.Writing.Wait(50), "kept battles written", 120f));
        yield return Wait.For(Frames(30));
        // The battles are kept on a worker: the page lists what has landed when it opens.
        yield return Wait.For(Until(() => World.Services.TryGet<ReplayShelf>() is not { } shelf || shelf.Writing.IsCompleted, "kept battles written"));
        input.TapKey(Key.R);
        yield return Wait.For(Until(() => Scene == SceneIndex.Replays && World.Find("ReplaysCanvas") != null, "replays page"));
        yield return Wait.For(Frames(40));
        yield return Wait.For(Shot("32-replays", () => World.Find("Rows") is { Transform.ChildCount: > 0 }, "replays page with the kept battles"));
        input.TapKey(Key.Escape);

        // ---- home again; the settings button asks for an interstitial, which now may come ----
        yield return Wait.For(Until(() => Scene == SceneIndex.Home && HomeUI.instance != null, "home screen"));
        yield return Wait.For(Frames(30));
        AdsOff(false);
        input.TapKey(Key.S);
        var ads = AdService.Current as LocalAdService;
        // None comes in a run's first minutes, and a quick machine gets here sooner than that.
        var quiet = ads is null ? 0f : ads.Settings.PushedAdFirstAfterSeconds - (float)Time.RealTime;
        yield return Wait.For(Until(() => ads is { IsShowing: true }, "interstitial", Math.Max(0f, quiet) + 30f));
        yield return Wait.For(Frames(30));
        yield return Wait.For(Shot("21-interstitial", () => ads is { IsShowing: true }, "interstitial"));
        yield return Wait.For(Until(() => ads?.Overlay is { CloseButton.Interactable: true }, "interstitial close button"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Until(() => ads is { IsShowing: false }, "interstitial closed"));
        AdsOff(true);

        // ---- the privacy panel, and a reward video the player asks for ----
        yield return Wait.For(Frames(30));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(20));
        input.TapKey(Key.P);
        yield return Wait.For(Frames(30));
        yield return Wait.For(Shot("22-privacy", () => Shown(World.FindComponent<privacy>()?.Panel), "privacy panel"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Frames(20));
        input.TapKey(Key.F);
        yield return Wait.For(Frames(30));
        input.TapKey(Key.Digit2);
        yield return Wait.For(Frames(150));
        yield return Wait.For(Shot("23-reward-video", () => ads?.Overlay is { IsVideo: true }, "reward video"));
        yield return Wait.For(Until(() => ads?.Overlay is { VideoWatched: true }, "reward video end", 30f));
        yield return Wait.For(Frames(10));
        yield return Wait.For(Shot("24-reward-video-end", () => ads?.Overlay is { VideoWatched: true }, "reward video end"));
        input.TapKey(Key.Escape);
        yield return Wait.For(Until(() => Shown(FreeManager.instance?.Reward), "free reward popup"));
        yield return Wait.For(Frames(20));
        yield return Wait.For(Shot("25-free-reward", () => Shown(FreeManager.instance?.Reward), "free reward popup"));
        input.TapKey(Key.Enter);
        yield return Wait.For(Frames(20));

        Done = true;
        Progress?.Invoke(_problems.Count == 0
            ? $"Tour done: {_taken.Count} screenshots in {Folder}"
            : $"Tour done with {_problems.Count} problem(s): {_taken.Count} screenshots in {Folder}");
        if (QuitWhenDone) World.Quit();
    }

    /// <summary>
    /// The moments of a fight that make its feel, each pictured the first time it comes: a hit, a heavy hit with its
    /// pause, the skill buttons ready and not ready, a boss breaking apart.
    /// </summary>
    private IEnumerator<Wait> Moments()
    {
        var feel = BattleFeel.Of(World);
        var hud = World.FindComponent<HudFeel>();
        if (feel is null || hud is null)
        {
            Problem("the battle has no impact layer");
            yield break;
        }
        bool BossLit(float at) => World.FindComponent<BossController>() is { } d && Enumerable.Range(0, d.Transform.ChildCount)
            .Any(i => d.Transform.GetChild(i).GameObject.GetComponentInChildren<FighterPicture>() is { Flash: var f } && f >= at);
        bool Unlocked(int i) => hud.Look(i) != HudFeel.State.Locked;
        var wanted = new List<(string Name, Func<bool> When, string What)>
        {
            ("26-battle-hit", () => BossLit(0.5f) && feel.LastBossHit is { Heavy: false } h && Time.FrameCount - h.Frame <= 1, "shot lighting a boss"),
            ("27-battle-heavy-hit", () => feel.Holding && feel.Sparks.Count > 8, "pause of a heavy hit"),
            ("28-skills-ready", () => Enumerable.Range(0, 5).Where(Unlocked).All(i => hud.Look(i) == HudFeel.State.Ready), "skill buttons ready"),
            ("29-skills-not-ready", () => Enumerable.Range(0, 5).Any(i => hud.Look(i) is HudFeel.State.ShortOfKi or HudFeel.State.Busy), "skill buttons not ready"),
            ("30-boss-death", () => feel.BossDownFrame >= 0 && Time.FrameCount - feel.BossDownFrame > 30, "boss breaking apart"),
        };
        while (wanted.Count > 0 && World.Scenes.ActiveIndex == SceneIndex.Battle && !Shown(GameUI.instance?.Win) && !Shown(GameUI.instance?.Lose))
        {
            var i = wanted.FindIndex(w => w.When());
            if (i < 0 || Time.TimeScale == 0f)
            {
                yield return Wait.Frame;
                continue;
            }
            var (name, when, what) = wanted[i];
            wanted.RemoveAt(i);
            yield return Wait.For(Shot(name, when, what));
        }
        foreach (var (name, _, what) in wanted) Problem($"{name}: the {what} never came");
    }

    private int Scene => World.Scenes.ActiveIndex;

    private static bool Shown(GameObject? go) => go is { IsDestroyed: false, ActiveInHierarchy: true };

    private void AdsOff(bool off) => World.Store.SetInt(LocalAdService.AdsOffKey, off ? 1 : 0);

    private static IEnumerator<Wait> Frames(int n)
    {
        for (var i = 0; i < n; i++) yield return Wait.Frame;
    }

    /// <summary>
    /// Waits for a screen. It gives up only when both the game time and the real time have run past the limit: a
    /// fast machine runs many frames in a real second, a slow one few.
    /// </summary>
    private IEnumerator<Wait> Until(Func<bool> condition, string what, float seconds = 20f)
    {
        var frames = 0;
        var start = Time.RealTime;
        while (!condition())
        {
            if (++frames > seconds * 60f && Time.RealTime - start > seconds)
            {
                Problem($"{what}: not reached within {seconds:0} s");
                yield break;
            }
            yield return Wait.Frame;
        }
    }

    private IEnumerator<Wait> Shot(string name, Func<bool> showing, string what)
    {
        if (!showing()) Problem($"{name}: the {what} is not showing");
        var shots = World.Screenshots;
        var before = shots.Saved;
        shots.Capture(Path.Combine(Folder, name + ".png"));
        _taken.Add(name);
        Progress?.Invoke("screenshot " + name);
        // The picture is taken after this frame is drawn.
        for (var i = 0; i < 10 && shots.Saved <= before; i++) yield return Wait.Frame;
    }

    private void Problem(string line)
    {
        _problems.Add(line);
        Progress?.Invoke("PROBLEM " + line);
    }
}
