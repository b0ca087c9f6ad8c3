using System.Numerics;
using Emberfist.Engine;
using Emberfist.Kit;

namespace Emberfist.Home;

/// <summary>The build's version (set once for the whole repo), shown small in a corner of the settings panel.</summary>
public static class GameVersion
{
    public static string Number { get; } = typeof(GameVersion).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public static string Text => "v" + Number;

    /// <summary>A dim right-aligned line whose right edge sits at <paramref name="rightEdge"/>.</summary>
    public static Label AddTo(GameObject panel, Vector2 rightEdge) =>
        UiKit.Text(panel, "Version", rightEdge - new Vector2(70, 0), new Vector2(140, 24), Text, 17, new Color(196, 178, 236), TextAlign.Right);
}
