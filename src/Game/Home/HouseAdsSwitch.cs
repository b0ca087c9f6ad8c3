using System.Numerics;
using Emberfist.Ads;
using Emberfist.Audio;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;

namespace Emberfist.Home;

/// <summary>
/// The settings panel's house-ads switch: the stored off switch the ad service reads for the ads it pushes.
/// Reward videos the player asks for stay whatever it says.
/// </summary>
public sealed class HouseAdsSwitch : Component
{
    public const string OnText = "On";
    public const string OffText = "Off";

    public Label State { get; set; } = null!;

    public bool IsOn => World.Store.GetInt(LocalAdService.AdsOffKey) != 1;

    protected override void Start() => Show();

    public void Toggle()
    {
        AudioManager.instance?.PlaySound(AudioSound.ClickButton);
        World.Store.SetInt(LocalAdService.AdsOffKey, IsOn ? 1 : 0);
        Show();
    }

    private void Show() => State.Text = IsOn ? OnText : OffText;

    /// <summary>One row under the sliders: the caption in line with theirs, the switch under them, pressed by A too.</summary>
    public static HouseAdsSwitch Row(UiKit ui, GameObject panel, float y, float captionX = 560, float switchX = 716)
    {
        UiKit.Text(panel, "HouseAdsCaption", new Vector2(captionX, y), new Vector2(260, 40), "House ads [A]", 26, align: TextAlign.Left);
        var node = UiKit.Node(panel, "HouseAds", Vector2.Zero);
        var toggle = node.AddComponent(new HouseAdsSwitch());
        var button = ui.Button(node, "Switch", new Vector2(switchX, y), new Vector2(150, 44), "", toggle.Toggle, "ui.button", 24, Key.A);
        toggle.State = UiKit.Text(button.GameObject, "State", Vector2.Zero, new Vector2(140, 44), "", 26, UiKit.Gold);
        toggle.Show();
        return toggle;
    }
}
