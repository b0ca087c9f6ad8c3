using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Text;

namespace Emberfist.Home;

/// <summary>
/// One on/off row of the settings panel, kept in the profile under its key: 1 (on) until the player turns it off,
/// and nothing is written until then.
/// </summary>
public sealed class SettingSwitch : Component
{
    public string Key { get; set; } = "";
    public required Label State { get; set; }

    public bool On => World.Store.GetInt(Key, 1) != 0;

    /// <summary>A row of the panel's switches; the hotkey flips it too.</summary>
    public static SettingSwitch Row(SettingsRows rows, string name, Phrase caption, string key, Key hotkey)
    {
        SettingSwitch? row = null;
        var button = rows.AddToggle(name, caption, () => row!.On, _ => row!.Flip(), hotkey);
        row = button.GameObject.AddComponent(new SettingSwitch { Key = key, State = button.Transform.Find("State")!.GameObject.GetComponent<Label>()! });
        return row;
    }

    public void Flip()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        World.Store.SetInt(Key, On ? 0 : 1);
    }
}
