using System.Numerics;
using Emberfist.Engine.Host;
using Emberfist.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Emberfist.Engine.Raylib;

/// <summary>Plays a DrawList into whatever target is bound (the host binds its render texture).</summary>
internal sealed class DrawListRenderer : IDisposable
{
    private readonly TextureCache _textures;

    public DrawListRenderer(TextureCache textures, TextRenderer text)
    {
        _textures = textures;
        Text = text;
    }

    public TextRenderer Text { get; set; }

    /// <summary>Pixels covered by the last list's draws, inside the target (overdraw counts each time).</summary>
    public long PixelsDrawn { get; private set; }

    private double _pixels;
    private float _width, _height;

    private void Count(float x, float y, float w, float h)
    {
        var x0 = MathF.Max(0, x);
        var y0 = MathF.Max(0, y);
        var x1 = MathF.Min(_width, x + w);
        var y1 = MathF.Min(_height, y + h);
        if (x1 > x0 && y1 > y0) _pixels += (x1 - x0) * (y1 - y0);
    }

    /// <summary>Draws every command; returns the Raylib draw calls made.</summary>
    public int Execute(DrawList list, float renderScale)
    {
        var calls = 0;
        _pixels = 0;
        _width = Screen.Width;
        _height = Screen.Height;
        var items = list.Items;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    calls += DrawSprite(in c);
                    break;
                case DrawKind.Rect:
                    if (c.Color.A == 0 || c.Size.X <= 0 || c.Size.Y <= 0) break;
                    DrawRectangleV(c.Position, c.Size, ToRl(c.Color));
                    Count(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
                    calls++;
                    break;
                case DrawKind.Text:
                    calls += Text.Draw(in c, renderScale);
                    _pixels += Text.LastPixels;
                    break;
            }
        }
        PixelsDrawn = (long)(_pixels * renderScale * renderScale);
        return calls;
    }

    private int DrawSprite(in DrawCommand c)
    {
        if (c.Sprite is not { } sprite || c.Color.A == 0 || c.Fill <= 0f) return 0;
        var tex = _textures.Get(sprite.Texture);
        var tint = ToRl(c.Color);
        if (c.Sliced && sprite.Border != Vector4.Zero)
        {
            // Nine-slice ignores flipping; a fill shrinks the frame and keeps its corners whole.
            var shown = c with { FlipX = false };
            var q = SpriteQuad.From(in shown, sprite.Source);
            var s = sprite.Source;
            var b = sprite.Border;
            var patch = new NPatchInfo
            {
                Source = new Rectangle(s.X, s.Y, s.Width, s.Height),
                Left = (int)b.X,
                Top = (int)b.Y,
                Right = (int)b.Z,
                Bottom = (int)b.W,
                Layout = NPatchLayout.NinePatch,
            };
            DrawTextureNPatch(tex, patch, ToRl(q.Dest), q.Origin, c.Rotation, tint);
            Count(q.Dest.X - q.Origin.X, q.Dest.Y - q.Origin.Y, q.Dest.Width, q.Dest.Height);
            return 1;
        }

        var quad = SpriteQuad.From(in c, sprite.Source);
        DrawTexturePro(tex, ToRl(quad.Source), ToRl(quad.Dest), quad.Origin, c.Rotation, tint);
        Count(quad.Dest.X - quad.Origin.X, quad.Dest.Y - quad.Origin.Y, MathF.Abs(quad.Dest.Width), MathF.Abs(quad.Dest.Height));
        return 1;
    }

    public void Dispose() => Text.Dispose();

    internal static RlColor ToRl(Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(QuadRect r) => new(r.X, r.Y, r.Width, r.Height);
}
