using System.Numerics;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Kit;
using Emberfist.Profile;
using Emberfist.Text;

namespace Emberfist.Loading;

/// <summary>The first loading screen: the title and the active hero while the home screen loads behind them.</summary>
public static class LoadingScene
{
    public const string Name = "Loading";

    public static SceneDefinition Definition(GameContent content) => new(Name, world => Build(world, content));

    public static void Build(World world, GameContent content)
    {
        var (ui, canvas) = GateScene.TitleScreen(world, content, "Loading", titleY: 130, titleSize: 90);
        var catalog = content.Catalog;

        ui.Image(canvas, "HeroGlow", new Vector2(640, 500), new Vector2(420, 150), LoadingArt.Glow, new Color(255, 170, 70, 210));
        var hero = ui.Image(canvas, "Hero", new Vector2(640, 370), new Vector2(260, 300), null);
        hero.PreserveAspect = true;
        hero.Sprite = HeroPicture(catalog);
        hero.GameObject.SetActive(hero.Sprite != null);

        // Left-aligned from a fixed start, so the growing dots do not shift the word.
        var text = UiKit.Text(canvas, "LoadText", new Vector2(640 + 20, 600), new Vector2(300, 50), Tr.Say("loading.title"), 40, Color.White, TextAlign.Left);
        var loading = canvas.AddComponent(new Loading());
        loading.LoadText = text;
    }

    private static Sprite? HeroPicture(ContentCatalog catalog)
    {
        var id = GameManager.HeroActive;
        if (catalog.TryGetSprite($"hero{id}.idle0", out var own)) return own;
        return catalog.TryGetSprite("hero0.idle0", out var first) ? first : null;
    }
}
