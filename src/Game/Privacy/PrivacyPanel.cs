using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Privacy;

/// <summary>The panel a privacy button opens when the build names no page: what the game keeps, and a way back.</summary>
public static class PrivacyPanel
{
    /// <summary>Builds the hidden panel on <paramref name="canvas"/> and wires it to <paramref name="policy"/>; the icon is one the screen has painted already.</summary>
    public static GameObject Build(UiKit ui, GameObject canvas, privacy policy, string icon)
    {
        var root = UiKit.Node(canvas, "Privacy", Vector2.Zero);
        ui.Blocker(root, "Dim");
        var panel = ui.Image(root, "Panel", new Vector2(640, 360), new Vector2(900, 620), "ui.panel", sliced: true, raycast: true);
        var mark = ui.Image(root, "Icon", new Vector2(480, 104), new Vector2(48, 48), icon);
        var title = UiKit.Text(root, "Title", new Vector2(640, 104), new Vector2(400, 60), Tr.Say(() => PrivacyNotice.Title), 40, UiKit.Gold);
        var body = policy.Body = UiKit.Text(root, "Body", new Vector2(640, 356), new Vector2(820, 420), "", 23);
        var close = ui.Button(root, "Close", new Vector2(640, 616), new Vector2(240, 64), Tr.Say("common.close_esc"), policy.ClosePrivacy, "ui.button", 26, Key.Escape);
        // A larger text size takes a wider and taller panel, up to the window, with the notice's paragraphs flowing
        // across its width; the close button moves up beside the title when the notice needs the room below.
        policy.Layout = scale =>
        {
            if (root.World.UI.Font is not { } font) return;
            scale = Math.Max(1f, scale);
            var width = scale > 1f ? 1264f : Math.Clamp(font.Measure(body.Text, body.DrawnSize).X + 100f, 900f, 1264f);
            if (scale > 1f) body.Text = Flowing(body.Text);
            body.Size = new Vector2(width - 60f, 720f);
            var ink = font.Measure(body.Shown(body.DrawnSize), body.DrawnSize);
            var titleRow = title.DrawnSize * 1.3f;
            var stacked = 24f + titleRow + 12f + ink.Y + 16f + 64f + 24f;
            var below = stacked <= 712f;
            var height = below ? MathF.Max(440f, stacked) : MathF.Min(712f, 24f + titleRow + 12f + ink.Y + 20f);
            var top = 360f - height / 2f;
            panel.Size = new Vector2(width, height);
            var titleY = top + 24f + titleRow / 2f;
            title.Transform.LocalPosition = new Vector3(640f, titleY, 0f);
            mark.Transform.LocalPosition = new Vector3(640f - 100f * scale - 60f, titleY, 0f);
            body.Size = new Vector2(width - 60f, ink.Y);
            var bodyTop = top + 24f + titleRow + 12f;
            body.Transform.LocalPosition = new Vector3(640f, bodyTop + ink.Y / 2f, 0f);
            close.Transform.LocalPosition = below
                ? new Vector3(640f, 360f + height / 2f - 24f - 32f, 0f)
                : new Vector3(640f + width / 2f - 150f, titleY, 0f);
        };
        root.SetActive(false);
        policy.Panel = root;
        return root;
    }

    // Paragraphs stay apart; the breaks inside one give way to the label's own wrapping.
    private static string Flowing(string text) =>
        string.Join("\n\n", text.Split("\n\n").Select(p => p.Replace('\n', ' ')));
}
