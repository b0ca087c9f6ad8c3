using System.Numerics;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Kit;

/// <summary>
/// How a bar's three entries look: where each stands, the pill behind it (or none), its icon and its figure. Every
/// figure has room for the largest balance the profile holds, 2147483647.
/// </summary>
public sealed record BalanceLook(Vector2 Coin, Vector2 Gem, Vector2 Bean, Vector2? Pill, Vector2 IconAt, float Icon, Vector2 FigureAt, Vector2 Figure, float FontSize, TextAlign Align)
{
    /// <summary>The top bar of the roster and the map: bare icons, each figure after its icon.</summary>
    public static readonly BalanceLook TopBar = new(new(400, 44), new(620, 44), new(840, 44), null, Vector2.Zero, 40f, new(110, 0), new(176, 36), 30f, TextAlign.Left);

    /// <summary>The home screen's pills, each figure centred beside its icon.</summary>
    public static readonly BalanceLook Pills = new(new(-232, 0), Vector2.Zero, new(232, 0), new(220, 50), new(-84, 0), 46f, new(26, 0), new(156, 40), 26f, TextAlign.Center);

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

    /// <summary>The roster's and the map's top bar: the back button at its left end, then the balances.</summary>
    public static BalanceBar TopBar(UiKit ui, GameObject canvas, Action back)
    {
        var root = UiKit.Node(canvas, "Balances", Vector2.Zero);
        ui.IconButton(root, "BackButton", new Vector2(52, 44), 68, "ui.icon.back", back, "Esc", Key.Escape, Key.Backspace);
        return Entries(ui, root, BalanceLook.TopBar);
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
        }
        return root.AddComponent(new BalanceBar { Coin = figures[0], Gem = figures[1], Bean = figures[2] });
    }

    private static string Text(int value) => Tr.Number(value);
}
