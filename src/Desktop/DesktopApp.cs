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

    public int Run(LaunchOptions launch)
    {
        var options = launch.Host;
        var showStats = launch.Stats;
        var log = new ConsoleLog();
        // The profile opens beside the window (the database library loads and checks its file meanwhile).
        var opening = OpenStore is { } open ? Task.Run(open) : null;
        GameHost host;
        try
        {
            host = RaylibHost.Open(options, log);
        }
        catch (HostStartException e)
        {
            Console.Error.WriteLine(e.Message);
            (Close(opening) as IDisposable)?.Dispose();
            return 1;
        }

        log.Write(GraphicsInfo.Describe());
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
            world = new World(new WorldServices { Store = store, Audio = host.Audio, Log = log, Browser = new UrlOpenerWhenAsked(() => new XdgUrlOpener()), Screenshots = host.Screenshots, Window = host.Window });
            // One line per screen, so a run driven from outside can follow the game.
            world.Scenes.SceneActivated += index =>
            {
                log.Write(string.Create(CultureInfo.InvariantCulture, $"scene {index}"));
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
        host.Run(world, () =>
        {
            world.Dispose();
            (store as IDisposable)?.Dispose();
            OnShutdown?.Invoke();
        });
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
