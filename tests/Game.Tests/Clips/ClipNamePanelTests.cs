/*
 * Drives the panel that asks for a clip's file name, using key and gamepad taps in a test world
 * and a real temporary folder. The accept and cancel callbacks write to one list, so a test sees
 * which answer came and that it came once.
 */
using Emberfist.Clips;
using Emberfist.Engine.Input;
using Emberfist.Kit;

namespace Emberfist.Tests.Clips;

public sealed class ClipNamePanelTests : IDisposable
{
    /// <summary>
    /// Fixed so that the offered name is known: 21:30:05 becomes 213005.
    /// </summary>
    private static readonly DateTime Now = new(2027, 1, 3, 21, 30, 5);
    private readonly string _folder = Directory.CreateTempSubdirectory("emberfist-names-").FullName;
    private readonly GameTestWorld _t = new();
    private readonly List<string> _said = [];

    public void Dispose()
    {
        _t.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private ClipNamePanel Open()
    {
        var panel = ClipNamePanel.Open(_t.World, new UiKit(ShippedContent.Value.Catalog), _folder, Now, p => _said.Add(p), () => _said.Add("cancelled"));
        // One step lets the new panel settle before a test sends it input.
        _t.Step();
        return panel;
    }

    private void Press(Key key)
    {
        _t.World.Input.TapKey(key);
        _t.Step();
    }

    [Fact]
    public void A_pad_takes_the_offered_name_as_a_path_in_the_folder()
    {
        Open();

        _t.World.Input.TapGamepad(0, GamepadButton.A);
        _t.Step();

        Assert.Equal([Path.Combine(_folder, "emberfist-2027-01-03-213005.png")], _said);
        Assert.Null(_t.World.Find("ClipName"));
    }

    [Fact]
    public void A_typed_name_already_taken_gets_a_number_and_the_old_file_stays()
    {
        File.WriteAllText(Path.Combine(_folder, "fight.png"), "kept");
        var panel = Open();
        // The last letter comes from a key press, which shows that the field has the keyboard
        // without being clicked.
        panel.Field.Text = "figh";

        Press(Key.T);
        Press(Key.Enter);

        Assert.Equal([Path.Combine(_folder, "fight (2).png")], _said);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_folder, "fight.png")));
    }

    [Fact]
    public void A_name_the_system_keeps_is_refused_in_words_and_Esc_leaves()
    {
        var panel = Open();
        panel.Field.Text = "nul";

        Press(Key.Enter);
        _t.Step();
        Assert.Equal(ClipTexts.NameReserved, panel.Problem.Text);
        Assert.Empty(_said);
        Press(Key.Escape);

        Assert.Equal(["cancelled"], _said);
        Assert.Null(_t.World.Find("ClipName"));
        // Typing suspends the interface's own keys; closing must give them back.
        Assert.False(_t.World.UI.KeysSuspended);
    }
}
