using System.Numerics;
using Emberfist.Audio;
using Emberfist.Content;
using Emberfist.Engine;
using Emberfist.Engine.Input;
using Emberfist.Kit;
using Emberfist.Privacy;
using Emberfist.Text;

namespace Emberfist.Loading;

/// <summary>The first scene: the ad consent question, asked once, then on to the first loading screen.</summary>
public static class GateScene
{
    public const string Name = "Gate";

    private static readonly Vector2 Center = new(Screen.Width / 2f, Screen.Height / 2f);

    public static SceneDefinition Definition(GameContent content) => new(Name, world => Build(world, content));

    /// <summary>What the two first screens share: their art, the sound, a camera, the dusk backdrop and the title.</summary>
    internal static (UiKit Ui, GameObject Canvas) TitleScreen(World world, GameContent content, string name, float titleY, float titleSize)
    {
        LoadingArt.Register(content.Catalog);
        AudioRig.Ensure(world, content);
        var ui = new UiKit(content.Catalog);
        UiKit.MainCamera(world, new Color(18, 12, 46));
        var canvas = UiKit.Canvas(world, name, 0);
        ui.Image(canvas, "Backdrop", Center, new Vector2(Screen.Width, Screen.Height), LoadingArt.Backdrop);
        UiKit.Text(canvas, "Title", new Vector2(640, titleY), new Vector2(900, titleSize + 20), Tr.Say("home.title"), titleSize, UiKit.Gold);
        return (ui, canvas);
    }

    public static void Build(World world, GameContent content)
    {
        var (ui, canvas) = TitleScreen(world, content, "Gate", titleY: 88, titleSize: 64);
        var catalog = content.Catalog;

        var gate = canvas.AddComponent(new Gdpr());
        var policy = canvas.AddComponent(new privacy());

        var menu = UiKit.Node(canvas, "GDPRmenu", Vector2.Zero);
        ui.Blocker(menu, "Dim");
        var at = Center + new Vector2(0, 50);
        ui.Image(menu, "Panel", at + new Vector2(0, 10), new Vector2(860, 540), "ui.panel", sliced: true, raycast: true);
        ui.Image(menu, "Shield", at + new Vector2(-300, -40), new Vector2(150, 172), LoadingArt.Shield);
        UiKit.Text(menu, "Header", at + new Vector2(80, -200), new Vector2(620, 60), Tr.Say("gate.header"), 40, UiKit.Gold);
        // One paragraph, wrapped to the box at whatever text size the player chose.
        UiKit.Text(menu, "Body", at + new Vector2(90, -55), new Vector2(600, 230),
            Tr.Say("gate.body"), 20);

        ui.Button(menu, "Personalized", at + new Vector2(-190, 125), new Vector2(360, 72), Tr.Say("gate.tailored"), gate.Personalized, "ui.button.green", 30, Key.Y);
        ui.Button(menu, "NotPersonalized", at + new Vector2(190, 125), new Vector2(360, 72), Tr.Say("gate.general"), gate.NotPersonalized, "ui.button", 30, Key.N);
        ui.Button(menu, "PrivacyButton", at + new Vector2(0, 215), new Vector2(350, 52), Tr.Say("gate.privacy"), policy.privacies, "ui.button", 20, Key.P);

        gate.GDPRmenu = menu;
        menu.SetActive(false);
        // Built after the question so it opens over it.
        PrivacyPanel.Build(ui, canvas, policy, LoadingArt.Shield);
    }
}
