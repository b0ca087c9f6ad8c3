using System.Numerics;
using Emberfist.Content;
using Emberfist.Controls;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Rewards.Spin;

/// <summary>The lucky spin panel of the home screen, hidden until its entry button opens it.</summary>
public static class SpinPanel
{
    public static readonly Vector2 WheelCenter = new(420, 392);
    public const float WheelDiameter = 470f;
    public const int GaugeSegments = 7;

    // Each sector rests a few degrees clear of its edges: the wheel may coast up to one slow step past its mark.
    public static readonly int[] MinCornor = [.. Enumerable.Range(0, 8).Select(k => k * 45 + 6)];
    public static readonly int[] MaxCornor = [.. Enumerable.Range(0, 8).Select(k => k * 45 + 40)];

    // Base turns per power level (level 1 never comes up); none a whole number of turns, so the wheel
    // starts every spin from a different place.
    public static readonly int[] CornorSpin = [800, 950, 1100, 1280, 1460, 1650, 1850, 2100];
    public static readonly int[] SpeedDefault = [9, 10, 11, 13, 15, 17, 19, 22];

    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f);
    private static readonly string[] KindSprite = ["ui.icon.coin", "ui.icon.gem", "ui.icon.bean", "spin.icon.spin"];

    /// <summary>
    /// Builds the panel and its prize popup on the canvas (after the screen's own widgets, so they lie on top)
    /// and puts the red dot on the entry button.
    /// </summary>
    public static SpinManager Build(GameObject canvas, UiKit ui, GameContent content, GameObject entryButton)
    {
        var root = UiKit.Node(canvas, "Spin", Vector2.Zero);
        var spin = root.AddComponent(new SpinManager());

        var panel = UiKit.Node(root, "SpinPanel", Vector2.Zero);
        ui.Blocker(panel, "Dim");
        ui.Image(panel, "Frame", new Vector2(640, 372), new Vector2(1000, 640), "ui.panel", sliced: true, raycast: true);
        UiKit.Text(panel, "Title", new Vector2(640, 96), new Vector2(600, 64), Tr.Say("spin.title"), 48, UiKit.Gold);

        // The wheel turns under a still hub and pointer.
        ui.Image(panel, "WheelShadow", WheelCenter + new Vector2(0, 10), new Vector2(WheelDiameter, WheelDiameter), "spin.wheel", new Color(0, 0, 0, 90));
        var disc = ui.Image(panel, "Disc", WheelCenter, new Vector2(WheelDiameter, WheelDiameter), "spin.wheel");
        PrizeLabels(panel, disc.Transform);
        ui.Image(panel, "Hub", WheelCenter, new Vector2(112, 112), "spin.hub");
        ui.Image(panel, "Pointer", new Vector2(WheelCenter.X, 150), new Vector2(70, 89), "spin.pointer");

        spin.Balances = BalanceBar.Build(ui, panel, "Balances", new Vector2(898, 170), BalanceLook.Compact, 0.75f);
        // Two lines tall: a longer language wraps where English fits on one.
        UiKit.Text(panel, "Hint", new Vector2(878, 232), new Vector2(420, 60), Tr.Say("spin.hint"), 22);

        var gauge = new GameObject[GaugeSegments];
        for (var i = 0; i < GaugeSegments; i++)
        {
            var h = 28f + i * 7f;
            var at = new Vector2(900 + (i - 3) * 46, 350 - h / 2f);
            ui.Image(panel, $"Slot{i}", at, new Vector2(40, h + 4), "spin.gauge.slot", sliced: true);
            var t = i / (GaugeSegments - 1f);
            var glow = new Color(255, (byte)(220 - 150 * t), (byte)(90 - 50 * t));
            var lit = ui.Image(panel, $"Power{i}", at, new Vector2(34, h - 2), "spin.gauge.lit", glow, sliced: true);
            lit.GameObject.SetActive(false);
            gauge[i] = lit.GameObject;
        }

        var face = ui.Image(panel, "Play", new Vector2(900, 478), new Vector2(190, 190), "spin.play", raycast: true);
        var play = face.GameObject.AddComponent(new SpinPlayButton { Manager = spin, Face = face, Key = Key.Space });
        // The pad charges it by holding Confirm on it, as the pointer does by holding it down.
        Focusable.On(face.GameObject).Default = true;
        UiKit.Text(face.GameObject, "Caption", new Vector2(0, -4), new Vector2(160, 56), Tr.Say("spin.button"), 46);
        var count = UiKit.Text(panel, "NumberSpin", new Vector2(1020, 396), new Vector2(120, 44), "", 36, UiKit.Gold, TextAlign.Left);
        Prompt.Attach(UiKit.Text(panel, "KeyHint", new Vector2(900, 592), new Vector2(300, 28), Tr.Say("spin.key_hint"), 20, UiKit.Gold), Key.Space);

        var video = UiKit.Node(panel, "VideoImage", Vector2.Zero);
        ui.Image(video, "Badge", new Vector2(1000, 400), new Vector2(64, 64), "spin.video");
        UiKit.Text(video, "Offer", new Vector2(900, 630), new Vector2(420, 30), Tr.Say("spin.video"), 22, UiKit.Gold);
        video.SetActive(false);

        ui.IconButton(panel, "Close", new Vector2(1090, 100), 64, "ui.icon.back", () =>
        {
            play.Forget();
            spin.BackButton();
        }, "Esc", Key.Escape);
        panel.SetActive(false);

        // Beside the wheel, so the pointer on the won sector stays in sight.
        var reward = PrizePopup(ui, root, "SpinReward", Tr.Say("spin.you_won"), spin.ConfirmButton, out var prize, out var amount, new Vector2(900, 392));

        spin.RewardImage = prize;
        spin.RewardText = amount;
        spin.NumberSpinText = count;
        spin.Disc = disc.Transform;
        spin.VideoImage = video;
        spin.SpinObject = panel;
        spin.Reward = reward;
        spin.RedNotiSpin = RedDot(ui, entryButton, "RedNotiSpin");
        spin.idReward = [.. SpinArt.SectorKind];
        spin.AmountReward = [.. SpinArt.SectorAmount];
        spin.RewardSprite = [.. SpinArt.SectorKind.Select(k => content.Catalog.Sprite(KindSprite[k]))];
        spin.minCornor = [.. MinCornor];
        spin.maxCornor = [.. MaxCornor];
        spin.CornorSpin = [.. CornorSpin];
        spin.SpeedDefault = [.. SpeedDefault];
        spin.Power = gauge;
        return spin;
    }

    /// <summary>A confirmation popup over everything below it: a prize picture on a burst and its amount.</summary>
    /// <summary>
    /// The amounts are labels that follow the wheel rather than paint on it: they go round with their sectors but
    /// are drawn level, so each reads upright wherever the wheel stops.
    /// </summary>
    private static void PrizeLabels(GameObject panel, Transform disc)
    {
        var labels = new Label[SpinArt.SectorAmount.Length];
        for (var k = 0; k < labels.Length; k++)
            labels[k] = UiKit.Text(panel, $"Prize{k}", WheelCenter, new Vector2(80, 36), SpinArt.PrizeText(k), 26, new Color(255, 241, 207));
        panel.AddComponent(new WheelLabels { Disc = disc, Labels = labels, Radius = SpinArt.PrizeTextRadius * WheelDiameter / SpinArt.WheelSize });
    }

    internal static GameObject PrizePopup(UiKit ui, GameObject parent, string name, Phrase title, Action confirm, out Image picture, out Label amount, Vector2? at = null)
    {
        var c = at ?? Center;
        var popup = UiKit.Node(parent, name, Vector2.Zero);
        ui.Blocker(popup, "Dim");
        ui.Image(popup, "Frame", c, new Vector2(460, 380), "ui.panel", sliced: true, raycast: true);
        UiKit.Text(popup, "Title", c + new Vector2(0, -136), new Vector2(420, 56), title, 44, UiKit.Gold);
        ui.Image(popup, "Burst", c + new Vector2(0, -24), new Vector2(250, 250), "spin.burst");
        picture = ui.Image(popup, "Prize", c + new Vector2(0, -24), new Vector2(120, 120), null);
        picture.PreserveAspect = true;
        amount = UiKit.Text(popup, "Amount", c + new Vector2(0, 70), new Vector2(300, 56), "", 48);
        ui.Button(popup, "Confirm", c + new Vector2(0, 140), new Vector2(260, 66), Tr.Say("common.claim_enter"), confirm, "ui.button.green", 26, Key.Enter);
        popup.SetActive(false);
        return popup;
    }

    /// <summary>The red dot in the entry button's top right corner; it takes no touches, so the button still does.</summary>
    internal static GameObject RedDot(UiKit ui, GameObject entryButton, string name)
    {
        var size = entryButton.GetComponent<UIElement>()?.Size ?? new Vector2(100, 100);
        var dot = ui.Image(entryButton, name, new Vector2(size.X / 2f - 10, -size.Y / 2f + 10), new Vector2(28, 28), "ui.reddot");
        return dot.GameObject;
    }
}
