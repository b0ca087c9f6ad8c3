using Emberfist.Ads;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Desktop;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Raylib;
using Emberfist.Home;
using Emberfist.Profile;
using Emberfist.Shared;

// The tables are checked before any window opens: a broken content file never gives a half-started game.
GameContent content;
try
{
    content = GameBoot.LoadContent(timings: args.Contains("--stats") ? Console.WriteLine : null);
}
catch (ContentException e)
{
    Console.Error.WriteLine("The game's content is broken and it cannot start: " + e.Message);
    return 3;
}

// "--scene N" opens another build index first: for screenshots and for trying a screen by hand.
var firstScene = 0;
var sceneAt = Array.IndexOf(args, "--scene");
if (sceneAt >= 0)
{
    if (sceneAt + 1 >= args.Length || !int.TryParse(args[sceneAt + 1], out firstScene) || firstScene is < 0 or > GameScenes.Battle)
    {
        Console.Error.WriteLine($"--scene needs a build index from 0 to {GameScenes.Battle}.");
        return 2;
    }
    args = [.. args[..sceneAt], .. args[(sceneAt + 2)..]];
}

// "--autoplay" lets a bot fight every battle through the player's own inputs (the mouse is left to it).
var autoplay = args.Contains("--autoplay");
if (autoplay)
{
    Emberfist.Bot.BattleBot.Autoplay = true;
    args = [.. args.Where(a => a != "--autoplay")];
}

// "--tour DIR" walks a fresh profile through every screen and panel, saves a picture of each into DIR and quits.
string? tour = null;
var tourAt = Array.IndexOf(args, "--tour");
if (tourAt >= 0)
{
    if (tourAt + 1 >= args.Length)
    {
        Console.Error.WriteLine("--tour needs a folder for the screenshots.");
        return 2;
    }
    tour = args[tourAt + 1];
    args = [.. args[..tourAt], .. args[(tourAt + 2)..]];
}

var log = new ConsoleLog();
return new DesktopApp(world =>
{
    WindowIcon.Set(Emberfist.Art.GameIcon.Paint(Emberfist.Art.GameIcon.WindowSize), Emberfist.Art.GameIcon.WindowSize, Emberfist.Art.GameIcon.WindowSize);
    GameManager.Bind(world);
    var ads = new LocalAdService(world.Store);
    ads.Attach(world, content);
    AdService.Current = ads;
    PrivacyPolicy.Load(GameData.ShippedFolder, world.Log);
    GameScenes.Register(world, content);
    if (tour != null) Emberfist.Tour.ScreenTour.Attach(world, tour, Console.WriteLine);
    world.Scenes.Open(firstScene);
    StartupNoticeBanner.ShowIfAny(world, content);
})
{
    // The tour starts from a fresh profile in memory and leaves the player's own alone.
    OpenStore = tour == null ? () => ProfileStore.Open(log) : null,
    Defaults = tour == null
        ? new HostOptions { IgnorePointer = autoplay, Font = content.Font }
        : new HostOptions { IgnorePointer = true, Font = content.Font, Lockstep = true, TargetFps = 0, VSync = false, Audio = false },
}.Run(args);
