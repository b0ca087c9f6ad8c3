using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Text;

namespace Emberfist.Home;

/// <summary>
/// The settings panel's house-ads switch: the stored off switch the ad service reads for the ads it pushes.
/// Reward videos the player asks for stay whatever it says.
/// </summary>
public sealed class HouseAdsSwitch : Component
{
    public required Label State { get; set; }

    public bool IsOn => World.Store.GetInt(LocalAdService.AdsOffKey) != 1;

    public void Toggle()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        World.Store.SetInt(LocalAdService.AdsOffKey, IsOn ? 1 : 0);
    }

    /// <summary>One row of the panel's switches, pressed by A too.</summary>
    public static HouseAdsSwitch Row(SettingsRows rows)
    {
        HouseAdsSwitch? toggle = null;
        var button = rows.AddToggle("HouseAds", Tr.Say("settings.house_ads"), () => toggle!.IsOn, _ => toggle!.Toggle(), Key.A);
        toggle = button.GameObject.AddComponent(new HouseAdsSwitch { State = button.Transform.Find("State")!.GameObject.GetComponent<Label>()! });
        return toggle;
    }
}
