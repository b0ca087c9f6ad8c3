using Emberfist.Ads;
using Emberfist.Boot;
using Emberfist.Content;
using Emberfist.Desktop;
using Emberfist.Engine.Host;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Raylib;
using Emberfist.Privacy;
using Emberfist.Text;
using Emberfist.Tour;

WindowsConsole.AttachToParent();

// The command line first: a wrong option fails at once, before content is loaded or a window opens.
var version = typeof(DesktopApp).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
if (LaunchCommandLine.TryParse(args, new HostOptions(), SceneIndex.Battle, version, Console.Out, Console.Error, out var launch, Languages.Codes) is { } exit)
    return exit;
// Until the profile says otherwise the game speaks the system's language; what start-up says before the profile is
// read speaks it too.
// Linux says it in the locale variables, Windows in the user's locale, macOS in either (the variables first).
var systemLanguage = OperatingSystem.IsWindows() ? SystemLanguage.Match(UserLocale.Name())
    : SystemLanguage.FromLocale(Environment.GetEnvironmentVariable) is var fromLocale && fromLocale == Languages.English && OperatingSystem.IsMacOS()
        ? SystemLanguage.Match(UserLocale.Name()) : fromLocale;
Language.Outside = new Language(code: launch.Language ?? systemLanguage);
CrashTest.Place = launch.CrashTest;
// An output that cannot be written fails now, not after the frames were drawn.
if (OutputPaths.Problem(launch) is { } unwritable)
{
    Console.Error.WriteLine(unwritable);
    return 1;
}

// Everything the game writes from here on also goes into this start's log file, and a crash on any thread leaves a
// report beside it.
var runLog = RunLog.Start(RunLog.DefaultFolder(), DateTime.Now);
Console.SetOut(runLog.Tee(Console.Out));
Console.SetError(runLog.Tee(Console.Error));
var crashes = new CrashReports(runLog, version);
crashes.Install();
runLog.Write($"Emberfist {version} on {System.Runtime.InteropServices.RuntimeInformation.OSDescription} ({System.Runtime.InteropServices.RuntimeInformation.OSArchitecture}), .NET {Environment.Version}; options: {string.Join(' ', args)}");
var lastCrash = CrashReports.TakeUnseen(runLog.Folder);

// The tables, the art (read from the cache, or painted) and the sound are made while the window opens. A broken
// table ends the start before any scene is built.
// Starting them is work too (the loading code's first calls): a worker does it while this thread opens the window.
var cache = ArtCache.ForThisBuild();
var starting = Task.Run(() =>
{
    CrashTest.OnWorker();
    return GameBoot.Begin(timings: launch.Stats ? Console.WriteLine : null, cache: cache);
});
ContentLoad Loading() => starting.GetAwaiter().GetResult();
var icon = Task.Run(() => GameBoot.WindowIcon(cache));
// Art painted after the first frame leaves the heap of garbage the first-frame collection would have taken: give it
// back once, when the painting is done. A start read from the cache has nothing to give back.
_ = starting.ContinueWith(s => s.Result.Painted, TaskScheduler.Default).Unwrap().ContinueWith(_ =>
{
    if (Loading().CacheResults.Any(r => r.Result.Found != ArtCacheFound.Hit))
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
}, TaskScheduler.Default);

// The bot fights every battle through the player's own inputs; the pointer is left to it.
var tour = launch.Tour;
var log = new ConsoleLog();
var notice = new StartupNotice();

// One game per profile, refused before any window opens; the database itself opens beside the window. The tour
// and the battle film start from a fresh profile in memory: neither touches the player's.
var throwaway = tour != null || launch.Film != null;
Func<IKeyValueStore>? openProfile = null;
if (!throwaway)
{
    try
    {
        openProfile = ProfileStore.Claim(log, notice);
    }
    catch (Emberfist.Engine.Sqlite.ProfileInUseException e)
    {
        // The game already running on this profile is what the player wanted: bring it forward.
        if (FrontDoor.AskToFront(Emberfist.Engine.Sqlite.ProfileLocation.DefaultPath(), TimeSpan.FromSeconds(3)))
        {
            Console.WriteLine("Emberfist is already running; its window was brought to the front.");
            return 0;
        }
        Console.Error.WriteLine(e.Message);
        FrontDoor.Notify(e.Message);
        return ProfileStore.InUseExitCode;
    }
}

var app = new DesktopApp(world =>
{
    var content = Loading().Finish();
    WindowIcon.Set(icon.GetAwaiter().GetResult(), Emberfist.Art.GameIcon.WindowSize, Emberfist.Art.GameIcon.WindowSize);
    world.Services.Set(notice);
    world.Services.Set(new Language(world.Log, systemLanguage));
    if (launch.Autoplay) Emberfist.Bot.BattleBot.Autoplay = true;
    var ads = new LocalAdService(world.Store, AdSettings.Load(GameData.ShippedFolder, world.Log));
    ads.Attach(world, content);
    world.Services.Set<IAdService>(ads);
    PrivacyPolicy.Load(GameData.ShippedFolder, world.Log);
    PrivacyPolicy.ProfileFile = throwaway ? null : Emberfist.Engine.Sqlite.ProfileLocation.DefaultPath();
    PrivacyPolicy.LogFolder = runLog.Folder;
    world.Scenes.SceneActivated += index => crashes.Where = CrashPlace.Describe(world, index);
    // Before the scenes: registering them starts the controls, which read the text size once.
    if (launch.TextSize is { } textSize)
        world.Store.SetInt(Emberfist.Profile.ProfileKeys.TextScale, Array.IndexOf(Emberfist.Controls.GameControls.TextScales, textSize / 100f));
    GameScenes.Register(world, content);
    if (launch.Language is { } spoken) Language.Of(world).Set(spoken);
    if (tour != null) ScreenTour.Attach(world, tour, Console.WriteLine);
    if (launch.Film is { } film)
    {
        BattleFilm.PickFight(world, film.Level, film.Hero);
        BattleFilm.FilmEveryBattle(world, () => new BattleFilm { Folder = film.Folder, Every = film.Every, StartAfter = film.From, Pictures = film.Count });
    }
    world.Scenes.Open(launch.Scene);
    if (lastCrash != null)
    {
        log.Write(CrashReports.Notice(lastCrash));
        notice.Add(Tr.Format("notice.crashed", ("report", lastCrash)));
    }
    StartupNoticeBanner.ShowIfAny(world, content);
    CrashTest.Arm(world);
})
{
    OpenStore = openProfile,
    Stops = e => e is ContentException broken ? new StartStop(Tr.Get("start.cannot_start"), Tr.Format("start.content_broken", ("reason", broken.Message)), 3) : null,
    FrontDoorFor = throwaway ? null : Emberfist.Engine.Sqlite.ProfileLocation.DefaultPath(),
    Preparing = starting.ContinueWith(s => s.Result.Ready, TaskScheduler.Default).Unwrap(),
    Font = () => Loading().Finish().Font,
    // The art the first scene does not show is painted once that scene is up.
    FirstSceneShown = () => Loading().PaintRest(),
    // A game closed within its first seconds finishes the art it was painting, so the next start finds it cached.
    OnShutdown = () => Loading().CompletePainting(),
};
try
{
    return app.Run(launch with { Host = launch.Host with { SceneArt = ArtScopes.OfScene } });
}
catch (ContentException e)
{
    // The window's side has closed the profile by now.
    return Broken(e);
}
// The filter writes the report before the stack unwinds, while the world it describes is still whole.
catch (Exception e) when (crashes.Record(e, "the main thread"))
{
    return CrashReports.ExitCode;
}
finally
{
    runLog.Dispose();
}

static int Broken(ContentException e)
{
    Console.Error.WriteLine(BrokenLine(e));
    return 3;
}

static string BrokenLine(ContentException e) => "The game's content is broken and it cannot start: " + e.Message;
