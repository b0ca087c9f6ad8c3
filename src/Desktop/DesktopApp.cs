using System.Globalization;
using Emberfist.Engine.Core;
using Emberfist.Engine.Platform;
using Emberfist.Engine.Raylib;

namespace Emberfist.Desktop;

/// <summary>
/// Opens the window, builds the world and runs it. <c>setup</c> registers the scenes and opens the first one.
/// Options: --screenshot PATH (after --frames N, default 10, one step per frame), --frames N, --lockstep,
/// --uncapped (no vsync, no frame cap), --stats, --no-sound, --render-scale X, --window WxH.
/// </summary>
public sealed class DesktopApp(Action<World> setup)
{
    /// <summary>Where the profile lives; an in-memory store when not given.</summary>
    public Func<IKeyValueStore>? OpenStore { get; init; }

    /// <summary>Last thing before the process ends, after the window has closed.</summary>
    public Action? OnShutdown { get; init; }

    public HostOptions Defaults { get; init; } = new();

    public int Run(string[] args)
    {
        if (!TryParse(args, Defaults, out var options, out var showStats, out var error))
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        var log = new ConsoleLog();
        RaylibHost host;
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
            world = new World(new WorldServices { Store = store, Audio = host.Audio, Log = log, Browser = new XdgUrlOpener(), Screenshots = host.Screenshots });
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
            if (host.FirstFrameDrawnAt is { } first)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"first frame drawn {(first - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started"));
        }
        return 0;
    }

    public static bool TryParse(string[] args, HostOptions defaults, out HostOptions options, out bool stats, out string? error)
    {
        options = defaults;
        stats = false;
        error = null;
        int? frames = null;
        var lockstep = false;
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            string? Value() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--screenshot":
                    if (Value() is not { } path) return Fail($"{a} needs a file path.", out error);
                    options = options with { ScreenshotPath = path };
                    break;
                case "--frames":
                    if (!int.TryParse(Value(), CultureInfo.InvariantCulture, out var n) || n <= 0)
                        return Fail($"{a} needs a whole number above 0.", out error);
                    frames = n;
                    break;
                case "--lockstep":
                    lockstep = true;
                    break;
                case "--uncapped":
                    options = options with { TargetFps = 0, VSync = false };
                    break;
                case "--stats":
                    stats = true;
                    break;
                case "--no-sound":
                    options = options with { Audio = false };
                    break;
                case "--window":
                    var parts = Value()?.Split('x');
                    if (parts is not [var ws, var hs] || !int.TryParse(ws, CultureInfo.InvariantCulture, out var w) ||
                        !int.TryParse(hs, CultureInfo.InvariantCulture, out var h) || w < 320 || h < 180)
                        return Fail($"{a} needs a size like 1600x900, at least 320x180.", out error);
                    options = options with { WindowWidth = w, WindowHeight = h };
                    break;
                case "--render-scale":
                    if (!float.TryParse(Value(), CultureInfo.InvariantCulture, out var scale) || scale is < 0.25f or > 4f)
                        return Fail($"{a} needs a number from 0.25 to 4.", out error);
                    options = options with { RenderScale = scale };
                    break;
                default:
                    return Fail($"Unknown option '{a}'. Options: --screenshot PATH, --frames N, --lockstep, --uncapped, --stats, --no-sound, --render-scale X, --window WxH.", out error);
            }
        }

        // A screenshot wants the same picture every run: a set number of steps, not of milliseconds.
        if (options.ScreenshotPath != null)
            options = options with { ExitAfterFrames = frames ?? 10, Lockstep = true };
        else if (frames is { } f)
            options = options with { ExitAfterFrames = f };
        if (lockstep) options = options with { Lockstep = true };
        return true;
    }

    private static bool Fail(string message, out string? error)
    {
        error = message;
        return false;
    }
}
