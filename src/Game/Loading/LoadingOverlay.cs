using System.Globalization;
using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Text;

namespace Emberfist.Loading;

/// <summary>
/// Builds the loading overlay every menu and battle scene holds, and routes the game's scene changes through
/// the live one.
/// </summary>
public static class LoadingOverlay
{
    public const int SortOrder = 500;

    /// <summary>The loading tips' keys, one drawn at random for each loading panel.</summary>
    public static readonly string[] TipKeys =
    [
        "tip.0", "tip.1", "tip.2", "tip.3", "tip.4", "tip.5", "tip.6", "tip.7", "tip.8", "tip.9", "tip.10", "tip.11", "tip.12",
    ];

    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>The overlay canvas with its hidden panel; a shown panel covers the screen and takes every touch.</summary>
    public static LoadScene Build(World world, GameContent content)
    {
        var catalog = content.Catalog;
        LoadingArt.Register(catalog);
        var ui = new UiKit(catalog);
        var canvas = UiKit.Canvas(world, "LoadingOverlay", SortOrder);
        var load = canvas.AddComponent(new LoadScene());
        world.Services.GetOrAdd(static () => new Profile.SceneOpener(LoadFixed));

        var panel = UiKit.Node(canvas, "Load", Vector2.Zero);
        ui.Image(panel, "Backdrop", Center, new Vector2(Screen.Width, Screen.Height), LoadingArt.Backdrop, raycast: true);

        ui.Image(panel, "FigureGlow", new Vector2(360, 440), new Vector2(380, 150), LoadingArt.Glow, new Color(255, 170, 70, 200));
        ui.Image(panel, "EnemyGlow", new Vector2(920, 440), new Vector2(380, 150), LoadingArt.Glow, new Color(170, 110, 255, 200));
        load.FigureImage = ui.Image(panel, "FigureImage", new Vector2(360, 300), new Vector2(300, 320), null);
        load.FigureImage.PreserveAspect = true;
        load.EnemyImage = ui.Image(panel, "EnemyImage", new Vector2(920, 300), new Vector2(340, 340), null);
        load.EnemyImage.PreserveAspect = true;
        var versus = ui.Image(panel, "Versus", new Vector2(640, 290), new Vector2(150, 150), LoadingArt.Versus);
        UiKit.Text(versus.GameObject, "Text", new Vector2(0, 2), new Vector2(120, 80), Tr.Say("loading.versus"), 50, Color.White);

        var tipBox = ui.Image(panel, "TipBox", new Vector2(640, 536), new Vector2(1080, 72), "ui.toast", sliced: true);
        UiKit.Text(tipBox.GameObject, "TipTag", new Vector2(-470, 0), new Vector2(100, 50), Tr.Say("loading.tip"), 30, UiKit.Gold);
        load.Tips = UiKit.Text(tipBox.GameObject, "Tips", new Vector2(50, 0), new Vector2(960, 60), "", 30);

        ui.Image(panel, "BarFrame", new Vector2(640, 622), new Vector2(920, 40), "ui.bar.frame", sliced: true);
        load.Content = ui.Image(panel, "Content", new Vector2(640, 622), new Vector2(896, 24), LoadingArt.BarFill);
        load.Content.FillAmount = 0f;
        load.Percent = UiKit.Text(panel, "Percent", new Vector2(640, 668), new Vector2(200, 40), Tr.Say(() => Tr.Format("loading.percent", ("percent", 0))), 30, UiKit.Gold);

        load.Load = panel;
        load.TipKeys = TipKeys;
        load.tip = Array.ConvertAll(TipKeys, Tr.Get);
        int heroes = content.Data.Heroes.Hero.Length, bosses = content.Data.Bosses.Boss.Length;
        load.PicturesFrom(() => Pictures(catalog, heroes, id => $"hero{id}.idle0"), () => Pictures(catalog, bosses, kind => $"boss{kind}.idle0"));
        panel.SetActive(false);
        return load;
    }

    private static Sprite[] Pictures(ContentCatalog catalog, int count, Func<int, string> name)
    {
        var list = new List<Sprite>(count);
        for (var i = 0; i < count; i++)
            if (catalog.TryGetSprite(name(i), out var s)) list.Add(s);
        return [.. list];
    }

    /// <summary>Scene changes of the profile, the roster and the map: the fixed bar with its interstitial, or a direct load when no overlay is live.</summary>
    internal static void LoadFixed(int scene)
    {
        Starting(scene);
        if (LoadScene.instance is { IsAlive: true } overlay) overlay.LoadingSceneIsDone(scene);
        else LoadDirectly(scene);
    }

    /// <summary>Scene changes of the battle and its result panels: the bar of random pace, no interstitial.</summary>
    internal static void LoadTimed(int scene)
    {
        Starting(scene);
        if (LoadScene.instance is { IsAlive: true } overlay) overlay.LoadingSceneAsync(scene);
        else LoadDirectly(scene);
    }

    // One line as a screen change starts (the "scene N" line follows when it shows), so a run driven from outside
    // knows its key was taken and waits for the screen instead of pressing again.
    private static void Starting(int scene) =>
        World.CurrentOrThrow.Log.Write(string.Create(CultureInfo.InvariantCulture, $"loading scene {scene}"));

    private static void LoadDirectly(int index)
    {
        var scenes = World.CurrentOrThrow.Scenes;
        if (index >= 0 && index < scenes.Count) scenes.LoadScene(index);
    }
}
