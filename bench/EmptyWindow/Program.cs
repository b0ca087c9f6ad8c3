using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using Emberfist.Cli;
using Raylib_cs;
using static Raylib_cs.Raylib;

// Opens a 1280x720 window, clears it for N frames (default 120) at 60 a second and quits, printing when the first
// frame was drawn in the same words as the game's --stats, so the two can be read by one script.
var framesArgument = ToolCommand.Number("FRAMES", 1, int.MaxValue, 120, "Frames to draw before quitting.");
var root = new RootCommand("Opens a 1280x720 Raylib window, clears it for FRAMES frames at 60 a second and quits: the floor of the start-up figures.")
{
    framesArgument,
};
if (ToolCommand.Parse(root, args, out var line) is { } exit) return exit;
var frames = line.GetValue(framesArgument);
SetTraceLogLevel(TraceLogLevel.Warning);
InitWindow(1280, 720, "Empty window");
SetTargetFPS(60);
DateTime? first = null;
for (var i = 0; i < frames && !WindowShouldClose(); i++)
{
    BeginDrawing();
    ClearBackground(new Color(29, 21, 66, 255));
    EndDrawing();
    first ??= DateTime.Now;
}
CloseWindow();
if (first is { } f)
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"first frame drawn {(f - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started"));
return 0;
