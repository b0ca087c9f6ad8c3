using System.Numerics;
using Emberfist.Battle.Arena;
using Emberfist.Engine;

namespace Emberfist.Battle.Feel;

/// <summary>
/// The last world renderer of the battle: it keeps the world's picture of recent frames and hands the screen the one
/// the impact layer asks for (the hit frame held for a hit-pause, older frames played slowly for the last blow),
/// shaken and zoomed, with the screen flashes over it. The camera itself never moves, so the touch pad's
/// screen-to-world mapping, and with it the hero, is untouched.
/// </summary>
public sealed class FeelLens : Renderer
{
    /// <summary>Frames of the world's picture kept, enough for the longest slow beat.</summary>
    public const int Capacity = 120;

    public required BattleFeel Feel { get; set; }
    public required Sprite Vignette { get; set; }

    private readonly DrawCommand[][] _frames = new DrawCommand[Capacity][];
    private readonly int[] _counts = new int[Capacity];
    private readonly long[] _ids = new long[Capacity];

    public FeelLens() => SortingOrder = int.MaxValue >> 9;

    public override void Draw(DrawList list, Camera camera)
    {
        var live = World.Time.FrameCount;
        Record(list, live);

        var shown = Feel.ShownFrame;
        if (shown < live && _ids[Slot(shown)] == shown)
        {
            var slot = Slot(shown);
            var frame = _frames[slot];
            list.Clear();
            for (var i = 0; i < _counts[slot]; i++) list.Add(DrawKind.Sprite) = frame[i];
        }

        var zoom = Feel.Zoom;
        var shake = Feel.ShakeOffset;
        // Enough zoom that a shaken picture never shows the empty edge of the world.
        if (shake != Vector2.Zero) zoom *= 1f + 2.4f * MathF.Max(MathF.Abs(shake.X), MathF.Abs(shake.Y)) / Screen.Height;
        if (zoom != 1f || shake != Vector2.Zero)
        {
            var focus = Vector2.Clamp(Feel.Focus, new Vector2(Screen.Width * 0.3f, Screen.Height * 0.3f), new Vector2(Screen.Width * 0.7f, Screen.Height * 0.7f));
            if (Feel.Zoom == 1f) focus = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
            for (var i = 0; i < list.Count; i++)
            {
                ref var c = ref list[i];
                c.Position = focus + (c.Position - focus) * zoom + shake;
                c.Size *= zoom;
                c.FontSize *= zoom;
            }
        }

        var full = new Vector2(Screen.Width, Screen.Height);
        if (Feel.Dusk > 0f) list.Rect(Vector2.Zero, full, new Color(20, 4, 12).WithAlpha(Feel.Dusk));
        if (Feel.RedEdge > 0f)
            list.Sprite(Vignette, full * 0.5f, full, new Vector2(0.5f, 0.5f), 0f, new Color(255, 30, 60).WithAlpha(Math.Clamp(Feel.RedEdge, 0f, 1f) * 0.85f));
        if (Feel.WhiteFlash > 0f) list.Rect(Vector2.Zero, full, new Color(255, 250, 240).WithAlpha(Math.Clamp(Feel.WhiteFlash, 0f, 1f) * 0.8f));
    }

    private static int Slot(long frame) => (int)(frame % Capacity);

    private void Record(DrawList list, long live)
    {
        var slot = Slot(live);
        var n = list.Count;
        ref var frame = ref _frames[slot];
        if (frame is null || frame.Length < n) frame = new DrawCommand[Math.Max(n, 64) * 3 / 2];
        list.Items.CopyTo(frame);
        _counts[slot] = n;
        _ids[slot] = live;
    }
}

/// <summary>Sparks, pieces, shockwaves, the killing blow's number and the beam telegraphs, in world space.</summary>
public sealed class FeelEffects : Renderer
{
    public required BattleFeel Feel { get; set; }
    public required Sprite Line { get; set; }
    public required Sprite Glow { get; set; }
    public required Sprite Ring { get; set; }

    public FeelEffects() => SortingOrder = DrawOrder.SortEffect + 5;

    public override void Draw(DrawList list, Camera camera)
    {
        var ppu = camera.PixelsPerUnit;
        foreach (var t in Feel.Telegraphs) DrawTelegraph(list, camera, t);

        foreach (var s in Feel.Sparks)
        {
            if (s.Age < 0f) continue;
            var k = s.Age / s.Life;
            var fade = k < 0.6f ? 1f : 1f - (k - 0.6f) / 0.4f;
            var at = camera.WorldToScreen(new Vector3(s.Position, 0f));
            Vector2 size;
            if (s.Native)
            {
                size = s.Sprite.WorldSize * ppu * (s.Size0 + (s.Size1 - s.Size0) * k);
                // A piece glows with its owner's colour as it flies off.
                list.Sprite(Glow, at, size * 1.5f, new Vector2(0.5f, 0.5f), 0f, s.Edge.WithAlpha(0.5f * fade));
            }
            else
            {
                var w = (s.Size0 + (s.Size1 - s.Size0) * k) * ppu;
                size = new Vector2(w, w * s.Sprite.Source.Height / s.Sprite.Source.Width);
            }
            list.Sprite(s.Sprite, at, size, new Vector2(0.5f, 0.5f), -s.Rotation, s.Tint.WithAlpha(s.Alpha * fade));
        }

        foreach (var n in Feel.Numbers)
        {
            var k = n.Age / 0.9f;
            var pop = n.Age < 0.12f ? 1.6f - 0.6f * (n.Age / 0.12f) : 1f;
            var px = 0.85f * pop * ppu;
            var at = camera.WorldToScreen(n.At + new Vector3(0f, 0.9f * k, 0f));
            var box = new Vector2(px * n.Text.Length, px * 1.2f);
            var alpha = k < 0.7f ? 1f : 1f - (k - 0.7f) / 0.3f;
            list.Text(n.Text, at - box * 0.5f, box, px, new Color(255, 120, 60).WithAlpha(alpha), TextAlign.Center, new Color(60, 8, 16).WithAlpha(alpha));
        }
    }

    private void DrawTelegraph(DrawList list, Camera camera, BattleFeel.Telegraph t)
    {
        // Dashes run along the beam's path toward the hero and close up as the shot nears.
        var ppu = camera.PixelsPerUnit;
        var from = camera.WorldToScreen(t.From);
        var to = camera.WorldToScreen(t.From + t.Direction * t.Length);
        var d = to - from;
        var length = d.Length();
        if (length < 1f) return;
        var dir = d / length;
        var angle = MathF.Atan2(dir.Y, dir.X) * 57.29578f;
        var p = Math.Clamp(t.Progress, 0f, 1f);
        var blink = 0.7f + 0.3f * MathF.Sin(p * p * 60f);
        var colour = Color.Lerp(EffectColors.Magenta, EffectColors.Crimson, p);
        var dash = 0.5f * ppu;
        var gap = dash * (0.8f - 0.7f * p);
        var thick = (0.16f + 0.16f * p) * ppu;
        var reach = length * MathF.Min(1f, 0.4f + p * 1.5f);
        var ink = new Color(30, 6, 30);
        for (var pass = 0; pass < 3; pass++)
            for (var x = 0f; x < reach; x += dash + gap)
            {
                var len = MathF.Min(dash, reach - x);
                var (w, c) = pass switch
                {
                    0 => (thick * 3.6f, ink.WithAlpha(0.55f)),
                    1 => (thick * 2.6f, colour.WithAlpha((0.6f + 0.4f * p) * blink)),
                    _ => (thick * 0.9f, EffectColors.PinkWhite.WithAlpha((0.5f + 0.5f * p) * blink)),
                };
                list.Sprite(Line, from + dir * x, new Vector2(len, w), new Vector2(0f, 0.5f), angle, c);
            }
        var g = (0.6f + 1.1f * p) * ppu;
        list.Sprite(Glow, from, new Vector2(g, g), new Vector2(0.5f, 0.5f), 0f, Color.Lerp(colour, Color.White, 0.4f).WithAlpha(0.6f + 0.4f * p));

        // A sight closing on the hero as the shot nears.
        var aim = camera.WorldToScreen(t.Aim);
        var r = (1.6f - 1.0f * p) * ppu;
        list.Sprite(Ring, aim, new Vector2(r + 6f, r + 6f), new Vector2(0.5f, 0.5f), 0f, ink.WithAlpha(0.45f));
        list.Sprite(Ring, aim, new Vector2(r, r), new Vector2(0.5f, 0.5f), p * 90f, colour.WithAlpha((0.55f + 0.45f * p) * blink));
    }
}
