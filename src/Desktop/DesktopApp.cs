using System.Globalization;
using Emberfist.Engine.Core;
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

    public int Run(LaunchOptions launch)
    {
        var options = launch.Host;
        var showStats = launch.Stats;
        var log = new ConsoleLog();
        GameHost host;
        try
        {
            host = RaylibHost.Open(options, log);
        }
        catch (HostStartException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        IKeyValueStore? store = null;
        World? world = null;
        try
        {
            store = OpenStore?.Invoke() ?? new MemoryKeyValueStore();
            world = new World(new WorldServices { Store = store, Audio = host.Audio, Log = log, Browser = new XdgUrlOpener(), Screenshots = host.Screenshots, Window = host.Window });
            // One line per screen, so a run driven from outside can follow the game.
            world.Scenes.SceneActivated += index => log.Write(string.Create(CultureInfo.InvariantCulture, $"scene {index}"));
            setup(world);
        }
        catch
        {
            host.Dispose();
            world?.Dispose();
            (store as IDisposable)?.Dispose();
            throw;
        }

        var frameMs = 0.0;
        var started = System.Diagnostics.Stopwatch.StartNew();
        host.Run(world, () =>
        {
            world.Dispose();
            (store as IDisposable)?.Dispose();
            OnShutdown?.Invoke();
        });
        started.Stop();
        if (host.FramesDrawn > 0) frameMs = started.Elapsed.TotalMilliseconds / host.FramesDrawn;

        if (options.ScreenshotPath is { } shot && host.FramesDrawn >= options.ExitAfterFrames)
            Console.WriteLine($"Screenshot saved: {Path.GetFullPath(shot)}");
        if (showStats)
        {
            var f = host.LastFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{host.FramesDrawn} frames, {host.StepsRun} steps, {frameMs:0.00} ms per frame; last frame: {f.Commands} commands, {f.DrawCalls} draw calls"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{host.PointerPresses} pointer presses"));
            if (host.FirstFrameDrawnAt is { } first)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first frame drawn {(first - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started"));
        }
        return 0;
    }
}
