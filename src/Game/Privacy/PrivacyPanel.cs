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
        ui.Image(root, "Panel", new Vector2(640, 360), new Vector2(900, 620), "ui.panel", sliced: true, raycast: true);
        ui.Image(root, "Icon", new Vector2(480, 104), new Vector2(48, 48), icon);
        UiKit.Text(root, "Title", new Vector2(640, 104), new Vector2(400, 60), Tr.Say(() => PrivacyNotice.Title), 40, UiKit.Gold);
        policy.Body = UiKit.Text(root, "Body", new Vector2(640, 356), new Vector2(820, 420), "", 23);
        ui.Button(root, "Close", new Vector2(640, 616), new Vector2(240, 64), Tr.Say("common.close_esc"), policy.ClosePrivacy, "ui.button", 26, Key.Escape);
        root.SetActive(false);
        policy.Panel = root;
        return root;
    }
}
