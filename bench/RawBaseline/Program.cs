using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Emberfist.Cli;
using Emberfist.RawBaseline;
using Raylib_cs;
using static Raylib_cs.Raylib;

// The floor the game's frame is held against: plain Raylib-cs, uncapped, timed as the game's --stats times its
// frames (the wall time of the run over the frames drawn). With --replay DIR it makes exactly the draws of a frame
// the game recorded (bench/figures.sh frame); without, a made-up busy frame (86 sprites, 15 texts of 62 glyphs,
// 36 texture switches, about 1.42 million pixels covered) straight to a 1280x720 window.
var framesOption = ToolCommand.Number("--frames", "N", 1, int.MaxValue, 2000, "Frames to draw and time.");
var emptyOption = new Option<bool>("--empty") { Description = "Draw nothing but the clear (the empty window's memory)." };
var textureOption = ToolCommand.Number("--texture", "N", 0, 16384, 0, "Upload one NxN texture and keep it (0: none).");
var replayOption = new Option<string?>("--replay")
{
    HelpName = "DIR",
    Description = "Play the frame the game recorded into DIR (emberfist --record-draws DIR) in a window of its size, every frame.",
};
var warmupOption = ToolCommand.Number("--warmup", "N", 0, int.MaxValue, 60, "With --replay: untimed frames first.");
var screenshotOption = new Option<string?>("--screenshot")
{
    HelpName = "PATH",
    Description = "With --replay: save the last frame's picture as the game's screenshot reads it.",
};
var tuneHeapOption = new Option<bool>("--tune-heap") { Description = "Set glibc's heap the way the game does at start." };
var noHeapTuningOption = new Option<bool>("--no-heap-tuning") { Description = "Leave glibc's heap as it is, even when the replayed game had tuned it." };
var reactOption = new Option<bool>("--react")
{
    Description = "A plain window that turns from one colour to the other on every key press or click, for bench/Latency; --fps and --vsync pace it.",
};
var fpsOption = ToolCommand.Number("--fps", "N", 0, 1000, 60, "With --react: frame cap (0: none).");
var vsyncOption = new Option<bool>("--vsync") { Description = "With --react: wait for the display's refresh." };
var root = new RootCommand("Plain Raylib-cs, uncapped: a made-up busy frame straight to a 1280x720 window, or the replay of a frame the game recorded, timed as the game's --stats times its frames.")
{
    framesOption, emptyOption, textureOption, replayOption, warmupOption, screenshotOption, tuneHeapOption, noHeapTuningOption,
    reactOption, fpsOption, vsyncOption,
};
if (ToolCommand.Parse(root, args, out var line) is { } exit) return exit;
var frames = line.GetValue(framesOption);
var empty = line.GetValue(emptyOption);
var probe = line.GetValue(textureOption);
var replayFolder = line.GetValue(replayOption);
Replay? replay = null;
try
{
    replay = replayFolder != null ? Replay.Read(replayFolder) : null;
}
catch (Exception e) when (e is IOException or FormatException)
{
    Console.Error.WriteLine($"{root.Name}: {e.Message}");
    return ToolCommand.UsageError;
}
// A replay sets the heap the way the game that recorded it had; --tune-heap / --no-heap-tuning override.
var tune = line.GetValue(tuneHeapOption) || (replay is { HeapTuned: true } && !line.GetValue(noHeapTuningOption));

if (tune && OperatingSystem.IsLinux())
{
    // The same glibc settings the game makes at start.
    if (Mallopt(-3, 32 << 20) != 1 || Mallopt(-1, 64 << 20) != 1) Console.Error.WriteLine("glibc refused the heap settings");
}

if (replay != null) return PlayBack(replay, replayFolder!);
if (line.GetValue(reactOption)) return React(line.GetValue(fpsOption), line.GetValue(vsyncOption));

SetTraceLogLevel(TraceLogLevel.Warning);
InitWindow(1280, 720, "raw baseline");
SetTargetFPS(0);

var sheets = new Texture2D[4];
var glyphs = default(Texture2D);
if (!empty)
{
    for (var i = 0; i < sheets.Length; i++) sheets[i] = Sheet(1024, 1024, i);
    glyphs = Sheet(512, 512, 9);
}
var held = probe > 0 ? Sheet(probe, probe, 5) : default;

var clock = Stopwatch.StartNew();
for (var f = 0; f < frames && !WindowShouldClose(); f++)
{
    BeginDrawing();
    ClearBackground(new Color(20, 24, 32, 255));
    if (!empty) DrawFrame(f);
    EndDrawing();
    if (f == 0)
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started, {Environment.CpuUsage.TotalTime.TotalMilliseconds:0} ms of CPU by then"));
}
clock.Stop();
var rss = ReadRss();
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"{frames} frames, {clock.Elapsed.TotalMilliseconds / frames:0.000} ms per frame (raw baseline{(empty ? ", empty" : "")}); resident {rss / 1048576.0:0.0} MB"));
if (held.Id != 0) UnloadTexture(held);
foreach (var s in sheets)
    if (s.Id != 0) UnloadTexture(s);
if (glyphs.Id != 0) UnloadTexture(glyphs);
CloseWindow();
return 0;

void DrawFrame(int f)
{
    // Backdrop: one full-screen sprite (0.92 Mpx).
    DrawTexturePro(sheets[0], new Rectangle(0, 0, 1024, 576), new Rectangle(0, 0, 1280, 720), Vector2.Zero, 0, Color.White);
    // 85 more sprites over 35 texture changes, about 0.5 Mpx between them.
    var sheet = 0;
    for (var i = 0; i < 85; i++)
    {
        if (i % 5 == 0 && i < 70) sheet = (sheet + 1) % sheets.Length;
        var size = i < 10 ? 150f : 62f;
        var x = (i * 137 + f * 3) % 1200;
        var y = (i * 71) % 640;
        DrawTexturePro(sheets[sheet], new Rectangle((i % 8) * 128, (i / 8 % 8) * 128, 128, 128), new Rectangle(x, y, size, size),
            new Vector2(size / 2, size / 2), (i * 7 + f) % 360, new Color(255, 255, 255, 230));
    }
    // 15 texts of 62 glyphs, each glyph its own quad from the font sheet, as the game's text does.
    for (var t = 0; t < 15; t++)
        for (var g = 0; g < 62; g++)
            DrawTexturePro(glyphs, new Rectangle((g % 16) * 32, (g / 16) * 32, 24, 30), new Rectangle(20 + g * 19, 30 + t * 44, 18, 22),
                Vector2.Zero, 0, Color.White);
}

static unsafe Texture2D Sheet(int w, int h, int seed)
{
    var pixels = new byte[w * h * 4];
    for (var y = 0; y < h; y++)
        for (var x = 0; x < w; x++)
        {
            var i = (y * w + x) * 4;
            pixels[i] = (byte)(x * 255 / w);
            pixels[i + 1] = (byte)(y * 255 / h);
            pixels[i + 2] = (byte)(seed * 40);
            pixels[i + 3] = (byte)((x / 8 + y / 8) % 3 == 0 ? 0 : 255);
        }
    fixed (byte* p = pixels)
    {
        var tex = LoadTextureFromImage(new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        SetTextureFilter(tex, TextureFilter.Bilinear);
        return tex;
    }
}

int PlayBack(Replay frame, string folder)
{
    var warmup = line.GetValue(warmupOption);
    var shot = line.GetValue(screenshotOption);
    SetTraceLogLevel(TraceLogLevel.Warning);
    // The game's window: resizable, no vsync, no frame cap.
    SetConfigFlags(ConfigFlags.ResizableWindow);
    InitWindow(frame.WindowWidth, frame.WindowHeight, "raw replay");
    SetTargetFPS(0);
    frame.Load();
    for (var f = 0; f < warmup && !WindowShouldClose(); f++) frame.Draw();
    var cpu = Environment.CpuUsage.TotalTime;
    var main = MainThreadCpu();
    var clock = Stopwatch.StartNew();
    var drawn = 0;
    for (; drawn < frames && !WindowShouldClose(); drawn++)
    {
        if (drawn == frames - 1 && shot != null) frame.Draw(() => SavePicture(frame, shot));
        else frame.Draw();
    }
    clock.Stop();
    cpu = Environment.CpuUsage.TotalTime - cpu;
    main = MainThreadCpu() - main;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{drawn} frames, {clock.Elapsed.TotalMilliseconds / Math.Max(1, drawn):0.000} ms per frame, {cpu.TotalMilliseconds / Math.Max(1, drawn):0.000} ms of CPU per frame ({main / 1e6 / Math.Max(1, drawn):0.000} ms on the main thread) (raw replay of {folder}: {frame.DrawCalls} draw calls, {(frame.ThroughTarget ? "through a render texture" : "straight to the window")}, heap {(tune ? "tuned" : "default")}); resident {ReadRss() / 1048576.0:0.0} MB"));
    frame.Dispose();
    CloseWindow();
    return 0;
}

// The floor of input latency: the input read, the colour picked and drawn in the same frame, in the frame order every
// Raylib program has (poll at the end of the last frame, after the cap's wait). Prints the p99 of its frame intervals.
static int React(int fps, bool vsync)
{
    SetTraceLogLevel(TraceLogLevel.Warning);
    SetConfigFlags(vsync ? ConfigFlags.VSyncHint : 0);
    InitWindow(1280, 720, "raw react");
    SetTargetFPS(fps);
    SetExitKey(KeyboardKey.Null);
    var stop = false;
    // The bench ends it with SIGTERM; the figures are printed on the way out.
    using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
    {
        c.Cancel = true;
        stop = true;
    });
    var lit = false;
    var intervals = new List<double>(1 << 16);
    var last = Stopwatch.GetTimestamp();
    while (!WindowShouldClose() && !Volatile.Read(ref stop))
    {
        while (GetKeyPressed() != 0) lit = !lit;
        if (IsMouseButtonPressed(MouseButton.Left)) lit = !lit;
        BeginDrawing();
        ClearBackground(lit ? new Color(240, 200, 40, 255) : new Color(20, 24, 32, 255));
        EndDrawing();
        var now = Stopwatch.GetTimestamp();
        intervals.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
        last = now;
    }
    CloseWindow();
    PrintIntervals(intervals);
    return 0;
}

static void PrintIntervals(List<double> intervals)
{
    if (intervals.Count < 2) return;
    intervals.Sort();
    double At(double q) => intervals[Math.Min(intervals.Count - 1, (int)(q * intervals.Count))];
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"frame intervals: {intervals.Count} frames, median {At(0.5):0.000} ms, p99 {At(0.99):0.000} ms"));
}

static unsafe void SavePicture(Replay frame, string path)
{
    var image = frame.ReadPicture();
    ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
    // Opaque, as the game saves its screenshots.
    var bytes = (byte*)image.Data;
    for (var i = 3; i < image.Width * image.Height * 4; i += 4) bytes[i] = 255;
    ExportImage(image, path);
    UnloadImage(image);
}

// Nanoseconds the main thread (this loop's) has been on a CPU, as the game's --stats reads them.
static long MainThreadCpu()
{
    var text = File.ReadAllText($"/proc/self/task/{Environment.ProcessId}/schedstat");
    return long.Parse(text.Split(' ')[0], CultureInfo.InvariantCulture);
}

static long ReadRss()
{
    foreach (var line in File.ReadLines("/proc/self/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    return 0;
}

[DllImport("libc.so.6", EntryPoint = "mallopt")]
static extern int Mallopt(int param, int value);
