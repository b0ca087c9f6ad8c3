using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;

namespace Emberfist.Desktop;

/// <summary>
/// What ends a start once the window is up, said in the window: a player who started from the menu has no terminal to
/// read. Plain shapes and the built-in font only, since what failed may be the game's own art or font.
/// </summary>
internal static class StopScreen
{
    private static readonly Color Back = new(20, 24, 32);
    private static readonly Color Panel = new(44, 40, 70);
    private static readonly Color Gold = new(240, 190, 90);
    private const int LineLength = 64;

    /// <summary>Builds the screen: a title, the message wrapped to the panel, and a Quit button (Enter, Escape, a pad's A or B).</summary>
    public static void Build(World world, string title, string message)
    {
        UiKit.MainCamera(world, Back);
        var canvas = UiKit.Canvas(world, "Stop", 0);
        var lines = Wrap(message, LineLength);
        var height = 200 + lines.Count * 34;
        var top = 360 - height / 2f;
        UiKit.Node(canvas, "Panel", new Vector2(640, 360)).AddComponent(new Image { Size = new Vector2(1000, height), Color = Panel, RaycastTarget = false });
        UiKit.Text(canvas, "Title", new Vector2(640, top + 50), new Vector2(940, 50), title, 36, Gold);
        for (var i = 0; i < lines.Count; i++)
            UiKit.Text(canvas, "Line", new Vector2(640, top + 100 + i * 34), new Vector2(940, 34), lines[i], 24);
        var quit = UiKit.Node(canvas, "Quit", new Vector2(640, top + height - 50));
        quit.AddComponent(new Image { Size = new Vector2(200, 56), Color = Gold });
        quit.AddComponent(new Button { Hotkeys = [Key.Enter, Key.Escape], PadButtons = [GamepadButton.A, GamepadButton.B] }).AddListener(world.Quit);
        UiKit.Text(quit, "Caption", Vector2.Zero, new Vector2(200, 56), "Quit", 28, Back).Outline = Color.Transparent;
    }

    /// <summary>Words in lines of at most <paramref name="length"/> characters; a longer word (a path) gets a line of its own.</summary>
    internal static List<string> Wrap(string text, int length)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > length)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
