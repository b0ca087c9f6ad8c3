using System.Globalization;
using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine.Core;
using Emberfist.Engine.Input;
using Emberfist.Engine.Rendering;
using Emberfist.Engine.Routines;
using Emberfist.Engine.UI;
using Emberfist.Shared;

namespace Emberfist.Ads;

/// <summary>One house advertisement: a feature of the game with its pictures.</summary>
public sealed record HousePromo(string Headline, string Body, string Footer, Sprite?[] Pictures);

/// <summary>
/// The full-screen interstitial of the house ads. It lives across scene loads, sits above every other canvas and
/// takes every touch and key below it; its close button wakes after a countdown in real time, so it also
/// closes on a frozen battle.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    public const int SortOrder = 1000;

    public GameObject Panel = null!;
    public Label Headline = null!;
    public Label Body = null!;
    public Label Footer = null!;
    public Image[] Single = [];
    public Image[] Trio = [];
    public Image Rays = null!;
    public Button CloseButton = null!;
    public Label Countdown = null!;
    public GameObject CloseIcon = null!;
    public float CloseDelay = 3f;

    private Action? _closed;
    private bool _closing;

    public bool IsShowing { get; private set; }

    public void Show(HousePromo promo, Action closed)
    {
        Headline.Text = promo.Headline;
        Body.Text = promo.Body;
        Footer.Text = promo.Footer;
        var trio = promo.Pictures.Length > 1;
        for (var i = 0; i < Single.Length; i++) Place(Single[i], !trio && i < promo.Pictures.Length ? promo.Pictures[i] : null);
        for (var i = 0; i < Trio.Length; i++) Place(Trio[i], trio && i < promo.Pictures.Length ? promo.Pictures[i] : null);

        _closed = closed;
        _closing = false;
        IsShowing = true;
        Panel.SetActive(true);
        StopAllRoutines();
        StartRoutine(CountDown());
    }

    /// <summary>The close button's handler.</summary>
    public void CloseAd()
    {
        if (!IsShowing || _closing || !CloseButton.Interactable) return;
        _closing = true;
        StartRoutine(Closing());
    }

    protected override void Update()
    {
        if (IsShowing) Rays.Transform.LocalRotation += 12f * Time.UnscaledDeltaTime;
    }

    private static void Place(Image image, Sprite? sprite)
    {
        image.Sprite = sprite;
        image.GameObject.SetActive(sprite != null);
    }

    private IEnumerator<Wait> CountDown()
    {
        CloseButton.Interactable = false;
        CloseIcon.SetActive(false);
        var left = CloseDelay;
        while (left > 0f)
        {
            Countdown.Text = ((int)MathF.Ceiling(left)).ToString(CultureInfo.InvariantCulture);
            var step = MathF.Min(1f, left - (MathF.Ceiling(left) - 1f));
            yield return Wait.Realtime(step);
            left -= step;
        }
        Countdown.Text = "";
        CloseIcon.SetActive(true);
        CloseButton.Interactable = true;
    }

    // The panel goes a frame later, so the key or tap that closed it cannot also reach a button below it.
    private IEnumerator<Wait> Closing()
    {
        yield return Wait.Frame;
        Panel.SetActive(false);
        IsShowing = false;
        _closing = false;
        var closed = _closed;
        _closed = null;
        closed?.Invoke();
    }

    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f + 10f);

    /// <summary>Builds the hidden overlay on its own canvas, kept across scene loads.</summary>
    public static HouseAdOverlay Build(World world, ContentCatalog catalog)
    {
        LoadingArt.Register(catalog);
        var ui = new UiKit(catalog);
        var root = UiKit.Canvas(world, "HouseAd", SortOrder);
        world.DontDestroyOnLoad(root);
        var overlay = root.AddComponent(new HouseAdOverlay());

        var panel = UiKit.Node(root, "Interstitial", Vector2.Zero);
        ui.Image(panel, "Dim", new Vector2(Screen.Width / 2f, Screen.Height / 2f), new Vector2(Screen.Width, Screen.Height), null, new Color(8, 5, 22, 236), raycast: true);
        ui.Image(panel, "Card", Center, new Vector2(1000, 560), "ui.panel", sliced: true, raycast: true);

        var pictureAt = Center + new Vector2(-250, 10);
        overlay.Rays = ui.Image(panel, "Rays", pictureAt, new Vector2(460, 460), LoadingArt.Rays);
        overlay.Single = [ui.Image(panel, "Picture", pictureAt, new Vector2(330, 330), null)];
        overlay.Trio =
        [
            ui.Image(panel, "PictureLeft", pictureAt + new Vector2(-105, 20), new Vector2(190, 250), null),
            ui.Image(panel, "PictureRight", pictureAt + new Vector2(105, 20), new Vector2(190, 250), null),
            ui.Image(panel, "PictureMiddle", pictureAt + new Vector2(0, -10), new Vector2(210, 280), null),
        ];
        foreach (var image in overlay.Single.Concat(overlay.Trio)) image.PreserveAspect = true;

        var tag = ui.Image(panel, "Tag", Center + new Vector2(-420, -232), new Vector2(80, 40), "ui.button", sliced: true);
        UiKit.Text(tag.GameObject, "Text", new Vector2(2, 0), new Vector2(80, 40), "AD", 20, UiKit.Ink).Outline = Color.Transparent;
        UiKit.Text(panel, "Advertiser", Center + new Vector2(-250, -232), new Vector2(260, 40), LocalAdService.Advertiser, 20, UiKit.Gold, TextAlign.Left);

        var column = Center + new Vector2(215, 0);
        overlay.Headline = UiKit.Text(panel, "Headline", column + new Vector2(0, -150), new Vector2(520, 60), "", 40, UiKit.Gold);
        overlay.Body = UiKit.Text(panel, "Body", column + new Vector2(0, -20), new Vector2(540, 200), "", 30);
        var footer = ui.Image(panel, "FooterBox", column + new Vector2(0, 150), new Vector2(480, 64), "ui.toast", sliced: true);
        overlay.Footer = UiKit.Text(footer.GameObject, "Footer", Vector2.Zero, new Vector2(460, 50), "", 20, UiKit.Gold);

        overlay.CloseButton = ui.IconButton(panel, "Close", Center + new Vector2(432, -222), 68, LoadingArt.Close, overlay.CloseAd, "Esc", Key.Escape, Key.X);
        overlay.CloseIcon = overlay.CloseButton.Transform.Find("Icon")!.GameObject;
        overlay.Countdown = UiKit.Text(overlay.CloseButton.GameObject, "Countdown", Vector2.Zero, new Vector2(60, 60), "", 30, UiKit.Gold);

        overlay.Panel = panel;
        panel.SetActive(false);
        return overlay;
    }
}
