using System.Buffers;
using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;

namespace Emberfist.Engine.Raylib;

/// <summary>
/// Draws text boxes: with the game's own <see cref="BitmapFont"/> when one is given, as the glyph quads that
/// <see cref="TextLayout"/> placed, else with Raylib's built-in font (for tools and tests), which stays crisp only at
/// whole multiples of its cell size, so its sizes snap to those.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    private readonly Font _font;
    private readonly bool _ownsFont;
    private readonly BitmapFont? _bitmap;
    private readonly Texture2D _atlas;
    private readonly List<GlyphQuad> _quads = new();

    /// <param name="ownsFont">Unload the font with this renderer (not for Raylib's built-in one).</param>
    public TextRenderer(Font font, bool ownsFont)
    {
        _font = font;
        _ownsFont = ownsFont;
        SetTextureFilter(_font.Texture, TextureFilter.Point);
    }

    /// <summary>Draws with a baked font of our own. Needs an open window: the atlas is uploaded here, once.</summary>
    public TextRenderer(BitmapFont font)
    {
        ArgumentNullException.ThrowIfNull(font);
        _bitmap = font;
        var image = font.Atlas;
        _atlas = TextureCache.Upload(image);
        // Each size is baked near where it is drawn, so plain bilinear shrinking stays sharp.
        SetTextureFilter(_atlas, TextureFilter.Bilinear);
        SetTextureWrap(_atlas, TextureWrap.Clamp);
        image.ReleasePixels();
    }

    /// <summary>The baked font's texture, when <paramref name="id"/> is it (for a recorded frame; Raylib's font is recorded as text).</summary>
    internal RecordedTexture? Describe(uint id) =>
        _bitmap != null && _atlas.Id == id ? new RecordedTexture(_atlas, Smooth: true, Clamp: true, "font") : null;

    /// <summary>Bytes of the font's texture.</summary>
    public long TextureBytes => _bitmap != null ? TextureCache.BytesOf(_atlas) : 0;

    /// <summary>Raylib's built-in 10-pixel font. Needs an open window.</summary>
    public static TextRenderer CreateDefault() => new(GetFontDefault(), ownsFont: false);

    /// <summary>The game's font, or null while Raylib's draws.</summary>
    public BitmapFont? Bitmap => _bitmap;

    public int BaseSize => Math.Max(1, _font.BaseSize);

    /// <summary>Cell scale in render pixels for a requested design size: a whole number, at least 1.</summary>
    public static int PixelScale(float fontSize, float renderScale, int baseSize) =>
        Math.Max(1, (int)MathF.Round(fontSize * renderScale / baseSize));

    /// <summary>Size actually drawn, in design pixels.</summary>
    public float SnappedSize(float fontSize, float renderScale) => PixelScale(fontSize, renderScale, BaseSize) * BaseSize / renderScale;

    /// <summary>Widest line and total height of the text at a requested size, in design pixels.</summary>
    public Vector2 Measure(string text, float fontSize, float renderScale = 1f)
    {
        if (_bitmap != null) return _bitmap.Measure(text, fontSize);
        var k = PixelScale(fontSize, renderScale, BaseSize);
        var size = k * BaseSize / renderScale;
        var spacing = k / renderScale;
        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var buffer = max <= StackLimit ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            var n = Encode(text, buffer, out var lines);
            var gap = LineGap(size, renderScale);
            var width = 0f;
            fixed (byte* p = buffer)
            {
                var start = 0;
                for (var i = 0; i <= n; i++)
                {
                    if (i < n && p[i] != (byte)'\n') continue;
                    p[i] = 0;
                    if (i > start) width = MathF.Max(width, MeasureTextEx(_font, (sbyte*)(p + start), size, spacing).X);
                    start = i + 1;
                }
            }
            return new Vector2(width, lines * size + (lines - 1) * gap);
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
    }

    /// <summary>Design pixels the last bitmap-font text covered (glyph quads, outlines included).</summary>
    public double LastPixels { get; private set; }

    /// <summary>Draws a text command; returns the number of Raylib draw calls made.</summary>
    public int Draw(in DrawCommand c, float renderScale)
    {
        LastPixels = 0;
        var text = c.Text;
        if (string.IsNullOrEmpty(text) || c.Color.A == 0) return 0;
        if (_bitmap != null) return DrawGlyphs(in c, renderScale, _bitmap);
        var k = PixelScale(c.FontSize, renderScale, BaseSize);
        var size = k * BaseSize / renderScale;
        var spacing = k / renderScale;
        var color = ToRl(c.Color);
        var outline = ToRl(c.OutlineColor);
        var hasOutline = c.OutlineColor.A > 0;
        var thickness = Math.Max(2, (int)MathF.Round(k * 0.5f)) / renderScale;
        var calls = 0;

        var max = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        byte[]? rented = null;
        var buffer = max <= StackLimit ? stackalloc byte[max] : (rented = ArrayPool<byte>.Shared.Rent(max));
        try
        {
            var n = Encode(text, buffer, out var lines);
            var gap = LineGap(size, renderScale);
            var total = lines * size + (lines - 1) * gap;
            var top = c.Position.Y + (c.Size.Y - total) * 0.5f;
            fixed (byte* p = buffer)
            {
                var start = 0;
                var index = 0;
                for (var i = 0; i <= n; i++)
                {
                    if (i < n && p[i] != (byte)'\n') continue;
                    p[i] = 0;
                    var line = (sbyte*)(p + start);
                    var lineStart = start;
                    start = i + 1;
                    if (i == lineStart)
                    {
                        index++;
                        continue;
                    }
                    var width = MeasureTextEx(_font, line, size, spacing).X;
                    var x = c.Align switch
                    {
                        TextAlign.Center => c.Position.X + (c.Size.X - width) * 0.5f,
                        TextAlign.Right => c.Position.X + c.Size.X - width,
                        _ => c.Position.X,
                    };
                    var at = new Vector2(Snap(x, renderScale), Snap(top + index * (size + gap), renderScale));
                    index++;
                    if (hasOutline)
                    {
                        for (var dy = -1; dy <= 1; dy++)
                            for (var dx = -1; dx <= 1; dx++)
                            {
                                if (dx == 0 && dy == 0) continue;
                                RawDraws.DefaultText(_font, line, at + new Vector2(dx * thickness, dy * thickness), size, spacing, outline);
                                calls++;
                            }
                    }
                    RawDraws.DefaultText(_font, line, at, size, spacing, color);
                    calls++;
                }
            }
        }
        finally
        {
            if (rented != null) ArrayPool<byte>.Shared.Return(rented);
        }
        return calls;
    }

    public void Dispose()
    {
        if (_bitmap != null) UnloadTexture(_atlas);
        else if (_ownsFont) UnloadFont(_font);
    }

    /// <summary>Draws the glyph quads the engine placed, outlines first, as one texture call each.</summary>
    private int DrawGlyphs(in DrawCommand c, float renderScale, BitmapFont font)
    {
        _quads.Clear();
        TextLayout.Place(font, in c, renderScale, _quads);
        var fill = ToRl(c.Color);
        var outline = ToRl(c.OutlineColor);
        LastPixels = 0;
        foreach (var q in _quads)
        {
            LastPixels += q.Size.X * q.Size.Y;
            var r = q.Source;
            RawDraws.Quad(_atlas, new Rectangle(r.X, r.Y, r.Width, r.Height), new Rectangle(q.Position.X, q.Position.Y, q.Size.X, q.Size.Y),
                Vector2.Zero, 0f, q.Outline ? outline : fill);
        }
        return _quads.Count;
    }

    private static float Snap(float v, float renderScale) => MathF.Round(v * renderScale) / renderScale;

    private static RlColor ToRl(Emberfist.Engine.Color c) => new(c.R, c.G, c.B, c.A);

    private const int StackLimit = 512;

    private static float LineGap(float size, float renderScale) => MathF.Round(size * 0.25f * renderScale) / renderScale;

    private static int Encode(string text, Span<byte> buffer, out int lines)
    {
        var n = Encoding.UTF8.GetBytes(text, buffer);
        lines = 1;
        for (var i = 0; i < n; i++)
            if (buffer[i] == (byte)'\n') lines++;
        return n;
    }
}
