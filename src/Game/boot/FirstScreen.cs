/*
 * Builds the opening scene in code and runs it. Build creates the camera, orb, canvas and buttons,
 * then the screen component, and fills in its references, which Start and TakeCoins depend on.
 * Start shows the balance and launches the floating routine, plus a timed notice if one is waiting
 * in StartupNotice. One button changes the coins and the other loads the battle. The orb image and
 * the chime are computed rather than loaded from assets.
 */
using System.Numerics;
using Emberfist.Engine.Audio;
using Emberfist.Engine.Core;
using Emberfist.Engine.Input;
using Emberfist.Engine.Rendering;
using Emberfist.Engine.Routines;
using Emberfist.Engine.Scenes;
using Emberfist.Engine.UI;
using Emberfist.Profile;

namespace Emberfist.Boot;

/// <summary>
/// A first screen that proves the whole stack end to end: a painted sprite animated by a routine,
/// the stored coin balance, and a button that plays a sound and changes that balance.
/// </summary>
public sealed class FirstScreen : Component
{
    public Label CoinLabel = null!;
    public Label NoticeLabel = null!;
    public AudioSource Chime = null!;
    public Transform Orb = null!;

    protected override void Start()
    {
        ShowCoins();
        StartRoutine(Float());
        // Take empties the slot as it reads, so returning to this screen does not repeat the
        // message; null means there is nothing to show.
        if (StartupNotice.Take() is { } notice) StartRoutine(ShowNotice(notice));
    }

    public void TakeCoins()
    {
        Chime.Play();
        GameManager.UpdateCoin(50);
        // The label is not bound to the balance, so it has to be rewritten after each change.
        ShowCoins();
    }

    private void ShowCoins() => CoinLabel.Text = "Coins: " + GameManager.Coin;

    private IEnumerator<Wait> Float()
    {
        var t = 0f;
        while (true)
        {
            t += Time.DeltaTime;
            // The sine runs at 2 radians per second, so the orb bobs between 0.45 and 1.15 about
            // once every 3.14 seconds.
            Orb.Position = new Vector3(0f, 0.8f + MathF.Sin(t * 2f) * 0.35f, 0f);
            Orb.Rotation = t * 40f;
            // Hands control back until the next frame; without it this endless loop would freeze
            // the game.
            yield return Wait.Frame;
        }
    }

    private IEnumerator<Wait> ShowNotice(string text)
    {
        NoticeLabel.Text = text;
        NoticeLabel.GameObject.SetActive(true);
        // Real time keeps the 8 seconds independent of the game clock's speed.
        yield return Wait.Realtime(8f);
        NoticeLabel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Build is passed as a method, to be called with the world it must fill.
    /// </summary>
    public static SceneDefinition Scene() => new("First", Build);

    private static void Build(World world)
    {
        var cam = world.CreateObject("Main Camera");
        cam.AddComponent(new Camera { OrthographicSize = 5f, Background = new Color(28, 22, 54) });

        var orb = world.CreateObject("Orb");
        orb.AddComponent(new SpriteRenderer { Sprite = PaintOrb() });

        var canvasGo = world.CreateObject("Canvas");
        canvasGo.AddComponent(new Canvas());
        var title = Child(canvasGo, "Title", new Vector2(640, 110));
        title.AddComponent(new Label { Text = "Emberfist", FontSize = 64, Size = new Vector2(900, 90), Color = new Color(255, 214, 120) });
        var coins = Child(canvasGo, "Coins", new Vector2(640, 520));
        var coinLabel = coins.AddComponent(new Label { FontSize = 36, Size = new Vector2(600, 50) });

        var buttonGo = Child(canvasGo, "TakeCoins", new Vector2(640, 610));
        buttonGo.AddComponent(new Image { Size = new Vector2(360, 72), Color = new Color(230, 120, 40) });
        var button = buttonGo.AddComponent(new Button { Hotkeys = [Key.Space, Key.Enter] });
        // A zero offset and the same 360 by 72 size lay the caption over its button, and as a
        // child it moves with it.
        Child(buttonGo, "Caption", Vector2.Zero).AddComponent(new Label { Text = "Take 50 coins [Space]", FontSize = 28, Size = new Vector2(360, 72) });

        var fightGo = Child(canvasGo, "Fight", new Vector2(640, 680));
        fightGo.AddComponent(new Image { Size = new Vector2(360, 56), Color = new Color(120, 60, 200) });
        var fight = fightGo.AddComponent(new Button { Hotkeys = [Key.F] });
        Child(fightGo, "Caption", Vector2.Zero).AddComponent(new Label { Text = "Fight [F]", FontSize = 26, Size = new Vector2(360, 56) });
        fight.AddListener(() => world.Scenes.LoadScene(GameScenes.Battle));

        var noticeGo = Child(canvasGo, "Notice", new Vector2(640, 40));
        var notice = noticeGo.AddComponent(new Label { FontSize = 20, Size = new Vector2(1240, 40), Color = new Color(255, 120, 120) });
        // Hidden from the start, so the label takes up no screen space unless ShowNotice turns it
        // on.
        noticeGo.SetActive(false);

        var screen = world.CreateObject("FirstScreen").AddComponent(new FirstScreen());
        // These references are null until set here, and Start uses them, so they must be filled in
        // before the component first runs.
        screen.CoinLabel = coinLabel;
        screen.NoticeLabel = notice;
        screen.Orb = orb.Transform;
        screen.Chime = screen.GameObject.AddComponent(new AudioSource { Clip = Chime440() });
        // Wired last because the listener is a method of the screen, which does not exist when the
        // button is made.
        button.AddListener(screen.TakeCoins);
    }

    private static GameObject Child(GameObject parent, string name, Vector2 localPosition)
    {
        var go = parent.World.CreateObject(name, parent.Transform);
        // The position is relative to the parent, which is why captions can pass zero while
        // top-level items pass canvas coordinates.
        go.Transform.LocalPosition = new Vector3(localPosition, 0f);
        return go;
    }

    private static Sprite PaintOrb()
    {
        const int size = 160;
        var image = new PixelImage(size, size, "first.orb");
        var c = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            // Distance from the image centre as a fraction of the radius, with 0.5 added to
            // measure from the middle of each pixel. Pixel (0, 80) gives about 0.99 and is
            // painted; corner (0, 0) gives about 1.41 and is skipped.
            var d = MathF.Sqrt((x + 0.5f - c) * (x + 0.5f - c) + (y + 0.5f - c) * (y + 0.5f - c)) / c;
            if (d > 1f) continue;
            // The bright core fades out at d = 0.625, while the glow reaches out to the rim.
            var core = MathF.Max(0f, 1f - d * 1.6f);
            var glow = MathF.Pow(1f - d, 1.5f);
            // At d = 0.5 the core is 0.2 and the glow about 0.354, giving roughly (102, 74, 57)
            // with alpha 90. Near the centre the red sum approaches 315, so the cap at 255 is
            // needed before the cast to byte.
            image.SetPixel(x, y, new Color(
                (byte)Math.Min(255, 255 * glow + 60 * core),
                (byte)Math.Min(255, 150 * glow + 105 * core),
                (byte)Math.Min(255, 40 * glow + 215 * core),
                (byte)Math.Min(255, 255 * glow)));
        }
        // At 72 pixels per unit the 160-pixel image is about 2.2 world units wide.
        return Sprite.Whole(image, pixelsPerUnit: 72f, name: "first.orb");
    }

    private static AudioClip Chime440()
    {
        const int rate = 44100;
        // A quarter of a second of sound: 11025 samples.
        var samples = new float[rate / 4];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = i / (float)rate;
            // The volume climbs from zero over the first 2.5 ms, which avoids a click, and decays
            // to about 3% by the end, so the cut-off is barely heard.
            var env = MathF.Exp(-t * 14f) * MathF.Min(1f, t * 400f);
            // Mixes 880 Hz with a weaker 1320 Hz tone. The peak cannot pass 0.5 × 1.4 = 0.7, so
            // samples stay within -1 to 1.
            samples[i] = 0.5f * env * (MathF.Sin(2 * MathF.PI * 880f * t) + 0.4f * MathF.Sin(2 * MathF.PI * 1320f * t));
        }
        return new AudioClip("chime", samples, rate);
    }
}

/// <summary>A message for the player from start-up (a profile moved aside), shown once by the first screen.</summary>
public static class StartupNotice
{
    /// <summary>
    /// A single static slot that outlives scene changes; a second Set before Take replaces the
    /// first message.
    /// </summary>
    private static string? _pending;

    public static void Set(string? message) => _pending = message;

    public static string? Take()
    {
        // Copied out before clearing so the caller still gets the message; a second call returns
        // null.
        var m = _pending;
        _pending = null;
        return m;
    }
}
