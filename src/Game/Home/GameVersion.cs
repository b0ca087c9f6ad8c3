using System.Numerics;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Home;

/// <summary>The build's version (set once for the whole repo), shown small in a corner of the settings panel.</summary>
public static class GameVersion
{
    public static string Number { get; } = typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static string Text => Tr.Format("settings.version", ("version", Number));

    /// <summary>A dim right-aligned line whose right edge sits at <paramref name="rightEdge"/>.</summary>
    public static Label AddTo(GameObject panel, Vector2 rightEdge) =>
        UiKit.Text(panel, "Version", rightEdge - new Vector2(70, 0), new Vector2(140, 24), Tr.Say(() => Text), 17, new Color(196, 178, 236), TextAlign.Right);
}
