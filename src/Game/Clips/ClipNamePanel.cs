using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;

namespace Emberfist.Clips;

/// <summary>
/// Asks the player for a clip's file name: the box offers one made from the moment, keys type over it, a pad takes it
/// as offered. A name that cannot be a file says why under the box; an accepted one becomes a path in
/// <see cref="Folder"/> that no file has yet.
/// </summary>
public sealed class ClipNamePanel : Component
{
    public NameField Field { get; private set; } = null!;
    public Label Problem { get; private set; } = null!;
    public string Folder { get; private set; } = "";
    public string Extension { get; private set; } = ".png";

    /// <param name="chosen">Hears the full path to write, once.</param>
    /// <param name="prompt">The panel's title, when it names something else than a clip.</param>
    public static ClipNamePanel Open(World world, UiKit ui, string folder, DateTime now, Action<string> chosen, Action cancelled, string extension = ".png", string? prompt = null)
    {
        var canvas = UiKit.Canvas(world, "ClipName", ClipSaver.SortOrder);
        canvas.GetComponent<Canvas>()!.Captured = false;
        var panel = canvas.AddComponent(new ClipNamePanel { Folder = folder, Extension = extension });
        ui.Blocker(canvas, "Shade");
        var box = ui.Image(canvas, "Panel", new Vector2(640, 360), new Vector2(820, 300), "ui.panel", sliced: true, raycast: true).GameObject;
        UiKit.Text(box, "Prompt", new Vector2(0, -100), new Vector2(700, 48), prompt ?? ClipTexts.NamePrompt, 34, UiKit.Gold);
        var fieldObject = UiKit.Node(box, "Name", new Vector2(0, -20));
        var field = panel.Field = fieldObject.AddComponent(new NameField { Size = new Vector2(700, 64), MaxLength = ExportPath.MaxNameLength });
        panel.Problem = UiKit.Text(box, "Problem", new Vector2(0, 48), new Vector2(700, 40), "", 26, new Color(255, 140, 120));
        var hint = world.Input.LastDevice == InputDevice.Gamepad ? ClipTexts.PadNameHint : ClipTexts.NameHint;
        UiKit.Text(box, "Hint", new Vector2(0, 104), new Vector2(700, 40), hint, 26);
        field.Check = name => ExportPath.For(panel.Folder, name, panel.Extension).Problem;
        field.OnAccepted(name =>
        {
            var target = ExportPath.For(panel.Folder, name, panel.Extension);
            world.Destroy(canvas);
            chosen(target.Path!);
        });
        field.OnCancelled(() =>
        {
            world.Destroy(canvas);
            cancelled();
        });
        field.Begin(ExportPath.DefaultName(now));
        return panel;
    }

    protected override void Update() => Problem.Text = Field.Problem ?? "";
}
