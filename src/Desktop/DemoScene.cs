/*
 * Builds a small demo screen wholly in code, loading no image files. Setup registers Build as a
 * scene and opens it, and Build then creates a camera, a spinning ember and a canvas with a panel,
 * a title, a heat bar and a hint. Its two pictures are painted pixel by pixel by PaintEmber and
 * PaintFrame, and Spin turns the ember on each update.
 */
using System.Numerics;
using Emberfist.Engine.Core;
using Emberfist.Engine.Rendering;
using Emberfist.Engine.Scenes;
using Emberfist.Engine.UI;

namespace Emberfist.Desktop;

/// <summary>A stand-in first screen until the game's own one is wired here.</summary>
public static class DemoScene
{
    public static void Setup(World world)
    {
        world.Scenes.Register(new SceneDefinition("Demo", Build));
        // Opens by index, so Demo must be the first scene registered in this world.
        world.Scenes.Open(0);
    }

    private static void Build(World world)
    {
        var camera = world.CreateObject("Main Camera");
        camera.AddComponent<Camera>().Background = new Color(24, 20, 28);

        var ember = world.CreateObject("Ember");
        ember.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ember.Transform.LocalScale = new Vector3(3f, 3f, 1f);
        // 16 pixels at 16 per unit make one unit, which the scale of 3 above turns into three.
        ember.AddComponent(new SpriteRenderer { Sprite = Sprite.Whole(PaintEmber(), pixelsPerUnit: 16f, name: "ember") });
        ember.AddComponent<Spin>();

        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent(new Canvas());

        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.Transform.Position = new Vector3(640f, 110f, 0f);
        panel.AddComponent(new Image { Size = new Vector2(560f, 130f), Sprite = PaintFrame(), Sliced = true, Color = new Color(70, 40, 36) });

        var title = world.CreateObject("Title", canvas.Transform);
        // Same centre and size as the panel, so the text sits inside the frame; move or resize
        // both together.
        title.Transform.Position = new Vector3(640f, 110f, 0f);
        title.AddComponent(new Label { Text = "Emberfist", FontSize = 72f, Size = new Vector2(560f, 130f), Color = new Color(255, 196, 90), Outline = new Color(60, 16, 8) });

        var bar = world.CreateObject("Heat", canvas.Transform);
        bar.Transform.Position = new Vector3(640f, 640f, 0f);
        bar.AddComponent(new Image { Size = new Vector2(480f, 28f), Color = new Color(40, 36, 44) });
        var fill = world.CreateObject("Heat Fill", canvas.Transform);
        // Matches the bar's position and size, so the bar's dark colour shows where the 0.65 fill
        // stops.
        fill.Transform.Position = new Vector3(640f, 640f, 0f);
        fill.AddComponent(new Image { Size = new Vector2(480f, 28f), Color = new Color(230, 92, 40), FillAmount = 0.65f });

        var hint = world.CreateObject("Hint", canvas.Transform);
        hint.Transform.Position = new Vector3(640f, 590f, 0f);
        hint.AddComponent(new Label { Text = "F11: full screen", FontSize = 20f, Size = new Vector2(480f, 30f), Color = new Color(200, 190, 200) });
    }

    private static PixelImage PaintEmber()
    {
        const int n = 16;
        var img = new PixelImage(n, n, "ember") { Smooth = false };
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // A diamond that is hot at the heart and dark at the rim.
                var d = MathF.Abs(x - 7.5f) + MathF.Abs(y - 7.5f);
                // The centre lies between pixels, so d is a whole number from 1 (x=7, y=7) up; the
                // corner's 15 is skipped and its pixel stays unpainted.
                if (d > 8f) continue;
                var t = d / 8f;
                img.SetPixel(x, y, Color.Lerp(new Color(255, 236, 150), new Color(150, 30, 10), t));
            }
        return img;
    }

    private static Sprite PaintFrame()
    {
        const int n = 24, edge = 6;
        var img = new PixelImage(n, n, "frame") { Smooth = false };
        for (var y = 0; y < n; y++)
            for (var x = 0; x < n; x++)
            {
                // Distance to the nearest side: 0 and 1 are bright, 2 to 5 darker, and from 6
                // inwards white.
                var rim = Math.Min(Math.Min(x, y), Math.Min(n - 1 - x, n - 1 - y));
                var c = rim < 2 ? new Color(255, 160, 80) : rim < edge ? new Color(180, 110, 80) : Color.White;
                img.SetPixel(x, y, c);
            }
        // The border reuses edge, so slicing cuts exactly where the painted rim ends and only the
        // 12 by 12 middle stretches both ways.
        return new Sprite(img, new RectInt(0, 0, n, n), name: "frame") { Border = new Vector4(edge, edge, edge, edge) };
    }

    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaled by the frame's time, so the turning speed doesn't depend on the frame rate.
        /// </summary>
        protected override void Update() => Transform.Rotation += 45f * Time.DeltaTime;
    }
}
