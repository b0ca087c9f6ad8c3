using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Kit;

/// <summary>
/// How a bar's three entries look: where each stands, the pill behind it (or none), its icon and its figure. Every
/// figure has room for the largest balance the profile holds, 2147483647, at the plain text size; a larger one writes
/// a figure too wide for its room short ("2.14B").
/// </summary>
public sealed record BalanceLook(Vector2 Coin, Vector2 Gem, Vector2 Bean, Vector2? Pill, Vector2 IconAt, float Icon, Vector2 FigureAt, Vector2 Figure, float FontSize, TextAlign Align)
{
    /// <summary>The top bar of the roster and the map: bare icons, each figure after its icon (placed by the bar, clear of the title).</summary>
    public static readonly BalanceLook TopBar = new(new(400, 44), new(620, 44), new(840, 44), null, Vector2.Zero, 40f, new(110, 0), new(176, 36), 26f, TextAlign.Left);

    /// <summary>The home screen's pills, each figure centred beside its icon; close together, clear of the title.</summary>
    public static readonly BalanceLook Pills = new(new(-228, 0), Vector2.Zero, new(228, 0), new(220, 50), new(-84, 0), 46f, new(26, 0), new(156, 40), 26f, TextAlign.Center);

    /// <summary>The smaller pills of the lucky spin and free reward panels.</summary>
    public static readonly BalanceLook Compact = new(new(-210, 0), Vector2.Zero, new(210, 0), new(200, 42), new(-78, 0), 36f, new(22, 0), new(154, 34), 26f, TextAlign.Center);
}

/// <summary>
/// Coins, gems and beans side by side, as every menu screen shows them. The figures are written when the screen
/// says so (its own UpdateCoin and the like), never behind its back.
/// </summary>
public sealed class BalanceBar : Component
{
    private static readonly string[] Kinds = ["Coin", "Gem", "Bean"];
    private static readonly string[] Icons = ["ui.icon.coin", "ui.icon.gem", "ui.icon.bean"];

    public required Label Coin { get; set; }
    public required Label Gem { get; set; }
    public required Label Bean { get; set; }

    // Bound, so a balance shown while the language changes takes the new one's separators.
    public void UpdateCoin() => Words.Bind(Coin, static () => Text(GameManager.Coin));
    public void UpdateGem() => Words.Bind(Gem, static () => Text(GameManager.Gem));
    public void UpdateBean() => Words.Bind(Bean, static () => Text(GameManager.Bean));

    public void UpdateAll()
    {
        UpdateCoin();
        UpdateGem();
        UpdateBean();
    }

    /// <summary>A bar under <paramref name="parent"/>, its entries laid out by <paramref name="look"/> around <paramref name="at"/>.</summary>
    public static BalanceBar Build(UiKit ui, GameObject parent, string name, Vector2 at, BalanceLook look, float scale = 1f)
    {
        var root = UiKit.Node(parent, name, at);
        root.Transform.LocalScale = new Vector3(scale, scale, 1f);
        return Entries(ui, root, look);
    }

    /// <summary>
    /// The roster's and the map's top bar: the back button at its left end, the screen's title with a line under it
    /// (the first of <paramref name="lines"/>, the texts it may show), then the balances up to <paramref name="right"/>.
    /// The balances stand clear of the title and the longest line at every text size and move when it changes.
    /// </summary>
    public static BalanceBar TopBar(UiKit ui, GameObject canvas, Action back, Phrase title, IReadOnlyList<Phrase> lines, float right, out Label lineLabel)
    {
        var root = UiKit.Node(canvas, "Balances", Vector2.Zero);
        ui.IconButton(root, "BackButton", new Vector2(52, 44), 68, "ui.icon.back", back, "Esc", Key.Escape, Key.Backspace);
        Label[] heading =
        [
            UiKit.Text(canvas, "Title", new Vector2(272, 30), new Vector2(272, 44), title, 40, UiKit.Gold, TextAlign.Left),
            lineLabel = UiKit.Text(canvas, "Hint", new Vector2(272, 72), new Vector2(272, 24), lines[0], 20, new Color(200, 190, 230), TextAlign.Left),
        ];
        var line = heading[1];
        var bar = Entries(ui, root, BalanceLook.TopBar);
        var icons = Kinds.Select(k => root.Transform.Find(k + "Icon")!).ToArray();
        bar._lay = () =>
        {
            // Each entry: its icon, then its figure up to the next entry.
            var left = 380f;
            if (canvas.World.UI.Font is { } font)
            {
                left = MathF.Max(left, heading[0].TopLeft.X + Ink(font, heading[0], heading[0].Text) + 16f);
                foreach (var text in lines) left = MathF.Max(left, line.TopLeft.X + Ink(font, line, text.Text) + 16f);
            }
            var pitch = (right - left) / 3f;
            Label[] figures = [bar.Coin, bar.Gem, bar.Bean];
            for (var i = 0; i < 3; i++)
            {
                var at = left + i * pitch;
                icons[i].LocalPosition = new Vector3(at + 20f, 44f, 0f);
                figures[i].Size = figures[i].Size with { X = pitch - 50f };
                figures[i].Transform.LocalPosition = new Vector3(at + 42f + (pitch - 50f) / 2f, 44f, 0f);
            }
        };
        bar.Lay();
        return bar;
    }

    // How wide the label draws the text: a language that shrinks it to its box takes less than the whole text.
    private static float Ink(BitmapFont font, Label label, string text)
    {
        var shown = label.Text;
        label.Text = text;
        var width = font.Measure(text, label.FittedSize).X;
        label.Text = shown;
        return width;
    }

    private Action? _lay;
    private float _laidFor;
    private LanguageInfo? _laidIn;

    private void Lay()
    {
        _laidFor = World.UI.TextScale;
        _laidIn = Language.Of(World).Info;
        _lay?.Invoke();
    }

    protected override void Update()
    {
        if (_lay != null && (World.UI.TextScale != _laidFor || !ReferenceEquals(Language.Of(World).Info, _laidIn))) Lay();
    }

    private static BalanceBar Entries(UiKit ui, GameObject root, BalanceLook look)
    {
        Vector2[] places = [look.Coin, look.Gem, look.Bean];
        var figures = new Label[places.Length];
        for (var i = 0; i < places.Length; i++)
        {
            // With a pill, icon and figure sit on it; without, they stand on the bar itself.
            var holder = root;
            var at = places[i];
            if (look.Pill is { } pill)
            {
                holder = ui.Image(root, Kinds[i] + "Pill", at, pill, "ui.toast", sliced: true).GameObject;
                at = Vector2.Zero;
            }
            ui.Image(holder, Kinds[i] + "Icon", at + look.IconAt, new Vector2(look.Icon, look.Icon), Icons[i]);
            figures[i] = UiKit.Text(holder, Kinds[i], at + look.FigureAt, look.Figure, "", look.FontSize, align: look.Align);
            figures[i].Shorter = NumberText.Short;
        }
        return root.AddComponent(new BalanceBar { Coin = figures[0], Gem = figures[1], Bean = figures[2] });
    }

    private static string Text(int value) => Tr.Number(value);
}
