using System.Numerics;
using Emberfist.Engine;
using Emberfist.Loading;

namespace Emberfist.Tests.Loading;

/// <summary>
/// A build list of six named scenes. Scene 0 holds the real loading overlay over a button that covers the screen;
/// the others are empty, so a test sees which one opened.
/// </summary>
internal sealed class OverlayWorld : IDisposable
{
    public static readonly string[] Names = ["Start", "Loading", "Home", "Heroes", "Map", "Battle"];

    public OverlayWorld(int seed = 1, Emberfist.Ads.IAdService? ads = null)
    {
        Game = new GameTestWorld(seed);
        if (ads != null) World.Services.Set(ads);
        var scenes = Names.Select((name, i) => new SceneDefinition(name, i == 0 ? BuildStart : _ => { })).ToArray();
        World.Scenes.Register(scenes);
        World.Scenes.Open(0);
    }

    public GameTestWorld Game { get; }
    public World World => Game.World;
    public LoadScene Overlay { get; private set; } = null!;
    public Button Below { get; private set; } = null!;

    /// <summary>Advances the fake clock by a whole number of milliseconds per frame.</summary>
    public void StepMilliseconds(int milliseconds, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Game.Clock.Advance(TimeSpan.FromMilliseconds(milliseconds));
            World.Step();
        }
    }

    public void Tap(Vector2 at)
    {
        World.Input.PointerDown(at);
        Game.Step();
        World.Input.PointerUp(at);
        Game.Step();
    }

    private void BuildStart(World world)
    {
        var canvas = world.CreateObject("Screen");
        canvas.AddComponent(new Canvas { SortOrder = 10 });
        var button = world.CreateObject("Below", canvas.Transform);
        button.Transform.LocalPosition = new Vector3(640, 360, 0);
        button.AddComponent(new Image { Size = new Vector2(1280, 720) });
        Below = button.AddComponent(new Button { Hotkeys = [Engine.Input.Key.Enter] });
        Overlay = LoadingOverlay.Build(world, ShippedContent.Value);
    }

    public void Dispose() => Game.Dispose();
}
