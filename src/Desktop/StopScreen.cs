using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;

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
        world.CreateObject("Camera").AddComponent<Camera>().Background = Back;
        var canvas = world.CreateObject("Stop");
        canvas.AddComponent(new Canvas());
        var lines = Wrap(message, LineLength);
        var height = 200 + lines.Count * 34;
        Add(canvas, new Vector2(640, 360), new Image { Size = new Vector2(1000, height), Color = Panel, RaycastTarget = false });
        var top = 360 - height / 2f;
        Add(canvas, new Vector2(640, top + 50), new Label { Text = title, FontSize = 36, Size = new Vector2(940, 50), Color = Gold });
        for (var i = 0; i < lines.Count; i++)
            Add(canvas, new Vector2(640, top + 100 + i * 34), new Label { Text = lines[i], FontSize = 24, Size = new Vector2(940, 34) });
        var quit = Add(canvas, new Vector2(640, top + height - 50), new Image { Size = new Vector2(200, 56), Color = Gold });
        var button = quit.AddComponent(new Button { Hotkeys = [Key.Enter, Key.Escape], PadButtons = [GamepadButton.A, GamepadButton.B] });
        button.AddListener(world.Quit);
        Add(quit, new Vector2(640, top + height - 50), new Label { Text = "Quit", FontSize = 28, Size = new Vector2(200, 56), Color = Back });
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

    private static GameObject Add(GameObject parent, Vector2 centre, UIElement element)
    {
        var go = parent.World.CreateObject(element.GetType().Name, parent.Transform);
        go.Transform.Position = new Vector3(centre, 0f);
        go.AddComponent(element);
        return go;
    }
}
