using System.Numerics;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Text;

namespace Emberfist.Kit;

/// <summary>Small builders for the screens' widgets, so every screen shares one skin.</summary>
public sealed class UiKit
{
    public static readonly Color Gold = new(255, 214, 120);
    public static readonly Color Ink = new(24, 16, 40);
    public static readonly Color Dim = new(8, 6, 20, 170);

    private readonly ContentCatalog _catalog;

    public UiKit(ContentCatalog catalog) => _catalog = catalog;

    public Sprite Sprite(string name) => _catalog.Sprite(name);

    public static GameObject Canvas(World world, string name, int sortOrder)
    {
        var go = world.CreateObject(name);
        go.AddComponent(new Canvas { SortOrder = sortOrder });
        return go;
    }

    public static GameObject Node(GameObject parent, string name, Vector2 position)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        go.Transform.LocalPosition = new Vector3(position, 0f);
        return go;
    }

    public Image Image(GameObject parent, string name, Vector2 position, Vector2 size, string? sprite, Color? color = null, bool sliced = false, bool raycast = false)
    {
        var go = Node(parent, name, position);
        return go.AddComponent(new Image
        {
            Size = size,
            Sprite = sprite is null ? null : _catalog.Sprite(sprite),
            Color = color ?? Color.White,
            Sliced = sliced,
            RaycastTarget = raycast,
        });
    }

    /// <summary>
    /// The smallest font size a label gets: its small letters are half the size tall, so 24 keeps them at 12 px on a
    /// 1280x720 screen (a scaled parent is the caller's to keep above it).
    /// </summary>
    public const float MinFontSize = 24f;

    public static Label Text(GameObject parent, string name, Vector2 position, Vector2 size, Phrase text, float fontSize, Color? color = null, TextAlign align = TextAlign.Center)
    {
        fontSize = MathF.Max(fontSize, MinFontSize);
        var go = Node(parent, name, position);
        return text.Into(go.AddComponent(new Label
        {
            Size = size,
            FontSize = fontSize,
            Color = color ?? Color.White,
            Align = align,
            Outline = Ink,
        }));
    }

    /// <summary>
    /// How wide <paramref name="text"/> is drawn at <paramref name="fontSize"/> and the world's text size: the room a
    /// plate gives a caption grows to it where a language needs more than the layout's own (0 without a font).
    /// </summary>
    public static float WidthOf(World world, string text, float fontSize) =>
        world.UI.Font is { } font ? font.Measure(text, MathF.Max(fontSize, MinFontSize) * MathF.Max(1f, world.UI.TextScale)).X : 0f;

    /// <summary>A sliced button with a caption; hotkeys click it too while nothing covers it.</summary>
    public Button Button(GameObject parent, string name, Vector2 position, Vector2 size, Phrase caption, Action onClick,
        string sprite = "ui.button", float fontSize = 30f, params Key[] hotkeys)
    {
        var image = Image(parent, name, position, size, sprite, sliced: true, raycast: true);
        var button = image.GameObject.AddComponent(new Button { Hotkeys = hotkeys });
        button.AddListener(onClick);
        if (caption.FromTable || caption.Text.Length > 0)
        {
            var label = Text(image.GameObject, "Caption", Vector2.Zero, size, caption, fontSize);
            if (hotkeys.Length > 0 && label.Text.Contains('[', StringComparison.Ordinal)) Prompt.Attach(label, hotkeys[0]);
        }
        return button;
    }

    /// <summary>A round icon button, with the key that also presses it written in its corner.</summary>
    public Button IconButton(GameObject parent, string name, Vector2 position, float diameter, string icon, Action onClick, string keyHint, params Key[] hotkeys)
    {
        var image = Image(parent, name, position, new Vector2(diameter, diameter), "ui.round", raycast: true);
        var button = image.GameObject.AddComponent(new Button { Hotkeys = hotkeys });
        button.AddListener(onClick);
        Image(image.GameObject, "Icon", Vector2.Zero, new Vector2(diameter * 0.62f, diameter * 0.62f), icon);
        if (keyHint.Length > 0)
        {
            var hint = KeyHint(image.GameObject, diameter, keyHint);
            if (hotkeys.Length > 0) Prompt.Attach(hint, hotkeys[0]);
        }
        return button;
    }

    /// <summary>The key badge on a round button's lower corner: the right one, or the left near the window's right edge.</summary>
    public static Label KeyHint(GameObject button, float diameter, string key)
    {
        var x = diameter * 0.36f;
        if (button.Transform.Position.X + x + 40f > Screen.Width) x = -x;
        return Text(button, "Key", new Vector2(x, diameter * 0.36f), new Vector2(40, 30), key, 20f, Gold);
    }

    /// <summary>The scene's two toast slots, hidden until a message comes.</summary>
    public Notification Toasts(GameObject canvas, float belowY = 560f, float width = 960f, float fontSize = 26f)
    {
        var note = canvas.AddComponent(new Notification());
        note.NotificationBetween = Toast(canvas, "NotificationBetween", new Vector2(640, 250), width, fontSize, out note.Betweentext);
        note.NotificationBelow = Toast(canvas, "NotificationBelow", new Vector2(640, belowY), width, fontSize, out note.Belowtext);
        return note;
    }

    private GameObject Toast(GameObject canvas, string name, Vector2 at, float width, float fontSize, out Label text)
    {
        var image = Image(canvas, name, at, new Vector2(width, 72), "ui.toast", sliced: true);
        text = Text(image.GameObject, "Text", Vector2.Zero, new Vector2(width - 40, 60), "", fontSize);
        image.GameObject.SetActive(false);
        return image.GameObject;
    }

    /// <summary>The scene's main camera, looking at the world's origin.</summary>
    public static Camera MainCamera(World world, Color background)
    {
        var camera = world.CreateObject("Main Camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        return camera.AddComponent(new Camera { OrthographicSize = 5f, Background = background });
    }

    /// <summary>A full-screen dimmed layer that takes every touch below it.</summary>
    public Image Blocker(GameObject parent, string name) =>
        Image(parent, name, new Vector2(Screen.Width / 2f, Screen.Height / 2f), new Vector2(Screen.Width, Screen.Height), null, Dim, raycast: true);
}
