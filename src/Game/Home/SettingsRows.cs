using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Home;

/// <summary>
/// The settings panel's rows, one under the other: a caption on the left and its control on the right. A new setting
/// is one more call; the panel grows to fit its rows, so nothing else moves by hand.
/// </summary>
public sealed class SettingsRows
{
    public const float Pitch = 46f;
    // Room for the longest caption at the largest text size between the panel's edge and the controls.
    public const float CaptionX = 280f;
    public const float ControlX = 860f;
    public const float CaptionSize = 26f;

    private readonly UiKit _ui;
    private readonly GameObject _root;
    private float _y;

    public SettingsRows(UiKit ui, GameObject root, float top)
    {
        _ui = ui;
        _root = root;
        _y = top;
    }

    /// <summary>Below the last row.</summary>
    public float Bottom => _y - Pitch / 2f;

    public int Count { get; private set; }

    /// <summary>Where a slider's track ends on the right; its value is written beside it, clear of the knob.</summary>
    public const float SliderWidth = 220f;

    public Slider AddSlider(string name, string icon, Phrase caption)
    {
        var y = NextRow(name, caption, icon);
        var go = UiKit.Node(_root, name, new Vector2(ControlX - 60, y));
        var slider = go.AddComponent(new Slider
        {
            Size = new Vector2(SliderWidth, 40),
            TrackSprite = _ui.Sprite("ui.slider.track"),
            FillSprite = _ui.Sprite("home.slider.fill"),
            FillColor = Color.White,
            HandleSprite = _ui.Sprite("ui.slider.handle"),
            TrackColor = Color.White,
            HandleSize = 42f,
        });
        var percent = UiKit.Text(_root, name + "Percent", new Vector2(ControlX + 150, y), new Vector2(100, 40), Tr.Say(() => Percent(slider.NormalizedValue)), 26, UiKit.Gold, TextAlign.Left);
        slider.AddListener(_ => Words.Bind(percent, () => Percent(slider.NormalizedValue)));
        return slider;
    }

    /// <summary>
    /// An on/off switch, the one look every switch of the panel has. Its caption reads the state in force each frame,
    /// so a change made elsewhere (F11, a hotkey) shows at once.
    /// </summary>
    public Button AddToggle(string name, Phrase caption, Func<bool> get, Action<bool> set, Key hotkey = Key.None)
    {
        var y = NextRow(name, caption, null);
        var button = _ui.Button(_root, name, new Vector2(ControlX, y), new Vector2(220, 44), "", () => set(!get()), "ui.button", 26,
            hotkey == Key.None ? [] : [hotkey]);
        var state = UiKit.Text(button.GameObject, "State", Vector2.Zero, new Vector2(200, 44), "", 26);
        var look = button.GetComponent<Image>()!;
        button.GameObject.AddComponent(new RowState(state, () =>
        {
            var on = get();
            look.Color = on ? Color.White : OffTint;
            return on ? OnText : OffText;
        }));
        return button;
    }

    public static string OnText => Tr.Get("settings.on");
    public static string OffText => Tr.Get("settings.off");
    private static readonly Color OffTint = new(150, 140, 170);

    /// <summary>One of a few values: a press takes the next, left and right step through them.</summary>
    public Button AddChoice(string name, Phrase caption, Phrase[] options, Func<int> get, Action<int> set)
    {
        var y = NextRow(name, caption, null);
        void Step(int by) => set((get() + by + options.Length) % options.Length);
        var button = _ui.Button(_root, name, new Vector2(ControlX, y), new Vector2(220, 44), "", () => Step(1), "ui.button", 26);
        var state = UiKit.Text(button.GameObject, "State", Vector2.Zero, new Vector2(200, 44), "", 26);
        // The row is read every frame while the panel is open: its captions are made once for each language.
        string[] shown = [];
        LanguageInfo? madeFor = null;
        button.GameObject.AddComponent(new RowState(state, () =>
        {
            var language = Language.Current.Info;
            if (madeFor != language)
            {
                madeFor = language;
                shown = Array.ConvertAll(options, o => "< " + o.Text + " >");
            }
            return shown[Math.Clamp(get(), 0, shown.Length - 1)];
        }));
        Focusable.On(button.GameObject).Adjust = Step;
        return button;
    }

    /// <summary>A row whose control the caller builds, centred at <see cref="ControlX"/> and the returned height.</summary>
    public float AddRow(string name, Phrase caption) => NextRow(name, caption, null);

    public Button AddButton(string name, Phrase caption, Phrase text, Action onClick)
    {
        var y = NextRow(name, caption, null);
        return _ui.Button(_root, name, new Vector2(ControlX, y), new Vector2(220, 44), text, onClick, "ui.button", 26);
    }

    private float NextRow(string name, Phrase caption, string? icon)
    {
        var y = _y;
        _y += Pitch;
        Count++;
        if (icon is not null) _ui.Image(_root, name + "Icon", new Vector2(CaptionX - 40, y), new Vector2(44, 44), icon);
        if (caption.FromTable || caption.Text.Length > 0) UiKit.Text(_root, name + "Caption", new Vector2(CaptionX + 110, y), new Vector2(240, 40), caption, CaptionSize, align: TextAlign.Left);
        return y;
    }

    public static string Percent(float normalized) => Tr.Format("settings.percent", ("value", (int)MathF.Round(normalized * 100f)));
}

/// <summary>A settings row's caption, rewritten from the state in force before every drawing.</summary>
public sealed class RowState : Component
{
    private readonly Label _label;
    private readonly Func<string> _read;

    public RowState(Label label, Func<string> read)
    {
        _label = label;
        _read = read;
    }

    protected override void Awake() => _label.Text = _read();

    protected override void Update() => _label.Text = _read();
}
