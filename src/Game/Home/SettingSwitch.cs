using System.Numerics;
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;

namespace Emberfist.Home;

/// <summary>
/// One on/off row of the settings panel, kept in the profile under its key: 1 (on) until the player turns it off,
/// and nothing is written until then.
/// </summary>
public sealed class SettingSwitch : Component
{
    public string Key { get; set; } = "";
    public required Label State { get; set; }
    public required Image Look { get; set; }

    public bool On => World.Store.GetInt(Key, 1) != 0;

    /// <summary>A caption and its switch at <paramref name="at"/>; the hotkey flips it too.</summary>
    public static SettingSwitch Row(UiKit ui, GameObject parent, string name, Vector2 at, string caption, string key, Key hotkey, string hint)
    {
        UiKit.Text(parent, name + "Caption", at + new Vector2(-62, 0), new Vector2(170, 40), caption, 24, align: TextAlign.Right);
        var button = ui.Button(parent, name, at + new Vector2(70, 0), new Vector2(96, 48), "", () => { }, "ui.button.green", 22, hotkey);
        var look = button.GetComponent<Image>()!;
        var state = UiKit.Text(button.GameObject, "State", Vector2.Zero, new Vector2(96, 44), "", 22);
        UiKit.KeyHint(button.GameObject, 96, hint);
        var row = button.GameObject.AddComponent(new SettingSwitch { Key = key, State = state, Look = look });
        button.AddListener(row.Flip);
        return row;
    }

    public void Flip()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        World.Store.SetInt(Key, On ? 0 : 1);
        Show();
    }

    protected override void Start() => Show();

    private void Show()
    {
        var on = On;
        State.Text = on ? "ON" : "OFF";
        Look.Color = on ? Color.White : new Color(130, 120, 150);
    }
}
