using Emberfist.Ads;
using Emberfist.Boot;
using Emberfist.Desktop;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Sqlite;
using Emberfist.Profile;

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

var log = new ConsoleLog();
return new DesktopApp(world =>
{
    GameManager.Bind(world);
    AdService.Current = new LocalAdService(world.Store);
    GameScenes.Register(world, content);
    world.Scenes.Open(0);
})
{
    OpenStore = () => ProfileStore.Open(log),
}.Run(args);
