using System.Globalization;
using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Ads;

/// <summary>One house advertisement: a feature of the game with its pictures.</summary>
public sealed record HousePromo(string Headline, string Body, string Footer, Sprite?[] Pictures)
{
    /// <summary>The picture turns as it shows (the lucky wheel).</summary>
    public bool Spins { get; init; }
}

/// <summary>
/// The full-screen interstitial of the house ads. It lives across scene loads, sits above every other canvas and
/// takes every touch and key below it; its close button wakes after a countdown in real time, so it also
/// closes on a frozen battle.
/// </summary>
public sealed class HouseAdOverlay : Component
{
    /// <summary>
    /// UIEventSystem prefers the hit on the canvas with the higher order, and on equal orders the
    /// one registered later, so a canvas above this number would take touches over the ad.
    /// </summary>
    public const int SortOrder = 1000;

    public GameObject Panel { get; set; } = null!;
    public Label Headline { get; set; } = null!;
    public Label Body { get; set; } = null!;
    public Label Footer { get; set; } = null!;
    public Image[] Single { get; set; } = [];
    public Image[] Trio { get; set; } = [];
    public Image Rays { get; set; } = null!;
    public Button CloseButton { get; set; } = null!;
    public Label Countdown { get; set; } = null!;
    public GameObject CloseIcon { get; set; } = null!;
    public float CloseDelay { get; set; } = 3f;

    // The reward video: its own full-screen panel.
    public GameObject VideoPanel { get; set; } = null!;
    public Label VideoHeadline { get; set; } = null!;
    public Label VideoBody { get; set; } = null!;
    public Label VideoFooter { get; set; } = null!;
    public Image VideoPicture { get; set; } = null!;
    public Image VideoRays { get; set; } = null!;
    public Image VideoBar { get; set; } = null!;
    public Label VideoCountdown { get; set; } = null!;
    public Label VideoCloseHint { get; set; } = null!;
    public Button VideoClose { get; set; } = null!;

    private Action? _closed;
    private Action<bool>? _videoClosed;
    private bool _closing;
    private Sprite?[] _videoPictures = [];
    private float _videoLength;
    private float _videoTime;
    private bool _spinPicture;
    private readonly List<(Image Plate, Label Text, Label Beside)> _tags = [];

    /// <summary>
    /// Stays true during the frame Closing waits, so LocalAdService offers no new ad until the old
    /// one is gone.
    /// </summary>
    public bool IsShowing { get; private set; }

    /// <summary>A reward video is on screen.</summary>
    public bool IsVideo { get; private set; }

    /// <summary>The reward video ran to its end; closing it now pays.</summary>
    public bool VideoWatched => IsVideo && _videoTime >= _videoLength;

    public static string RewardEarned => Tr.Get("ad.reward_earned");
    public static string SkipHint => Tr.Get("ad.skip_hint");

    public void Show(HousePromo promo, Action closed)
    {
        Headline.Text = promo.Headline;
        Body.Text = promo.Body;
        Footer.Text = promo.Footer;
        var trio = promo.Pictures.Length > 1;
        for (var i = 0; i < Single.Length; i++) Place(Single[i], !trio && i < promo.Pictures.Length ? promo.Pictures[i] : null);
        for (var i = 0; i < Trio.Length; i++) Place(Trio[i], trio && i < promo.Pictures.Length ? promo.Pictures[i] : null);

        _closed = closed;
        _videoClosed = null;
        _closing = false;
        IsShowing = true;
        IsVideo = false;
        VideoPanel.SetActive(false);
        Panel.SetActive(true);
        FitTags();
        StopAllRoutines();
        StartRoutine(CountDown());
    }

    /// <summary>
    /// A reward video: the promo animated full screen for <paramref name="seconds"/> of real time, with the time left
    /// on show. It can be closed at any moment; the callback hears whether it ran to its end.
    /// </summary>
    public void ShowVideo(HousePromo promo, float seconds, Action<bool> closed)
    {
        VideoHeadline.Text = promo.Headline;
        VideoBody.Text = promo.Body;
        VideoFooter.Text = promo.Footer;
        _videoPictures = [.. promo.Pictures.Where(p => p != null)];
        _spinPicture = promo.Spins;
        _videoLength = MathF.Max(0.5f, seconds);
        _videoTime = 0f;
        _videoClosed = closed;
        _closed = null;
        _closing = false;
        IsShowing = true;
        IsVideo = true;
        StopAllRoutines();
        Panel.SetActive(false);
        VideoPanel.SetActive(true);
        FitTags();
        Animate();
    }

    // The ad badge's word runs longer in most languages than "AD": the badge grows to the right, what stands beside it
    // moves along, at the text size and language of the moment it shows.
    private void FitTags()
    {
        foreach (var (plate, text, beside) in _tags)
        {
            var width = MathF.Max(TagWidth, UiKit.WidthOf(World, text.Text, TagFont) + 20f);
            var grow = width - plate.Size.X;
            if (MathF.Abs(grow) < 0.5f) continue;
            plate.Size = plate.Size with { X = width };
            text.Size = text.Size with { X = width };
            plate.Transform.LocalPosition += new Vector3(grow / 2f, 0f, 0f);
            beside.Transform.LocalPosition += new Vector3(grow, 0f, 0f);
        }
    }

    private const float TagWidth = 80f;
    private const float TagFont = 20f;

    private void Tag(UiKit ui, GameObject parent, Vector2 at, Label beside)
    {
        var plate = ui.Image(parent, "Tag", at, new Vector2(TagWidth, 40), "ui.button", sliced: true);
        var text = UiKit.Text(plate.GameObject, "Text", new Vector2(2, 0), new Vector2(TagWidth, 40), Tr.Say("ad.tag"), TagFont, UiKit.Ink);
        text.Outline = Color.Transparent;
        _tags.Add((plate, text, beside));
    }

    /// <summary>The close button's handler.</summary>
    public void CloseAd()
    {
        if (!IsShowing || _closing) return;
        // A video may be closed at any moment; an interstitial must wait until CountDown wakes its
        // button, even when this is called directly.
        if (!IsVideo && !CloseButton.Interactable) return;
        _closing = true;
        StartRoutine(Closing());
    }

    protected override void Update()
    {
        if (!IsShowing) return;
        if (!IsVideo)
        {
            Rays.Transform.LocalRotation += 12f * Time.UnscaledDeltaTime;
            return;
        }
        // The clock stops once closing starts. With a length of 6, a close at 5.99 stays unwatched
        // even though a frame passes before Closing reads the result.
        if (!_closing) _videoTime = MathF.Min(_videoLength, _videoTime + Time.UnscaledDeltaTime);
        Animate();
    }

    // The feature's pictures take turns, breathing and (the wheel) turning, over slow rays; the bar fills with time.
    private void Animate()
    {
        var t = _videoTime;
        VideoRays.Transform.LocalRotation = 20f * t;
        if (_videoPictures.Length > 0)
        {
            var turn = _videoLength / _videoPictures.Length;
            var index = Math.Min(_videoPictures.Length - 1, (int)(t / turn));
            VideoPicture.Sprite = _videoPictures[index];
            // Each picture swings in from the side as its turn starts.
            var enter = Math.Clamp((t - index * turn) / 0.35f, 0f, 1f);
            var ease = 1f - (1f - enter) * (1f - enter);
            VideoPicture.Transform.LocalPosition = PictureAt with { X = PictureAt.X - 260f * (1f - ease) };
            var breathe = 1f + 0.05f * MathF.Sin(t * 5f);
            VideoPicture.Transform.LocalScale = new Vector3(breathe * ease, breathe * ease, 1f);
            VideoPicture.Transform.LocalRotation = _spinPicture ? 140f * t : 4f * MathF.Sin(t * 3f);
        }
        VideoBar.FillAmount = t / _videoLength;
        var left = (int)MathF.Ceiling(_videoLength - t);
        if (VideoWatched)
        {
            VideoCountdown.Text = RewardEarned;
            VideoCloseHint.Text = "";
        }
        else
        {
            VideoCountdown.Text = Tr.Format("ad.reward_in", ("seconds", left));
            VideoCloseHint.Text = SkipHint;
        }
    }

    /// <summary>
    /// A null sprite hides the slot, which also clears what an earlier ad left there.
    /// </summary>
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
            // The first step is the fraction above a whole second: from 2.5 the label shows 3 for
            // half a second, then 2 and 1 for a full second each.
            var step = MathF.Min(1f, left - (MathF.Ceiling(left) - 1f));
            yield return Wait.Realtime(step);
            left -= step;
        }
        Countdown.Text = "";
        CloseIcon.SetActive(true);
        // Until this is set, UIEventSystem skips the button's hotkeys and CloseAd refuses.
        CloseButton.Interactable = true;
    }

    // The panel goes a frame later, so the key or tap that closed it cannot also reach a button below it.
    private IEnumerator<Wait> Closing()
    {
        yield return Wait.Frame;
        // Read before IsVideo is cleared, because VideoWatched is false without it.
        var watched = VideoWatched;
        Panel.SetActive(false);
        VideoPanel.SetActive(false);
        IsShowing = false;
        IsVideo = false;
        _closing = false;
        // The callbacks are copied and cleared before they run, so one that opens another ad does
        // not have its new state wiped here.
        var closed = _closed;
        var videoClosed = _videoClosed;
        _closed = null;
        _videoClosed = null;
        closed?.Invoke();
        videoClosed?.Invoke(watched);
    }

    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f + 10f);

    /// <summary>Pixels between the reward video's close hint and its close button, room for the focus ring.</summary>
    public const float CloseHintGap = 24f;
    private static readonly Vector3 PictureAt = new(380f, 360f, 0f);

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

        var advertiser = UiKit.Text(panel, "Advertiser", Center + new Vector2(-236, -232), new Vector2(260, 40), Tr.Say("ad.advertiser"), 20, UiKit.Gold, TextAlign.Left);
        overlay.Tag(ui, panel, Center + new Vector2(-420, -232), advertiser);

        // Room for the longest headline and footer at the largest text size.
        var column = Center + new Vector2(175, 0);
        overlay.Headline = UiKit.Text(panel, "Headline", column + new Vector2(0, -155), new Vector2(620, 60), "", 40, UiKit.Gold);
        overlay.Body = UiKit.Text(panel, "Body", column + new Vector2(0, 0), new Vector2(540, 200), "", 30);
        var footer = ui.Image(panel, "FooterBox", column + new Vector2(0, 200), new Vector2(600, 64), "ui.toast", sliced: true);
        overlay.Footer = UiKit.Text(footer.GameObject, "Footer", Vector2.Zero, new Vector2(580, 50), "", 20, UiKit.Gold);

        overlay.CloseButton = ui.IconButton(panel, "Close", Center + new Vector2(432, -222), 68, LoadingArt.Close, overlay.CloseAd, "Esc", Key.Escape, Key.X);
        overlay.CloseIcon = overlay.CloseButton.Transform.Find("Icon")!.GameObject;
        overlay.Countdown = UiKit.Text(overlay.CloseButton.GameObject, "Countdown", new Vector2(0, -6), new Vector2(60, 60), "", 30, UiKit.Gold);

        overlay.Panel = panel;
        panel.SetActive(false);
        BuildVideo(root, ui, overlay);
        return overlay;
    }

    private static void BuildVideo(GameObject root, UiKit ui, HouseAdOverlay overlay)
    {
        var video = UiKit.Node(root, "RewardVideo", Vector2.Zero);
        var full = new Vector2(Screen.Width, Screen.Height);
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        ui.Image(video, "Backdrop", middle, full, LoadingArt.Backdrop, raycast: true);
        ui.Image(video, "Shade", middle, full, null, new Color(10, 6, 28, 120));
        var pictureAt = new Vector2(PictureAt.X, PictureAt.Y);
        ui.Image(video, "Glow", pictureAt + new Vector2(0, 150), new Vector2(520, 200), LoadingArt.Glow, new Color(255, 170, 70, 190));
        overlay.VideoRays = ui.Image(video, "Rays", pictureAt, new Vector2(620, 620), LoadingArt.Rays);
        overlay.VideoPicture = ui.Image(video, "Picture", pictureAt, new Vector2(380, 380), null);
        overlay.VideoPicture.PreserveAspect = true;

        var kind = UiKit.Text(video, "Kind", new Vector2(250, 44), new Vector2(260, 40), Tr.Say("ad.reward_video"), 22, UiKit.Gold, TextAlign.Left);
        overlay.Tag(ui, video, new Vector2(70, 44), kind);

        // Room for four lines of body between the headline and the footer at the largest text size.
        var column = new Vector2(860, 0);
        overlay.VideoHeadline = UiKit.Text(video, "Headline", column + new Vector2(0, 150), new Vector2(760, 70), "", 50, UiKit.Gold);
        overlay.VideoBody = UiKit.Text(video, "Body", column + new Vector2(0, 318), new Vector2(600, 220), "", 32);
        var footer = ui.Image(video, "FooterBox", column + new Vector2(0, 530), new Vector2(600, 64), "ui.toast", sliced: true);
        overlay.VideoFooter = UiKit.Text(footer.GameObject, "Footer", Vector2.Zero, new Vector2(580, 50), "", 22, UiKit.Gold);

        ui.Image(video, "BarFrame", new Vector2(640, 622), new Vector2(920, 40), "ui.bar.frame", sliced: true);
        overlay.VideoBar = ui.Image(video, "Bar", new Vector2(640, 622), new Vector2(896, 24), LoadingArt.BarFill);
        overlay.VideoBar.FillAmount = 0f;
        overlay.VideoCountdown = UiKit.Text(video, "Countdown", new Vector2(640, 670), new Vector2(700, 40), "", 28, UiKit.Gold);

        // Far enough in for its key hint to stay inside the window; the hint ends clear of the focus ring round it.
        var closeAt = new Vector2(1196, 56);
        overlay.VideoClose = ui.IconButton(video, "Close", closeAt, 68, LoadingArt.Close, overlay.CloseAd, "Esc", Key.Escape, Key.X);
        var hintRight = closeAt.X - 34f - CloseHintGap;
        overlay.VideoCloseHint = UiKit.Text(video, "CloseHint", new Vector2(hintRight - 170f, 56), new Vector2(340, 30), "", 20, new Color(236, 220, 255), TextAlign.Right);

        overlay.VideoPanel = video;
        video.SetActive(false);
    }
}
