using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;

namespace Emberfist.Boot;

/// <summary>
/// Shows start-up's message (a profile that had to be moved aside) once, over whatever screen is up, and any message
/// posted later in the run (progress that cannot be saved right now) the frame after it comes.
/// </summary>
public sealed class StartupNoticeBanner : Component
{
    public const float ShowSeconds = 9f;

    public static void ShowIfAny(World world, GameContent content)
    {
        if (world.Find("NoticeWatcher") == null)
        {
            var watcher = world.CreateObject("NoticeWatcher");
            world.DontDestroyOnLoad(watcher);
            watcher.AddComponent(new NoticeWatcher { Content = content });
        }
        if (world.Services.TryGet<StartupNotice>()?.Take() is { } message) Show(world, content, message);
    }

    private static void Show(World world, GameContent content, string message)
    {
        // A newer message replaces the one still up.
        foreach (var old in world.Roots.Where(r => r.Name == "StartupNotice").ToList()) world.Destroy(old);
        var ui = new UiKit(content.Catalog);
        var canvas = UiKit.Canvas(world, "StartupNotice", 900);
        world.DontDestroyOnLoad(canvas);
        var text = Wrap(message, 84);
        var lines = text.Count(c => c == '\n') + 1;
        var height = 30 + lines * 26;
        var panel = ui.Image(canvas, "Panel", new Vector2(Screen.Width / 2f, 14 + height / 2f), new Vector2(1220, height), "ui.toast", sliced: true);
        var label = UiKit.Text(panel.GameObject, "Text", Vector2.Zero, new Vector2(1180, height - 12), text, 20, new Color(255, 190, 150));
        canvas.AddComponent(new StartupNoticeBanner()).Label = label;
    }

    public Label Label { get; set; } = null!;

    /// <summary>Breaks a long message into lines at spaces, or inside a word that is longer than a line (a path).</summary>
    public static string Wrap(string message, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in message.Split(' '))
        {
            var w = word;
            while (w.Length > width)
            {
                if (line.Length > 0) { lines.Add(line); line = ""; }
                lines.Add(w[..width]);
                w = w[width..];
            }
            if (line.Length + w.Length + (line.Length > 0 ? 1 : 0) > width) { lines.Add(line); line = ""; }
            line = line.Length == 0 ? w : line + " " + w;
        }
        if (line.Length > 0) lines.Add(line);
        return string.Join('\n', lines);
    }

    protected override void Start() => StartRoutine(HideLater());

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Realtime(ShowSeconds);
        World.Destroy(GameObject);
    }

    private sealed class NoticeWatcher : Component
    {
        public required GameContent Content;

        protected override void Update()
        {
            if (World.Services.TryGet<StartupNotice>()?.Take() is { } message) Show(World, Content, message);
        }
    }
}
