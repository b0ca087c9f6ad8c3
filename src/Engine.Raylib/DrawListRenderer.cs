using System.Numerics;
using Emberfist.Engine.Host;
using Emberfist.Engine.Rendering;
using Raylib_cs;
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
    private readonly List<Occluder> _occluders = new();

    /// <summary>Skip what an opaque panel drawn later hides (on by default; off to compare).</summary>
    public bool Cull { get; set; } = true;

    /// <summary>Commands of the last list skipped or cut because a later opaque panel hides them.</summary>
    public int Culled { get; private set; }

    /// <summary>The inside of an opaque nine-slice, in whole pixels, and where in the list it is drawn.</summary>
    private readonly record struct Occluder(int Index, float X0, float Y0, float X1, float Y1);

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
        FindOccluders(items);
        Culled = 0;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            switch (c.Kind)
            {
                case DrawKind.Sprite:
                    calls += _occluders.Count > 0 ? DrawSpriteCulled(in c, i) : DrawSprite(in c);
                    break;
                case DrawKind.Rect:
                    if (c.Color.A == 0 || c.Size.X <= 0 || c.Size.Y <= 0) break;
                    if (_occluders.Count > 0)
                    {
                        calls += DrawRectCulled(in c, i);
                        break;
                    }
                    RawDraws.Rect(c.Position, c.Size, ToRl(c.Color));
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
            RawDraws.NPatch(tex, patch, ToRl(q.Dest), q.Origin, c.Rotation, tint);
            Count(q.Dest.X - q.Origin.X, q.Dest.Y - q.Origin.Y, q.Dest.Width, q.Dest.Height);
            return 1;
        }

        var quad = SpriteQuad.From(in c, sprite.Source);
        RawDraws.Quad(tex, ToRl(quad.Source), ToRl(quad.Dest), quad.Origin, c.Rotation, tint);
        Count(quad.Dest.X - quad.Origin.X, quad.Dest.Y - quad.Origin.Y, MathF.Abs(quad.Dest.Width), MathF.Abs(quad.Dest.Height));
        return 1;
    }

    /// <summary>
    /// Opaque panels: an untinted, unrotated nine-slice whose centre is opaque covers its inside (less 2 pixels, so
    /// no filtered edge counts) with pixels that replace whatever was under them.
    /// </summary>
    private void FindOccluders(ReadOnlySpan<DrawCommand> items)
    {
        _occluders.Clear();
        if (!Cull) return;
        for (var i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind != DrawKind.Sprite || !c.Sliced || c.Sprite is not { OpaqueCentre: true } sprite || c.Color.A != 255 || c.Rotation != 0f || !(c.Fill >= 1f))
                continue;
            var b = sprite.Border;
            var q = SpriteQuad.From(c with { FlipX = false }, sprite.Source);
            float x = q.Dest.X - q.Origin.X, y = q.Dest.Y - q.Origin.Y;
            if (q.Dest.Width < b.X + b.Z || q.Dest.Height < b.Y + b.W) continue;
            var o = new Occluder(i, MathF.Ceiling(x + b.X + 2), MathF.Ceiling(y + b.Y + 2),
                MathF.Floor(x + q.Dest.Width - b.Z - 2), MathF.Floor(y + q.Dest.Height - b.W - 2));
            if (o.X1 > o.X0 && o.Y1 > o.Y0) _occluders.Add(o);
        }
    }

    /// <summary>The later occluder that hides the most of the box, and whether it hides all of it.</summary>
    private bool Hidden(int index, float x0, float y0, float x1, float y1, out Occluder best)
    {
        best = default;
        var bestArea = 0f;
        foreach (var o in _occluders)
        {
            if (o.Index <= index) continue;
            if (x0 >= o.X0 && y0 >= o.Y0 && x1 <= o.X1 && y1 <= o.Y1)
            {
                best = o;
                return true;
            }
            var area = MathF.Max(0, MathF.Min(x1, o.X1) - MathF.Max(x0, o.X0)) * MathF.Max(0, MathF.Min(y1, o.Y1) - MathF.Max(y0, o.Y0));
            if (area > bestArea)
            {
                bestArea = area;
                best = o;
            }
        }
        return false;
    }

    /// <summary>The box less the occluder's inside, as up to four boxes: above, below, left, right.</summary>
    private static int Around(float x0, float y0, float x1, float y1, Occluder o, Span<(float X0, float Y0, float X1, float Y1)> parts)
    {
        float ox0 = MathF.Max(x0, o.X0), oy0 = MathF.Max(y0, o.Y0), ox1 = MathF.Min(x1, o.X1), oy1 = MathF.Min(y1, o.Y1);
        var n = 0;
        if (oy0 > y0) parts[n++] = (x0, y0, x1, oy0);
        if (y1 > oy1) parts[n++] = (x0, oy1, x1, y1);
        if (ox0 > x0) parts[n++] = (x0, oy0, ox0, oy1);
        if (x1 > ox1) parts[n++] = (ox1, oy0, x1, oy1);
        return n;
    }

    private int DrawRectCulled(in DrawCommand c, int index)
    {
        float x0 = c.Position.X, y0 = c.Position.Y, x1 = x0 + c.Size.X, y1 = y0 + c.Size.Y;
        if (Hidden(index, x0, y0, x1, y1, out var o))
        {
            Culled++;
            return 0;
        }
        var color = ToRl(c.Color);
        if (o.X1 <= o.X0)
        {
            RawDraws.Rect(c.Position, c.Size, color);
            Count(x0, y0, c.Size.X, c.Size.Y);
            return 1;
        }
        Culled++;
        Span<(float X0, float Y0, float X1, float Y1)> parts = stackalloc (float, float, float, float)[4];
        var n = Around(x0, y0, x1, y1, o, parts);
        for (var k = 0; k < n; k++)
        {
            var p = parts[k];
            RawDraws.Rect(new Vector2(p.X0, p.Y0), new Vector2(p.X1 - p.X0, p.Y1 - p.Y0), color);
            Count(p.X0, p.Y0, p.X1 - p.X0, p.Y1 - p.Y0);
        }
        return n;
    }

    /// <summary>
    /// Skips a sprite a later panel hides; cuts one drawn 1:1 on whole pixels (a backdrop) around the panel, which
    /// samples every shown pixel exactly as the whole quad would.
    /// </summary>
    private int DrawSpriteCulled(in DrawCommand c, int index)
    {
        if (c.Sprite is not { } sprite || c.Color.A == 0 || c.Fill <= 0f || c.Rotation != 0f) return DrawSprite(in c);
        var quad = SpriteQuad.From(in c, sprite.Source);
        float x0 = quad.Dest.X - quad.Origin.X, y0 = quad.Dest.Y - quad.Origin.Y;
        float x1 = x0 + MathF.Abs(quad.Dest.Width), y1 = y0 + MathF.Abs(quad.Dest.Height);
        if (Hidden(index, x0, y0, x1, y1, out var o))
        {
            Culled++;
            return 0;
        }
        var whole = !c.Sliced && !c.FlipX && o.X1 > o.X0 && quad.Source.Width == quad.Dest.Width && quad.Source.Height == quad.Dest.Height
                    && x0 == MathF.Floor(x0) && y0 == MathF.Floor(y0) && quad.Source.X == MathF.Floor(quad.Source.X) && quad.Source.Y == MathF.Floor(quad.Source.Y);
        if (!whole) return DrawSprite(in c);

        Culled++;
        var tex = _textures.Get(sprite.Texture);
        var tint = ToRl(c.Color);
        Span<(float X0, float Y0, float X1, float Y1)> parts = stackalloc (float, float, float, float)[4];
        var n = Around(x0, y0, x1, y1, o, parts);
        for (var k = 0; k < n; k++)
        {
            var p = parts[k];
            var source = new Rectangle(quad.Source.X + (p.X0 - x0), quad.Source.Y + (p.Y0 - y0), p.X1 - p.X0, p.Y1 - p.Y0);
            RawDraws.Quad(tex, source, new Rectangle(p.X0, p.Y0, p.X1 - p.X0, p.Y1 - p.Y0), Vector2.Zero, 0f, tint);
            Count(p.X0, p.Y0, p.X1 - p.X0, p.Y1 - p.Y0);
        }
        return n;
    }

    public void Dispose() => Text.Dispose();

    internal static RlColor ToRl(Rendering.Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(QuadRect r) => new(r.X, r.Y, r.Width, r.Height);
}
