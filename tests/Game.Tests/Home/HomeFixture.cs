using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Home;
using Emberfist.Profile;

namespace Emberfist.Tests.Home;

/// <summary>
/// A home screen on its own: the controller with its nine labels, one music and one sound slider (each both
/// the read and the written slider, as in the game's scene), the three panels and the red dot.
/// Scene changes are recorded instead of made, so the screen stays up after a press.
/// </summary>
internal sealed class HomeFixture : IDisposable
{

    /// <param name="before">Runs on the fresh world before the screen is built: seed the store, set the time scale.</param>
    public HomeFixture(Action<GameTestWorld>? before = null, float sceneMusic = 1f, float sceneSound = 1f, DateTimeOffset? localNow = null)
    {
        Game = new GameTestWorld(localNow: localNow);
        Audio = Game.AddAudioManager();
        World.Services.Set(new SceneOpener(Opened.Add));
        World.Services.Set<IAdService>(Ads);
        before?.Invoke(Game);
        SceneMusic = sceneMusic;
        SceneSound = sceneSound;
        Home = Build(World, sceneMusic, sceneSound);
        Game.Step();
    }

    public GameTestWorld Game { get; }
    public World World => Game.World;
    public AudioManager Audio { get; }
    public HomeUI Home { get; private set; }
    public Tests.Ads.FakeAdService Ads { get; } = new();
    public List<int> Opened { get; } = new();
    public float SceneMusic { get; }
    public float SceneSound { get; }

    public int Clicks => Game.Audio.Played.Count(n => n == nameof(AudioSound.ClickButton));

    public Label[] CoinLabels => [Home.CoinFreeText, Home.CoinSpinText, Home.CoinRewardDailyText];
    public Label[] GemLabels => [Home.GemFreeText, Home.GemSpintext, Home.GemRewardDailyText];
    public Label[] BeanLabels => [Home.BeanFreeText, Home.BeanSpinText, Home.BeanRewardDailyText];

    /// <summary>The home scene is entered again: the old screen goes and a fresh one starts on the same profile.</summary>
    public void Restart()
    {
        World.Destroy(Home.GameObject);
        Game.Step();
        Home = Build(World, SceneMusic, SceneSound);
        Game.Step();
    }

    public static HomeUI Build(World world, float sceneMusic = 1f, float sceneSound = 1f)
    {
        var root = world.CreateObject("HomeUI");
        GameObject Hidden(string name)
        {
            var go = world.CreateObject(name, root.Transform);
            go.SetActive(false);
            return go;
        }

        var music = world.CreateObject("Music", root.Transform).AddComponent(new Slider());
        var sound = world.CreateObject("Sound", root.Transform).AddComponent(new Slider());
        music.SetValueWithoutNotify(sceneMusic);
        sound.SetValueWithoutNotify(sceneSound);
        var home = new HomeUI
        {
            Music = music,
            Sound = sound,
            sldMusic = music,
            sldSound = sound,
            FreeBalances = BalanceBars.Bare(root, "FreeBalances"),
            SpinBalances = BalanceBars.Bare(root, "SpinBalances"),
            DailyBalances = BalanceBars.Bare(root, "DailyBalances"),
            Setting = Hidden("Setting"),
            Exit = Hidden("Exit"),
            ThankYou = Hidden("ThankYou"),
            RedNotiHero = world.CreateObject("RedNotiHero", root.Transform),
        };
        root.AddComponent(home);
        music.AddListener(_ => home.MusicChangeValue());
        sound.AddListener(_ => home.SoundChangeValue());
        return home;
    }

    public void Dispose()
    {
        Game.Dispose();
    }
}
