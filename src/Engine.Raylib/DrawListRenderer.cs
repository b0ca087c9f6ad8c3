using System.Numerics;
using System.Runtime.InteropServices;
using Emberfist.Engine.Host;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Emberfist.Engine.Raylib;

/// <summary>Plays a DrawList into whatever target is bound (the host binds its render texture).</summary>
internal sealed partial class DrawListRenderer : IDisposable
{
    private readonly TextureCache _textures;

    public DrawListRenderer(TextureCache textures, TextRenderer text)
    {
        _textures = textures;
        _text = text;
        _silhouette = SilhouetteShader.Load();
    }

    private readonly Shader? _silhouette;
    private bool _shaderOn;

    /// <summary>
    /// Silhouettes next to each other in the list share one switch of shader: each switch ends Raylib's batch, and a
    /// hit flash is drawn right over its fighter.
    /// </summary>
    private void UseSilhouette(bool on)
    {
        if (on == _shaderOn || _silhouette is not { } shader) return;
        _shaderOn = on;
        if (on) RawDraws.BeginShader(shader, SilhouetteShader.Name, SilhouetteShader.Fragment);
        else RawDraws.EndShader();
    }

    public TextRenderer Text
    {
        get => _text;
        set
        {
            _text = value;
            // Texts in the kept layers were drawn with the old font.
            Forget(0);
        }
    }

    private TextRenderer _text;
    private readonly StillLayer _still = new();

    // The kept picture: a colour texture in a framebuffer of its own (no depth buffer, nothing here tests depth).
    private uint _keptFbo, _keptTexture;
    private int _keptWidth, _keptHeight;
    private bool _cannotKeep;

    /// <summary>Bytes of the kept picture's texture (made the first time a popup stays open over a still screen).</summary>
    public long KeptBytes => _keptFbo != 0 ? (long)_keptWidth * _keptHeight * 4 : 0;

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
    /// <param name="background">The colour the target was cleared to.</param>
    /// <param name="target">The framebuffer being drawn into (0 for the window's).</param>
    public int Execute(DrawList list, float renderScale, Emberfist.Engine.Color background = default, uint target = 0)
    {
        var calls = 0;
        _pixels = 0;
        _width = Screen.Width;
        _height = Screen.Height;
        var items = list.Items;
        FindOccluders(items);
        Culled = 0;
        var start = 0;
        var keepAt = -1;
        switch (StillUse(items, renderScale, background, target, out var cut))
        {
            case StillLayerUse.Reuse:
                calls += PutKept(renderScale, target, cut);
                start = cut + 1;
                break;
            case StillLayerUse.Keep:
                keepAt = cut;
                break;
        }
        for (var i = start; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Color.A != 0) UseSilhouette(c.Kind == DrawKind.Sprite && c.Silhouette);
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
            if (i == keepAt) Keep(target);
        }
        UseSilhouette(false);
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

    /// <summary>
    /// Whether the layers up to the top dim (<paramref name="cut"/>) are drawn, drawn and kept, or put back from the
    /// copy. Only what shows goes in the key: a hero idling behind the calendar's panel does not make it redraw.
    /// </summary>
    private StillLayerUse StillUse(ReadOnlySpan<DrawCommand> items, float renderScale, Emberfist.Engine.Color background, uint target, out int cut)
    {
        // A recorded frame is replayed by plain draw calls, so it is drawn whole rather than partly copied back.
        cut = Cull && !_cannotKeep && RawDraws.Recorder == null ? StillLayer.FindCut(items, _width, _height) : -1;
        if (cut < 0)
        {
            Forget(target);
            return StillLayerUse.Draw;
        }
        _still.Begin(background, renderScale, (int)target);
        for (var i = 0; i <= cut; i++)
            if (Shows(in items[i], i)) _still.Add(i, in items[i]);
        foreach (var o in _occluders) _still.AddOccluder(o.Index, o.X0, o.Y0, o.X1, o.Y1);
        return _still.End();
    }

    /// <summary>Whether the command puts any pixel in the frame, as the drawing below decides it.</summary>
    private bool Shows(in DrawCommand c, int index)
    {
        switch (c.Kind)
        {
            case DrawKind.Rect:
                if (c.Color.A == 0 || c.Size.X <= 0 || c.Size.Y <= 0) return false;
                return _occluders.Count == 0 || !Hidden(index, c.Position.X, c.Position.Y, c.Position.X + c.Size.X, c.Position.Y + c.Size.Y, out _);
            case DrawKind.Sprite:
                if (c.Sprite is not { } sprite || c.Color.A == 0 || c.Fill <= 0f) return false;
                if (_occluders.Count == 0 || c.Rotation != 0f) return true;
                var quad = SpriteQuad.From(in c, sprite.Source);
                float x0 = quad.Dest.X - quad.Origin.X, y0 = quad.Dest.Y - quad.Origin.Y;
                return !Hidden(index, x0, y0, x0 + MathF.Abs(quad.Dest.Width), y0 + MathF.Abs(quad.Dest.Height), out _);
            default:
                return true;
        }
    }

    /// <summary>Copies the frame as drawn so far (every layer up to the top dim) into the kept picture.</summary>
    private unsafe void Keep(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        int w = Rlgl.GetFramebufferWidth(), h = Rlgl.GetFramebufferHeight();
        if (_keptFbo != 0 && (_keptWidth != w || _keptHeight != h)) Unload();
        if (_keptFbo == 0)
        {
            _keptTexture = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            _keptFbo = Rlgl.LoadFramebuffer();
            Rlgl.FramebufferAttach(_keptFbo, _keptTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            (_keptWidth, _keptHeight) = (w, h);
            if (!Rlgl.FramebufferComplete(_keptFbo))
            {
                // A driver that cannot draw into the texture gets every frame drawn whole.
                Unload();
                _cannotKeep = true;
                Rlgl.EnableFramebuffer(target);
                return;
            }
        }
        Copy(target, _keptFbo, 0, 0, w, h);
        _still.Kept();
    }

    /// <summary>No dim this frame: nothing is kept, and the texture goes until a popup stays open again.</summary>
    private void Forget(uint target)
    {
        _still.Forget();
        if (_keptFbo == 0) return;
        Unload();
        // Unloading a framebuffer binds the window's.
        Rlgl.EnableFramebuffer(target);
    }

    private void Unload()
    {
        Rlgl.UnloadFramebuffer(_keptFbo);
        Rlgl.UnloadTexture(_keptTexture);
        _keptFbo = _keptTexture = 0;
    }

    /// <summary>
    /// Puts the kept picture in the frame, a plain copy of its pixels, less the inside of the biggest opaque panel
    /// drawn over it (which replaces those pixels anyway); returns the copies made.
    /// </summary>
    private int PutKept(float renderScale, uint target, int cut)
    {
        int w = _keptWidth, h = _keptHeight;
        var best = new Occluder(-1, 0, 0, 0, 0);
        foreach (var o in _occluders)
        {
            if (o.Index <= cut) continue;
            if ((o.X1 - o.X0) * (o.Y1 - o.Y0) > (best.X1 - best.X0) * (best.Y1 - best.Y0)) best = o;
        }
        // In render pixels, rounded inwards: only whole pixels the panel covers are left out.
        var hole = new Occluder(best.Index, MathF.Ceiling(best.X0 * renderScale), MathF.Ceiling(best.Y0 * renderScale),
            MathF.Floor(best.X1 * renderScale), MathF.Floor(best.Y1 * renderScale));
        Span<(float X0, float Y0, float X1, float Y1)> parts = stackalloc (float, float, float, float)[4];
        var n = 1;
        parts[0] = (0, 0, w, h);
        if (hole.X1 > hole.X0 && hole.Y1 > hole.Y0) n = Around(0, 0, w, h, hole, parts);
        for (var k = 0; k < n; k++)
        {
            var p = parts[k];
            Copy(_keptFbo, target, (int)p.X0, (int)p.Y0, (int)p.X1, (int)p.Y1);
            _pixels += (p.X1 - p.X0) * (p.Y1 - p.Y0) / (renderScale * renderScale);
        }
        return n;
    }

    /// <summary>A pixel-for-pixel copy of a box (top-down pixels) between framebuffers of the same size; the draw target is bound again after.</summary>
    private void Copy(uint from, uint to, int x0, int y0, int x1, int y1)
    {
        var h = _keptHeight;
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        // GL counts rows from the bottom, in the window's back buffer and in a render texture alike.
        BlitFramebuffer(x0, h - y1, x1, h - y0, x0, h - y1, x1, h - y0, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, to == _keptFbo ? from : to);
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    private const int ColorBufferBit = 0x4000;

    // Raylib-cs 7.0.2 declares this one without its arguments. It is glBlitFramebuffer (corners, not sizes), nearest.
    [LibraryImport(Rlgl.NativeLibName, EntryPoint = "rlBlitFramebuffer")]
    private static partial void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);

    public void Dispose()
    {
        Text.Dispose();
        if (_silhouette is { } shader) Raylib_cs.Raylib.UnloadShader(shader);
        if (_keptFbo != 0) Unload();
    }

    internal static RlColor ToRl(Emberfist.Engine.Color c) => new(c.R, c.G, c.B, c.A);

    private static Rectangle ToRl(QuadRect r) => new(r.X, r.Y, r.Width, r.Height);
}
