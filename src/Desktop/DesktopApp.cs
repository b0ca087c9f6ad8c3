using System.Globalization;
using Emberfist.Engine;
using Emberfist.Engine.Host;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Raylib;

namespace Emberfist.Desktop;

/// <summary>
/// Opens the window, builds the world and runs it. <c>setup</c> registers the scenes and opens the first one.
/// The options come from <see cref="LaunchCommandLine"/>.
/// </summary>
public sealed class DesktopApp(Action<World> setup)
{
    /// <summary>Where the profile lives; an in-memory store when not given.</summary>
    public Func<IKeyValueStore>? OpenStore { get; init; }

    /// <summary>
    /// For an exception that ends the start once the window is up: the line for the player and the exit code. The
    /// line goes to stderr and the log and is shown in the window over a Quit button; others are thrown on.
    /// </summary>
    public Func<Exception, StartStop?>? Stops { get; init; }

    /// <summary>The profile whose second starts bring this game's window forward; none when not given.</summary>
    public string? FrontDoorFor { get; init; }

    /// <summary>Where the host, the world and the start's failures write.</summary>
    public ILog Log { get; init; } = new ConsoleLog();

    /// <summary>Last thing before the process ends, after the window has closed.</summary>
    public Action? OnShutdown { get; init; }

    /// <summary>Work the world needs (the art, say): the window opens and shows plain frames until it ends.</summary>
    public Task? Preparing { get; init; }

    /// <summary>The game's font, asked for once <see cref="Preparing"/> has ended.</summary>
    public Func<BitmapFont?>? Font { get; init; }

    /// <summary>Runs once the first scene frame is on screen.</summary>
    public Action? FirstSceneShown { get; init; }

    /// <summary>Colour of the frames shown while preparing.</summary>
    public Color WaitingBackground { get; init; } = new(20, 24, 32);

    private static IKeyValueStore? Close(Task<IKeyValueStore>? opening)
    {
        try
        {
            return opening?.GetAwaiter().GetResult();
        }
        catch (Exception)
        {
            // Quitting anyway; a store that failed to open has nothing to close.
            return null;
        }
    }

    // Only for --stats: reading the process's start time loads the process types.
    private static double Since() => (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>The window could not be made: the player's one line, on stderr and in the log.</summary>
    private static void CannotStart(ILog log, string line)
    {
        Console.Error.WriteLine(line);
        // A log that is the console already has the line: a terminal shows it once.
        if (log is not ConsoleLog) log.Write(line);
    }

    public int Run(LaunchOptions launch)
    {
        var options = launch.Host;
        var showStats = launch.Stats;
        var log = Log;
        // The profile opens beside the window (the database library loads and checks its file meanwhile).
        var opening = OpenStore is { } open ? Task.Run(open) : null;
        GameHost host;
        try
        {
            host = RaylibHost.Open(options, log, line => CannotStart(log, line));
        }
        catch (HostStartException e)
        {
            CannotStart(log, e.Message);
            (Close(opening) as IDisposable)?.Dispose();
            return 1;
        }

        log.Write(GraphicsInfo.Describe());
        // A second start on this profile asks through here for the window to come forward.
        using var door = FrontDoorFor is { } profile ? FrontDoor.Open(profile, () =>
        {
            var brought = host.BringToFront(TimeSpan.FromSeconds(2));
            log.Write(brought ? "A second start asked for the game: its window was brought to the front." : "A second start asked for the game, but no frame came in time to bring it forward.");
            return brought;
        }) : null;
        var opened = showStats ? Since() : 0;
        if (Preparing != null && !host.ShowWhile(Preparing, WaitingBackground))
        {
            host.Dispose();
            (Close(opening) as IDisposable)?.Dispose();
            return 0;
        }

        IKeyValueStore? store = null;
        World? world = null;
        try
        {
            var ready = showStats ? Since() : 0;
            if (Font?.Invoke() is { } font) host.UseFont(font);
            store = opening?.GetAwaiter().GetResult() ?? new MemoryKeyValueStore();
            world = new World(new WorldServices { Store = store, Audio = host.Audio, Log = log, Browser = new UrlOpenerWhenAsked(() => new XdgUrlOpener()), Screenshots = host.Screenshots, FrameCapture = host.FrameCapture, Window = host.Window });
            // One line per screen, so a run driven from outside can follow the game.
            world.Scenes.SceneActivated += index =>
            {
                log.Write(string.Create(CultureInfo.InvariantCulture, $"scene {index}"));
                // The screen just closed is garbage now. A machine with a big cache gives gen 0 tens of megabytes, so
                // battle after battle would pile up in memory until a collection came: take it back here, where a pause
                // is not seen (the heap that lives is a few megabytes).
                GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: false);
                // Memory at each scene change, so a log shows whether it grows from battle to battle.
                log.Write(host.Memory.ToString());
            };
            setup(world);
            // Making the content left a heap of garbage and committed memory the game never needs again: give it back
            // once, after the first frame so the start doesn't wait for it.
            host.FirstFrameShown += () => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            if (FirstSceneShown is { } shown) host.FirstFrameShown += shown;
            if (showStats)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"start: window open at {opened:0} ms, content ready at {ready:0} ms, first scene built at {Since():0} ms after the process started"));
        }
        catch (Exception e) when (Stops?.Invoke(e) is { } stop)
        {
            world?.Dispose();
            ((store ?? Close(opening)) as IDisposable)?.Dispose();
            CannotStart(log, stop.Line);
            // Said in the window too: from the application menu there is no terminal to read.
            var screen = new World(new WorldServices { Store = new MemoryKeyValueStore(), Audio = host.Audio, Log = log, Window = host.Window });
            StopScreen.Build(screen, stop.Title, stop.Line);
            host.Run(screen, screen.Dispose);
            return stop.ExitCode;
        }
        catch
        {
            host.Dispose();
            world?.Dispose();
            // The content can fail before the store is taken from its task.
            ((store ?? Close(opening)) as IDisposable)?.Dispose();
            throw;
        }

        var frameMs = 0.0;
        var running = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            host.Run(world, () =>
            {
                world.Dispose();
                (store as IDisposable)?.Dispose();
                OnShutdown?.Invoke();
            });
        }
        catch (ScreenshotException e)
        {
            // Checked at the start; a disk that filled or a folder removed since still ends in one line.
            CannotStart(log, e.Message);
            return 1;
        }
        running.Stop();
        if (host.FramesDrawn > 0) frameMs = running.Elapsed.TotalMilliseconds / host.FramesDrawn;

        if (options.ScreenshotPath is { } shot && host.FramesDrawn >= options.ExitAfterFrames)
            Console.WriteLine($"Screenshot saved: {Path.GetFullPath(shot)}");
        if (options.RecordDrawsPath is { } record && host.DrawsRecorded)
            Console.WriteLine($"Draws recorded: {Path.GetFullPath(record)}");
        if (showStats)
        {
            var f = host.LastFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{host.FramesDrawn} frames, {host.StepsRun} steps, {frameMs:0.00} ms per frame; last frame: {f.Commands} commands, {f.DrawCalls} draw calls, {f.PixelsDrawn / 1e6:0.00} Mpx drawn"));
            if (host.HeldFrames > 0)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"held picture: {host.HeldFrames} frames, {host.HeldTime.TotalMilliseconds / host.HeldFrames:0.000} ms per frame, {host.HeldCpu.TotalMilliseconds / host.HeldFrames:0.000} ms of CPU per frame ({host.HeldMainThreadCpu.TotalMilliseconds / host.HeldFrames:0.000} ms on the main thread)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{host.PointerPresses} pointer presses"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"input: {host.InputDelays}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frame intervals: {host.Intervals}"));
            Console.WriteLine($"frame parts: {host.Parts}");
            var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
            if (host.FirstFrameDrawnAt is { } first)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first frame drawn {(first - started).TotalMilliseconds:0} ms after the process started"));
            if (host.FirstSceneFrameAt is { } scene)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first scene frame drawn {(scene - started).TotalMilliseconds:0} ms after the process started, {host.FirstSceneFrameCpu.TotalMilliseconds:0} ms of CPU by then"));
            if (host.MemoryAtEnd is { } memory) Console.WriteLine(memory + $", {host.TexturesUnloaded} textures unloaded on scene changes");
        }
        return 0;
    }
}

/// <summary>What ends a start, as <see cref="DesktopApp.Stops"/> tells it: a title, the one line and the exit code.</summary>
public sealed record StartStop(string Title, string Line, int ExitCode);
